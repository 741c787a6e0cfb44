using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Raylib_cs;

namespace Frostline.Desktop;

/// <summary>
/// The sound device through raylib: a float stereo stream whose callback, on the device's thread,
/// pulls the engine's mix. Without a device the game gets a silent output instead.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    public const int Rate = 48000;

    // The device callback is a static native entry point; it finds the live output here.
    private static RaylibAudioOutput? current;

    private AudioStream stream;
    private IAudioRenderer? renderer;
    private bool started;

    private static long mixedFrames;

    private RaylibAudioOutput() { }

    /// <summary>Sample frames the device has pulled so far (the smoke run reports it).</summary>
    public static long MixedFrames => Interlocked.Read(ref mixedFrames);

    public string Name => "raylib audio device";
    public bool IsAvailable => true;
    public int SampleRate => Rate;

    /// <summary>
    /// Where the game's sound goes: into <paramref name="wavFile"/> when one is named (the mix of
    /// the game's own time, written as it runs; no device is opened), else the default device.
    /// </summary>
    public static IAudioOutput Open(string? wavFile) => wavFile != null ? new WavRecorder(wavFile, Rate) : Open();

    /// <summary>Writes the sound of the frame just stepped, when the sound goes to a file.</summary>
    public static void AfterFrame(IAudioOutput? output, World world) =>
        (output as WavRecorder)?.Advance(world.Time.UnscaledDeltaTime);

    /// <summary>What became of the sound, for the smoke run's line.</summary>
    public static string Describe(IAudioOutput? output) => output switch
    {
        WavRecorder { Failure: { } why } => "not recorded (" + why + ")",
        WavRecorder r => string.Create(CultureInfo.InvariantCulture, $"{r.Seconds:0.0} s recorded"),
        { IsAvailable: true } => $"{MixedFrames} frames mixed",
        _ => "off",
    };

    /// <summary>After the output has stopped: says where the recorded sound went, or why it did not.</summary>
    public static void Report(IAudioOutput? output)
    {
        if (output is not WavRecorder r) return;
        if (r.Written) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"audio: {r.Seconds:0.0} s of the mix written to {r.FilePath}"));
        else Console.Error.WriteLine($"audio: the mix could not be written to {r.FilePath}: {r.Failure ?? "nothing was recorded"}");
    }

    /// <summary>Opens the default device, or returns a silent output saying why it could not.</summary>
    public static IAudioOutput Open()
    {
        // Our own single warning says it if this fails; raylib's lines would only repeat it.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        QuietAlsa();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady()) return new SilentAudioOutput("no sound device could be opened");
        return new RaylibAudioOutput();
    }

    /// <summary>
    /// Without a sound card ALSA prints dozens of lines of its own while the device is probed;
    /// a handler that drops them leaves our single warning.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(byte* file, int line, byte* function, int err, byte* format) { }

    public void Start(IAudioRenderer audioRenderer)
    {
        if (started) return;
        renderer = audioRenderer;
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        stream = Raylib.LoadAudioStream(Rate, 32, 2);
        current = this;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        started = true;
    }

    public void Stop()
    {
        if (!started) return;
        started = false;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        current = null;
        renderer = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, (int)frames * 2);
        var target = current?.renderer;
        if (target == null)
        {
            span.Clear();
            return;
        }
        try
        {
            target.Mix(span, Rate);
            Interlocked.Add(ref mixedFrames, frames);
        }
        catch (Exception)
        {
            // An exception must not cross into the native audio thread; a glitch is silence.
            span.Clear();
        }
    }

    public void Dispose()
    {
        Stop();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
