using System.Runtime.Intrinsics;
using Frostline.Engine.Audio;

namespace Frostline.Content.Audio;

/// <summary>
/// Layers of the music, each added into a loop buffer. Everything that sounds continuously
/// repeats a whole number of times per loop and every event wraps round the end, so the loops
/// play on without a seam.
/// </summary>
internal static class Layers
{
    /// <summary>
    /// A low drone: detuned saws on one note with a quiet sub an octave down and a second note at
    /// <paramref name="interval"/> semitones, under a low-pass that slowly opens and closes.
    /// </summary>
    public static void Drone(StereoBuffer into, SynthRandom random, float midi, float level,
        float cutoffLow = 180f, float cutoffHigh = 700f, float interval = 7f, float intervalLevel = 0.35f,
        int filterCycles = 2, int swellCycles = 3, float resonance = 1.2f)
    {
        var rate = into.Rate;
        var loop = into.Seconds;
        var root = Dsp.Note(midi);
        var hz = new[]
        {
            root * Dsp.Cents(-9f + random.Range(-2f, 2f)),
            root * Dsp.Cents(random.Range(-1f, 1f)),
            root * Dsp.Cents(8f + random.Range(-2f, 2f)),
            root * 0.5f,
            root * MathF.Pow(2f, interval / 12f) * Dsp.Cents(random.Range(-6f, 6f)),
        };
        var gain = new[] { 0.5f, 0.6f, 0.5f, 0.45f, intervalLevel };
        var pans = new[] { -0.7f, 0f, 0.7f, 0f, random.Range(-0.5f, 0.5f) };
        const int sub = 3;
        var count = hz.Length;
        var dt = new double[count];
        var phase = new double[count];
        var gl = new float[count];
        var gr = new float[count];
        for (var v = 0; v < count; v++)
        {
            dt[v] = Dsp.FitToLoop(hz[v], loop) / rate;
            phase[v] = random.NextFloat();
            (gl[v], gr[v]) = Dsp.Pan(pans[v]);
            gl[v] *= gain[v];
            gr[v] *= gain[v];
        }
        var filterPhase = random.Range(0f, Dsp.TwoPi);
        var swellPhase = random.Range(0f, Dsp.TwoPi);
        float Cutoff(float t) => cutoffLow + (cutoffHigh - cutoffLow) * (0.5f - 0.5f * MathF.Cos(Dsp.TwoPi * filterCycles * t / loop + filterPhase));
        float Swell(int i) => 0.7f + 0.3f * MathF.Sin(Dsp.TwoPi * swellCycles * i / rate / loop + swellPhase);
        var left = new Svf(rate, cutoffLow, resonance);
        var right = new Svf(rate, cutoffLow, resonance);
        var n = into.Length;
        var warm = Math.Min(n, rate);
        // Start the oscillators where they stand one warm-up before the end of the loop.
        for (var v = 0; v < count; v++) phase[v] = Frac(phase[v] + dt[v] * (n - warm));
        float swell = Swell(n - warm), swellStep = 0;
        for (var j = -warm; j < n; j++)
        {
            var i = j < 0 ? j + n : j;
            if ((j & 31) == 0 || j == -warm)
            {
                var c = Cutoff((float)i / rate);
                left.Set(c, resonance);
                right.Set(c, resonance);
                // The swell moves over seconds: a straight line between control points is plenty.
                var target = Swell(Math.Min(n, i + 32) % n);
                swellStep = (target - swell) / 32f;
            }
            float l = 0, r = 0;
            for (var v = 0; v < count; v++)
            {
                var s = v == sub ? Dsp.Sine(phase[v]) : Dsp.Saw(phase[v], dt[v]);
                l += s * gl[v];
                r += s * gr[v];
                phase[v] += dt[v];
                if (phase[v] >= 1) phase[v] -= 1;
            }
            var yl = left.Low(l);
            var yr = right.Low(r);
            swell += swellStep;
            if (j < 0) continue;
            into.L[i] += yl * level * swell;
            into.R[i] += yr * level * swell;
        }
    }

    /// <summary>
    /// Slow chords of detuned saws, each swelling in and dying away under the next; the last
    /// chord's release rings over the first.
    /// </summary>
    public static void Pad(StereoBuffer into, SynthRandom random, float[][] chords, float level,
        float attack = 3f, float release = 4f, float cutoff = 900f, float detuneCents = 9f, float brightness = 0.6f)
    {
        var rate = into.Rate;
        var chordSeconds = into.Seconds / chords.Length;
        var lanes = new float[40];
        for (var c = 0; c < chords.Length; c++)
        {
            var length = chordSeconds + release;
            var n = (int)(length * rate);
            var chord = new StereoBuffer(rate, n);
            var notes = chords[c].Length;
            // Four notes of both sides in one vector (left in the low half, right in the high):
            // a chord costs little more than a note.
            var groups = (notes + 3) / 4;
            var vp = new Vector256<float>[groups];
            var vdt = new Vector256<float>[groups];
            var vp2 = new Vector256<float>[groups];
            var vdt2 = new Vector256<float>[groups];
            var vamp = new Vector256<float>[groups];
            for (var g = 0; g < groups; g++)
            {
                for (var lane = 0; lane < 8; lane++)
                {
                    var k = g * 4 + lane % 4;
                    var used = k < notes;
                    var hz = used ? Dsp.Note(chords[c][k]) : 100f;
                    // Each side a little sharp or flat of the other: the slow beating is the pad's life.
                    var cents = (lane < 4 ? -1f : 1f) * detuneCents * random.Range(0.6f, 1.2f);
                    lanes[lane] = random.NextFloat();
                    lanes[8 + lane] = hz * Dsp.Cents(cents) / rate;
                    lanes[16 + lane] = random.NextFloat();
                    lanes[24 + lane] = hz * Dsp.Cents(-cents * 0.5f) * 2f / rate;
                    lanes[32 + lane] = used ? 1f : 0f;
                }
                vp[g] = Vector256.Create(lanes, 0);
                vdt[g] = Vector256.Create(lanes, 8);
                vp2[g] = Vector256.Create(lanes, 16);
                vdt2[g] = Vector256.Create(lanes, 24);
                vamp[g] = Vector256.Create(lanes, 32);
            }
            var fl = new Svf(rate, cutoff, 0.9f);
            var fr = new Svf(rate, cutoff, 0.9f);
            var vibrato = random.Range(0.08f, 0.2f);
            var one = Vector256.Create(1f);
            var half = Vector256.Create(0.5f);
            var triBase = Vector256.Create(0.35f);
            var triSlope = Vector256.Create(0.35f * 4f);
            var wobble = one;
            for (var i = 0; i < n; i++)
            {
                if ((i & 63) == 0)
                {
                    wobble = Vector256.Create(1f + 0.0015f * MathF.Sin(Dsp.TwoPi * vibrato * i / rate));
                    // The filter opens with the swell and closes as it dies.
                    var t = (float)i / rate;
                    var open = MathF.Min(1f, t / attack) * (t > chordSeconds ? MathF.Max(0f, 1f - (t - chordSeconds) / release) : 1f);
                    var cut = cutoff * (0.35f + 0.65f * open * brightness + 0.35f * open);
                    fl.Set(cut, 0.9f);
                    fr.Set(cut, 0.9f);
                }
                var sum = Vector256<float>.Zero;
                for (var g = 0; g < groups; g++)
                {
                    var ph = vp[g];
                    var d = vdt[g];
                    // Band-limited saw: the jump rounded over a sample on either side.
                    var t1 = ph / d;
                    var t2 = (ph - one) / d;
                    var blep = Vector256.ConditionalSelect(Vector256.LessThan(ph, d), t1 + t1 - t1 * t1 - one,
                        Vector256.ConditionalSelect(Vector256.GreaterThan(ph, one - d), t2 * t2 + t2 + t2 + one, Vector256<float>.Zero));
                    var saw = ph + ph - one - blep;
                    // Triangle an octave up, a little warmth under the buzz.
                    var tri = triBase - triSlope * Vector256.Abs(vp2[g] - half);
                    sum += (saw + tri) * vamp[g];
                    ph += d * wobble;
                    vp[g] = Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(ph, one), ph - one, ph);
                    var ph2 = vp2[g] + vdt2[g];
                    vp2[g] = Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(ph2, one), ph2 - one, ph2);
                }
                chord.L[i] = fl.Low(Vector128.Sum(sum.GetLower()));
                chord.R[i] = fr.Low(Vector128.Sum(sum.GetUpper()));
            }
            for (var i = 0; i < n; i++)
            {
                var t = (float)i / rate;
                var env = t < attack ? Smooth(t / attack) : t < chordSeconds ? 1f : Smooth(MathF.Max(0f, 1f - (t - chordSeconds) / release));
                chord.L[i] *= env;
                chord.R[i] *= env;
            }
            into.AddWrapped(chord, (int)(c * chordSeconds * rate), level / notes);
        }
    }

    /// <summary>Filtered noise with a wandering centre and slow gusts: wind, air in ducts, the hiss of a cave.</summary>
    public static void Noise(StereoBuffer into, SynthRandom random, float level, float centreLow, float centreHigh,
        float q, int centreCycles = 3, int gustCycles = 5, float gustDepth = 0.6f, bool pink = true, bool lowPass = false)
    {
        var rate = into.Rate;
        var loop = into.Seconds;
        var n = into.Length;
        var x = pink ? Dsp.Pink(random, n) : Dsp.Brown(random, n);
        float p1 = random.Range(0f, Dsp.TwoPi), p2 = random.Range(0f, Dsp.TwoPi), p3 = random.Range(0f, Dsp.TwoPi);
        Dsp.BandLoop(x, rate, t =>
        {
            var a = 0.5f + 0.35f * MathF.Sin(Dsp.TwoPi * centreCycles * t / loop + p1) + 0.15f * MathF.Sin(Dsp.TwoPi * (centreCycles * 3 + 1) * t / loop + p2);
            return centreLow + (centreHigh - centreLow) * a;
        }, q, 1f, lowPass);
        // The right side hears the same air a moment later: wide without a second noise.
        var delay = (int)(0.017f * rate);
        float Gust(int i)
        {
            var t = (float)i / rate;
            return 1f - gustDepth * (0.5f + 0.5f * MathF.Sin(Dsp.TwoPi * gustCycles * t / loop + p3) * MathF.Sin(Dsp.TwoPi * (gustCycles + 2) * t / loop + p1));
        }
        float gust = Gust(0), gustStep = 0;
        for (var i = 0; i < n; i++)
        {
            if ((i & 63) == 0)
            {
                // Gusts take seconds; a straight line between control points is plenty.
                gustStep = (Gust((i + 64) % n) - gust) / 64f;
            }
            var v = x[i] * level * gust;
            into.L[i] += v;
            var k = i + delay;
            into.R[k >= n ? k - n : k] += v * 0.95f;
            gust += gustStep;
        }
    }

    public enum HitKind { Bell, Piano, Glass, Pluck }

    /// <summary>
    /// Sparse struck notes: one in each of <paramref name="count"/> stretches of the loop at a
    /// random place in it, drawn from <paramref name="notes"/>, sent dry and to the reverb.
    /// </summary>
    public static void Hits(StereoBuffer dry, StereoBuffer send, SynthRandom random, HitKind kind, float[] notes,
        int count, float level, float wet = 0.7f, float spread = 0.7f, float skipChance = 0f)
    {
        var rate = dry.Rate;
        var slot = dry.Seconds / count;
        // A note struck twice sounds the same twice: make each one once.
        var made = new Dictionary<float, float[]>();
        float[] Strike(float note) => made.TryGetValue(note, out var x) ? x : made[note] = Hit(kind, rate, Dsp.Note(note), random);
        for (var h = 0; h < count; h++)
        {
            if (random.NextFloat() < skipChance) continue;
            var at = (int)((h * slot + random.Range(0.05f, 0.75f) * slot) * rate);
            var midi = notes[random.Range(0, notes.Length)];
            var velocity = random.Range(0.55f, 1f);
            var hit = Strike(midi);
            var pan = random.Range(-spread, spread);
            dry.AddPanned(hit, at, level * velocity * (1f - wet * 0.5f), pan);
            send.AddPanned(hit, at, level * velocity * wet, pan);
            // Sometimes a second note a small second away, the clash that makes it uneasy.
            if (random.NextFloat() < 0.3f)
            {
                var clash = Strike(midi + (random.NextFloat() < 0.5f ? 1 : 6));
                var lag = at + (int)(random.Range(0.02f, 0.6f) * rate);
                dry.AddPanned(clash, lag, level * velocity * 0.5f * (1f - wet * 0.5f), -pan);
                send.AddPanned(clash, lag, level * velocity * 0.5f * wet, -pan);
            }
        }
    }

    public static float[] Hit(HitKind kind, int rate, float hz, SynthRandom random) => kind switch
    {
        HitKind.Bell => Bell(rate, hz, random),
        HitKind.Piano => Piano(rate, hz, random),
        HitKind.Glass => Glass(rate, hz, random),
        _ => Pluck(rate, hz, random),
    };

    /// <summary>A struck bell: inharmonic partials (hum, fundamental, minor third, fifth, nominal...) ringing out at their own rates.</summary>
    public static float[] Bell(int rate, float hz, SynthRandom random)
    {
        var x = new float[(int)(4.5f * rate)];
        (float ratio, float amp, float life)[] partials =
        {
            (0.5f, 0.5f, 1.6f), (1f, 1f, 1.1f), (1.19f, 0.55f, 0.8f), (1.5f, 0.35f, 0.6f),
            (2f, 0.45f, 0.5f), (2.52f, 0.25f, 0.35f), (3.01f, 0.18f, 0.25f), (4.2f, 0.12f, 0.15f),
        };
        var bank = new PartialBank();
        foreach (var (ratio, amp, life) in partials)
            bank.Add(hz * ratio * random.Range(0.997f, 1.003f), amp, life, random.Range(0f, Dsp.TwoPi));
        bank.AddInto(x, rate);
        var strike = Dsp.White(random, (int)(0.01f * rate), 0.3f);
        Dsp.BandPass(strike, rate, hz * 3f, 1.5f);
        Dsp.Add(x, strike, 0, 1f);
        Dsp.Attack(x, rate, 0.001f);
        return x;
    }

    /// <summary>A piano-like note: stretched harmonics of two slightly mistuned strings, a felt hammer thump.</summary>
    public static float[] Piano(int rate, float hz, SynthRandom random)
    {
        var x = new float[(int)(3.5f * rate)];
        const float stiffness = 0.0004f;
        var beat = Dsp.Cents(random.Range(0.8f, 2.5f));
        var bank = new PartialBank();
        for (var h = 1; h <= 8; h++)
        {
            var f = hz * h * MathF.Sqrt(1f + stiffness * h * h);
            var amp = 1f / MathF.Pow(h, 1.3f) * (h == 1 ? 1f : 0.8f);
            var life = 1.4f / (1f + 0.45f * (h - 1)) * MathF.Min(1.5f, 200f / hz + 0.6f);
            // The low partials of the two strings beat against each other; the high ones die too soon to matter.
            if (h <= 3)
            {
                bank.Add(f, amp * 0.55f, life, random.Range(0f, Dsp.TwoPi));
                bank.Add(f * beat, amp * 0.45f, life * 0.9f, random.Range(0f, Dsp.TwoPi));
            }
            else bank.Add(f, amp, life, random.Range(0f, Dsp.TwoPi));
        }
        bank.AddInto(x, rate);
        var hammer = Dsp.White(random, (int)(0.015f * rate), 0.25f);
        Dsp.LowPass(hammer, rate, 1200f);
        Dsp.Decay(hammer, rate, 0.003f);
        Dsp.Add(x, hammer, 0, 1f);
        Dsp.Attack(x, rate, 0.002f);
        return x;
    }

    /// <summary>Glassy, icy tones: a few high inharmonic partials that bloom slowly and shimmer.</summary>
    public static float[] Glass(int rate, float hz, SynthRandom random)
    {
        var x = new float[(int)(4f * rate)];
        (float ratio, float amp)[] partials = { (1f, 1f), (2.32f, 0.5f), (4.25f, 0.35f), (6.63f, 0.2f) };
        var bank = new PartialBank();
        foreach (var (ratio, amp) in partials)
        {
            bank.Add(hz * ratio, amp * 0.5f, 1.2f, random.Range(0f, Dsp.TwoPi));
            bank.Add(hz * ratio * Dsp.Cents(4f), amp * 0.5f, 1.0f, random.Range(0f, Dsp.TwoPi));
        }
        bank.AddInto(x, rate);
        // Bowed rather than struck: the note swells in over a third of a second.
        Dsp.Attack(x, rate, 0.35f);
        return x;
    }

    /// <summary>A dull plucked string: short, low, a little out of tune.</summary>
    public static float[] Pluck(int rate, float hz, SynthRandom random)
    {
        var x = new float[(int)(1.5f * rate)];
        var bank = new PartialBank();
        for (var h = 1; h <= 6; h++)
            bank.Add(hz * h * random.Range(0.998f, 1.004f), 0.6f / (h * h), 0.35f / h, random.Range(0f, Dsp.TwoPi));
        bank.AddInto(x, rate);
        Dsp.Attack(x, rate, 0.003f);
        return x;
    }

    /// <summary>Low heartbeat-like thumps every <paramref name="period"/> seconds (fitted to the loop), felt more than heard.</summary>
    public static void SubPulses(StereoBuffer into, SynthRandom random, float period, float level, bool doubleBeat = true,
        float pitch = 52f, float skipChance = 0f)
    {
        var rate = into.Rate;
        var beats = Math.Max(1, (int)MathF.Round(into.Seconds / period));
        var step = into.Seconds / beats;
        var lub = Dsp.Thump(rate, 0.5f, pitch * 1.25f, pitch * 0.8f, 0.08f, 0.09f);
        var dub = Dsp.Thump(rate, 0.4f, pitch * 1.4f, pitch * 0.9f, 0.06f, 0.07f);
        for (var b = 0; b < beats; b++)
        {
            if (random.NextFloat() < skipChance) continue;
            var at = (int)(b * step * rate);
            var v = random.Range(0.8f, 1f);
            into.AddWrapped(lub, at, level * v, level * v);
            if (doubleBeat) into.AddWrapped(dub, at + (int)(0.28f * rate), level * v * 0.6f, level * v * 0.6f);
        }
    }

    /// <summary>Water dripping somewhere in the dark: quick falling blips.</summary>
    public static void Drips(StereoBuffer dry, StereoBuffer send, SynthRandom random, int count, float level)
    {
        var rate = dry.Rate;
        for (var d = 0; d < count; d++)
        {
            var at = (int)(random.Range(0f, dry.Seconds) * rate);
            var hz = random.Range(1300f, 2600f);
            var drip = Dsp.Thump(rate, 0.12f, hz, hz * 0.55f, 0.03f, 0.02f);
            var pan = random.Range(-0.9f, 0.9f);
            var v = random.Range(0.4f, 1f);
            dry.AddPanned(drip, at, level * v * 0.5f, pan);
            send.AddPanned(drip, at, level * v, pan);
        }
    }

    /// <summary>Metal groaning under strain: narrow resonances in noise, sliding.</summary>
    public static void Scrapes(StereoBuffer dry, StereoBuffer send, SynthRandom random, int count, float level,
        float lowHz = 300f, float highHz = 1400f)
    {
        var rate = dry.Rate;
        for (var s = 0; s < count; s++)
        {
            var seconds = random.Range(1.5f, 3.5f);
            var n = (int)(seconds * rate);
            var x = Dsp.White(random, n);
            var from = random.Range(lowHz, highHz);
            var to = from * random.Range(0.6f, 1.5f);
            var f = new Svf(rate, from, 25f);
            var g = new Svf(rate, from * 2.7f, 30f);
            for (var i = 0; i < n; i++)
            {
                if ((i & 15) == 0)
                {
                    var t = (float)i / n;
                    var c = from * MathF.Pow(to / from, t) * (1f + 0.01f * MathF.Sin(37f * t));
                    f.Set(c, 25f);
                    g.Set(c * 2.7f, 30f);
                }
                var env = MathF.Sin(MathF.PI * i / n);
                x[i] = (f.Band(x[i]) + 0.5f * g.Band(x[i])) * env * env;
            }
            Dsp.Normalize(x, 1f);
            var at = (int)(random.Range(0f, dry.Seconds) * rate);
            var pan = random.Range(-0.8f, 0.8f);
            dry.AddPanned(x, at, level * 0.5f, pan);
            send.AddPanned(x, at, level, pan);
        }
    }

    /// <summary>A dead radio: crackling static that comes and goes.</summary>
    public static void Static(StereoBuffer into, SynthRandom random, float level, int bursts)
    {
        var rate = into.Rate;
        for (var b = 0; b < bursts; b++)
        {
            var n = (int)(random.Range(0.8f, 2.5f) * rate);
            var x = Dsp.White(random, n);
            Dsp.BandPass(x, rate, random.Range(1800f, 3500f), 0.9f);
            var crackle = Dsp.White(random, n);
            for (var i = 0; i < n; i++)
            {
                var env = MathF.Sin(MathF.PI * i / n);
                // Sparse pops on top of the hiss.
                var pop = crackle[i] > 0.985f ? (crackle[i] - 0.985f) * 40f : 0f;
                x[i] = (x[i] * 0.7f + pop) * env;
            }
            var at = (int)(random.Range(0f, into.Seconds) * rate);
            into.AddPanned(x, at, level, random.Range(-0.6f, 0.6f));
        }
    }

    /// <summary>Lonely sine voices sliding between uneasy pitches with a slow vibrato, like a far-off signal.</summary>
    public static void Glides(StereoBuffer dry, StereoBuffer send, SynthRandom random, float[] notes, int count, float level)
    {
        var rate = dry.Rate;
        for (var g = 0; g < count; g++)
        {
            var seconds = random.Range(3f, 6f);
            var n = (int)(seconds * rate);
            var x = new float[n];
            var from = Dsp.Note(notes[random.Range(0, notes.Length)]);
            var to = Dsp.Note(notes[random.Range(0, notes.Length)]) * Dsp.Cents(random.Range(-30f, 30f));
            double phase = 0;
            var hz = from;
            var env = 0f;
            for (var i = 0; i < n; i++)
            {
                if ((i & 31) == 0)
                {
                    var t = (float)i / n;
                    var slide = Smooth(Math.Clamp((t - 0.3f) / 0.4f, 0f, 1f));
                    hz = from * MathF.Pow(to / from, slide) * (1f + 0.006f * MathF.Sin(Dsp.TwoPi * 5.5f * i / rate));
                    env = MathF.Sin(MathF.PI * t);
                    env *= env;
                }
                phase += hz / rate;
                if (phase >= 1) phase -= 1;
                x[i] = Dsp.Sine(phase) * env;
            }
            var at = (int)(random.Range(0f, dry.Seconds) * rate);
            var pan = random.Range(-0.7f, 0.7f);
            dry.AddPanned(x, at, level * 0.5f, pan);
            send.AddPanned(x, at, level, pan);
        }
    }

    /// <summary>Reversed bells: a sound that swells towards you and stops short.</summary>
    public static void ReverseSwells(StereoBuffer dry, StereoBuffer send, SynthRandom random, float[] notes, int count, float level)
    {
        var rate = dry.Rate;
        var made = new Dictionary<float, float[]>();
        for (var s = 0; s < count; s++)
        {
            var note = notes[random.Range(0, notes.Length)];
            if (!made.TryGetValue(note, out var tail))
            {
                tail = LoopReverb.Mono(Bell(rate, Dsp.Note(note), random), rate, 0.9f, 3f, 0.9f, 1.5f);
                Array.Reverse(tail);
                Dsp.Release(tail, rate, 0.02f);
                made[note] = tail;
            }
            var at = (int)(random.Range(0f, dry.Seconds) * rate);
            var pan = random.Range(-0.5f, 0.5f);
            dry.AddPanned(tail, at, level, pan);
            send.AddPanned(tail, at, level * 0.3f, pan);
        }
    }

    /// <summary>A slow low ostinato of muted saws for the fight: a pulse the player can't ignore.</summary>
    public static void Ostinato(StereoBuffer into, SynthRandom random, float[] pattern, float stepSeconds, float level, float cutoff = 500f)
    {
        var rate = into.Rate;
        var steps = Math.Max(1, (int)MathF.Round(into.Seconds / stepSeconds));
        var step = into.Seconds / steps;
        for (var s = 0; s < steps; s++)
        {
            var midi = pattern[s % pattern.Length];
            if (float.IsNaN(midi)) continue;
            var n = (int)(step * 1.8f * rate);
            var x = new float[n];
            var hz = Dsp.Note(midi);
            double p1 = 0, p2 = 0.3;
            var dt1 = hz / rate;
            var dt2 = hz * Dsp.Cents(11f) / rate;
            var f = new Svf(rate, cutoff, 2f);
            for (var i = 0; i < n; i++)
            {
                if ((i & 31) == 0) f.Set(cutoff * (0.4f + 1.6f * MathF.Exp(-8f * i / rate)), 2f);
                x[i] = f.Low(Dsp.Saw(p1, dt1) + Dsp.Saw(p2, dt2));
                p1 += dt1;
                if (p1 >= 1) p1 -= 1;
                p2 += dt2;
                if (p2 >= 1) p2 -= 1;
            }
            Dsp.Decay(x, rate, step * 0.5f);
            Dsp.Attack(x, rate, 0.004f);
            Dsp.Release(x, rate, 0.05f);
            var accent = s % 4 == 0 ? 1f : 0.7f;
            into.AddWrapped(x, (int)(s * step * rate), level * accent, level * accent);
        }
    }

    private static double Frac(double x) => x - Math.Floor(x);

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
