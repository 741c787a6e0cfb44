using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Persistence;
using Raylib_cs;
using MouseButton = Frostline.Engine.Input.MouseButton;

namespace Frostline.Desktop;

/// <summary>
/// The window program: poll devices, step the world by the frame time, draw, present. Smoke and
/// bench runs are the same loop with a scripted camera and an end.
/// </summary>
internal sealed unsafe class DesktopApp : IDisposable
{
    private readonly Options options;
    private readonly RaylibInputDevice input = new();
    private ScriptedInput? script;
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

    public DesktopApp(Options options) => this.options = options;

    public int Run()
    {
        // raylib crashes inside InitWindow when there is no display at all; say it plainly instead.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set); run under a desktop or xvfb-run");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        // Measuring wants every frame the machine can make, not the display's rate.
        if (!options.Bench) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Frostline");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("Could not open a window with OpenGL 3.3");
        windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);

        (font, systemFont) = FontLoader.Load();
        GraphicsInfo.Publish();
        renderer = new SceneRenderer();
        grain = new GrainPass();
        var measurer = new RaylibTextMeasurer(font);
        uiRenderer = new UiRenderer(font, measurer, renderer.Gpu);

        world = new World();
        audio = RaylibAudioOutput.Open();
        world.GetSystem<AudioSystem>().SetOutput(audio);
        ContentScenes.RegisterAll(world);
        world.GetSystem<UiSystem>().TextMeasurer = measurer;
        world.GetSystem<InputRig>().Device = options.Smoke || options.Bench ? script = SmokeScript() : input;
        SandboxStartup.Run(options.Quality);
        SceneViewer.Open(world, options.Scene, options.At, options.Still);

        if (options.Bench) return RunBench(world);
        return RunInteractive(world);
    }

    private int RunInteractive(World w)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) showStats = !showStats;
            if (Raylib.IsKeyPressed(KeyboardKey.F5)) SandboxStartup.NextQuality();
            StepWorld(w);
            frames++;

            Raylib.BeginDrawing();
            DrawFrame(w);
            var done = options.Smoke && clock.Elapsed.TotalSeconds >= options.SmokeSeconds && frames >= 30;
            if (done && options.Screenshot != null) SaveScreenshot(options.Screenshot);
            Raylib.EndDrawing();
            if (done) break;
        }
        if (!options.Smoke) return 0;

        var seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"smoke: scene '{options.Scene}', {frames} frames in {seconds:0.0} s ({frames / seconds:0} fps), {renderer!.VisibleRenderers} renderers visible, {renderer.DrawCalls} draw calls, font {(systemFont ? "system" : "built-in")}, {SystemInfo.GraphicsDeviceVersion}, quality {SettingsManager.Default.Quality}, sound {(audio is { IsAvailable: true } ? $"{RaylibAudioOutput.MixedFrames} frames mixed" : "off")}"));
        if (w.Errors.Count > 0)
        {
            Console.Error.WriteLine($"smoke: {w.Errors.Count} error(s) during the run; first: {w.Errors[0].Message}");
            return 1;
        }
        return 0;
    }

    private int RunBench(World w)
    {
        var times = new List<double>();
        var steps = new List<double>();
        var draws = new List<double>();
        var clock = Stopwatch.StartNew();
        var frameClock = Stopwatch.StartNew();
        const double warmUp = 1.0;
        while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < warmUp + options.BenchSeconds)
        {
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
            if (clock.Elapsed.TotalSeconds > warmUp)
            {
                times.Add(ms);
                steps.Add(t1 - t0);
                draws.Add(t2 - t1);
            }
        }
        if (times.Count == 0) throw new InvalidOperationException("The bench window closed before any frame was measured");
        times.Sort();
        double P(double q) => times[Math.Clamp((int)Math.Round(q * (times.Count - 1)), 0, times.Count - 1)];
        var median = P(0.5);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"bench: scene '{options.Scene}' at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {times.Count} frames"));
        Console.WriteLine(string.Create(inv, $"bench: frame ms mean {times.Average():0.00}, median {median:0.00}, p95 {P(0.95):0.00}, p99 {P(0.99):0.00}, min {times[0]:0.00}, max {times[^1]:0.00}"));
        steps.Sort();
        draws.Sort();
        // The software renderer does much of its work inside the draw calls; the rest is finishing and presenting.
        Console.WriteLine(string.Create(inv, $"bench: median ms world step {steps[steps.Count / 2]:0.00}, drawing {draws[draws.Count / 2]:0.00}, finish and present {Math.Max(0, median - steps[steps.Count / 2] - draws[draws.Count / 2]):0.00}"));
        Console.WriteLine(string.Create(inv, $"bench: {renderer!.VisibleRenderers} renderers visible, {renderer.DrawCalls} draw calls per frame"));
        Console.WriteLine(string.Create(inv, $"BENCH test_scene_fps {1000.0 / median:0.0} fps budget 60"));
        return w.Errors.Count > 0 ? 1 : 0;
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
        return s;
    }

    private void StepWorld(World w)
    {
        // The scripted player turns slowly while it holds the right button.
        if (script != null && script.IsMouseButtonDown(MouseButton.Right)) script.MoveMouseBy(new Vector2(0.6f, 0));
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        w.GetSystem<UiSystem>().ScreenSize = new Vector2(Screen.Width, Screen.Height);
        w.Step(Raylib.GetFrameTime());
        // While the game steers the view with the mouse, the cursor is hidden and held in the window.
        var capture = script == null && w.GetSystem<InputRig>().CursorLocked && Raylib.IsWindowFocused();
        if (capture != cursorCaptured)
        {
            if (capture) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            cursorCaptured = capture;
        }
        // The game's frame-rate cap; measuring runs ignore it.
        var cap = options.Bench ? Application.Uncapped : Application.TargetFrameRate;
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
        renderer!.Draw(w, width, height);
        grain!.Draw(w, width, height);
        if (w.TryGetSystem<UiSystem>(out var ui)) uiRenderer!.Draw(ui);
        if (showStats)
        {
            var text = string.Create(CultureInfo.InvariantCulture,
                $"{Raylib.GetFPS()} fps  {renderer.DrawCalls} draws  {renderer.VisibleRenderers} visible");
            Raylib.DrawTextEx(font, text, new Vector2(10, 10), 20, 1, Raylib_cs.Color.RayWhite);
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
        grain?.Dispose();
        renderer?.Dispose();
        if (systemFont) Raylib.UnloadFont(font);
        if (windowOpen) Raylib.CloseWindow();
    }
}
