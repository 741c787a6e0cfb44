/*
 * Measures an audio clip so that tests can judge its sound by numbers, and moves clips to and from
 * WAV files. Measure is the entry point: it mixes the clip to mono, averages its spectrum through
 * the Fft, and derives the centroid, band shares, tonality and flatness from that one spectrum.
 * Movement and the peak position come from the mono samples, while peak, loudness, seam and stereo
 * correlation read the interleaved samples directly. WaveFile reads back the header layout it
 * writes, so a clip can go to disk and return for measuring.
 */
using System.Numerics;
using System.Text;
using Frostline.Engine.Audio;

namespace Frostline.Game.Tests.Audio;

/// <summary>Figures of a clip that say what it sounds like without hearing it.</summary>
internal sealed record ClipFigures(
    string Name,
    float Seconds,
    int Rate,
    int Channels,
    float Peak,
    float RmsDb,
    float CentroidHz,
    float LowShare,
    float HighShare,
    float TonalityDb,
    int TonalPeaks,
    float Flatness,
    float MovementDb,
    float SeamJump,
    float StereoCorrelation,
    float PeakAt)
{
    /// <summary>
    /// The column widths repeat those of ToString, so a width changed in one must change in the
    /// other or the table falls out of line.
    /// </summary>
    public static string Header =>
        $"{"clip",-24} {"s",6} {"Hz",6} ch {"peak",5} {"rms dB",7} {"centroid",8} {"<250",5} {">5k",5} {"tonal dB",8} {"peaks",5} {"flat",5} {"move dB",7} {"seam",5} {"corr",5} {"peak@",5}";

    public override string ToString() =>
        $"{Name,-24} {Seconds,6:0.00} {Rate,6} {Channels,2} {Peak,5:0.00} {RmsDb,7:0.0} {CentroidHz,8:0} {LowShare,5:0.00} {HighShare,5:0.00} {TonalityDb,8:0.0} {TonalPeaks,5} {Flatness,5:0.00} {MovementDb,7:0.0} {SeamJump,5:0.0} {StereoCorrelation,5:0.00} {PeakAt,5:0.00}";
}

internal static class SoundAnalysis
{
    /// <summary>
    /// Samples per spectrum window. Fft needs a power of two, and the bin width follows from it: at
    /// 44100 Hz a bin spans 44100 / 2048, about 21.5 Hz.
    /// </summary>
    private const int Window = 2048;

    public static ClipFigures Measure(AudioClip clip)
    {
        var mono = Mono(clip);
        var rate = clip.SampleRate;
        var spectrum = AveragedSpectrum(mono);
        var binHz = (float)rate / Window;

        // The sums start at bin 1, so a constant offset in the samples (bin 0) counts neither in
        // the total nor in the shares.
        double total = 0, weighted = 0, low = 0, high = 0;
        for (var k = 1; k < spectrum.Length; k++)
        {
            var f = k * binHz;
            total += spectrum[k];
            weighted += spectrum[k] * f;
            if (f < 250) low += spectrum[k];
            if (f > 5000) high += spectrum[k];
        }

        var (tonality, peaks) = Tonality(spectrum, binHz);
        // The upper limit of 0.45 of the rate stays below the highest frequency the rate can hold.
        // At 44100 Hz the range is bins 4 to 371; at 16000 Hz the limit is 7200 Hz instead of
        // 8000.
        var flatness = Flatness(spectrum, (int)(100 / binHz), (int)(Math.Min(8000, rate * 0.45f) / binHz));
        // The strict comparison keeps the first of equally loud samples; the position is searched
        // in the mono mix, unlike Peak, which looks at each channel.
        var peakIndex = 0;
        for (var i = 1; i < mono.Length; i++)
            if (MathF.Abs(mono[i]) > MathF.Abs(mono[peakIndex])) peakIndex = i;

        return new ClipFigures(
            clip.Name,
            clip.Length,
            rate,
            clip.Channels,
            clip.Samples.ToArray().Max(MathF.Abs),
            Db(Rms(clip.Samples)),
            (float)(weighted / Math.Max(total, 1e-20)),
            (float)(low / Math.Max(total, 1e-20)),
            (float)(high / Math.Max(total, 1e-20)),
            tonality,
            peaks,
            flatness,
            Movement(mono, rate),
            SeamJump(clip),
            clip.Channels == 2 ? Correlation(clip) : 1f,
            (float)peakIndex / mono.Length);
    }

    /// <summary>
    /// Amplitude to decibels: 1 gives 0, 0.5 about -6. The floor of 1e-9 turns silence into -180
    /// instead of minus infinity.
    /// </summary>
    public static float Db(float linear) => 20f * MathF.Log10(MathF.Max(linear, 1e-9f));

    public static float Rms(ReadOnlySpan<float> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return x.Length == 0 ? 0 : (float)Math.Sqrt(sum / x.Length);
    }

    public static float[] Mono(AudioClip clip)
    {
        var s = clip.Samples;
        if (clip.Channels == 1) return s.ToArray();
        var m = new float[clip.Frames];
        // Left and right alternate in the samples, so frame i sits at 2i and 2i + 1. Halving the
        // sum keeps the mix within the range of its inputs.
        for (var i = 0; i < m.Length; i++) m[i] = 0.5f * (s[2 * i] + s[2 * i + 1]);
        return m;
    }

    /// <summary>Power per bin averaged over Hann windows half overlapping (Welch); the clip padded when shorter than one.</summary>
    public static double[] AveragedSpectrum(float[] x)
    {
        // For real input the upper half of the transform mirrors the lower, so bins 0 to 1024 hold
        // all there is.
        var power = new double[Window / 2 + 1];
        var hann = Enumerable.Range(0, Window).Select(i => 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (Window - 1))).ToArray();
        var buffer = new Complex[Window];
        var segments = 0;
        // Up to 64 windows spread over the clip: enough for a steady average, quick on long loops.
        var hop = Math.Max(Window / 2, (x.Length - Window) / 64);
        // The first window runs even when the clip is shorter than it, with zeros after the end;
        // later windows must fit whole. A clip of 441000 samples gets a hop of 6858, a short one
        // 1024.
        for (var start = 0; start == 0 || start + Window <= x.Length; start += hop)
        {
            for (var i = 0; i < Window; i++) buffer[i] = start + i < x.Length ? x[start + i] * hann[i] : 0;
            Fft(buffer);
            for (var k = 0; k < power.Length; k++) power[k] += buffer[k].Magnitude * buffer[k].Magnitude;
            segments++;
        }
        for (var k = 0; k < power.Length; k++) power[k] /= segments;
        return power;
    }

    /// <summary>How far the strongest line stands over its neighbourhood, and how many lines stand 10 dB over theirs.</summary>
    private static (float db, int peaks) Tonality(double[] p, float binHz)
    {
        var best = 0.0;
        var peaks = 0;
        // Far enough below the first bin for the first line found to pass the distance check.
        var lastPeak = -10;
        var from = Math.Max(2, (int)(30 / binHz));
        for (var k = from; k < p.Length - 2; k++)
        {
            if (p[k] < p[k - 1] || p[k] < p[k + 1]) continue;
            // The neighbourhood is 24 bins to each side without the line and two bins around it,
            // since a Hann window spreads a pure tone over adjacent bins.
            var lo = Math.Max(1, k - 24);
            var hi = Math.Min(p.Length - 1, k + 24);
            var around = new List<double>();
            for (var j = lo; j <= hi; j++) if (Math.Abs(j - k) > 2) around.Add(p[j]);
            around.Sort();
            // A median, unlike a mean, is hardly raised by other strong lines nearby.
            var median = around[around.Count / 2];
            var ratio = p[k] / Math.Max(median, 1e-30);
            best = Math.Max(best, ratio);
            // A power ratio of 10 is 10 dB. Lines must lie at least four bins apart, so a flat top
            // or a ripple beside a line isn't counted twice.
            if (ratio > 10 && k - lastPeak > 3)
            {
                peaks++;
                lastPeak = k;
            }
        }
        return ((float)(10 * Math.Log10(Math.Max(best, 1e-30))), peaks);
    }

    /// <summary>Geometric over arithmetic mean of the power between two bins: near 1 white, near 0 a few lines.</summary>
    private static float Flatness(double[] p, int from, int to)
    {
        // The geometric mean is taken through logarithms, because a product of hundreds of tiny
        // powers would underflow to zero.
        double logSum = 0, sum = 0;
        var n = 0;
        for (var k = Math.Max(1, from); k <= Math.Min(to, p.Length - 1); k++)
        {
            logSum += Math.Log(Math.Max(p[k], 1e-30));
            sum += p[k];
            n++;
        }
        return n == 0 ? 0 : (float)(Math.Exp(logSum / n) / (sum / n));
    }

    /// <summary>Loudest against quietest tenth of a second (of the ones not silent), in dB: a static hum is near 0.</summary>
    private static float Movement(float[] x, int rate)
    {
        // At 44100 Hz a step is 4410 samples. A remainder shorter than a step is left out, and
        // fewer than two steps give 0.
        var w = Math.Max(1, rate / 10);
        var levels = new List<float>();
        for (var i = 0; i + w <= x.Length; i += w) levels.Add(Rms(x.AsSpan(i, w)));
        if (levels.Count < 2) return 0;
        var max = levels.Max();
        // Steps 60 dB or more below the loudest count as silent. In an all-silent clip none is
        // left, so the maximum stands in and the result is 0.
        var min = levels.Where(l => l > max * 1e-3f).DefaultIfEmpty(max).Min();
        return Db(max) - Db(min);
    }

    /// <summary>
    /// How much the loop bends where its end meets its start (the second difference across the
    /// seam) against how much it bends anywhere (three standard deviations over the mean): below
    /// 1 for a seamless loop, far above for a cut, however busy the sound is at that moment.
    /// </summary>
    private static float SeamJump(AudioClip clip)
    {
        var s = clip.Samples.ToArray();
        var c = clip.Channels;
        var n = clip.Frames;
        var worst = 0f;
        if (n < 3) return 0;
        for (var ch = 0; ch < c; ch++)
        {
            // Wraps the index around the loop, so At(n) is the first frame and At(n + 1) the
            // second.
            float At(int i) => s[((i % n + n) % n) * c + ch];
            double sum = 0, squares = 0;
            // Only inner frames set the yardstick; the bends across the seam stay out of it.
            for (var i = 1; i < n - 1; i++)
            {
                double bend = MathF.Abs(At(i + 1) - 2 * At(i) + At(i - 1));
                sum += bend;
                squares += bend * bend;
            }
            var mean = sum / (n - 2);
            var deviation = Math.Sqrt(Math.Max(0, squares / (n - 2) - mean * mean));
            var large = (float)(mean + 3 * deviation);
            // Two bends touch the seam, one centred on the last frame and one on the first. With a
            // mean of 0.01 and a deviation of 0.01, a seam bend of 0.2 gives 0.2 / 0.04 = 5.
            var seam = MathF.Max(MathF.Abs(At(n) - 2 * At(n - 1) + At(n - 2)), MathF.Abs(At(n + 1) - 2 * At(n) + At(n - 1)));
            worst = MathF.Max(worst, seam / MathF.Max(large, 1e-9f));
        }
        return worst;
    }

    /// <summary>
    /// Gives 1 for equal channels, -1 for inverted ones and 0 when one is silent; needs two
    /// interleaved channels.
    /// </summary>
    private static float Correlation(AudioClip clip)
    {
        var s = clip.Samples;
        double lr = 0, ll = 0, rr = 0;
        for (var i = 0; i < clip.Frames; i++)
        {
            double l = s[2 * i], r = s[2 * i + 1];
            lr += l * r;
            ll += l * l;
            rr += r * r;
        }
        return (float)(lr / Math.Sqrt(Math.Max(ll * rr, 1e-30)));
    }

    /// <summary>
    /// Forward radix-2 transform in place and without scaling; the length must be a power of two.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        // Puts the input in bit-reversed order, which the passes below rely on. With 8 entries, 1
        // (001) swaps with 4 (100); i < j makes each pair swap once.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}

/// <summary>16-bit PCM WAV files: what a person would open to listen, and what the checks read back.</summary>
internal static class WaveFile
{
    public static void Write(string path, AudioClip clip)
    {
        var data = clip.Samples;
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The size counts what follows this field: 36 more header bytes and two bytes per sample,
        // so 100 samples give 236.
        w.Write(36 + data.Length * 2);
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(data.Length * 2);
        // Clamping before the cast keeps samples beyond full scale at the limit rather than
        // wrapping to the other sign.
        foreach (var x in data) w.Write((short)Math.Clamp(MathF.Round(x * 32767f), -32768f, 32767f));
    }

    /// <summary>
    /// Expects the data chunk straight after a 16-byte format block, as Write lays it out. The
    /// fields must be read in this order, even the ignored ones, to stay in position.
    /// </summary>
    public static AudioClip Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (Encoding.ASCII.GetString(r.ReadBytes(4)) != "RIFF") throw new InvalidDataException("not RIFF");
        r.ReadInt32();
        if (Encoding.ASCII.GetString(r.ReadBytes(8)) != "WAVEfmt ") throw new InvalidDataException("not WAVE");
        r.ReadInt32();
        r.ReadInt16();
        int channels = r.ReadInt16();
        var rate = r.ReadInt32();
        r.ReadInt32();
        r.ReadInt16();
        r.ReadInt16();
        if (Encoding.ASCII.GetString(r.ReadBytes(4)) != "data") throw new InvalidDataException("no data chunk");
        var count = r.ReadInt32() / 2;
        var samples = new float[count];
        for (var i = 0; i < count; i++) samples[i] = r.ReadInt16() / 32768f;
        return new AudioClip(Path.GetFileNameWithoutExtension(path), rate, channels, samples);
    }
}
