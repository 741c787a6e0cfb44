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
}
