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

/// <summary>Asks for a gift window: the gift received (with its name) or what the gift safe is.</summary>
public sealed class GiftInformationEvent : Event
{
    public readonly InformationType windowType;
    public readonly string giftName;

    public GiftInformationEvent(InformationType windowType, string giftName)
    {
        this.windowType = windowType;
        this.giftName = giftName;
    }
}

/// <summary>Shows (true) or hides (false) the request to follow the game's pages.</summary>
public sealed class FollowUsMenuEvent : Event
{
    public readonly bool isActive;

    public FollowUsMenuEvent(bool isActive) => this.isActive = isActive;
}

/// <summary>An information window was put on screen (what's new counts as seen only from here).</summary>
public sealed class InformationShown : Event
{
    public readonly InformationType windowType;

    public InformationShown(InformationType windowType) => this.windowType = windowType;
}
