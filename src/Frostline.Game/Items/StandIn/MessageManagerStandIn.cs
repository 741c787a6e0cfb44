/*
 * Lets game code build a Message from a key and hand it to the current MessageManager, as a locked
 * Switch does; every constructor and member body throws NotImplementedException.
 */
using Frostline.Engine;

namespace Frostline.Game.Goals;

// Signatures only, until the message line's own types arrive.

public enum MessagePriority
{
    Low = 0,
    Medium = 1,
    High = 2,
}

public sealed class Message
{
    public Message(string key) => throw new NotImplementedException();

    public Message(string key, MessagePriority priority) => throw new NotImplementedException();

    public Message(string key, float delay, MessagePriority priority) => throw new NotImplementedException();
}

public sealed class MessageManager : Component
{
    /// <summary>
    /// Nullable, so callers use ?., which on null also skips building the Message argument.
    /// </summary>
    public static MessageManager? Current => throw new NotImplementedException();

    public bool ShowMessage(Message message) => throw new NotImplementedException();
}
