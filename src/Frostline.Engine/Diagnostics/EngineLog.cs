namespace Frostline.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log output. One master switch drops every message of every level while off.
/// Messages go to the sinks (stderr by default); tests add their own sink.
/// </summary>
public static class EngineLog
{
    private static readonly List<Action<LogLevel, string>> sinks = new() { WriteToStderr };

    /// <summary>Master switch: false drops every message.</summary>
    public static bool Enabled { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (sinks) sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (sinks) sinks.Remove(sink);
    }

    /// <summary>Leaves only the given sink (or none); used by hosts that redirect output.</summary>
    public static void ReplaceSinks(Action<LogLevel, string>? sink)
    {
        lock (sinks)
        {
            sinks.Clear();
            if (sink != null) sinks.Add(sink);
        }
    }

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        Action<LogLevel, string>[] copy;
        lock (sinks) copy = sinks.ToArray();
        foreach (var sink in copy) sink(level, message);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    private static void WriteToStderr(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }
}
