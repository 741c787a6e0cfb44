using Frostline.Engine.Audio;
using static Frostline.Content.Audio.Layers;

namespace Frostline.Content.Audio;

/// <summary>
/// The game's music, made from code: long seamless stereo loops of drones, detuned chords,
/// filtered air and sparse out-of-key strikes, each place with its own colour. Every track has a
/// fixed seed, so every build plays the same music.
/// </summary>
internal static class MusicRecipes
{
    public const int Rate = 22050;

    // Listening level of the loops: quiet enough to sit under the sound effects.
    private const float LoopRms = 0.13f;
    private const float LoopPeak = 0.9f;

    private sealed class Track
    {
        public readonly StereoBuffer dry;
        public readonly StereoBuffer send;

        /// <summary>Half rate, for drones, chords and pulses: half the work, nothing lost below 5 kHz.</summary>
        public readonly StereoBuffer low;

        public readonly SynthRandom random;

        public Track(float seconds, int seed)
        {
            dry = new StereoBuffer(Rate, seconds);
            send = new StereoBuffer(Rate, dry.Length);
            low = dry.HalfRate();
            random = new SynthRandom(seed);
        }

        public AudioClip Finish(string name, float roomSize, float decay, float wet, float damping = 0.45f)
        {
            dry.AddUpsampled(low);
            // The room's tail is dark anyway: half the rate, half the work.
            var tail = LoopReverb.Process(send.Downsampled(), roomSize, decay, damping);
            dry.AddUpsampled(tail, wet);
            dry.Master(LoopRms, LoopPeak);
            return dry.ToClip(name);
        }
    }

    /// <summary>Main menu: a slow, grieving D minor under wind, a piano that can't settle.</summary>
    public static AudioClip MenuTheme()
    {
        var t = new Track(48f, 1101);
        Drone(t.low, t.random, 38, 0.22f, 140f, 480f, interval: 7, intervalLevel: 0.25f);
        Pad(t.low, t.random, new[]
        {
            new float[] { 50, 53, 57, 64 },
            new float[] { 46, 50, 57, 64 },
            new float[] { 43, 50, 58, 62 },
            new float[] { 45, 52, 58, 61 },
        }, 0.42f, attack: 4f, release: 5f, cutoff: 1100f);
        Hits(t.dry, t.send, t.random, HitKind.Piano, new float[] { 62, 65, 69, 72, 74, 63, 68, 57 }, 11, 0.32f, wet: 0.6f);
        Noise(t.low, t.random, 0.05f, 300f, 900f, 3f);
        return t.Finish("music_menu", 0.8f, 3.5f, 0.9f);
    }

    /// <summary>After the story: the same grief, opened a little into F major, the piano slower.</summary>
    public static AudioClip EndingsTheme()
    {
        var t = new Track(36f, 1202);
        Drone(t.low, t.random, 41, 0.16f, 140f, 420f, interval: 7, intervalLevel: 0.3f, swellCycles: 2);
        Pad(t.low, t.random, new[]
        {
            new float[] { 50, 57, 60, 65 },
            new float[] { 46, 53, 58, 62 },
            new float[] { 41, 53, 57, 60 },
            new float[] { 40, 52, 55, 60 },
        }, 0.45f, attack: 4f, release: 5f, cutoff: 1300f, detuneCents: 6f);
        Hits(t.dry, t.send, t.random, HitKind.Piano, new float[] { 65, 67, 69, 72, 74, 77, 62 }, 10, 0.3f, wet: 0.55f);
        return t.Finish("music_endings", 0.8f, 3.5f, 0.85f);
    }

    /// <summary>Prologue: open ice and a howling wind, a far bell, a low tritone under it all.</summary>
    public static AudioClip Prologue()
    {
        var t = new Track(40f, 2001);
        Noise(t.low, t.random, 0.4f, 250f, 800f, 5f, centreCycles: 3, gustCycles: 4, gustDepth: 0.7f);
        Noise(t.low, t.random, 0.18f, 700f, 1300f, 14f, centreCycles: 5, gustCycles: 7, gustDepth: 0.85f);
        Drone(t.low, t.random, 40, 0.28f, 150f, 520f, interval: 6, intervalLevel: 0.3f);
        Pad(t.low, t.random, new[] { new float[] { 52, 55, 59, 65 }, new float[] { 52, 58, 62, 65 } }, 0.22f, attack: 6f, release: 8f, cutoff: 700f);
        Hits(t.dry, t.send, t.random, HitKind.Bell, new float[] { 64, 65, 70, 71, 76 }, 5, 0.35f, wet: 0.9f);
        return t.Finish("music_prologue", 1f, 5f, 1f, damping: 0.6f);
    }

    /// <summary>Research station: mains hum, a buzzing tube, metal pings and groans in an empty corridor.</summary>
    public static AudioClip ResearchStation()
    {
        var t = new Track(40f, 2002);
        Drone(t.low, t.random, 33, 0.28f, 260f, 900f, interval: 12, intervalLevel: 0.3f, filterCycles: 3, resonance: 2.5f);
        Noise(t.dry, t.random, 0.05f, 2300f, 2500f, 12f, gustCycles: 11, gustDepth: 0.9f);
        Pad(t.low, t.random, new[]
        {
            new float[] { 57, 58, 64 },
            new float[] { 55, 61, 62 },
            new float[] { 57, 60, 63 },
        }, 0.3f, attack: 5f, release: 6f, cutoff: 800f, detuneCents: 14f);
        Hits(t.dry, t.send, t.random, HitKind.Bell, new float[] { 81, 82, 87, 88, 75 }, 8, 0.12f, wet: 0.8f);
        Scrapes(t.dry, t.send, t.random, 3, 0.12f);
        return t.Finish("music_research_station", 0.5f, 2.2f, 0.8f);
    }

    /// <summary>Gorge: deep wind between rock walls, slow booms, bells from below, sounds coming backwards.</summary>
    public static AudioClip Gorge()
    {
        var t = new Track(40f, 2003);
        Noise(t.low, t.random, 0.45f, 180f, 600f, 6f, centreCycles: 2, gustCycles: 3, gustDepth: 0.75f);
        Drone(t.low, t.random, 37, 0.24f, 110f, 420f, interval: 6, intervalLevel: 0.4f, swellCycles: 2);
        SubPulses(t.low, t.random, 6f, 0.5f, doubleBeat: false, pitch: 42f, skipChance: 0.25f);
        ReverseSwells(t.dry, t.send, t.random, new float[] { 61, 62, 67 }, 3, 0.16f);
        Hits(t.dry, t.send, t.random, HitKind.Bell, new float[] { 49, 50, 55, 56 }, 4, 0.4f, wet: 0.9f);
        return t.Finish("music_gorge", 1f, 5.5f, 0.9f, damping: 0.6f);
    }

    /// <summary>Drilling station: a pump thudding somewhere below, grinding metal, a low semitone clash.</summary>
    public static AudioClip DrillingStation()
    {
        var t = new Track(40f, 2004);
        SubPulses(t.low, t.random, 1.5f, 0.25f, doubleBeat: false, pitch: 46f);
        Drone(t.low, t.random, 41, 0.24f, 250f, 900f, interval: 1, intervalLevel: 0.35f, filterCycles: 4);
        Noise(t.low, t.random, 0.25f, 70f, 220f, 0.8f, gustCycles: 6, gustDepth: 0.3f, pink: false, lowPass: true);
        Scrapes(t.dry, t.send, t.random, 5, 0.22f, 200f, 900f);
        Hits(t.dry, t.send, t.random, HitKind.Piano, new float[] { 41, 42, 47, 48 }, 6, 0.4f, wet: 0.5f);
        return t.Finish("music_drilling_station", 0.6f, 2.5f, 0.8f);
    }

    /// <summary>Radio tower: dead-air static, a thin signal sliding between pitches, cold high chords.</summary>
    public static AudioClip RadioTower()
    {
        var t = new Track(40f, 2005);
        Static(t.dry, t.random, 0.09f, 9);
        Glides(t.dry, t.send, t.random, new float[] { 76, 77, 82, 83, 88 }, 5, 0.1f);
        Pad(t.low, t.random, new[] { new float[] { 69, 70, 76 }, new float[] { 67, 73, 74 } }, 0.2f, attack: 6f, release: 7f, cutoff: 1800f, detuneCents: 16f);
        Drone(t.low, t.random, 35, 0.16f, 150f, 500f, interval: 6, intervalLevel: 0.3f);
        Noise(t.low, t.random, 0.3f, 350f, 900f, 4f, gustDepth: 0.8f);
        return t.Finish("music_radio_tower", 0.9f, 4f, 0.9f);
    }

    /// <summary>First dungeon: close walls, water dripping, a heartbeat that isn't yours.</summary>
    public static AudioClip Dungeon1()
    {
        var t = new Track(40f, 2006);
        Drone(t.low, t.random, 32, 0.22f, 160f, 520f, interval: 6, intervalLevel: 0.25f);
        Drips(t.dry, t.send, t.random, 16, 0.18f);
        SubPulses(t.low, t.random, 1.1f, 0.2f, doubleBeat: true, pitch: 50f, skipChance: 0.2f);
        Pad(t.low, t.random, new[] { new float[] { 44, 50, 55 }, new float[] { 43, 49, 56 } }, 0.3f, attack: 7f, release: 8f, cutoff: 800f);
        Noise(t.low, t.random, 0.1f, 400f, 800f, 1f, gustDepth: 0.4f);
        return t.Finish("music_dungeon1", 0.4f, 2.8f, 1f, damping: 0.3f);
    }

    /// <summary>Second dungeon: darker still, swells rushing in backwards, a quicker heart.</summary>
    public static AudioClip Dungeon2()
    {
        var t = new Track(40f, 2007);
        Drone(t.low, t.random, 31, 0.24f, 150f, 600f, interval: 1, intervalLevel: 0.3f, filterCycles: 3);
        ReverseSwells(t.dry, t.send, t.random, new float[] { 55, 56, 61, 62 }, 5, 0.14f);
        SubPulses(t.low, t.random, 0.9f, 0.22f, doubleBeat: true, pitch: 48f, skipChance: 0.1f);
        Hits(t.dry, t.send, t.random, HitKind.Bell, new float[] { 43, 44, 49, 50 }, 5, 0.28f, wet: 0.85f);
        Scrapes(t.dry, t.send, t.random, 2, 0.1f, 250f, 700f);
        Pad(t.low, t.random, new[] { new float[] { 55, 56, 61 }, new float[] { 53, 59, 60 } }, 0.22f, attack: 7f, release: 8f, cutoff: 600f, detuneCents: 15f);
        return t.Finish("music_dungeon2", 0.5f, 3.2f, 1f, damping: 0.35f);
    }

    /// <summary>Ice cave: glassy tones blooming in a huge space, airy hiss, a faint low drone.</summary>
    public static AudioClip IceCave()
    {
        var t = new Track(40f, 2008);
        Hits(t.dry, t.send, t.random, HitKind.Glass, new float[] { 84, 85, 90, 91, 96, 79 }, 12, 0.14f, wet: 0.9f);
        Drone(t.low, t.random, 38, 0.16f, 120f, 400f, interval: 6, intervalLevel: 0.3f);
        Pad(t.low, t.random, new[] { new float[] { 74, 75, 81 }, new float[] { 72, 78, 79 } }, 0.16f, attack: 6f, release: 8f, cutoff: 2500f, detuneCents: 12f);
        Noise(t.dry, t.random, 0.06f, 3000f, 6000f, 0.8f, gustDepth: 0.5f);
        return t.Finish("music_ice_cave", 1f, 6f, 1.1f, damping: 0.25f);
    }

    /// <summary>The fight in the ice cave: a driving low ostinato on a kick pulse, the same glass above.</summary>
    public static AudioClip IceCaveBattle()
    {
        var t = new Track(32f, 2009);
        Ostinato(t.low, t.random, new float[] { 38, 38, float.NaN, 38, 39, float.NaN, 38, 44 }, 0.25f, 0.3f, 450f);
        SubPulses(t.low, t.random, 0.5f, 0.45f, doubleBeat: false, pitch: 55f);
        Drone(t.low, t.random, 26 + 12, 0.18f, 200f, 900f, interval: 1, intervalLevel: 0.4f, filterCycles: 4);
        Pad(t.low, t.random, new[] { new float[] { 62, 63, 68 }, new float[] { 61, 62, 67 } }, 0.22f, attack: 2f, release: 3f, cutoff: 1500f, detuneCents: 18f);
        Hits(t.dry, t.send, t.random, HitKind.Glass, new float[] { 86, 87, 92 }, 8, 0.08f, wet: 0.8f);
        return t.Finish("music_ice_cave_battle", 0.7f, 2.5f, 0.6f);
    }

    /// <summary>The test level: a bit of everything, as a listening check.</summary>
    public static AudioClip Test()
    {
        var t = new Track(32f, 2010);
        Drone(t.low, t.random, 33, 0.24f, 150f, 500f, interval: 6, intervalLevel: 0.3f);
        Pad(t.low, t.random, new[] { new float[] { 57, 60, 63, 66 }, new float[] { 56, 59, 62, 65 } }, 0.3f, attack: 5f, release: 6f, cutoff: 900f);
        Hits(t.dry, t.send, t.random, HitKind.Bell, new float[] { 69, 70, 75 }, 6, 0.2f, wet: 0.8f);
        Noise(t.low, t.random, 0.2f, 300f, 800f, 4f);
        return t.Finish("music_test", 0.7f, 3f, 0.9f);
    }
}
