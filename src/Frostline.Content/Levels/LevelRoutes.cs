using Frostline.Game.Levels;

namespace Frostline.Content.Levels;

/// <summary>
/// Which level exits lead where, as the story runs: out of the prologue to the research station,
/// by snowmobile down the gorge to the drilling station, into the dungeons and back up, over the
/// funicular to the radio tower, back along the gorge for the late demolitions, and from the radio
/// tower to the evacuation point in the ice cave. Each exit is an object "ExitTo&lt;Level&gt;" in
/// its level; each arrival is a change-level respawn point "RespawnFrom&lt;Level&gt;" in the next.
/// </summary>
public static class LevelRoutes
{
    public static readonly IReadOnlyList<(LevelType From, LevelType To)> Exits = new[]
    {
        (LevelType.Prologue, LevelType.ResearchStation),
        (LevelType.ResearchStation, LevelType.Gorge),
        (LevelType.Gorge, LevelType.DrillingStation),
        (LevelType.Gorge, LevelType.ResearchStation),
        (LevelType.DrillingStation, LevelType.Dungeon1),
        (LevelType.DrillingStation, LevelType.RadioTower),
        (LevelType.DrillingStation, LevelType.Gorge),
        (LevelType.Dungeon1, LevelType.Dungeon2),
        (LevelType.Dungeon1, LevelType.DrillingStation),
        (LevelType.Dungeon2, LevelType.Dungeon1),
        (LevelType.RadioTower, LevelType.DrillingStation),
        (LevelType.RadioTower, LevelType.IceCave),
    };

    /// <summary>The levels whose exits lead into <paramref name="level"/>.</summary>
    public static IEnumerable<LevelType> ArrivalsTo(LevelType level) => Exits.Where(e => e.To == level).Select(e => e.From).Distinct();

    /// <summary>The levels that <paramref name="level"/>'s exits lead to.</summary>
    public static IEnumerable<LevelType> ExitsFrom(LevelType level) => Exits.Where(e => e.From == level).Select(e => e.To).Distinct();

    public static string ExitName(LevelType to) => "ExitTo" + to;

    public static string ArrivalName(LevelType from) => "RespawnFrom" + from;
}
