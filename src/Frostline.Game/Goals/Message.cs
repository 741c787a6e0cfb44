using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Goals;

public enum MessagePriority
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>
/// One line for the message panel: a translation key (or a text already final), how long it
/// stays (0 or less: until hidden or replaced) and how hard it pushes the line on screen aside.
/// </summary>
public sealed class Message
{
    public const float defaultDelay = 3f;
    public const MessagePriority defaultPriority = MessagePriority.Low;

    public string Key { get; }
    public float Delay { get; }
    public MessagePriority Priority { get; }

    public Message(string key) : this(key, defaultDelay, defaultPriority)
    {
    }

    public Message(string key, float delay) : this(key, delay, defaultPriority)
    {
    }

    public Message(string key, MessagePriority priority) : this(key, defaultDelay, priority)
    {
    }

    public Message(string key, float delay, MessagePriority priority)
    {
        Key = key ?? "";
        Delay = delay;
        Priority = priority;
    }

    public Message(MessageComponent component) : this(component.Key, component.Delay, component.Priority)
    {
    }

    public override string ToString() => $"{Key} ({Delay}s, {Priority})";
}

/// <summary>A message set on an object: the key of the object's localized text, its time and priority.</summary>
public sealed class MessageComponent : Component
{
    public string term = "";
    public float delay = Message.defaultDelay;
    public MessagePriority priority = Message.defaultPriority;

    private bool termRead;

    public string Key
    {
        get
        {
            ReadTerm();
            return term;
        }
        set
        {
            termRead = true;
            term = value ?? "";
        }
    }

    public float Delay => delay;
    public MessagePriority Priority => priority;

    protected override void Start() => ReadTerm();

    // Taken once from the object's localized text; a key set in code before that wins.
    private void ReadTerm()
    {
        if (termRead) return;
        termRead = true;
        if (GetComponent<LocalizedText>() is { } text && !string.IsNullOrEmpty(text.Key)) term = text.Key;
    }
}

/// <summary>The final text of the message line.</summary>
public sealed class MessageShow : Event
{
    public readonly string Message;

    public MessageShow(string message) => Message = message ?? "";
}

/// <summary>Clear the message line.</summary>
public sealed class MessageHide : Event
{
}
