using System.Diagnostics.CodeAnalysis;
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Settings;
using Frostline.Game.Types;

namespace Frostline.Game.Persistence;

/// <summary>
/// Holds the saved game in progress, hands its records to the managers that fill them, and
/// writes, reads, lists and wipes the two save slots.
/// </summary>
public sealed class StateManager
{
    public const string SAVE_KEY = "save";
    public const string AUTOSAVE_KEY = "autosave";

    /// <summary>Health a player record without health starts with.</summary>
    public const float RepairedHealth = 10f;

    public static readonly IReadOnlyList<string> allKeys = new[] { AUTOSAVE_KEY, SAVE_KEY };

    private static readonly Logger logger = Logger.Create();
    private static readonly ContextLocal<StateManager?> defaultManager = new(() => null);

    private State state = new();

    public static StateManager Default => defaultManager.Value ??= new StateManager();

    /// <summary>Forgets the manager (tests, or a moved data folder).</summary>
    public static void ResetDefault() => defaultManager.Value = null;

    public State State => state;

    public void Load(string key)
    {
        state = TryReadSlot(key, out var stored) ? stored : new State();
        logger.Log("load", key);
    }

    /// <summary>Makes a record read from the slot the current one (a load that is sure to go ahead).</summary>
    public void Load(string key, State stored)
    {
        state = stored ?? throw new ArgumentNullException(nameof(stored));
        logger.Log("load", key);
    }

    /// <summary>The slot's record, without making it the current one; false when it is missing or can't be read.</summary>
    public static bool TryReadSlot(string key, [MaybeNullWhen(false)] out State slot) =>
        FileManager.TryReadOrReport(key, out slot);

    /// <summary>Writes the slot; a failure of the file system reaches the caller.</summary>
    public void Save(string key)
    {
        state.timestamp = Timestamp.Now();
        FileManager.Default.Write(key, state);
        EventBus.Default.Dispatch(new SaveStateEvent(key));
    }

    /// <summary>Writes the slot; when the file system fails, the player is told once and play goes on (false).</summary>
    public bool TrySave(string key)
    {
        try
        {
            Save(key);
            return true;
        }
        catch (Exception e) when (FileManager.IsStorageFailure(e))
        {
            FileManager.Default.ReportWriteFailure(key, e);
            return false;
        }
    }

    /// <summary>A new game: a fresh record, and both slots deleted.</summary>
    public void Clear()
    {
        state = new State();
        DeleteAllStates();
    }

    public static void DeleteAllStates()
    {
        foreach (var key in allKeys) FileManager.DeleteOrReport(key);
    }

    /// <summary>Whether any slot file exists, readable or not.</summary>
    public static bool AnyStateAvailable() => allKeys.Any(FileManager.Default.Exists);

    /// <summary>The readable slots, newest first; equal times keep the order of <see cref="allKeys"/>.</summary>
    public static StateInfo[] GetAvailableStateInfos()
    {
        var infos = new List<StateInfo>();
        foreach (var key in allKeys)
        {
            if (!TryReadSlot(key, out var slot)) continue;
            var time = Timestamp.ToLocalTime(slot.timestamp);
            if (!EnumNames.TryParse<LevelType>(slot.player.level, out var level)) continue;
            infos.Add(new StateInfo(key, time, level));
        }
        return infos.OrderByDescending(i => i.timestamp).ToArray();
    }

    /// <summary>The saved game's difficulty; a missing or unknown name is <see cref="DifficultyType.Ghost"/>.</summary>
    public DifficultyType Difficulty
    {
        get => EnumNames.Parse<DifficultyType>(GetPlayerRecord().difficulty);
        set
        {
            GetPlayerRecord().difficulty = EnumNames.Name(value);
            EventBus.Default.Dispatch(new DifficultyChangedEvent(value));
        }
    }

    // ---- records; each getter creates what is missing and returns the record itself

    public List<InventoryItemState> GetInventoryState() => state.inventory ??= new();

    public List<GoalState> GetGoalState() => state.goals ??= new();

    public List<NoteItemState> GetNoteState() => state.notes ??= new();

    public List<MapItemState> GetMapState() => state.maps ??= new();

    public List<AidKitItemState> GetAidKitState() => state.aidKits ??= new();

    public WeaponState GetWeaponState() => state.weapons ??= new();

    public void ClearWeaponState() => state.weapons = new WeaponState();

    public ControllerState GetControllerState(string name) =>
        FindOrAdd(state.controllers ??= new(), name, c => c.name, () => new ControllerState { name = name });

    public CutsceneState GetCutsceneState(string name) =>
        FindOrAdd(state.cutscenes ??= new(), name, c => c.name, () => new CutsceneState { name = name });

    public ScreamerState GetScreamerState(string name) =>
        FindOrAdd(state.screamers ??= new(), name, c => c.name, () => new ScreamerState { name = name });

    /// <summary>The player record, repaired: no health means full health, unset lives and hints come from the difficulty.</summary>
    public PlayerState GetPlayerState()
    {
        var player = GetPlayerRecord();
        if (player.health <= 0) player.health = RepairedHealth;
        if (player.rebirthCount < 0) player.rebirthCount = DifficultyManager.Current.GetRebirthCount();
        if (player.hintCount < 0) player.hintCount = DifficultyManager.Current.GetHintCount();
        return player;
    }

    private PlayerState GetPlayerRecord() => state.player ??= new PlayerState();

    private static T FindOrAdd<T>(List<T> list, string name, Func<T, string?> nameOf, Func<T> create)
    {
        foreach (var entry in list)
            if (nameOf(entry) == name) return entry;
        var added = create();
        list.Add(added);
        return added;
    }
}
