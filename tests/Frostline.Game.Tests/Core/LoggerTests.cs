/*
 * Checks where a logger's name, its enabled flag and its output come from. The small owner classes
 * each create a logger from a different kind of code, and the Owners table pairs each with the
 * plain class name that must come out. Tests that write, or that depend on the master switch, open
 * a LogCapture first and create their loggers after it, since Create reads the switch when it is
 * called. One test loads separate copies of the game and engine, because the shared static state
 * may already be initialised by then.
 */
using System.Reflection;
using System.Runtime.Loader;
using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Tests.Core;

// Classes that own a logger the way the game's classes do.
internal static class SecureFileManagerLike
{
    public static readonly Logger logger = Logger.Create();
}

/// <summary>
/// At run time the name of a generic type carries a suffix for its type parameters, as in
/// GenericOwner`1. The expected name is plain "GenericOwner", so that suffix must not reach the
/// logger.
/// </summary>
internal sealed class GenericOwner<T>
{
    public static readonly Logger logger = Logger.Create(true);
}

/// <summary>
/// Create is called inside the lambda, when the test invokes make, and must still give the name of
/// the class written around it.
/// </summary>
internal sealed class LambdaOwner
{
    public readonly Func<Logger> make = () => Logger.Create();
}

/// <summary>
/// Only the innermost name is expected, "Inner", with no trace of Outer.
/// </summary>
internal sealed class Outer
{
    internal sealed class Inner
    {
        public static readonly Logger logger = Logger.Create(false);
    }
}

internal sealed class IteratorOwner
{
    /// <summary>
    /// An iterator body runs only when it is enumerated, so Create is called during Single() in the
    /// Owners table and not when Make() returns.
    /// </summary>
    public static IEnumerable<Logger> Make()
    {
        yield return Logger.Create();
    }
}

public class LoggerTests
{
    public static TheoryData<string, Func<Logger>> Owners => new()
    {
        { "SecureFileManagerLike", () => SecureFileManagerLike.logger },
        { "GenericOwner", () => GenericOwner<int>.logger },
        { "LambdaOwner", () => new LambdaOwner().make() },
        { "Inner", () => Outer.Inner.logger },
        { "IteratorOwner", () => IteratorOwner.Make().Single() },
        { "LoggerTests", () => Logger.Create() },
    };

    [Theory]
    [MemberData(nameof(Owners))]
    public void A_logger_is_named_after_the_class_that_creates_it(string expected, Func<Logger> logger)
    {
        Assert.Equal(expected, logger().name);
    }

    /// <summary>Loads the game and engine afresh, so their static state starts as on a new run.</summary>
    private sealed class FreshStart : AssemblyLoadContext
    {
        /// <summary>
        /// The context must be collectible, because Unload throws on one that is not.
        /// </summary>
        public FreshStart() : base(isCollectible: true) { }

        protected override Assembly? Load(AssemblyName name)
        {
            // Null passes the request on to the default context, so the framework stays shared.
            // Only the game and engine get their own copies, and with them their own static
            // fields.
            if (name.Name is not ("Frostline.Game" or "Frostline.Engine")) return null;
            return LoadFromAssemblyPath(Path.Combine(AppContext.BaseDirectory, name.Name + ".dll"));
        }
    }

    [Fact]
    public void Initialising_logging_turns_the_master_switch_off_before_Default_exists()
    {
        var fresh = new FreshStart();
        try
        {
            var engine = fresh.LoadFromAssemblyName(new AssemblyName("Frostline.Engine"));
            var game = fresh.LoadFromAssemblyName(new AssemblyName("Frostline.Game"));
            // Types from the fresh context are not the ones this test is compiled against, so
            // members are reached by reflection. Casting to bool still works because the core
            // library is shared.
            var masterSwitch = engine.GetType("Frostline.Engine.EngineLog")!.GetProperty("Enabled")!;
            var logger = game.GetType("Frostline.Game.Core.Logger")!;
            // The switch must start on, or finding it off later would prove nothing about Logger.
            Assert.True((bool)masterSwitch.GetValue(null)!);

            var defaultLogger = logger.GetProperty("Default")!.GetValue(null)!;

            Assert.False((bool)masterSwitch.GetValue(null)!);
            Assert.Null(logger.GetField("name")!.GetValue(defaultLogger));
            Assert.False((bool)logger.GetField("enabled")!.GetValue(defaultLogger)!);
        }
        finally
        {
            fresh.Unload();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Create_takes_the_master_switch_as_it_is_now(bool masterSwitch)
    {
        using var capture = new LogCapture(masterSwitch);
        // Without an argument the flag copies the switch, while an explicit true or false wins
        // whatever the switch says.
        Assert.Equal(masterSwitch, Logger.Create().enabled);
        Assert.True(Logger.Create(true).enabled);
        Assert.False(Logger.Create(false).enabled);
    }

    /// <summary>
    /// A null name gives no prefix. A null value becomes empty text but keeps its separator, so
    /// "a", null, "b" has two spaces in the middle.
    /// </summary>
    public static TheoryData<string?, object?[]?, string> Messages => new()
    {
        { "SecureFileManager", new object?[] { "read", "profile" }, "SecureFileManager: read profile" },
        { null, new object?[] { null, 5 }, " 5" },
        { null, new object?[] { "a", null, "b" }, "a  b" },
        { "X", Array.Empty<object?>(), "X: " },
        { null, Array.Empty<object?>(), "" },
        { "X", new object?[] { new NullText(), 1.5m, true }, "X:  1.5 True" },
        // Log(null) hands a null array over: it is one absent value, not a crash.
        { "X", null, "X: " },
    };

    private sealed class NullText
    {
        /// <summary>
        /// A null result counts as empty text, which leaves "X:  1.5" with two spaces: one after
        /// the colon and one separator.
        /// </summary>
        public override string? ToString() => null;
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Message_is_the_name_then_the_values_joined_by_spaces(string? name, object?[]? values, string expected)
    {
        using var capture = new LogCapture(masterSwitch: true);
        var logger = new Logger(name, true);

        logger.Log(values);

        Assert.Equal(new[] { (LogLevel.Info, expected) }, capture.lines);
        Assert.Equal(expected, logger.Format(values));
    }

    [Fact]
    public void Each_operation_writes_at_its_own_level()
    {
        using var capture = new LogCapture(masterSwitch: true);
        var logger = Logger.Named("Door", true);

        logger.Log("open");
        logger.Warn("stuck");
        logger.Error("gone");

        Assert.Equal(
            new[] { (LogLevel.Info, "Door: open"), (LogLevel.Warning, "Door: stuck"), (LogLevel.Error, "Door: gone") },
            capture.lines);
    }

    [Fact]
    public void A_silent_logger_still_reports_errors_when_the_master_switch_is_on()
    {
        using var capture = new LogCapture(masterSwitch: true);
        var logger = Logger.Create(false);

        logger.Log("a");
        logger.Warn("b");
        logger.Error("c");

        Assert.Equal(new[] { (LogLevel.Error, "LoggerTests: c") }, capture.lines);
    }

    [Fact]
    public void Nothing_is_written_while_the_master_switch_is_off()
    {
        using var capture = new LogCapture(masterSwitch: false);
        var logger = Logger.Create(true);

        logger.Log("a");
        logger.Warn("b");
        // The logger itself is enabled and errors get past a silent logger, yet the switch stops
        // even this call.
        logger.Error("c");

        Assert.Empty(capture.lines);
    }
}
