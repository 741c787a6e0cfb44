using Frostline.Content.Audio;
using Frostline.Engine.Audio;
using Frostline.Game.Audio;

namespace Frostline.Content.Story;

/// <summary>
/// The sounds of the cutscenes and scares, by asset name; each clip is made when first played, then
/// kept. They are the story's sounds the subtitles tell, so they play through the voice group.
/// </summary>
public static class StorySounds
{
    private static readonly Lazy<SoundInfo> radioStatic = new(() => Positioned("RadioStatic", StorySoundRecipes.RadioStatic, 0.9f, 25f));
    private static readonly Lazy<SoundInfo> flashbackSting = new(() => Flat("FlashbackSting", StorySoundRecipes.FlashbackSting, 1f));
    private static readonly Lazy<SoundInfo> hangarHits = new(() => Positioned("HangarHits", StorySoundRecipes.HangarHits, 1f, 60f));
    private static readonly Lazy<SoundInfo> cutsceneDrone = new(() => Flat("CutsceneDrone", StorySoundRecipes.CutsceneDrone, 0.8f));
    private static readonly Lazy<AudioClip> radioMessage = new(StorySoundRecipes.RadioMessage);

    /// <summary>A radio crackling into life (the radio scare's first sound).</summary>
    public static SoundInfo RadioStatic => radioStatic.Value;

    /// <summary>The sting under a flashback picture.</summary>
    public static SoundInfo FlashbackSting => flashbackSting.Value;

    /// <summary>Blows on the hangar's walls.</summary>
    public static SoundInfo HangarHits => hangarHits.Value;

    /// <summary>The bed under a cutscene.</summary>
    public static SoundInfo CutsceneDrone => cutsceneDrone.Value;

    /// <summary>The recorded voice the radio plays, for its own emitter.</summary>
    public static AudioClip RadioMessage => radioMessage.Value;

    public static IReadOnlyList<SoundInfo> All => new[] { RadioStatic, FlashbackSting, HangarHits, CutsceneDrone };

    private static SoundInfo Positioned(string name, Func<AudioClip> make, float volume, float maxDistance) => new(name, make)
    {
        output = Frostline.Game.Settings.GameControls.VoiceGroup,
        volume = volume,
        spatialBlend = 1f,
        maxDistance = maxDistance,
    };

    private static SoundInfo Flat(string name, Func<AudioClip> make, float volume) => new(name, make)
    {
        output = Frostline.Game.Settings.GameControls.VoiceGroup,
        volume = volume,
        spatialBlend = 0f,
    };
}
