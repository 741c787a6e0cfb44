namespace Frostline.Engine;

/// <summary>
/// Size of the picture in pixels. The window host keeps it current (before the first frame and
/// whenever the window changes); headless runs keep the default.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static readonly ContextLocal<(int width, int height)> size = new(() => (DefaultWidth, DefaultHeight), inherit: true);

    public static int Width => size.Value.width;
    public static int Height => size.Value.height;

    /// <summary>Width over height.</summary>
    public static float Aspect => (float)Width / Height;

    /// <summary>Sizes below one pixel (a minimised window) are ignored: the last real size stays.</summary>
    public static void SetSize(int width, int height)
    {
        if (width < 1 || height < 1) return;
        size.Value = (width, height);
    }

    public static void Reset() => size.Value = (DefaultWidth, DefaultHeight);
}
