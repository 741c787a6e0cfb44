using Frostline.Engine.Audio;

namespace Frostline.Content.Vehicles;

/// <summary>
/// The two-stroke engine's four loops, made from code: a pulse train at the firing rate with its
/// exhaust rasp, deeper and rounder for low revolutions, thinner and buzzier for high ones, and
/// the throttle-off loops softer, with more pops and less body; and the track's own loop, the
/// links clacking over the wheels and the snow hissing under the belt. Each engine loop is a
/// whole number of firing cycles, so it repeats without a click.
/// </summary>
public static class SnowmobileSounds
{
    private const int Rate = 22050;

    // Off the throttle the engine is quieter than on it: an idle is a murmur, flat out a howl.
    private static readonly Lazy<AudioClip> lowAccel = new(() => Engine("snowmobile_low_accel", 55f, body: 1f, rasp: 0.55f, pops: 0.05f, peak: 0.7f, seed: 8101));
    private static readonly Lazy<AudioClip> lowDecel = new(() => Engine("snowmobile_low_decel", 55f, body: 0.55f, rasp: 0.25f, pops: 0.3f, peak: 0.35f, seed: 8102));
    private static readonly Lazy<AudioClip> highAccel = new(() => Engine("snowmobile_high_accel", 110f, body: 0.7f, rasp: 1f, pops: 0.03f, peak: 0.8f, seed: 8103));
    private static readonly Lazy<AudioClip> highDecel = new(() => Engine("snowmobile_high_decel", 110f, body: 0.45f, rasp: 0.45f, pops: 0.25f, peak: 0.45f, seed: 8104));

    private static readonly Lazy<AudioClip> track = new(Track);

    public static AudioClip LowAccel => lowAccel.Value;
    public static AudioClip TrackLoop => track.Value;
    public static AudioClip LowDecel => lowDecel.Value;
    public static AudioClip HighAccel => highAccel.Value;
    public static AudioClip HighDecel => highDecel.Value;

    private static AudioClip Engine(string name, float firing, float body, float rasp, float pops, float peak, int seed)
    {
        var random = new SynthRandom(seed);
        var cycles = (int)(firing * 1.5f);
        var n = (int)(cycles / firing * Rate);
        var x = new float[n];
        var period = Rate / firing;
        // Each firing: a sharp knock that rings down, a little off time and strength like a real engine.
        for (var c = 0; c < cycles; c++)
        {
            var at = (int)(c * period);
            var strength = 0.8f + 0.2f * random.NextSigned();
            var len = (int)period;
            for (var i = 0; i < len && at + i < n; i++)
            {
                var t = i / (float)Rate;
                var ring = MathF.Exp(-t * firing * 5f);
                x[at + i] += strength * ring * (body * MathF.Sin(2 * MathF.PI * firing * 2f * t) + 0.6f * body * MathF.Sin(2 * MathF.PI * firing * 3f * t));
            }
            if (random.NextFloat() < pops)
            {
                var pop = Dsp.White(random, (int)(0.01f * Rate), 0.9f);
                Dsp.Decay(pop, Rate, 0.002f);
                Dsp.Add(x, pop, Math.Min(n - pop.Length, at + len / 2), 1f);
            }
        }
        // The exhaust's rasp: noise that breathes with the firing.
        var noise = Dsp.White(random, n, 1f);
        Dsp.BandPass(noise, Rate, firing * 12f, 0.9f);
        for (var i = 0; i < n; i++)
        {
            var phase = i % period / period;
            x[i] += rasp * 0.5f * noise[i] * (0.35f + 0.65f * MathF.Exp(-phase * 4f));
        }
        Dsp.LowPass(x, Rate, 3800f);
        Dsp.Normalize(x, peak);
        return new AudioClip(name, Rate, 1, x);
    }

    // Two seconds of links at 24 a second (a whole number, so the loop meets itself), over hiss.
    private static AudioClip Track()
    {
        var random = new SynthRandom(8105);
        const float seconds = 2f, links = 24f;
        var n = (int)(seconds * Rate);
        var x = new float[n];
        var count = (int)(seconds * links);
        for (var i = 0; i < count; i++)
        {
            var at = (int)(i * Rate / links + random.Range(-20, 20));
            var click = Dsp.White(random, (int)(0.012f * Rate), random.Range(0.5f, 0.9f));
            Dsp.BandPass(click, Rate, random.Range(900f, 1500f), 2f);
            Dsp.Decay(click, Rate, 0.003f);
            Dsp.Add(x, click, Math.Clamp(at, 0, n - click.Length), 1f);
        }
        var hiss = Dsp.Pink(random, n);
        Dsp.BandPass(hiss, Rate, 2500f, 0.7f);
        for (var i = 0; i < n; i++) x[i] += 0.35f * hiss[i];
        var rumble = Dsp.Brown(random, n);
        Dsp.LowPass(rumble, Rate, 120f);
        for (var i = 0; i < n; i++) x[i] += 0.5f * rumble[i];
        // The ends fade into each other, so the hiss has no seam.
        const int overlap = 2000;
        for (var i = 0; i < overlap; i++)
        {
            var t = i / (float)overlap;
            x[i] = x[i] * t + x[n - overlap + i] * (1 - t);
        }
        Array.Resize(ref x, n - overlap);
        Dsp.Normalize(x, 0.6f);
        return new AudioClip("snowmobile_track", Rate, 1, x);
    }
}
