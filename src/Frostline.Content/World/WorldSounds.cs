using Frostline.Content.Audio;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;
using static Frostline.Content.Audio.SoundRecipes;

// Not Frostline.Content.World: that namespace would hide the engine's World type from all content code.
namespace Frostline.Content.WorldObjects;

/// <summary>
/// The sounds of the things the player uses: doors (the game's door sounds), hatches, levers,
/// boxes taken and put down, a burning wick and the blast. Made once, on first play.
/// </summary>
public static class WorldSounds
{
    private static readonly Lazy<Set> set = new(() => new Set());

    public static SoundInfo DoorOpen => GameSounds.DoorOpen;
    public static SoundInfo DoorClose => GameSounds.DoorClose;
    public static SoundInfo DoorLocked => GameSounds.DoorLocked;
    public static SoundInfo HatchOpen => set.Value.HatchOpen;
    public static SoundInfo HatchClose => set.Value.HatchClose;
    public static SoundInfo Lever => set.Value.Lever;
    public static SoundInfo Wick => set.Value.Wick;
    public static SoundInfo Explosion => set.Value.Explosion;

    /// <summary>Clips of a box taken up and put down, for the grab base's random pick.</summary>
    public static AudioClip[] GrabClips => set.Value.GrabClips;
    public static AudioClip[] DropClips => set.Value.DropClips;

    public static IReadOnlyList<SoundInfo> All => set.Value.All;

    private sealed class Set
    {
        public readonly SoundInfo HatchOpen = Positioned("HatchOpen", WorldSoundRecipes.HatchOpen, 0.85f, 25f);
        public readonly SoundInfo HatchClose = Positioned("HatchClose", WorldSoundRecipes.HatchClose, 0.85f, 25f);
        public readonly SoundInfo Lever = Positioned("Lever", WorldSoundRecipes.Lever, 0.8f, 20f);
        public readonly SoundInfo Wick = Positioned("DynamiteWick", WorldSoundRecipes.Wick, 0.75f, 18f, loop: true);
        public readonly SoundInfo Explosion = Positioned("Explosion", WorldSoundRecipes.Explosion, 1f, 150f);
        public readonly AudioClip[] GrabClips = { WorldSoundRecipes.Grab(0), WorldSoundRecipes.Grab(1) };
        public readonly AudioClip[] DropClips = { WorldSoundRecipes.Drop(0), WorldSoundRecipes.Drop(1) };

        public IReadOnlyList<SoundInfo> All => new[] { HatchOpen, HatchClose, Lever, Wick, Explosion };

        private static SoundInfo Positioned(string name, Func<AudioClip> make, float volume, float maxDistance, bool loop = false) => new(name, make)
        {
            output = GameAudio.EffectsGroup,
            volume = volume,
            loop = loop,
            spatialBlend = 1f,
            maxDistance = maxDistance,
            volumeRolloff = new KeyedCurve(new CurveKey(0f, 1f), new CurveKey(0.1f, 0.6f), new CurveKey(0.4f, 0.15f), new CurveKey(1f, 0f)),
        };
    }
}

/// <summary>The recipes behind <see cref="WorldSounds"/>, on the game's sound toolkit, fixed seeds.</summary>
internal static class WorldSoundRecipes
{
    /// <summary>A steel hatch heaved up: a heavy unlatching, a grinding hinge, a clang as it rests.</summary>
    public static AudioClip HatchOpen()
    {
        var random = new SynthRandom(5101);
        var x = new float[(int)(1.1f * Rate)];
        Dsp.Add(x, Latch(random), 0, 0.5f);
        var grind = Dsp.Brown(random, (int)(0.7f * Rate));
        Dsp.BandPass(grind, Rate, 380f, 3f);
        Envelope(grind, 0.15f, 0.7f);
        Dsp.Add(x, grind, (int)(0.08f * Rate), 0.7f);
        var clang = Dsp.Thump(Rate, 0.35f, 140f, 70f, 0.05f, 0.09f);
        Dsp.Add(x, clang, (int)(0.8f * Rate), 0.9f);
        Dsp.AddPartial(x, Rate, 730f, 0.2f, 0.25f, 0f, (int)(0.8f * Rate));
        Dsp.AddPartial(x, Rate, 1190f, 0.12f, 0.18f, 0f, (int)(0.8f * Rate));
        return Finish("hatch_open", x, room: 0.5f, decay: 1.1f, wet: 0.35f, tail: 0.4f);
    }

    /// <summary>The hatch dropped shut: one deep iron slam that rings.</summary>
    public static AudioClip HatchClose()
    {
        var random = new SynthRandom(5102);
        var x = new float[(int)(0.9f * Rate)];
        Dsp.Add(x, Dsp.Thump(Rate, 0.5f, 110f, 45f, 0.05f, 0.1f), 0, 1f);
        var hit = Dsp.Pink(random, (int)(0.12f * Rate));
        Dsp.LowPass(hit, Rate, 1400f);
        Dsp.Decay(hit, Rate, 0.02f);
        Dsp.Add(x, hit, 0, 0.8f);
        Dsp.AddPartial(x, Rate, 610f, 0.25f, 0.35f);
        Dsp.AddPartial(x, Rate, 1460f, 0.14f, 0.22f);
        Dsp.Attack(x, Rate, 0.001f);
        return Finish("hatch_close", x, room: 0.5f, decay: 1f, wet: 0.35f, tail: 0.4f);
    }

    /// <summary>A lever thrown: a ratchet of clicks and a thunk at the end of its travel.</summary>
    public static AudioClip Lever()
    {
        var random = new SynthRandom(5103);
        var x = new float[(int)(0.6f * Rate)];
        for (var i = 0; i < 5; i++) Dsp.Add(x, Latch(random), (int)((0.03f + i * 0.055f) * Rate), 0.45f + i * 0.05f);
        Dsp.Add(x, Dsp.Thump(Rate, 0.2f, 180f, 90f, 0.02f, 0.04f), (int)(0.33f * Rate), 0.9f);
        return Finish("lever", x, room: 0.35f, decay: 0.6f, wet: 0.25f, tail: 0.25f);
    }

    /// <summary>A burning wick, a loop: hiss with crackles and sputters.</summary>
    public static AudioClip Wick()
    {
        var random = new SynthRandom(5104);
        var n = Rate;
        var x = Dsp.White(random, n, 0.25f);
        Dsp.BandPass(x, Rate, 4200f, 0.9f);
        for (var i = 0; i < 60; i++)
        {
            var at = random.Range(0, n - 400);
            var amp = random.Range(0.3f, 1f);
            for (var k = 0; k < 200; k++) x[at + k] += amp * (random.Range(-1f, 1f)) * MathF.Exp(-k / 40f);
        }
        // The loop's ends meet without a click.
        Dsp.FadeIn(x, 200);
        Dsp.FadeOut(x, 200);
        Dsp.Normalize(x, 0.7f);
        return new AudioClip("dynamite_wick", Rate, 1, x);
    }

    /// <summary>The blast: a crack, a deep falling boom and debris raining down.</summary>
    public static AudioClip Explosion()
    {
        var random = new SynthRandom(5105);
        var x = new float[(int)(3f * Rate)];
        var crack = Dsp.White(random, (int)(0.05f * Rate));
        Dsp.Decay(crack, Rate, 0.008f);
        Dsp.Add(x, crack, 0, 1f);
        Dsp.Add(x, Dsp.Thump(Rate, 2f, 70f, 28f, 0.4f, 0.45f), 0, 1f);
        var rumble = Dsp.Brown(random, (int)(2.6f * Rate));
        Dsp.LowPass(rumble, Rate, 260f);
        Envelope(rumble, 0.02f, 2.6f);
        Dsp.Add(x, rumble, 0, 0.9f);
        for (var i = 0; i < 40; i++)
        {
            var at = (int)(random.Range(0.4f, 2.4f) * Rate);
            var bit = Latch(random);
            Dsp.Add(x, bit, Math.Min(at, x.Length - bit.Length), random.Range(0.05f, 0.2f));
        }
        Dsp.Attack(x, Rate, 0.001f);
        return Finish("explosion", x, room: 1f, decay: 2.2f, wet: 0.4f, tail: 0.8f, peak: 0.95f);
    }

    /// <summary>A box taken up: a scrape and a knock of wood on the hands.</summary>
    public static AudioClip Grab(int variant)
    {
        var random = new SynthRandom(5110 + variant);
        var x = new float[(int)(0.4f * Rate)];
        var scrape = Dsp.Pink(random, (int)(0.2f * Rate));
        Dsp.BandPass(scrape, Rate, 900f + variant * 200f, 1.2f);
        Envelope(scrape, 0.03f, 0.2f);
        Dsp.Add(x, scrape, 0, 0.5f);
        Dsp.Add(x, Dsp.Thump(Rate, 0.15f, 260f - variant * 30f, 180f, 0.02f, 0.03f), (int)(0.12f * Rate), 0.8f);
        return Finish($"grab_{variant + 1}", x, room: 0.25f, decay: 0.4f, wet: 0.15f, tail: 0.15f);
    }

    /// <summary>A box put down: a hollow wooden thud and a little rattle.</summary>
    public static AudioClip Drop(int variant)
    {
        var random = new SynthRandom(5120 + variant);
        var x = new float[(int)(0.5f * Rate)];
        Dsp.Add(x, Dsp.Thump(Rate, 0.3f, 150f + variant * 20f, 80f, 0.03f, 0.06f), 0, 1f);
        Dsp.AddPartial(x, Rate, 420f + variant * 40f, 0.2f, 0.06f);
        Dsp.AddPartial(x, Rate, 910f, 0.08f, 0.04f);
        Dsp.Add(x, Latch(random), (int)(0.07f * Rate), 0.2f);
        Dsp.Attack(x, Rate, 0.001f);
        return Finish($"drop_{variant + 1}", x, room: 0.3f, decay: 0.5f, wet: 0.2f, tail: 0.2f);
    }
}
