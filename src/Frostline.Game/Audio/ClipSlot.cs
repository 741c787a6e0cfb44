using Frostline.Engine.Audio;

namespace Frostline.Game.Audio;

/// <summary>
/// The clip of a sound description: given outright, or made on first use and kept. Generated
/// clips cost time and memory, so a catalogue can describe every sound and pay only for the ones
/// that play. Making is safe from several threads (a loader may warm clips in the background).
/// </summary>
internal sealed class ClipSlot
{
    private AudioClip? clip;
    private Lazy<AudioClip>? maker;

    public AudioClip? Clip
    {
        get
        {
            if (clip != null || maker == null) return clip;
            clip = maker.Value;
            maker = null;
            return clip;
        }
        set
        {
            clip = value;
            maker = null;
        }
    }

    /// <summary>True when the clip exists already (given, or made by an earlier use).</summary>
    public bool IsReady => clip != null || maker is { IsValueCreated: true };

    public bool IsEmpty => clip == null && maker == null;

    public void MakeWith(Func<AudioClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        clip = null;
        maker = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);
    }
}
