using Frostline.Game.Types;


namespace Frostline.Game.Persistence;

/// <summary>One entry of the load screen: a readable slot, when it was written (local time) and where.</summary>
public sealed class StateInfo
{
    public readonly string key;
    public readonly DateTime timestamp;
    public readonly LevelType level;

    public StateInfo(string key, DateTime timestamp, LevelType level)
    {
        this.key = key;
        this.timestamp = timestamp;
        this.level = level;
    }

    public override string ToString() => $"{key} {level} {timestamp:u}";
}
