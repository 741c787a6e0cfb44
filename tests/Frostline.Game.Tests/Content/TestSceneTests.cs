using System.Numerics;
using Frostline.Content;
using Frostline.Content.Scenes;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;

namespace Frostline.Game.Tests.Content;

public class TestSceneTests
{
    private sealed class FakeInput : IFreeCameraInput
    {
        public Vector3 Move { get; set; }
        public Vector2 Look { get; set; }
        public bool Fast { get; set; }
        public bool ToggleWalk { get; set; }
    }

    private static World LoadTest()
    {
        var world = new World { RethrowErrors = true };
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(TestScene.Name);
        return world;
    }

    [Fact]
    public void The_test_scene_builds_and_runs_with_a_camera_lights_renderers_and_no_errors()
    {
        var world = LoadTest();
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
        Assert.True(registry.Emitters.Single().ParticleCount > 0);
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

    [Fact]
    public void Reloading_the_scene_leaves_no_stale_renderers_or_lights()
    {
        var world = LoadTest();
        world.Run(2);
        var registry = world.GetSystem<RenderRegistry>();
        var renderers = registry.Renderers.Count;
        var lights = registry.Lights.Count;

        world.Scenes.LoadScene(TestScene.Name);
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
        var cam = Camera.GetMain(world)!;
        var fly = cam.GetComponent<FreeCamera>()!;
        var input = new FakeInput();
        fly.Input = input;
        world.Run(1);

        var start = cam.Transform.Position;
        var forward = cam.Transform.Forward;
        input.Move = new Vector3(0, 0, 1);
        world.Run(60); // one second
        var moved = cam.Transform.Position - start;
        Assert.Equal(fly.Speed, moved.Length(), 0.2f);
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), forward) > 0.999f);

        // Turning right by 90 degrees makes +X the way forward.
        input.Move = Vector3.Zero;
        input.Look = new Vector2(90 - fly.Yaw, -fly.Pitch);
        world.Run(1);
        input.Look = Vector2.Zero;
        Assert.Equal(Vector3.UnitX, cam.Transform.Forward, new Vector3Near(1e-3f));

        input.ToggleWalk = true;
        input.Move = new Vector3(0, 0, 1);
        world.Run(1);
        input.ToggleWalk = false;
        world.Run(90);
        Assert.True(fly.Walking);
        var p = cam.Transform.Position;
        Assert.Equal(TestScene.GroundHeight(p.X, p.Z) + fly.EyeHeight, p.Y, 1e-3f);
        Assert.Empty(world.Errors);
    }

    private sealed class Vector3Near : IEqualityComparer<Vector3>
    {
        private readonly float tolerance;
        public Vector3Near(float tolerance) => this.tolerance = tolerance;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
