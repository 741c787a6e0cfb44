/*
 * Makes the sounds of fitted items and pickups in two lazy steps. A property reads its Lazy, which
 * creates the SoundInfo once through Fitted or Taken; that object receives a delegate for the
 * clip, so reading a property synthesises nothing here. When called, the delegate runs one recipe
 * method, which starts its own Synth from a fixed seed, layers tones and noise, normalises the
 * result and turns it into a named clip. Since no recipe shares a Synth, the order in which sounds
 * are first played doesn't change them.
 */
using Frostline.Content.Audio;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;

namespace Frostline.Content.Items;

/// <summary>
/// The sounds of things taken and fitted, synthesised with fixed seeds: a quest item going into
/// its place (by what it is made of), and the pickups' own sounds (paper for notes and maps, a
/// chime for a collectible, a zip and clasp for an aid kit). Each clip is made when first played.
/// </summary>
public static class ItemSounds
{
    private const int Rate = Synth.DefaultSampleRate;

    /// <summary>
    /// The first string names the SoundInfo, the second the clip. The seed fixes the random draws,
    /// so changing it changes the sound.
    /// </summary>
    private static readonly Lazy<SoundInfo> metal = new(() => Fitted("ItemAppliedMetal", () => Clank("item_metal", 7101)));
    private static readonly Lazy<SoundInfo> electric = new(() => Fitted("ItemAppliedElectric", () => Snap("item_electric", 7102)));
    private static readonly Lazy<SoundInfo> card = new(() => Fitted("ItemAppliedCard", () => Beep("item_card", 7103)));
    private static readonly Lazy<SoundInfo> keys = new(() => Fitted("ItemAppliedKeys", () => KeyTurn("item_keys", 7104)));
    private static readonly Lazy<SoundInfo> cloth = new(() => Fitted("ItemAppliedCloth", () => Rustle("item_cloth", 7105, 0.7f)));
    private static readonly Lazy<SoundInfo> canister = new(() => Fitted("ItemAppliedCanister", () => Pour("item_canister", 7106)));
    private static readonly Lazy<SoundInfo> wood = new(() => Fitted("ItemAppliedWood", () => Knock("item_wood", 7107)));
    /// <summary>
    /// Uses the same recipe as the cloth, but shorter and in a higher band.
    /// </summary>
    private static readonly Lazy<SoundInfo> paper = new(() => Taken("NotePickUp", () => Rustle("note_paper", 7201, 0.45f, bright: true)));
    private static readonly Lazy<SoundInfo> map = new(() => Taken("MapPickUp", () => Unfold("map_unfold", 7202)));
    private static readonly Lazy<SoundInfo> chime = new(() => Taken("CollectiblePickUp", () => Chime("collectible_chime", 7203)));
    private static readonly Lazy<SoundInfo> aidKit = new(() => Taken("AidKitPickUp", () => Clasp("aidkit_clasp", 7204)));

    public static SoundInfo Metal => metal.Value;
    public static SoundInfo Electric => electric.Value;
    public static SoundInfo Card => card.Value;
    public static SoundInfo Keys => keys.Value;
    public static SoundInfo Cloth => cloth.Value;
    public static SoundInfo Canister => canister.Value;
    public static SoundInfo Wood => wood.Value;
    public static SoundInfo Note => paper.Value;
    public static SoundInfo Map => map.Value;
    public static SoundInfo Collectible => chime.Value;
    public static SoundInfo AidKit => aidKit.Value;

    /// <summary>
    /// Each read makes a new array around the same SoundInfo objects. A new sound must be added
    /// here by hand to be listed.
    /// </summary>
    public static IReadOnlyList<SoundInfo> All => new[] { Metal, Electric, Card, Keys, Cloth, Canister, Wood, Note, Map, Collectible, AidKit };

    // Heard where the lock is.
    private static SoundInfo Fitted(string name, Func<AudioClip> make) => new(name, make)
    {
        output = GameAudio.EffectsGroup,
        volume = 0.9f,
        spatialBlend = 1f,
        maxDistance = 25f,
    };

    // In the player's hands.
    private static SoundInfo Taken(string name, Func<AudioClip> make) => new(name, make)
    {
        output = GameAudio.EffectsGroup,
        volume = 0.85f,
        spatialBlend = 0f,
    };

    /// <summary>
    /// Mix changes the buffer in place, which is why its result is dropped here and in the other
    /// recipes.
    /// </summary>
    private static AudioClip Clank(string name, int seed)
    {
        var s = new Synth(seed, Rate);
        var x = s.Silence(0.9f);
        // Each partial is detuned by up to 2 percent, so 420 Hz lands between 411.6 and 428.4. The
        // draws follow the list's order, so reordering it changes the sound. Tones start at 0.02 s
        // and last 0.8 s, inside the 0.9 s buffer.
        foreach (var (hz, gain) in new[] { (420f, 0.5f), (1130f, 0.35f), (2270f, 0.2f), (3410f, 0.12f) })
            x.Mix(s.Tone(Waveform.Sine, hz * s.Random.Range(0.98f, 1.02f), 0.8f, gain).Decay(0.12f), 1f, 0.02f);
        // The click starts 0.02 s ahead of the tones, so the strike is heard before the ring.
        x.Mix(s.Noise(NoiseColor.White, 0.02f).HighPass(2000f).Decay(0.004f), 0.8f);
        // Normalising comes last, so the gains above set only the balance between layers, not the
        // final loudness.
        return x.Reverb(0.3f, 0.4f, 0.15f, 0.1f).FadeOut(0.05f).Normalize(0.8f).ToClip(name);
    }

    private static AudioClip Snap(string name, int seed)
    {
        var s = new Synth(seed, Rate);
        var x = s.Silence(0.6f);
        // The snap is over at 0.03 s and the buzz starts at 0.06 s, so the two are heard apart.
        x.Mix(s.Noise(NoiseColor.White, 0.03f).BandPass(3500f, 2f).Decay(0.006f), 0.9f);
        // The current finds its way: a short buzz.
        x.Mix(s.Tone(Waveform.Square, 100f, 0.25f, 0.25f).LowPass(1200f).Envelope(new Adsr(0.01f, 0.05f, 0.5f, 0.1f)), 1f, 0.06f);
        return x.FadeOut(0.05f).Normalize(0.75f).ToClip(name);
    }

    private static AudioClip Beep(string name, int seed)
    {
        var s = new Synth(seed, Rate);
        var x = s.Silence(0.5f);
        // The card's swipe, over by 0.08 s, before the first tone at 0.12 s.
        x.Mix(s.Noise(NoiseColor.Pink, 0.08f).BandPass(2500f, 1.5f).Decay(0.02f), 0.5f);
        // Each tone has its own fade, as a square wave cut off short would click. The second ends
        // at 0.36 s, so the 0.5 s buffer closes in silence and needs no fade of its own.
        x.Mix(s.Tone(Waveform.Square, 1320f, 0.09f, 0.3f).LowPass(4000f).FadeOut(0.01f), 1f, 0.12f);
        x.Mix(s.Tone(Waveform.Square, 1760f, 0.12f, 0.3f).LowPass(4000f).FadeOut(0.02f), 1f, 0.24f);
        return x.Normalize(0.6f).ToClip(name);
    }

    private static AudioClip KeyTurn(string name, int seed)
    {
        var s = new Synth(seed, Rate);
        var x = s.Silence(0.7f);
        // Clicks start at 0.03, 0.08, 0.13 and 0.18 s. Each lasts 0.06 s and so overlaps the next
        // by 0.01 s, giving one run of jingling.
        for (var i = 0; i < 4; i++)
            x.Mix(s.Tone(Waveform.Sine, s.Random.Range(2600f, 3400f), 0.06f, 0.3f).Decay(0.01f), 1f, 0.03f + i * 0.05f);
        // The lock's noise and its low tone both start at 0.4 s, so they blend into a single clunk
        // after the jingle.
        x.Mix(s.Noise(NoiseColor.White, 0.04f).BandPass(1800f, 2f).Decay(0.01f), 1f, 0.4f);
        x.Mix(s.Tone(Waveform.Sine, 700f, 0.2f, 0.4f).Decay(0.04f), 1f, 0.4f);
        return x.Reverb(0.2f, 0.3f, 0.12f, 0.1f).FadeOut(0.05f).Normalize(0.75f).ToClip(name);
    }

    private static AudioClip Rustle(string name, int seed, float seconds, bool bright = false)
    {
        var s = new Synth(seed, Rate);
        // The extra 0.1 s leaves room after the last burst.
        var x = s.Silence(seconds + 0.1f);
        var r = s.Random;
        // Seven bursts start an eighth of the length apart. For 0.45 s that is every 0.056 s, less
        // than a burst's 0.07 s, so they run together; for 0.7 s it is 0.0875 s, which leaves
        // small gaps.
        for (var i = 0; i < 7; i++)
            x.Mix(s.Noise(NoiseColor.White, 0.07f, r.Range(0.4f, 1f)).BandPass(r.Range(bright ? 3000f : 1200f, bright ? 6000f : 2800f), 1.5f).Decay(0.02f), 0.6f, i * seconds / 8f);
        return x.FadeOut(0.05f).Normalize(0.6f).ToClip(name);
    }

    private static AudioClip Pour(string name, int seed)
    {
        var s = new Synth(seed, Rate);
        // Here the noise itself is the buffer. Its band swings between 180 and 420 Hz about 6.4
        // times a second, which makes the gurgle.
        var glug = s.Noise(NoiseColor.Brown, 1.1f).BandPass(t => 300f + 120f * MathF.Sin(t * 40f), 3f)
            .Envelope(new Adsr(0.08f, 0.2f, 0.7f, 0.3f));
        // This tone swings between 120 and 240 Hz at a slower rate, about 3.7 times a second, so
        // the two wobbles don't move in step. It lasts 1 s and fits within the 1.1 s of noise.
        glug.Mix(s.Tone(Waveform.Sine, t => 180f + 60f * MathF.Sin(t * 23f), 1f, 0.2f).Envelope(new Adsr(0.1f, 0.2f, 0.6f, 0.3f)));
        return glug.FadeOut(0.1f).Normalize(0.7f).ToClip(name);
    }

    private static AudioClip Knock(string name, int seed)
    {
        var s = new Synth(seed, Rate);
        var x = s.Silence(0.6f);
        // Two knocks 0.18 s apart, each gliding from 210 down to 198 Hz over its 0.15 s.
        for (var i = 0; i < 2; i++)
            x.Mix(s.Tone(Waveform.Sine, t => 210f - 80f * t, 0.15f, 0.8f).Decay(0.03f), 1f, i * 0.18f);
        // Only the first knock gets this noisy tap, so the second sounds softer.
        x.Mix(s.Noise(NoiseColor.Pink, 0.05f).LowPass(1500f).Decay(0.01f), 0.6f);
        return x.Reverb(0.25f, 0.3f, 0.15f, 0.1f).FadeOut(0.05f).Normalize(0.75f).ToClip(name);
    }

    private static AudioClip Unfold(string name, int seed)
    {
        var s = new Synth(seed, Rate);
        var x = s.Silence(0.8f);
        var r = s.Random;
        // Two folds opening: longer sweeps of paper than a note's page.
        for (var i = 0; i < 2; i++)
            x.Mix(s.Noise(NoiseColor.White, 0.25f).BandPass(t => 1500f + 4000f * t, 1.2f).Envelope(new Adsr(0.03f, 0.08f, 0.5f, 0.1f)), 0.7f, i * 0.3f);
        // Crackles fall at random times up to 0.7 s and last 0.02 s, so even the latest ends
        // inside the 0.8 s buffer.
        for (var i = 0; i < 5; i++)
            x.Mix(s.Noise(NoiseColor.White, 0.02f).BandPass(r.Range(3000f, 6000f), 2f).Decay(0.005f), 0.5f, r.Range(0f, 0.7f));
        return x.FadeOut(0.05f).Normalize(0.6f).ToClip(name);
    }

    private static AudioClip Chime(string name, int seed)
    {
        var s = new Synth(seed, Rate);
        var x = s.Silence(1.4f);
        // MIDI note numbers, where 69 is the A at 440 Hz and each step is a semitone.
        var notes = new[] { 76, 81, 88 };
        for (var i = 0; i < notes.Length; i++)
        {
            // Note 81 is 12 steps above 69 and gives 880 Hz; 76 gives about 659 Hz and 88 about
            // 1319 Hz.
            var hz = 440f * MathF.Pow(2f, (notes[i] - 69) / 12f);
            x.Mix(s.Tone(Waveform.Sine, hz, 1f, 0.5f).Decay(0.25f), 1f, i * 0.09f);
            // An overtone at 2.76 times the pitch is no whole multiple of it, which sounds like
            // struck metal. It is quieter and shorter than the note it starts with.
            x.Mix(s.Tone(Waveform.Sine, hz * 2.76f, 0.5f, 0.12f).Decay(0.08f), 1f, i * 0.09f);
        }
        return x.Reverb(0.6f, 1f, 0.25f, 0.3f).FadeOut(0.1f).Normalize(0.7f).ToClip(name);
    }

    private static AudioClip Clasp(string name, int seed)
    {
        var s = new Synth(seed, Rate);
        var x = s.Silence(0.6f);
        // A zip, then the case's clasp shutting.
        x.Mix(s.Noise(NoiseColor.White, 0.22f).BandPass(t => 2000f + 3000f * t, 1.5f).Shape(t => 0.5f + 0.5f * MathF.Abs(MathF.Sin(t * 160f))).FadeOut(0.03f), 0.6f);
        // The clasp comes 0.08 s after the zip ends at 0.22 s. This high click and the low thud
        // below start together and are heard as one.
        x.Mix(s.Tone(Waveform.Sine, 1900f, 0.05f, 0.4f).Decay(0.008f), 1f, 0.3f);
        x.Mix(s.Tone(Waveform.Sine, t => 260f - 100f * t, 0.1f, 0.6f).Decay(0.02f), 1f, 0.3f);
        return x.FadeOut(0.05f).Normalize(0.7f).ToClip(name);
    }
}
