/*
 * Checks that a quality change reaches a live scene: the camera's view and background, fog, frame
 * rate, post-processing, flashlight, snow and lights. BuildCamera makes a camera with the
 * components that react, and rig.AddLight adds lamps. A test then calls rig.Choose and compares
 * the objects with the settings the manager gives for the level. Further tests cover components
 * that are enabled late, or that lack what they drive, and the grain size.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;

namespace Frostline.Game.Tests.Settings;

/// <summary>Choosing a quality reaches the camera, the fog, the lights and the post-processing of a live world at once.</summary>
public sealed class QualityChangeTests : IDisposable
{
    private readonly QualityRig rig = new();

    public void Dispose() => rig.Dispose();

    private sealed record View(Camera camera, PostProcessLayer layer, PostProcessVolume volume, SceneObject flashlight, SceneObject snow);

    /// <summary>
    /// The object is inactive while it is put together, so its components first become active with
    /// the layer, the volume, the flashlight and the snow in place.
    /// </summary>
    private View BuildCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.SetActive(false);
        var camera = cam.AddComponent<Camera>();
        var layer = cam.AddComponent<PostProcessLayer>();
        var volume = cam.AddComponent<PostProcessVolume>();
        cam.AddComponent<CameraPostProcessing>();
        var handler = cam.AddComponent<SceneQualityHandler>();
        var flashlight = new SceneObject("Flashlight", cam.Transform);
        flashlight.AddComponent<Light>().Type = LightType.Spot;
        var snow = new SceneObject("Snowfall", cam.Transform);
        snow.AddComponent<ParticleEmitter>();
        handler.flashlight = flashlight;
        handler.snow = snow;
        cam.SetActive(true);
        return new View(camera, layer, volume, flashlight, snow);
    }

    /// <summary>
    /// The expected values come from the manager's own tables, so this checks that they arrive at
    /// the objects, not whether the numbers themselves are right.
    /// </summary>
    private static void AssertShows(View view, RenderSettings fog, QualitySettings expected)
    {
        Assert.Equal(expected.LookDistance, view.camera.FarClipPlane);
        Assert.Equal(expected.CameraFlags, view.camera.ClearFlags);
        Assert.Equal(expected.CameraBackground, view.camera.BackgroundColor);
        Assert.Equal((expected.StartFog, expected.EndFog), (fog.FogStartDistance, fog.FogEndDistance));
        Assert.Equal(expected.Fps, Application.TargetFrameRate);
        Assert.Equal(expected.Flashlight, view.flashlight.ActiveSelf);
        Assert.Equal(expected.Snow, view.snow.ActiveSelf);
        Assert.Equal(expected.Postprocessing, view.layer.Enabled);
        Assert.Equal(expected.Postprocessing, view.volume.Enabled);
    }

    [Fact]
    public void Every_quality_change_reapplies_view_fog_frame_rate_grain_and_lights_in_a_running_world()
    {
        Screen.SetSize(1920, 1080);
        rig.Choose(QualityType.Ultra);
        var manager = rig.AddManager();
        // Names the level by hand, since no level is loaded here and the settings are looked up by
        // level.
        manager.CurrentLevel = () => LevelType.Gorge;
        var view = BuildCamera();
        // The two lights ask for opposite things: the lamp wants shadows but may go dark, while
        // the other must stay lit and wants no shadows.
        var (lamp, _) = rig.AddLight("Lamp", onShadows: true, alwaysLightActive: false);
        var (needed, _) = rig.AddLight("Needed", onShadows: false, alwaysLightActive: true);
        var registry = rig.world.GetSystem<RenderRegistry>();
        rig.Step();

        AssertShows(view, rig.Fog, manager.GetQualitySettings(LevelType.Gorge));
        Assert.Equal(1.6f, view.volume.Grain.Size);
        Assert.Contains(view.volume, registry.Volumes);
        Assert.Equal((true, LightShadows.Hard), (lamp.Enabled, lamp.Shadows));

        var farBefore = view.camera.FarClipPlane;
        rig.Choose(QualityType.Low);
        // No frame in between: the change is applied by the event itself.
        var low = manager.GetQualitySettings(LevelType.Gorge);
        AssertShows(view, rig.Fog, low);
        // If Low and Ultra had equal distances, the comparison above would pass without any
        // change. This makes sure that something moved.
        Assert.True(view.camera.FarClipPlane < farBefore);
        // Switched-off volumes and lights must also leave the render registry, not just carry a
        // cleared flag.
        Assert.DoesNotContain(view.volume, registry.Volumes);
        Assert.False(lamp.Enabled);
        Assert.DoesNotContain(lamp, registry.Lights);
        Assert.Equal((true, LightShadows.None), (needed.Enabled, needed.Shadows));

        rig.Choose(QualityType.Medium);
        AssertShows(view, rig.Fog, manager.GetQualitySettings(LevelType.Gorge));
        // Medium is the step between: the lamp is lit again and back in the registry, but without
        // the shadows it asks for.
        Assert.Equal((true, LightShadows.None), (lamp.Enabled, lamp.Shadows));
        Assert.Contains(lamp, registry.Lights);

        // The width changes before the quality does, and the grain must be worked out from the new
        // width: 1.6 at 1920 becomes 1.1 at 1280.
        Screen.SetSize(1280, 720);
        rig.Choose(QualityType.High);
        AssertShows(view, rig.Fog, manager.GetQualitySettings(LevelType.Gorge));
        Assert.Equal(1.1f, view.volume.Grain.Size);
        Assert.Equal(LightShadows.Hard, lamp.Shadows);
    }

    /// <summary>
    /// A light is lit when it is marked as needed or the quality is above Low. Hard shadows take
    /// both the light's own wish and High or Ultra, so a lamp that wants them gets none at Medium.
    /// </summary>
    [Theory]
    [InlineData(false, false, QualityType.Low, false, LightShadows.None)]
    [InlineData(false, true, QualityType.Low, true, LightShadows.None)]
    [InlineData(true, true, QualityType.Low, true, LightShadows.None)]
    [InlineData(true, false, QualityType.Medium, true, LightShadows.None)]
    [InlineData(false, false, QualityType.High, true, LightShadows.None)]
    [InlineData(true, false, QualityType.High, true, LightShadows.Hard)]
    [InlineData(true, false, QualityType.Ultra, true, LightShadows.Hard)]
    public void A_light_fits_its_shadows_and_power_to_the_quality_when_enabled(bool onShadows, bool always, QualityType quality, bool lit, LightShadows shadows)
    {
        rig.Choose(quality);
        var (light, _) = rig.AddLight("Lamp", onShadows, always);
        Assert.Equal((lit, shadows), (light.Enabled, light.Shadows));
    }

    [Fact]
    public void A_switched_off_light_component_no_longer_follows_the_quality_and_catches_up_when_enabled_again()
    {
        rig.Choose(QualityType.High);
        var (light, realtime) = rig.AddLight("Lamp", onShadows: true, alwaysLightActive: false);
        realtime.Enabled = false;
        rig.Choose(QualityType.Low);
        // Low would have put the lamp out, so its still being lit shows that the disabled
        // component missed the change.
        Assert.True(light.Enabled);

        // No further quality change is made, so enabling must itself read the current quality and
        // put the lamp out.
        realtime.Enabled = true;
        Assert.False(light.Enabled);
    }

    [Fact]
    public void A_quality_component_without_what_it_drives_reports_it_and_the_rest_of_the_scene_carries_on()
    {
        rig.sandbox.Log.Clear();
        rig.Choose(QualityType.Ultra);
        // This object has neither a light nor a post-processing layer or volume. Its components
        // must report that in the log instead of throwing, and the lamp beside it must still
        // follow the change to Low.
        var bare = new SceneObject("Bare");
        bare.AddComponent<RealtimeLight>();
        bare.AddComponent<CameraPostProcessing>();
        var (lamp, _) = rig.AddLight("Lamp", onShadows: true, alwaysLightActive: false);
        rig.Step();
        rig.Choose(QualityType.Low);

        Assert.False(lamp.Enabled);
        Assert.Contains(rig.sandbox.Errors, e => e.StartsWith("RealtimeLight: no light on Bare", StringComparison.Ordinal));
        Assert.Contains(rig.sandbox.Errors, e => e.StartsWith("CameraPostProcessing: needs a post-processing layer and volume on Bare", StringComparison.Ordinal));
        // The world's own error list stays empty, which sets a logged report apart from a
        // component that failed while running.
        Assert.Empty(rig.world.Errors);
    }

    /// <summary>
    /// The size is not in strict proportion to the width: 1920 gives 1.6, yet 720 gives 0.7 where
    /// plain scaling would give 0.6. Even a width of 1 gives 0.1, so the grain does not reach zero
    /// there.
    /// </summary>
    [Theory]
    [InlineData(1920, 1.6f)]
    [InlineData(1280, 1.1f)]
    [InlineData(2560, 2.1f)]
    [InlineData(3840, 3.2f)]
    [InlineData(720, 0.7f)]
    [InlineData(1, 0.1f)]
    public void Grain_size_follows_the_screen_width_to_one_decimal(int width, float size) =>
        Assert.Equal(size, CameraPostProcessing.GrainSize(width));
}
