/*
 * Checks cameras, lights, fog, particle emitters and the render registry against numbers worked
 * out by hand. Each test makes its World first, because the scene objects that follow name no
 * world and yet are found through that world's systems. The camera projection tests build theirs
 * through CameraAt, while the others set components up directly. State changes are read back at
 * once from the registry or the component, and time passes only where a test steps or runs the
 * world.
 */
using System.Numerics;
using Frostline.Engine.Rendering;

namespace Frostline.Engine.Tests.Rendering;

public class RenderComponentTests
{
    /// <summary>
    /// The camera is placed before the component is added, and the world is handed back beside it
    /// so that a caller can keep or discard it. The tag defaults to the main camera's.
    /// </summary>
    private static (World world, Camera camera) CameraAt(Vector3 position, Quaternion rotation, string tag = Camera.MainCameraTag)
    {
        var world = new World();
        var obj = new SceneObject("Cam") { Tag = tag };
        obj.Transform.SetPositionAndRotation(position, rotation);
        return (world, obj.AddComponent<Camera>());
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_tagged_MainCamera()
    {
        var world = new World();
        // Made before the tagged ones, so a search that went by creation order alone would return
        // this camera and fail the first assertion.
        var untagged = new SceneObject("Plain").AddComponent<Camera>();
        var first = new SceneObject("First") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var second = new SceneObject("Second") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Switching off the whole object must count just like disabling the component. With the
        // first camera disabled and the second one's object inactive, no tagged camera is left and
        // Main is null.
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        first.Enabled = true;
        Assert.Same(first, Camera.GetMain(world));
        Assert.NotNull(untagged);
    }

    [Fact]
    public void The_registry_follows_enable_disable_and_destruction()
    {
        var world = new World();
        var obj = new SceneObject("Lamp");
        var renderer = obj.AddComponent<MeshRenderer>();
        var light = obj.AddComponent<Light>();
        var registry = world.GetSystem<RenderRegistry>();
        Assert.Contains(renderer, registry.Renderers);
        Assert.Contains(light, registry.Lights);

        renderer.Enabled = false;
        Assert.DoesNotContain(renderer, registry.Renderers);
        renderer.Enabled = true;
        // Disabling the component took out just the renderer; switching off the object has to take
        // out both the renderer and the light.
        obj.SetActive(false);
        Assert.Empty(registry.Renderers);
        Assert.Empty(registry.Lights);
        obj.SetActive(true);
        // Single rather than Contains: coming back after a disable must not register the renderer
        // a second time.
        Assert.Single(registry.Renderers);

        World.Destroy(obj);
        // The registry is checked after a step, so the test does not demand that Destroy empties
        // it at once.
        world.Step(1 / 60f);
        Assert.Empty(registry.Renderers);
        Assert.Empty(registry.Lights);
    }

    /// <summary>
    /// With a 60 degree vertical field of view the half height at depth 1 is tan 30 = 0.57735, and
    /// aspect 2 doubles that for the width. The point (2, 0, 10) gives 0.2 / 1.1547 = 0.173, half
    /// of which added to the centre is about 0.587.
    /// </summary>
    [Theory]
    // Straight ahead is the centre; +X (right) lands right, +Y lands up, behind gives negative depth.
    [InlineData(0, 0, 10, 0.5f, 0.5f, 10)]
    [InlineData(2, 0, 10, 0.5f + 0.5f * 0.2f / (0.57735f * 2f), 0.5f, 10)]
    [InlineData(0, -3, 10, 0.5f, 0.5f - 0.5f * 0.3f / 0.57735f, 10)]
    [InlineData(0, 0, -5, 0.5f, 0.5f, -5)]
    public void World_points_map_to_the_viewport_without_mirroring(float x, float y, float z, float vx, float vy, float depth)
    {
        var (_, cam) = CameraAt(Vector3.Zero, Quaternion.Identity);
        cam.FieldOfView = 60;
        cam.Aspect = 2;
        var v = cam.WorldToViewportPoint(new Vector3(x, y, z));
        Assert.Equal(vx, v.X, 1e-3f);
        Assert.Equal(vy, v.Y, 1e-3f);
        Assert.Equal(depth, v.Z, 1e-3f);
    }

    [Fact]
    public void A_turned_camera_sees_through_the_viewport_where_it_looks()
    {
        // Turned 90 degrees right: forward is +X, so the world point at +X is in the middle.
        var (_, cam) = CameraAt(new Vector3(1, 2, 3), MathUtil.Euler(0, 90, 0));
        // The camera stands at X = 1 and looks along +X, so a point at X = 11 with the same Y and
        // Z is 10 units deep in the centre.
        var centre = cam.WorldToViewportPoint(new Vector3(11, 2, 3));
        Assert.Equal(0.5f, centre.X, 1e-4f);
        Assert.Equal(10, centre.Z, 1e-3f);
        var dir = cam.ViewportPointToDirection(new Vector2(0.5f, 0.5f));
        Assert.Equal(Vector3.UnitX, dir, new Vector3Comparer(1e-5f));
        // And a point to the camera's right (world -Z) is right of centre.
        Assert.True(cam.WorldToViewportPoint(new Vector3(11, 2, 0)).X > 0.5f);
    }

    [Fact]
    public void Point_light_falloff_is_full_at_the_light_falls_steadily_and_ends_at_the_range()
    {
        var world = new World();
        var light = new SceneObject("L").AddComponent<Light>();
        light.Range = 8;
        Assert.Equal(1f, light.Attenuation(0), 1e-6f);
        var last = 1f;
        // Samples 0.5 to 7.5. Each value must lie between zero and the one before it, so equal
        // neighbours pass but any rise fails.
        for (var d = 0.5f; d < 8; d += 0.5f)
        {
            var a = light.Attenuation(d);
            Assert.InRange(a, 0f, last);
            last = a;
        }
        // Compared without a tolerance: the light must reach exactly zero at its range, not merely
        // fade close to it.
        Assert.Equal(0f, light.Attenuation(8));
        Assert.Equal(0f, light.Attenuation(20));
        light.Type = LightType.Directional;
        Assert.Equal(1f, light.Attenuation(1000));
        Assert.NotNull(world);
    }

    /// <summary>
    /// Between the two distances the share is (distance - start) / (end - start), so 20 gives (20 -
    /// 10) / 20 = 0.5, clamped to 0 and 1 outside. When start equals end that would divide by zero;
    /// the expected result is a hard edge, 0 at 9 and 1 at 10. Fog switched off gives 0 at any
    /// distance.
    /// </summary>
    [Theory]
    [InlineData(true, 10, 30, 5, 0)]
    [InlineData(true, 10, 30, 20, 0.5f)]
    [InlineData(true, 10, 30, 40, 1)]
    [InlineData(true, 10, 10, 9, 0)]
    [InlineData(true, 10, 10, 10, 1)]
    [InlineData(false, 10, 30, 40, 0)]
    public void Linear_fog_covers_by_distance_between_start_and_end(bool on, float start, float end, float distance, float expected)
    {
        var world = new World();
        var s = world.GetSystem<RenderSettings>();
        s.Fog = on;
        s.FogStartDistance = start;
        s.FogEndDistance = end;
        Assert.Equal(expected, s.FogFactor(distance), 1e-5f);
        Assert.Same(s, world.GetSystem<RenderSettings>());
    }

    [Fact]
    public void Particles_spawn_at_the_rate_die_after_their_life_and_replay_alike_with_a_seed()
    {
        // Builds a new world per call, so two runs share nothing but the seed and equal results
        // can come from nowhere else.
        static float[] Run(int seed, out int peak, out int afterStop)
        {
            var world = new World();
            var obj = new SceneObject("Snow");
            obj.Transform.Position = new Vector3(0, 10, 0);
            var e = obj.AddComponent<ParticleEmitter>();
            e.Seed = seed;
            e.RatePerSecond = 100;
            e.Lifetime = 1;
            e.MaxParticles = 80;
            e.SpawnBox = new Vector3(4, 0, 4);
            world.Run(30);
            peak = e.ParticleCount;
            // Taken before the emitter stops, while particles are alive; after the second run
            // there would be none to compare.
            var xs = e.Particles.ToArray().Select(p => p.Position.X).ToArray();
            e.Stop();
            // 120 frames are two seconds, twice the lifetime, so the last particle born before
            // Stop has died by the count.
            world.Run(120);
            afterStop = e.ParticleCount;
            return xs;
        }

        var a = Run(3, out var peak, out var afterStop);
        var b = Run(3, out _, out _);
        var c = Run(4, out _, out _);
        Assert.InRange(peak, 45, 55); // half a second at 100 per second, none dead yet
        Assert.Equal(0, afterStop);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        // A spawn box 4 wide reaches 2 to either side of the emitter at X = 0: its size is the
        // full width, not the half.
        Assert.All(a, x => Assert.InRange(x, -2f, 2f));
    }

    [Fact]
    public void Particles_never_exceed_their_cap()
    {
        var world = new World();
        var e = new SceneObject("Burst").AddComponent<ParticleEmitter>();
        e.MaxParticles = 25;
        // Long enough that nothing dies during the run, so the count of 25 shows the cap holding
        // and not losses balancing births.
        e.Lifetime = 100;
        e.Emit(40);
        world.Run(60);
        Assert.Equal(25, e.ParticleCount);
    }
}
