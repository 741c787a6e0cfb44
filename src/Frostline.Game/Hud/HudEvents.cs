using Frostline.Game.Core;

namespace Frostline.Game.Player;

/// <summary>Asks the HUD to point at a control the first time it matters (the map: "map").</summary>
public sealed class ShowUIHintEvent : Event
{
    public readonly string key;

    public ShowUIHintEvent(string key) => this.key = key;
}

/// <summary>The pointer hint of that key has done its job: hide it and never show it again.</summary>
public sealed class HideUIHintEvent : Event
{
    public readonly string key;

    public HideUIHintEvent(string key) => this.key = key;
}
