using Frostline.Engine;

namespace Frostline.Game.Tests.Core;

/// <summary>A fresh headless world for one test, in a context of its own.</summary>
internal sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly World world = new() { RethrowErrors = true };

    public void Step(int frames = 1) => world.Run(frames, Frame);

    // The world lives in the test's own context: nothing of it reaches another test.
    public void Dispose()
    {
    }

}
