/*
 * Measures what surroundings do to sound: reverb zones, walls in the way, distance, and the
 * recorder that writes the mix to a file. Place builds a world with a listener at the origin, and
 * Zone and Emitter put things around it. The tests step the world so that the audio system takes
 * in positions, zones and walls, then call Mix to draw samples and compare their levels.
 * TailSeconds and HissThrough wrap that sequence, each call in a new world, so that two settings
 * can be compared. The last two tests have the system play into a WavRecorder and examine the file
 * or the failure.
 */
using System.Buffers.Binary;
using System.Numerics;
using Frostline.Engine.Audio;

namespace Frostline.Engine.Tests.Audio;

/// <summary>The sound of a place: the reverb of the space the listener stands in, walls that muffle, the mix written to a file.</summary>
public class SpaceSoundTests
{
    /// <summary>
    /// Shared by the clips, the mixes and the recorder, so one clip sample answers to one output
    /// frame and counts can be worked out directly: 400 frames are 50 ms.
    /// </summary>
    private const int Rate = 8000;

    /// <summary>A 20 ms burst of noise: a hand clap in the room.</summary>
    private static AudioClip Clap()
    {
        // The fixed seed gives every room the same 160 samples, so differences in the tail come
        // from the reverb alone.
        var random = new Random(5);
        return new AudioClip("clap", Rate, 1, Enumerable.Range(0, Rate / 50).Select(_ => (float)(random.NextDouble() * 2 - 1) * 0.8f).ToArray());
    }

    /// <summary>A low hum under a tone at a quarter of the rate: the highs are what a wall should take away.</summary>
    private static AudioClip Hiss(float seconds) =>
        new("hiss", Rate, 1, Enumerable.Range(0, (int)(seconds * Rate))
            .Select(i => 0.3f * MathF.Sin(MathF.Tau * 100f * i / Rate) + 0.3f * ((i % 4) switch { 0 => 1f, 2 => -1f, _ => 0f })).ToArray());

    /// <summary>
    /// Returns the listener at the origin, facing +Z: the tests place what is "ahead" at positive
    /// z.
    /// </summary>
    private static (World world, AudioSystem system, AudioListener ears) Place()
    {
        var world = new World { RethrowErrors = true };
        var ears = new SceneObject("Ears").AddComponent<AudioListener>();
        return (world, world.GetSystem<AudioSystem>(), ears);
    }

    private static ReverbZone Zone(ReverbPreset preset, Vector3 centre, Vector3 size, string name = "Room")
    {
        var zone = new SceneObject(name).AddComponent<ReverbZone>();
        zone.Transform.Position = centre;
        zone.Size = size;
        zone.Preset = preset;
        return zone;
    }

    /// <summary>
    /// Fully positional, with its volume falling off beyond 2 m. The source is not started; callers
    /// do that once it is set up.
    /// </summary>
    private static AudioSource Emitter(AudioClip clip, Vector3 at, bool loop = false)
    {
        var obj = new SceneObject("Emitter");
        obj.Transform.Position = at;
        var s = obj.AddComponent<AudioSource>();
        s.Clip = clip;
        s.SpatialBlend = 1;
        s.MinDistance = 2;
        s.Loop = loop;
        return s;
    }

    /// <summary>Seconds from the clap until the sound has fallen 40 dB below its loudest 50 ms.</summary>
    private static float TailSeconds(ReverbPreset? preset)
    {
        var (world, system, _) = Place();
        // A null preset means no zone at all, the dry case. Otherwise the box is centred on the
        // listener, who therefore stands inside it.
        if (preset != null) Zone(preset, Vector3.Zero, new Vector3(10, 5, 10));
        Emitter(Clap(), new Vector3(0, 0, 1.5f)).Play();
        // One frame lets the system find the zone and take up the voice before samples are drawn.
        world.Step(0.02f);
        const int block = Rate / 20;
        var levels = new List<float>();
        var buffer = new float[block * 2];
        // 120 blocks of 50 ms cover 6 s, which is the longest tail this can report. Mix itself
        // moves the sound on, so the world need not be stepped.
        for (var i = 0; i < 120; i++)
        {
            system.Mix(buffer, Rate);
            levels.Add(MathF.Sqrt(buffer.Select(x => x * x).Average()));
        }
        // 40 dB down is a factor of 0.01.
        var floor = levels.Max() * 0.01f;
        var last = levels.FindLastIndex(l => l > floor);
        // The index counts from 0 and there are 20 blocks to a second: if only block 0 is loud
        // enough the result is 0.05 s, and if none is, FindLastIndex gives -1 and the result is 0.
        return (last + 1) / 20f;
    }

    [Fact]
    public void The_listeners_space_sets_how_long_a_clap_rings()
    {
        var dry = TailSeconds(null);
        var hut = TailSeconds(ReverbPreset.Hut);
        var corridor = TailSeconds(ReverbPreset.Corridor);
        var hangar = TailSeconds(ReverbPreset.Hangar);
        var cave = TailSeconds(ReverbPreset.Cave);

        // The 20 ms clap fits in the first block, so without reverb nothing may be left in the
        // second.
        Assert.True(dry <= 0.05f, $"a clap without a room rang {dry} s");
        Assert.True(hut > dry, $"the hut ({hut} s) rings no longer than no room ({dry} s)");
        Assert.True(hut < corridor && corridor < hangar && hangar < cave,
            $"tails: hut {hut} s, corridor {corridor} s, hangar {hangar} s, cave {cave} s");
        Assert.True(cave > 2 * hut, $"the cave's tail ({cave} s) is not much longer than the hut's ({hut} s)");
    }

    [Fact]
    public void The_smallest_zone_round_the_listener_is_the_one_heard()
    {
        var (world, system, ears) = Place();
        // The yard encloses both other zones, so inside the hut or the hangar two zones hold the
        // listener and size has to decide.
        Zone(ReverbPreset.OpenYard, Vector3.Zero, new Vector3(200, 50, 200), "Yard");
        var hut = Zone(ReverbPreset.Hut, new Vector3(10, 0, 0), new Vector3(6, 4, 6), "Hut");
        // A turned hangar: its box is in its own space.
        var hangar = Zone(ReverbPreset.Hangar, new Vector3(-30, 0, 0), new Vector3(4, 8, 40), "Hangar");
        // The quarter turn lays the 40 m side along x: the hall now spans x from -50 to -10 and z
        // from -2 to 2. Were the rotation ignored, the two hangar points of the walk would swap
        // their answers.
        hangar.Transform.Rotation = MathUtil.Euler(0, 90, 0);

        (Vector3 at, string? heard)[] walk =
        {
            (Vector3.Zero, "Yard"),
            (new Vector3(10, 1, 2), "Hut"),
            (new Vector3(-45, 1, 0), "Hangar"), // 15 m along the turned hall
            (new Vector3(-30, 1, 15), "Yard"),  // 15 m across it: outside
            (new Vector3(500, 0, 0), null),
        };
        foreach (var (at, heard) in walk)
        {
            ears.Transform.Position = at;
            // The zone is chosen during a step, so moving the listener alone does not change
            // CurrentZone.
            world.Step(0.02f);
            Assert.Equal(heard, system.CurrentZone?.SceneObject.Name);
        }

        ears.Transform.Position = new Vector3(10, 1, 2);
        // A disabled zone drops out of the choice, and the next larger one round the same spot
        // takes over.
        hut.Enabled = false;
        world.Step(0.02f);
        Assert.Equal("Yard", system.CurrentZone?.SceneObject.Name);
    }

    /// <summary>Level and high-frequency share of a hiss five metres ahead, with something in between or not.</summary>
    private static (float level, float highs, float occlusion) HissThrough(int? wallLayer, float wallZ = 2.5f)
    {
        var (world, system, _) = Place();
        if (wallLayer is { } layer)
        {
            var wall = new SceneObject("Wall") { Layer = layer };
            wall.Transform.Position = new Vector3(0, 0, wallZ);
            wall.AddComponent<BoxCollider>().Size = new Vector3(6, 4, 0.3f);
        }
        var source = Emitter(Hiss(5f), new Vector3(0, 0, 5), loop: true);
        source.Play();
        // Gives the occlusion check time to run and take full effect before anything is measured.
        world.Run(10, 0.02f);
        var buffer = new float[800 * 2];
        // Both calls fill the same buffer, so only the second 0.1 s is measured, after gains and
        // filters have had the first to settle.
        system.Mix(buffer, Rate);
        system.Mix(buffer, Rate);
        // The buffer interleaves left and right, so the left ear is at the even indices. The
        // source is straight ahead, so one ear is enough.
        var left = Enumerable.Range(0, 800).Select(f => buffer[2 * f]).ToArray();
        var rms = MathF.Sqrt(left.Select(x => x * x).Average());
        // What changes from one sample to the next is the highs.
        var diff = MathF.Sqrt(Enumerable.Range(1, 799).Select(i => (left[i] - left[i - 1]) * (left[i] - left[i - 1])).Average());
        // Dividing by the level makes this a share: sound that is only quieter keeps its value.
        // The tone at a quarter of the rate changes by its full amplitude each sample, the 100 Hz
        // hum by at most about 0.08 of its own. The lower bound avoids dividing by zero on
        // silence.
        return (rms, diff / MathF.Max(rms, 1e-9f), source.Occlusion);
    }

    /// <summary>
    /// The wall is 0.3 m thick. At 4.9 it reaches from 4.75 to 5.05 and so encloses the source at
    /// 5, which must not muffle itself.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.Default, 2.5f, true)]      // a wall between
    [InlineData(LayerMask.IgnoreRaycast, 2.5f, false)] // a trigger volume's layer: sound goes through
    [InlineData(LayerMask.Default, -2f, false)]     // a wall behind the listener
    [InlineData(LayerMask.Default, 4.9f, false)]    // the source's own casing, against it
    public void A_wall_between_source_and_listener_makes_it_quieter_and_duller(int layer, float wallZ, bool muffled)
    {
        var open = HissThrough(null);
        var through = HissThrough(layer, wallZ);

        // Guards the comparisons below, which would mean little if the open case were silent.
        Assert.True(open.level > 0.05f, $"the open hiss is silent ({open.level})");
        if (muffled)
        {
            Assert.Equal(1f, through.occlusion);
            Assert.True(through.level < open.level * 0.5f, $"behind the wall {through.level}, in the open {open.level}");
            Assert.True(through.highs < open.highs * 0.5f, $"highs behind the wall {through.highs}, in the open {open.highs}");
        }
        else
        {
            Assert.Equal(0f, through.occlusion);
            // Without occlusion the wall must leave the level as if it were not there.
            Assert.Equal(open.level, through.level, 4);
        }
    }

    [Fact]
    public void Far_off_a_sound_loses_its_highs_as_well_as_its_level()
    {
        float Highs(float distance)
        {
            var (world, system, _) = Place();
            var s = Emitter(Hiss(5f), new Vector3(0, 0, distance), loop: true);
            // Raised so that the source at 200 m is still within range and has a level to divide
            // by.
            s.MaxDistance = 500;
            s.Play();
            world.Run(3, 0.02f);
            var buffer = new float[800 * 2];
            system.Mix(buffer, Rate);
            system.Mix(buffer, Rate);
            var left = Enumerable.Range(0, 800).Select(f => buffer[2 * f]).ToArray();
            var rms = MathF.Sqrt(left.Select(x => x * x).Average());
            var diff = MathF.Sqrt(Enumerable.Range(1, 799).Select(i => (left[i] - left[i - 1]) * (left[i] - left[i - 1])).Average());
            return diff / rms;
        }

        var near = Highs(5f);
        var edge = Highs(AudioSystem.AirAbsorptionStart - 1f);
        var far = Highs(200f);
        // Up to AirAbsorptionStart the highs' share stays the same; only beyond it does distance
        // dull the sound.
        Assert.Equal(near, edge, 3);
        Assert.True(far < near * 0.6f, $"highs share at 200 m {far}, at 5 m {near}");
    }

    [Fact]
    public void Muffling_follows_a_wall_that_comes_and_goes_within_a_fraction_of_a_second()
    {
        var (world, _, _) = Place();
        var source = Emitter(Hiss(5f), new Vector3(0, 0, 5), loop: true);
        source.Play();
        world.Run(5, 0.02f);
        Assert.Equal(0f, source.Occlusion);

        var door = new SceneObject("Door");
        door.Transform.Position = new Vector3(0, 0, 2.5f);
        door.AddComponent<BoxCollider>().Size = new Vector3(2, 3, 0.1f);
        // Three frames are 0.06 s, too short for full muffling; the 40 after them are 0.8 s, by
        // which time it must be exactly 1.
        world.Run(3, 0.02f);
        Assert.True(source.Occlusion < 1f, "the wall muffled at once; checks run a few times a second, eased in");
        world.Run(40, 0.02f);
        Assert.Equal(1f, source.Occlusion);

        // Behind the listener the door is off the line to the source, and occlusion has to ease
        // all the way back to 0.
        door.Transform.Position = new Vector3(0, 0, -10f);
        world.Run(40, 0.02f);
        Assert.Equal(0f, source.Occlusion);
    }

    [Fact]
    public void The_recorder_writes_the_mix_of_the_games_time_as_16_bit_stereo()
    {
        using var dir = new TempDir();
        var path = dir.File("mix.wav");
        // An existing file at the path shows when the recorder touches it: not while recording,
        // only once it is finished.
        File.WriteAllText(path, "the old file");
        var (world, system, _) = Place();
        var obj = new SceneObject("Hum");
        var hum = obj.AddComponent<AudioSource>();
        // A constant level makes every recorded sample predictable. The 1.5 s recorded end before
        // the 3 s clip would wrap.
        hum.Clip = new AudioClip("half", Rate, 1, Enumerable.Repeat(0.5f, Rate * 3).ToArray());
        hum.Loop = true;
        hum.Play();
        var recorder = new WavRecorder(path, Rate);
        system.SetOutput(recorder);
        for (var i = 0; i < 75; i++)
        {
            world.Step(0.02f);
            // Called after each step with the same frame length, so the recording is as long as
            // the stepped time, however fast the test runs.
            recorder.Advance(world.Time.UnscaledDeltaTime);
        }
        Assert.Equal("the old file", File.ReadAllText(path));

        // Taking the recorder off the system is what finishes it and replaces the old file.
        system.SetOutput(null);

        Assert.True(recorder.Written, recorder.Failure);
        var bytes = File.ReadAllBytes(path);
        // 1.5 s × 8000 = 12000 frames, each of 4 bytes: two channels of 16 bits.
        var frames = (int)MathF.Round(75 * 0.02f * Rate);
        Assert.Equal(frames, recorder.Frames);
        Assert.Equal(WavRecorder.HeaderBytes + frames * 4, bytes.Length);
        var h = bytes.AsSpan();
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        Assert.Equal((uint)(bytes.Length - 8), BinaryPrimitives.ReadUInt32LittleEndian(h[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(16u, BinaryPrimitives.ReadUInt32LittleEndian(h[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(h[20..]));  // PCM
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(h[22..]));  // stereo
        Assert.Equal((uint)Rate, BinaryPrimitives.ReadUInt32LittleEndian(h[24..]));
        Assert.Equal((uint)(Rate * 4), BinaryPrimitives.ReadUInt32LittleEndian(h[28..]));
        Assert.Equal(4, BinaryPrimitives.ReadUInt16LittleEndian(h[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(h[34..]));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal((uint)(frames * 4), BinaryPrimitives.ReadUInt32LittleEndian(h[40..]));
        // The flat half-level hum, from the first frame to the last, in both ears.
        var samples = Enumerable.Range(0, frames * 2).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 2 * i))).ToArray();
        // 0.5 × 32767 is 16383.5; the range leaves a few steps either way for rounding.
        Assert.All(samples, s => Assert.InRange((int)s, 16380, 16386));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void A_recorder_that_cannot_write_says_why_and_the_game_goes_on()
    {
        using var dir = new TempDir();
        using var log = new LogCapture();
        var (world, system, _) = Place();
        // The folder is missing, and the recorder must report that, not create it.
        var recorder = new WavRecorder(Path.Combine(dir.Path, "no such folder", "mix.wav"), Rate);
        system.SetOutput(recorder);
        world.Step(0.02f);
        recorder.Advance(0.02);
        system.SetOutput(null);

        Assert.False(recorder.Written);
        Assert.Equal("there is no folder " + Path.Combine(dir.Path, "no such folder"), recorder.Failure);
        // The 0.02 s advanced do not count: with no file written, Frames reads 0.
        Assert.Equal(0, recorder.Frames);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Could not write the sound"));
        Assert.Empty(Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories));
    }
}
