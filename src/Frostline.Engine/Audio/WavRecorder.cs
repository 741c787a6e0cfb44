using System.Buffers.Binary;

namespace Frostline.Engine.Audio;

/// <summary>
/// An output without a device: the game's final mix, pulled as the game's own clock runs
/// (<see cref="Advance"/> once a frame), written as a 16-bit stereo WAV file. It goes to a
/// temporary file beside the target and replaces the target only when finished, so a run that
/// dies half-way leaves the old file or none. A failure to write is kept in
/// <see cref="Failure"/>; recording stops there and the game plays on.
/// </summary>
public sealed class WavRecorder : IAudioOutput, IDisposable
{
    public const int HeaderBytes = 44;
    private const int Block = 1024;

    private readonly string path;
    private readonly string temp;
    private readonly float[] mix = new float[Block * 2];
    private readonly byte[] bytes = new byte[Block * 4];
    private IAudioRenderer? renderer;
    private FileStream? stream;
    private double owed;
    private bool finished;

    public WavRecorder(string path, int sampleRate = 48000)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("The WAV file needs a name", nameof(path));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive");
        this.path = Path.GetFullPath(path);
        temp = Path.Combine(Path.GetDirectoryName(this.path)!, "." + Path.GetFileName(this.path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        SampleRate = sampleRate;
    }

    public string Name => "WAV file " + path;
    public bool IsAvailable => true;
    public int SampleRate { get; }

    /// <summary>Where the finished file goes.</summary>
    public string FilePath => path;

    /// <summary>Sample frames written so far.</summary>
    public long Frames { get; private set; }

    public double Seconds => (double)Frames / SampleRate;

    /// <summary>Why the file could not be written, in a few words; none while all is well.</summary>
    public string? Failure { get; private set; }

    /// <summary>The file is complete and in its place.</summary>
    public bool Written { get; private set; }

    public void Start(IAudioRenderer audioRenderer)
    {
        if (renderer != null || finished) return;
        renderer = audioRenderer;
        Try(() =>
        {
            stream = new FileStream(temp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
            stream.Write(new byte[HeaderBytes]);
        });
    }

    /// <summary>Mixes and writes the sound of <paramref name="seconds"/> more of the game's time.</summary>
    public void Advance(double seconds)
    {
        if (renderer == null || stream == null || !(seconds > 0)) return;
        owed += seconds * SampleRate;
        // Rounded, not cut: frame times such as 0.02f fall a hair short of their decimal value.
        var due = (long)Math.Round(owed);
        owed -= due;
        while (due > 0 && stream != null)
        {
            var n = (int)Math.Min(Block, due);
            var buffer = mix.AsSpan(0, n * 2);
            renderer.Mix(buffer, SampleRate);
            for (var i = 0; i < buffer.Length; i++)
            {
                var v = Math.Clamp(buffer[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * i), (short)MathF.Round(v * short.MaxValue));
            }
            Try(() => stream!.Write(bytes, 0, n * 4));
            if (stream != null) Frames += n;
            due -= n;
        }
    }

    /// <summary>Finishes the file: its header, then the rename over the target.</summary>
    public void Stop()
    {
        if (finished) return;
        finished = true;
        renderer = null;
        if (stream == null) return;
        Try(() =>
        {
            var header = Header(Frames, SampleRate);
            stream!.Position = 0;
            stream.Write(header);
            stream.Flush(flushToDisk: true);
            stream.Dispose();
            stream = null;
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.Move(temp, path, overwrite: true);
            Written = true;
        });
    }

    public void Dispose() => Stop();

    /// <summary>The 44-byte header of a 16-bit PCM stereo file holding <paramref name="frames"/> frames.</summary>
    public static byte[] Header(long frames, int sampleRate)
    {
        const int channels = 2, bits = 16;
        var data = frames * channels * bits / 8;
        if (data > uint.MaxValue - 36) throw new InvalidOperationException("Too long for a WAV file");
        var h = new byte[HeaderBytes];
        var s = h.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + data));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(sampleRate * channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)data);
        return h;
    }

    private void Try(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            // Said of the player's own path, not of the temporary file beside it.
            var folder = Path.GetDirectoryName(path);
            var why = e switch
            {
                DirectoryNotFoundException => $"there is no folder {folder}",
                UnauthorizedAccessException => $"no permission to write in {folder}",
                _ when e.Message.Contains(temp, StringComparison.Ordinal) => e.Message.Replace(temp, path, StringComparison.Ordinal),
                _ => e.Message,
            };
            Failure ??= why;
            EngineLog.Warning($"Could not write the sound to {path}: {why}");
            stream?.Dispose();
            stream = null;
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
