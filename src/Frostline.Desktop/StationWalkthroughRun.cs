using System.Globalization;
using System.Numerics;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Input;

namespace Frostline.Desktop;

/// <summary>
/// The desktop's --walkthrough: the research station's first visit played in the window by the
/// same scripted player the tests use, with a picture of each goal reached and of the moments
/// worth seeing (a fight, a cutscene, the drive), numbered in the order they came.
/// </summary>
internal sealed class StationWalkthroughRun
{
    private readonly ResearchStationWalkthrough walk;
    private readonly Action<string> take;
    // Two moments of one frame get a frame each: the window saves one picture per frame.
    private readonly Queue<string> waiting = new();
    private int pictures;

    private StationWalkthroughRun(ResearchStationWalkthrough walk, Action<string> take)
    {
        this.walk = walk;
        this.take = take;
        walk.GoalReached += goal => waiting.Enqueue($"{++pictures:00}-goal-{goal}.png");
        walk.Moment += moment => waiting.Enqueue($"{++pictures:00}-{moment.Replace(' ', '-')}.png");
    }

    public static StationWalkthroughRun Start(World world, Options options, Action<string> take)
    {
        var input = new ScriptedInput(new Vector2(options.Width / 2f, options.Height / 2f));
        world.GetSystem<InputRig>().Device = input;
        if (options.ShotsDir != null) Directory.CreateDirectory(options.ShotsDir);
        return new StationWalkthroughRun(new ResearchStationWalkthrough(world, input), take);
    }

    /// <summary>Done once the walk has ended and its last pictures are taken.</summary>
    public bool IsDone => walk.IsDone && waiting.Count == 0 && walk.GoalsWaiting == 0;

    public void Update()
    {
        walk.Update();
        if (waiting.Count > 0) take(waiting.Dequeue());
    }

    public static int Report(StationWalkthroughRun run, World world, int frames, double seconds)
    {
        var walk = run.walk;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"walkthrough: {frames} frames in {seconds:0.0} s ({frames / Math.Max(seconds, 1e-3):0} fps), goals {string.Join(", ", walk.GoalsReached)}, {walk.EnemiesKilled} enemies shot, reloaded {walk.Reloaded}"));
        if (walk.Failure != null || !walk.IsDone)
        {
            Console.Error.WriteLine("walkthrough: " + (walk.Failure ?? "stopped at " + walk.Step));
            return 1;
        }
        if (world.Errors.Count > 0)
        {
            Console.Error.WriteLine($"walkthrough: {world.Errors.Count} error(s); first: {world.Errors[0].Message}");
            return 1;
        }
        return 0;
    }
}
