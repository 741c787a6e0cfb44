using Frostline.Engine.Audio;

namespace Frostline.Game.Audio;

/// <summary>Named decibel parameters of the audio mixer.</summary>
public sealed class MixerWrapper
{
    public readonly AudioMixer audioMixer;

    public MixerWrapper(AudioMixer audioMixer) =>
        this.audioMixer = audioMixer ?? throw new ArgumentNullException(nameof(audioMixer));

    /// <summary>Sets an exposed parameter; a name the mixer doesn't expose changes nothing.</summary>
    public void SetValue(string name, float value) => audioMixer.SetFloat(name, value);

    /// <summary>An exposed parameter in decibels; 0 when the mixer doesn't expose it.</summary>
    public float GetValue(string name) => audioMixer.GetFloat(name, out var value) ? value : 0f;
}
