using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Tests.Core;

/// <summary>Collects what reaches the engine log and puts the master switch back afterwards.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool wasEnabled;
    public readonly List<(LogLevel level, string message)> lines = new();

    public LogCapture(bool masterSwitch)
    {
        EngineContext.EnsureOwn("test");
        // Make sure logging has initialised (it turns the switch off) before the test sets it.
        _ = Logger.Default;
        wasEnabled = EngineLog.Enabled;
        EngineLog.Enabled = masterSwitch;
        EngineLog.AddSink(Record);
    }

    private void Record(LogLevel level, string message) => lines.Add((level, message));

    public void Dispose()
    {
        EngineLog.RemoveSink(Record);
        EngineLog.Enabled = wasEnabled;
    }
}
