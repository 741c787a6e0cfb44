using Frostline.Engine.Audio;

namespace Frostline.Content.Story;

/// <summary>The scares' and the radio's sounds, made from code with fixed seeds.</summary>
internal static class StorySoundRecipes
{
    public const int Rate = 22050;

    /// <summary>
    /// A radio between stations: hiss squeezed into a speaker's band, a carrier that wanders,
    /// crackles and a tuning whistle that slides past.
    /// </summary>
    public static AudioClip RadioStatic()
    {
        var random = new SynthRandom(7101);
        var n = (int)(2.6f * Rate);
        var x = Dsp.Pink(random, n);
        Dsp.BandPass(x, Rate, 1400f, 0.6f);
        AddCrackles(x, random, 40, 0.9f);
        double p = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            // The whistle of a carrier being tuned past, loudest in the middle.
            var hz = 2400f - 1700f * t / 2.6f + 60f * MathF.Sin(Dsp.TwoPi * 3f * t);
            p += hz / Rate;
            if (p >= 1) p -= 1;
            var near = MathF.Exp(-MathF.Pow((t - 1.3f) / 0.5f, 2f));
            x[i] += Dsp.Sine(p) * 0.25f * near;
        }
        Telephone(x);
        Dsp.Attack(x, Rate, 0.02f);
        Dsp.Release(x, Rate, 0.15f);
        Dsp.Normalize(x, 0.7f);
        return new AudioClip("radio_static", Rate, 1, x);
    }

    /// <summary>
    /// A voice through the static, too torn to make out: syllables of a pulsed throat sung
    /// through moving vowel bands, a falling pitch at each phrase's end, and gaps where the
    /// signal drops.
    /// </summary>
    public static AudioClip RadioMessage()
    {
        var random = new SynthRandom(7201);
        var seconds = 7f;
        var n = (int)(seconds * Rate);
        var voice = new float[n];
        // Vowel formants (first, second, third) in Hz.
        (float f1, float f2, float f3)[] vowels = { (730, 1090, 2440), (270, 2290, 3010), (300, 870, 2240), (530, 1840, 2480), (570, 840, 2410) };
        var t0 = 0.3f;
        double phase = 0;
        while (t0 < seconds - 0.6f)
        {
            // A phrase of four to seven syllables, then a breath.
            var syllables = random.Range(4, 8);
            var basePitch = random.Range(105f, 125f);
            for (var s = 0; s < syllables && t0 < seconds - 0.4f; s++)
            {
                var length = random.Range(0.14f, 0.26f);
                var vowel = vowels[random.Range(0, vowels.Length)];
                var start = (int)(t0 * Rate);
                var count = Math.Min(n - start, (int)(length * Rate));
                var syllable = new float[count];
                var fall = s == syllables - 1 ? 0.8f : 1f;
                for (var i = 0; i < count; i++)
                {
                    var k = (float)i / count;
                    var pitch = basePitch * (1f + 0.08f * MathF.Sin(Dsp.TwoPi * k)) * (1f - (1f - fall) * k);
                    phase += pitch / Rate;
                    if (phase >= 1) phase -= 1;
                    // A throat's pulses: a saw's bright buzz, with a breath of noise on the consonant.
                    var onset = k < 0.18f ? random.NextSigned() * 0.6f : 0f;
                    syllable[i] = Dsp.Saw(phase, pitch / Rate) * 0.6f + onset;
                }
                var sung = new float[count];
                Formant(sung, syllable, vowel.f1, 9f, 1f);
                Formant(sung, syllable, vowel.f2, 12f, 0.6f);
                Formant(sung, syllable, vowel.f3, 14f, 0.3f);
                for (var i = 0; i < count; i++)
                {
                    var k = (float)i / count;
                    sung[i] *= MathF.Sin(MathF.PI * MathF.Min(1f, k * 1.15f));
                }
                Dsp.Add(voice, sung, start, 1f);
                t0 += length + random.Range(0.02f, 0.07f);
            }
            t0 += random.Range(0.35f, 0.6f);
        }
        // The signal fades in and out and drops for moments.
        var drop = 1f;
        for (var i = 0; i < n; i++)
        {
            if (i % (Rate / 20) == 0) drop = random.NextFloat() < 0.08f ? 0.05f : 1f;
            var t = (float)i / Rate;
            voice[i] *= drop * (0.75f + 0.25f * MathF.Sin(Dsp.TwoPi * 0.35f * t));
        }
        Dsp.Normalize(voice, 1f);
        var hiss = Dsp.Pink(random, n);
        Dsp.BandPass(hiss, Rate, 1600f, 0.5f);
        Dsp.Normalize(hiss, 0.35f);
        var x = new float[n];
        Dsp.Add(x, voice, 0, 0.8f);
        Dsp.Add(x, hiss, 0, 1f);
        AddCrackles(x, random, 70, 0.7f);
        // Driven through a small speaker.
        for (var i = 0; i < n; i++) x[i] = MathF.Tanh(x[i] * 2.2f);
        Telephone(x);
        Dsp.Attack(x, Rate, 0.05f);
        Dsp.Release(x, Rate, 0.3f);
        Dsp.Normalize(x, 0.75f);
        return new AudioClip("radio_message", Rate, 1, x);
    }

    /// <summary>
    /// The flashback's sting: a swell of breath-like noise that rushes in backwards, then a
    /// bright cracked hit with a sub drop and a long ringing tail.
    /// </summary>
    public static AudioClip FlashbackSting()
    {
        var random = new SynthRandom(7301);
        var n = (int)(2.6f * Rate);
        var x = new float[n];
        var swellLength = (int)(0.7f * Rate);
        var swell = Dsp.White(random, swellLength);
        var f = new Svf(Rate, 400f, 1.2f);
        for (var i = 0; i < swellLength; i++)
        {
            var k = (float)i / swellLength;
            if ((i & 31) == 0) f.Set(300f + 4500f * k * k, 1.2f);
            swell[i] = f.Band(swell[i]) * k * k * k;
        }
        Dsp.Add(x, swell, 0, 1.2f);
        var hitAt = swellLength;
        float[] partials = { 311f, 467f, 740f, 1187f, 1660f, 2489f };
        foreach (var hz in partials) Dsp.AddPartial(x, Rate, hz * random.Range(0.98f, 1.02f), 0.22f, 0.5f, at: hitAt);
        var crack = Dsp.White(random, (int)(0.08f * Rate));
        Dsp.HighPass(crack, Rate, 1500f);
        Dsp.Decay(crack, Rate, 0.02f);
        Dsp.Add(x, crack, hitAt, 0.9f);
        Dsp.Add(x, Dsp.Thump(Rate, 1.4f, 90f, 28f, 0.5f, 0.4f), hitAt, 0.8f);
        var wet = LoopReverb.Mono(x, Rate, 0.9f, 2.2f, 0.45f, 0.8f);
        Dsp.Release(wet, Rate, 0.1f);
        Dsp.Normalize(wet, 0.95f);
        return new AudioClip("flashback_sting", Rate, 1, wet);
    }

    /// <summary>Three heavy blows on a hangar's sheet-metal wall from outside, each ringing in the hall.</summary>
    public static AudioClip HangarHits()
    {
        var random = new SynthRandom(7401);
        var n = (int)(3.2f * Rate);
        var x = new float[n];
        float[] times = { 0.05f, 0.75f, 1.25f };
        foreach (var at in times)
        {
            var start = (int)(at * Rate);
            var gain = random.Range(0.8f, 1f);
            Dsp.Add(x, Dsp.Thump(Rate, 0.6f, 85f, 45f, 0.08f, 0.12f), start, gain);
            // Sheet metal: inharmonic partials that ring and beat against each other.
            for (var k = 0; k < 9; k++)
                Dsp.AddPartial(x, Rate, random.Range(140f, 1600f), 0.08f * gain, random.Range(0.15f, 0.5f), at: start);
            var slap = Dsp.Brown(random, (int)(0.05f * Rate));
            Dsp.LowPass(slap, Rate, 900f);
            Dsp.Decay(slap, Rate, 0.02f);
            Dsp.Add(x, slap, start, 0.8f * gain);
        }
        var wet = LoopReverb.Mono(x, Rate, 1f, 2.8f, 0.5f, 0.9f);
        Dsp.Release(wet, Rate, 0.1f);
        Dsp.Normalize(wet, 0.9f);
        return new AudioClip("hangar_hits", Rate, 1, wet);
    }

    /// <summary>The cutscene's bed: a low, slowly beating drone under the wind.</summary>
    public static AudioClip CutsceneDrone()
    {
        var random = new SynthRandom(7501);
        var n = (int)(6f * Rate);
        var x = new float[n];
        float[] notes = { 38, 38.1f, 45, 50.05f };
        foreach (var midi in notes)
        {
            var hz = Dsp.Note(midi);
            double p = random.NextFloat();
            for (var i = 0; i < n; i++)
            {
                p += hz / Rate;
                if (p >= 1) p -= 1;
                x[i] += Dsp.Sine(p) * 0.2f;
            }
        }
        var air = Dsp.Pink(random, n);
        Dsp.BandPass(air, Rate, 500f, 0.7f);
        Dsp.Add(x, air, 0, 0.15f);
        Dsp.Attack(x, Rate, 1.2f);
        Dsp.Release(x, Rate, 1.5f);
        Dsp.Normalize(x, 0.6f);
        return new AudioClip("cutscene_drone", Rate, 1, x);
    }

    private static void AddCrackles(float[] x, SynthRandom random, int count, float gain)
    {
        for (var c = 0; c < count; c++)
        {
            var at = random.Range(0, x.Length - 200);
            var pop = Dsp.White(random, random.Range(20, 160), random.Range(0.3f, 1f));
            Dsp.Decay(pop, Rate, 0.002f);
            Dsp.Add(x, pop, at, gain);
        }
    }

    // A speaker's narrow band.
    private static void Telephone(float[] x)
    {
        Dsp.HighPass(x, Rate, 320f);
        Dsp.LowPass(x, Rate, 3200f);
    }

    private static void Formant(float[] into, float[] source, float hz, float q, float gain)
    {
        var f = new Svf(Rate, hz, q);
        for (var i = 0; i < source.Length; i++) into[i] += f.Band(source[i]) * gain;
    }
}
