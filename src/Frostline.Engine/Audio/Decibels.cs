namespace Frostline.Engine.Audio;

/// <summary>
/// Conversions between decibels and linear gain. −80 dB and below is silence (gain exactly 0),
/// so a fader pulled all the way down really mutes.
/// </summary>
public static class Decibels
{
    public const float Silence = -80f;
    public const float Max = 20f;

    /// <summary>Gain of <see cref="Silence"/> dB; anything quieter counts as silence.</summary>
    public const float SilenceGain = 0.0001f;

    /// <summary>10^(dB/20); 0 at or below −80 dB and for NaN.</summary>
    public static float ToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= Silence) return 0f;
        return MathF.Pow(10f, MathF.Min(decibels, Max) / 20f);
    }

    /// <summary>20·log10(gain), never below −80 dB (0, negative and NaN gains are silence).</summary>
    public static float FromLinear(float gain)
    {
        if (float.IsNaN(gain) || gain <= SilenceGain) return Silence;
        return MathF.Min(20f * MathF.Log10(gain), Max);
    }

    /// <summary>Keeps a mixer value in −80..+20 dB; NaN becomes silence rather than poisoning the mix.</summary>
    public static float Clamp(float decibels) =>
        float.IsNaN(decibels) ? Silence : Math.Clamp(decibels, Silence, Max);
}
