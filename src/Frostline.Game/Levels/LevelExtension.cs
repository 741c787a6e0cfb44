using Frostline.Game.Types;

namespace Frostline.Game.Levels;

/// <summary>The scene names of the levels and of the other scenes: the main scene and the day and night lighting scenes.</summary>
public static class LevelExtension
{
    public const string NotImplementedText = "Конвертация для данного формата не реализована";

    private readonly record struct Scenes(string Main, string? Day, string? Night);

    private static readonly Dictionary<LevelType, Scenes> levels = new()
    {
        [LevelType.Prologue] = new("Prologue", null, null),
        [LevelType.ResearchStation] = new("ResearchStation", "ResearchDay", "ResearchNight"),
        [LevelType.Gorge] = new("Gorge", "GorgeDay", "GorgeNight"),
        [LevelType.DrillingStation] = new("DrillingStation", "DrillingDay", "DrillingNight"),
        [LevelType.RadioTower] = new("RadioTower", "RadioTowerDay", "RadioTowerNight"),
        [LevelType.Dungeon1] = new("Dungeon1", null, null),
        [LevelType.Dungeon2] = new("Dungeon2", null, null),
        [LevelType.IceCave] = new("IceCave", "IceCaveDay", "IceCaveNight"),
        [LevelType.Test] = new("Test", null, null),
    };

    private static readonly Dictionary<SceneType, Scenes> scenes = new()
    {
        [SceneType.Menu] = new("Menu", "MenuDay", "MenuNight"),
        [SceneType.Loading] = new("Loading", null, null),
        [SceneType.Endings] = new("Endings", null, null),
    };

    /// <summary>The level's main scene; for a value outside the catalogue none, or an error when asked.</summary>
    public static string? GetSceneName(this LevelType level, bool throwException = false) =>
        Main(levels.TryGetValue(level, out var s) ? s : null, throwException);

    public static string? GetSceneName(this SceneType scene, bool throwException = false) =>
        Main(scenes.TryGetValue(scene, out var s) ? s : null, throwException);

    public static string? GetSceneDay(this LevelType level) => levels.TryGetValue(level, out var s) ? s.Day : null;

    public static string? GetSceneNight(this LevelType level) => levels.TryGetValue(level, out var s) ? s.Night : null;

    public static string? GetSceneDay(this SceneType scene) => scenes.TryGetValue(scene, out var s) ? s.Day : null;

    public static string? GetSceneNight(this SceneType scene) => scenes.TryGetValue(scene, out var s) ? s.Night : null;

    /// <summary>The lighting scene for the time of day, or none when the level has no such variant.</summary>
    public static string? GetSceneLighting(this LevelType level, bool isDay) => isDay ? level.GetSceneDay() : level.GetSceneNight();

    /// <summary>Every scene name the catalogue knows, levels first.</summary>
    public static IEnumerable<string> AllSceneNames() =>
        levels.Values.Concat(scenes.Values)
            .SelectMany(s => new[] { s.Main, s.Day, s.Night })
            .OfType<string>();

    private static string? Main(Scenes? s, bool throwException)
    {
        if (s is { } found) return found.Main;
        if (throwException) throw new NotSupportedException(NotImplementedText);
        return null;
    }
}
