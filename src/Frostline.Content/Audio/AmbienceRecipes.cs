using Frostline.Engine.Audio;

namespace Frostline.Content.Audio;

/// <summary>The beds under a place: seamless loops made from code with fixed seeds.</summary>
internal static class AmbienceRecipes
{
    private const int Rate = SoundRecipes.AmbienceRate;

    /// <summary>
    /// A tired fluorescent tube and its choke: mains hum on 100 Hz with its harmonics, a thin
    /// buzz riding the mains, a slow unsteadiness. Mono, to be placed under the ceiling.
    /// </summary>
    public static AudioClip LampHum()
    {
        const float seconds = 8f;
        var random = new SynthRandom(3501);
        var n = (int)(seconds * Rate);
        var x = new float[n];
        // Every partial makes a whole number of cycles in the loop.
        (float hz, float level)[] partials = { (50, 0.25f), (100, 1f), (150, 0.2f), (200, 0.45f), (300, 0.22f), (400, 0.12f), (600, 0.05f) };
        var phases = partials.Select(_ => random.Range(0f, Dsp.TwoPi)).ToArray();
        var buzz = Dsp.Pink(random, n);
        Dsp.BandLoop(buzz, Rate, _ => 3200f, 3f);
        var wobblePhase = random.Range(0f, Dsp.TwoPi);
        // Everything tonal repeats with the mains: one cycle, worked out once, tiles the loop.
        var cycle = Rate / 50;
        var tone = new float[cycle];
        var pulses = new float[cycle];
        for (var i = 0; i < cycle; i++)
        {
            var t = (float)i / Rate;
            for (var p = 0; p < partials.Length; p++) tone[i] += partials[p].level * MathF.Sin(Dsp.TwoPi * partials[p].hz * t + phases[p]);
            // The choke buzzes twice each mains cycle.
            var pulse = MathF.Abs(MathF.Sin(Dsp.TwoPi * 50f * t));
            pulses[i] = 2.5f * pulse * pulse * pulse;
        }
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var v = tone[i % cycle] + buzz[i] * pulses[i % cycle];
            var wobble = 1f + 0.12f * MathF.Sin(Dsp.TwoPi * 3f * t / seconds + wobblePhase) * MathF.Sin(Dsp.TwoPi * 7f * t / seconds);
            x[i] = v * wobble;
        }
        Dsp.Normalize(x, 0.5f);
        return new AudioClip("lamp_hum", Rate, 1, x);
    }

    /// <summary>
    /// A big steel shed in the cold: long groans of the frame, the odd tick and ping of plates
    /// shrinking, under a low boom of wind on the walls. Mono, for high under a hangar's roof.
    /// </summary>
    public static AudioClip MetalCreak()
    {
        const float seconds = 24f;
        var random = new SynthRandom(3601);
        var dry = new StereoBuffer(Rate, seconds);
        var send = new StereoBuffer(Rate, seconds);
        Layers.Scrapes(dry, send, random, 3, 0.5f, 180f, 900f);
        Layers.Noise(dry, random, 0.5f, 50f, 130f, 0.7f, gustCycles: 3, gustDepth: 0.6f, pink: false, lowPass: true);
        var x = new float[dry.Length];
        for (var i = 0; i < x.Length; i++) x[i] = 0.5f * (dry.L[i] + dry.R[i]);
        // Pings of contracting plates, their rings over before the loop comes round.
        for (var p = 0; p < 6; p++)
        {
            var at = (int)(random.Range(0.5f, seconds - 4f) * Rate);
            var plate = random.Range(900f, 2400f);
            var level = random.Range(0.15f, 0.35f);
            float[] ratios = { 1f, 2.76f, 5.4f };
            for (var k = 0; k < ratios.Length; k++)
                Dsp.AddPartial(x, Rate, plate * ratios[k], level / (1 + k), 0.18f / (1 + 0.5f * k), random.Range(0f, Dsp.TwoPi), at);
        }
        Dsp.Normalize(x, 0.7f);
        return new AudioClip("metal_creak", Rate, 1, x);
    }

    /// <summary>
    /// Water dripping in rock: drips near and far, each with its own echo, over the deep murmur
    /// of the cave. Stereo, played flat where the whole level is underground.
    /// </summary>
    public static AudioClip CaveDrips()
    {
        const float seconds = 16f;
        var random = new SynthRandom(3701);
        var dry = new StereoBuffer(Rate, seconds);
        var send = new StereoBuffer(Rate, seconds);
        Layers.Drips(dry, send, random, 22, 0.5f);
        // Each drip's echo off the rock: late copies, duller and further apart on each side.
        // (Cheaper than a reverb over the whole loop, and a bed needs no more.)
        float[] delays = { 0.083f, 0.137f, 0.211f, 0.293f, 0.419f, 0.577f, 0.79f };
        for (var e = 0; e < delays.Length; e++)
        {
            var gain = 0.45f * MathF.Pow(0.72f, e);
            var left = (int)(delays[e] * Rate);
            var right = (int)(delays[e] * 1.13f * Rate);
            var lowL = 0f;
            var lowR = 0f;
            var n = send.Length;
            for (var i = 0; i < n; i++)
            {
                lowL += (send.L[i] - lowL) * 0.35f;
                lowR += (send.R[i] - lowR) * 0.35f;
                dry.L[(i + left) % n] += lowL * gain;
                dry.R[(i + right) % n] += lowR * gain;
            }
        }
        Layers.Noise(dry, random, 0.35f, 40f, 110f, 0.7f, gustCycles: 2, gustDepth: 0.3f, pink: false, lowPass: true);
        dry.Master(0.06f, 0.8f);
        return dry.ToClip("cave_drips");
    }
}
