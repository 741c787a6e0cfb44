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
internal static class StationWalkthroughRun
{
    public static ResearchStationWalkthrough Start(World world, Options options, Action<string> take)
    {
        var input = new ScriptedInput(new Vector2(options.Width / 2f, options.Height / 2f));
        world.GetSystem<InputRig>().Device = input;
        var walk = new ResearchStationWalkthrough(world, input);
        // Two moments of one frame get a frame each: the window saves one picture per frame.
        var waiting = new Queue<string>();
        void shot(string name) => waiting.Enqueue(name);
        walk.FrameDone += () =>
        {
            if (waiting.Count > 0) take(waiting.Dequeue());
        };
        var n = 0;
        walk.GoalReached += goal => shot($"{++n:00}-goal-{goal}.png");
        walk.Moment += moment => shot($"{++n:00}-{moment.Replace(' ', '-')}.png");
        if (options.ShotsDir != null) Directory.CreateDirectory(options.ShotsDir);
        return walk;
    }

    public static int Report(ResearchStationWalkthrough walk, World world, int frames, double seconds)
    {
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
