using Frostline.Engine;
using Frostline.Engine.Audio;

namespace Frostline.Game.Audio;

/// <summary>Holds a mixer parameter at a value while enabled (a muffled room, a quiet cutscene), and can put it back.</summary>
public sealed class ChangeAudioVolume : Component
{
    public string mixerParameter = "";

    /// <summary>Decibels.</summary>
    public float volume;

    public bool resetOnDisable;

    /// <summary>The parameter's value when this was enabled.</summary>
    public float defaultVolume;

    protected override void OnEnable() => defaultVolume = Wrapper().GetValue(mixerParameter);

    protected override void Update() => Wrapper().SetValue(mixerParameter, volume);

    protected override void OnDisable()
    {
        if (resetOnDisable) Wrapper().SetValue(mixerParameter, defaultVolume);
    }

    // Through the audio manager's mixer; without one, the world's.
    private MixerWrapper Wrapper() =>
        AudioManager.Current?.Wrapper ?? new MixerWrapper(World.GetSystem<AudioSystem>().Mixer);
}
