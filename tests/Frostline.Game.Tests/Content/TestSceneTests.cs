/*
 * Loads the test scene into a fresh world and checks it from outside: what is registered for
 * drawing, object paths, colliders, reloading, the free camera and the screen button. LoadTest
 * registers the scenes and loads this one, and each test then advances the world with Run before
 * reading the result. Tests that need a player put a ScriptedInput into the InputRig first, then
 * queue keys or mouse moves and run frames so that they are read. The constructor sets the stored
 * quality before any scene is loaded, because the scene is built from it.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Scenes;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Engine.Rendering;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;

namespace Frostline.Game.Tests.Content;

public sealed class TestSceneTests
{
    // This test's own engine context: what it sets is seen by no other test.
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    // The scene follows the stored quality; High shows every light the checks below look for.
    // Set in memory only: these tests write no settings file.
    public TestSceneTests() => SettingsManager.Default.settings.quality = nameof(QualityType.High);

    private World LoadTest()
    {
        var world = new World { RethrowErrors = true };
        // LoadScene looks the scene up by name, so registration has to come first.
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(TestScene.Name);
        return world;
    }

    [Fact]
    public void The_test_scene_builds_and_runs_with_a_camera_lights_renderers_and_no_errors()
    {
        var world = LoadTest();
        // Two seconds at the 60 frames a second these tests count with, which gives the snowfall
        // time to have live particles when it is checked below.
        world.Run(120);

        Assert.Empty(world.Errors);
        var registry = world.GetSystem<RenderRegistry>();
        var main = Camera.GetMain(world);
        Assert.NotNull(main);
        Assert.Equal("Test", main.SceneObject.Scene!.Name);
        Assert.Contains(registry.Lights, l => l.Type == LightType.Directional);
        Assert.Contains(registry.Lights, l => l.Type == LightType.Spot);
        Assert.True(registry.Lights.Count(l => l.Type == LightType.Point) >= 3);
        Assert.True(registry.Renderers.Count > 20);
        Assert.All(registry.Renderers, r =>
        {
            Assert.NotNull(r.Mesh);
            Assert.NotNull(r.Material);
            Assert.True(r.Mesh.TriangleCount > 0, r.Name);
        });
        // Single also fails when two emitters carry this name, not just when there is none.
        Assert.True(registry.Emitters.Single(e => e.Name == "Snowfall").ParticleCount > 0);
        Assert.NotNull(main.GetComponent<AudioListener>());
        Assert.True(world.Find("Wind")!.GetComponent<AudioSource>()!.IsPlaying);
        var fog = world.GetSystem<RenderSettings>();
        Assert.True(fog.Fog && fog.FogEndDistance > fog.FogStartDistance);
    }

    [Fact]
    public void Object_paths_are_unique_so_saves_can_key_by_name()
    {
        var world = LoadTest();
        var paths = new List<string>();
        // Each root starts with an empty prefix, so a child's path reads like /Root/Child. Two
        // siblings of one name, or two roots of one name, give the same path twice and make the
        // distinct count smaller.
        foreach (var root in world.Scenes.GetSceneByName(TestScene.Name)!.RootObjects)
            Collect(root.Transform, "", paths);
        Assert.Equal(paths.Count, paths.Distinct().Count());

        static void Collect(Transform t, string prefix, List<string> into)
        {
            var path = prefix + "/" + t.SceneObject.Name;
            into.Add(path);
            foreach (var c in t.Children) Collect(c, path, into);
        }
    }

    [Theory]
    // From the yard toward the barracks: its front wall beside the door, through the doorway to
    // the back wall, and straight down onto the yard's snow.
    [InlineData(4f, 1.5f, 0f, 0f, 0f, 1f, "WallFrontRight", 9.0f)]
    [InlineData(-2f, 1f, 0f, 0f, 0f, 1f, "WallBack", 14.75f)]
    [InlineData(1f, 10f, -5f, 0f, -1f, 0f, "Ground", 0f)]
    public void Colliders_stand_where_the_geometry_is_drawn(float x, float y, float z, float dx, float dy, float dz, string expected, float atCoordinate)
    {
        var world = LoadTest();
        world.Run(1);
        var dir = new Vector3(dx, dy, dz);
        Assert.True(Physics.Raycast(new Vector3(x, y, z), dir, out var hit, 100f), "nothing hit");
        Assert.Equal(expected, hit.Collider.Name);
        // For a ray along one axis the dot product picks that coordinate of the hit: (0, 0, 1)
        // reads Z and (0, -1, 0) reads Y. Abs keeps the sign of the coordinate, as a hit at height
        // 2 would otherwise read -2. A slanted direction would not work here.
        Assert.Equal(atCoordinate, Vector3.Dot(hit.Point, Vector3.Abs(dir)), 0.02f);
    }

    [Fact]
    public void Reloading_the_scene_leaves_no_stale_renderers_or_lights()
    {
        var world = LoadTest();
        world.Run(2);
        var registry = world.GetSystem<RenderRegistry>();
        // The counts are kept as numbers because the registry is live and the same one is read
        // again after the reload.
        var renderers = registry.Renderers.Count;
        var lights = registry.Lights.Count;

        world.Scenes.LoadScene(TestScene.Name);
        // As many frames as before the first count, so both loads are compared at the same age.
        world.Run(2);

        Assert.Equal(renderers, registry.Renderers.Count);
        Assert.Equal(lights, registry.Lights.Count);
        Assert.All(registry.Renderers, r => Assert.False(r.IsDestroyed));
        Assert.Single(registry.Cameras);
    }

    [Fact]
    public void The_free_camera_flies_where_it_looks_and_walks_at_eye_height_over_the_snow()
    {
        var world = LoadTest();
        var input = new ScriptedInput();
        // The device has to be in place before the first frame that should read it; the test then
        // drives it through the same variable.
        world.GetSystem<InputRig>().Device = input;
        var cam = Camera.GetMain(world)!;
        var fly = cam.GetComponent<FreeCamera>()!;
        world.Run(1);

        var start = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        input.Press(Key.W);
        world.Run(60); // one second
        var moved = cam.Transform.Position - start;
        // One second of flight covers as many units as Speed says; 0.2 leaves room for a few
        // frames of difference.
        Assert.Equal(fly.Speed, moved.Length(), 0.2f);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), forward) > 0.999f);

        // Mouse look only while the right button is held: dragging without it turns nothing.
        input.Release(Key.W);
        var before = fly.Yaw;
        var pitchBefore = fly.Pitch;
        input.MoveMouseBy(new Vector2(300, 0));
        world.Run(1);
        Assert.Equal(before, fly.Yaw, 1e-4f);
        input.PressMouse(MouseButton.Right);
        // The press gets a frame of its own, so the button is already held when the mouse moves.
        world.Run(1);
        input.MoveMouseBy(new Vector2(300, 0)).MoveMouseBy(new Vector2(0, 100));
        world.Run(1);
        // Wrapping keeps the sign readable across 0: from 350 to 10 the plain difference is -340
        // and wraps to 20, a right turn, while a left turn of 20 wraps to 340 and fails the upper
        // bound.
        Assert.True(MathUtil.Wrap360(fly.Yaw - before) is > 1f and < 180f, "mouse right turns right");
        Assert.True(fly.Pitch > pitchBefore + 5, "mouse down looks down");

        input.Tap(FreeCamera.WalkToggleKey);
        input.Press(Key.W);
        world.Run(90);
        Assert.True(fly.Walking);
        var p = cam.Transform.Position;
        // The ground is sampled where the walk ended, not where it began, so the camera has to
        // have followed the height of the snow on the way.
        Assert.Equal(TestScene.GroundHeight(p.X, p.Z) + fly.EyeHeight, p.Y, 1e-3f);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_screen_shows_the_caption_in_both_languages_and_its_button_switches_the_flashlight()
    {
        var world = LoadTest();
        var input = new ScriptedInput(new Vector2(1, 1));
        world.GetSystem<InputRig>().Device = input;
        world.Run(2);

        var ui = world.GetSystem<UiSystem>();
        var texts = ui.CollectDrawList().Select(i => i.Graphic).OfType<Text>().Select(t => t.PlainText).ToList();
        // The screen sets two spaces on each side of the slash, so a caption "a / b" is looked for
        // as "a  /  b".
        Assert.Contains(TestScene.Caption.Replace(" / ", "  /  "), texts);
        Assert.Contains(texts, t => t.Contains("Фонарь"));

        var flashlight = world.Find("Main Camera")!.Transform.Find("Flashlight")!.SceneObject;
        // Measured once after the first frames and used for both clicks, so the button must not
        // move when the flashlight is switched.
        var button = world.Find("FlashlightButton")!.GetComponent<RectTransform>()!.ScreenRect;
        input.Click(button.Center);
        world.Run(3);
        Assert.False(flashlight.ActiveSelf);
        // Holds only while the flashlight is the scene's single lit spot light; another one added
        // to the scene would fail here.
        Assert.DoesNotContain(world.GetSystem<RenderRegistry>().Lights, l => l.Type == LightType.Spot);
        input.Click(button.Center);
        world.Run(3);
        Assert.True(flashlight.ActiveSelf);
    }

    private sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        private readonly float tolerance;
        public Vector3Near(float tolerance) => this.tolerance = tolerance;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
