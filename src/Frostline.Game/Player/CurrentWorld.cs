using Frostline.Engine;

namespace Frostline.Game.Player;

internal static class CurrentWorld
{
    /// <summary>
    /// Whether the component is alive in the world that runs now. The bus is process-wide: a scene
    /// left behind in another world must not answer this world's events.
    /// </summary>
    public static bool IsInCurrentWorld(this Component c) =>
        !c.IsDestroyed && !c.SceneObject.IsDestroyed && c.SceneObject.World is { } w && w == World.Current;
}
