using Frostline.Game.Core;

namespace Frostline.Game.Menus;

/// <summary>The new-game button was pressed (analytics counts it).</summary>
public sealed class NewGame : Event
{
}

/// <summary>The information windows the game can show on request.</summary>
public enum InformationType
{
    ConnectionError,
    SaveSuccess,
    GiftDescription,
    GiftReceived,
    WhatsNew,
    FollowUsThanks,
}

/// <summary>Asks for an information window.</summary>
public sealed class InformationEvent : Event
{
    public readonly InformationType windowType;

    public InformationEvent(InformationType windowType) => this.windowType = windowType;
}

/// <summary>Shows (true) or hides (false) the request to rate the game.</summary>
public sealed class RateUsMenuEvent : Event
{
    public readonly bool isActive;

    public RateUsMenuEvent(bool isActive) => this.isActive = isActive;
}
