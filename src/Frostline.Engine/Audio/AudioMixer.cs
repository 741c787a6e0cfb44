namespace Frostline.Engine.Audio;

/// <summary>A mixer channel: its own fader in decibels, routed into a parent group (Master has none).</summary>
public sealed class AudioMixerGroup
{
    private float volumeDb;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Fader in dB, −80 (silent) to +20.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = Decibels.Clamp(value);
    }

    /// <summary>Linear gain of this group and every group it feeds into.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g != null; g = g.Parent) gain *= Decibels.ToLinear(g.volumeDb);
            return gain;
        }
    }

    public override string ToString() => $"AudioMixerGroup({Name}, {volumeDb:0.#} dB)";
}

/// <summary>
/// Groups of sources with faders, and named parameters exposed to the game that drive a group's
/// fader in decibels. Touched from the game thread only; the audio system folds the gains into
/// what it hands the mixing thread.
/// </summary>
public sealed class AudioMixer
{
    public const string MasterGroup = "Master";
    public const string MusicGroup = "Music";
    public const string EffectsGroup = "Effects";
    public const string UIGroup = "UI";

    private readonly Dictionary<string, AudioMixerGroup> groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(MasterGroup, null);
        groups.Add(MasterGroup, Master);
    }

    /// <summary>
    /// Master with Music and Effects under it and UI under Effects (clicks follow the sound volume).
    /// Exposed: "MasterVolume", "MusicVolume", "SoundVolume", "UIVolume".
    /// </summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer("Default");
        mixer.AddGroup(MusicGroup);
        mixer.AddGroup(EffectsGroup);
        mixer.AddGroup(UIGroup, EffectsGroup);
        mixer.Expose("MasterVolume", MasterGroup);
        mixer.Expose("MusicVolume", MusicGroup);
        mixer.Expose("SoundVolume", EffectsGroup);
        mixer.Expose("UIVolume", UIGroup);
        return mixer;
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IEnumerable<AudioMixerGroup> Groups => groups.Values;
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>Adds a group feeding into <paramref name="parent"/> (Master when not given).</summary>
    public AudioMixerGroup AddGroup(string name, string parent = MasterGroup)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A mixer group needs a name", nameof(name));
        if (groups.ContainsKey(name)) throw new ArgumentException($"Mixer group '{name}' exists already", nameof(name));
        if (!groups.TryGetValue(parent, out var p)) throw new ArgumentException($"No mixer group '{parent}' to feed into", nameof(parent));
        var group = new AudioMixerGroup(name, p);
        groups.Add(name, group);
        return group;
    }

    public AudioMixerGroup? FindGroup(string? name) =>
        name != null && groups.TryGetValue(name, out var g) ? g : null;

    /// <summary>Exposes a group's fader under a parameter name.</summary>
    public void Expose(string parameter, string group)
    {
        if (string.IsNullOrEmpty(parameter)) throw new ArgumentException("A parameter needs a name", nameof(parameter));
        exposed[parameter] = FindGroup(group) ?? throw new ArgumentException($"No mixer group '{group}'", nameof(group));
    }

    /// <summary>Sets an exposed parameter in dB (kept in −80..+20); false when the mixer doesn't expose it.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!exposed.TryGetValue(name, out var group)) return false;
        group.VolumeDb = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in dB; false (and 0) when the mixer doesn't expose it.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        if (exposed.TryGetValue(name, out var group))
        {
            decibels = group.VolumeDb;
            return true;
        }
        decibels = 0;
        return false;
    }

    public override string ToString() => $"AudioMixer({Name})";
}
