using Frostline.Game.Core;

// Not Frostline.Game.World: a namespace of that name would hide the engine's World type from all game code.
namespace Frostline.Game.Triggers;

/// <summary>A level volume lets the snowfall around the player show (outdoors) or hides it (indoors).</summary>
public sealed class SnowVisibleChanged : Event
{
    public readonly bool isVisible;

    public SnowVisibleChanged(bool isVisible) => this.isVisible = isVisible;
}

/// <summary>A level volume gives the player the torch or takes it away.</summary>
public sealed class FlashlightActiveChanged : Event
{
    public readonly bool isActive;

    public FlashlightActiveChanged(bool isActive) => this.isActive = isActive;
}

/// <summary>The player crossed a marked place of a level (analytics counts it).</summary>
public sealed class LevelEvent : Event
{
    public readonly string name;

    public LevelEvent(string name) => this.name = name;
}
