using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Engine;
using Frostline.Game.Enemies;

namespace Frostline.Content.Levels;

/// <summary>
/// The levels' enemy spawners, their spawn and patrol points, and the objects that start them
/// with the level. They all wait, inactive, until a level script or trigger wakes them (the
/// story decides when); positions are in the space of the object they hang under.
/// </summary>
internal static class LevelSpawners
{
    private static Vector3[] P(params (float x, float z)[] points) => points.Select(p => new Vector3(p.x, 0, p.z)).ToArray();

    private static SceneObject At(string name, Transform? parent, Vector3 position)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    /// <summary>The prologue's first small enemy, in the cave hall; its cutscene wakes it.</summary>
    public static void Prologue(SceneObject firstSmallSpawner)
    {
        var templates = new EnemySpawners.Templates();
        EnemySpawners.Make(firstSmallSpawner, templates, new SpawnerPlan(EnemyKind.Small, First: 1) { IgnoreLook = true },
            spawns: P((2, 1), (-1, 2.5f)), patrols: P((-6, -4), (-12, -2), (-8, -8), (-2, 1)));
    }

    /// <summary>
    /// The research station: small enemies roaming the yard and a mutant round the hangar, all
    /// started with the level once the laboratory has been entered.
    /// </summary>
    public static void ResearchStation(Func<float, float, Vector3> ground)
    {
        var templates = new EnemySpawners.Templates();
        new SceneObject("EnemySpawnResearch").AddComponent<EnemySpawnResearch>();
        Vector3[] G(params (float x, float z)[] points) => points.Select(p => ground(p.x, p.z)).ToArray();

        EnemySpawners.Make(At("StationSpawnerYard", null, Vector3.Zero), templates,
            new SpawnerPlan(EnemyKind.Small, First: 2, Max: 3, PerRepeat: 1, Period: 45f),
            spawns: G((-44, -2), (32, 4), (-4, 30), (-38, -34)), patrols: G((-8, -2), (2, 8), (-12, -12), (4, -4), (-2, 18), (-36, 2)));
        EnemySpawners.Make(At("StationSpawnerHangar", null, Vector3.Zero), templates,
            new SpawnerPlan(EnemyKind.Mutant, First: 1, Max: 1, PerRepeat: 1, Period: 120f),
            spawns: G((27, -30), (-2, -32)), patrols: G((12, -6), (24, -16), (0, -14), (26, -4)));
    }

    /// <summary>The gorge: small enemies out of both sides of the broken bridge while the boards are fetched.</summary>
    public static void Gorge(Func<float, float, Vector3> road)
    {
        var templates = new EnemySpawners.Templates();
        Vector3[] R(params (float z, float side)[] points) => points.Select(p => road(p.z, p.side)).ToArray();
        EnemySpawners.Make(At("GorgeSpawnerNorth", null, Vector3.Zero), templates,
            new SpawnerPlan(EnemyKind.Small, First: 2, Max: 3, PerRepeat: 1, Period: 35f),
            spawns: R((46, -7), (58, 7), (70, 0)), patrols: R((10, 0), (22, -4), (34, 4), (16, 5)));
        EnemySpawners.Make(At("GorgeSpawnerSouth", null, Vector3.Zero), templates,
            new SpawnerPlan(EnemyKind.Small, First: 1, Max: 2, PerRepeat: 1, Period: 45f),
            spawns: R((-46, 7), (-60, -6)), patrols: R((-12, 0), (-24, 4), (-36, -4)));
    }

    /// <summary>
    /// The first dungeon: the blind ones of the hall (their cutscene wakes them), and those that
    /// come for the player on the way back from the second dungeon.
    /// </summary>
    public static void Dungeon1(SceneObject blindSpawner, SceneObject[] blindSpawnPoints, Transform deep)
    {
        var templates = new EnemySpawners.Templates();
        var first = EnemySpawners.Make(blindSpawner, templates, new SpawnerPlan(EnemyKind.Blind, First: 2),
            spawns: Array.Empty<Vector3>(), patrols: P((-2, -7), (10, -6), (4, 2), (12, 1)));
        foreach (var point in blindSpawnPoints) EnemySpawners.AdoptSpawnPoint(first, point);

        new SceneObject("BlindSpawnDungeon1", deep).AddComponent<BlindSpawnDungeon1>();
        var back = At("BlindSpawnerReturn", deep, Vector3.Zero);
        EnemySpawners.Make(back, templates, new SpawnerPlan(EnemyKind.Blind, First: 1, Max: 2, PerRepeat: 1, Period: 50f),
            spawns: P((3, -3), (-3, -3)), patrols: new[] { new Vector3(-2, 0, 2), new Vector3(3, 0, -2), new Vector3(-16, 2, -20) });
    }

    /// <summary>The second dungeon: mutants out of the west gallery, blind ones out of the east, over the frozen lake.</summary>
    public static void Dungeon2(SceneObject west, SceneObject east)
    {
        var templates = new EnemySpawners.Templates();
        EnemySpawners.Make(west, templates, new SpawnerPlan(EnemyKind.Mutant, First: 1, Max: 2, PerRepeat: 1, Period: 40f),
            spawns: P((-2, 2), (2, -2)), patrols: new[] { new Vector3(18, -1, -6), new Vector3(24, -1, -12), new Vector3(30, -1, -4), new Vector3(0, 0, -2) });
        EnemySpawners.Make(east, templates, new SpawnerPlan(EnemyKind.Blind, First: 1, Max: 2, PerRepeat: 1, Period: 40f),
            spawns: P((2, 2), (-2, -2)), patrols: new[] { new Vector3(-18, -1, -8), new Vector3(-26, -1, -12), new Vector3(-16, -1, -17), new Vector3(0, 0, -2) });
    }

    /// <summary>
    /// The ice cave's last battle: blind ones from the west, mutants from the east, and the blind
    /// killers' spawner that the father's death shows.
    /// </summary>
    public static void IceCave(Transform battle, SceneObject blindKillers)
    {
        var templates = new EnemySpawners.Templates();
        var round = P((-8, -6), (0, 0), (8, -4), (-4, 7), (10, 6), (-11, 2));
        Vector3[] From(Vector3 at) => round.Select(p => p - at).ToArray();

        var westAt = new Vector3(-12, 0, 6);
        EnemySpawners.Make(At("BattleSpawnerWest", battle, westAt), templates,
            new SpawnerPlan(EnemyKind.Blind, First: 2, Max: 3, PerRepeat: 1, Period: 25f) { AlwaysSpawn = true },
            spawns: P((-1, 2), (1, -3)), patrols: From(westAt));
        var eastAt = new Vector3(12, 0, -6);
        EnemySpawners.Make(At("BattleSpawnerEast", battle, eastAt), templates,
            new SpawnerPlan(EnemyKind.Mutant, First: 1, Max: 2, PerRepeat: 1, Period: 40f),
            spawns: P((1, -2), (-1, 3)), patrols: From(eastAt));
        var killersAt = blindKillers.Transform.LocalPosition;
        EnemySpawners.Make(blindKillers, templates,
            new SpawnerPlan(EnemyKind.Blind, First: 2, Max: 3, PerRepeat: 1, Period: 20f) { AlwaysSpawn = true },
            spawns: P((2, 2), (-2, 3)), patrols: From(killersAt));
        // Shown by the final battle after the father's death.
        blindKillers.SetActive(false);
    }
}
