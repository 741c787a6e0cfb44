using Frostline.Content;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Player;
using Frostline.Game.Settings;

namespace Frostline.Bench.Benchmarks;

/// <summary>
/// What the window draws standing at a level's arrival (its test respawn point, where
/// <c>--level</c> starts, by day at Medium): the renderers and their triangles that pass the
/// engine's view and room culling for the player's eye (<see cref="OcclusionCulling.IsVisible"/>:
/// boxes against the frustum, so a little tighter than the window's spheres; the player's own
/// hands and body are left out). Deterministic, unlike the window's fps on a shared machine.
/// </summary>
public sealed class ArrivalView
{
    public const float Eye = 1.65f;
    private readonly Dictionary<LevelType, (int calls, long triangles)> seen = new();

    public (int calls, long triangles) Of(LevelType level)
    {
        if (seen.TryGetValue(level, out var s)) return s;
        var world = new World();
        ContentScenes.RegisterAll(world);
        var main = world.Scenes.LoadScene(LevelScenes.MainScene(level), LoadSceneMode.Additive);
        world.Scenes.SetActiveScene(main);
        if (LevelScenes.DayScene(level) is { } day) world.Scenes.LoadScene(day, LoadSceneMode.Additive);
        world.Step(1f / 60f);
        if (world.Errors.Count > 0) throw new InvalidOperationException($"{level} raised errors while loading: {world.Errors[0]}");

        var point = world.FindObjectsOfType<PlayerRespawn>().First(p => p.respawnType == PlayerRespawnType.Test);
        var eye = new SceneObject("BenchEye").AddComponent<Camera>();
        eye.FieldOfView = 65;
        eye.Aspect = 16f / 9f;
        eye.FarClipPlane = QualityTables.CreateDefault().SelectLevels(QualityType.Medium).First(l => l.level == level).lookDistance;
        eye.Transform.Position = point.Transform.Position + new System.Numerics.Vector3(0, Eye, 0);
        eye.Transform.Rotation = point.Transform.Rotation;

        var culling = world.GetSystem<OcclusionCulling>();
        var drawn = world.GetSystem<RenderRegistry>().Renderers.Where(r => r.Material != null && culling.IsVisible(eye, r)).ToList();
        s = (drawn.Count, drawn.Sum(r => (long)r.Mesh!.TriangleCount));
        var top = drawn.GroupBy(r => Kind(r.Name)).OrderByDescending(g => g.Count()).Take(int.Parse(Environment.GetEnvironmentVariable("BENCH_TOP") ?? "8")).Select(g => $"{g.Key} {g.Count()}");
        Console.WriteLine($"bench: {level} arrival at {point.Name}, far {eye.FarClipPlane} m, of {world.GetSystem<RenderRegistry>().Renderers.Count} renderers: {string.Join(", ", top)}");
        seen[level] = s;
        return s;
    }

    // Props are numbered (Crate12, Rock_3): count them by what they are.
    private static string Kind(string name) => name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9', '_');

    public static IEnumerable<IBenchmark> All()
    {
        var view = new ArrivalView();
        foreach (var level in LevelScenes.StoryLevels)
        {
            yield return new Figure($"arrival_draw_calls_{Name(level)}", "calls", 60, () => view.Of(level).calls);
            yield return new Figure($"arrival_triangles_{Name(level)}", "triangles", 300_000, () => view.Of(level).triangles);
        }
    }

    private static string Name(LevelType level) => System.Text.RegularExpressions.Regex.Replace(level.ToString(), "(?<=[a-z])(?=[A-Z0-9])", "_").ToLowerInvariant();

    private sealed class Figure(string name, string unit, double budget, Func<double> run) : IBenchmark
    {
        public string Name => name;
        public string Unit => unit;
        public double Budget => budget;
        public double Run() => run();
    }
}
