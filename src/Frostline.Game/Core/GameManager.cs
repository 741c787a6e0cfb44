using System.Collections;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Audio;
using Frostline.Game.Enemies;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;
using Frostline.Game.Types;

namespace Frostline.Game.Core;

/// <summary>
/// The one component that lives for the whole run: it prepares the player's data at start-up and
/// runs the game flows (new game, load a slot, change level, back to the menu, endings, reload the
/// last save). It is also where components find the managers that live on scene objects.
/// </summary>
/// <remarks>
/// A flow asked for while another runs or while a scene load is under way is dropped, not queued:
/// two quick clicks on New game start one game.
/// </remarks>
public sealed class GameManager : Singleton<GameManager>
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public Texture? interactCrosshair;

    /// <summary>The day window, in hours of the local clock: day from <see cref="startDay"/> up to but not including <see cref="endDay"/>.</summary>
    public int startDay = 8;
    public int endDay = 20;

    /// <summary>Start straight into <see cref="needLevel"/> instead of the normal start-up.</summary>
    public bool testMode;
    public LevelType needLevel = LevelType.Test;

    /// <summary>Where test mode puts the player; at a change-level point, the one for <see cref="levelFrom"/>.</summary>
    public PlayerRespawnType respawnType = PlayerRespawnType.Test;

    /// <summary>The level the player comes from: test mode's choice, or the level a level change left.</summary>
    public LevelType levelFrom;
    public DifficultyType difficulty = DifficultyType.Normal;

    /// <summary>The clock whose local hour picks day or night; the timestamps' clock when not set.</summary>
    public TimeProvider? clock;

    // Managers on scene objects that outlive scene changes; looked up below the game manager when not set.
    [Required]
    public AudioManager? audioManager;
    [Required]
    public MusicManager? musicManager;
    [Required]
    public LevelManager? levelManager;
    [Required]
    public PlayerManager? playerManager;
    [Required]
    public DifficultyManager? difficultyManager;
    [Required]
    public QualityManager? qualityManager;
    [Required]
    public FadeEffect? fadeEffect;
    [Required]
    public WeaponManager? weaponManager;
    [Required]
    public AidKitManager? aidKitManager;
    [Required]
    public EnemyManager? enemyManager;
    [Required]
    public GoalManager? goalManager;
    [Required]
    public InventoryManager? inventoryManager;
    [Required]
    public MessageManager? messageManager;
    [Required]
    public NoteManager? noteManager;
    [Required]
    public MapManager? mapManager;
    [Required]
    public CollectibleManager? collectibleManager;

    private Routine? flow;

    public bool IsDay { get; private set; }
    public int StartDay => startDay;
    public int EndDay => endDay;
    public Texture? InteractCrosshair => interactCrosshair;

    public TimeProvider Clock => clock ?? Timestamp.Clock;

    /// <summary>Whether a flow runs or a scene load is under way; flow requests are dropped meanwhile.</summary>
    public bool IsBusy => flow is { IsDone: false } || levelManager?.LoadState == LoadLevelState.Processing;

    protected override void OnAwake()
    {
        audioManager ??= GetComponentInChildren<AudioManager>(includeInactive: true);
        musicManager ??= GetComponentInChildren<MusicManager>(includeInactive: true);
        levelManager ??= GetComponentInChildren<LevelManager>(includeInactive: true);
        playerManager ??= GetComponentInChildren<PlayerManager>(includeInactive: true);
        difficultyManager ??= GetComponentInChildren<DifficultyManager>(includeInactive: true);
        qualityManager ??= GetComponentInChildren<QualityManager>(includeInactive: true);
        fadeEffect ??= GetComponentInChildren<FadeEffect>(includeInactive: true);
        weaponManager ??= GetComponentInChildren<WeaponManager>(includeInactive: true);
        aidKitManager ??= GetComponentInChildren<AidKitManager>(includeInactive: true);
        enemyManager ??= GetComponentInChildren<EnemyManager>(includeInactive: true);
        goalManager ??= GetComponentInChildren<GoalManager>(includeInactive: true);
        inventoryManager ??= GetComponentInChildren<InventoryManager>(includeInactive: true);
        messageManager ??= GetComponentInChildren<MessageManager>(includeInactive: true);
        noteManager ??= GetComponentInChildren<NoteManager>(includeInactive: true);
        mapManager ??= GetComponentInChildren<MapManager>(includeInactive: true);
        collectibleManager ??= GetComponentInChildren<CollectibleManager>(includeInactive: true);
        if (qualityManager != null)
        {
            qualityManager.IsDay = () => IsDay;
            // Outside a game (the menu) the record names no level yet: the quality tables' sandbox stands in.
            qualityManager.CurrentLevel = () => levelManager != null && levelManager.TryGetCurrentLevel(out var level) ? level : LevelType.Test;
        }
    }

    protected override void Start()
    {
        // A desktop window is not dimmed by the system while it runs; nothing to ask for here.
        if (testMode)
        {
            StartRoutine(TestGame());
            return;
        }
        InitUserData();
    }

    /// <summary>Settings, launch count, the quality of a first launch, the profile and the always-owned golden flamethrower and radar perk.</summary>
    public void InitUserData()
    {
        var settings = SettingsManager.Default;
        settings.Load();
        settings.LaunchCount += 1;
        (qualityManager ?? QualityManager.Current).Init();
        ProfileManager.Default.Load();
        ProfileManager.Default.AddGoldenWeapon(WeaponType.Flamethrower);
        ProfileManager.Default.AddPerk(PerkType.Radar);
        settings.SetUniqEvent(SettingsManager.FirstOpenApp);
    }

    /// <summary>Day when the local hour lies in [<see cref="startDay"/>, <see cref="endDay"/>); always night when the window is empty.</summary>
    public void SetDayOrNight()
    {
        var hour = Clock.GetLocalNow().Hour;
        IsDay = startDay <= hour && hour < endDay;
    }

    // ---- flows; the caller runs each routine on the game manager, so it outlives the scene change

    public IEnumerator StartNewGame() => Flow(NewGame, NoticeType.LevelNotLoaded);

    public IEnumerator LoadGame(string key) => Flow(() => LoadSlot(key), NoticeType.SaveNotOpened);

    public IEnumerator LoadMenu() => Flow(Menu, null);

    public IEnumerator LoadEndings() => Flow(Endings, NoticeType.LevelNotLoaded);

    /// <summary>Moves to another level; the autosave is written once the new level is shown.</summary>
    public void ChangeLevelAsync(LevelType levelTo) => StartRoutine(Flow(() => ChangeLevel(levelTo), NoticeType.LevelNotLoaded));

    /// <summary>Loads the newest readable save; with none, starts a new game.</summary>
    public void LoadLastSave()
    {
        if (IsBusy) return;
        if (StateManager.AnyStateAvailable())
        {
            var infos = StateManager.GetAvailableStateInfos();
            if (infos.Length > 0)
            {
                StartRoutine(LoadGame(infos[0].key));
                return;
            }
            // Slot files exist but none can be read: there is nothing to continue.
            logger.Warn("no readable save, starting a new game");
        }
        StartRoutine(StartNewGame());
    }

    /// <summary>Hands the saved game's records to the managers that keep them.</summary>
    public void FillStates()
    {
        var state = StateManager.Default;
        var player = state.GetPlayerState();
        if (levelManager != null) levelManager.State = player;
        // The same record: the level the level manager writes is the one the player manager saves.
        if (playerManager != null) playerManager.State = player;
        if (weaponManager != null) weaponManager.State = state.GetWeaponState();
        if (aidKitManager != null) aidKitManager.State = state.GetAidKitState();
        if (inventoryManager != null) inventoryManager.State = state.GetInventoryState();
        if (noteManager != null) noteManager.State = state.GetNoteState();
        if (mapManager != null) mapManager.State = state.GetMapState();
        if (goalManager != null) goalManager.State = state.GetGoalState();
    }

    // A flow runs as a routine of its own on the game manager; the one that asked only waits.
    // Ending with an error releases the flow, so a failed request does not lock out the next.
    // The world logs the error once. A flow that failed before it changed anything leaves the
    // player where they were; one that failed behind the black screen (a save naming a respawn
    // point its level lacks, a level without music, a scene that fails to build) goes back to the
    // main menu, uncovered. Either way the player is told in a few words (the menu shows it) when
    // the flow was theirs to ask for.
    private IEnumerator Flow(Func<IEnumerator> body, NoticeType? failure)
    {
        if (IsBusy) yield break;
        var scenes = LoadedSceneNames();
        var finished = false;
        var running = StartRoutine(Finishing(body, () => finished = true));
        if (!running.IsDone) flow = running;
        yield return running;
        if (finished) yield break;

        var changed = fadeEffect is { } fade && (fade.Opacity > 0f || fade.IsFadeProcessing())
            || levelManager?.LoadState == LoadLevelState.Processing
            || !scenes.SequenceEqual(LoadedSceneNames());
        // Told when the menu shows it now (asked from it, or on the way back to it); a save the
        // player asked to open is always worth the words, even if they wait for the next menu.
        if (failure is { } notice && (changed || IsMenuShown() || notice == NoticeType.SaveNotOpened))
            SessionManager.Default.Notify(new Notice(notice));
        if (!changed) yield break;
        var recovering = StartRoutine(BackToMenuAfterFailure());
        if (!recovering.IsDone) flow = recovering;
        yield return recovering;
    }

    private static IEnumerator Finishing(Func<IEnumerator> body, Action finished)
    {
        yield return body();
        finished();
    }

    // Straight to the level manager: a load that died may have left it busy, and the flows would
    // wait for it for ever. Should the menu fail too, the screen is uncovered all the same.
    private IEnumerator BackToMenuAfterFailure()
    {
        logger.Warn("the flow failed behind the black screen, back to the menu");
        musicManager?.StopMusic(true);
        var menu = StartRoutine(Levels.LoadMenu());
        yield return menu;
        if (Fade.Opacity > 0f && !Fade.IsFadeProcessing()) yield return Fade.FadeOut(0);
    }

    private string[] LoadedSceneNames() => World.Scenes.LoadedScenes.Select(scene => scene.Name).ToArray();

    private bool IsMenuShown() => World.Scenes.GetSceneByName(SceneType.Menu.GetSceneName(true)!) != null;

    private IEnumerator NewGame()
    {
        var (levels, players) = (Levels, Players);
        levels.CheckScenes(LevelType.Prologue);
        musicManager?.StopMusic(true);
        StateManager.Default.Clear();
        StateManager.Default.Difficulty = SessionManager.Default.Difficulty;
        FillStates();
        yield return levels.LoadLevel(LevelType.Prologue);
        yield return Finish(() => players.CreatePlayer(PlayerRespawnType.StartGame));
    }

    private IEnumerator LoadSlot(string key)
    {
        var (levels, players) = (Levels, Players);
        // Read and checked first: a slot that can't be read, or whose level can't load, fails here
        // and changes nothing: not the difficulty, the records, the music or the screen.
        if (!StateManager.TryReadSlot(key, out var stored))
            throw new InvalidOperationException($"The slot \"{key}\" can't be read");
        var level = EnumNames.TryParse<LevelType>(stored.player?.level, out var named)
            ? named
            : throw new InvalidOperationException($"The slot \"{key}\" names no level (\"{stored.player?.level}\")");
        levels.CheckScenes(level);

        var state = StateManager.Default;
        state.Load(key, stored);
        SessionManager.Default.Difficulty = state.Difficulty;
        FillStates();
        musicManager?.StopMusic(true);
        yield return levels.LoadLevel();
        yield return Finish(() => players.CreatePlayer());
    }

    private IEnumerator ChangeLevel(LevelType levelTo)
    {
        var (levels, players) = (Levels, Players);
        levels.CheckScenes(levelTo);
        musicManager?.StopMusic(true);
        var from = levelFrom = levels.CurrentLevel;
        yield return levels.LoadLevel(levelTo);
        yield return Finish(() => players.CreatePlayer(from));
        // A folder that can't be written is the player's to hear about, not the level change's to fail.
        StateManager.Default.TrySave(StateManager.AUTOSAVE_KEY);
    }

    private IEnumerator Menu()
    {
        var load = Levels.LoadMenu();
        musicManager?.StopMusic(true);
        yield return load;
    }

    private IEnumerator Endings()
    {
        var load = Levels.LoadEndings();
        musicManager?.StopMusic(true);
        yield return load;
    }

    // Test mode: straight into a level, without the profile.
    private IEnumerator TestGame()
    {
        yield return new WaitForSeconds(1f);
        yield return Flow(TestLevel, NoticeType.LevelNotLoaded);
    }

    private IEnumerator TestLevel()
    {
        var (levels, players) = (Levels, Players);
        levels.CheckScenes(needLevel);
        SettingsManager.Default.Load();
        audioManager?.Init();
        musicManager?.Init();
        // First the difficulty: the fresh records take their lives and hints from it.
        SessionManager.Default.Difficulty = difficulty;
        FillStates();
        yield return levels.LoadLevel(needLevel);
        var (type, from) = (respawnType, levelFrom);
        yield return Finish(type == PlayerRespawnType.ChangeLevel ? () => players.CreatePlayer(from) : () => players.CreatePlayer(type));
    }

    // Shared end of the flows that enter a level: drop the loading screen, the player, the level's music, uncover.
    private IEnumerator Finish(Action createPlayer)
    {
        var levels = Levels;
        yield return levels.HideLoadingScreen();
        createPlayer();
        musicManager?.PlayLevelMusic(levels.CurrentLevel);
        yield return Fade.FadeOut(0);
    }

    private LevelManager Levels => levelManager ?? throw new InvalidOperationException("The game manager has no level manager");

    private PlayerManager Players => playerManager ?? throw new InvalidOperationException("The game manager has no player manager");

    private FadeEffect Fade => fadeEffect ?? throw new InvalidOperationException("The game manager has no fade effect");
}
