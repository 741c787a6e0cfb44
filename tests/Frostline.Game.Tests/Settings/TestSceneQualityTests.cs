/*
 * Loads the sandbox scene into the rig's world and compares the live camera, fog, grain, snow,
 * lights and frame-rate cap with the settings the current QualityManager gives for the Test level.
 * Ultra is chosen before loading, which covers the scene's set-up. Low is chosen while the scene
 * stands, which covers the switch.
 */
using Frostline.Content;
using Frostline.Content.Scenes;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;

namespace Frostline.Game.Tests.Settings;

/// <summary>The sandbox scene as the window shows it, switched between the lowest and the highest quality while it runs.</summary>
public sealed class TestSceneQualityTests : IDisposable
{
    private readonly QualityRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The scenes must be registered before one can be loaded by name, and the world is stepped
    /// before the main camera is looked up. Choose the quality before calling this if the set-up is
    /// to see it.
    /// </summary>
    private Camera Load()
    {
        ContentScenes.RegisterAll(rig.world);
        rig.world.Scenes.LoadScene(TestScene.Name);
        rig.Step(2);
        return Camera.GetMain(rig.world)!;
    }

    /// <summary>
    /// Names a light by its parent, as in "Barracks/InteriorLight", because lights of several
    /// buildings share a name. ToList takes a snapshot, so the Ultra list stays as it was after the
    /// switch.
    /// </summary>
    private List<string> LitNames() =>
        rig.world.GetSystem<RenderRegistry>().Lights.Select(l => l.Transform.Parent?.SceneObject.Name + "/" + l.Name).ToList();

    [Fact]
    public void Low_and_Ultra_differ_in_view_fog_clear_grain_snow_flashlight_and_lights_and_the_switch_is_live()
    {
        Screen.SetSize(1920, 1080);
        rig.Choose(QualityType.Ultra);
        var camera = Load();
        var volume = camera.GetComponent<PostProcessVolume>()!;
        var snow = camera.Transform.Find("Snowfall")!.SceneObject;
        var flashlight = camera.Transform.Find("Flashlight")!.SceneObject;
        // Expected numbers come from the manager, so retuning the tables does not break the
        // comparison with the scene.
        var ultra = QualityManager.Current.GetQualitySettings(LevelType.Test);
        var litAtUltra = LitNames();

        Assert.Equal((ultra.LookDistance, CameraClearFlags.Skybox), (camera.FarClipPlane, camera.ClearFlags));
        Assert.Equal((ultra.StartFog, ultra.EndFog), (rig.Fog.FogStartDistance, rig.Fog.FogEndDistance));
        Assert.True(PostProcessLayer.Applies(camera));
        Assert.Same(volume, PostProcessVolume.Active(rig.world));
        Assert.Equal(1.6f, volume.Grain.Size);
        Assert.True(snow.ActiveInHierarchy && flashlight.ActiveInHierarchy);
        Assert.Contains("Barracks/InteriorLight", litAtUltra);
        Assert.Contains("RadioMast/MastLight", litAtUltra);
        Assert.Equal(ultra.Fps, Application.TargetFrameRate);

        // No frame is run between this choice and the checks below, so the scene must follow the
        // setting at once.
        rig.Choose(QualityType.Low);
        var low = QualityManager.Current.GetQualitySettings(LevelType.Test);
        var litAtLow = LitNames();

        Assert.Equal((low.LookDistance, CameraClearFlags.SolidColor, low.CameraBackground), (camera.FarClipPlane, camera.ClearFlags, camera.BackgroundColor));
        Assert.True(camera.FarClipPlane * 2 <= ultra.LookDistance);
        Assert.Equal((low.StartFog, low.EndFog), (rig.Fog.FogStartDistance, rig.Fog.FogEndDistance));
        Assert.False(PostProcessLayer.Applies(camera));
        Assert.Null(PostProcessVolume.Active(rig.world));
        Assert.False(snow.ActiveInHierarchy || flashlight.ActiveInHierarchy);
        // Matches the ending, so an interior light left on in any building fails, not just the one
        // in the barracks.
        Assert.DoesNotContain(litAtLow, n => n.EndsWith("/InteriorLight", StringComparison.Ordinal));
        Assert.DoesNotContain("RadioMast/MastLight", litAtLow);
        // The door lamps and the moon are what the player sees by on Low.
        Assert.Equal(3, litAtLow.Count(n => n.EndsWith("/DoorLight", StringComparison.Ordinal)));
        Assert.Contains(rig.world.GetSystem<RenderRegistry>().Lights, l => l.Type == LightType.Directional);
        Assert.Equal(low.Fps, Application.TargetFrameRate);

        // Thirty frames, half a second at the rig's frame length, give errors caused by the switch
        // time to appear.
        rig.Step(30);
        Assert.Empty(rig.world.Errors);
    }
}
