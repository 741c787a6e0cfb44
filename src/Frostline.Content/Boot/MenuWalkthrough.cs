using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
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
    LookingBack,
    Done,
    Failed,
}

/// <summary>
/// A scripted player from the splash to a walk in the prologue, as the smoke run and the start-up
/// tests play it: clicks New game on the main menu (Yes when it asks about the saves), a
/// difficulty tab and Start on the new-game screen with the mouse on each button's middle, waits
/// out the loading screen, then walks: towards the most open way ahead, another way when
/// stopped, and at the end turns to look back at the place walked through. Call
/// <see cref="Update"/> once before every world step; it fails, naming the step, on a world
/// error, a covered button, a step that takes too long, a player who does not move or falls out
/// of the level.
/// </summary>
public sealed class MenuWalkthrough
{
    private readonly World world;
    private readonly ScriptedInput input;
    private readonly DifficultyType difficulty;
    private readonly float walkSeconds;
    private readonly float stepLimit;
    private readonly LevelType? testLevel;
    private double stepStart;
    private double readySince = double.NaN;
    private int waitFrames;

    /// <param name="walkSeconds">How long the player walks in the prologue.</param>
    /// <param name="stepLimit">Seconds (real time) a step may take before the walkthrough fails.</param>
    public MenuWalkthrough(World world, ScriptedInput input, DifficultyType difficulty = DifficultyType.Normal, float walkSeconds = 4f, float stepLimit = 30f)
    {
        this.world = world;
        this.input = input;
        this.difficulty = difficulty;
        this.walkSeconds = walkSeconds;
        this.stepLimit = stepLimit;
        stepStart = Now;
    }

    /// <summary>A walk in a level that a test start opens: no menus, any respawn point of that level.</summary>
    public static MenuWalkthrough InLevel(World world, ScriptedInput input, LevelType level, float walkSeconds = 4f, float stepLimit = 30f) =>
        new(world, input, level, walkSeconds, stepLimit);

    private MenuWalkthrough(World world, ScriptedInput input, LevelType level, float walkSeconds, float stepLimit)
        : this(world, input, DifficultyType.Normal, walkSeconds, stepLimit)
    {
        testLevel = level;
        Step = WalkStep.Level;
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

    /// <summary>Metres walked along the ground while the walk key was held.</summary>
    public float Walked { get; private set; }

    // Deeper than any slope of a few seconds' walk: fallen through or off the level.
    private const float FallLimit = 8f;

    // Moved less than a quarter metre in this time: stuck.
    private const double StuckWindow = 0.5;

    // Turning: about 90 degrees a second at the default sensitivity, a tenth of a degree per pixel.
    private const float TurnPixelsPerSecond = 900f;
    private const float DegreesPerPixel = 0.1f;

    private readonly List<(double time, Vector2 at)> recent = new();
    private readonly List<float> blockedHeadings = new();
    private float? heading;
    private float? startYaw;
    private double headingChosen;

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
            case WalkStep.LookingBack: OnLookingBack(); break;
        }
    }

    private void OnMainMenu()
    {
        if (Shown<NewGameMenu>() != null)
        {
            Next(WalkStep.NewGameScreen);
            return;
        }
        // A first start tells what is new; a player reads it and closes it.
        if (Shown<InformationWindows>() is { whatsNew.ActiveInHierarchy: true, whatsNewClose: { } close } && close.IsInteractable())
        {
            if (!Settled(0.3)) return;
            Click(close);
            readySince = double.NaN;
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
        if (testLevel is { } wanted && level != wanted)
        {
            Fail($"the test start opened {level}, not {wanted}");
            return;
        }
        if (testLevel == null && (level != LevelType.Prologue || player.Respawn?.respawnType != PlayerRespawnType.StartGame))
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
        var feet = player.SceneObject.Transform.Position;
        if (feet.Y < StartPosition.Y - FallLimit)
        {
            Fail($"the player fell out of the level: at {feet}, {StartPosition.Y - feet.Y:0} m below the start");
            return;
        }
        var at = Flat(feet);
        if (recent.Count > 0) Walked += Vector2.Distance(recent[^1].at, at);
        recent.Add((Now, at));
        recent.RemoveAll(r => Now - r.time > StuckWindow);
        // Like a player in a strange room: head for where there is most room, and when a wall or a
        // crate stops the walk, look for another way.
        var controller = player.SceneObject.GetComponent<FirstPersonController>();
        if (controller != null)
        {
            var stuck = Now - headingChosen > StuckWindow && Vector2.Distance(recent[0].at, at) < 0.25f;
            if (heading == null || stuck)
            {
                if (heading is { } blocked) blockedHeadings.Add(blocked);
                startYaw ??= controller.Yaw;
                heading = OpenestHeading(feet, controller.Yaw, startYaw.Value);
                headingChosen = Now;
            }
            TurnTowards(controller, heading.Value);
        }
        if (Now - stepStart < walkSeconds) return;
        input.Release(Key.W);
        EndPosition = player.SceneObject.Transform.Position;
        if (Walked < 1f)
        {
            Fail($"the player walked {Walked:0.00} m in {walkSeconds} s");
            return;
        }
        Next(WalkStep.LookingBack);
    }

    // At the end the player turns round to the way they came: the picture shows the place walked through.
    private void OnLookingBack()
    {
        var player = GameBoot.Running(world)?.playerManager?.Player;
        var controller = player?.SceneObject.GetComponent<FirstPersonController>();
        if (player == null || controller == null || player.SceneObject.IsDestroyed)
        {
            Fail("the player went away");
            return;
        }
        var back = Flat(StartPosition) - Flat(player.SceneObject.Transform.Position);
        var done = Now - stepStart > 1.5;
        if (back.Length() > 1f && !done)
        {
            var yaw = MathF.Atan2(back.X, back.Y) / MathUtil.Deg2Rad;
            done = TurnTowards(controller, yaw);
        }
        if (!done && back.Length() > 1f) return;
        Reached?.Invoke(WalkStep.Walking);
        Next(WalkStep.Done);
    }

    /// <summary>Moves the mouse to turn the player towards a heading; true once they face it.</summary>
    private bool TurnTowards(FirstPersonController controller, float yaw)
    {
        var error = DeltaAngle(controller.Yaw, yaw);
        if (MathF.Abs(error) <= 3f) return true;
        var pixels = MathF.Min(MathF.Abs(error) / DegreesPerPixel, TurnPixelsPerSecond * world.Time.UnscaledDeltaTime);
        input.MoveMouseBy(new Vector2(MathF.CopySign(pixels, error), 0));
        return false;
    }

    private Button? TabOf(NewGameMenu screen) => difficulty switch
    {
        DifficultyType.Ghost => screen.ghostTab,
        DifficultyType.Easy => screen.easyTab,
        DifficultyType.Normal => screen.normalTab,
        DifficultyType.Hard => screen.hardTab,
        _ => screen.extremeTab,
    };

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The shortest turn from one heading to another, in degrees (-180..180).</summary>
    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// The heading (degrees) with the longest free line at waist height, away from the ways that
    /// were tried and blocked, and no more than a right angle from where the level's start point
    /// looks: the level's designer pointed it the way on.
    /// </summary>
    private float OpenestHeading(Vector3 feet, float yaw, float startYaw)
    {
        const float reach = 30f;
        var origin = feet + Vector3.UnitY * 0.9f;
        var best = yaw;
        var bestScore = float.NegativeInfinity;
        for (var i = 0; i < 24; i++)
        {
            var candidate = i * 15f;
            if (MathF.Abs(DeltaAngle(startYaw, candidate)) > 95f) continue;
            var direction = new Vector3(MathF.Sin(candidate * MathUtil.Deg2Rad), 0, MathF.Cos(candidate * MathUtil.Deg2Rad));
            var free = Physics.Raycast(origin, direction, out var hit, reach, FirstPersonLayers.BulletBlockers) ? hit.Distance : reach;
            // Ways already tried count for little; near the current heading wins a tie.
            if (blockedHeadings.Any(b => MathF.Abs(DeltaAngle(b, candidate)) < 40f)) free *= 0.2f;
            var score = free - MathF.Abs(DeltaAngle(yaw, candidate)) * 0.01f;
            if (score > bestScore) (best, bestScore) = (candidate, score);
        }
        return best;
    }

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
