using Frostline.Engine.Audio;

namespace Frostline.Content.Audio;

/// <summary>The game's sound effects, made from code with fixed seeds.</summary>
internal static class SoundRecipes
{
    public const int Rate = 44100;
    public const int AmbienceRate = 22050;

    /// <summary>
    /// Cold wind, a seamless stereo loop: a howl through a wandering narrow band, a thin whistle
    /// that comes with the gusts, broad hiss and a low rumble.
    /// </summary>
    public static AudioClip ColdWind()
    {
        var random = new SynthRandom(3001);
        var loop = new StereoBuffer(AmbienceRate, 24f);
        Layers.Noise(loop, random, 0.9f, 320f, 900f, 4f, centreCycles: 3, gustCycles: 4, gustDepth: 0.7f);
        Layers.Noise(loop, random, 0.22f, 800f, 1500f, 16f, centreCycles: 5, gustCycles: 6, gustDepth: 0.9f);
        Layers.Noise(loop, random, 0.3f, 1200f, 2600f, 0.9f, centreCycles: 2, gustCycles: 5, gustDepth: 0.6f);
        Layers.Noise(loop, random, 0.5f, 60f, 160f, 0.7f, gustCycles: 3, gustDepth: 0.4f, pink: false, lowPass: true);
        loop.Master(0.16f, 0.85f);
        return loop.ToClip("cold_wind");
    }

    /// <summary>A boot pressing into dry snow: a spread of tiny crunches over a soft, low press.</summary>
    public static AudioClip StepSnow(int variant)
    {
        var random = new SynthRandom(3100 + variant);
        var n = (int)(0.26f * Rate);
        var x = new float[n];
        var grains = random.Range(14, 22);
        for (var g = 0; g < grains; g++)
        {
            // Most crunches come early, as the weight lands.
            var at = (int)(0.17f * MathF.Pow(random.NextFloat(), 1.7f) * Rate);
            var grain = Dsp.White(random, (int)(0.018f * Rate), random.Range(0.3f, 1f));
            Dsp.BandPass(grain, Rate, random.Range(1500f, 4500f), 1.4f);
            Dsp.Decay(grain, Rate, random.Range(0.0015f, 0.005f));
            Dsp.Add(x, grain, at, 1f);
        }
        var press = Dsp.Brown(random, (int)(0.2f * Rate));
        Dsp.LowPass(press, Rate, 380f);
        Envelope(press, 0.015f, 0.18f);
        Dsp.Add(x, press, 0, 0.9f);
        Dsp.LowPass(x, Rate, 7000f);
        Dsp.Release(x, Rate, 0.03f);
        Dsp.Normalize(x, 0.75f);
        return Mono($"step_snow_{variant + 1}", x);
    }

    /// <summary>A boot on a steel grating: a dull thud, the short ring of the plate, a rattle.</summary>
    public static AudioClip StepMetal(int variant)
    {
        var random = new SynthRandom(3200 + variant);
        var x = new float[(int)(0.45f * Rate)];
        var thud = Dsp.Thump(Rate, 0.12f, random.Range(110f, 140f), 70f, 0.03f, 0.025f);
        Dsp.Add(x, thud, 0, 0.9f);
        var plate = random.Range(330f, 460f);
        float[] ratios = { 1f, 2.31f, 3.87f, 5.21f, 7.1f };
        for (var i = 0; i < ratios.Length; i++)
            Dsp.AddPartial(x, Rate, plate * ratios[i] * random.Range(0.98f, 1.02f), 0.35f / (1 + i * 0.5f), 0.06f / (1 + 0.4f * i), random.Range(0f, Dsp.TwoPi));
        var scuff = Dsp.White(random, (int)(0.03f * Rate), 0.6f);
        Dsp.HighPass(scuff, Rate, 1800f);
        Dsp.Decay(scuff, Rate, 0.006f);
        Dsp.Add(x, scuff, 0, 1f);
        // The loose grating settles a moment later.
        var rattle = Dsp.White(random, (int)(0.02f * Rate), 0.3f);
        Dsp.BandPass(rattle, Rate, random.Range(2500f, 3500f), 4f);
        Dsp.Decay(rattle, Rate, 0.004f);
        Dsp.Add(x, rattle, (int)(random.Range(0.05f, 0.09f) * Rate), 0.8f);
        Dsp.Attack(x, Rate, 0.001f);
        Dsp.Release(x, Rate, 0.05f);
        Dsp.Normalize(x, 0.8f);
        return Mono($"step_metal_{variant + 1}", x);
    }

    /// <summary>A heavy door swinging open: the latch, then a long irregular hinge creak in a cold room.</summary>
    public static AudioClip DoorOpen()
    {
        var random = new SynthRandom(3301);
        var seconds = 1.3f;
        var n = (int)(seconds * Rate);
        var x = new float[n];
        Dsp.Add(x, Latch(random), 0, 0.35f);
        // Stick-slip: a train of tiny snaps whose rate wanders, ringing the door's resonances.
        var snaps = new float[n];
        var start = (int)(0.12f * Rate);
        double phase = 0;
        var wander = random.Range(0f, 6f);
        for (var i = start; i < n; i++)
        {
            var t = (float)(i - start) / (n - start);
            var rate = 28f + 40f * MathF.Sin(MathF.PI * t) + 12f * MathF.Sin(23f * t + wander) + 6f * MathF.Sin(61f * t);
            phase += rate / Rate;
            if (phase >= 1)
            {
                phase -= 1;
                snaps[i] = random.Range(0.5f, 1f);
            }
        }
        var body = new float[n];
        (float hz, float q, float gain)[] modes = { (620f, 9f, 1f), (1370f, 12f, 0.7f), (2280f, 14f, 0.45f), (3350f, 10f, 0.25f) };
        foreach (var (hz, q, gain) in modes)
        {
            var ring = (float[])snaps.Clone();
            Dsp.BandPass(ring, Rate, hz * random.Range(0.95f, 1.05f), q);
            Dsp.Add(body, ring, 0, gain);
        }
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            body[i] *= MathF.Min(1f, t * 8f) * (1f - t);
        }
        Dsp.Normalize(body, 1f);
        Dsp.Add(x, body, 0, 0.8f);
        var air = Dsp.Pink(random, n);
        Dsp.LowPass(air, Rate, 500f);
        Envelope(air, 0.4f, 0.8f);
        Dsp.Add(x, air, 0, 0.25f);
        return Finish("door_open", x, room: 0.45f, decay: 0.9f, wet: 0.3f, tail: 0.4f);
    }

    /// <summary>A door slamming shut: the thud of the leaf, the latch catching, the frame's short ring.</summary>
    public static AudioClip DoorClose()
    {
        var random = new SynthRandom(3302);
        var x = new float[(int)(0.7f * Rate)];
        var thud = Dsp.Thump(Rate, 0.4f, 95f, 48f, 0.06f, 0.06f);
        Dsp.Add(x, thud, 0, 1f);
        var slam = Dsp.Pink(random, (int)(0.15f * Rate));
        Dsp.LowPass(slam, Rate, 900f);
        Dsp.Decay(slam, Rate, 0.02f);
        Dsp.Add(x, slam, 0, 0.9f);
        Dsp.Add(x, Latch(random), (int)(0.035f * Rate), 0.6f);
        Dsp.AddPartial(x, Rate, 210f, 0.12f, 0.12f);
        Dsp.AddPartial(x, Rate, 523f, 0.06f, 0.08f);
        Dsp.Attack(x, Rate, 0.001f);
        return Finish("door_close", x, room: 0.45f, decay: 0.8f, wet: 0.35f, tail: 0.35f);
    }

    /// <summary>A locked door: the handle tried twice, rattling against the lock, going nowhere.</summary>
    public static AudioClip DoorLocked()
    {
        var random = new SynthRandom(3303);
        var x = new float[(int)(0.55f * Rate)];
        float[] times = { 0f, 0.085f, 0.19f, 0.26f };
        for (var i = 0; i < times.Length; i++)
        {
            var click = Latch(random);
            Dsp.Add(x, click, (int)(times[i] * Rate), i % 2 == 0 ? 0.9f : 0.6f);
            var knock = Dsp.Thump(Rate, 0.08f, 160f, 110f, 0.02f, 0.02f);
            Dsp.Add(x, knock, (int)(times[i] * Rate), 0.4f);
        }
        return Finish("door_locked", x, room: 0.3f, decay: 0.5f, wet: 0.2f, tail: 0.2f);
    }

    /// <summary>Taking something: a short rustle of cloth and a muted knock of the thing in the hand.</summary>
    public static AudioClip PickUp()
    {
        var random = new SynthRandom(3401);
        var x = new float[(int)(0.45f * Rate)];
        var rustle = Dsp.White(random, (int)(0.18f * Rate));
        Dsp.BandPass(rustle, Rate, 2200f, 0.8f);
        Envelope(rustle, 0.04f, 0.14f);
        Dsp.Add(x, rustle, 0, 0.35f);
        var knock = Dsp.Thump(Rate, 0.2f, 240f, 170f, 0.03f, 0.03f);
        Dsp.Add(x, knock, (int)(0.11f * Rate), 0.8f);
        Dsp.AddPartial(x, Rate, Dsp.Note(57), 0.12f, 0.12f, 0f, (int)(0.11f * Rate));
        Dsp.AddPartial(x, Rate, Dsp.Note(64), 0.08f, 0.1f, 0f, (int)(0.11f * Rate));
        return Finish("pick_up", x, room: 0.2f, decay: 0.4f, wet: 0.15f, tail: 0.15f);
    }

    /// <summary>A menu press: a short dull tick, dry.</summary>
    public static AudioClip UIClick()
    {
        var random = new SynthRandom(3501);
        var x = Dsp.Thump(Rate, 0.06f, 1500f, 850f, 0.015f, 0.006f);
        var tick = Dsp.White(random, (int)(0.008f * Rate), 0.5f);
        Dsp.HighPass(tick, Rate, 3000f);
        Dsp.Decay(tick, Rate, 0.0012f);
        Dsp.Add(x, tick, 0, 1f);
        Dsp.Normalize(x, 0.6f);
        return Mono("ui_click", x);
    }

    /// <summary>The focus moving onto a button: a faint breath of air.</summary>
    public static AudioClip UIHover()
    {
        var random = new SynthRandom(3502);
        var x = Dsp.White(random, (int)(0.07f * Rate));
        Dsp.BandPass(x, Rate, 5000f, 1.2f);
        Envelope(x, 0.01f, 0.055f);
        Dsp.AddPartial(x, Rate, 1760f, 0.05f, 0.02f);
        Dsp.Normalize(x, 0.3f);
        return Mono("ui_hover", x);
    }

    /// <summary>A heartbeat at about 75 beats a minute, one beat long so it can loop.</summary>
    public static AudioClip Heartbeat()
    {
        var rate = AmbienceRate;
        var random = new SynthRandom(3601);
        var x = new float[(int)(0.8f * rate)];
        var lub = Dsp.Thump(rate, 0.3f, 62f, 42f, 0.06f, 0.05f);
        var dub = Dsp.Thump(rate, 0.25f, 74f, 50f, 0.05f, 0.04f);
        var flesh = Dsp.Brown(random, (int)(0.08f * rate));
        Dsp.LowPass(flesh, rate, 250f);
        Dsp.Decay(flesh, rate, 0.015f);
        Dsp.Add(x, lub, 0, 1f);
        Dsp.Add(x, flesh, 0, 0.5f);
        Dsp.Add(x, dub, (int)(0.27f * rate), 0.7f);
        // Driven a little: the overtones are what small speakers can play.
        for (var i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * 3f);
        Dsp.LowPass(x, rate, 900f);
        // The beat's tail must be gone before the loop comes round.
        Dsp.Release(x, rate, 0.15f);
        Dsp.Normalize(x, 0.85f);
        return new AudioClip("heartbeat", rate, 1, x);
    }

    /// <summary>
    /// The scare: a noise burst and a stabbed cluster of detuned saws a semitone apart, a screech
    /// sliding up over it and a sub boom, all thrown into a big room.
    /// </summary>
    public static AudioClip ScareSting()
    {
        var random = new SynthRandom(3701);
        var n = (int)(2.2f * Rate);
        var x = new float[n];
        var burst = Dsp.White(random, (int)(0.25f * Rate));
        Dsp.HighPass(burst, Rate, 300f);
        Dsp.Decay(burst, Rate, 0.04f);
        Dsp.Add(x, burst, 0, 0.6f);
        float[] cluster = { 52, 53, 58, 59, 64, 65, 70 };
        foreach (var midi in cluster)
        {
            var hz = Dsp.Note(midi);
            for (var d = -1; d <= 1; d += 2)
            {
                var dt = hz * Dsp.Cents(d * random.Range(8f, 20f)) / Rate;
                double p = random.NextFloat();
                var f = new Svf(Rate, 4000f, 0.8f);
                for (var i = 0; i < n; i++)
                {
                    if ((i & 63) == 0) f.Set(600f + 5000f * MathF.Exp(-3f * i / Rate), 0.8f);
                    x[i] += f.Low(Dsp.Saw(p, dt)) * 0.2f * MathF.Exp(-1.6f * i / Rate);
                    p += dt;
                    if (p >= 1) p -= 1;
                }
            }
        }
        double sp = 0;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var hz = 1900f * MathF.Pow(1.7f, MathF.Min(1f, t / 0.9f)) * (1f + 0.02f * MathF.Sin(Dsp.TwoPi * 7f * t));
            sp += hz / Rate;
            if (sp >= 1) sp -= 1;
            x[i] += MathF.Sin(Dsp.TwoPi * (float)sp) * 0.3f * MathF.Min(1f, t * 20f) * MathF.Exp(-2.2f * t);
        }
        var boom = Dsp.Thump(Rate, 1.5f, 70f, 32f, 0.4f, 0.35f);
        Dsp.Add(x, boom, 0, 0.45f);
        Dsp.Attack(x, Rate, 0.001f);
        return Finish("scare_sting", x, room: 1f, decay: 2.5f, wet: 0.5f, tail: 1f, peak: 0.95f);
    }

    // A short metallic click: the latch or the handle.
    internal static float[] Latch(SynthRandom random)
    {
        var x = new float[(int)(0.09f * Rate)];
        var f = random.Range(1800f, 2600f);
        Dsp.AddPartial(x, Rate, f, 0.5f, 0.012f);
        Dsp.AddPartial(x, Rate, f * 1.73f, 0.35f, 0.008f);
        Dsp.AddPartial(x, Rate, f * 2.9f, 0.2f, 0.005f);
        var snap = Dsp.White(random, (int)(0.006f * Rate), 0.8f);
        Dsp.HighPass(snap, Rate, 2500f);
        Dsp.Add(x, snap, 0, 1f);
        return x;
    }

    // Rises over attack seconds and falls away to nothing by the end.
    internal static void Envelope(float[] x, float attack, float length)
    {
        var n = x.Length;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / Rate;
            var rise = MathF.Min(1f, t / MathF.Max(1e-4f, attack));
            var fall = MathF.Max(0f, 1f - MathF.Max(0f, t - attack) / MathF.Max(1e-4f, length - attack));
            x[i] *= rise * fall * fall;
        }
    }

    internal static AudioClip Finish(string name, float[] dry, float room, float decay, float wet, float tail, float peak = 0.85f)
    {
        var x = LoopReverb.Mono(dry, Rate, room, decay, wet, tail);
        Dsp.Release(x, Rate, MathF.Min(0.1f, tail));
        Dsp.Normalize(x, peak);
        return Mono(name, x);
    }

    private static AudioClip Mono(string name, float[] x) => new(name, Rate, 1, x);
}
