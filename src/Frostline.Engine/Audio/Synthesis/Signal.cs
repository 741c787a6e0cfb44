namespace Frostline.Engine.Audio;

/// <summary>
/// A mono sound being built: a buffer of samples at a rate. Every operation works in place and
/// returns the signal, so recipes read as chains; nothing here is random, so a chain gives the
/// same samples every time.
/// </summary>
public sealed class Signal
{
    private float[] data;

    public Signal(int sampleRate, int length)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive");
        SampleRate = sampleRate;
        data = new float[Math.Max(0, length)];
    }

    /// <summary>Wraps the given samples (the signal owns the array from now on).</summary>
    public Signal(int sampleRate, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive");
        SampleRate = sampleRate;
        data = samples ?? throw new ArgumentNullException(nameof(samples));
    }

    public int SampleRate { get; }
    public int Length => data.Length;
    public float Duration => (float)data.Length / SampleRate;

    /// <summary>The samples, for hand-written processing.</summary>
    public Span<float> Samples => data;

    public float this[int index]
    {
        get => data[index];
        set => data[index] = value;
    }

    public Signal Copy() => new(SampleRate, (float[])data.Clone());

    public int SamplesFor(float seconds) => (int)MathF.Round(Math.Max(0, seconds) * SampleRate);

    // ---- levels ----

    public Signal Gain(float gain)
    {
        for (var i = 0; i < data.Length; i++) data[i] *= gain;
        return this;
    }

    /// <summary>Gain in decibels.</summary>
    public Signal GainDb(float decibels) => Gain(Decibels.ToLinear(decibels));

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public Signal Normalize(float peak = 0.9f)
    {
        Dsp.Normalize(data, peak);
        return this;
    }

    public float Peak() => Dsp.Peak(data);

    public float Rms() => Rms(0, data.Length);

    public float Rms(int start, int count)
    {
        var end = Math.Min(data.Length, start + count);
        double sum = 0;
        for (var i = Math.Max(0, start); i < end; i++) sum += data[i] * data[i];
        return end > start ? (float)Math.Sqrt(sum / (end - start)) : 0f;
    }

    /// <summary>Soft saturation: rounder and louder with more <paramref name="amount"/>, never past ±1.</summary>
    public Signal Drive(float amount)
    {
        var k = Math.Max(amount, 1e-3f);
        var norm = 1f / MathF.Tanh(k);
        for (var i = 0; i < data.Length; i++) data[i] = MathF.Tanh(data[i] * k) * norm;
        return this;
    }

    public Signal Clip(float limit = 1f)
    {
        for (var i = 0; i < data.Length; i++) data[i] = Math.Clamp(data[i], -limit, limit);
        return this;
    }

    // ---- shape over time ----

    /// <summary>Shapes with an envelope; the note is held until <paramref name="heldSeconds"/> (default: so the release ends with the signal).</summary>
    public Signal Envelope(Adsr envelope, float? heldSeconds = null)
    {
        var held = heldSeconds ?? Math.Max(0, Duration - envelope.Release);
        for (var i = 0; i < data.Length; i++) data[i] *= envelope.LevelAt((float)i / SampleRate, held);
        return this;
    }

    /// <summary>Exponential fall: half the level every <paramref name="halfLifeSeconds"/>.</summary>
    public Signal Decay(float halfLifeSeconds)
    {
        Dsp.Decay(data, SampleRate, halfLifeSeconds);
        return this;
    }

    /// <summary>Multiplies by a gain that changes over time (tremolo, gusts, hand-drawn envelopes).</summary>
    public Signal Shape(Func<float, float> gainAtSeconds)
    {
        for (var i = 0; i < data.Length; i++) data[i] *= gainAtSeconds((float)i / SampleRate);
        return this;
    }

    public Signal FadeIn(float seconds)
    {
        Dsp.FadeIn(data, SamplesFor(seconds));
        return this;
    }

    public Signal FadeOut(float seconds)
    {
        Dsp.FadeOut(data, SamplesFor(seconds));
        return this;
    }

    /// <summary>
    /// Makes the end flow into the start for a looping clip: the last <paramref name="seconds"/>
    /// are cross-faded over the beginning and cut off.
    /// </summary>
    public Signal LoopSeam(float seconds)
    {
        var n = Math.Min(data.Length / 2, SamplesFor(seconds));
        if (n == 0) return this;
        var tailStart = data.Length - n;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            // Equal-power fade keeps noise beds from dipping at the seam.
            data[i] = data[i] * MathF.Sin(t * MathF.PI / 2) + data[tailStart + i] * MathF.Cos(t * MathF.PI / 2);
        }
        Array.Resize(ref data, tailStart);
        return this;
    }

    public Signal Reverse()
    {
        Array.Reverse(data);
        return this;
    }

    /// <summary>Adds silence at the end.</summary>
    public Signal Pad(float seconds)
    {
        Array.Resize(ref data, data.Length + SamplesFor(seconds));
        return this;
    }

    public Signal Trim(float seconds)
    {
        var n = SamplesFor(seconds);
        if (n < data.Length) Array.Resize(ref data, n);
        return this;
    }

    // ---- combining ----

    /// <summary>Adds <paramref name="other"/> starting <paramref name="atSeconds"/> in, growing the signal when it reaches past the end.</summary>
    public Signal Mix(Signal other, float gain = 1f, float atSeconds = 0f)
    {
        SameRate(other);
        var offset = SamplesFor(atSeconds);
        var end = offset + other.Length;
        if (end > data.Length) Array.Resize(ref data, end);
        for (var i = 0; i < other.Length; i++) data[offset + i] += other.data[i] * gain;
        return this;
    }

    /// <summary>Multiplies sample by sample (ring modulation, or one signal as the other's envelope).</summary>
    public Signal Multiply(Signal other)
    {
        SameRate(other);
        for (var i = 0; i < data.Length; i++) data[i] *= i < other.Length ? other.data[i] : 0f;
        return this;
    }

    public Signal Append(Signal other) => Mix(other, 1f, Duration);

    private void SameRate(Signal other)
    {
        if (other.SampleRate != SampleRate)
            throw new ArgumentException($"Can't combine signals at {SampleRate} Hz and {other.SampleRate} Hz", nameof(other));
    }

    // ---- filters ----

    public Signal LowPass(float cutoffHz) => LowPass(_ => cutoffHz);

    /// <summary>One-pole low-pass (6 dB per octave) with a cutoff that may move over time.</summary>
    public Signal LowPass(Func<float, float> cutoffHzAtSeconds)
    {
        var y = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            var a = OnePole(cutoffHzAtSeconds((float)i / SampleRate));
            y += a * (data[i] - y);
            data[i] = y;
        }
        return this;
    }

    public Signal HighPass(float cutoffHz) => HighPass(_ => cutoffHz);

    /// <summary>One-pole high-pass (6 dB per octave) with a cutoff that may move over time.</summary>
    public Signal HighPass(Func<float, float> cutoffHzAtSeconds)
    {
        float y = 0, previous = 0;
        for (var i = 0; i < data.Length; i++)
        {
            var f = Math.Clamp(cutoffHzAtSeconds((float)i / SampleRate), 0f, SampleRate * 0.49f);
            var a = 1f / (1f + 2f * MathF.PI * f / SampleRate);
            var x = data[i];
            y = a * (y + x - previous);
            previous = x;
            data[i] = y;
        }
        return this;
    }

    public Signal BandPass(float centreHz, float q) => BandPass(_ => centreHz, q);

    /// <summary>
    /// Resonant band-pass (two-pole, unity gain at the centre). Higher <paramref name="q"/> rings
    /// narrower: whistling wind, pipes, metal.
    /// </summary>
    public Signal BandPass(Func<float, float> centreHzAtSeconds, float q)
    {
        q = Math.Max(q, 0.05f);
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        double b0 = 0, b2 = 0, a1 = 0, a2 = 0;
        for (var i = 0; i < data.Length; i++)
        {
            // Coefficients follow the centre every few samples; a moving centre needs no more.
            if ((i & 15) == 0)
            {
                var f = Math.Clamp(centreHzAtSeconds((float)i / SampleRate), 1f, SampleRate * 0.49f);
                var w = 2 * Math.PI * f / SampleRate;
                var alpha = Math.Sin(w) / (2 * q);
                var a0 = 1 + alpha;
                b0 = alpha / a0;
                b2 = -alpha / a0;
                a1 = -2 * Math.Cos(w) / a0;
                a2 = (1 - alpha) / a0;
            }
            double x = data[i];
            var y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            data[i] = (float)y;
        }
        return this;
    }

    private float OnePole(float cutoffHz)
    {
        var f = Math.Clamp(cutoffHz, 0f, SampleRate * 0.49f);
        return 1f - MathF.Exp(-2f * MathF.PI * f / SampleRate);
    }

    // ---- space ----

    /// <summary>
    /// Repeats that fall away: each echo <paramref name="delaySeconds"/> after the last at
    /// <paramref name="feedback"/> of its level, mixed in at <paramref name="wet"/>; the signal
    /// grows by <paramref name="tailSeconds"/> so the echoes can die out.
    /// </summary>
    public Signal Echo(float delaySeconds, float feedback, float wet = 0.5f, float tailSeconds = 0f)
    {
        var d = Math.Max(1, SamplesFor(delaySeconds));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        Pad(tailSeconds);
        var line = new float[data.Length];
        for (var i = 0; i < data.Length; i++)
        {
            var delayed = i >= d ? line[i - d] : 0f;
            line[i] = data[i] + feedback * delayed;
            data[i] += wet * delayed;
        }
        return this;
    }

    /// <summary>
    /// A small room or a long hall: four feedback combs into two all-passes. <paramref name="size"/>
    /// 0..1 stretches the delays; <paramref name="decaySeconds"/> is the time to fall 60 dB.
    /// </summary>
    public Signal Reverb(float size, float decaySeconds, float wet = 0.3f, float tailSeconds = 0f)
    {
        Pad(tailSeconds);
        var stretch = 0.4f + 1.2f * MathUtil.Clamp01(size);
        var dry = (float[])data.Clone();
        var wetBus = new float[data.Length];
        foreach (var ms in CombMilliseconds)
        {
            var d = Math.Max(1, SamplesFor(ms * stretch / 1000f));
            var g = MathF.Pow(10f, -3f * (ms * stretch / 1000f) / Math.Max(0.05f, decaySeconds));
            var line = new float[d];
            var lp = 0f;
            for (var i = 0; i < dry.Length; i++)
            {
                var k = i % d;
                var outSample = line[k];
                // A little damping in the loop: highs die first, as in a real room.
                lp += 0.6f * (outSample - lp);
                line[k] = dry[i] + g * lp;
                wetBus[i] += outSample * 0.25f;
            }
        }
        foreach (var ms in AllPassMilliseconds) AllPass(wetBus, Math.Max(1, SamplesFor(ms / 1000f)), 0.7f);
        for (var i = 0; i < data.Length; i++) data[i] = dry[i] + wet * wetBus[i];
        return this;
    }

    private static readonly float[] CombMilliseconds = { 29.7f, 37.1f, 41.1f, 43.7f };
    private static readonly float[] AllPassMilliseconds = { 5.0f, 1.7f };

    private static void AllPass(float[] buffer, int d, float g)
    {
        var line = new float[d];
        for (var i = 0; i < buffer.Length; i++)
        {
            var k = i % d;
            var delayed = line[k];
            var x = buffer[i];
            var v = x + g * delayed;
            line[k] = v;
            buffer[i] = delayed - g * v;
        }
    }

    // ---- out ----

    public AudioClip ToClip(string name) => new(name, SampleRate, 1, (float[])data.Clone());

    /// <summary>A stereo clip from two signals at the same rate; the shorter is padded with silence.</summary>
    public static AudioClip ToStereoClip(string name, Signal left, Signal right)
    {
        left.SameRate(right);
        var n = Math.Max(left.Length, right.Length);
        var samples = new float[n * 2];
        for (var i = 0; i < n; i++)
        {
            samples[2 * i] = i < left.Length ? left.data[i] : 0f;
            samples[2 * i + 1] = i < right.Length ? right.data[i] : 0f;
        }
        return new AudioClip(name, left.SampleRate, 2, samples);
    }
}
