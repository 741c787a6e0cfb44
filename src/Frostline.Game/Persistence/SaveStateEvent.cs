using Frostline.Game.Core;

namespace Frostline.Game.Persistence;

/// <summary>A save slot was written.</summary>
public sealed class SaveStateEvent : Event
{
    public readonly string key;

    public SaveStateEvent(string key) => this.key = key;
}
