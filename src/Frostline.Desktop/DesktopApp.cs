using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Boot;
using Frostline.Content.Levels;
using Frostline.Content.Scenes;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Persistence;
using Raylib_cs;
using MouseButton = Frostline.Engine.Input.MouseButton;

namespace Frostline.Desktop;

/// <summary>
/// The window program: poll devices, step the world by the frame time, draw, present. It runs
/// the game from its start-up, a level in test mode, or scenes to look at. Smoke and bench runs
/// are the same loop with scripted input and an end.
/// </summary>
internal sealed unsafe class DesktopApp : IDisposable
{
    private readonly Options options;
    private readonly RaylibInputDevice input = new();
    private ScriptedInput? script;
    private MenuWalkthrough? walkthrough;
    private StationWalkthroughRun? stationWalk;
    private string? pendingShot;
    private bool firstStep = true;
    private int reportedErrors;
    private UiRenderer? uiRenderer;
    private GrainPass? grain;
    private int appliedFrameRate = int.MinValue;
    private bool cursorCaptured;
    private World? world;
    private IAudioOutput? audio;
    private SceneRenderer? renderer;
    private Font font;
    private bool systemFont;
    private bool windowOpen;
    private bool showStats;
    private DesktopDisplay? display;

    public DesktopApp(Options options) => this.options = options;

    public int Run()
    {
        // raylib crashes inside InitWindow when there is no display at all; say it plainly instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set); run under a desktop or xvfb-run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        display = new DesktopDisplay(options.Bench || options.Smoke);
        Raylib.SetConfigFlags(display.StartFlags());
        var (startWidth, startHeight) = display.StartSize(options);
        Raylib.InitWindow(startWidth, startHeight, "Frostline");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open a window with OpenGL 3.3");
        windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);

        (font, systemFont) = FontLoader.Load();
        GraphicsInfo.Publish();
        renderer = new SceneRenderer();
        grain = new GrainPass();
        var measurer = new RaylibTextMeasurer(font);
        uiRenderer = new UiRenderer(font, measurer, renderer.Gpu, renderer.Gpu);

        world = new World();
        audio = RaylibAudioOutput.Open(options.AudioOut);
        world.GetSystem<AudioSystem>().SetOutput(audio);
        ContentScenes.RegisterAll(world);
        world.GetSystem<UiSystem>().TextMeasurer = measurer;
        if (options.Scene != null)
        {
            world.GetSystem<InputRig>().Device = options.Smoke || options.Bench ? script = SmokeScript() : input;
            DeveloperSettings.LoadForViewer();
            if (options.Quality is { } q) DeveloperSettings.ChooseQuality(q);
            SceneViewer.Open(world, options.Scene, options.At, options.Still);
            if (options.Enemies > 0) EnemyCrowd.Spawn(world, options.Enemies);
            if (options.Map) MapPreview.Add(world);
        }
        else
        {
            // The game: its own start-up counts the launch and reads the settings on the first frame.
            if (options.Walkthrough) stationWalk = StationWalkthroughRun.Start(world, options, shot => pendingShot = shot);
            else if (options.Smoke)
            {
                world.GetSystem<InputRig>().Device = script = new ScriptedInput(new Vector2(options.Width / 2f, options.Height / 2f));
                walkthrough = options.Test is { } t
                    ? MenuWalkthrough.InLevel(world, script, t.Level, options.SmokeSeconds)
                    : new MenuWalkthrough(world, script, walkSeconds: options.SmokeSeconds);
                walkthrough.Reached += step => pendingShot = step switch
                {
                    WalkStep.MainMenu => "1-main-menu.png",
                    WalkStep.NewGameScreen => "2-new-game.png",
                    WalkStep.Loading => "3-loading.png",
                    _ => "4-level.png",
                };
            }
            else if (options.Bench)
            {
                // The measured player stands at the level's arrival and looks slowly round.
                world.GetSystem<InputRig>().Device = script = new ScriptedInput(new Vector2(options.Width / 2f, options.Height / 2f));
            }
            else
            {
                world.GetSystem<InputRig>().Device = input;
            }
            // A player's first start asks for the brightness; scripted runs have nobody to ask.
            Frostline.Game.Menus.BrightnessScreen.OfferedAtStart = !options.Smoke && !options.Bench && !options.Walkthrough;
            var game = GameBoot.Start(world, options.Test);
            if (options.Time is { } time) game.clock = new FixedHourClock(time == TimeOfDay.Day ? game.StartDay : game.EndDay % 24);
        }

        if (options.Bench) return RunBench(world);
        return RunInteractive(world);
    }

    private int RunInteractive(World w)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        // A game smoke run that hangs somewhere must still end, and say so.
        const double smokeLimit = 180;
        var timedOut = false;
        while (!Raylib.WindowShouldClose())
        {
            walkthrough?.Update();
            stationWalk?.Update();
            StepWorld(w);
            // Read through the rig, which counts a tap that was over between two slow frames.
            var keys = w.GetSystem<InputRig>();
            if (keys.GetKeyDown(Key.F11)) DesktopDisplay.ToggleFullScreen();
            if (keys.GetKeyDown(Key.F3)) showStats = !showStats;
            if (keys.GetKeyDown(Key.F5))
            {
                DeveloperSettings.NextQuality();
                var quality = SettingsManager.Default.Quality.ToString();
                display!.Note(Localization.Default.Format("pc.qualityShown", Localization.Default.Translate("quality." + quality) is var q && q != "quality." + quality ? q : quality));
            }
            var shotKey = keys.GetKeyDown(Key.F12);
            if (!options.Smoke) display!.Update();
            frames++;

            Raylib.BeginDrawing();
            DrawFrame(w);
            if (shotKey) TakePlayersScreenshot();
            display!.DrawOverlay(font, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (pendingShot != null)
            {
                if (options.ShotsDir != null) SaveScreenshot(Path.Combine(options.ShotsDir, pendingShot));
                pendingShot = null;
            }
            timedOut = options.Smoke && clock.Elapsed.TotalSeconds > smokeLimit;
            var done = stationWalk != null ? stationWalk.IsDone || clock.Elapsed.TotalSeconds > 1200
                : walkthrough != null
                ? walkthrough.IsDone || timedOut
                : options.Smoke && clock.Elapsed.TotalSeconds >= options.SmokeSeconds && frames >= 30;
            if (done && options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();
            if (done || Application.IsQuitRequested) break;
        }
        if (stationWalk != null) return StationWalkthroughRun.Report(stationWalk, w, frames, clock.Elapsed.TotalSeconds);
        if (!options.Smoke) return 0;

        var seconds = clock.Elapsed.TotalSeconds;
        var inv = CultureInfo.InvariantCulture;
        var what = options.Scene != null ? $"scene '{options.Scene}'"
            : options.Test is { } t ? $"test start in {t.Level}"
            : "the game";
        Console.WriteLine(string.Create(inv,
            $"smoke: {what}, {frames} frames in {seconds:0.0} s ({frames / seconds:0} fps), {renderer!.VisibleRenderers} renderers visible, {renderer.DrawCalls} draw calls, font {(systemFont ? "system" : "built-in")}, {SystemInfo.GraphicsDeviceVersion}, quality {SettingsManager.Default.Quality}, sound {RaylibAudioOutput.Describe(audio)}"));
        var failed = false;
        if (walkthrough != null)
        {
            if (walkthrough.Step == WalkStep.Done)
            {
                var walked = walkthrough.Walked;
                var menu = double.IsNaN(walkthrough.MainMenuAt) ? "" : string.Create(inv, $"main menu at {walkthrough.MainMenuAt:0.0} s, ");
                Console.WriteLine(string.Create(inv, $"smoke: {menu}in the level at {walkthrough.LevelAt:0.0} s, walked {walked:0.0} m"));
            }
            else
            {
                Console.Error.WriteLine(timedOut && walkthrough.Failure == null
                    ? $"smoke: stopped after {smokeLimit} s at {walkthrough.Step}"
                    : "smoke: " + walkthrough.Failure);
                failed = true;
            }
        }
        if (w.Errors.Count > 0)
        {
            Console.Error.WriteLine($"smoke: {w.Errors.Count} error(s) during the run; first: {w.Errors[0].Message}");
            failed = true;
        }
        return failed ? 1 : 0;
    }

    private int RunBench(World w)
    {
        var times = new List<double>();
        var steps = new List<double>();
        var draws = new List<double>();
        var clock = Stopwatch.StartNew();
        var frameClock = Stopwatch.StartNew();
        const double warmUp = 1.0;
        // A level is measured once the player stands in it and the screen is uncovered.
        const double readyLimit = 90;
        var measureFrom = options.Test == null ? warmUp : double.NaN;
        using var process = Process.GetCurrentProcess();
        var cpuStart = TimeSpan.Zero;
        while (!Raylib.WindowShouldClose() && (double.IsNaN(measureFrom) || clock.Elapsed.TotalSeconds < measureFrom + options.BenchSeconds))
        {
            if (double.IsNaN(measureFrom))
            {
                if (LevelReady(w)) measureFrom = clock.Elapsed.TotalSeconds + warmUp;
                else if (clock.Elapsed.TotalSeconds > readyLimit) throw new InvalidOperationException($"The level was not ready to measure after {readyLimit} s");
            }
            var t0 = frameClock.Elapsed.TotalMilliseconds;
            StepWorld(w);
            var t1 = frameClock.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            DrawFrame(w);
            Rlgl.DrawRenderBatchActive();
            var t2 = frameClock.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            var ms = frameClock.Elapsed.TotalMilliseconds;
            frameClock.Restart();
            if (clock.Elapsed.TotalSeconds > measureFrom)
            {
                if (times.Count == 0) cpuStart = process.TotalProcessorTime;
                times.Add(ms);
                steps.Add(t1 - t0);
                draws.Add(t2 - t1);
            }
        }
        if (times.Count == 0) throw new InvalidOperationException("The bench window closed before any frame was measured");
        process.Refresh();
        // The processor time of every thread of the program per frame: with the software renderer
        // drawing on the main thread (LP_NUM_THREADS=0) the work a frame costs, which a busy
        // machine does not stretch as it stretches frame times.
        var cpuPerFrame = (process.TotalProcessorTime - cpuStart).TotalMilliseconds / times.Count;
        var (medianFps, lowFps) = BenchReport.Figures(times);
        times.Sort();
        double P(double q) => times[Math.Clamp((int)Math.Round(q * (times.Count - 1)), 0, times.Count - 1)];
        var median = P(0.5);
        var inv = CultureInfo.InvariantCulture;
        var quality = SettingsManager.Default.Quality.ToString();
        var isDay = GameBoot.Running(w)?.IsDay ?? true;
        var what = options.Test is { } t ? $"level {t.Level} by {(isDay ? "day" : "night")}" : $"scene '{options.Scene}'";
        Console.WriteLine(string.Create(inv, $"bench: {what} at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, quality {quality}, {times.Count} frames, {SystemInfo.GraphicsDeviceVersion}"));
        Console.WriteLine(string.Create(inv, $"bench: frame ms mean {times.Average():0.00}, median {median:0.00}, p95 {P(0.95):0.00}, p99 {P(0.99):0.00}, min {times[0]:0.00}, max {times[^1]:0.00}"));
        steps.Sort();
        draws.Sort();
        // The software renderer does much of its work inside the draw calls; the rest is finishing and presenting.
        Console.WriteLine(string.Create(inv, $"bench: median ms world step {steps[steps.Count / 2]:0.00}, drawing {draws[draws.Count / 2]:0.00}, finish and present {Math.Max(0, median - steps[steps.Count / 2] - draws[draws.Count / 2]):0.00}"));
        Console.WriteLine(string.Create(inv, $"bench: load average {LoadAverage()} at the end"));
        Console.WriteLine(string.Create(inv, $"bench: {renderer!.VisibleRenderers} renderers visible, {renderer.DrawCalls} draw calls per frame, {renderer.ShadowDrawCalls} into shadow maps"));
        var name = BenchReport.Name(options, quality, isDay);
        Console.WriteLine(string.Create(inv, $"bench: processor time {cpuPerFrame:0.00} ms per frame"));
        Console.WriteLine(string.Create(inv, $"BENCH {name}_fps {medianFps:0.0} fps budget 60"));
        Console.WriteLine(string.Create(inv, $"BENCH {name}_1pct_low_fps {lowFps:0.0} fps budget 45"));
        return w.Errors.Count > 0 ? 1 : 0;
    }

    // Frame times on a shared machine mean little without how busy it was.
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    /// <summary>The player stands in the level, nothing loads or fades, and the loading screen is gone.</summary>
    private static bool LevelReady(World w)
    {
        var game = GameBoot.Running(w);
        var player = game?.playerManager?.Player;
        return game != null && player != null && !player.SceneObject.IsDestroyed && !game.IsBusy
            && game.fadeEffect?.IsFadeProcessing() == false && w.FindObjectOfType<Frostline.Game.Menus.LoadingController>() == null;
    }

    /// <summary>
    /// A player's few seconds for smoke and bench runs: walk forward a little while looking
    /// around with the right mouse button, then rest the pointer on the flashlight button.
    /// </summary>
    private ScriptedInput SmokeScript()
    {
        var s = new ScriptedInput(new Vector2(options.Width / 2f, options.Height / 2f));
        s.Press(Key.W).PressMouse(MouseButton.Right);
        s.After(80, () => s.Release(Key.W));
        s.After(150, () => s.ReleaseMouse(MouseButton.Right).MoveMouse(options.Width - 120, 40));
        // The Test scene's armed walker, holding the weapon asked for.
        if (options.Weapon is { } weapon) s.After(5, () => s.Tap(Key.N)).After(40, () => s.Tap(Key.Digit0 + weapon));
        return s;
    }

    private void StepWorld(World w)
    {
        // The scripted player turns slowly while it holds the right button; a measured player in a level looks round.
        if (script != null && (script.IsMouseButtonDown(MouseButton.Right) || options.Bench && options.Test != null)) script.MoveMouseBy(new Vector2(0.6f, 0));
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        w.GetSystem<UiSystem>().ScreenSize = new Vector2(Screen.Width, Screen.Height);
        w.Step(Raylib.GetFrameTime());
        RaylibAudioOutput.AfterFrame(audio, w);
        // The game keeps running after a failed frame or routine; whoever started it hears of each failure once.
        for (; reportedErrors < w.Errors.Count; reportedErrors++)
            Console.Error.WriteLine("error: " + w.Errors[reportedErrors].Message);
        if (firstStep)
        {
            firstStep = false;
            // After the game's start-up has read the stored settings, as the settings screen would.
            if (options.Scene == null && options.Quality is { } q) DeveloperSettings.ChooseQuality(q);
        }
        // While the game steers the view with the mouse, the cursor is hidden and held in the window.
        var capture = script == null && w.GetSystem<InputRig>().CursorLocked && Raylib.IsWindowFocused();
        if (capture != cursorCaptured)
        {
            if (capture) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            cursorCaptured = capture;
        }
        // Scripted runs play on behind other windows; a player's game pauses there.
        Application.IsFocused = script != null || Raylib.IsWindowFocused();
        // The player's frame-rate cap, else the game's; measuring runs ignore both.
        var cap = options.Bench ? Application.Uncapped : Application.EffectiveFrameRate;
        if (cap != appliedFrameRate)
        {
            Raylib.SetTargetFPS(cap > 0 ? cap : 0);
            appliedFrameRate = cap;
        }
    }

    private void DrawFrame(World w)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var ui = w.TryGetSystem<UiSystem>(out var u) ? u : null;
        uiRenderer!.Collect(ui);
        renderer!.Draw(w, width, height, uiRenderer.ShownRenderTextures);
        grain!.Draw(w, width, height);
        if (ui != null) uiRenderer.DrawCollected();
        if (showStats)
        {
            var text = string.Create(CultureInfo.InvariantCulture,
                $"{Raylib.GetFPS()} fps  {renderer.DrawCalls} draws  {renderer.VisibleRenderers} visible  {renderer.OccludedRenderers} behind shut doors  {renderer.TextureDrawCalls} map draws");
            Raylib.DrawTextEx(font, text, new Vector2(10, 10), 20, 1, Raylib_cs.Color.RayWhite);
        }
    }

    /// <summary>F12: the frame as the player sees it (before the note it leaves), into the data folder's screenshots.</summary>
    private void TakePlayersScreenshot()
    {
        try
        {
            var path = DesktopDisplay.NextScreenshotPath();
            SaveScreenshot(path);
            display!.Note(Localization.Default.Format("pc.screenshotSaved", path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("screenshot: " + e.Message);
            display!.Note(Localization.Default.Translate("pc.screenshotFailed"));
        }
    }

    /// <summary>Saves the frame being drawn (read before it is presented, while it is still the back buffer).</summary>
    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full) || !File.Exists(full))
                throw new IOException($"Could not write the screenshot to {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Console.WriteLine($"smoke: screenshot saved to {full}");
    }

    public void Dispose()
    {
        world?.GetSystem<AudioSystem>().SetOutput(null);
        (audio as IDisposable)?.Dispose();
        RaylibAudioOutput.Report(audio);
        grain?.Dispose();
        renderer?.Dispose();
        if (systemFont) Raylib.UnloadFont(font);
        if (windowOpen) Raylib.CloseWindow();
    }
}
