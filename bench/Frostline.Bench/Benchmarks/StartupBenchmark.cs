using System.Diagnostics;
using Frostline.Content.Boot;
using Frostline.Engine;
using Frostline.Engine.Storage;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;

namespace Frostline.Bench.Benchmarks;

/// <summary>
/// The game's start-up, headless, from nothing to a main menu that takes a click: the scenes
/// registered, the menu built with the managers, the first frames (settings, launch count,
/// profile, sound and music, the menu's lighting), on a first launch with an empty data folder.
/// The splash's own second is taken out; everything else runs on the real clock. The figure is
/// the first start in the process, as a player meets it; later starts are printed for comparison.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public string Name => "startup_to_main_menu";
    public string Unit => "ms";
    public double Budget => 2000;

    public double Run()
    {
        var first = StartOnce();
        var later = Enumerable.Range(0, 5).Select(_ => StartOnce()).Order().ToArray();
        Console.WriteLine($"bench: start-up first {first:0} ms, later starts median {later[later.Length / 2]:0} ms");
        return first;
    }

    private static double StartOnce()
    {
        var folder = Path.Combine(Path.GetTempPath(), "frostline-bench-" + Guid.NewGuid().ToString("N"));
        MoveData(folder);
        try
        {
            var clock = Stopwatch.StartNew();
            var world = new World();
            var game = GameBoot.Start(world);
            // The splash waits a second on purpose; that is not start-up work.
            foreach (var splash in world.FindObjectsOfType<HeadphonesMenu>(includeInactive: true)) splash.showTime = 0f;
            var last = clock.Elapsed;
            while (!MainMenuReady(world, game))
            {
                if (world.Errors.Count > 0) throw new InvalidOperationException("Start-up raised an error: " + world.Errors[0]);
                if (clock.Elapsed.TotalSeconds > 30) throw new InvalidOperationException("The main menu did not come within 30 s");
                var now = clock.Elapsed;
                // Each frame steps by the time it really took, as the window does.
                world.Step((float)Math.Max((now - last).TotalSeconds, 0.001));
                last = now;
            }
            return clock.Elapsed.TotalMilliseconds;
        }
        finally
        {
            MoveData(null);
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool MainMenuReady(World world, Frostline.Game.Core.GameManager game) =>
        world.FindObjectOfType<MainMenu>() is { newGameButton: { } button }
        && button.IsInteractable()
        && !game.IsBusy
        && game.fadeEffect?.IsFadeProcessing() == false;

    private static void MoveData(string? folder)
    {
        DataFolder.Override(folder);
        PreferenceStore.ResetDefault();
        FileManager.ResetDefault();
        Encryptor.ResetDefault();
        ProfileManager.ResetDefault();
        StateManager.ResetDefault();
        SettingsManager.ResetDefault();
        SessionManager.ResetDefault();
    }
}
