namespace Frostline.Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM in −1..1, interleaved when stereo. A clip never changes
/// after it is made, so the mixing thread reads it without locks.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    /// <summary>Makes a clip that owns <paramref name="samples"/>; don't change the array afterwards.</summary>
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips are mono or stereo");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"{samples.Length} samples don't split into {channels} channels", nameof(samples));
        Name = name ?? "";
        SampleRate = sampleRate;
        Channels = channels;
        data = samples;
    }

    /// <summary>A clip with its own copy of the samples.</summary>
    public static AudioClip Copy(string name, int sampleRate, int channels, ReadOnlySpan<float> samples) =>
        new(name, sampleRate, channels, samples.ToArray());

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int Frames => data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public ReadOnlySpan<float> Samples => data;

    internal float[] Data => data;

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
