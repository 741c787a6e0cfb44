using Frostline.Content.Audio;
using Frostline.Engine.Audio;

namespace Frostline.Content.Generated;

/// <summary>Sounds synthesised from code with fixed seeds; made on first use and shared.</summary>
public static class ContentSounds
{
    private static AudioClip? wind;

    /// <summary>Eight seconds of looping cold wind for outdoor night scenes.</summary>
    public static AudioClip Wind => wind ??= SynthExamples.ColdWind(8f, seed: 71);
}
