/*
 * Builds the geometry for the navigation tests and asks the world's NavMeshSystem for paths across
 * it. Box and WallAlongX make solid colliders, Obstacle adds a NavMeshObstacle without a collider,
 * and Agent places a walker. Path returns a planned path, which Length and CrossesSolid then
 * measure, while Run moves the world on in time.
 */
using System.Numerics;
using Frostline.Engine.Navigation;

namespace Frostline.Engine.Tests.Navigation;

/// <summary>A fresh world with a flat ground and helpers to build walls, steps and agents on it.</summary>
internal sealed class NavScene
{
    public NavScene(float groundSize = 24f)
    {
        World = new World { RethrowErrors = true };
        Nav = World.GetSystem<NavMeshSystem>();
        // The box is 1 m high with its centre at -0.5, so the ground's top is at y = 0. A size of
        // zero or less leaves the ground out.
        if (groundSize > 0) Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(groundSize, 1, groundSize));
    }

    public World World { get; }
    public NavMeshSystem Nav { get; }

    public BoxCollider Box(string name, Vector3 center, Vector3 size, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = center;
        if (rotation.HasValue) obj.Transform.Rotation = rotation.Value;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A wall standing on the ground along x from <paramref name="x0"/> to <paramref name="x1"/> at <paramref name="z"/>.</summary>
    public BoxCollider WallAlongX(string name, float x0, float x1, float z, float thickness = 0.2f, float height = 3f) =>
        Box(name, new Vector3((x0 + x1) / 2, height / 2, z), new Vector3(x1 - x0, height, thickness));

    public NavMeshObstacle Obstacle(string name, Vector3 center, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = center;
        var o = obj.AddComponent<NavMeshObstacle>();
        o.Size = size;
        return o;
    }

    /// <summary>
    /// Takes the position of the feet, so y = 0 stands on the ground.
    /// </summary>
    public NavMeshAgent Agent(string name, Vector3 feet, int priority = 50)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = feet;
        var a = obj.AddComponent<NavMeshAgent>();
        a.AvoidancePriority = priority;
        return a;
    }

    /// <summary>
    /// A true found does not mean that the goal is reached: the path may be partial, so check its
    /// Status too.
    /// </summary>
    public NavMeshPath Path(Vector3 from, Vector3 to, out bool found)
    {
        var path = new NavMeshPath();
        found = Nav.CalculatePath(from, to, path);
        return path;
    }

    /// <summary>
    /// Rounds up to whole frames at 60 a second: 0.5 s is 30 frames, 0.51 s is 31.
    /// </summary>
    public void Run(float seconds) => World.Run((int)MathF.Ceiling(seconds * 60f));

    public static float Length(NavMeshPath path)
    {
        var c = path.Corners;
        var d = 0f;
        for (var i = 1; i < c.Length; i++) d += Vector3.Distance(c[i - 1], c[i]);
        return d;
    }

    /// <summary>Whether any leg of the path runs through a solid at knee height.</summary>
    public bool CrossesSolid(NavMeshPath path, float above = 0.3f)
    {
        var physics = World.GetSystem<PhysicsWorld>();
        // Walls may have been placed with no world step since, so physics has to take over their
        // positions before the casts.
        physics.SyncTransforms();
        var c = path.Corners;
        for (var i = 1; i < c.Length; i++)
        {
            // Raised off the ground so that a leg does not run along the ground's own surface.
            var up = Vector3.UnitY * above;
            if (physics.Linecast(c[i - 1] + up, c[i] + up)) return true;
        }
        return false;
    }
}
