using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Player;

namespace Frostline.Game.Menus;

/// <summary>
/// The in-game screens of a level and the ways between them: the pause menu opens on the pause
/// button (Escape, P, the gamepad's Start), the hint viewer on the hint button (H, d-pad down);
/// resuming closes whatever is open; a save terminal opens the save dialog. Screens a later part of
/// the game brings leave their routes out.
/// </summary>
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

    private readonly Subscriptions subscriptions = new();
    private StackRoute[]? routes;
    private int closedFrame = -1;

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
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void OnPauseMenu(PauseMenuEvent e)
    {
        logger.Log("pause menu", e.isPaused);
        if (e.isPaused && pauseMenu != null) Router.Navigate(pauseMenu);
        else Close();
        EventBus.Default.Dispatch(new PauseMusicEvent(e.isPaused));
    }

    private void Close()
    {
        if (Router.Top != null) closedFrame = Time.FrameCount;
        Router.Clear();
    }

    protected override void Update()
    {
        var rig = World.GetSystem<InputRig>();
        var pause = rig.GetButtonDown(PauseButton);
        var hint = rig.GetButtonDown(HintButton);
        // Escape both presses the open screen's back button and is the pause button: one press, one change.
        if (!(pause || hint) || Time.FrameCount == closedFrame) return;
        if (IsOpen)
        {
            // The same button, or the other one, takes the player back to the game.
            PlayerPauseHandler.Resume();
            return;
        }
        // Another window (a note, an item) holds the pause: it closes first.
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
}
