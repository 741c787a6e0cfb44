namespace Frostline.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine's log output. One master switch drops every message of every level while off.
/// Messages go to the sinks (stderr by default); tests add their own sink.
/// </summary>
public static class EngineLog
{
    // Settings of the running context: a test's sinks hear that test alone.
    private static readonly ContextLocal<Action<LogLevel, string>[]> sinks = new(() => new Action<LogLevel, string>[] { WriteToStderr }, inherit: true);
    private static readonly ContextLocal<bool> enabled = new(() => true, inherit: true);
    private static readonly object gate = new();

    /// <summary>Master switch: false drops every message.</summary>
    public static bool Enabled
    {
        get => enabled.Value;
        set => enabled.Value = value;
    }

    /// <summary>Sets the master switch of the process, for every context that has not set its own.</summary>
    public static void SetProcessDefault(bool on) => enabled.SetIn(EngineContext.Root, on);

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (gate) sinks.Value = sinks.Value.Append(sink).ToArray();
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (gate)
        {
            var list = sinks.Value.ToList();
            if (list.Remove(sink)) sinks.Value = list.ToArray();
        }
    }

    /// <summary>Leaves only the given sink (or none); used by hosts that redirect output.</summary>
    public static void ReplaceSinks(Action<LogLevel, string>? sink)
    {
        lock (gate) sinks.Value = sink != null ? new[] { sink } : Array.Empty<Action<LogLevel, string>>();
    }

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        foreach (var sink in sinks.Value) sink(level, message);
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
