/*
 * Measures what is heard in real levels by booting the game, pulling blocks from AudioSystem.Mix
 * and comparing their loudness per ear. Ears owns the booted game and brings it to a settled
 * state; a test then silences mixer parameters, places a source or moves the player, steps the
 * world so the audio system takes up the change, and only then mixes. Rms, Db and Highs turn the
 * interleaved samples into figures to compare. Most limits are ratios between two measurements
 * taken in the same way, so they do not depend on the exact loudness of the content.
 */
using System.Numerics;
using Frostline.Content.Audio;
using Frostline.Content.Boot;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using Frostline.Game.Tests.Boot;

namespace Frostline.Game.Tests.Audio;

/// <summary>
/// What a player hears in the real levels, started as a developer starts them and run at the
/// game's frame time: the mix the device would be handed, read back per ear.
/// </summary>
public sealed class LevelSoundTests
{
    /// <summary>
    /// Generated clips and the mix share this rate, so a noise clip of 0.02 s is 960 samples and
    /// also 960 frames of the mix.
    /// </summary>
    private const int Rate = 48000;

    private sealed class Ears : IDisposable
    {
        public readonly BootRig rig = new();
        public readonly GameManager game;
        public readonly AudioSystem system;

        public Ears(LevelType level, PlayerRespawnType respawn = PlayerRespawnType.Test)
        {
            // The beds' loops, made beforehand: the level then starts them on its first frame, not when a background job is done.
            foreach (var bed in new[] { GameSounds.ColdWind, GameSounds.CaveDrips, GameSounds.LampHum, GameSounds.MetalCreak }) _ = bed.clip;
            game = rig.Start(new TestStart(level, respawn));
            // The player appears some time after the start, and the listener and zones are read
            // relative to it. Waiting for it, then for idle, then another half second keeps
            // loading and start-up out of the measurements.
            rig.RunUntil(() => game.playerManager?.Player != null, 15f, "the player");
            rig.RunUntilIdle();
            rig.StepSeconds(0.5f);
            system = rig.world.GetSystem<AudioSystem>();
        }

        public Transform Listener => system.ActiveListener?.Transform ?? throw new Xunit.Sdk.XunitException("nobody listens in the level");

        /// <summary>Turns a mixer parameter down to silence.</summary>
        public void Silence(params string[] parameters)
        {
            // SetFloat reports whether the parameter exists, so a misspelt name fails here and
            // does not leave a group sounding in the measurement.
            foreach (var p in parameters) Assert.True(system.Mixer.SetFloat(p, Decibels.Silence), p);
        }

        /// <summary>The next stretch of the mix: left and right, interleaved.</summary>
        public float[] Mix(float seconds)
        {
            var buffer = new float[(int)(seconds * Rate) * 2];
            system.Mix(buffer, Rate);
            return buffer;
        }

        /// <summary>A positioned sound source of the level, a clap or a hum, where the test puts it.</summary>
        public AudioSource Emitter(string name, Vector3 at, AudioClip clip, bool loop)
        {
            // Everything is set before Play, so the source starts at its place with its final
            // rolloff. It goes to the effects group, which is why tests can silence music and
            // ambience and still hear it.
            var obj = new SceneObject(name);
            obj.Transform.Position = at;
            var s = obj.AddComponent<AudioSource>();
            s.Clip = clip;
            s.SpatialBlend = 1f;
            s.MinDistance = 1f;
            s.MaxDistance = 40f;
            s.RolloffMode = AudioRolloffMode.Linear;
            s.Loop = loop;
            s.OutputGroup = GameAudio.EffectsGroup;
            s.Play();
            return s;
        }

        public void Dispose() => rig.Dispose();
    }

    /// <summary>
    /// Channel 0 is the left ear and 1 the right; the loop takes every second sample and divides by
    /// the number of frames, not of floats. A channel held at 0.5 gives 0.5.
    /// </summary>
    private static float Rms(float[] interleaved, int channel)
    {
        double sum = 0;
        for (var i = channel; i < interleaved.Length; i += 2) sum += interleaved[i] * interleaved[i];
        return (float)Math.Sqrt(sum / (interleaved.Length / 2));
    }

    /// <summary>
    /// The floor keeps silence finite: an rms of 0 reads as -180 dB, not minus infinity. An rms of
    /// 0.01 is -40 dB.
    /// </summary>
    private static float Db(float rms) => 20f * MathF.Log10(MathF.Max(rms, 1e-9f));

    /// <summary>
    /// The fixed seed makes the noise repeat from run to run, so the measured ratios do too.
    /// </summary>
    private static AudioClip Noise(string name, float seconds, int seed)
    {
        var random = new Random(seed);
        return new AudioClip(name, Rate, 1, Enumerable.Range(0, (int)(seconds * Rate)).Select(_ => (float)(random.NextDouble() * 2 - 1) * 0.6f).ToArray());
    }

    public static TheoryData<LevelType> Levels => new(LevelScenes.StoryLevels);

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_is_not_silent_and_its_bed_goes_on_under_the_music(LevelType level)
    {
        using var ears = new Ears(level);
        var full = ears.Mix(1f);
        Assert.True(Db(Rms(full, 0)) > -40f && Db(Rms(full, 1)) > -40f, $"{level} at its test point: {Db(Rms(full, 0)):0.0} / {Db(Rms(full, 1)):0.0} dBFS");

        // With the music parameter down, what is left must still pass -55 dBFS, an rms of about
        // 0.0018. The step lets the world run a frame before the mix is read.
        ears.Silence("MusicVolume");
        ears.rig.Step();
        var bed = ears.Mix(1f);
        Assert.True(Db(Rms(bed, 0)) > -55f, $"{level} without its music is {Db(Rms(bed, 0)):0.0} dBFS: no bed under it");
        Assert.NotNull(ears.system.CurrentZone);
        // Its rooms, caves or tunnels were found and given their own sound, not just the outside's.
        Assert.True(ears.system.Zones.Any(z => z.Transform.Parent?.SceneObject.Name != LevelSoundscapes.RootName),
            $"{level} has no space of its own: {string.Join(", ", ears.system.Zones.Select(z => z.SceneObject.Name))}");
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(1f)]
    public void A_sound_on_the_players_side_is_louder_in_that_ear(float side)
    {
        using var ears = new Ears(LevelType.ResearchStation);
        ears.Silence("MusicVolume", "AmbienceVolume");
        var head = ears.Listener;
        // Turning the X axis by the listener's rotation gives its own right, whichever way the
        // player faces at the start. A side of -1 flips the offset to 3 m on the left.
        var right = Vector3.Transform(Vector3.UnitX, head.Rotation);
        var source = new SceneObject("Knock");
        source.Transform.Position = head.Position + right * (3f * side);
        ears.rig.Step();
        GameBoot.Running(ears.rig.world)!.audioManager!.Play(GameSounds.DoorOpen, source);
        ears.rig.Step(2);
        var heard = ears.Mix(0.5f);

        var (near, far) = side < 0 ? (Rms(heard, 0), Rms(heard, 1)) : (Rms(heard, 1), Rms(heard, 0));
        Assert.True(near > 0.01f, $"the door 3 m away is all but silent ({near})");
        // Twice the level is about 6 dB. The check above it matters as well, since two nearly
        // silent ears could also satisfy a ratio.
        Assert.True(near > 2f * far, $"near ear {Db(near):0.0} dB, far ear {Db(far):0.0} dB");
    }

    [Fact]
    public void Indoors_the_wind_sinks_to_what_the_walls_let_in_and_loses_its_highs()
    {
        using var ears = new Ears(LevelType.ResearchStation);
        ears.Silence("MusicVolume");
        // The wind alone: the rooms' own beds keep quiet for this.
        var beds = ears.rig.world.FindObjectsOfType<AmbientBed>();
        // Without an outdoor bed, both measurements below would be of something other than the
        // wind.
        Assert.Contains(beds, b => b.outdoors);
        foreach (var hum in beds.Where(b => !b.outdoors)) hum.SceneObject.SetActive(false);
        ears.rig.StepSeconds(0.2f);
        var outside = ears.Mix(1f);
        Assert.Equal(ReverbPreset.OpenYard, ears.system.CurrentZone?.Preset);

        var hut = ears.system.Zones.First(z => z.Preset == ReverbPreset.Hut && z.SceneObject.Name.StartsWith("LivingQuarters", StringComparison.Ordinal));
        var player = ears.game.playerManager!.Player!.SceneObject.Transform;
        // Puts the player 0.2 m above the bottom of the zone: in a zone 3 m high that is 1.3 m
        // below its centre. The 1.5 s that follow give the zone change time to take effect before
        // the mix is read.
        player.Position = hut.Transform.Position - Vector3.UnitY * (hut.Size.Y / 2 - 0.2f);
        ears.rig.StepSeconds(1.5f);
        var inside = ears.Mix(1f);

        Assert.Same(hut, ears.system.CurrentZone);
        var (o, i) = (Rms(outside, 0), Rms(inside, 0));
        Assert.True(i < 0.5f * o, $"the wind indoors {Db(i):0.0} dB, outdoors {Db(o):0.0} dB");
        // Together with the line above, this keeps the indoor wind between 5% and 50% of the
        // outdoor level, so neither an open wall nor a mute one passes.
        Assert.True(i > 0.05f * o, $"the wind is gone altogether indoors ({Db(i):0.0} dB against {Db(o):0.0} dB)");
        Assert.True(Highs(inside) < 0.5f * Highs(outside), $"highs share indoors {Highs(inside):0.000}, outdoors {Highs(outside):0.000}");
    }

    /// <summary>The share of the left ear's level above about 2 kHz (through three one-pole high-passes).</summary>
    private static float Highs(float[] interleaved)
    {
        // Smoothing factor of a one-pole low-pass at 2 kHz, about 0.23 at this rate. Each stage
        // follows the slow part of the signal and subtracts it, and three in a row make the cut
        // steeper.
        var a = 1f - MathF.Exp(-MathF.Tau * 2000f / Rate);
        Span<double> low = stackalloc double[3];
        double high = 0, all = 0;
        for (var k = 0; k < interleaved.Length; k += 2)
        {
            double x = interleaved[k];
            all += x * x;
            for (var stage = 0; stage < 3; stage++)
            {
                low[stage] += (x - low[stage]) * a;
                x -= low[stage];
            }
            high += x * x;
        }
        // A share of the whole and not a level, so wind that is merely quieter does not count as
        // having lost its highs. The floor makes a silent buffer give 0 instead of dividing by
        // zero.
        return (float)Math.Sqrt(high / Math.Max(all, 1e-18));
    }

    /// <summary>Seconds from a clap 2 m ahead until the mix has fallen 40 dB below its loudest 50 ms.</summary>
    private static (float tail, string? space) ClapTail(PlayerRespawnType where)
    {
        using var ears = new Ears(LevelType.Prologue, where);
        // Any steady ambience would hold the mix above the threshold and be counted as tail.
        ears.Silence("MusicVolume", "AmbienceVolume");
        var head = ears.Listener;
        var ahead = Vector3.Transform(Vector3.UnitZ, head.Rotation);
        ears.Emitter("Clap", head.Position + ahead * 2f, Noise("clap", 0.02f, 9), loop: false);
        ears.rig.Step();
        // Each call to Mix moves the sound on, so ToList is needed to take the 100 blocks once and
        // in order; a lazy sequence would mix anew on each pass. They cover 5 s, which is the
        // longest tail that can be reported.
        var levels = Enumerable.Range(0, 100).Select(_ => Rms(ears.Mix(0.05f), 0)).ToList();
        // A factor of 0.01 is -40 dB. Searching from the end steps over quiet gaps between echoes:
        // if block 11 is the last loud one, the tail is 12 blocks, or 0.6 s.
        var last = levels.FindLastIndex(l => l > levels.Max() * 0.01f);
        return ((last + 1) * 0.05f, ears.system.CurrentZone?.Preset.Name);
    }

    [Fact]
    public void A_clap_rings_longer_in_the_prologues_cave_than_in_its_storeroom()
    {
        var storeroom = ClapTail(PlayerRespawnType.StartGame);
        var cave = ClapTail(PlayerRespawnType.Test);

        Assert.Equal(ReverbPreset.Hut.Name, storeroom.space);
        Assert.Equal(ReverbPreset.Cave.Name, cave.space);
        Assert.True(cave.tail > 2f * storeroom.tail, $"tail in the cave hall {cave.tail} s, in the storeroom {storeroom.tail} s");
    }

    [Fact]
    public void The_storerooms_wall_muffles_what_is_behind_it_and_nothing_in_the_room()
    {
        using var ears = new Ears(LevelType.Prologue, PlayerRespawnType.StartGame);
        ears.Silence("MusicVolume", "AmbienceVolume");
        var head = ears.Listener.Position;
        // In the rock behind the back wall, off the vent; and as far off inside the room, by the door.
        var behind = ears.Emitter("BehindTheWall", new Vector3(1.8f, head.Y, 4.5f), Noise("scratching", 2f, 11), loop: true);
        ears.rig.StepSeconds(0.6f);
        // This stretch is thrown away, so the half second measured next starts after the change in
        // muffling has had time to pass through the mix.
        ears.Mix(0.1f);
        var walled = Rms(ears.Mix(0.5f), 0);

        // With no layer able to block sound, the same source at the same place is heard without
        // the wall, so the wall alone accounts for the difference. The limit of 0.6 is about 4.4
        // dB.
        ears.system.OcclusionMask = 0;
        ears.rig.StepSeconds(0.6f);
        ears.Mix(0.1f);
        var open = Rms(ears.Mix(0.5f), 0);

        Assert.Equal(0f, behind.Occlusion);
        Assert.True(walled < 0.6f * open, $"behind the wall {Db(walled):0.0} dB, with no walls {Db(open):0.0} dB");

        // Walls must block again before the second source is judged, or its occlusion of zero
        // would prove nothing.
        ears.system.OcclusionMask = 1 << LayerMask.Default;
        behind.Stop();
        var inside = ears.Emitter("InTheRoom", new Vector3(1.5f, head.Y, -2f), Noise("shuffle", 2f, 12), loop: true);
        ears.rig.StepSeconds(0.6f);
        Assert.Equal(0f, inside.Occlusion);
    }
}
