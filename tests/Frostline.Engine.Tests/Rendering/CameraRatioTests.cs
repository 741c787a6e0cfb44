/*
 * Checks when cameras take over the screen's width over height: at each world step before
 * components update, and at once for a camera added between steps. A test sets the screen size
 * first and then steps the world, since a resize is looked for only after the next step.
 * AspectWatcher notes what an update sees.
 */
using Frostline.Engine.Rendering;

namespace Frostline.Engine.Tests.Rendering;

public sealed class CameraRatioTests
{
    // The screen's size is this test's own: its context began with the class.
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    [Theory]
    [InlineData(1000, 500, 2f)]
    [InlineData(720, 720, 1f)]
    [InlineData(600, 800, 0.75f)]
    public void Each_frame_gives_the_enabled_cameras_the_screens_aspect_before_the_updates_see_them(int width, int height, float aspect)
    {
        var world = new World { RethrowErrors = true };
        // The tag is needed because the watcher looks its camera up through Camera.Main.
        var main = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var seen = new List<float>();
        new SceneObject("Watcher").AddComponent<AspectWatcher>().seen = seen;

        Screen.SetSize(width, height);
        world.Step(1 / 60f);

        Assert.Equal(aspect, main.Aspect, 1e-5f);
        // Single also demands that the watcher updated exactly once in the step.
        Assert.Equal(aspect, seen.Single(), 1e-5f);

        // A camera switched on during a frame is drawn at the end of it: it takes the aspect at once.
        var late = new SceneObject("Late").AddComponent<Camera>();
        Assert.Equal(aspect, late.Aspect, 1e-5f);
    }

    [Fact]
    public void A_resized_window_reaches_the_cameras_on_the_next_frame()
    {
        var world = new World { RethrowErrors = true };
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        Screen.SetSize(1280, 720);
        world.Step(1 / 60f);
        Assert.Equal(16f / 9f, camera.Aspect, 1e-5f);

        Screen.SetSize(1024, 768);
        world.Step(1 / 60f);
        Assert.Equal(4f / 3f, camera.Aspect, 1e-5f);
    }

    private sealed class AspectWatcher : Component
    {
        public List<float>? seen;

        /// <summary>
        /// Reading during Update catches an aspect that is set too late in the frame.
        /// </summary>
        protected internal override void Update() => seen?.Add(Camera.Main!.Aspect);
    }
}
