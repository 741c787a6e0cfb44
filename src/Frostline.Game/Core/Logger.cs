using System.Diagnostics;
using System.Runtime.CompilerServices;
using Frostline.Engine;

namespace Frostline.Game.Core;

/// <summary>
/// A named logger, one per class. Messages are the name, ": ", then the values joined by spaces.
/// The engine's master switch is turned off when logging initialises, so a release run writes nothing.
/// </summary>
public sealed class Logger
{
    static Logger()
    {
        EngineLog.Enabled = false;
        Default = new Logger(null, EngineLog.Enabled);
    }

    public static Logger Default { get; }

    public readonly string? name;
    public readonly bool enabled;

    public Logger(string? name, bool enabled)
    {
        this.name = name;
        this.enabled = enabled;
    }

    /// <summary>A logger named after the calling class, enabled as the master switch is now.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Logger Create() => new(CallerClassName(), EngineLog.Enabled);

    [MethodImpl(MethodImplOptions.NoInlining)]
    public static Logger Create(bool enabled) => new(CallerClassName(), enabled);

    /// <summary>A logger with an explicit name (for code that is not a class of its own).</summary>
    public static Logger Named(string name, bool enabled) => new(name, enabled);

    public void Log(params object?[] values)
    {
        if (enabled) EngineLog.Write(LogLevel.Info, Format(values));
    }

    public void Warn(params object?[] values)
    {
        if (enabled) EngineLog.Write(LogLevel.Warning, Format(values));
    }

    public void Error(params object?[] values) => EngineLog.Write(LogLevel.Error, Format(values));

    public string Format(object?[] values)
    {
        var text = string.Join(" ", values.Select(v => v?.ToString() ?? string.Empty));
        return name == null ? text : name + ": " + text;
    }

    private static string? CallerClassName()
    {
        // Frame 0 is this helper, 1 is Create, 2 is the caller (usually a static field initialiser).
        var type = new StackFrame(2, false).GetMethod()?.DeclaringType;
        while (type is { IsNested: true } && type.Name.StartsWith('<')) type = type.DeclaringType;
        if (type == null) return null;
        var name = type.Name;
        var tick = name.IndexOf('`');
        return tick >= 0 ? name[..tick] : name;
    }
}
