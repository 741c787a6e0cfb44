using Frostline.Engine;

namespace Frostline.Game.Tests.Core;

/// <summary>A fresh headless world for one test; afterwards every object is switched off so no handler stays on the bus.</summary>
internal sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly World world = new() { RethrowErrors = true };

    public void Step(int frames = 1) => world.Run(frames, Frame);

    public void Dispose()
    {
        foreach (var scene in world.Scenes.LoadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray())
                root.SetActive(false);
    }

    /// <summary>
    /// Unloads every scene of a world a test is done with, the survivors' too, so that nothing of
    /// it (the menu brings the game's managers) stays on the bus or answers as a current manager.
    /// </summary>
    public static void Teardown(World world)
    {
        foreach (var scene in world.Scenes.LoadedScenes.ToArray())
            if (scene.IsLoaded) world.Scenes.UnloadScene(scene.Name);
    }
}
