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

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteFrequency(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);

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
        var p = (float)phase;
        var step = (float)dt;
        switch (wave)
        {
            case Waveform.Saw:
                return 2f * p - 1f - PolyBlep(p, step);
            case Waveform.Square:
                var sq = p < 0.5f ? 1f : -1f;
                sq += PolyBlep(p, step);
                var half = p + 0.5f;
                if (half >= 1f) half -= 1f;
                return sq - PolyBlep(half, step);
            case Waveform.Triangle:
                return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
            default:
                return MathF.Sin(2f * MathF.PI * p);
        }
    }

    // Rounds the jumps of saw and square over one sample, which keeps high notes from aliasing.
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0;
    }

    /// <summary>Noise of a colour, staying about within ±<paramref name="amplitude"/>; draws from the synth's stream.</summary>
    public Signal Noise(NoiseColor color, float seconds, float amplitude = 1f)
    {
        var signal = Silence(seconds);
        var s = signal.Samples;
        switch (color)
        {
            case NoiseColor.Pink:
            {
                // Paul Kellet's filter bank: pink within half a decibel over the audible range.
                float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
                for (var i = 0; i < s.Length; i++)
                {
                    var w = Random.NextSigned();
                    b0 = 0.99886f * b0 + w * 0.0555179f;
                    b1 = 0.99332f * b1 + w * 0.0750759f;
                    b2 = 0.96900f * b2 + w * 0.1538520f;
                    b3 = 0.86650f * b3 + w * 0.3104856f;
                    b4 = 0.55000f * b4 + w * 0.5329522f;
                    b5 = -0.7616f * b5 - w * 0.0168980f;
                    s[i] = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f) * 0.11f;
                    b6 = w * 0.115926f;
                }
                break;
            }
            case NoiseColor.Brown:
            {
                var y = 0f;
                for (var i = 0; i < s.Length; i++)
                {
                    // A leaky walk: integrated white noise that can't drift away from zero.
                    y = (y + 0.02f * Random.NextSigned()) / 1.02f;
                    s[i] = y * 3.5f;
                }
                break;
            }
            default:
                for (var i = 0; i < s.Length; i++) s[i] = Random.NextSigned();
                break;
        }
        if (amplitude != 1f) signal.Gain(amplitude);
        return signal;
    }

    private int Samples(float seconds) => (int)MathF.Round(Math.Max(0, seconds) * SampleRate);
}
