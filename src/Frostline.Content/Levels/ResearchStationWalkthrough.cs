using System.Collections;
using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Player;
using Frostline.Game.Triggers;
using Frostline.Game.Types;
using S = Frostline.Content.Levels.ResearchStationScripts;

namespace Frostline.Content.Levels;

/// <summary>
/// A scripted player through the research station's first visit, as a test and the desktop's
/// walkthrough play it: from the main menu into a new game, up the prologue's hatch, then at the
/// station goal by goal, walking with the keys and looking as a mouse would, using things with E
/// under the crosshair, fighting what comes, saving at the laboratory's terminal and loading
/// that save, and driving off on the repaired snowmobile. Call <see cref="Update"/> once before
/// every world step. It fails, naming its step, when a step takes too long, the player is stuck
/// or dies, or the world records an error.
/// </summary>
public sealed class ResearchStationWalkthrough
{
    private readonly World world;
    private readonly ScriptedInput input;
    private readonly MenuWalkthrough menus;
    private readonly IEnumerator script;
    private readonly Subscriptions subscriptions = new();
    private bool inMenus = true;
    private bool firing;

    public ResearchStationWalkthrough(World world, ScriptedInput input, float stepLimit = 90f)
    {
        this.world = world;
        this.input = input;
        StepLimit = stepLimit;
        menus = new MenuWalkthrough(world, input, DifficultyType.Normal, walkSeconds: 0.5f, stepLimit: stepLimit);
        script = Play();
        subscriptions.Add(EventBus.Default.Subscribe<GoalDoneEvent>(e =>
        {
            GoalsReached.Add(e.goal);
            pictures.Enqueue((e.goal, world.Time.TimeSinceStart));
        }));
        subscriptions.Add(EventBus.Default.Subscribe<HintDoneEvent>(e => HintsReached.Add((e.goal, e.hint))));
        subscriptions.Add(EventBus.Default.Subscribe<PlayerDeathEvent>(_ =>
            Fail($"the player died at {LocalPlayer.SceneObject?.Transform.Position} holding {LocalPlayer.Weapons?.CurrentWeapon?.Name ?? "nothing"}, {EnemiesKilled} enemies shot dead, "
                 + $"{world.FindObjectsOfType<Enemy>().Count(e => !e.IsDead)} alive; fights: {string.Join("; ", FightLog)}")));
    }

    /// <summary>Game seconds a step may take.</summary>
    public float StepLimit { get; }

    public string Step { get; private set; } = "menus";

    public bool IsDone { get; private set; }

    public string? Failure { get; private set; }

    public readonly List<GoalName> GoalsReached = new();
    public readonly List<(GoalName goal, HintName hint)> HintsReached = new();

    /// <summary>Each fight: the enemy, how far it was, the shots fired, the rounds left and the player's health after.</summary>
    public readonly List<string> FightLog = new();

    /// <summary>Enemies the player shot dead on the way.</summary>
    public int EnemiesKilled { get; private set; }

    /// <summary>The save at the terminal was written and loaded back.</summary>
    public bool Reloaded { get; private set; }

    /// <summary>A goal was reached (the moment for a picture).</summary>
    public event Action<GoalName>? GoalReached;

    /// <summary>A named moment worth a picture: a fight, a cutscene, the drive.</summary>
    public event Action<string>? Moment;


    // Goals reached wait for their picture until the screen is clear (a goal often comes with a fade).
    private readonly Queue<(GoalName goal, double at)> pictures = new();

    private void TellGoals()
    {
        while (pictures.Count > 0)
        {
            var (goal, at) = pictures.Peek();
            var clear = Game?.fadeEffect is not { } f || (!f.IsFadeProcessing() && f.Opacity < 0.01f);
            if (!(clear && Players is { } p && p.IsActivePlayer()) && world.Time.TimeSinceStart - at < 8) return;
            pictures.Dequeue();
            GoalReached?.Invoke(goal);
        }
    }

    private readonly HashSet<string> cutscenesSeen = new();
    private int frame;

    // Each cutscene once, when its camera shows and the screen has come back from black.
    private void WatchCutscenes()
    {
        if (Game?.fadeEffect is { } f && (f.IsFadeProcessing() || f.Opacity > 0.01f)) return;
        if (cutscenesOf != world.Scenes.ActiveScene)
        {
            cutscenesOf = world.Scenes.ActiveScene;
            cutscenes = world.FindObjectsOfType<Game.Triggers.Cutscene>(includeInactive: true).ToArray();
        }
        foreach (var c in cutscenes)
        {
            if (c.IsDestroyed || !c.IsPlaying || cutscenesSeen.Contains(c.Name)) continue;
            if (world.AllObjects().LastOrDefault(o => o.Name == c.Name + "_Camera") is not { ActiveInHierarchy: true }) continue;
            cutscenesSeen.Add(c.Name);
            Moment?.Invoke("cutscene " + c.Name);
        }
    }

    public void Update() => UpdateWalk();

    /// <summary>Goals whose picture waits for a clear screen, still to be told.</summary>
    public int GoalsWaiting => pictures.Count;

    private void UpdateWalk()
    {
        TellGoals();
        // A look every few frames is soon enough for a picture, and keeps the search out of every frame.
        frame++;
        if (!inMenus && !IsDone && frame % 5 == 0) WatchCutscenes();
        if (IsDone) return;
        if (world.Errors.Count > 0)
        {
            Fail("the world recorded an error: " + world.Errors[0]);
            return;
        }
        if (inMenus)
        {
            menus.Update();
            if (!menus.IsDone) return;
            if (menus.Step == WalkStep.Failed)
            {
                Fail("the menus: " + menus.Failure);
                return;
            }
            inMenus = false;
            input.ReleaseAll();
        }
        WatchHealth();
        try
        {
            if (!script.MoveNext())
            {
                IsDone = true;
                Step = "done";
                input.ReleaseAll();
                subscriptions.UnsubscribeAll();
            }
        }
        catch (WalkthroughFailed e)
        {
            Fail(e.Message);
        }
    }

    private float lastHealth = float.NaN;

    // Each hit the player takes, with what stood nearest: a death that no fight explains says what did it.
    private void WatchHealth()
    {
        if (LocalPlayer.DamageHandler is not { } damage) return;
        var health = damage.CurrentHealth;
        if (health < lastHealth)
        {
            var at = Body.Transform.Position;
            var nearest = Enemies.Where(e => !e.IsDestroyed && !e.IsDead).OrderBy(e => Vector3.Distance(e.Transform.Position, at)).FirstOrDefault();
            FightLog.Add($"hit to {health} at {at} ({nearest?.Name ?? "no enemy"} {(nearest == null ? 0 : Vector3.Distance(nearest.Transform.Position, at)):0.0} m away)");
        }
        lastHealth = health;
    }

    private void Fail(string why)
    {
        if (IsDone) return;
        Failure = $"{Step}: {why}";
        IsDone = true;
        input.ReleaseAll();
        subscriptions.UnsubscribeAll();
    }

    private sealed class WalkthroughFailed(string message) : Exception(message);

    // ---- the story, in the order a player goes

    private IEnumerator Play()
    {
        Step = "the prologue's hatch";
        foreach (var _ in Wait(() => Players is { } p && p.IsActivePlayer() && !Game!.IsBusy, "the prologue")) yield return null;
        // The caves and the stairs are the prologue's own walk: the player is put on the landing under the hatch.
        var stair = Need("StairwellBottom").Transform;
        Carry(stair.TransformPoint(new Vector3(0, 2.75f, 1.3f)));
        for (var i = 0; i < 10; i++) yield return null;
        foreach (var _ in UseThing(PrologueExit.LadderName)) yield return null;
        foreach (var _ in Wait(() => world.Scenes.ActiveScene?.Name == LevelType.ResearchStation.GetSceneName() && Players is { } p && p.IsActivePlayer() && !Game!.IsBusy,
                     "the research station")) yield return null;
        Moment?.Invoke("arrival");

        // The cold: into the quarters, the key card on the mess table, the jacket in the cloakroom.
        Step = "the jacket";
        foreach (var _ in Route((-52, 18), (-36, 5), (-28, 5.5f), (-28, 10.8f), (-22, 10.8f), (-22, 14.3f))) yield return null;
        foreach (var _ in Take("KeyCardLabItem")) yield return null;
        foreach (var _ in Route((-22, 10.8f))) yield return null;
        foreach (var _ in TakeIfThere("ResearchPistolAmmo1", (-16.2f, 10.6f))) yield return null;
        foreach (var _ in Route((-15.5f, 10.8f), (-15.5f, 14f), (-14f, 16.1f))) yield return null;
        foreach (var _ in UseThing("JacketInCloset")) yield return null;
        foreach (var _ in WaitGoal(GoalName.FindWayToKeepWarm)) yield return null;

        Step = "the squad's tracks";
        foreach (var _ in Route((-15.5f, 14f), (-15.5f, 10.8f), (-13.3f, 11f))) yield return null;
        foreach (var _ in UseThing(ResearchStationInteractives.BackDoor + ResearchStationInteractives.UseVolumeSuffix)) yield return null;
        foreach (var _ in Wait(() => Component<Switch>(ResearchStationInteractives.BackDoor).state == SwitchState.OPENED, "the back door open")) yield return null;
        foreach (var _ in Route((-10.5f, 11f), (-8f, 10.5f))) yield return null;
        foreach (var _ in Cutscene(ResearchStationStory.FootstepsCutsceneName)) yield return null;
        foreach (var _ in WaitGoal(GoalName.FindOutYourSquad)) yield return null;

        // The power: the axe by the hangar's boarded door, the boards, the valve on the workbench.
        Step = "the axe";
        foreach (var _ in Route((0, 2), (14, -4), (19.2f, -7.9f))) yield return null;
        foreach (var _ in Take(S.AxeName, windowed: false)) yield return null;
        Step = "the boards";
        foreach (var _ in Route((17, -8.6f))) yield return null;
        for (var i = 1; i <= 3; i++)
            foreach (var _ in Break(Need($"HangarBoard{i}_Plank"))) yield return null;
        foreach (var _ in Wait(() => Component<HangarBoards>(S.HangarBoardsName).CurrentState == HangarBoardsState.Completed, "the boards gone")) yield return null;
        Step = "the valve wheel";
        foreach (var _ in Route((17, -11.5f), (8, -13.5f), (5.4f, -14.7f))) yield return null;
        foreach (var _ in Take("ValveItem")) yield return null;
        Step = "the fuel line";
        foreach (var _ in Route((8, -13.5f), (17, -11.5f), (17, -7), (-20, -8), (-23, -23), (-36.5f, -23), (-37.8f, -19.5f))) yield return null;
        foreach (var _ in UseThing(S.ValveName)) yield return null;
        foreach (var _ in Wait(() => Component<Valve>(S.ValveName).CurrentState == ValveState.Completed, "the valve open")) yield return null;
        Step = "the generator";
        foreach (var _ in Route((-36.5f, -23), (-23, -23), (-23, -18), (-26.6f, -17.8f))) yield return null;
        foreach (var _ in Take("Transistor1")) yield return null;
        foreach (var _ in Route((-26.2f, -19.3f), (-28.4f, -19.3f), (-28.4f, -17.5f))) yield return null;
        foreach (var _ in UseThing(S.GeneratorButtonName)) yield return null;
        foreach (var _ in Cutscene(S.PanelWithPowerCutscene)) yield return null;
        foreach (var _ in WaitGoal(GoalName.RestorePower)) yield return null;

        // The laboratory: the terminal in its airlock saves, the save is loaded again, then the card.
        Step = "the laboratory's terminal";
        foreach (var _ in Route((-28.4f, -19.3f), (-26.2f, -19.3f), (-23, -18), (-23, -8), (0, 4), (18, 12), (18, 16.2f), (12.6f, 17.7f))) yield return null;
        foreach (var _ in SaveAtTerminal("SaveTerminalLab")) yield return null;
        foreach (var _ in Reload()) yield return null;
        Step = "the card reader";
        foreach (var _ in Route((17.5f, 17.9f), (19.1f, 18.2f))) yield return null;
        foreach (var _ in UseThing(S.PanelName)) yield return null;
        foreach (var _ in WaitGoal(GoalName.GetIntoLab)) yield return null;
        foreach (var _ in Route((18f, 18.4f))) yield return null;
        foreach (var _ in UseThing(ResearchStationInteractives.LabDoor + ResearchStationInteractives.UseVolumeSuffix)) yield return null;
        foreach (var _ in Wait(() => Component<Switch>(ResearchStationInteractives.LabDoor).state == SwitchState.OPENED, "the laboratory's door open")) yield return null;

        // Inside: a pistol, a transistor, the radio room; what the lab woke comes for the player.
        Step = "the laboratory";
        foreach (var _ in Route((18, 21.5f), (17.6f, 24.2f))) yield return null;
        foreach (var _ in Take(S.PistolName, windowed: false)) yield return null;
        // The pistol in hand, the axe's second place on the keys.
        input.Press(Key.Digit2);
        yield return null;
        input.Release(Key.Digit2);
        foreach (var _ in Route((15.8f, 23.5f))) yield return null;
        foreach (var _ in Take("Transistor2")) yield return null;
        Step = "the radio";
        foreach (var _ in Route((18, 23.5f), (21.5f, 23.5f), (23.5f, 24.5f), (24.2f, 25.3f))) yield return null;
        foreach (var _ in WaitGoal(GoalName.InspectLab)) yield return null;
        for (var i = 0; i < 2; i++)
            foreach (var _ in UseThing(S.RadioName)) yield return null;
        foreach (var _ in Cutscene(S.RadioCutscene)) yield return null;
        foreach (var _ in WaitGoal(GoalName.RepairAndTuneInRadio)) yield return null;
        foreach (var _ in PutAwayFollowUs()) yield return null;
        foreach (var _ in Route((24.6f, 25.4f))) yield return null;
        foreach (var _ in Take("SnowmobileKeyItem")) yield return null;

        // The snowmobile's ski by the container, the fuel by the oil tank, then the hangar.
        Step = "the ski";
        foreach (var _ in Route((23.5f, 24.5f), (21.5f, 23.5f), (18.8f, 23.5f), (18, 21.5f), (18, 17.5f), (18, 12), (4, 22), (-7.9f, 29.6f))) yield return null;
        foreach (var _ in Take("SnowmobileSkiItem")) yield return null;
        Step = "the fuel can";
        foreach (var _ in Route((-8, 22), (-36, 2), (-41.5f, -4.7f))) yield return null;
        foreach (var _ in Take("GasCanisterItem")) yield return null;
        foreach (var _ in Cutscene(S.OilTankCutscene)) yield return null;
        Step = "the snowmobile";
        foreach (var _ in Route((-36, -8), (-20, -8), (17, -7), (17, -11.5f), (13, -16), (12.4f, -24))) yield return null;
        for (var i = 0; i < 3; i++)
            foreach (var _ in UseThing(S.SnowmobileName)) yield return null;
        foreach (var _ in Wait(() => Component<SnowmobileBroken>(S.SnowmobileName).CurrentState == SnowmobileBrokenState.NeedLeaveLevel, "the snowmobile repaired")) yield return null;
        Step = "the drive off";
        foreach (var _ in Route((12.3f, -26f))) yield return null;
        foreach (var _ in UseThing(LevelRoutes.ExitName(LevelType.Gorge))) yield return null;
        foreach (var _ in Wait(() => Component<Cutscene>(S.DriveOffCutscene).IsPlaying, "the drive-off")) yield return null;
        foreach (var _ in Wait(() => world.Scenes.ActiveScene?.Name == LevelType.Gorge.GetSceneName() && Game is { IsBusy: false }, "the gorge")) yield return null;
        // On the snowmobile at the head of the gorge, the screen clear.
        foreach (var _ in Wait(() => Players is { } p && p.IsActivePlayer() && Game?.fadeEffect is { } f && !f.IsFadeProcessing() && f.Opacity < 0.01f, "the gorge in sight")) yield return null;
        Moment?.Invoke("riding in the gorge");
    }

    // ---- what a player does

    private GameManager? game;

    // Looked up once: the game manager lives through every level change.
    private GameManager? Game => game is { IsDestroyed: false }
        ? game
        : game = world.FindObjectsOfType<GameManager>(includeInactive: true).FirstOrDefault(g => g.IsInstance);

    private Enemy[] enemies = Array.Empty<Enemy>();
    private int enemiesAt = -1000;
    private Game.Triggers.Cutscene[] cutscenes = Array.Empty<Game.Triggers.Cutscene>();
    private Scene? cutscenesOf;

    // The enemies about, looked up twice a second rather than every frame (a level has thousands of objects).
    private Enemy[] Enemies
    {
        get
        {
            if (frame - enemiesAt >= 25)
            {
                enemies = world.FindObjectsOfType<Enemy>().ToArray();
                enemiesAt = frame;
            }
            return enemies;
        }
    }

    private PlayerManager? Players => PlayerManager.Current;

    private static FirstPersonController Body => LocalPlayer.Controller ?? throw new WalkthroughFailed("no player to move");

    private IEnumerable<object?> Wait(Func<bool> done, string what, float? seconds = null)
    {
        var until = world.Time.TimeSinceStart + (seconds ?? StepLimit);
        while (!done())
        {
            if (world.Time.TimeSinceStart > until) throw new WalkthroughFailed($"not reached within {seconds ?? StepLimit} s: {what}");
            yield return null;
        }
    }

    private IEnumerable<object?> WaitGoal(GoalName goal) => Wait(() => GoalManager.Current?.IsGoalDone(goal) ?? false, "the goal " + goal);

    private IEnumerable<object?> Route(params (float x, float z)[] points)
    {
        foreach (var (x, z) in points)
            foreach (var _ in WalkTo(ResearchStationLevel.Ground.At(x, z))) yield return null;
    }

    /// <summary>Walks to a point with W, turned towards it as the mouse would; stops to fight whatever comes near.</summary>
    private IEnumerable<object?> WalkTo(Vector3 target)
    {
        var stuckSince = world.Time.TimeSinceStart;
        var lastPosition = Body.Transform.Position;
        var until = world.Time.TimeSinceStart + StepLimit;
        while (true)
        {
            if (world.Time.TimeSinceStart > until) throw new WalkthroughFailed($"could not walk to {target} (at {Body.Transform.Position})");
            if (Players!.IsActivePlayer() && !LocalPlayer.IsGameplayPaused && Threat() is { } threat)
            {
                input.Release(Key.W);
                foreach (var _ in Fight(threat)) yield return null;
                stuckSince = world.Time.TimeSinceStart;
                continue;
            }
            // A cutscene, a fade or a window holds the player: the walk goes on after it.
            if (!Players!.IsActivePlayer() || LocalPlayer.IsGameplayPaused || LocalPlayer.IsMovementLocked || Game?.fadeEffect is { } f && f.IsFadeProcessing())
            {
                input.Release(Key.W);
                stuckSince = world.Time.TimeSinceStart;
                yield return null;
                continue;
            }
            var at = Body.Transform.Position;
            var flat = new Vector2(target.X - at.X, target.Z - at.Z);
            if (flat.Length() < 0.35f)
            {
                input.Release(Key.W);
                yield return null;
                yield break;
            }
            Body.SetLook(MathF.Atan2(flat.X, flat.Y) * MathUtil.Rad2Deg, 8f);
            input.Press(Key.W);
            if (Vector3.Distance(at, lastPosition) > 0.3f)
            {
                lastPosition = at;
                stuckSince = world.Time.TimeSinceStart;
            }
            else if (world.Time.TimeSinceStart - stuckSince > 6f)
            {
                var near = Physics.OverlapSphere(at + Vector3.UnitY * 0.9f, 0.8f, queryTriggers: QueryTriggers.Ignore)
                    .Where(c => !c.Transform.IsChildOf(Body.Transform)).Select(c => c.Name);
                throw new WalkthroughFailed($"stuck at {at} on the way to {target}, against {string.Join(", ", near)}");
            }
            else if (world.Time.TimeSinceStart - stuckSince > 1.5f)
            {
                // Caught on a corner: a step to the side, as a player would.
                var side = (int)((world.Time.TimeSinceStart - stuckSince) / 1.5) % 2 == 0 ? Key.A : Key.D;
                input.Press(side);
                yield return null;
                input.Release(side);
                continue;
            }
            yield return null;
        }
    }

    private void Carry(Vector3 feet)
    {
        Body.Transform.Position = feet;
        Physics.SyncTransforms();
    }

    /// <summary>Turns to the thing and presses E once it is under the crosshair.</summary>
    private IEnumerable<object?> UseThing(string name)
    {
        var target = Need(name);
        var until = world.Time.TimeSinceStart + 3f;
        while (true)
        {
            Aim(Centre(target));
            yield return null;
            var current = LocalPlayer.Interaction?.Current?.SceneObject;
            if (current != null && (current == target || current.Transform.IsChildOf(target.Transform) || target.Transform.IsChildOf(current.Transform))) break;
            if (world.Time.TimeSinceStart > until) throw new WalkthroughFailed($"{name} is not under the crosshair from {Body.Transform.Position} (looking at {current?.Name ?? "nothing"})");
        }
        input.Press(Key.E);
        yield return null;
        input.Release(Key.E);
        yield return null;
        yield return null;
    }

    /// <summary>Picks the thing up; a quest item's window is read and put away with Enter.</summary>
    private IEnumerable<object?> Take(string name, bool windowed = true)
    {
        foreach (var _ in UseThing(name)) yield return null;
        foreach (var _ in Wait(() => !Need(name).ActiveSelf, name + " taken", 3f)) yield return null;
        if (!windowed) yield break;
        foreach (var _ in Wait(() => LocalPlayer.IsGameplayPaused, name + "'s window", 3f)) yield return null;
        for (var i = 0; i < 10; i++) yield return null;
        input.Press(Key.Enter);
        yield return null;
        input.Release(Key.Enter);
        foreach (var _ in Wait(() => !LocalPlayer.IsGameplayPaused, name + "'s window put away", 3f)) yield return null;
    }

    /// <summary>Swings or shoots at a plank until it breaks away.</summary>
    private IEnumerable<object?> Break(SceneObject plank)
    {
        var until = world.Time.TimeSinceStart + 15f;
        while (plank.ActiveInHierarchy)
        {
            if (world.Time.TimeSinceStart > until) throw new WalkthroughFailed($"{plank.Name} does not break");
            Aim(Centre(plank));
            input.PressMouse();
            yield return null;
            input.ReleaseMouse();
            for (var i = 0; i < 4; i++) yield return null;
        }
    }

    private Enemy? Threat()
    {
        var at = Body.Transform.Position;
        Enemy? nearest = null;
        var best = 14f;
        foreach (var e in Enemies)
        {
            if (e.IsDestroyed || e.IsDead || !e.SceneObject.ActiveInHierarchy) continue;
            var d = Vector3.Distance(e.Transform.Position, at);
            if (d < best && (d < 4f || Physics.Linecast(Body.CameraTransform!.Position, e.Transform.Position + Vector3.UnitY * 1.2f, out var hit, FirstPersonLayers.BulletBlockers, QueryTriggers.Ignore)
                && hit.Collider!.GetComponentInParent<Enemy>() == e))
            {
                best = d;
                nearest = e;
            }
        }
        return nearest;
    }

    /// <summary>Faces the enemy and fires until it is down, reloading when the clip is empty.</summary>
    private IEnumerable<object?> Fight(Enemy enemy)
    {
        if (!firing)
        {
            firing = true;
            Moment?.Invoke("fight");
        }
        var until = world.Time.TimeSinceStart + 30f;
        var shots = 0;
        var from = Vector3.Distance(enemy.Transform.Position, Body.Transform.Position);
        var fired = LocalPlayer.Weapons?.CurrentWeapon?.ShotCount ?? 0;
        var body = enemy.GetComponent<CapsuleCollider>();
        var chest = body != null ? body.Center.Y * 1.1f : 0.8f;
        while (!enemy.IsDead && enemy.SceneObject.ActiveInHierarchy)
        {
            if (world.Time.TimeSinceStart > until) throw new WalkthroughFailed($"{enemy.Name} does not go down");
            var held = LocalPlayer.Weapons?.CurrentWeapon;
            // Out of rounds with nothing to reload: the axe, up close.
            if (held is { Bank: not null, Loaded: 0, IsReloading: false } && held.SinceLastShot > 0.6f && !HasSpare(held))
            {
                input.Press(Key.Digit1);
                yield return null;
                input.Release(Key.Digit1);
                for (var i = 0; i < 20; i++) yield return null;
            }
            var melee = LocalPlayer.Weapons?.CurrentWeapon is { Bank: null };
            Aim(enemy.Transform.Position + Vector3.UnitY * chest);
            if (melee && Vector3.Distance(enemy.Transform.Position, Body.Transform.Position) > 1.4f) input.Press(Key.W);
            else input.Release(Key.W);
            input.PressMouse();
            yield return null;
            input.ReleaseMouse();
            shots++;
            for (var i = 0; i < 6; i++) yield return null;
        }
        input.Release(Key.W);
        if (enemy.IsDead) EnemiesKilled++;
        var weapon = LocalPlayer.Weapons?.CurrentWeapon;
        FightLog.Add($"{enemy.Name} from {from:0} m: {(weapon?.ShotCount ?? 0) - fired} shots, {weapon?.Loaded} loaded, health {LocalPlayer.DamageHandler?.CurrentHealth}{(enemy.IsDead ? "" : ", gone")}");
    }

    private static bool HasSpare(Weapon weapon) =>
        weapon.Bank is { } bank && weapon.Inventory is { } inventory && inventory.GetUnitCount(bank.Unit) > 0;

    /// <summary>Picks up an ammunition box where the level's generator left one; walks on where it left none.</summary>
    private IEnumerable<object?> TakeIfThere(string name, params (float x, float z)[] way)
    {
        if (world.AllObjects().FirstOrDefault(o => o.Name == name) is not { ActiveInHierarchy: true }) yield break;
        foreach (var _ in Route(way)) yield return null;
        foreach (var _ in Take(name, windowed: false)) yield return null;
    }

    private IEnumerable<object?> Cutscene(string name)
    {
        var cutscene = Component<Game.Triggers.Cutscene>(name);
        foreach (var _ in Wait(() => cutscene.IsPlaying || cutscene.State == PlaybackState.Completed, "the cutscene " + name, 5f)) yield return null;

        foreach (var _ in Wait(() => !cutscene.IsPlaying && Players!.IsActivePlayer(), "the end of " + name, 30f)) yield return null;
        foreach (var _ in Wait(() => Game?.fadeEffect is not { } f || !f.IsFadeProcessing(), "the fade after " + name, 5f)) yield return null;
    }

    private IEnumerable<object?> SaveAtTerminal(string terminal)
    {
        foreach (var _ in UseThing(terminal)) yield return null;
        var dialog = world.FindObjectOfType<SaveConfirmation>(includeInactive: true) ?? throw new WalkthroughFailed("no save dialog");
        foreach (var _ in Wait(() => dialog.yesButton is { } b && b.SceneObject.ActiveInHierarchy, "the save dialog", 3f)) yield return null;
        for (var i = 0; i < 5; i++) yield return null;
        Click(dialog.yesButton!.SceneObject);
        foreach (var _ in Wait(() => StateManager.TryReadSlot(StateManager.SAVE_KEY, out _) && !LocalPlayer.IsGameplayPaused, "the saved game", 5f)) yield return null;
        Moment?.Invoke("saved");
    }

    // As Continue loads the newest save: the same station, the player back at the terminal.
    private IEnumerable<object?> Reload()
    {
        Step = "loading the save";
        var game = Game ?? throw new WalkthroughFailed("no game to load into");
        game.StartRoutine(game.LoadGame(StateManager.SAVE_KEY));
        yield return null;
        foreach (var _ in Wait(() => !game.IsBusy && Players is { } p && p.IsActivePlayer() && game.fadeEffect is { } f && !f.IsFadeProcessing(), "the save loaded")) yield return null;
        Reloaded = true;
    }

    private IEnumerable<object?> PutAwayFollowUs()
    {
        for (var i = 0; i < 10; i++) yield return null;
        var menu = world.FindObjectOfType<FollowUsMenu>();
        if (menu?.resume is not { } resume || !resume.SceneObject.ActiveInHierarchy) yield break;
        Click(resume.SceneObject);
        foreach (var _ in Wait(() => !LocalPlayer.IsGameplayPaused && Players!.IsActivePlayer(), "the follow-us request put away", 5f)) yield return null;
    }

    private void Click(SceneObject widget)
    {
        var at = UiLayout.ScreenRectOf(widget).Center;
        input.MoveMouse(at);
        input.Click(at);
    }

    private void Aim(Vector3 at)
    {
        var d = at - Body.CameraTransform!.Position;
        Body.SetLook(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, MathF.Asin(Math.Clamp(-d.Y / d.Length(), -1f, 1f)) * MathUtil.Rad2Deg);
    }

    private static Vector3 Centre(SceneObject target) =>
        target.GetComponent<BoxCollider>() is { } box ? target.Transform.TransformPoint(box.Center) : target.Transform.Position;

    private SceneObject Need(string name) =>
        world.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new WalkthroughFailed($"no object '{name}'");

    private T Component<T>(string name) where T : Component =>
        Need(name).GetComponent<T>() ?? throw new WalkthroughFailed($"'{name}' has no {typeof(T).Name}");
}
