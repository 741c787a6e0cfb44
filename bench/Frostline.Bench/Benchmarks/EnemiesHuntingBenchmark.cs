using System.Diagnostics;
using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Content.Player;
using Frostline.Engine;
using Frostline.Engine.Navigation;
using Frostline.FirstPerson;
using Frostline.Game.Enemies;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Bench.Benchmarks;

/// <summary>
/// Thirty small enemies hunting the walking player across the largest level, headless: each
/// frame every one of them looks (range, cone, the ray fan), listens and runs its path to the
/// player. The figure is what they add to a frame: the median frame with them less the median
/// frame of the same level and player without them.
/// </summary>
public sealed class EnemiesHuntingBenchmark : IBenchmark
{
    private const int Count = 30;
    private const float Frame = 1f / 60f;

    public string Name => "enemies_30_hunting_ms";
    public string Unit => "ms";
    public double Budget => 2;

    public double Run()
    {
        SessionManager.Default.Difficulty = DifficultyType.Normal;
        var (level, _) = LargestLevel.Value;
        var world = LargestLevel.Load(level);
        var managers = new SceneObject("Managers");
        var players = managers.AddComponent<PlayerManager>();
        PlayerTemplates.Configure(players);
        var point = world.FindObjectsOfType<PlayerRespawn>(includeInactive: true).First();
        players.CreatePlayer(PlayerType.Human, point.Transform, null);
        world.Step(Frame);
        // Hunted, not killed: the player takes no hits, and nobody strikes.
        LocalPlayer.DamageHandler!.Enabled = false;

        var without = Frames(world, 240, null);

        var template = EnemyTemplates.Small();
        var target = players.PlayerPosition;
        var random = new Random(30);
        var enemies = new List<Enemy>();
        for (var tries = 0; enemies.Count < Count && tries < 5000; tries++)
        {
            var angle = random.NextDouble() * Math.PI * 2;
            var distance = 6 + random.NextDouble() * 34;
            var at = target + new Vector3((float)(Math.Cos(angle) * distance), 0, (float)(Math.Sin(angle) * distance));
            if (!NavMesh.SamplePosition(at, out var hit, 2f)) continue;
            var enemy = world.Instantiate(template, hit.Position, Quaternion.Identity).GetComponent<Enemy>()!;
            enemy.attackDistance = 0;
            enemies.Add(enemy);
        }
        if (enemies.Count < Count) throw new InvalidOperationException($"only {enemies.Count} places to stand found in {level}");
        world.Step(Frame);
        foreach (var e in enemies) e.GetDamage();
        // The runs begin: paths are made and the first look-arounds happen.
        Frames(world, 60, enemies);
        var with = Frames(world, 600, enemies);
        var hunting = enemies.Count(e => e.CurrentState == EnemyState.Hunting);
        if (world.Errors.Count > 0) throw new InvalidOperationException("the hunt raised errors: " + world.Errors[0]);
        Console.WriteLine($"bench: {level}, {hunting} of {Count} hunting at the end, frame {without:0.###} ms without them, {with:0.###} ms with them");
        return Math.Max(0, with - without);
    }

    // Median frame time; an enemy that lost the trail is set on it again between frames.
    private static double Frames(World world, int frames, List<Enemy>? enemies)
    {
        var times = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            if (enemies != null)
                foreach (var e in enemies)
                    if (e.CurrentState != EnemyState.Hunting) e.GetDamage();
            var start = Stopwatch.GetTimestamp();
            world.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[frames / 2];
    }
}
