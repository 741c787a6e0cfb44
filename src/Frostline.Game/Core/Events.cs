using Frostline.FirstPerson;

namespace Frostline.Game.Core;

// Events of the core frame that carry no type of another subsystem. Events are immutable:
// public read-only fields set by the constructor, no behaviour.

/// <summary>The menu scene has finished loading.</summary>
public sealed class MainMenuLoaded : Event
{
}

/// <summary>The interactable under the crosshair changed; null when there is none now.</summary>
public sealed class InteractableChanged : Event
{
    public readonly Interactable? interactable;

    public InteractableChanged(Interactable? interactable) => this.interactable = interactable;
}

/// <summary>The interactable trigger looked at changed; null when there is none now.</summary>
public sealed class InteractableTriggerChanged : Event
{
    public readonly IInteractableTrigger? trigger;

    public InteractableTriggerChanged(IInteractableTrigger? trigger) => this.trigger = trigger;
}

/// <summary>The shooter fired one shot.</summary>
public sealed class ShotEvent : Event
{
}

/// <summary>The level exit's charge went off as planned.</summary>
public sealed class SuccessfulExplosion : Event
{
}

/// <summary>The fuel tank blew up.</summary>
public sealed class TankExploded : Event
{
}

/// <summary>A one-time user milestone, reported to analytics under its name.</summary>
public sealed class UserEvent : Event
{
    public readonly string name;

    public UserEvent(string name) => this.name = name;
}

/// <summary>Asks every <c>HideObjects</c> to flip the active flag of its objects.</summary>
public sealed class ActiveObjectsChanged : Event
{
}
