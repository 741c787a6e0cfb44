using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Menus;

/// <summary>
/// The in-game screens of a level and the ways between them: the pause menu opens on the pause
/// button (Escape, P, the gamepad's Start), the hint viewer on the hint button (H, d-pad down);
/// resuming closes whatever is open, the screens stacked on the pause menu and the exit question
/// too; a save terminal opens the save dialog; the rate-us and follow-us requests open their
/// screens until answered. Screens a later part of the game brings leave their routes out.
/// </summary>
/// <remarks>
/// No screen opens over a black or fading screen, during a load, a cutscene or while the player is
/// dead or away: the press is dropped, not kept for later.
/// </remarks>
public sealed class GameMenuController : StackRouterConfig
{
    public const string PauseButton = "Pause";
    public const string HintButton = "Hint";

    private static readonly Logger logger = Logger.Create();

    [Required]
    public StackRouter? router;
    [Required]
    public SceneObject? pauseMenu;
    [Required]
    public SceneObject? hintMenu;
    public SceneObject? inventoryMenu;
    public SceneObject? loadGameMenu;
    public SceneObject? rateUsMenuAndroid;
    public SceneObject? followUsMenu;
    [Required]
    public SaveConfirmation? saveConfirmation;
    public ExitConfirmation? exitConfirmation;

    private readonly Subscriptions subscriptions = new();
    private StackRoute[]? routes;
    private SceneObject? topBefore;
    private bool exitBefore;
    private FocusScope? scopeBefore;
    private bool musicPaused;

    public override SceneObject? InitialScreen => null;

    public override StackRoute[] Routes => routes ??= BuildRoutes();

    private StackRoute[] BuildRoutes()
    {
        var table = new (SceneObject? from, SceneObject? to, RouteMode mode)[]
        {
            (null, pauseMenu, RouteMode.Single),
            (null, hintMenu, RouteMode.Single),
            (null, rateUsMenuAndroid, RouteMode.Single),
            (null, followUsMenu, RouteMode.Single),
            (pauseMenu, inventoryMenu, RouteMode.Stack),
            (pauseMenu, loadGameMenu, RouteMode.Stack),
        };
        return table.Where(r => r.to != null && (r.mode == RouteMode.Single || r.from != null))
            .Select(r => new StackRoute(r.from, r.to!, r.mode))
            .ToArray();
    }

    private StackRouter Router => router ??= GetComponent<StackRouter>() ?? throw new InvalidOperationException("The game menus have no router");

    /// <summary>Whether an in-game screen is open.</summary>
    public bool IsOpen => Router.Top != null;

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<PauseMenuEvent>(OnPauseMenu));
        subscriptions.Add(EventBus.Default.Subscribe<SaveConfirmationEvent>(e =>
        {
            logger.Log("SaveConfirmationEvent", e.respawn);
            saveConfirmation?.Show(e.respawn);
        }));
        subscriptions.Add(EventBus.Default.Subscribe<RateUsMenuEvent>(e =>
            OnRequest(e.isActive, SettingsManager.Default.RateUsActive, "RateUsMenuShow", rateUsMenuAndroid)));
        subscriptions.Add(EventBus.Default.Subscribe<FollowUsMenuEvent>(e =>
            OnRequest(e.isActive, SettingsManager.Default.FollowUsActive, "FollowUsMenuShow", followUsMenu)));
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        // Left with a screen open (to the main menu): the music must not stay lowered for the pause.
        if (musicPaused) SetMusicPaused(false);
    }

    /// <summary>
    /// Whether an in-game screen may open now: the screen uncovered and still, no load or flow
    /// under way, no cutscene playing, the player there and alive.
    /// </summary>
    public bool CanOpen()
    {
        var game = World.FindObjectsOfType<GameManager>(includeInactive: true).FirstOrDefault(g => g.IsInstance);
        var fade = game?.fadeEffect ?? World.FindObjectOfType<FadeEffect>();
        if (fade != null && (fade.IsFadeProcessing() || fade.Opacity > 0.01f || fade.IsCatching)) return false;
        if (game is { IsBusy: true }) return false;
        if (World.FindObjectsOfType<Triggers.Cutscene>().Any(c => c.IsPlaying)) return false;
        if (PlayerManager.Current is { } players && players.IsExistsPlayer() && (!players.IsActivePlayer() || players.PlayerDead)) return false;
        return true;
    }

    private void OnPauseMenu(PauseMenuEvent e)
    {
        logger.Log("pause menu", e.isPaused);
        if (e.isPaused)
        {
            // Asked for from elsewhere (the window losing focus) at a moment no menu may show: no pause either.
            if (pauseMenu == null || !CanOpen())
            {
                logger.Log("pause menu refused now");
                PlayerPauseHandler.IsPaused = false;
                return;
            }
            Router.Navigate(pauseMenu);
        }
        else Close();
        SetMusicPaused(e.isPaused);
    }

    private void OnRequest(bool show, bool active, string log, SceneObject? screen)
    {
        if (show && !active) return;
        if (screen == null) return;
        if (show && (IsOpen || !CanOpen())) return;
        logger.Log(log, show);
        PlayerPauseHandler.IsPaused = show;
        SetMusicPaused(show);
        if (show) Router.Navigate(screen);
        else Close();
    }

    private void SetMusicPaused(bool paused)
    {
        musicPaused = paused;
        EventBus.Default.Dispatch(new PauseMusicEvent(paused));
    }

    private void Close()
    {
        Router.Clear();
        exitConfirmation?.Hide();
    }

    private FocusScope? TopScope => World.TryGetSystem<FocusScopes>(out var scopes) ? scopes.Top : null;

    private bool ExitShown => exitConfirmation is { } exit && exit.SceneObject.ActiveInHierarchy;

    protected override void Update()
    {
        var rig = World.GetSystem<InputRig>();
        var pause = rig.GetButtonDown(PauseButton);
        var hint = rig.GetButtonDown(HintButton);
        // Escape both presses the open screen's back or no button and is the pause button: when the
        // screens changed since the last frame the press was the screen's own.
        var scope = TopScope;
        var changed = Router.Top != topBefore || ExitShown != exitBefore || scope != scopeBefore;
        if (!(pause || hint) || changed) return;
        // On an open screen a press that also moves the focus (the pad's d-pad down is the hint's too) is the menu's.
        if (IsOpen && (rig.GetButtonDown(InputBindings.UiUp) || rig.GetButtonDown(InputBindings.UiDown)
            || rig.GetButtonDown(InputBindings.UiLeft) || rig.GetButtonDown(InputBindings.UiRight))) return;
        // A key being bound on the settings' controls page is the player's new key, not a way out.
        if (World.FindObjectsOfType<PcControlsPage>().Any(p => p.HoldsKeys)) return;
        // A window over the open screen (the brightness screen) takes the keys first.
        if (IsOpen && scope != null && Router.Top is { } top && !scope.Transform.IsChildOf(top.Transform) && !ExitShown) return;
        // Nor closes one on the way out (leaving for the main menu, loading a game): the flow owns the screen.
        if (!CanOpen()) return;
        if (IsOpen)
        {
            // The same button, or the other one, takes the player back to the game.
            PlayerPauseHandler.Resume();
            return;
        }
        // Another window (a note, an item, the save dialog) holds the pause: it closes first.
        if (PlayerPauseHandler.IsPaused) return;
        if (pause)
        {
            PlayerPauseHandler.Pause();
        }
        else if (hintMenu != null)
        {
            PlayerPauseHandler.IsPaused = true;
            Router.Navigate(hintMenu);
        }
    }

    protected override void LateUpdate()
    {
        topBefore = Router.Top;
        exitBefore = ExitShown;
        scopeBefore = TopScope;
    }
}
