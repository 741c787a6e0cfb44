using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Engine;
using Frostline.Engine.Animation;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Game.Enemies;

namespace Frostline.Content.Scenes;

/// <summary>
/// The sandbox's pen for the creatures, beside the shooting range: a low fence, and along its
/// back the four bodies standing in a row (small, blind, mutant, father), each going through its
/// moves in turn, to look at by the moon and in the torch's beam. Its three spawners (a small,
/// a blind and a mutant enemy) wait for the key M; then their enemies patrol the pen, and hunt
/// a player brought in with B or N.
/// </summary>
public static class EnemyArena
{
    public const string Name = "EnemyArena";
    public const string LineupName = "EnemyLineup";
    public const Key WakeKey = Key.M;

    /// <summary>The pen's middle; it spans 13 m east to west and 8 m north to south.</summary>
    public static readonly Vector3 Centre = new(-1.5f, 0f, -3.5f);
    public static readonly Vector2 Size = new(13f, 8f);

    public static void Build(World world, Scene scene)
    {
        var fence = new Material("ArenaFence", new Color(0.38f, 0.33f, 0.27f)) { MainTexture = Generated.ContentTextures.Planks };
        var root = new SceneObject(Name);
        root.Transform.Position = Centre;
        var t = root.Transform;

        // Rails at waist height: the creatures' pen, low enough to look and shoot over.
        var hx = Size.X / 2;
        var hz = Size.Y / 2;
        Structures.Block("FenceNorth", t, new Vector3(0, 0.45f, hz), new Vector3(Size.X, 0.9f, 0.15f), fence);
        Structures.Block("FenceWest", t, new Vector3(-hx, 0.45f, 0), new Vector3(0.15f, 0.9f, Size.Y), fence);
        Structures.Block("FenceEast", t, new Vector3(hx, 0.45f, 0), new Vector3(0.15f, 0.9f, Size.Y), fence);
        // The south side has a gap in the middle to walk in by.
        Structures.Block("FenceSouthWest", t, new Vector3(-hx / 2 - 0.75f, 0.45f, -hz), new Vector3(hx - 1.5f, 0.9f, 0.15f), fence);
        Structures.Block("FenceSouthEast", t, new Vector3(hx / 2 + 0.75f, 0.45f, -hz), new Vector3(hx - 1.5f, 0.9f, 0.15f), fence);

        var lineup = new SceneObject(LineupName, t);
        lineup.Transform.LocalPosition = new Vector3(0, 0, hz - 1.4f);
        var kinds = Enum.GetValues<EnemyKind>();
        for (var i = 0; i < kinds.Length; i++)
        {
            var body = new SceneObject("Showcase" + kinds[i], lineup.Transform);
            body.Transform.LocalPosition = new Vector3(-4.5f + i * 3f, 0, 0);
            // Facing the way into the pen, towards the camera's start.
            body.Transform.LocalRotation = MathUtil.Euler(0, 180, 0);
            var parts = EnemyBodies.Build(kinds[i], body);
            var show = body.AddComponent<EnemyShowcase>();
            show.animator = parts.Animator;
            show.attacks = parts.AttackTriggers;
            show.offset = i * 1.7f;
        }

        // Each kind has its side of the pen: spawn points by the fence, patrol rounds over the open
        // floor in front of the row (points in the pen's space).
        var templates = new EnemySpawners.Templates();
        var sides = new (EnemyKind kind, Vector2[] spawns, Vector2[] patrols)[]
        {
            (EnemyKind.Small, new Vector2[] { new(-5.5f, -2.8f), new(-5.5f, 1f) }, new Vector2[] { new(-4f, -1f), new(-1f, -2.5f), new(-3f, 1.2f) }),
            (EnemyKind.Blind, new Vector2[] { new(0f, -3f), new(2f, 0f) }, new Vector2[] { new(0f, -1f), new(2f, -2.5f), new(-1.5f, 0.8f) }),
            (EnemyKind.Mutant, new Vector2[] { new(5.5f, -2.8f), new(5.5f, 1f) }, new Vector2[] { new(4f, -1f), new(1f, -2.5f), new(3.5f, 1.2f) }),
        };
        var spawners = sides.Select(side =>
        {
            var on = new SceneObject($"ArenaSpawner{side.kind}", t);
            var at = new Vector3(side.spawns[0].X, 0, -1f);
            on.Transform.LocalPosition = at;
            Vector3[] Local(Vector2[] points) => points.Select(p => new Vector3(p.X, 0, p.Y) - at).ToArray();
            return EnemySpawners.Make(on, templates, new SpawnerPlan(side.kind, First: 1) { IgnoreLook = true, AlwaysSpawn = true },
                Local(side.spawns), Local(side.patrols));
        }).ToArray();
        var key = root.AddComponent<EnemyArenaKey>();
        key.spawners = spawners;
    }
}

/// <summary>The sandbox's key that wakes the pen's spawners.</summary>
public sealed class EnemyArenaKey : Component
{
    [Required] public EnemyRespawn[] spawners = Array.Empty<EnemyRespawn>();

    protected override void Update()
    {
        if (!World.TryGetSystem<InputRig>(out var rig) || !rig.GetKeyDown(EnemyArena.WakeKey)) return;
        foreach (var s in spawners)
            if (s != null) s.Active = true;
    }
}

/// <summary>Puts a standing body through its moves in turn: breathing, walking, running, each attack, a scream, a look round, a flinch.</summary>
public sealed class EnemyShowcase : Component
{
    [Required] public Animator animator = null!;
    [Required] public string[] attacks = Array.Empty<string>();

    /// <summary>Seconds into the programme it starts, so a row of them does not move in step.</summary>
    public float offset;

    private float clock;
    private int step = -1;

    private (string what, float seconds)[] Programme() =>
        new[] { ("Idle", 3f), ("Walk", 3.5f), ("Run", 2.5f) }
            .Concat(attacks.Select(a => (a, 1.8f)))
            .Concat(new[] { (EnemyControllers.Scream, 2.6f), (EnemyControllers.LookAround, 3.8f), (EnemyControllers.GetHit, 1.2f) })
            .ToArray();

    protected override void Start() => clock = offset;

    protected override void Update()
    {
        if (animator == null) return;
        var programme = Programme();
        var total = programme.Sum(p => p.seconds);
        clock = (clock + Time.DeltaTime) % total;
        var at = 0f;
        var now = 0;
        for (var i = 0; i < programme.Length; i++)
        {
            if (clock < at + programme[i].seconds) { now = i; break; }
            at += programme[i].seconds;
        }
        if (now == step) return;
        step = now;
        var what = programme[now].what;
        var moving = what is "Walk" or "Run";
        animator.SetFloat(EnemyControllers.Speed, what == "Run" ? 4f : moving ? 1.5f : 0f);
        animator.SetBool(EnemyControllers.Run, what == "Run");
        if (!moving && what != "Idle") animator.SetTrigger(what);
    }
}
