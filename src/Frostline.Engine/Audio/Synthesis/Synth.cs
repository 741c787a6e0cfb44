namespace Frostline.Engine.Audio;

public enum Waveform { Sine, Saw, Square, Triangle }

public enum NoiseColor
{
    /// <summary>Equal energy at every frequency: hiss.</summary>
    White,

    /// <summary>Falls 3 dB per octave: wind, surf, rain.</summary>
    Pink,

    /// <summary>Falls 6 dB per octave: rumble, distant storm.</summary>
    Brown,
}

/// <summary>
/// Makes signals from code: oscillators with pitch glides and noise. Every random value comes from
/// the synth's own seeded stream, so the same seed and the same calls give the same samples.
/// </summary>
public sealed class Synth
{
    public const int DefaultSampleRate = 44100;

    public Synth(int seed, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive");
        Seed = seed;
        SampleRate = sampleRate;
        Random = new SynthRandom(seed);
    }

    public int Seed { get; }
    public int SampleRate { get; }
    public SynthRandom Random { get; }

    public Signal Silence(float seconds) => new(SampleRate, Samples(seconds));

    public Signal Tone(Waveform wave, float frequencyHz, float seconds, float amplitude = 1f) =>
        Tone(wave, _ => frequencyHz, seconds, amplitude);

    /// <summary>A tone sliding from one pitch to another; exponential, so it sounds even.</summary>
    public Signal Glide(Waveform wave, float fromHz, float toHz, float seconds, float amplitude = 1f)
    {
        var from = Math.Max(fromHz, 0.01f);
        var ratio = Math.Max(toHz, 0.01f) / from;
        var length = Math.Max(seconds, 1e-6f);
        return Tone(wave, t => from * MathF.Pow(ratio, Math.Min(t / length, 1f)), seconds, amplitude);
    }

    /// <summary>A tone whose pitch follows a function of time (vibrato, sirens, falling bombs).</summary>
    public Signal Tone(Waveform wave, Func<float, float> frequencyHzAtSeconds, float seconds, float amplitude = 1f)
    {
        var signal = Silence(seconds);
        var s = signal.Samples;
        var rate = (double)SampleRate;
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var dt = Math.Clamp(frequencyHzAtSeconds((float)(i / rate)), 0, rate * 0.49) / rate;
            s[i] = amplitude * Oscillate(wave, phase, dt);
            phase += dt;
            if (phase >= 1) phase -= Math.Floor(phase);
        }
        return signal;
    }

    private static float Oscillate(Waveform wave, double phase, double dt)
    {
        switch (wave)
        {
            case Waveform.Saw:
                return Dsp.Saw(phase, dt);
            case Waveform.Square:
                var p = (float)phase;
                var step = (float)dt;
                var sq = p < 0.5f ? 1f : -1f;
                sq += Dsp.PolyBlep(p, step);
                var half = p + 0.5f;
                if (half >= 1f) half -= 1f;
                return sq - Dsp.PolyBlep(half, step);
            case Waveform.Triangle:
                return Dsp.Triangle(phase);
            default:
                return MathF.Sin(2f * MathF.PI * (float)phase);
        }
    }

    /// <summary>Noise of a colour, staying about within ±<paramref name="amplitude"/>; draws from the synth's stream.</summary>
    public Signal Noise(NoiseColor color, float seconds, float amplitude = 1f)
    {
        var n = Samples(seconds);
        var signal = new Signal(SampleRate, color switch
        {
            NoiseColor.Pink => Dsp.Pink(Random, n),
            NoiseColor.Brown => Dsp.Brown(Random, n),
            _ => Dsp.White(Random, n),
        });
        if (amplitude != 1f) signal.Gain(amplitude);
        return signal;
    }

    private int Samples(float seconds) => (int)MathF.Round(Math.Max(0, seconds) * SampleRate);
}
