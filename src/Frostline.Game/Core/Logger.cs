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
        EngineLog.SetProcessDefault(false);
        Default = new Logger(null, false);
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

    public void Log(params object?[]? values)
    {
        if (enabled) EngineLog.Write(LogLevel.Info, Format(values));
    }

    public void Warn(params object?[]? values)
    {
        if (enabled) EngineLog.Write(LogLevel.Warning, Format(values));
    }

    public void Error(params object?[]? values) => EngineLog.Write(LogLevel.Error, Format(values));

    public string Format(object?[]? values)
    {
        // Log(null) hands over a null array rather than one absent value.
        values ??= new object?[] { null };
        var text = string.Join(" ", values.Select(v => v?.ToString() ?? string.Empty));
        return name == null ? text : name + ": " + text;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string? CallerClassName()
    {
        // The first frame outside this class is the caller, usually a static field initialiser.
        var frames = new StackTrace(1, false).GetFrames();
        foreach (var frame in frames)
        {
            var type = frame.GetMethod()?.DeclaringType;
            if (type == null || type == typeof(Logger)) continue;
            return ClassName(type);
        }
        return null;
    }

    /// <summary>The short name of a class: lambdas and iterators count as their outer class, no generic arity.</summary>
    internal static string ClassName(Type type)
    {
        while (type.IsNested && type.Name.StartsWith('<') && type.DeclaringType != null) type = type.DeclaringType;
        var name = type.Name;
        var tick = name.IndexOf('`');
        return tick >= 0 ? name[..tick] : name;
    }
}
