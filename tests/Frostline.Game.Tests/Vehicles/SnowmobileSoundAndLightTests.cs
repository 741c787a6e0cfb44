/*
 * Runs a snowmobile under scripted keys and compares its loops' volume and pitch, the mixed output
 * and its lamps before and after a change. The sound and brake tests use SnowmobileRig and let
 * some time pass after each key, so that revolutions and speed can follow. The headlight test uses
 * EnemyRig instead, because it needs the game's day window and a player created as a snowmobile
 * rider.
 */
using System.Numerics;
using Frostline.Content.Vehicles;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Game.Tests.Enemies;
using Frostline.Game.Vehicles;

namespace Frostline.Game.Tests.Vehicles;

/// <summary>What the snowmobile sounds like and which of its lamps are lit.</summary>
public sealed class SnowmobileSoundAndLightTests
{
    /// <summary>
    /// Inactive sources are included, so an empty result means the loops are gone and not merely
    /// switched off. The track's source shares the name prefix and is left out to keep only the
    /// engine's own loops.
    /// </summary>
    private static AudioSource[] EngineLoops(SceneObject sled) =>
        sled.GetComponentsInChildren<AudioSource>(includeInactive: true).Where(s => s.Name.StartsWith("Engine") && s.Name != "EngineTrack").ToArray();

    [Fact]
    public void The_engine_sounds_only_within_its_reach_of_the_camera_and_goes_quiet_beyond()
    {
        using var rig = new SnowmobileRig();
        // A watcher's camera instead of the rider's.
        rig.sled.GetComponentInChildren<Camera>()!.SceneObject.SetActive(false);
        var watcher = new SceneObject("Watcher") { Tag = Camera.MainCameraTag };
        watcher.AddComponent<Camera>();
        var audio = rig.sled.GetComponent<SnowmobileAudio>()!;

        // The sled idles near the origin, so the watcher's Z is roughly its distance: 50 beyond
        // the reach here, 30 for the near case.
        watcher.Transform.Position = new Vector3(0, 2, audio.maxRolloffDistance + 50);
        rig.Seconds(0.5f);
        Assert.False(audio.Sounding);
        Assert.Empty(EngineLoops(rig.sled));

        watcher.Transform.Position = new Vector3(0, 2, 30);
        rig.Seconds(0.2f);
        Assert.True(audio.Sounding);
        var loops = EngineLoops(rig.sled);
        // Four loops: low and high revolutions, each on and off the throttle.
        Assert.Equal(4, loops.Length);
        Assert.All(loops, l => Assert.True(l.IsPlaying && l.Loop, l.Name + " is not a playing loop"));

        Assert.NotNull(audio.Track);

        watcher.Transform.Position = new Vector3(0, 2, audio.maxRolloffDistance + 50);
        rig.Seconds(0.2f);
        Assert.False(audio.Sounding);
        Assert.Empty(EngineLoops(rig.sled));
        Assert.Null(audio.Track);
        // Checks the whole sled, whatever the source's name, so going quiet has to remove the
        // sources; muting them would fail here.
        Assert.Empty(rig.sled.GetComponentsInChildren<AudioSource>(includeInactive: true));
    }

    [Fact]
    public void Idling_sounds_the_low_loop_off_the_throttle_and_full_throttle_at_speed_the_high_loop_on_it()
    {
        using var rig = new SnowmobileRig();
        var audio = rig.sled.GetComponent<SnowmobileAudio>()!;
        rig.Seconds(0.5f);
        // Kept as the idle note; after the run it is compared with the low throttle loop's pitch,
        // which has to be more than half as high again.
        var idlePitch = audio.LowDecel!.Pitch;
        Assert.Equal(audio.LowDecel, Loudest(audio));
        Assert.True(audio.HighAccel!.Volume < 0.05f, $"the high throttle loop sounds at idle ({audio.HighAccel.Volume:0.00})");

        Assert.Equal(0f, audio.Track!.Volume);

        rig.input.Press(Key.W);
        // Long enough for the sled to gather the speed at which the track reaches full volume and
        // the high loop dominates.
        rig.Seconds(12f);
        Assert.Equal(1f, audio.Track!.Volume);
        Assert.Equal(audio.HighAccel, Loudest(audio));
        Assert.True(audio.LowDecel.Volume < 0.05f, $"the idle loop sounds at full throttle ({audio.LowDecel.Volume:0.00})");
        Assert.True(audio.LowAccel!.Pitch > idlePitch * 1.5f, "the engine's note does not rise with the revolutions");
    }

    /// <summary>
    /// Mixes a fifth of a second, 9600 frames of two samples each, and returns the root mean
    /// square. Squaring keeps the positive and negative halves of the wave from cancelling, as they
    /// would in a plain average.
    /// </summary>
    private static float HeardLoudness(SnowmobileRig rig)
    {
        const int rate = 48000;
        var buffer = new float[rate / 5 * 2];
        rig.world.GetSystem<AudioSystem>().Mix(buffer, rate);
        return MathF.Sqrt(buffer.Select(x => x * x).Average());
    }

    [Fact]
    public void The_rider_hears_the_engine_idling_and_louder_flat_out_with_the_track()
    {
        using var rig = new SnowmobileRig();
        rig.Seconds(0.5f);
        var idle = HeardLoudness(rig);
        Assert.True(idle > 0.01f, $"the idling engine is not heard ({idle:0.0000})");
        rig.input.Press(Key.W);
        rig.Seconds(8f);
        var flatOut = HeardLoudness(rig);
        Assert.True(flatOut > idle * 1.3f, $"flat out ({flatOut:0.000}) sounds no louder than idling ({idle:0.000})");
    }

    /// <summary>
    /// A missing loop would throw in the volume selector, so call this only while all four loops
    /// exist.
    /// </summary>
    private static AudioSource Loudest(SnowmobileAudio a) =>
        new[] { a.LowAccel!, a.LowDecel!, a.HighAccel!, a.HighDecel! }.MaxBy(s => s.Volume)!;

    [Fact]
    public void The_simple_engine_sound_is_one_loop_at_full_volume()
    {
        using var rig = new SnowmobileRig();
        var audio = rig.sled.GetComponent<SnowmobileAudio>()!;
        // Set before the sled's first frame, so no step has run with the default style.
        audio.engineSoundStyle = EngineAudioOptions.Simple;
        rig.input.Press(Key.W);
        rig.Seconds(1f);
        var loops = EngineLoops(rig.sled);
        Assert.Single(loops);
        // The simple style reuses the high throttle loop as its only one.
        Assert.Same(audio.HighAccel, loops[0]);
        Assert.Equal(1f, loops[0].Volume);
    }

    [Fact]
    public void The_brake_light_is_lit_only_while_braking()
    {
        using var rig = new SnowmobileRig();
        var lamp = rig.sled.GetComponentInChildren<SnowmobileBrakeLight>()!;
        var lens = lamp.GetComponent<MeshRenderer>()!;
        // Two seconds of throttle give the sled forward speed, so there is motion to brake when S
        // goes down.
        rig.input.Press(Key.W);
        rig.Seconds(2f);
        Assert.False(lens.Enabled, "lit under throttle");
        rig.input.Release(Key.W).Press(Key.S);
        rig.Seconds(0.3f);
        Assert.True(lens.Enabled, "dark while braking");
        Assert.True(lamp.glow!.Enabled);
        rig.input.Release(Key.S);
        rig.Seconds(0.3f);
        Assert.False(lens.Enabled, "still lit after the brake is let go");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_headlight_shines_at_night_and_not_by_day(bool day)
    {
        using var rig = new EnemyRig();
        // Day all day long, or a day window that never opens.
        rig.game.startDay = day ? 0 : 10;
        rig.game.endDay = day ? 24 : 10;
        // Applies the changed window before the rider is created, so the lamp's first frames
        // already see the right time of day.
        rig.game.SetDayOrNight();
        var point = new SceneObject("RiderPoint");
        point.Transform.Position = EnemyRig.Yard;
        rig.players.CreatePlayer(PlayerType.Snowmobile, point.Transform, null);
        rig.Step(3);
        var head = rig.players.Player!.SceneObject.GetComponent<SnowmobileHeadLight>()!.headLight!;
        // The lamp is judged by whether its object is active in the hierarchy, so a switched-off
        // parent counts as dark too.
        Assert.Equal(!day, head.ActiveInHierarchy);
        Assert.Equal(SnowmobileTemplates.HeadLightName, head.Name);
    }
}
