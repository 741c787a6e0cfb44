using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Game.Levels;

namespace Frostline.Content.Levels;

public enum SceneRole
{
    /// <summary>A level's geometry, lamps, respawn points and anchors.</summary>
    Main,

    /// <summary>A level's lighting for the day.</summary>
    Day,

    /// <summary>A level's lighting for the night.</summary>
    Night,

    /// <summary>The menu backdrop, the loading screen, the endings backdrop.</summary>
    Frame,
}

/// <summary>A scene of the game: its name, what it is, the level it belongs to, and how it is built.</summary>
public sealed record SceneEntry(string Name, SceneRole Role, LevelType? Level, Action<LevelBuilder> Build);

/// <summary>Every scene of the game except the developers' "Test" sandbox.</summary>
public static class LevelScenes
{
    public const string Menu = "Menu";
    public const string MenuDay = "MenuDay";
    public const string MenuNight = "MenuNight";
    public const string Loading = "Loading";
    public const string Endings = "Endings";

    private static readonly (LevelType level, string main, string? day, string? night)[] Levels =
    {
        (LevelType.Prologue, "Prologue", null, null),
        (LevelType.ResearchStation, "ResearchStation", "ResearchDay", "ResearchNight"),
        (LevelType.Gorge, "Gorge", "GorgeDay", "GorgeNight"),
        (LevelType.DrillingStation, "DrillingStation", "DrillingDay", "DrillingNight"),
        (LevelType.RadioTower, "RadioTower", "RadioTowerDay", "RadioTowerNight"),
        (LevelType.Dungeon1, "Dungeon1", null, null),
        (LevelType.Dungeon2, "Dungeon2", null, null),
        (LevelType.IceCave, "IceCave", "IceCaveDay", "IceCaveNight"),
    };

    private static IReadOnlyList<SceneEntry>? all;

    public static IReadOnlyList<SceneEntry> All => all ??= Make();

    public static string MainScene(LevelType level) => Levels.First(l => l.level == level).main;

    public static string? DayScene(LevelType level) => Levels.FirstOrDefault(l => l.level == level).day;

    public static string? NightScene(LevelType level) => Levels.FirstOrDefault(l => l.level == level).night;

    /// <summary>The levels of the story (every level type but the sandbox).</summary>
    public static IEnumerable<LevelType> StoryLevels => Levels.Select(l => l.level);

    public static void Register(World world)
    {
        foreach (var e in All)
        {
            var entry = e;
            world.Scenes.Register(entry.Name, _ =>
            {
                var b = new LevelBuilder(entry.Name);
                entry.Build(b);
                b.Finish();
            });
        }
    }

    private static List<SceneEntry> Make()
    {
        var list = new List<SceneEntry>
        {
            new(Menu, SceneRole.Frame, null, MenuScene.Build),
            new(MenuDay, SceneRole.Day, null, b => LightingBuilder.Apply(b, "MenuDay", MenuScene.Day)),
            new(MenuNight, SceneRole.Night, null, b => LightingBuilder.Apply(b, "MenuNight", MenuScene.Night)),
            new(Loading, SceneRole.Frame, null, FrameScenes.BuildLoading),
            new(Endings, SceneRole.Frame, null, FrameScenes.BuildEndings),
        };
        foreach (var (level, main, day, night) in Levels)
        {
            list.Add(new SceneEntry(main, SceneRole.Main, level, b => { MainBuilder(level)(b); Hud.LevelHud.Build(b); Items.LevelMaps.Place(b, level); LevelLightmaps.Place(b, level); Audio.LevelSoundscapes.Place(b, level); }));
            if (day != null) list.Add(new SceneEntry(day, SceneRole.Day, level, b => LightingBuilder.Apply(b, day, LevelLighting.For(level, true))));
            if (night != null) list.Add(new SceneEntry(night, SceneRole.Night, level, b => LightingBuilder.Apply(b, night, LevelLighting.For(level, false))));
        }
        return list;
    }

    private static Action<LevelBuilder> MainBuilder(LevelType level) => level switch
    {
        LevelType.Prologue => PrologueLevel.Build,
        LevelType.ResearchStation => ResearchStationLevel.Build,
        LevelType.Gorge => GorgeLevel.Build,
        LevelType.DrillingStation => DrillingStationLevel.Build,
        LevelType.RadioTower => RadioTowerLevel.Build,
        LevelType.Dungeon1 => Dungeon1Level.Build,
        LevelType.Dungeon2 => Dungeon2Level.Build,
        LevelType.IceCave => IceCaveLevel.Build,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "No scene is built for this level"),
    };
}

/// <summary>Day and night looks of each level with lighting scenes.</summary>
public static class LevelLighting
{
    public static LightingPreset For(LevelType level, bool day) => (level, day) switch
    {
        // The gorge is narrow: the fog closes in sooner between its walls.
        (LevelType.Gorge, true) => LightingPreset.Day with { FogStart = 15f, FogEnd = 140f },
        (LevelType.Gorge, false) => LightingPreset.Night with { FogEnd = 65f },
        // Up on the mountain the wind carries snow: greyer by day.
        (LevelType.RadioTower, true) => LightingPreset.Day with { Fog = new Color(0.74f, 0.77f, 0.8f), FogStart = 12f, FogEnd = 130f },
        (LevelType.RadioTower, false) => LightingPreset.Night with { Fog = new Color(0.04f, 0.055f, 0.1f) },
        // In the ice cave the light comes through the ice: blue, dim even by day.
        (LevelType.IceCave, true) => LightingPreset.Day with
        {
            Fog = new Color(0.42f, 0.58f, 0.68f), FogStart = 8f, FogEnd = 90f,
            Ambient = new Color(0.3f, 0.4f, 0.48f), SunIntensity = 0.25f,
        },
        (LevelType.IceCave, false) => LightingPreset.Night with
        {
            Fog = new Color(0.02f, 0.04f, 0.07f), FogStart = 4f, FogEnd = 50f,
            Ambient = new Color(0.05f, 0.08f, 0.12f), SunIntensity = 0.12f,
        },
        (_, true) => LightingPreset.Day,
        _ => LightingPreset.Night,
    };
}
