/*
 * Tests the sound synthesiser by numbers: oscillators, noise, envelopes, filters, echo, reverb,
 * loop seams and mixing. A Synth makes a Signal from a seed and a sample rate, and the Signal's
 * operations change it in place. Tests that compare before and after therefore measure or copy the
 * samples first. Expected values are worked out from sample positions at 8000 Hz, or from ratios
 * of RMS levels where exact samples would be impractical.
 */
using Frostline.Engine.Audio;

namespace Frostline.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// Seconds times this gives sample indices: 0.01 s is 80 samples.
    /// </summary>
    private const int Rate = 8000;

    /// <summary>
    /// Starts from a new Synth on each call, so equal seeds begin from equal state. The band-pass
    /// centre moves with time, from 500 Hz upwards by 1000 Hz a second.
    /// </summary>
    private static float[] Chain(int seed)
    {
        var synth = new Synth(seed, Rate);
        return synth.Noise(NoiseColor.White, 0.2f)
            .Mix(synth.Noise(NoiseColor.Pink, 0.2f))
            .Mix(synth.Noise(NoiseColor.Brown, 0.3f), 0.5f, 0.1f)
            .BandPass(t => 500 + 1000 * t, 4f)
            .Echo(0.05f, 0.5f, 0.5f, 0.1f)
            .Samples.ToArray();
    }

    [Fact]
    public void The_same_seed_makes_the_same_samples_and_another_seed_other_ones()
    {
        var a = Chain(11);
        var b = Chain(11);
        var other = Chain(12);

        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
        Assert.True(a.Max(MathF.Abs) > 0.1f, "the chain should make an audible sound");
        Assert.All(a, x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
    }

    [Theory]
    [InlineData(0.00f, 0.00f)]
    [InlineData(0.05f, 0.50f)]
    [InlineData(0.10f, 1.00f)]
    [InlineData(0.15f, 0.75f)]
    [InlineData(0.20f, 0.50f)]
    [InlineData(0.50f, 0.50f)]
    [InlineData(0.80f, 0.50f)] // the note is let go here
    [InlineData(0.90f, 0.25f)]
    [InlineData(0.999f, 0.00f)]
    public void Envelope_rises_falls_to_sustain_holds_and_releases(float t, float level)
    {
        var ones = new Signal(Rate, Enumerable.Repeat(1f, Rate).ToArray());
        // Applied to ones, the envelope leaves its own level in the samples. The release takes the
        // last 0.2 s of the 1 s signal, so it starts at 0.8 and is halfway down, at 0.25, by 0.9.
        ones.Envelope(new Adsr(0.1f, 0.1f, 0.5f, 0.2f));

        Assert.Equal(level, ones[(int)(t * Rate)], 2);
    }

    [Fact]
    public void A_note_let_go_during_its_attack_releases_from_where_it_got_to()
    {
        var env = new Adsr(0.2f, 0.1f, 0.5f, 0.2f);
        // Held for 0.05 s of a 0.2 s attack, the note gets to 0.25. A further 0.1 s is half the
        // release, hence 0.125, and from 0.25 s on it is silent.
        Assert.Equal(0.25f, env.LevelAt(0.05f, held: 0.05f), 4);
        Assert.Equal(0.125f, env.LevelAt(0.15f, held: 0.05f), 4);
        Assert.Equal(0f, env.LevelAt(0.3f, held: 0.05f));
        Assert.Equal(1f, new Adsr(0, 0.1f, 0.5f, 0.1f).LevelAt(0, held: 1)); // no attack: full at once
    }

    /// <summary>
    /// Counts steps from below zero to zero or above, one for each cycle of a plain wave. It starts
    /// at index 1 at the earliest, because each sample is compared with the one before.
    /// </summary>
    private static int UpwardCrossings(Signal s, int start, int count)
    {
        var n = 0;
        for (var i = Math.Max(1, start); i < Math.Min(s.Length, start + count); i++)
            if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    public void Oscillators_run_at_their_frequency_within_full_scale(Waveform wave)
    {
        var tone = new Synth(1, Rate).Tone(wave, 220f, 1f, 0.8f);

        // Over one second the count equals the frequency; one either way allows for a cycle cut
        // off at the ends.
        Assert.InRange(UpwardCrossings(tone, 0, Rate), 219, 221);
        Assert.InRange(tone.Peak(), 0.7f, 0.81f);
        Assert.InRange(tone.Samples.ToArray().Average(), -0.01f, 0.01f);
    }

    [Fact]
    public void A_glide_moves_from_the_first_pitch_to_the_second()
    {
        var glide = new Synth(1, Rate).Glide(Waveform.Sine, 200f, 800f, 2f);

        // A tenth of a second holds a tenth of the frequency in crossings. The noted ranges fit a
        // glide by ratio: a twentieth of the way along it is at 200 × 4^0.05, about 214 Hz.
        Assert.InRange(UpwardCrossings(glide, 0, Rate / 10), 19, 22);              // ~200-215 Hz
        Assert.InRange(UpwardCrossings(glide, 19 * Rate / 10, Rate / 10), 74, 80); // ~750-800 Hz
    }

    [Theory]
    [InlineData("low", 100f, 0.9f, 1.01f)]
    [InlineData("low", 3000f, 0f, 0.2f)]
    [InlineData("high", 100f, 0f, 0.25f)]
    [InlineData("high", 3000f, 0.8f, 1.01f)]
    [InlineData("band", 1000f, 0.9f, 1.01f)]
    [InlineData("band", 250f, 0f, 0.1f)]
    [InlineData("band", 3500f, 0f, 0.15f)]
    public void Filters_pass_and_stop_the_frequencies_they_should(string filter, float toneHz, float minGain, float maxGain)
    {
        var synth = new Synth(1, Rate);
        var tone = synth.Tone(Waveform.Sine, toneHz, 1f);
        // Taken before filtering, since the filter overwrites the tone. Only the second half is
        // measured, which leaves out the filter's start-up.
        var before = tone.Rms(Rate / 2, Rate / 2);
        _ = filter switch
        {
            "low" => tone.LowPass(400f),
            "high" => tone.HighPass(400f),
            _ => tone.BandPass(1000f, 5f),
        };

        Assert.InRange(tone.Rms(Rate / 2, Rate / 2) / before, minGain, maxGain);
    }

    [Fact]
    public void Darker_noise_colours_have_less_high_end()
    {
        var synth = new Synth(5, Rate);
        // RMS of the sample-to-sample change over the RMS of the noise itself: the more high end,
        // the larger the ratio, whatever the loudness.
        float Roughness(NoiseColor c)
        {
            var n = synth.Noise(c, 2f);
            Assert.InRange(n.Peak(), 0.2f, 1.2f);
            var d = n.Copy();
            var s = d.Samples;
            // Runs from the end so that s[i - 1] is still an original sample; forwards, it would
            // subtract a difference already taken.
            for (var i = s.Length - 1; i > 0; i--) s[i] -= s[i - 1];
            return d.Rms() / n.Rms();
        }

        var white = Roughness(NoiseColor.White);
        var pink = Roughness(NoiseColor.Pink);
        var brown = Roughness(NoiseColor.Brown);
        Assert.True(white > 1.3f * pink, $"white {white} pink {pink}");
        Assert.True(pink > 1.3f * brown, $"pink {pink} brown {brown}");
    }

    [Fact]
    public void An_echo_repeats_a_click_at_the_delay_falling_by_the_feedback()
    {
        var click = new Signal(Rate, 10);
        click[0] = 1f;
        click.Echo(0.01f, 0.5f, wet: 0.8f, tailSeconds: 0.05f);

        // The signal grows by the tail, 0.05 s or 400 samples, so that the repeats have room.
        Assert.Equal(10 + 400, click.Length);
        Assert.Equal(1f, click[0]);
        // The first repeat comes 80 samples on at the wet level, and each later one is half the
        // last: 0.8, 0.4, 0.2.
        Assert.Equal(0.8f, click[80], 5);
        Assert.Equal(0.4f, click[160], 5);
        Assert.Equal(0.2f, click[240], 5);
        Assert.Equal(0f, click[81]);
    }

    [Fact]
    public void Reverb_leaves_a_tail_that_dies_away()
    {
        var click = new Signal(Rate, 10);
        click[0] = 1f;
        click.Reverb(0.5f, 0.6f, wet: 0.5f, tailSeconds: 1.5f);

        // Compares 0.05 to 0.25 s with 1.0 to 1.2 s; the 1.5 s tail keeps the later window inside
        // the signal.
        var early = click.Rms(Rate / 20, Rate / 5);
        var late = click.Rms(Rate, Rate / 5);
        Assert.True(early > 0.001f);
        Assert.True(late < early / 30, $"early {early} late {late}");
    }

    [Fact]
    public void A_loop_seam_joins_the_end_to_the_start_as_two_neighbouring_samples()
    {
        var noise = new Synth(3, Rate).Noise(NoiseColor.White, 1f);
        var original = noise.Samples.ToArray();
        noise.LoopSeam(0.25f);

        // The last quarter second is cut off and blended into the start. The loop then begins with
        // original sample 6000 and ends with 5999, which were neighbours, so the wrap makes no
        // jump.
        var tailStart = Rate - Rate / 4;
        Assert.Equal(tailStart, noise.Length);
        Assert.Equal(original[tailStart], noise[0], 6);
        Assert.Equal(original[tailStart - 1], noise[^1], 6);
        Assert.Equal(original[Rate / 2], noise[Rate / 2]); // the middle is untouched
    }

    [Fact]
    public void Mixing_in_at_an_offset_grows_the_signal_and_clips_copy_their_samples()
    {
        var a = new Signal(Rate, Enumerable.Repeat(0.25f, 100).ToArray());
        var b = new Signal(Rate, Enumerable.Repeat(0.5f, 100).ToArray());
        // The offset is sample 50, so b runs to 150 and a has to grow. Where they overlap the sum
        // is 0.25 + 0.5 × 0.5 = 0.5; beyond a's old end only b's 0.25 is left.
        a.Mix(b, 0.5f, atSeconds: 50f / Rate);

        Assert.Equal(150, a.Length);
        Assert.Equal(0.25f, a[49]);
        Assert.Equal(0.5f, a[50]);
        Assert.Equal(0.25f, a[149]);
        Assert.Throws<ArgumentException>(() => a.Mix(new Signal(Rate * 2, 10)));

        var clip = a.ToClip("a");
        // Silencing the signal after the clip was made shows that the clip holds its own samples.
        a.Gain(0);
        Assert.Equal(0.5f, clip.Samples[50]);

        // The right side is only 50 samples long and silent; the clip takes the longer side's 100
        // frames. Samples alternate left and right, hence 0.5 and then 0.
        var stereo = Signal.ToStereoClip("st", b, new Signal(Rate, 50));
        Assert.Equal(2, stereo.Channels);
        Assert.Equal(100, stereo.Frames);
        Assert.Equal(0.5f, stereo.Samples[0]);
        Assert.Equal(0f, stereo.Samples[1]);
    }
}
