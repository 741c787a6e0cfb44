/*
 * Checks the sound that the audio system mixes: gain, distance, panning, cursor position,
 * resampling, voice lifetime and use from a second thread. A test creates sources through
 * AudioKit, calls Play, steps the World so that the change reaches the mixer, then pulls buffers
 * with Mix or Levels and compares samples. Game time moves with World.Step and the mix cursor with
 * the frames mixed, so the two can drift apart, and several tests rely on that. Buffers interleave
 * left and right, so frame f has its left sample at index 2 * f.
 */
using System.Numerics;
using Frostline.Engine.Audio;

namespace Frostline.Engine.Tests.Audio;

public class AudioMixingTests
{
    /// <summary>
    /// Gain is 10 to the power dB / 20: -6.0206 gives 0.5 and -20 gives 0.1, while -80 is expected
    /// as silence. SoundVolume reaches Effects and UI but not Music; a null or unknown group still
    /// follows MasterVolume.
    /// </summary>
    [Theory]
    [InlineData("Effects", "SoundVolume", -6.0206f, 0.5f)]
    [InlineData("UI", "SoundVolume", -6.0206f, 0.5f)]
    [InlineData("Music", "SoundVolume", -6.0206f, 1f)]
    [InlineData("Music", "MusicVolume", -80f, 0f)]
    [InlineData(null, "MasterVolume", -20f, 0.1f)]
    [InlineData("Effects", "MasterVolume", -20f, 0.1f)]
    [InlineData("Nowhere", "MasterVolume", -6.0206f, 0.5f)]
    public void A_mixer_parameter_scales_the_sources_routed_through_its_group(string? group, string parameter, float db, float gain)
    {
        var kit = new AudioKit();
        var s = kit.Source(AudioKit.Level(0.5f, 5f), setup: a => { a.OutputGroup = group; a.Loop = true; });
        s.Play();
        kit.World.Step(0.01f);
        Assert.Equal(0.5f, kit.Levels().left, 4);

        Assert.True(kit.System.Mixer.SetFloat(parameter, db));
        // The parameter is set between frames, so a step comes before reading. Levels then
        // discards one buffer, in which the gain is still ramping.
        kit.World.Step(0.01f);

        var (left, right) = kit.Levels();
        Assert.Equal(0.5f * gain, left, 4);
        Assert.Equal(0.5f * gain, right, 4);
    }

    [Fact]
    public void A_gain_change_ramps_across_one_buffer_instead_of_jumping()
    {
        var kit = new AudioKit();
        kit.Source(AudioKit.Level(0.5f, 5f)).Play();
        kit.World.Step(0.01f);
        // This buffer makes 0.5 the gain already in use, giving the next buffer something to ramp
        // down from.
        kit.Mix();
        kit.System.Mixer.SetFloat("MasterVolume", Decibels.Silence);
        kit.World.Step(0.01f);

        var b = kit.Mix(100);
        // The left channel may never rise from one frame to the next. A straight ramp over 100
        // frames starts near 0.495, passes 0.25 at frame 49 and reaches 0 on the last frame.
        for (var f = 1; f < 100; f++) Assert.True(b[2 * f] <= b[2 * (f - 1)]);
        Assert.InRange(b[0], 0.49f, 0.5f);
        Assert.Equal(0.25f, b[2 * 49], 2);
        Assert.Equal(0f, b[^2], 4);
    }

    /// <summary>
    /// Columns are mode, minimum, maximum, distance, blend and expected gain. Logarithmic is
    /// minimum / distance, so 2 / 8 = 0.25, and distance stops counting at the maximum. Linear is
    /// (11 - 6) / (11 - 1) = 0.5. Blend 0.5 averages a faded 0 with a flat 1. The custom curve
    /// receives distance / maximum: 2.5 / 10 gives 1 - 0.25 = 0.75.
    /// </summary>
    public static TheoryData<AudioRolloffMode, float, float, float, float, float> Distances => new()
    {
        { AudioRolloffMode.Logarithmic, 1, 500, 1, 1, 1f },
        { AudioRolloffMode.Logarithmic, 1, 500, 4, 1, 0.25f },
        { AudioRolloffMode.Logarithmic, 2, 500, 8, 1, 0.25f },
        { AudioRolloffMode.Logarithmic, 1, 100, 400, 1, 0.01f }, // no further fall beyond the maximum
        { AudioRolloffMode.Linear, 1, 11, 6, 1, 0.5f },
        { AudioRolloffMode.Linear, 1, 11, 20, 1, 0f },
        { AudioRolloffMode.Linear, 1, 11, 20, 0.5f, 0.5f },
        { AudioRolloffMode.Logarithmic, 1, 500, 100, 0, 1f }, // flat sound ignores distance
        { AudioRolloffMode.Custom, 1, 10, 2.5f, 1, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Positioned_sources_fade_with_distance_by_their_rolloff(
        AudioRolloffMode mode, float min, float max, float distance, float blend, float gain)
    {
        var kit = new AudioKit();
        // The source lies on +Z, the way the listener faces, so distance changes the level without
        // moving the sound to one side.
        var s = kit.Source(AudioKit.Level(0.5f, 5f), at: new Vector3(0, 0, distance), setup: a =>
        {
            a.RolloffMode = mode;
            a.MinDistance = min;
            a.MaxDistance = max;
            a.SpatialBlend = blend;
            a.CustomRolloff = x => 1 - x;
        });
        s.Play();
        kit.World.Step(0.01f);

        var (left, right) = kit.Levels();
        Assert.Equal(0.5f * gain, left, 4);
        Assert.Equal(left, right, 5); // straight ahead: no pan
    }

    [Fact]
    public void Panning_follows_the_listener_and_is_blended_with_flat_sound()
    {
        var kit = new AudioKit();
        var s = kit.Source(AudioKit.Level(0.5f, 5f), at: new Vector3(2, 0, 0), setup: a =>
        {
            a.SpatialBlend = 1;
            // The source is 2 away, inside the minimum distance of 5, so there is no fading and
            // the levels show panning alone.
            a.MinDistance = 5;
        });
        s.Play();
        kit.World.Step(0.01f);
        var hardRight = kit.Levels();
        // At the far right the near ear keeps full level and the far ear loses PanWidth of it, so
        // panning lowers one side without boosting the other.
        Assert.Equal(0.5f * (1 - AudioSystem.PanWidth), hardRight.left, 4);
        Assert.Equal(0.5f, hardRight.right, 4);

        kit.Listener!.Transform.Rotation = MathUtil.Euler(0, 180, 0); // turn round: now on the left
        kit.World.Step(0.01f);
        var turned = kit.Levels();
        Assert.Equal(hardRight.right, turned.left, 4);
        Assert.Equal(hardRight.left, turned.right, 4);

        // The left is now the near ear and stays at 0.5. The right averages the flat gain 1 with
        // the panned gain 1 - PanWidth.
        s.SpatialBlend = 0.5f;
        kit.World.Step(0.01f);
        var half = kit.Levels();
        Assert.Equal(0.5f, half.left, 4);
        Assert.Equal(0.5f * (0.5f + 0.5f * (1 - AudioSystem.PanWidth)), half.right, 4);
    }

    [Fact]
    public void Without_a_listener_positioned_sources_play_flat()
    {
        var kit = new AudioKit(withListener: false);
        // At 300 units to the side, a fully positioned source would be both faded and panned if a
        // listener existed. Equal full levels show that neither is applied.
        var s = kit.Source(AudioKit.Level(0.5f, 5f), at: new Vector3(300, 0, 0), setup: a => a.SpatialBlend = 1);
        s.Play();
        kit.World.Step(0.01f);

        Assert.Equal((0.5f, 0.5f), kit.Levels());
    }

    [Fact]
    public void Stereo_clips_keep_their_channels_and_mute_silences()
    {
        var kit = new AudioKit();
        // The samples are interleaved, so even indexes are left and odd ones right; 2000 samples
        // make 1000 frames, or one second.
        var clip = new AudioClip("stereo", AudioKit.Rate, 2, Enumerable.Range(0, 2000).Select(i => i % 2 == 0 ? 0.2f : 0.6f).ToArray());
        var s = kit.Source(clip);
        s.Play();
        kit.World.Step(0.01f);
        var (left, right) = kit.Levels();
        Assert.Equal(0.2f, left, 5);
        Assert.Equal(0.6f, right, 5);

        s.Mute = true;
        kit.World.Step(0.01f);
        Assert.Equal((0f, 0f), kit.Levels());
    }

    [Fact]
    public void The_mix_runs_on_between_frames_and_restarts_only_on_play_or_seek()
    {
        var kit = new AudioKit();
        var s = kit.Source(AudioKit.Ramp(1000));
        s.Play();
        kit.World.Step(0.01f);

        // Frame i of the ramp holds i / 10000, so 100 frames end at 0.0099 and the next buffer
        // must open at 0.0100. Moving the cursor to follow the World step in between would skip or
        // repeat samples.
        var a = kit.Mix(100);
        kit.World.Step(0.01f);
        var b = kit.Mix(100);
        Assert.Equal(0f, a[0]);
        Assert.Equal(0.0099f, a[^2], 6);
        Assert.Equal(0.0100f, b[0], 6);

        // Seeking to 0.5 s lands on frame 500, which holds 0.05, and the step that follows doesn't
        // push the cursor further.
        s.PlaybackTime = 0.5f;
        kit.World.Step(0.01f);
        Assert.Equal(0.05f, kit.Mix(10)[0], 6);

        s.Pitch = 2;
        kit.World.Step(0.01f);
        var fast = kit.Mix(10);
        // Neighbouring left samples differ by two clip frames at pitch 2, hence 0.0002 instead of
        // 0.0001.
        Assert.Equal(0.0002f, fast[2] - fast[0], 6);

        // Calling Play on a source that is already playing starts it again from frame 0.
        s.Play();
        kit.World.Step(0.01f);
        Assert.Equal(0f, kit.Mix(10)[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_source_out_of_earshot_keeps_its_place_and_a_one_shot_still_ends(bool loop)
    {
        var kit = new AudioKit();
        var s = kit.Source(AudioKit.Ramp(1000), setup: a => { a.Volume = 0; a.Loop = loop; });
        s.Play();
        kit.World.Step(0.01f);
        // The cursor must advance through these 300 frames even though nothing is heard.
        Assert.Equal(0f, kit.Mix(300).Max());

        s.Volume = 1;
        kit.World.Step(0.01f);
        kit.Mix(100);
        // Heard again where it would have been: 400 frames on (a loop comes round after 1000).
        Assert.Equal(0.04f, kit.Mix(10)[0], 6);

        s.Volume = 0;
        kit.World.Step(0.01f);
        // The cursor was at 410. These two buffers and the 100 frames after the volume returns
        // take it to 1610, which in a loop of 1000 is frame 610, or 0.061. The one-shot passed its
        // end while silent and must not come back.
        kit.Mix(100);
        kit.Mix(1000);
        s.Volume = 1;
        kit.World.Step(0.01f);
        kit.Mix(100);
        var after = kit.Mix(10);
        if (loop) Assert.Equal(0.061f, after[0], 6);
        else Assert.Equal(0f, after.Max());
    }

    [Fact]
    public void Clips_at_another_rate_are_resampled()
    {
        var kit = new AudioKit();
        // The clip has half the mix rate, so each output frame advances half a sample. Odd frames
        // fall between two samples and expect their midpoint, such as 0.00005 for frame 1.
        var clip = new AudioClip("slow", AudioKit.Rate / 2, 1, Enumerable.Range(0, 500).Select(i => i / 10000f).ToArray());
        kit.Source(clip).Play();
        kit.World.Step(0.01f);

        var b = kit.Mix(10);
        for (var f = 0; f < 10; f++) Assert.Equal(f * 0.5f / 10000f, b[2 * f], 6);
    }

    [Fact]
    public void A_clip_that_runs_out_before_the_mixer_reaches_it_is_still_heard_whole()
    {
        var kit = new AudioKit();
        var s = kit.Source(AudioKit.Level(0.5f, 0.03f));
        s.Play();
        // A single 0.1 s step outlasts the 0.03 s clip, so the source has stopped before any
        // buffer is mixed. The voice must outlive it until its 30 frames are heard.
        kit.World.Step(0.1f);
        Assert.False(s.IsPlaying);

        var b = kit.Mix(64);
        // Exact equality from frame 0 also shows that a new voice starts at its full gain, with no
        // fade-in.
        Assert.All(Enumerable.Range(0, 30), f => Assert.Equal(0.5f, b[2 * f]));
        Assert.All(Enumerable.Range(30, 34), f => Assert.Equal(0f, b[2 * f]));

        // More frames pass to show that the finished voice is not started a second time.
        kit.World.Run(10, 0.1f);
        Assert.Equal(0f, kit.Mix(64).Max());
    }

    [Fact]
    public void Mixing_allocates_nothing()
    {
        var kit = new AudioKit();
        for (var i = 0; i < 20; i++)
        {
            // The setup runs inside the Source call, so the captured i still has this pass's
            // value. The blend cycles through 0, 0.5 and 1.
            var s = kit.Source(AudioKit.Level(0.01f, 2f), at: new Vector3(i, 0, 3), setup: a =>
            {
                a.Loop = i % 2 == 0;
                a.SpatialBlend = i % 3 / 2f;
            });
            s.Play();
            if (i % 5 == 0) s.Pause();
        }
        kit.World.Step(0.01f);
        var buffer = new float[1024];
        // Past the runtime's tiering thresholds first: re-compiling a hot method may allocate on the calling thread.
        for (var i = 0; i < 200; i++) kit.System.Mix(buffer, 48000);

        // The count covers this thread alone, so tests running in parallel don't disturb it. The
        // buffer is created before the first reading to keep it out of the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) kit.System.Mix(buffer, 48000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Mixing_on_another_thread_while_frames_run_stays_sound()
    {
        var kit = new AudioKit();
        var clips = new[] { AudioKit.Level(0.3f, 0.05f), AudioKit.Level(-0.4f, 0.2f), AudioKit.Ramp(300) };
        using var stop = new CancellationTokenSource();
        Exception? failure = null;
        var bad = 0;
        var mixes = 0;
        // The thread mixes without pause while the main thread changes sources. Its exception is
        // kept for the assertion below, because one left unhandled would end the whole test
        // process.
        var thread = new Thread(() =>
        {
            var buffer = new float[256];
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    kit.System.Mix(buffer, 44100);
                    // Samples must be finite and within -1 to 1 however many sources sound at
                    // once, though four at 0.3 would already add up to 1.2.
                    foreach (var x in buffer)
                        if (!float.IsFinite(x) || MathF.Abs(x) > 1f) bad++;
                    mixes++;
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();

        // A fixed seed repeats the same sequence of plays, stops and removals; only the timing
        // between the threads varies.
        var rng = new Random(7);
        var live = new List<AudioSource>();
        for (var frame = 0; frame < 400; frame++)
        {
            if (rng.Next(3) == 0)
            {
                var s = kit.Source(clips[rng.Next(clips.Length)], at: new Vector3(rng.Next(-20, 20), 0, rng.Next(-20, 20)),
                    setup: a => { a.SpatialBlend = 1; a.Loop = rng.Next(2) == 0; });
                s.Play();
                live.Add(s);
            }
            if (live.Count > 0 && rng.Next(4) == 0) live[rng.Next(live.Count)].PlayOneShot(clips[0], 0.5f);
            if (live.Count > 30)
            {
                var gone = live[0];
                live.RemoveAt(0);
                // The oldest source goes either by Stop or with its whole object, so voices lose
                // their source in both ways while the mixer may be reading them.
                if (rng.Next(2) == 0) gone.Stop();
                else World.Destroy(gone.SceneObject);
            }
            kit.World.Step(1f / 60f);
        }
        // Sources are stopped and 40 more frames run while the mixer is still working, so voices
        // can finish and be released before they are counted.
        foreach (var s in live) s.Stop();
        kit.World.Run(40, 1f / 60f);
        while (mixes < 5) Thread.Yield();
        stop.Cancel();
        // Joining comes before the results are read, so the mixing thread has finished writing
        // them and the last Mix has the system to itself.
        thread.Join();

        Assert.Null(failure);
        Assert.Equal(0, bad);
        Assert.Equal(0, kit.System.VoiceCount);
        Assert.Equal(0f, kit.Mix(256).Select(MathF.Abs).Max());
    }

    /// <summary>
    /// Records what the audio system does to an output. It never asks the renderer for samples, so
    /// no mixing happens through it.
    /// </summary>
    private sealed class FakeOutput(bool available) : IAudioOutput
    {
        public IAudioRenderer? Renderer;
        public bool Stopped;
        public string Name => "fake";
        public bool IsAvailable => available;
        public int SampleRate => 48000;
        public void Start(IAudioRenderer renderer) => Renderer = renderer;
        public void Stop() => Stopped = true;
    }

    [Fact]
    public void Without_a_device_one_warning_is_logged_and_sources_play_on_unheard()
    {
        var kit = new AudioKit();
        using var log = new LogCapture();
        var device = new FakeOutput(true);
        kit.System.SetOutput(device);
        Assert.Same(kit.System, device.Renderer);
        Assert.Empty(log.Lines);

        kit.System.SetOutput(new SilentAudioOutput("the sound device could not be opened"));
        // Replacing an output must stop the previous one, and the reason given to the silent
        // output must appear in the warning.
        Assert.True(device.Stopped);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be opened"));

        var s = kit.Source(AudioKit.Level(0.5f, 1f));
        s.Play();
        // No buffer is mixed here, so the 0.3 s of playback comes from three World steps of 0.1 s,
        // and playing adds no second log line.
        kit.World.Run(3, 0.1f);
        Assert.Equal(0.3f, s.PlaybackTime, 3);
        Assert.Single(log.Lines);
    }
}
