/*
 * Gives callers a timeline component to compile against: subscribing to or leaving Stopped,
 * reading or setting CurrentTime, reading Duration and calling Play each throw
 * NotImplementedException.
 */
using Frostline.Engine;

namespace Frostline.Engine.Timeline;

// Signature only, until the engine's timeline player lands.
public sealed class TimelinePlayer : Component
{
    public event Action<TimelinePlayer>? Stopped { add => throw new NotImplementedException(); remove => throw new NotImplementedException(); }
    public double CurrentTime { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
    public double Duration => throw new NotImplementedException();
    public void Play() => throw new NotImplementedException();
}
