using System.Globalization;
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Storage;
using Frostline.Game.Settings;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Frostline.Desktop;

/// <summary>
/// The window as the player set it up: its mode, size, sync and brightness, the size kept for the
/// next run, and the short notes the desktop keys leave on screen (the quality, a screenshot).
/// </summary>
internal sealed class DesktopDisplay
{
    private readonly bool measuring;
    private DisplayMode appliedMode = DisplayMode.Windowed;
    private (int, int) appliedResolution;
    private bool? appliedVSync;
    private string note = "";
    private double noteUntil;
    private int lastWidth, lastHeight;

    public DesktopDisplay(bool measuring) => this.measuring = measuring;

    private static DesktopSettingsStore Store => DesktopSettingsStore.Default;

    /// <summary>Flags for the window before it opens.</summary>
    public ConfigFlags StartFlags()
    {
        var flags = ConfigFlags.ResizableWindow;
        // Measuring wants every frame the machine can make, not the display's rate.
        if (!measuring && Store.Settings.vSync) flags |= ConfigFlags.VSyncHint;
        return flags;
    }

    public (int width, int height) StartSize(Options options) =>
        options.SizeGiven || measuring ? (options.Width, options.Height) : (Store.Settings.windowWidth, Store.Settings.windowHeight);

    /// <summary>Each frame: follows a change of mode or sync, and keeps the windowed size.</summary>
    public void Update()
    {
        var s = Store.Settings;
        if (s.displayMode != appliedMode || (s.displayMode == DisplayMode.FullScreen && (s.resolutionWidth, s.resolutionHeight) != appliedResolution)) ApplyMode(s);
        if (!measuring && appliedVSync != s.vSync)
        {
            if (appliedVSync != null)
            {
                if (s.vSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            appliedVSync = s.vSync;
        }
        if (appliedMode == DisplayMode.Windowed && !measuring)
        {
            var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Remembered once the size has settled, not on every frame of a drag.
            if (w == lastWidth && h == lastHeight && (w != s.windowWidth || h != s.windowHeight) && w >= 320 && h >= 200)
                Store.Change(x => { x.windowWidth = w; x.windowHeight = h; });
            (lastWidth, lastHeight) = (w, h);
        }
    }

    public void ApplyMode(DesktopSettings s)
    {
        // Back to a plain window first: raylib's two full-screen kinds don't stack.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        switch (s.displayMode)
        {
            case DisplayMode.Borderless:
                Raylib.ToggleBorderlessWindowed();
                break;
            case DisplayMode.FullScreen:
            {
                var monitor = Raylib.GetCurrentMonitor();
                var w = s.resolutionWidth > 0 ? s.resolutionWidth : Raylib.GetMonitorWidth(monitor);
                var h = s.resolutionHeight > 0 ? s.resolutionHeight : Raylib.GetMonitorHeight(monitor);
                Raylib.SetWindowSize(w, h);
                Raylib.ToggleFullscreen();
                break;
            }
            default:
                Raylib.SetWindowSize(s.windowWidth, s.windowHeight);
                break;
        }
        appliedMode = s.displayMode;
        appliedResolution = (s.resolutionWidth, s.resolutionHeight);
    }

    /// <summary>F11: between a window and borderless full screen.</summary>
    public static void ToggleFullScreen() =>
        Store.Change(s => s.displayMode = s.displayMode == DisplayMode.Windowed ? DisplayMode.Borderless : DisplayMode.Windowed);

    public void Note(string text)
    {
        note = text;
        // Timed from its first frame on screen: the quality change it reports may take a while.
        noteUntil = double.NaN;
    }

    /// <summary>The next free screenshotNNN.png in the data folder's screenshots folder.</summary>
    public static string NextScreenshotPath()
    {
        var dir = Path.Combine(DataFolder.Path, "screenshots");
        Directory.CreateDirectory(dir);
        for (var i = 1; ; i++)
        {
            var path = Path.Combine(dir, string.Create(CultureInfo.InvariantCulture, $"screenshot{i:000}.png"));
            if (!File.Exists(path)) return path;
        }
    }

    /// <summary>Over everything: the brightness the player chose, then the note of a desktop key.</summary>
    public void DrawOverlay(Font font, int width, int height)
    {
        var b = Store.Settings.brightness;
        if (b < 0.999f)
            Raylib.DrawRectangle(0, 0, width, height, new Color(0, 0, 0, (int)(255 * Math.Clamp(1f - b, 0f, 1f))));
        else if (b > 1.001f)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
            Raylib.DrawRectangle(0, 0, width, height, new Color(255, 255, 255, (int)(255 * Math.Clamp((b - 1f) * 0.35f, 0f, 1f))));
            Raylib.EndBlendMode();
        }
        if (note.Length == 0) return;
        if (double.IsNaN(noteUntil)) noteUntil = Raylib.GetTime() + 2.5;
        if (Raylib.GetTime() > noteUntil) return;
        const float size = 24;
        var measure = Raylib.MeasureTextEx(font, note, size, 1);
        var at = new Vector2((width - measure.X) / 2f, height * 0.12f);
        Raylib.DrawRectangle((int)at.X - 14, (int)at.Y - 8, (int)measure.X + 28, (int)measure.Y + 16, new Color(0, 0, 0, 170));
        Raylib.DrawTextEx(font, note, at, size, 1, Color.RayWhite);
    }
}
