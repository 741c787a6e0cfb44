using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Triggers;

namespace Frostline.Game.Goals;

/// <summary>Shows its message every time the player walks into the volume.</summary>
public sealed class MessageEnterTrigger : Component
{
    public MessageComponent? message;

    protected override void Awake() => message ??= GetComponent<MessageComponent>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (message == null || !TriggerContacts.IsPlayer(other)) return;
        MessageManager.Current?.ShowMessage(new Message(message));
    }
}

/// <summary>
/// Shows its message while the player looks at it, and clears the line when the player looks
/// away. A message that timed out under the player's eyes waits for the next look.
/// </summary>
public sealed class MessageLookTrigger : Component, IInteractableTrigger
{
    public float maxLookDistance = 3f;
    public MessageComponent? messageComponent;
    public Message? currentMessage;
    public bool messageIsShown;
    public bool isLookedOnTrigger;

    private readonly Subscriptions subscriptions = new();

    public float InteractDistance => maxLookDistance;

    protected override void Awake() => messageComponent ??= GetComponent<MessageComponent>();

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<InteractableTriggerChanged>(e => isLookedOnTrigger = ReferenceEquals(e.trigger, this)));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        Hide();
    }

    protected override void Update()
    {
        if (!isLookedOnTrigger)
        {
            Hide();
            return;
        }
        if (!messageIsShown && CurrentMessage is { } message)
            messageIsShown = MessageManager.Current?.ShowMessage(message) ?? false;
    }

    /// <summary>Gives the trigger another text; it shows again on the next look (or now, if looked at).</summary>
    public void SetMessageKey(string key)
    {
        if (messageComponent == null) return;
        messageComponent.Key = key;
        messageIsShown = false;
    }

    private Message? CurrentMessage
    {
        get
        {
            if (messageComponent == null) return null;
            if (currentMessage == null || currentMessage.Key != messageComponent.Key) currentMessage = new Message(messageComponent);
            return currentMessage;
        }
    }

    private void Hide()
    {
        if (!messageIsShown) return;
        messageIsShown = false;
        MessageManager.Current?.HideMessage();
    }
}
