using Frostline.Engine;
using Frostline.Game.Audio;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Items;

/// <summary>The map of one level. A data asset: its name is what the saved game keeps.</summary>
public sealed class MapItemInfo
{
    public readonly string name;
    public readonly LevelType level;

    /// <summary>Localized key of the map's name.</summary>
    public string title = "";

    /// <summary>Localized key put before the title when the map is taken.</summary>
    public string pickUpMessage = "";

    public MapItemInfo(string name, LevelType level)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
        this.level = level;
    }

    public override string ToString() => name;
}

/// <summary>The maps found in the saved game. Once a level's map is found, the map page shows that level for good.</summary>
public sealed class MapManager : Component
{
    /// <summary>The pointer hint that leads the player to the map page.</summary>
    public const string MapHintKey = UIHintManager.MAP_HINT_KEY;

    private static readonly Logger logger = Logger.Create();
    private static readonly WorldLocal<MapManager?> current = new(() => null);

    [Required]
    public SoundInfo? pickUpSound;

    /// <summary>The maps of every level.</summary>
    [Required]
    public MapItemInfo[] infos = Array.Empty<MapItemInfo>();

    /// <summary>The saved game's map records; the game hands over the very list it saves.</summary>
    public List<MapItemState> State { get; set; } = new();

    public static MapManager? Current => current.Value is { IsActiveAndEnabled: true } m ? m : null;

    public void PickUpMap(MapItemInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        State.Add(new MapItemState { name = info.name });
        AudioManager.Current?.Play(pickUpSound, SceneObject);
        logger.Log("PickUpMap", info.name);
        EventBus.Default.Dispatch(new MapAdded(info));
        EventBus.Default.Dispatch(new ShowUIHintEvent(MapHintKey));
    }

    public bool HasMap(MapItemInfo info) => State.Any(m => m.name == info.name);

    /// <summary>Whether the map of that level was found; a level without a map has none.</summary>
    public bool HasMap(LevelType level) => infos.FirstOrDefault(i => i.level == level) is { } info && HasMap(info);

    protected override void OnEnable() => current.Set(SceneObject.World!, this);

    protected override void OnDisable()
    {
        if (SceneObject.World is { } world && ReferenceEquals(current.In(world), this)) current.Set(world, null);
    }
}
