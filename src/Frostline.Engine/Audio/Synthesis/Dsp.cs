using System.Runtime.Intrinsics;

namespace Frostline.Engine.Audio;

/// <summary>
/// Two channels being built at one rate. Music and ambience loops are made circular: whatever
/// reaches past the end goes on at the start, so a loop has no seam at all.
/// </summary>
public sealed class StereoBuffer
{
    public float[] L { get; }
    public float[] R { get; }
    public int Rate { get; }

    public StereoBuffer(int rate, int frames)
    {
        Rate = rate;
        L = new float[frames];
        R = new float[frames];
    }

    public StereoBuffer(int rate, float seconds) : this(rate, (int)MathF.Round(seconds * rate))
    {
    }

    public int Length => L.Length;
    public float Seconds => (float)L.Length / Rate;

    public int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>Adds a mono sound starting at <paramref name="at"/> samples, wrapping round the end.</summary>
    public void AddWrapped(float[] mono, int at, float gainL, float gainR)
    {
        var n = Length;
        var k = ((at % n) + n) % n;
        for (var i = 0; i < mono.Length; i++)
        {
            L[k] += mono[i] * gainL;
            R[k] += mono[i] * gainR;
            if (++k == n) k = 0;
        }
    }

    /// <summary>Adds a stereo sound starting at <paramref name="at"/> samples, wrapping round the end.</summary>
    public void AddWrapped(StereoBuffer other, int at, float gain = 1f)
    {
        var n = Length;
        var k = ((at % n) + n) % n;
        for (var i = 0; i < other.Length; i++)
        {
            L[k] += other.L[i] * gain;
            R[k] += other.R[i] * gain;
            if (++k == n) k = 0;
        }
    }

    /// <summary>Adds a mono sound at an equal-power pan position (−1 left, 1 right).</summary>
    public void AddPanned(float[] mono, int at, float gain, float pan)
    {
        var (l, r) = Dsp.Pan(pan);
        AddWrapped(mono, at, gain * l, gain * r);
    }

    public void Mix(StereoBuffer other, float gain)
    {
        for (var i = 0; i < Length; i++)
        {
            L[i] += other.L[i] * gain;
            R[i] += other.R[i] * gain;
        }
    }

    /// <summary>A buffer of the same loop at half the rate, for layers with nothing high in them.</summary>
    public StereoBuffer HalfRate() => new(Rate / 2, Length / 2);

    /// <summary>The same loop at half the rate, each pair of samples averaged.</summary>
    public StereoBuffer Downsampled()
    {
        var half = HalfRate();
        for (var k = 0; k < half.Length; k++)
        {
            half.L[k] = 0.5f * (L[2 * k] + L[2 * k + 1]);
            half.R[k] = 0.5f * (R[2 * k] + R[2 * k + 1]);
        }
        return half;
    }

    /// <summary>Adds a half-rate loop, doubling its rate by straight-line steps that wrap round the end.</summary>
    public void AddUpsampled(StereoBuffer half, float gain = 1f)
    {
        if (gain != 1f) half.Gain(gain);
        var m = half.Length;
        for (var k = 0; k < m && 2 * k < Length; k++)
        {
            var next = k + 1 == m ? 0 : k + 1;
            L[2 * k] += half.L[k];
            R[2 * k] += half.R[k];
            if (2 * k + 1 >= Length) break;
            L[2 * k + 1] += 0.5f * (half.L[k] + half.L[next]);
            R[2 * k + 1] += 0.5f * (half.R[k] + half.R[next]);
        }
    }

    public float Peak()
    {
        var p = 0f;
        for (var i = 0; i < Length; i++) p = MathF.Max(p, MathF.Max(MathF.Abs(L[i]), MathF.Abs(R[i])));
        return p;
    }

    public float Rms()
    {
        double sum = 0;
        for (var i = 0; i < Length; i++) sum += L[i] * L[i] + R[i] * R[i];
        return Length == 0 ? 0 : (float)Math.Sqrt(sum / (2.0 * Length));
    }

    public void Gain(float g)
    {
        for (var i = 0; i < Length; i++)
        {
            L[i] *= g;
            R[i] *= g;
        }
    }

    /// <summary>
    /// Brings the loop to a listening level: RMS at <paramref name="rmsTarget"/> unless that would
    /// push the peak past <paramref name="peakLimit"/>, with a gentle saturation on the way.
    /// </summary>
    public void Master(float rmsTarget, float peakLimit)
    {
        var rms = Rms();
        if (rms < 1e-9f) return;
        var gain = rmsTarget / rms;
        // Round off the few hits that stick out instead of turning everything down for them.
        const float knee = 0.6f;
        var peak = 0f;
        for (var i = 0; i < Length; i++)
        {
            L[i] = Dsp.Limit(L[i] * gain, knee);
            R[i] = Dsp.Limit(R[i] * gain, knee);
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(L[i]), MathF.Abs(R[i])));
        }
        outputGain = peak > peakLimit ? peakLimit / peak : 1f;
    }

    // Applied while the clip is written: one pass less over a long loop.
    private float outputGain = 1f;

    public AudioClip ToClip(string name)
    {
        var samples = new float[Length * 2];
        for (var i = 0; i < Length; i++)
        {
            samples[2 * i] = L[i] * outputGain;
            samples[2 * i + 1] = R[i] * outputGain;
        }
        return new AudioClip(name, Rate, 2, samples);
    }
}

/// <summary>Second-order state-variable filter (trapezoidal), stable while its cutoff moves.</summary>
public struct Svf
{
    private float g, k, a1, a2, a3;
    private float ic1, ic2;
    private readonly float rate;

    public Svf(int rate, float cutoff, float q)
    {
        this.rate = rate;
        g = k = a1 = a2 = a3 = 0;
        ic1 = ic2 = 0;
        Set(cutoff, q);
    }

    public void Set(float cutoff, float q)
    {
        var f = Math.Clamp(cutoff, 5f, rate * 0.45f);
        g = MathF.Tan(MathF.PI * f / rate);
        k = 1f / MathF.Max(q, 0.05f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>One sample in; low-pass and band-pass out.</summary>
    public void Process(float x, out float low, out float band)
    {
        var v3 = x - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        low = v2;
        band = v1;
    }

    public float Low(float x)
    {
        Process(x, out var low, out _);
        return low;
    }

    public float Band(float x)
    {
        Process(x, out _, out var band);
        return band;
    }

    public float High(float x)
    {
        Process(x, out var low, out var band);
        return x - k * band - low;
    }
}

/// <summary>The small pieces every recipe is made of.</summary>
public static class Dsp
{
    public const float TwoPi = MathF.PI * 2f;

    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float Cents(float cents) => MathF.Pow(2f, cents / 1200f);

    /// <summary>The nearest frequency that fits a whole number of cycles into the loop, so it repeats exactly.</summary>
    public static float FitToLoop(float hz, float loopSeconds) =>
        MathF.Max(1f, MathF.Round(hz * loopSeconds)) / loopSeconds;

    /// <summary>Equal-power gains for a pan position from −1 (left) to 1 (right).</summary>
    public static (float left, float right) Pan(float pan)
    {
        var a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Band-limited sawtooth of a phase in 0..1 stepping <paramref name="dt"/> per sample.</summary>
    public static float Saw(double phase, double dt)
    {
        var p = (float)phase;
        return 2f * p - 1f - PolyBlep(p, (float)dt);
    }

    /// <summary>sin(2π·phase) for a phase in 0..1, to about a thousandth: cheap enough for every sample of a drone.</summary>
    public static float Sine(double phase)
    {
        var q = (float)(phase < 0.5 ? phase : phase - 1.0);
        var y = 8f * q * (1f - 2f * MathF.Abs(q));
        return 0.225f * (y * MathF.Abs(y) - y) + y;
    }

    public static float Triangle(double phase)
    {
        var p = (float)phase;
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    // Rounds the jumps of saw and square over one sample, which keeps high notes from aliasing.
    internal static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0f;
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
        return 0f;
    }

    public static float[] White(SynthRandom random, int samples, float amplitude = 1f)
    {
        var x = new float[samples];
        for (var i = 0; i < samples; i++) x[i] = random.NextSigned() * amplitude;
        return x;
    }

    /// <summary>Pink noise (3 dB per octave down), roughly within ±1.</summary>
    public static float[] Pink(SynthRandom random, int samples)
    {
        var s = new float[samples];
        // Paul Kellet's filter bank: pink within half a decibel over the audible range.
        float b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0;
        for (var i = 0; i < samples; i++)
        {
            var w = random.NextSigned();
            b0 = 0.99886f * b0 + w * 0.0555179f;
            b1 = 0.99332f * b1 + w * 0.0750759f;
            b2 = 0.96900f * b2 + w * 0.1538520f;
            b3 = 0.86650f * b3 + w * 0.3104856f;
            b4 = 0.55000f * b4 + w * 0.5329522f;
            b5 = -0.7616f * b5 - w * 0.0168980f;
            s[i] = (b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362f) * 0.11f;
            b6 = w * 0.115926f;
        }
        return s;
    }

    /// <summary>Brown noise (6 dB per octave down) that stays near zero.</summary>
    public static float[] Brown(SynthRandom random, int samples)
    {
        var s = new float[samples];
        var y = 0f;
        for (var i = 0; i < samples; i++)
        {
            // A leaky walk: integrated white noise that can't drift away from zero.
            y = (y + 0.02f * random.NextSigned()) / 1.02f;
            s[i] = y * 3.5f;
        }
        return s;
    }

    /// <summary>
    /// Band-passes a loop in place with a centre that moves over time. The filter first runs over
    /// the loop's last <paramref name="warmSeconds"/>, so its state at the start is the one the end
    /// leaves behind and the loop stays seamless.
    /// </summary>
    public static void BandLoop(float[] x, int rate, Func<float, float> centreAt, float q, float warmSeconds = 1f, bool lowPass = false)
    {
        var n = x.Length;
        var warm = Math.Min(n, (int)(warmSeconds * rate));
        var f = new Svf(rate, centreAt(0), q);
        for (var j = -warm; j < n; j++)
        {
            var i = j < 0 ? j + n : j;
            if ((j & 15) == 0 || j == -warm) f.Set(centreAt((float)i / rate), q);
            f.Process(x[i], out var low, out var band);
            if (j >= 0) x[i] = lowPass ? low : band;
        }
    }

    public static void LowPass(float[] x, int rate, float cutoff, float q = 0.707f)
    {
        var f = new Svf(rate, cutoff, q);
        for (var i = 0; i < x.Length; i++) x[i] = f.Low(x[i]);
    }

    public static void HighPass(float[] x, int rate, float cutoff, float q = 0.707f)
    {
        var f = new Svf(rate, cutoff, q);
        for (var i = 0; i < x.Length; i++) x[i] = f.High(x[i]);
    }

    public static void BandPass(float[] x, int rate, float centre, float q)
    {
        var f = new Svf(rate, centre, q);
        for (var i = 0; i < x.Length; i++) x[i] = f.Band(x[i]);
    }

    /// <summary>Multiplies by half-life decay.</summary>
    public static void Decay(Span<float> x, int rate, float halfLife)
    {
        var k = MathF.Pow(0.5f, 1f / MathF.Max(1e-4f, halfLife) / rate);
        var g = 1f;
        for (var i = 0; i < x.Length; i++)
        {
            x[i] *= g;
            g *= k;
        }
    }

    /// <summary>Linear rise over <paramref name="seconds"/> at the start (kills clicks at onsets).</summary>
    public static void Attack(float[] x, int rate, float seconds) => FadeIn(x, Math.Max(1, (int)(seconds * rate)));

    public static void Release(float[] x, int rate, float seconds) => FadeOut(x, Math.Max(1, (int)(seconds * rate)));

    /// <summary>Linear rise from silence over the first <paramref name="samples"/>.</summary>
    public static void FadeIn(Span<float> x, int samples)
    {
        var n = Math.Min(x.Length, samples);
        for (var i = 0; i < n; i++) x[i] *= (float)i / n;
    }

    /// <summary>Linear fall to silence over the last <paramref name="samples"/>.</summary>
    public static void FadeOut(Span<float> x, int samples)
    {
        var n = Math.Min(x.Length, samples);
        for (var i = 0; i < n; i++) x[x.Length - 1 - i] *= (float)i / n;
    }

    public static void Add(float[] into, float[] what, int at, float gain)
    {
        for (var i = 0; i < what.Length && at + i < into.Length; i++)
            if (at + i >= 0) into[at + i] += what[i] * gain;
    }

    /// <summary>Passes levels up to the knee; above it bends towards 1 and never reaches it.</summary>
    public static float Limit(float v, float knee)
    {
        var a = MathF.Abs(v);
        if (a <= knee) return v;
        var room = 1f - knee;
        var over = (a - knee) / room;
        return MathF.Sign(v) * (knee + room * over / (1f + over));
    }

    public static float Peak(ReadOnlySpan<float> x)
    {
        var p = 0f;
        foreach (var v in x) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(Span<float> x, float peak)
    {
        var p = Peak(x);
        if (p < 1e-9f) return;
        var g = peak / p;
        for (var i = 0; i < x.Length; i++) x[i] *= g;
    }

    /// <summary>
    /// A sine partial with exponential decay, added into <paramref name="into"/>. A rotating
    /// phasor instead of a sine per sample: bells and pianos need many partials.
    /// </summary>
    public static void AddPartial(float[] into, int rate, float hz, float amplitude, float halfLife, float phase = 0f, int at = 0)
    {
        if (hz <= 0 || hz >= rate * 0.48f) return;
        var w = TwoPi * hz / rate;
        double c = Math.Cos(w), s = Math.Sin(w);
        double re = Math.Cos(phase), im = Math.Sin(phase);
        var k = Math.Pow(0.5, 1.0 / Math.Max(1e-4, halfLife) / rate);
        double g = amplitude;
        for (var i = at; i < into.Length; i++)
        {
            into[i] += (float)(im * g);
            var nre = re * c - im * s;
            im = re * s + im * c;
            re = nre;
            g *= k;
            if (g < 1e-3 * amplitude) break;
        }
    }

    /// <summary>
    /// A sine sliding exponentially from one pitch to another over <paramref name="glideSeconds"/>
    /// (then holding), with an exponential decay: kicks, thumps, drips.
    /// </summary>
    public static float[] Thump(int rate, float seconds, float fromHz, float toHz, float glideSeconds, float halfLife)
    {
        var n = (int)(seconds * rate);
        var x = new float[n];
        double phase = 0;
        var ratio = toHz / fromHz;
        var k = MathF.Pow(0.5f, 1f / MathF.Max(1e-4f, halfLife) / rate);
        var g = 1f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / rate;
            var f = fromHz * MathF.Pow(ratio, MathF.Min(1f, t / MathF.Max(1e-4f, glideSeconds)));
            phase += f / rate;
            if (phase >= 1) phase -= 1;
            x[i] = MathF.Sin(TwoPi * (float)phase) * g;
            g *= k;
        }
        Attack(x, rate, 0.002f);
        return x;
    }
}

/// <summary>
/// Decaying sine partials rendered together, four at a time side by side: bells, pianos and
/// metal are a dozen partials each, and one at a time they would be most of a track's cost.
/// </summary>
public sealed class PartialBank
{
    private readonly List<(float hz, float amp, float life, float phase)> partials = new();

    /// <summary>A partial of <paramref name="amplitude"/> losing half its level every <paramref name="halfLife"/> seconds.</summary>
    public PartialBank Add(float hz, float amplitude, float halfLife, float phase = 0f)
    {
        partials.Add((hz, amplitude, MathF.Max(1e-4f, halfLife), phase));
        return this;
    }

    /// <summary>Adds the partials into <paramref name="into"/> from sample <paramref name="at"/>, each until it is 60 dB down.</summary>
    public void AddInto(float[] into, int rate, int at = 0)
    {
        var audible = partials.Where(p => p.hz > 0 && p.hz < rate * 0.48f && p.amp != 0).OrderByDescending(p => p.life).ToArray();
        Span<double> re = stackalloc double[4], im = stackalloc double[4], g = stackalloc double[4];
        Span<double> c = stackalloc double[4], s = stackalloc double[4], k = stackalloc double[4];
        for (var first = 0; first < audible.Length; first += 4)
        {
            re.Clear(); im.Clear(); g.Clear(); c.Fill(1); s.Clear(); k.Fill(1);
            var longest = 0f;
            for (var j = 0; j < 4 && first + j < audible.Length; j++)
            {
                var (hz, amp, life, phase) = audible[first + j];
                var w = 2 * Math.PI * hz / rate;
                c[j] = Math.Cos(w);
                s[j] = Math.Sin(w);
                re[j] = Math.Cos(phase);
                im[j] = Math.Sin(phase);
                g[j] = amp;
                k[j] = Math.Pow(0.5, 1.0 / life / rate);
                longest = MathF.Max(longest, life);
            }
            var vre = Vector256.Create<double>(re);
            var vim = Vector256.Create<double>(im);
            var vg = Vector256.Create<double>(g);
            var vc = Vector256.Create<double>(c);
            var vs = Vector256.Create<double>(s);
            var vk = Vector256.Create<double>(k);
            // Ten half-lives is 60 dB down.
            var end = (int)Math.Min(into.Length, at + (long)(longest * rate * 10));
            for (var i = Math.Max(0, at); i < end; i++)
            {
                into[i] += (float)Vector256.Sum(vim * vg);
                var nre = vre * vc - vim * vs;
                vim = vre * vs + vim * vc;
                vre = nre;
                vg *= vk;
            }
        }
    }
}

/// <summary>
/// A stereo room: four damped feedback combs per side into two all-passes, the two sides tuned
/// apart so the tail is wide. Run on a loop it first hears the loop's end, so the tail of the
/// last bar rings on over the first.
/// </summary>
public static class LoopReverb
{
    private static readonly float[] CombMs = { 31.1f, 36.7f, 41.3f, 45.9f };
    private static readonly float[] AllPassMs = { 5.1f, 1.73f };

    /// <summary>Returns the wet signal of <paramref name="send"/>; <paramref name="loop"/> wraps the tail round.</summary>
    public static StereoBuffer Process(StereoBuffer send, float size, float decaySeconds, float damping = 0.45f, bool loop = true)
    {
        var wet = new StereoBuffer(send.Rate, send.Length);
        // The two sides share nothing, so they are worked out side by side; the result is the same.
        Parallel.Invoke(
            () => Side(send.L, send.R, wet.L, send.Rate, size, decaySeconds, damping, 0, loop),
            () => Side(send.R, send.L, wet.R, send.Rate, size, decaySeconds, damping, 23, loop));
        return wet;
    }

    private static void Side(float[] own, float[] other, float[] output, int rate, float size, float decay, float damping, int spread, bool loop)
    {
        var n = own.Length;
        var stretch = 0.5f + 1.5f * Math.Clamp(size, 0f, 1f);
        // Three seconds of the loop's end is enough history: what is older is 30 dB down or more.
        var warm = loop ? Math.Min(n, (int)(decay * rate)) : 0;
        // The input as the room hears it, warm-up first: the loop's end, then the whole loop.
        var input = new float[warm + n];
        for (var j = 0; j < input.Length; j++)
        {
            var i = j < warm ? n - warm + j : j - warm;
            // A little of the other side keeps the two tails related.
            input[j] = (own[i] * 0.85f + other[i] * 0.15f) * 0.2f;
        }
        var sum = new float[input.Length];
        // Comb by comb over the whole signal: each is independent, and one tight loop each is quick.
        foreach (var ms in CombMs)
        {
            var d = Math.Max(1, (int)(ms * stretch * rate / 1000f) + spread);
            var gain = MathF.Pow(10f, -3f * d / rate / MathF.Max(0.05f, decay));
            var line = new float[d];
            var k = 0;
            var lp = 0f;
            for (var j = 0; j < input.Length; j++)
            {
                var y = line[k];
                lp = y + damping * (lp - y);
                line[k] = input[j] + gain * lp;
                if (++k == d) k = 0;
                sum[j] += y;
            }
        }
        foreach (var ms in AllPassMs)
        {
            var d = Math.Max(1, (int)(ms * rate / 1000f) + spread / 3);
            var line = new float[d];
            var k = 0;
            for (var j = 0; j < sum.Length; j++)
            {
                var delayed = line[k];
                var v = sum[j] + 0.6f * delayed;
                line[k] = v;
                sum[j] = delayed - 0.6f * v;
                if (++k == d) k = 0;
            }
        }
        Array.Copy(sum, warm, output, 0, n);
    }

    /// <summary>Reverb for a one-shot (mono): the tail is added after the sound, growing it by <paramref name="tailSeconds"/>.</summary>
    public static float[] Mono(float[] dry, int rate, float size, float decay, float wet, float tailSeconds, float damping = 0.45f)
    {
        var n = dry.Length + (int)(tailSeconds * rate);
        var send = new StereoBuffer(rate, n);
        Array.Copy(dry, send.L, dry.Length);
        Array.Copy(dry, send.R, dry.Length);
        var tail = Process(send, size, decay, damping, loop: false);
        var x = new float[n];
        for (var i = 0; i < n; i++) x[i] = (i < dry.Length ? dry[i] : 0f) + wet * 0.5f * (tail.L[i] + tail.R[i]);
        return x;
    }
}
