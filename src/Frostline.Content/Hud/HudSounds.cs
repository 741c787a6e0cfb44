using Frostline.Content.Audio;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;

namespace Frostline.Content.Hud;

/// <summary>
/// The player's own sounds, synthesised with fixed seeds: the cries of pain when hit (a voiced
/// grunt through the throat's resonances, each a little different) and the aid kit being used
/// (tearing a bandage, a breath of relief). Each clip is made the first time it is asked for.
/// </summary>
public static class HudSounds
{
    private const int Rate = Synth.DefaultSampleRate;

    private static AudioClip[]? pain;
    private static SoundInfo[]? aidKitUse;

    /// <summary>Short grunts of pain, low to higher, sharp to long.</summary>
    public static AudioClip[] Pain => pain ??= new[]
    {
        Grunt("pain_1", 6101, pitch: 118f, length: 0.32f, vowel: (640f, 1150f)),
        Grunt("pain_2", 6102, pitch: 132f, length: 0.42f, vowel: (560f, 950f)),
        Grunt("pain_3", 6103, pitch: 108f, length: 0.26f, vowel: (700f, 1250f)),
        Grunt("pain_4", 6104, pitch: 142f, length: 0.5f, vowel: (500f, 880f)),
    };

    /// <summary>Using an aid kit: the wrapper torn open, a bandage pulled tight, a breath out.</summary>
    public static SoundInfo[] AidKitUse => aidKitUse ??= new[]
    {
        new SoundInfo("AidKitUse1", () => Bandage("aidkit_use_1", 6201)) { output = GameAudio.EffectsGroup, spatialBlend = 0f, volume = 0.9f },
        new SoundInfo("AidKitUse2", () => Bandage("aidkit_use_2", 6202)) { output = GameAudio.EffectsGroup, spatialBlend = 0f, volume = 0.9f },
    };

    // A voiced grunt: a sawtooth voice falling in pitch, shaped by two formants, with breath noise.
    private static AudioClip Grunt(string name, int seed, float pitch, float length, (float first, float second) vowel)
    {
        var s = new Synth(seed, Rate);
        var r = s.Random;
        var jitter = r.Range(0.97f, 1.03f);
        var voice = s.Tone(Waveform.Saw, t => pitch * jitter * (1.25f - 0.45f * Math.Clamp(t / length, 0f, 1f)) * (1f + 0.02f * MathF.Sin(t * 37f)), length);
        var throat = voice.Copy().BandPass(vowel.first, 3f).Gain(1.4f);
        throat.Mix(voice.Copy().BandPass(vowel.second, 4f), 0.7f);
        throat.Mix(voice.LowPass(400f), 0.5f);
        var breath = s.Noise(NoiseColor.Pink, length).BandPass(vowel.first * 1.4f, 1.5f).Gain(0.35f);
        throat.Mix(breath);
        var attack = 0.015f;
        throat.Shape(t => Math.Clamp(t / attack, 0f, 1f) * MathF.Pow(Math.Clamp(1f - t / length, 0f, 1f), 0.8f));
        throat.Drive(1.3f);
        return throat.Pad(0.1f).Reverb(0.15f, 0.25f, 0.12f, 0.1f).FadeOut(0.04f).Normalize(0.85f).ToClip(name);
    }

    private static AudioClip Bandage(string name, int seed)
    {
        var s = new Synth(seed, Rate);
        var r = s.Random;
        var x = s.Silence(1.3f);
        // The wrapper: crackling bursts of bright noise.
        for (var i = 0; i < 9; i++)
            x.Mix(s.Noise(NoiseColor.White, 0.03f, r.Range(0.4f, 1f)).BandPass(r.Range(2500f, 5500f), 2f).Decay(0.006f), 0.6f, 0.02f + i * r.Range(0.018f, 0.03f));
        // The bandage: a long tearing rasp.
        var tear = s.Noise(NoiseColor.White, 0.35f).BandPass(t => 1400f + 1800f * t, 1.2f)
            .Shape(t => 0.5f + 0.5f * MathF.Abs(MathF.Sin(t * 90f)));
        x.Mix(tear.Envelope(new Adsr(0.02f, 0.1f, 0.7f, 0.1f)), 0.7f, 0.35f);
        // The breath out.
        var breath = s.Noise(NoiseColor.Pink, 0.45f).BandPass(900f, 1.1f).Envelope(new Adsr(0.08f, 0.15f, 0.5f, 0.2f));
        x.Mix(breath, 0.5f, 0.8f);
        return x.FadeOut(0.05f).Normalize(0.7f).ToClip(name);
    }
}
