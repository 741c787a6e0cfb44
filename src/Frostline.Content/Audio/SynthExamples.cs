using Frostline.Engine.Audio;

namespace Frostline.Content.Audio;

/// <summary>
/// A few finished sounds built from the synth's parts, as patterns for the game's own recipes.
/// Each takes a seed; the same seed always makes the same clip.
/// </summary>
public static class SynthExamples
{
    /// <summary>A short, dry menu click.</summary>
    public static AudioClip Click(int seed, int sampleRate = Synth.DefaultSampleRate)
    {
        var synth = new Synth(seed, sampleRate);
        var body = synth.Glide(Waveform.Sine, 2400f, 1400f, 0.03f).Decay(0.004f);
        var tick = synth.Noise(NoiseColor.White, 0.01f, 0.5f).HighPass(3000f).Decay(0.0015f);
        return body.Mix(tick).Normalize(0.7f).ToClip("click");
    }

    /// <summary>
    /// Cold wind that loops without a seam: pink noise through a wandering resonant band, gusts in
    /// its level, and a low rumble under it.
    /// </summary>
    public static AudioClip ColdWind(float seconds, int seed, int sampleRate = Synth.DefaultSampleRate)
    {
        var synth = new Synth(seed, sampleRate);
        var r = synth.Random;
        var seam = 1f;
        var length = seconds + seam;
        float p1 = r.Range(0f, 6.283f), p2 = r.Range(0f, 6.283f), p3 = r.Range(0f, 6.283f);
        var howl = synth.Noise(NoiseColor.Pink, length)
            .BandPass(t => 420f + 260f * MathF.Sin(0.21f * t + p1) + 120f * MathF.Sin(0.53f * t + p2), 6f)
            .Gain(2.5f);
        var gusts = synth.Noise(NoiseColor.Pink, length)
            .BandPass(t => 1500f + 500f * MathF.Sin(0.17f * t + p3), 1.2f)
            .Shape(t => 0.35f + 0.3f * MathF.Sin(0.37f * t + p2) * MathF.Sin(0.11f * t + p3));
        var rumble = synth.Noise(NoiseColor.Brown, length).LowPass(180f);
        return howl.Mix(gusts, 0.6f).Mix(rumble, 0.5f).LoopSeam(seam).Normalize(0.6f).ToClip("cold_wind");
    }

    /// <summary>A boot pressing into dry snow: a cluster of tiny crunches, low and soft.</summary>
    public static AudioClip SnowStep(int seed, int sampleRate = Synth.DefaultSampleRate)
    {
        var synth = new Synth(seed, sampleRate);
        var r = synth.Random;
        var step = synth.Silence(0.22f);
        var grains = r.Range(9, 15);
        for (var i = 0; i < grains; i++)
        {
            var at = 0.16f * MathF.Pow(r.NextFloat(), 1.6f);
            var grain = synth.Noise(NoiseColor.White, 0.02f, r.Range(0.3f, 1f))
                .BandPass(r.Range(1800f, 4200f), 1.5f)
                .Decay(r.Range(0.002f, 0.006f));
            step.Mix(grain, 1f, at);
        }
        var press = synth.Noise(NoiseColor.Brown, 0.2f).LowPass(400f).Envelope(new Adsr(0.02f, 0.08f, 0.2f, 0.08f));
        return step.Mix(press, 0.8f).LowPass(6000f).FadeOut(0.03f).Normalize(0.8f).ToClip("step_snow");
    }

    /// <summary>A struck sheet of metal: inharmonic partials ringing out in a small room.</summary>
    public static AudioClip MetalHit(int seed, int sampleRate = Synth.DefaultSampleRate)
    {
        var synth = new Synth(seed, sampleRate);
        var r = synth.Random;
        var fundamental = r.Range(180f, 260f);
        var hit = synth.Silence(0.9f);
        float[] ratios = { 1f, 2.76f, 5.40f, 8.93f, 13.3f };
        for (var i = 0; i < ratios.Length; i++)
        {
            var partial = synth.Tone(Waveform.Sine, fundamental * ratios[i] * r.Range(0.98f, 1.02f), 0.9f, 1f / (i + 1))
                .Decay(0.25f / (1 + 0.6f * i));
            hit.Mix(partial);
        }
        var strike = synth.Noise(NoiseColor.White, 0.03f).BandPass(3000f, 0.8f).Decay(0.005f);
        return hit.Mix(strike, 0.8f).Reverb(0.3f, 0.8f, 0.25f, 0.3f).FadeOut(0.1f).Normalize(0.8f).ToClip("hit_metal");
    }
}
