using Frostline.Engine.Audio;
using Frostline.Game.Audio;
using Frostline.Game.Levels;

namespace Frostline.Content.Audio;

/// <summary>
/// Every sound effect and music track of the game, by asset name. The descriptions exist at
/// once; each clip is made the first time something plays it and then kept.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<SoundCatalogue> catalogue = new(() => new SoundCatalogue());

    /// <summary>The game's catalogue (made once; its clips are shared by every world).</summary>
    public static SoundCatalogue Catalogue => catalogue.Value;

    public static SoundInfo ColdWind => Catalogue.ColdWind;
    public static SoundInfo LampHum => Catalogue.LampHum;
    public static SoundInfo MetalCreak => Catalogue.MetalCreak;
    public static SoundInfo CaveDrips => Catalogue.CaveDrips;
    public static IReadOnlyList<SoundInfo> StepsSnow => Catalogue.StepsSnow;
    public static IReadOnlyList<SoundInfo> StepsMetal => Catalogue.StepsMetal;
    public static SoundInfo DoorOpen => Catalogue.DoorOpen;
    public static SoundInfo DoorClose => Catalogue.DoorClose;
    public static SoundInfo DoorLocked => Catalogue.DoorLocked;
    public static SoundInfo PickUp => Catalogue.PickUp;
    public static SoundInfo UIClick => Catalogue.UIClick;
    public static SoundInfo UIHover => Catalogue.UIHover;
    public static SoundInfo Heartbeat => Catalogue.Heartbeat;
    public static SoundInfo ScareSting => Catalogue.ScareSting;
    public static MusicInfo MenuTheme => Catalogue.MenuTheme;
    public static MusicInfo EndingsTheme => Catalogue.EndingsTheme;
    public static MusicInfo IceCaveBattle => Catalogue.IceCaveBattle;
    public static MusicInfo LevelTrack(LevelType level) => Catalogue.LevelTrack(level);
    public static IReadOnlyList<SoundInfo> AllSounds => Catalogue.AllSounds;
    public static IReadOnlyList<MusicInfo> AllMusic => Catalogue.AllMusic;
    public static SoundInfo? FindSound(string name) => Catalogue.AllSounds.FirstOrDefault(s => s.name == name);
    public static MusicInfo? FindMusic(string name) => Catalogue.AllMusic.FirstOrDefault(m => m.name == name);

    /// <summary>The playlists of every level (new lists each call; the tracks are shared).</summary>
    public static MusicLevel[] MusicLevels() => Catalogue.MusicLevels();
}

/// <summary>
/// One set of every sound and track description. The game uses one (<see cref="GameSounds"/>);
/// a fresh one makes its clips anew, for measuring how long that takes.
/// </summary>
public sealed class SoundCatalogue
{
    private readonly Dictionary<LevelType, MusicInfo> levelTracks;

    public SoundCatalogue()
    {
        ColdWind = Ambience("ColdWind", SoundRecipes.ColdWind, 0.7f);
        LampHum = RoomBed("LampHum", AmbienceRecipes.LampHum, 0.3f, minDistance: 1.5f, maxDistance: 14f);
        MetalCreak = RoomBed("MetalCreak", AmbienceRecipes.MetalCreak, 0.6f, minDistance: 5f, maxDistance: 45f);
        CaveDrips = Ambience("CaveDrips", AmbienceRecipes.CaveDrips, 0.8f);
        StepsSnow = Enumerable.Range(0, 4).Select(i => Step($"StepSnow{i + 1}", () => SoundRecipes.StepSnow(i))).ToArray();
        StepsMetal = Enumerable.Range(0, 4).Select(i => Step($"StepMetal{i + 1}", () => SoundRecipes.StepMetal(i))).ToArray();
        DoorOpen = Positioned("DoorOpen", SoundRecipes.DoorOpen, 0.9f, maxDistance: 30f);
        DoorClose = Positioned("DoorClose", SoundRecipes.DoorClose, 0.9f, maxDistance: 30f);
        DoorLocked = Positioned("DoorLocked", SoundRecipes.DoorLocked, 0.8f, maxDistance: 20f);
        PickUp = Flat("PickUp", SoundRecipes.PickUp, 0.8f, GameAudio.EffectsGroup);
        UIClick = Flat("UIClick", SoundRecipes.UIClick, 0.8f, GameAudio.UIGroup);
        UIHover = Flat("UIHover", SoundRecipes.UIHover, 0.5f, GameAudio.UIGroup);
        Heartbeat = Flat("Heartbeat", SoundRecipes.Heartbeat, 0.9f, GameAudio.EffectsGroup, loop: true);
        ScareSting = Flat("ScareSting", SoundRecipes.ScareSting, 1f, GameAudio.EffectsGroup);

        MenuTheme = Music("MenuTheme", MusicRecipes.MenuTheme, fadeInTime: 2f, fadeOutTime: 1.5f);
        EndingsTheme = Music("EndingsTheme", MusicRecipes.EndingsTheme, fadeInTime: 3f, fadeOutTime: 2f);
        IceCaveBattle = Music("IceCaveBattle", MusicRecipes.IceCaveBattle, fadeInTime: 1.5f, fadeOutTime: 1f);
        levelTracks = new Dictionary<LevelType, MusicInfo>
        {
            [LevelType.Prologue] = Music("PrologueAmbient", MusicRecipes.Prologue),
            [LevelType.ResearchStation] = Music("ResearchStationAmbient", MusicRecipes.ResearchStation),
            [LevelType.Gorge] = Music("GorgeAmbient", MusicRecipes.Gorge),
            [LevelType.DrillingStation] = Music("DrillingStationAmbient", MusicRecipes.DrillingStation),
            [LevelType.RadioTower] = Music("RadioTowerAmbient", MusicRecipes.RadioTower),
            [LevelType.Dungeon1] = Music("Dungeon1Ambient", MusicRecipes.Dungeon1),
            [LevelType.Dungeon2] = Music("Dungeon2Ambient", MusicRecipes.Dungeon2),
            [LevelType.IceCave] = Music("IceCaveAmbient", MusicRecipes.IceCave),
            [LevelType.Test] = Music("TestAmbient", MusicRecipes.Test),
        };

        AllSounds = new[] { ColdWind, LampHum, MetalCreak, CaveDrips }.Concat(StepsSnow).Concat(StepsMetal)
            .Concat(new[] { DoorOpen, DoorClose, DoorLocked, PickUp, UIClick, UIHover, Heartbeat, ScareSting })
            .ToArray();
        AllMusic = new[] { MenuTheme, EndingsTheme }.Concat(levelTracks.Values).Append(IceCaveBattle).ToArray();
    }

    /// <summary>Wind over the snow, a loop for outdoor places.</summary>
    public SoundInfo ColdWind { get; }

    /// <summary>Fluorescent tubes humming in a room, a loop placed under its ceiling.</summary>
    public SoundInfo LampHum { get; }

    /// <summary>A hangar's frame groaning and ticking in the cold, placed high under its roof.</summary>
    public SoundInfo MetalCreak { get; }

    /// <summary>Dripping and the murmur of rock, a flat loop for the levels underground.</summary>
    public SoundInfo CaveDrips { get; }

    /// <summary>Footsteps on snow; pick one at random per step.</summary>
    public IReadOnlyList<SoundInfo> StepsSnow { get; }

    /// <summary>Footsteps on steel floors and gratings.</summary>
    public IReadOnlyList<SoundInfo> StepsMetal { get; }

    public SoundInfo DoorOpen { get; }
    public SoundInfo DoorClose { get; }
    public SoundInfo DoorLocked { get; }
    public SoundInfo PickUp { get; }
    public SoundInfo UIClick { get; }
    public SoundInfo UIHover { get; }

    /// <summary>A heartbeat loop, for fear and low health.</summary>
    public SoundInfo Heartbeat { get; }

    /// <summary>The stab under a scare.</summary>
    public SoundInfo ScareSting { get; }

    public MusicInfo MenuTheme { get; }
    public MusicInfo EndingsTheme { get; }

    /// <summary>The fight's track in the ice cave, the second of that level's playlist.</summary>
    public MusicInfo IceCaveBattle { get; }

    public IReadOnlyList<SoundInfo> AllSounds { get; }
    public IReadOnlyList<MusicInfo> AllMusic { get; }

    /// <summary>The ambient track of a level, the first of its playlist.</summary>
    public MusicInfo LevelTrack(LevelType level) =>
        levelTracks.TryGetValue(level, out var track) ? track : throw new ArgumentOutOfRangeException(nameof(level), level, "No track for this level");

    /// <summary>One playlist per level: its ambient track, and in the ice cave the fight after it.</summary>
    public MusicLevel[] MusicLevels() =>
        Enum.GetValues<LevelType>()
            .Select(level => level == LevelType.IceCave
                ? new MusicLevel(level, levelTracks[level], IceCaveBattle)
                : new MusicLevel(level, levelTracks[level]))
            .ToArray();

    /// <summary>Makes every clip now, several at a time when asked (tools and measurements; the game makes them as they play).</summary>
    public void MakeAll(bool parallel = true)
    {
        var makers = AllSounds.Select(s => (Action)(() => _ = s.clip))
            .Concat(AllMusic.Select(m => (Action)(() => _ = m.clip)))
            .ToArray();
        if (parallel) Parallel.Invoke(makers);
        else foreach (var make in makers) make();
    }

    // Heard in the world: louder near, fading to nothing at the maximum distance.
    private static SoundInfo Positioned(string name, Func<AudioClip> make, float volume, float maxDistance) => new(name, make)
    {
        output = GameAudio.EffectsGroup,
        volume = volume,
        spatialBlend = 1f,
        maxDistance = maxDistance,
        volumeRolloff = new KeyedCurve(new CurveKey(0f, 1f), new CurveKey(0.1f, 0.6f), new CurveKey(0.4f, 0.15f), new CurveKey(1f, 0f)),
    };

    private static SoundInfo Step(string name, Func<AudioClip> make) => new(name, make)
    {
        output = GameAudio.EffectsGroup,
        volume = 0.55f,
        spatialBlend = 0.8f,
        maxDistance = 25f,
    };

    private static SoundInfo Flat(string name, Func<AudioClip> make, float volume, string group, bool loop = false) => new(name, make)
    {
        output = group,
        volume = volume,
        loop = loop,
        spatialBlend = 0f,
    };

    private static SoundInfo Ambience(string name, Func<AudioClip> make, float volume) => new(name, make)
    {
        output = GameAudio.AmbienceGroup,
        volume = volume,
        loop = true,
        spatialBlend = 0f,
    };

    // Heard in its room and a little beyond: full within minDistance, gone at maxDistance.
    private static SoundInfo RoomBed(string name, Func<AudioClip> make, float volume, float minDistance, float maxDistance) => new(name, make)
    {
        output = GameAudio.AmbienceGroup,
        volume = volume,
        loop = true,
        spatialBlend = 1f,
        maxDistance = maxDistance,
        volumeRolloff = new KeyedCurve(new CurveKey(0f, 1f), new CurveKey(minDistance / maxDistance, 1f), new CurveKey(0.5f, 0.2f), new CurveKey(1f, 0f)),
    };

    private static MusicInfo Music(string name, Func<AudioClip> make, float fadeInTime = 4f, float fadeOutTime = 2f) => new(name, make)
    {
        output = GameAudio.MusicGroup,
        volume = 0.85f,
        loop = true,
        fadeIn = true,
        fadeInTime = fadeInTime,
        fadeOut = true,
        fadeOutTime = fadeOutTime,
    };
}
