using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Settings;

namespace Frostline.Content.Boot;

/// <summary>Where a walkthrough is, in the order a player passes.</summary>
public enum WalkStep
{
    MainMenu,
    NewGameScreen,
    Loading,
    Level,
    Walking,
    Done,
    Failed,
}

/// <summary>
/// A scripted player from the splash to a walk in the prologue, as the smoke run and the start-up
/// tests play it: clicks New game on the main menu (Yes when it asks about the saves), a
/// difficulty tab and Start on the new-game screen with the mouse on each button's middle, waits
/// out the loading screen, then walks forward. Call <see cref="Update"/> once before every world
/// step; it fails, naming the step, on a world error, a covered button, a step that takes too
/// long, or a player who does not move.
/// </summary>
public sealed class MenuWalkthrough
{
    private readonly World world;
    private readonly ScriptedInput input;
    private readonly DifficultyType difficulty;
    private readonly float walkSeconds;
    private readonly float stepLimit;
    private double stepStart;
    private double readySince = double.NaN;
    private int waitFrames;

    /// <param name="walkSeconds">How long the player walks forward in the prologue.</param>
    /// <param name="stepLimit">Seconds (real time) a step may take before the walkthrough fails.</param>
    public MenuWalkthrough(World world, ScriptedInput input, DifficultyType difficulty = DifficultyType.Normal, float walkSeconds = 4f, float stepLimit = 30f)
    {
        this.world = world;
        this.input = input;
        this.difficulty = difficulty;
        this.walkSeconds = walkSeconds;
        this.stepLimit = stepLimit;
    }

    public WalkStep Step { get; private set; } = WalkStep.MainMenu;

    public bool IsDone => Step is WalkStep.Done or WalkStep.Failed;

    public string? Failure { get; private set; }

    /// <summary>A step was reached and what it shows is settled (the moment for a picture).</summary>
    public event Action<WalkStep>? Reached;

    /// <summary>Real seconds from the start to the main menu ready for a click, and to the player in the level.</summary>
    public double MainMenuAt { get; private set; } = double.NaN;

    public double LevelAt { get; private set; } = double.NaN;

    public Vector3 StartPosition { get; private set; }

    public Vector3 EndPosition { get; private set; }

    private double Now => world.Time.UnscaledTime;

    public void Update()
    {
        if (IsDone) return;
        if (world.Errors.Count > 0)
        {
            Fail($"the game raised an error: {world.Errors[0].Message}");
            return;
        }
        if (Now - stepStart > stepLimit)
        {
            Fail($"not past {Step} within {stepLimit} s");
            return;
        }
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        switch (Step)
        {
            case WalkStep.MainMenu: OnMainMenu(); break;
            case WalkStep.NewGameScreen: OnNewGameScreen(); break;
            case WalkStep.Loading: OnLoading(); break;
            case WalkStep.Level: OnLevel(); break;
            case WalkStep.Walking: OnWalking(); break;
        }
    }

    private void OnMainMenu()
    {
        if (Shown<NewGameMenu>() != null)
        {
            Next(WalkStep.NewGameScreen);
            return;
        }
        // With saves on disk the game asks first; yes, a new game.
        if (Shown<NewGameConfirmation>() is { yesButton: { } yes })
        {
            Click(yes);
            return;
        }
        var menu = Shown<MainMenu>();
        if (menu?.newGameButton is not { } newGame || !Idle || !newGame.IsInteractable())
        {
            readySince = double.NaN;
            return;
        }
        if (!Settled(0.6))
        {
            if (double.IsNaN(MainMenuAt)) MainMenuAt = Now;
            return;
        }
        Reached?.Invoke(WalkStep.MainMenu);
        Click(newGame);
    }

    private void OnNewGameScreen()
    {
        var screen = Shown<NewGameMenu>();
        if (screen == null || !Idle)
        {
            readySince = double.NaN;
            return;
        }
        var tab = TabOf(screen) ?? throw new InvalidOperationException($"The new-game screen has no tab for {difficulty}");
        if (SessionManager.Default.Difficulty != difficulty || screen.tabRouter is { } tabs && !tabs.IsSelected(tab))
        {
            Click(tab);
            return;
        }
        if (!Settled(0.4)) return;
        var start = screen.startGameButton ?? throw new InvalidOperationException("The new-game screen has no start button");
        Reached?.Invoke(WalkStep.NewGameScreen);
        Click(start);
        Next(WalkStep.Loading);
    }

    private void OnLoading()
    {
        if (world.FindObjectOfType<LoadingController>() == null)
        {
            readySince = double.NaN;
            return;
        }
        // Long enough for the screen to be uncovered, well within its four seconds.
        if (!Settled(1.5)) return;
        Reached?.Invoke(WalkStep.Loading);
        Next(WalkStep.Level);
    }

    private void OnLevel()
    {
        var game = GameBoot.Running(world);
        var player = game?.playerManager?.Player;
        if (game == null || player == null || player.SceneObject.IsDestroyed || game.IsBusy || game.fadeEffect?.IsFadeProcessing() != false)
            return;
        var level = game.levelManager!.CurrentLevel;
        if (level != LevelType.Prologue || player.Respawn?.respawnType != PlayerRespawnType.StartGame)
        {
            Fail($"the new game began in {level} at {player.Respawn?.Name ?? "no respawn point"}, not at the start of the prologue");
            return;
        }
        LevelAt = Now;
        StartPosition = player.SceneObject.Transform.Position;
        input.Press(Key.W);
        Next(WalkStep.Walking);
    }

    private void OnWalking()
    {
        var player = GameBoot.Running(world)?.playerManager?.Player;
        if (player == null || player.SceneObject.IsDestroyed)
        {
            Fail("the player went away while walking");
            return;
        }
        if (Now - stepStart < walkSeconds) return;
        input.Release(Key.W);
        EndPosition = player.SceneObject.Transform.Position;
        var walked = Vector2.Distance(new Vector2(StartPosition.X, StartPosition.Z), new Vector2(EndPosition.X, EndPosition.Z));
        if (walked < 1f)
        {
            Fail($"the player moved {walked:0.00} m in {walkSeconds} s of walking");
            return;
        }
        Reached?.Invoke(WalkStep.Walking);
        Next(WalkStep.Done);
    }

    private Button? TabOf(NewGameMenu screen) => difficulty switch
    {
        DifficultyType.Ghost => screen.ghostTab,
        DifficultyType.Easy => screen.easyTab,
        DifficultyType.Normal => screen.normalTab,
        DifficultyType.Hard => screen.hardTab,
        _ => screen.extremeTab,
    };

    private bool Idle => GameBoot.Running(world) is { } game && !game.IsBusy && game.fadeEffect?.IsFadeProcessing() == false;

    private bool Settled(double seconds)
    {
        if (double.IsNaN(readySince)) readySince = Now;
        return Now - readySince >= seconds;
    }

    private T? Shown<T>() where T : Component => world.FindObjectOfType<T>();

    /// <summary>A press and release on the middle of the button, when nothing covers it there.</summary>
    private void Click(Selectable button)
    {
        var ui = world.GetSystem<UiSystem>();
        var point = UiLayout.ScreenRectOf(button.SceneObject).Center;
        var hit = ui.Raycast(point);
        if (hit == null || !hit.Transform.IsChildOf(button.Transform))
        {
            Fail($"{button.Name} can't be clicked: at its middle {point} the pointer finds {hit?.Name ?? "nothing"}");
            return;
        }
        input.Click(point);
        // The release comes a frame after the press; then the screen changes.
        waitFrames = 4;
        readySince = double.NaN;
    }

    private void Next(WalkStep step)
    {
        Step = step;
        stepStart = Now;
        readySince = double.NaN;
    }

    private void Fail(string why)
    {
        Failure = $"{Step}: {why}";
        input.Release(Key.W);
        Step = WalkStep.Failed;
    }
}
