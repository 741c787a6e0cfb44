namespace Frostline.Engine.Audio;

/// <summary>
/// Attack, decay, sustain, release: rises 0→1 over <see cref="Attack"/>, falls to
/// <see cref="Sustain"/> over <see cref="Decay"/>, holds while the note is held, then falls to 0
/// over <see cref="Release"/> from wherever it got to. Times in seconds, sustain 0..1.
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Level <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float LevelAt(float t, float held)
    {
        if (t < 0) return 0;
        if (t < held) return HeldLevel(t);
        var from = HeldLevel(held);
        if (Release <= 0) return 0;
        var r = (t - held) / Release;
        return r >= 1 ? 0 : from * (1 - r);
    }

    private float HeldLevel(float t)
    {
        var sustain = MathUtil.Clamp01(Sustain);
        if (t < Attack) return t / Attack;
        t -= Math.Max(Attack, 0);
        if (t < Decay) return 1 - (1 - sustain) * t / Decay;
        return sustain;
    }
}
