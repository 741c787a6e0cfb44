using Frostline.Engine.Audio;

namespace Frostline.Content.Enemies;

/// <summary>
/// How one kind of creature sounds: the pitch of its throat, the resonances of its mouth, how
/// rough and how wet the voice is, how heavy its feet and how big the room its cries fill.
/// </summary>
internal sealed record CreatureVoice(
    string Name,
    int Seed,
    float Pitch,
    float[] Formants,
    float Roughness,
    float Flutter,
    float Breath,
    float Drive,
    float Room,
    float StepWeight,
    float StepBrightness,
    bool Clicks);

/// <summary>
/// The creatures' sounds, synthesised with fixed seeds: breathing, footsteps, growls, screams,
/// attacks, pain and death. A voice is a buzzing throat (a saw whose pitch wavers) shaped by a
/// few mouth resonances, made rough by a slow random tremble, with breath noise over it.
/// </summary>
internal static class EnemySoundRecipes
{
    public const int Rate = 32000;

    public static AudioClip Idle(CreatureVoice v, int variant)
    {
        var s = new Synth(v.Seed + 10 + variant, Rate);
        var length = 2.4f + 0.3f * variant;
        var x = s.Silence(length);
        // In, a pause, out: the exhale carries a little of the voice.
        var inhale = Air(s, 0.8f, v, 0.6f).Shape(t => Arch(t, 0.8f, 0.6f));
        x.Mix(inhale, 0.7f, 0.05f);
        var exhaleAt = 1.0f + 0.1f * variant;
        var exhale = Air(s, 1.1f, v, 1f).Shape(t => Arch(t, 1.1f, 0.15f));
        x.Mix(exhale, 0.9f, exhaleAt);
        var rasp = Voice(s, 1.0f, t => v.Pitch * 0.7f * (1f - 0.12f * t), v, rough: v.Roughness * 1.2f).Shape(t => 0.35f * Arch(t, 1.0f, 0.2f));
        x.Mix(rasp, 1f, exhaleAt + 0.05f);
        if (v.Clicks) AddClicks(s, x, v, 0.2f, length - 0.3f, 5 + variant);
        return Finish(x, v, $"{Name(v)}_idle_{variant + 1}", room: 0.5f);
    }

    public static AudioClip Step(CreatureVoice v, int variant)
    {
        var s = new Synth(v.Seed + 20 + variant, Rate);
        var x = s.Silence(0.45f);
        var w = v.StepWeight;
        // The weight landing: a low thump that is deeper the heavier the creature.
        var thump = s.Glide(Waveform.Sine, 150f - 90f * w, 70f - 40f * w, 0.12f).Decay(0.025f + 0.05f * w);
        x.Mix(thump, 0.5f + 0.6f * w);
        var slap = s.Noise(NoiseColor.Pink, 0.12f).BandPass(500f + 1800f * v.StepBrightness * s.Random.Range(0.85f, 1.15f), 1.2f).Decay(0.01f + 0.02f * w);
        x.Mix(slap, 0.8f);
        // Snow giving under the foot.
        var crunch = s.Noise(NoiseColor.White, 0.14f).BandPass(2500f + 1200f * s.Random.NextFloat(), 1.5f).Decay(0.02f);
        x.Mix(crunch, 0.25f + 0.2f * w, 0.01f);
        if (v.StepBrightness > 0.6f)
        {
            // Claws ticking on the ground.
            for (var i = 0; i < 2; i++)
                x.Mix(s.Noise(NoiseColor.White, 0.01f).HighPass(4000f).Decay(0.002f), 0.5f, 0.015f + 0.03f * i + 0.01f * s.Random.NextFloat());
        }
        if (w > 0.5f) x.Drive(1.5f + w);
        return Finish(x, v, $"{Name(v)}_step_{variant + 1}", room: 0.2f);
    }

    public static AudioClip Hunting(CreatureVoice v, int variant)
    {
        var s = new Synth(v.Seed + 30 + variant, Rate);
        var length = 1.4f + 0.25f * variant;
        var phase = variant * 1.7f;
        var x = Voice(s, length, t => v.Pitch * (1f + 0.18f * MathF.Sin(t * 5.3f + phase) + 0.1f * MathF.Sin(t * 1.9f)), v, rough: v.Roughness * 1.4f)
            .Shape(t => Arch(t, length, 0.1f) * (0.75f + 0.25f * MathF.Sin(t * 9f + phase)));
        x.Mix(Air(s, length, v, 0.8f).Shape(t => Arch(t, length, 0.2f)), 0.3f);
        if (v.Clicks) AddClicks(s, x, v, 0.05f, length - 0.1f, 8);
        return Finish(x, v, $"{Name(v)}_hunting_{variant + 1}", room: 0.6f);
    }

    public static AudioClip Scream(CreatureVoice v, int variant)
    {
        var s = new Synth(v.Seed + 40 + variant, Rate);
        var length = 1.9f + 0.3f * variant;
        // Rises fast to a howl two octaves up, wavers, breaks down at the end.
        var x = Voice(s, length, t =>
        {
            var rise = MathF.Min(1f, t / 0.25f);
            var fall = MathF.Max(0f, (t - length * 0.7f) / (length * 0.3f));
            return v.Pitch * (1f + 2.6f * rise - 1.6f * fall) * (1f + 0.04f * MathF.Sin(t * 38f));
        }, v, rough: v.Roughness * 0.8f).Shape(t => Arch(t, length, 0.03f));
        x.Mix(Air(s, length, v, 1.4f).HighPass(1200f).Shape(t => Arch(t, length, 0.05f)), 0.5f);
        x.Drive(v.Drive + 1f);
        return Finish(x, v, $"{Name(v)}_scream_{variant + 1}", room: 1f);
    }

    public static AudioClip Attack(CreatureVoice v, int variant)
    {
        var s = new Synth(v.Seed + 50 + variant, Rate);
        var length = 0.75f;
        var x = s.Silence(length);
        // The limb cutting the air, then a short snarl.
        var swish = s.Noise(NoiseColor.White, 0.35f)
            .BandPass(t => 300f + 2200f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.35f, 0f, 1f)), 2f)
            .Shape(t => MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp(t / 0.35f, 0f, 1f)), 2f));
        x.Mix(swish, 0.6f + 0.4f * v.StepWeight, 0.05f + 0.08f * variant);
        var snarl = Voice(s, 0.55f, t => v.Pitch * (1.6f - 0.6f * t / 0.55f) * (variant == 0 ? 1f : 1.25f), v, rough: v.Roughness * 1.6f)
            .Shape(t => Arch(t, 0.55f, 0.04f));
        x.Mix(snarl, 1f);
        x.Drive(v.Drive);
        return Finish(x, v, $"{Name(v)}_attack_{variant + 1}", room: 0.4f);
    }

    public static AudioClip Damage(CreatureVoice v, int variant)
    {
        var s = new Synth(v.Seed + 60 + variant, Rate);
        var length = 0.5f + 0.08f * variant;
        // A yelp: jumps up, falls away.
        var x = Voice(s, length, t => v.Pitch * (2.2f + 0.3f * variant) * MathF.Pow(0.45f, t / length), v, rough: v.Roughness)
            .Shape(t => Arch(t, length, 0.02f));
        x.Mix(Air(s, length, v, 1f).Shape(t => Arch(t, length, 0.02f)), 0.35f);
        x.Drive(v.Drive);
        return Finish(x, v, $"{Name(v)}_damage_{variant + 1}", room: 0.4f);
    }

    public static AudioClip Death(CreatureVoice v, int variant)
    {
        var s = new Synth(v.Seed + 70 + variant, Rate);
        var length = 2.6f;
        // A long groan sinking and thinning out, the last breath rattling.
        var x = Voice(s, length, t => v.Pitch * (1.8f - 1.1f * t / length) * (1f + 0.06f * MathF.Sin(t * 11f)), v, rough: v.Roughness * 1.5f)
            .Shape(t => Arch(t, length, 0.05f) * (1f - 0.6f * t / length));
        var rattle = Air(s, 0.9f, v, 1f).Multiply(s.Tone(Waveform.Square, 22f, 0.9f).Gain(0.5f)).Shape(t => Arch(t, 0.9f, 0.1f));
        x.Mix(rattle, 0.5f, length - 0.8f);
        x.Drive(v.Drive);
        return Finish(x, v, $"{Name(v)}_death_{variant + 1}", room: 0.8f);
    }

    // ---- the parts of a voice ----

    private static string Name(CreatureVoice v) => v.Name;

    /// <summary>The throat through the mouth: a wavering saw, roughened, through the formants.</summary>
    private static Signal Voice(Synth s, float seconds, Func<float, float> pitch, CreatureVoice v, float rough)
    {
        var jitterPhase = s.Random.Range(0f, 6f);
        var throat = s.Tone(Waveform.Saw, t => pitch(t) * (1f + 0.03f * MathF.Sin(t * 27f + jitterPhase) + 0.02f * MathF.Sin(t * 71f)), seconds);
        if (v.Pitch < 90f)
        {
            // Big creatures have a sub-harmonic rumble under the voice.
            throat.Mix(s.Tone(Waveform.Triangle, t => pitch(t) * 0.5f, seconds), 0.6f);
        }
        // Roughness: the voice trembles in level, from a random flutter.
        var tremble = s.Noise(NoiseColor.Brown, seconds).LowPass(v.Flutter).Normalize(1f);
        var am = s.Silence(seconds);
        var a = am.Samples;
        var tr = tremble.Samples;
        for (var i = 0; i < a.Length; i++) a[i] = 1f + Math.Clamp(rough, 0f, 0.95f) * tr[i];
        throat.Multiply(am);
        var mouth = s.Silence(seconds);
        for (var i = 0; i < v.Formants.Length; i++)
            mouth.Mix(throat.Copy().BandPass(v.Formants[i], 5f), 1f / (1 + i * 0.6f));
        mouth.Mix(throat.LowPass(v.Formants[0] * 0.6f), 0.5f);
        return mouth.Normalize(0.8f);
    }

    /// <summary>Breath: noise through the throat's resonances.</summary>
    private static Signal Air(Synth s, float seconds, CreatureVoice v, float brightness)
    {
        var air = s.Noise(NoiseColor.Pink, seconds);
        var shaped = s.Silence(seconds);
        foreach (var f in v.Formants) shaped.Mix(air.Copy().BandPass(f * brightness, 2.5f), 0.7f);
        return shaped.Normalize(0.6f * v.Breath + 0.1f);
    }

    /// <summary>The blind one's dry clicking, how it finds its way.</summary>
    private static void AddClicks(Synth s, Signal into, CreatureVoice v, float from, float to, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var at = s.Random.Range(from, to);
            var click = s.Noise(NoiseColor.White, 0.015f).BandPass(v.Formants[^1] * s.Random.Range(0.9f, 1.3f), 6f).Decay(0.0025f);
            into.Mix(click.Normalize(0.7f), 1f, at);
        }
    }

    // Rises over the first part, holds, falls away by the end.
    private static float Arch(float t, float length, float attackShare)
    {
        var attack = MathF.Max(1e-3f, length * attackShare);
        if (t < attack) return t / attack;
        var rest = (t - attack) / MathF.Max(1e-3f, length - attack);
        return MathF.Max(0f, 1f - rest * rest);
    }

    private static AudioClip Finish(Signal x, CreatureVoice v, string name, float room) =>
        x.Reverb(0.2f + 0.6f * v.Room * room, 0.3f + 1.6f * v.Room * room, 0.15f + 0.2f * room * v.Room, 0.15f + 0.5f * room * v.Room)
            .FadeOut(0.04f).Normalize(0.85f).ToClip(name);
}
