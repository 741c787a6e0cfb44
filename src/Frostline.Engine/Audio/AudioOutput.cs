namespace Frostline.Engine.Audio;

/// <summary>Something that produces stereo sound when a device asks for it.</summary>
public interface IAudioRenderer
{
    /// <summary>
    /// Overwrites <paramref name="interleavedStereo"/> (left, right, left, ...) with the next
    /// stretch of sound at <paramref name="sampleRate"/>. May be called from the device's thread.
    /// </summary>
    void Mix(Span<float> interleavedStereo, int sampleRate);
}

/// <summary>
/// Where the mixed sound goes: the desktop's sound device, or nothing. A device that could not be
/// opened reports <see cref="IsAvailable"/> false and the game runs silent.
/// </summary>
public interface IAudioOutput
{
    string Name { get; }
    bool IsAvailable { get; }
    int SampleRate { get; }

    /// <summary>Begins pulling sound from <paramref name="renderer"/>.</summary>
    void Start(IAudioRenderer renderer);

    void Stop();
}

/// <summary>No device: nothing is pulled, the game plays on without sound.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public SilentAudioOutput(string reason = "no sound device") => Reason = reason;

    public string Reason { get; }
    public string Name => "silent";
    public bool IsAvailable => false;
    public int SampleRate => 0;
    public void Start(IAudioRenderer renderer) { }
    public void Stop() { }
}
