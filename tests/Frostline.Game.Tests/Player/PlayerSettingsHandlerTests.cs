/*
 * Checks how PlayerSettingsHandler turns the quality level, day or night, the sensitivity and bus
 * events into camera, fog, frame rate, flashlight, snow and look values. The constructor gives the
 * quality manager a small table and selects Medium. A test may then change isDay or the quality,
 * builds a player with MakePlayer and calls rig.Step so that the settings are first applied.
 * Changes made after that step are expected to show without another one.
 */
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Settings;
using Frostline.Game.Triggers;

namespace Frostline.Game.Tests.Player;

public sealed class PlayerSettingsHandlerTests : IDisposable
{
    private static readonly Color DayBlue = new(0.6f, 0.7f, 0.8f);
    private static readonly Color NightBlack = new(0.02f, 0.02f, 0.05f);

    private readonly QualityRig rig = new();
    private readonly QualityManager quality;
    /// <summary>
    /// The IsDay lambda captures this field, not its value, so a test can still switch to night
    /// after the constructor has run. Tests do so before they build the player.
    /// </summary>
    private bool isDay = true;

    public PlayerSettingsHandlerTests()
    {
        quality = rig.AddManager();
        quality.IsDay = () => isDay;
        quality.CurrentLevel = () => LevelType.Gorge;
        // The numbers differ between rows so that a wrong row shows. Gorge gives fog 4 to 40 and
        // look distance 60 at Low, but fog 10 to 90 and 150 at Medium. Prologue stands first in
        // the Low list, so taking the first entry instead of matching CurrentLevel would fail.
        quality.qualityLevels = new QualityLevels
        {
            lowQualityInfo = new QualityInfo { fps = 30 },
            mediumQualityInfo = new QualityInfo { fps = 45 },
            lowQualityLevels = new[]
            {
                Level(LevelType.Prologue, snow: true, flashlight: true, 1, 2, 3),
                Level(LevelType.Gorge, snow: false, flashlight: false, 4, 40, 60, CameraClearFlags.SolidColor),
            },
            mediumQualityLevels = new[] { Level(LevelType.Gorge, snow: true, flashlight: true, 10, 90, 150) },
        };
        rig.Choose(QualityType.Medium);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Both backgrounds are the same in every row, so the colour a test sees depends on isDay and
    /// not on the quality.
    /// </summary>
    private static QualityLevel Level(LevelType level, bool snow, bool flashlight, float startFog, float endFog, float look,
        CameraClearFlags flags = CameraClearFlags.Skybox) => new()
    {
        level = level, snow = snow, flashlight = flashlight, startFog = startFog, endFog = endFog, lookDistance = look,
        cameraFlags = flags, dayCameraBackground = DayBlue, nightCameraBackground = NightBlack,
    };

    private sealed record Rig(PlayerSettingsHandler handler, Camera camera, SceneObject flashlight, SceneObject snow, FirstPersonInput? input);

    /// <summary>A player object as the templates make it, built switched off so it wakes complete.</summary>
    private static Rig MakePlayer(bool human)
    {
        var root = new SceneObject(human ? "Player" : "Snowmobile");
        root.SetActive(false);
        FirstPersonInput? input = null;
        // Only a human gets a FirstPersonInput. For a vehicle the record's input stays null, so
        // tests that read it must pass human: true.
        if (human)
        {
            root.AddComponent<CharacterController>();
            input = root.AddComponent<FirstPersonInput>();
            root.AddComponent<FirstPersonController>();
        }
        var cam = new SceneObject("Camera", root.Transform);
        var camera = cam.AddComponent<Camera>();
        var flashlight = new SceneObject("Flashlight", cam.Transform);
        flashlight.AddComponent<Light>().Type = LightType.Spot;
        var snow = new SceneObject("Snow", root.Transform);
        var handler = root.AddComponent<PlayerSettingsHandler>();
        handler.flashlight = flashlight;
        handler.snow = snow;
        // Keep this after the two assignments above, or the handler would wake with flashlight and
        // snow still unset.
        root.SetActive(true);
        return new Rig(handler, camera, flashlight, snow, input);
    }

    [Fact]
    public void The_first_frame_fits_camera_fog_torch_snow_frame_rate_and_look_to_the_settings()
    {
        // Set before the player exists, so the handler has to read the current value when it
        // starts and can't rely on hearing a change.
        SettingsManager.Default.Sensitivity = 3.25f;
        var p = MakePlayer(human: true);
        rig.Step();

        Assert.Equal(150f, p.camera.FarClipPlane);
        Assert.Equal(CameraClearFlags.Skybox, p.camera.ClearFlags);
        Assert.Equal(DayBlue, p.camera.BackgroundColor);
        Assert.Equal(10f, rig.Fog.FogStartDistance);
        Assert.Equal(90f, rig.Fog.FogEndDistance);
        Assert.Equal(45, Application.TargetFrameRate);
        Assert.True(p.flashlight.ActiveSelf);
        Assert.True(p.snow.ActiveSelf);
        Assert.Equal(3.25f, p.input!.HorizontalLookSensitivity);
        Assert.Equal(3.25f, p.input.VerticalLookSensitivity);
    }

    [Fact]
    public void A_quality_change_applies_again_at_once()
    {
        var p = MakePlayer(human: true);
        rig.Step();

        // No step follows, so the handler must have reacted by the time Choose returns.
        rig.Choose(QualityType.Low);

        Assert.Equal(60f, p.camera.FarClipPlane);
        Assert.Equal(CameraClearFlags.SolidColor, p.camera.ClearFlags);
        Assert.Equal(4f, rig.Fog.FogStartDistance);
        Assert.Equal(40f, rig.Fog.FogEndDistance);
        Assert.Equal(30, Application.TargetFrameRate);
        Assert.False(p.flashlight.ActiveSelf);
        Assert.False(p.snow.ActiveSelf);
    }

    [Fact]
    public void A_sensitivity_change_reaches_both_look_directions()
    {
        var p = MakePlayer(human: true);
        rig.Step();
        SettingsManager.Default.Sensitivity = 0.75f;

        Assert.Equal(0.75f, p.input!.HorizontalLookSensitivity);
        Assert.Equal(0.75f, p.input.VerticalLookSensitivity);
    }

    /// <summary>
    /// The last volume event wins: false then true ends with snow shown on a Medium day. A true
    /// can't bring snow back at night or at Low, because all three conditions must hold. An empty
    /// array means no volume has spoken, and snow then follows day and quality alone.
    /// </summary>
    public static TheoryData<bool, QualityType, bool[], bool> SnowCases => new()
    {
        // day, quality, what the level's volumes said in turn, snow shown
        { true, QualityType.Medium, new bool[0], true },
        { false, QualityType.Medium, new bool[0], false },
        { false, QualityType.Medium, new[] { true }, false },
        { true, QualityType.Low, new[] { true }, false },
        { true, QualityType.Medium, new[] { false }, false },
        { true, QualityType.Medium, new[] { false, true }, true },
    };

    [Theory]
    [MemberData(nameof(SnowCases))]
    public void Snow_shows_only_by_day_when_the_quality_allows_and_the_level_lets_it(bool day, QualityType level, bool[] volumes, bool shown)
    {
        isDay = day;
        rig.Choose(level);
        var p = MakePlayer(human: true);
        rig.Step();
        // Sent after the step, so the events act on a handler that has already applied its
        // settings once.
        foreach (var visible in volumes) EventBus.Default.Dispatch(new SnowVisibleChanged(visible));

        Assert.Equal(shown, p.snow.ActiveSelf);
    }

    [Fact]
    public void A_quality_change_under_a_roof_keeps_the_snow_away()
    {
        var p = MakePlayer(human: true);
        rig.Step();
        EventBus.Default.Dispatch(new SnowVisibleChanged(false));

        // Low forbids snow and Medium allows it again. The handler must still remember the false
        // sent before, so only the later true brings the snow back.
        rig.Choose(QualityType.Low);
        rig.Choose(QualityType.Medium);

        Assert.False(p.snow.ActiveSelf);
        EventBus.Default.Dispatch(new SnowVisibleChanged(true));
        Assert.True(p.snow.ActiveSelf);
    }

    [Fact]
    public void The_level_gives_and_takes_the_torch_whatever_the_quality()
    {
        rig.Choose(QualityType.Low);
        var p = MakePlayer(human: true);
        rig.Step();
        Assert.False(p.flashlight.ActiveSelf);

        // Low has flashlight false for Gorge, yet this event switches it on: the event overrides
        // what the quality gave.
        EventBus.Default.Dispatch(new FlashlightActiveChanged(true));
        Assert.True(p.flashlight.ActiveSelf);
        EventBus.Default.Dispatch(new FlashlightActiveChanged(false));
        Assert.False(p.flashlight.ActiveSelf);
    }

    [Fact]
    public void A_vehicle_gets_its_background_and_fog_but_keeps_its_far_plane_and_torch()
    {
        isDay = false;
        var p = MakePlayer(human: false);
        // No row of the table holds 333, so any write to the far plane by the handler would show.
        p.camera.FarClipPlane = 333f;
        rig.Step();

        Assert.Equal(NightBlack, p.camera.BackgroundColor);
        Assert.Equal(333f, p.camera.FarClipPlane);
        Assert.Equal(90f, rig.Fog.FogEndDistance);
        Assert.True(p.flashlight.ActiveSelf);
        Assert.False(p.snow.ActiveSelf, "no snow at night");
    }

    [Fact]
    public void A_switched_off_handler_hears_nothing()
    {
        var p = MakePlayer(human: true);
        rig.Step();
        // Counted while the handler is on and compared as a difference below, so other listeners
        // on the shared bus don't matter.
        var listening = EventBus.Default.HandlerCount<SnowVisibleChanged>();
        p.handler.SceneObject.SetActive(false);

        EventBus.Default.Dispatch(new FlashlightActiveChanged(false));
        rig.Choose(QualityType.Low);

        // These are still the Medium values from the first step. Had the handler listened, the
        // flashlight would be off and the far plane 60.
        Assert.True(p.flashlight.ActiveSelf);
        Assert.Equal(150f, p.camera.FarClipPlane);
        Assert.Equal(listening - 1, EventBus.Default.HandlerCount<SnowVisibleChanged>());
    }
}
