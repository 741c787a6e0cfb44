using System.Collections;
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Game.Levels;

/// <summary>
/// Changes scenes behind the fade and the loading screen: a level's lighting and main scene over
/// the loading scene, the menu with its day or night lighting, the endings. Keeps the current
/// level in the saved player record and tells, through <see cref="LoadState"/>, whether a load
/// is under way. Lives on the game manager's object, so its routines outlast every scene.
/// </summary>
public sealed class LevelManager : Component
{
    private static readonly Logger logger = Logger.Create();

    /// <summary>The least time the first loading screen of the run stays up (seconds of game time).</summary>
    public float firstLoadingTime = 4f;

    /// <summary>The same for every later loading screen.</summary>
    public float loadingTime = 1f;

    /// <summary>Set on the object; else the game manager above it, else the running one.</summary>
    [Required]
    public GameManager? gameManager;

    /// <summary>Set on the object; else the game manager's.</summary>
    [Required]
    public FadeEffect? fadeEffect;

    private bool listensToScenes;

    public bool IsFirstLoading { get; private set; } = true;

    public LoadLevelState LoadState { get; private set; } = LoadLevelState.Completed;

    /// <summary>The saved player record; the game manager hands over the one of the saved game.</summary>
    public PlayerState State { get; set; } = new();

    /// <summary>The level of the player record; a record without a readable level is an error.</summary>
    public LevelType CurrentLevel
    {
        get => EnumNames.TryParse<LevelType>(State.level, out var level)
            ? level
            : throw new InvalidOperationException($"The player record names no level (\"{State.level}\")");
        set => State.level = EnumNames.Name(value);
    }

    public bool TryGetCurrentLevel(out LevelType level) => EnumNames.TryParse(State.level, out level);

    private GameManager Game => gameManager ??= GetComponentInParent<GameManager>() ?? GameManager.Instance;

    private FadeEffect Fade => fadeEffect ??= Game.fadeEffect ?? throw new InvalidOperationException("The level manager has no fade effect");

    protected override void OnEnable()
    {
        // Registered once for the component's life: the menu's lighting follows every menu load.
        if (listensToScenes) return;
        listensToScenes = true;
        World.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>
    /// Fails, naming the level, when the catalogue has no scene for it or a scene it needs is not
    /// registered. Flows call it before they change anything.
    /// </summary>
    public void CheckScenes(LevelType level)
    {
        var main = level.GetSceneName() ?? throw new ArgumentException($"Level {level} has no scene", nameof(level));
        RequireScene(SceneType.Loading.GetSceneName(true)!, "the loading screen");
        RequireScene(main, $"level {level}");
        foreach (var lighting in new[] { level.GetSceneDay(), level.GetSceneNight() })
            if (lighting != null) RequireScene(lighting, $"level {level}");
    }

    private void RequireScene(string scene, string owner)
    {
        if (!World.Scenes.IsRegistered(scene))
            throw new ArgumentException($"The scene \"{scene}\" of {owner} is not registered");
    }

    /// <summary>
    /// Shows the loading screen and adds the level's lighting and main scenes; the loading screen
    /// stays until <see cref="HideLoadingScreen"/>. The scenes are checked at the call.
    /// </summary>
    public IEnumerator LoadLevel(LevelType level)
    {
        CheckScenes(level);
        return LoadLevelRoutine(level);
    }

    /// <summary>Loads the level of the player record.</summary>
    public IEnumerator LoadLevel() => LoadLevel(CurrentLevel);

    private IEnumerator LoadLevelRoutine(LevelType level)
    {
        EventBus.Default.Dispatch(new LevelLoading(level));
        CurrentLevel = level;
        LoadState = LoadLevelState.Processing;
        Game.SetDayOrNight();
        PlayerPauseHandler.IsPaused = false;
        yield return ShowLoadingScreen();
        var lighting = level.GetSceneLighting(Game.IsDay);
        if (lighting != null) yield return World.Scenes.LoadSceneAsync(lighting, LoadSceneMode.Additive);
        var main = World.Scenes.LoadSceneAsync(level.GetSceneName(true)!, LoadSceneMode.Additive);
        yield return main;
        if (main.Scene != null) World.Scenes.SetActiveScene(main.Scene);
        LoadState = LoadLevelState.Completed;
    }

    private IEnumerator ShowLoadingScreen()
    {
        logger.Log("ShowLoadingScreen");
        yield return Fade.FadeIn(0);
        yield return World.Scenes.LoadSceneAsync(SceneType.Loading.GetSceneName(true)!);
        yield return Fade.FadeOut(0);
    }

    /// <summary>Keeps the loading screen up for its least time, covers the screen and removes it; the screen stays covered.</summary>
    public IEnumerator HideLoadingScreen()
    {
        logger.Log("HideLoadingScreen");
        yield return new WaitForSeconds(IsFirstLoading ? firstLoadingTime : loadingTime);
        yield return Fade.FadeIn(0);
        var loading = SceneType.Loading.GetSceneName(true)!;
        if (World.Scenes.GetSceneByName(loading) != null) yield return World.Scenes.UnloadSceneAsync(loading);
        IsFirstLoading = false;
    }

    public IEnumerator LoadMenu()
    {
        var menu = SceneType.Menu.GetSceneName(true)!;
        RequireScene(menu, "the menu");
        return LoadMenuRoutine(menu);
    }

    private IEnumerator LoadMenuRoutine(string menu)
    {
        logger.Log("LoadMenu");
        LoadState = LoadLevelState.Processing;
        PlayerPauseHandler.IsPaused = false;
        yield return Fade.FadeIn(0);
        yield return World.Scenes.LoadSceneAsync(menu);
        EventBus.Default.Dispatch(new MainMenuLoaded());
        yield return new WaitForSecondsRealtime(0.3f);
        yield return Fade.FadeOut(0);
        LoadState = LoadLevelState.Completed;
    }

    public IEnumerator LoadEndings()
    {
        var endings = SceneType.Endings.GetSceneName(true)!;
        RequireScene(endings, "the endings");
        return LoadEndingsRoutine(endings);
    }

    private IEnumerator LoadEndingsRoutine(string endings)
    {
        logger.Log("LoadEndings");
        LoadState = LoadLevelState.Processing;
        PlayerPauseHandler.IsPaused = false;
        yield return Fade.FadeIn(0);
        yield return World.Scenes.LoadSceneAsync(endings);
        yield return Fade.FadeOut(0);
        LoadState = LoadLevelState.Completed;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (IsDestroyed || scene.Name != SceneType.Menu.GetSceneName()) return;
        World.Scenes.SetActiveScene(scene);
        StartRoutine(MenuLighting());
    }

    private IEnumerator MenuLighting()
    {
        Game.SetDayOrNight();
        var lighting = Game.IsDay ? SceneType.Menu.GetSceneDay() : SceneType.Menu.GetSceneNight();
        if (lighting != null) yield return World.Scenes.LoadSceneAsync(lighting, LoadSceneMode.Additive);
    }
}
