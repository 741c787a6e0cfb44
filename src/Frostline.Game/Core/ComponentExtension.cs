using System.Collections;
using Frostline.Engine;

namespace Frostline.Game.Core;

public static class ComponentExtension
{
    /// <summary>An action (a click handler, say) that starts a fresh routine from the factory on the component each time it runs.</summary>
    public static Action MakeAsyncAction(this Component component, Func<IEnumerator> routineFactory) =>
        () => component.StartRoutine(routineFactory());

    /// <summary>Calls the action after the given seconds of game time, as a routine of the component.</summary>
    public static Routine Invoke(this Component component, Action action, float seconds) =>
        component.StartRoutine(Delayed(action, seconds));

    private static IEnumerator Delayed(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    /// <summary>The components' scene objects, in order.</summary>
    public static List<SceneObject> toSceneObjects<T>(this IEnumerable<T> components) where T : Component =>
        components.Select(c => c.SceneObject).ToList();
}

public static class SceneObjectExtension
{
    public static void SetActive(this IEnumerable<SceneObject> objects, bool active)
    {
        foreach (var obj in objects) obj.SetActive(active);
    }

    /// <summary>Puts the child under the object, keeping where it stands in the world.</summary>
    public static void AddChild(this SceneObject obj, SceneObject child) => child.Transform.SetParent(obj.Transform);

    /// <summary>Destroys every direct child (at the end of the frame, like any destruction).</summary>
    public static void DestroyChildren(this SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) World.Destroy(child.SceneObject);
    }
}

public static class TransformExtension
{
    public static void SetEulerAngles(this Transform transform, float x, float y, float z) =>
        transform.EulerAngles = new System.Numerics.Vector3(x, y, z);

    /// <summary>Sets the world height, keeping the world x and z.</summary>
    public static void SetY(this Transform transform, float y)
    {
        var position = transform.Position;
        position.Y = y;
        transform.Position = position;
    }
}
