using System.Diagnostics;
using Frostline.Content.Boot;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Storage;
using Frostline.FirstPerson;
using Frostline.Game.Enemies;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Bench.Benchmarks;

/// <summary>
/// The research station as a test start brings it, with all its doors, rooms, triggers, pickups
/// and controllers, while the player walks and turns through the yard, headless: the median
/// frame. The enemies are left out (their spawners are switched off before they wake), since
/// their own figure is enemies_30_hunting_ms.
/// </summary>
public sealed class WorldObjectsFrameBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;

    public string Name => "world_objects_frame_ms";
    public string Unit => "ms";
    public double Budget => 0.5;

    public double Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "frostline-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Override(folder);
        PreferenceStore.ResetDefault();
        FileManager.ResetDefault();
        try
        {
            var world = new World();
            var input = new ScriptedInput();
            world.GetSystem<InputRig>().Device = input;
            GameBoot.Start(world, new TestStart(LevelType.ResearchStation));
            for (var i = 0; i < 1200 && !LocalPlayer.Exists; i++)
            {
                foreach (var r in world.FindObjectsOfType<EnemyRespawn>()) r.Enabled = false;
                world.Step(Frame);
            }
            if (!LocalPlayer.Exists) throw new InvalidOperationException("the research station's player never came");
            foreach (var r in world.FindObjectsOfType<EnemyRespawn>(includeInactive: true)) r.Enabled = false;
            foreach (var e in world.FindObjectsOfType<Enemy>(includeInactive: true)) World.Destroy(e.SceneObject);
            world.Step(Frame);

            // Walks forward, turning a little each frame: a wide circle through the yard.
            input.Press(Key.W);
            var times = new double[900];
            for (var i = 0; i < times.Length + 120; i++)
            {
                input.MoveMouseBy(new System.Numerics.Vector2(1.5f, 0));
                var start = Stopwatch.GetTimestamp();
                world.Step(Frame);
                if (i >= 120) times[i - 120] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            if (world.Errors.Count > 0) throw new InvalidOperationException("the walk raised errors: " + world.Errors[0]);
            Array.Sort(times);
            var colliders = world.FindObjectsOfType<Collider>().Count;
            var components = world.FindObjectsOfType<Component>().Count;
            Console.WriteLine($"bench: research station, {components} components, {colliders} colliders; frame p90 {times[times.Length * 9 / 10]:0.###} ms");
            return times[times.Length / 2];
        }
        finally
        {
            DataFolder.Override(null);
            PreferenceStore.ResetDefault();
            FileManager.ResetDefault();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
