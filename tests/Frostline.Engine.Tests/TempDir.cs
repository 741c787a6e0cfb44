/*
 * Gives tests a folder of their own and a record of engine log lines, both undone on Dispose, so
 * callers hold them in using declarations.
 */
namespace Frostline.Engine.Tests;

/// <summary>A fresh folder deleted after the test.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "frostline-test-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed; other exceptions get through.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Collects engine log lines during a test.</summary>
public sealed class LogCapture : IDisposable
{
    public List<(LogLevel Level, string Text)> Lines { get; } = new();
    private readonly bool wasEnabled;

    public LogCapture()
    {
        EngineContext.EnsureOwn("test");
        wasEnabled = EngineLog.Enabled;
        EngineLog.Enabled = true;
        EngineLog.AddSink(OnLine);
    }

    private void OnLine(LogLevel level, string text)
    {
        // Locked because lines may arrive from several threads and List is not built for
        // concurrent adds.
        lock (Lines) Lines.Add((level, text));
    }

    public void Dispose()
    {
        EngineLog.RemoveSink(OnLine);
        EngineLog.Enabled = wasEnabled;
    }
}
