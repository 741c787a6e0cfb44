using System.Collections;
using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Goals;

/// <summary>
/// Owns the one message line of the HUD. There is no queue: a message either takes the line at
/// once (its priority is not below the one on screen) or is refused, and the caller may ask again.
/// </summary>
public sealed class MessageManager : Component
{
    private static readonly Logger logger = Logger.Create();
    private static readonly WorldLocal<MessageManager?> current = new(() => null);

    private Message? currentMessage;
    private Routine? currentShow;

    /// <summary>The enabled message manager of the current world, if any.</summary>
    public static MessageManager? Current => current.Value is { IsActiveAndEnabled: true } m ? m : null;

    /// <summary>The message on screen, or none.</summary>
    public Message? CurrentMessage => currentMessage;

    protected override void OnEnable() => current.Set(World, this);

    protected override void OnDisable()
    {
        if (ReferenceEquals(current.In(World), this)) current.Set(World, null);
    }

    /// <summary>Shows the message unless one of higher priority is on screen; true when it is shown.</summary>
    public bool ShowMessage(Message message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (currentMessage != null && message.Priority < currentMessage.Priority) return false;
        StopRoutine(currentShow);
        currentShow = StartRoutine(Show(message));
        return true;
    }

    public void HideMessage()
    {
        EventBus.Default.Dispatch(new MessageHide());
        currentMessage = null;
    }

    private IEnumerator Show(Message message)
    {
        var text = Localization.Default.Translate(message.Key);
        if (string.IsNullOrEmpty(text)) text = message.Key;
        logger.Log("show", message);
        EventBus.Default.Dispatch(new MessageShow(text));
        currentMessage = message;
        if (message.Delay <= 0f) yield break;
        yield return new WaitForSeconds(message.Delay);
        HideMessage();
    }
}
