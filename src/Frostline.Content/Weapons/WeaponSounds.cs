/*
 * Builds weapon sound clips out of noise, gliding tones and filters, with no recorded audio.
 * Reading a clip property goes through Clip, which returns the stored clip or runs the recipe once
 * and keeps the result under its name. A recipe makes a seeded Synth, layers signals with Mix,
 * then finishes the signal and turns it into a clip. Shot and Clicks are recipes shared by several
 * sounds, and MetalClick supplies the metal knock for the reloads, clicks and drawing. The two
 * pickups keep a SoundInfo in a field instead and hand it their recipe.
 */
using Frostline.Content.Audio;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;

namespace Frostline.Content.Weapons;

/// <summary>
/// The weapons' sounds, synthesised with fixed seeds: shots, reloads, the axe's swing and chop,
/// the flame's roar, the launcher's thump, the blast, empty clicks, drawing, impacts and pickups.
/// Each clip is made the first time it is asked for.
/// </summary>
public static class WeaponSounds
{
    private const int Rate = Synth.DefaultSampleRate;

    /// <summary>
    /// Keyed by clip name, so two sounds under one name would share whichever was made first.
    /// Entries stay once added.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> made = new();

    /// <summary>
    /// The first name is the dictionary key and the second labels the clip. The recipe sits in a
    /// lambda so that later reads cost a locked lookup, not a synthesis.
    /// </summary>
    public static AudioClip PistolShot => Clip("pistol_shot", () => Shot("pistol_shot", 5101, crack: 3200f, body: 1400f, bodyTime: 0.05f, thump: 150f, room: 0.35f));
    public static AudioClip ShotgunShot => Clip("shotgun_shot", () => Shot("shotgun_shot", 5102, crack: 2200f, body: 900f, bodyTime: 0.11f, thump: 95f, room: 0.6f));
    public static AudioClip RifleShot => Clip("rifle_shot", () => Shot("rifle_shot", 5103, crack: 2800f, body: 1200f, bodyTime: 0.06f, thump: 120f, room: 0.3f));
    public static AudioClip GrenadeLaunch => Clip("grenade_launch", GrenadeLaunchClip);
    public static AudioClip Explosion => Clip("explosion", ExplosionClip);
    public static AudioClip FlameLoop => Clip("flame_loop", FlameLoopClip);
    public static AudioClip AxeSwing => Clip("axe_swing", AxeSwingClip);
    public static AudioClip AxeChop => Clip("axe_chop", AxeChopClip);
    public static AudioClip BulletImpact => Clip("bullet_impact", BulletImpactClip);
    public static AudioClip TargetRing => Clip("target_ring", TargetRingClip);
    public static AudioClip EmptyClick => Clip("empty_click", () => Clicks("empty_click", 5201, new[] { 0f }, 4200f, 0.6f, 0.12f));
    public static AudioClip Draw => Clip("weapon_draw", DrawClip);
    public static AudioClip PistolReload => Clip("pistol_reload", () => Clicks("pistol_reload", 5301, new[] { 0.1f, 0.55f, 0.95f, 1.05f }, 2600f, 1f, 1.3f));
    public static AudioClip ShotgunReload => Clip("shotgun_reload", () => Clicks("shotgun_reload", 5302, new[] { 0.15f, 0.45f, 0.75f, 1.1f, 1.25f }, 1900f, 1f, 1.5f));
    public static AudioClip RifleReload => Clip("rifle_reload", () => Clicks("rifle_reload", 5303, new[] { 0.12f, 0.7f, 1.35f, 1.45f }, 2300f, 1f, 1.8f));
    public static AudioClip FlamethrowerReload => Clip("flamethrower_reload", FlamethrowerReloadClip);
    public static AudioClip GrenadegunReload => Clip("grenadegun_reload", () => Clicks("grenadegun_reload", 5305, new[] { 0.15f, 0.8f, 1.3f }, 1300f, 1f, 1.6f));

    /// <summary>
    /// These carry playback settings as well as a recipe, so they bypass the dictionary. The
    /// settings are applied when the object is created, and later readers share that object.
    /// </summary>
    private static SoundInfo? weaponPickUp, ammoPickUp;

    /// <summary>Taking a weapon: a heavy clack of metal.</summary>
    public static SoundInfo WeaponPickUp => weaponPickUp ??= new SoundInfo("WeaponPickUp", () => Clicks("WeaponPickUp", 5401, new[] { 0f, 0.09f }, 1500f, 1f, 0.5f))
    {
        output = GameAudio.EffectsGroup,
        spatialBlend = 0f,
        volume = 0.8f,
    };

    /// <summary>Taking ammunition: a rattle of rounds in a box.</summary>
    public static SoundInfo AmmoPickUp => ammoPickUp ??= new SoundInfo("AmmoPickUp", () => Clicks("AmmoPickUp", 5402, new[] { 0f, 0.04f, 0.07f, 0.12f, 0.16f, 0.23f }, 3400f, 0.7f, 0.45f))
    {
        output = GameAudio.EffectsGroup,
        spatialBlend = 0f,
        volume = 0.8f,
    };

    private static AudioClip Clip(string name, Func<AudioClip> make)
    {
        // The lock is held while the clip is made, so two threads asking together get one clip,
        // and a request for another clip waits too.
        lock (made)
        {
            if (made.TryGetValue(name, out var clip)) return clip;
            clip = make();
            // Stored only after the recipe succeeds: if it throws, nothing is kept and the next
            // request tries again.
            made[name] = clip;
            return clip;
        }
    }

    // A shot: the supersonic crack, the muzzle's burst of noise, a low thump felt in the chest, and the room answering.
    private static AudioClip Shot(string name, int seed, float crack, float body, float bodyTime, float thump, float room)
    {
        var s = new Synth(seed, Rate);
        // Silence sets a 0.9 second bed. Mix and Drive change x itself, which is why their results
        // can be ignored below.
        var x = s.Silence(0.9f);
        x.Mix(s.Noise(NoiseColor.White, 0.03f).HighPass(crack).Decay(0.004f), 1f);
        // Mix takes a level and then a start time, so the burst comes 2 ms after the crack.
        x.Mix(s.Noise(NoiseColor.Pink, 0.5f).LowPass(body).Decay(bodyTime * 0.5f), 1.4f, 0.002f);
        // The thump falls to 35% of its pitch: the pistol's goes from 150 to 52.5 Hz, with a decay
        // of 0.05 * 0.7 = 0.035.
        x.Mix(s.Glide(Waveform.Sine, thump, thump * 0.35f, 0.25f).Decay(bodyTime * 0.7f), 0.9f);
        x.Drive(1.6f);
        // Normalize comes after the reverb and fade, so the finished clip's peak is set here and
        // the levels above only balance the layers.
        return x.Reverb(room, 0.5f + room, 0.25f, 0.3f).FadeOut(0.1f).Normalize(0.95f).ToClip(name);
    }

    private static AudioClip GrenadeLaunchClip()
    {
        var s = new Synth(5104, Rate);
        var x = s.Glide(Waveform.Sine, 190f, 55f, 0.2f).Decay(0.045f);
        x.Mix(s.Noise(NoiseColor.Pink, 0.12f).BandPass(700f, 1.2f).Decay(0.02f), 0.6f);
        x.Mix(s.Noise(NoiseColor.White, 0.02f).HighPass(2500f).Decay(0.004f), 0.3f);
        return x.Reverb(0.3f, 0.6f, 0.2f, 0.25f).FadeOut(0.05f).Normalize(0.9f).ToClip("grenade_launch");
    }

    private static AudioClip ExplosionClip()
    {
        var s = new Synth(5105, Rate);
        // The cutoff starts at 1020 Hz, is about 302 Hz after one second and sinks towards 120, so
        // the blast grows duller as it dies.
        var x = s.Noise(NoiseColor.Brown, 2.2f).LowPass(t => 900f * MathF.Exp(-t * 1.6f) + 120f).Decay(0.35f).Gain(1.5f);
        x.Mix(s.Noise(NoiseColor.White, 0.06f).HighPass(1500f).Decay(0.012f), 0.8f);
        x.Mix(s.Glide(Waveform.Sine, 75f, 22f, 1.2f).Decay(0.25f), 1.2f);
        // Debris pattering down a moment later.
        var r = s.Random;
        // Random values are drawn in the order level, band, start time. Reordering them changes
        // the debris even with the same seed.
        for (var i = 0; i < 14; i++)
            x.Mix(s.Noise(NoiseColor.White, 0.02f, r.Range(0.1f, 0.35f)).BandPass(r.Range(1500f, 4000f), 2f).Decay(0.005f), 1f, r.Range(0.35f, 1.4f));
        x.Drive(2f);
        return x.Reverb(0.7f, 1.4f, 0.3f, 0.6f).FadeOut(0.4f).Normalize(0.95f).ToClip("explosion");
    }

    private static AudioClip FlameLoopClip()
    {
        var s = new Synth(5106, Rate);
        const float length = 2.3f;
        // The band's centre wanders around 800 Hz and stays between 350 and 1250.
        var roar = s.Noise(NoiseColor.Pink, length).BandPass(t => 800f + 300f * MathF.Sin(t * 5.1f) + 150f * MathF.Sin(t * 13.7f), 0.9f).Gain(2f);
        var rumble = s.Noise(NoiseColor.Brown, length).LowPass(220f).Shape(t => 0.8f + 0.2f * MathF.Sin(t * 7.3f));
        var hiss = s.Noise(NoiseColor.White, length).HighPass(3500f).Gain(0.15f);
        // The sways above do not complete whole cycles in 2.3 seconds, so the ends need LoopSeam
        // to join. A fade-out here would leave a dip at each repeat.
        return roar.Mix(rumble, 0.9f).Mix(hiss).LoopSeam(0.3f).Normalize(0.8f).ToClip("flame_loop");
    }

    private static AudioClip AxeSwingClip()
    {
        var s = new Synth(5107, Rate);
        const float length = 0.4f;
        // Pitch and loudness follow one arch over the swing: the centre rises from 350 Hz to 2050
        // at 0.2 seconds and falls back, while the squared sine takes the level from 0 to 1 to 0.
        var x = s.Noise(NoiseColor.White, length)
            .BandPass(t => 350f + 1700f * MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f)), 2.2f)
            .Shape(t => MathF.Pow(MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f)), 2f));
        return x.FadeOut(0.03f).Normalize(0.7f).ToClip("axe_swing");
    }

    private static AudioClip AxeChopClip()
    {
        var s = new Synth(5108, Rate);
        var x = s.Noise(NoiseColor.Pink, 0.2f).LowPass(1100f).Decay(0.025f).Gain(1.5f);
        x.Mix(s.Glide(Waveform.Triangle, 260f, 140f, 0.12f).Decay(0.03f), 0.6f);
        x.Mix(s.Noise(NoiseColor.White, 0.015f).HighPass(3000f).Decay(0.003f), 0.4f);
        return x.Reverb(0.2f, 0.3f, 0.15f, 0.1f).FadeOut(0.03f).Normalize(0.85f).ToClip("axe_chop");
    }

    private static AudioClip BulletImpactClip()
    {
        var s = new Synth(5109, Rate);
        var x = s.Noise(NoiseColor.Pink, 0.12f).BandPass(1600f, 1.3f).Decay(0.012f);
        x.Mix(s.Noise(NoiseColor.Brown, 0.1f).LowPass(500f).Decay(0.02f), 0.7f);
        return x.FadeOut(0.02f).Normalize(0.6f).ToClip("bullet_impact");
    }

    // A struck steel plate of the shooting range.
    private static AudioClip TargetRingClip()
    {
        var s = new Synth(5110, Rate);
        var x = s.Silence(1.1f);
        // The overtones are not whole multiples of 620 Hz, which makes the ring sound like metal
        // rather than a musical note.
        float[] ratios = { 1f, 2.41f, 3.87f, 5.93f };
        // Higher partials are quieter and die sooner: the first has level 0.67 and decay 0.22, the
        // last 0.22 and 0.088.
        for (var i = 0; i < ratios.Length; i++)
            x.Mix(s.Tone(Waveform.Sine, 620f * ratios[i], 1.1f, 1f / (i + 1.5f)).Decay(0.22f / (1 + 0.5f * i)));
        x.Mix(s.Noise(NoiseColor.White, 0.02f).BandPass(4000f, 1f).Decay(0.003f), 0.6f);
        return x.FadeOut(0.15f).Normalize(0.6f).ToClip("target_ring");
    }

    private static AudioClip DrawClip()
    {
        var s = new Synth(5111, Rate);
        // Attack, decay and release add up to the 0.22 seconds of noise, and the click at 0.16
        // lands within its tail.
        var x = s.Noise(NoiseColor.Pink, 0.22f).BandPass(1800f, 0.9f).Envelope(new Adsr(0.05f, 0.1f, 0.3f, 0.07f));
        x.Mix(MetalClick(s, 2600f), 0.8f, 0.16f);
        return x.FadeOut(0.03f).Normalize(0.55f).ToClip("weapon_draw");
    }

    private static AudioClip FlamethrowerReloadClip()
    {
        var s = new Synth(5304, Rate);
        var x = s.Silence(1.6f);
        x.Mix(MetalClick(s, 1500f), 1f, 0.1f);
        // The hiss runs from 0.3 to 1.0 seconds, between the clacks at 0.1 and 1.2.
        x.Mix(s.Noise(NoiseColor.White, 0.7f).HighPass(2500f).Envelope(new Adsr(0.05f, 0.2f, 0.6f, 0.3f)), 0.35f, 0.3f);
        x.Mix(MetalClick(s, 1200f), 1f, 1.2f);
        return x.Reverb(0.25f, 0.4f, 0.15f, 0.1f).FadeOut(0.05f).Normalize(0.7f).ToClip("flamethrower_reload");
    }

    // Mechanical work: a short metallic click at each of the given times.
    private static AudioClip Clicks(string name, int seed, float[] times, float pitch, float level, float length)
    {
        var s = new Synth(seed, Rate);
        var x = s.Silence(length);
        // Each click's pitch varies by up to 15% so repeats differ, and every second one is at
        // three quarters level. Times are seconds from the start; the callers leave room for the
        // last click within the length.
        for (var i = 0; i < times.Length; i++) x.Mix(MetalClick(s, pitch * s.Random.Range(0.85f, 1.15f)), level * (i % 2 == 0 ? 1f : 0.75f), times[i]);
        // Level also scales the final peak, otherwise Normalize would cancel it: 0.6 for the empty
        // click gives 0.42.
        return x.Reverb(0.2f, 0.3f, 0.12f, 0.05f).FadeOut(0.03f).Normalize(0.7f * level).ToClip(name);
    }

    private static Signal MetalClick(Synth s, float pitch)
    {
        // Uses the caller's synth, so the clip's one seed governs its clicks too. The tones below
        // sit at 0.5 and 1.37 times the pitch, 1300 and 3562 Hz for 2600.
        var click = s.Noise(NoiseColor.White, 0.03f).BandPass(pitch, 3f).Decay(0.004f);
        click.Mix(s.Tone(Waveform.Sine, pitch * 0.5f, 0.05f, 0.4f).Decay(0.008f));
        click.Mix(s.Tone(Waveform.Sine, pitch * 1.37f, 0.04f, 0.25f).Decay(0.005f));
        return click;
    }
}
