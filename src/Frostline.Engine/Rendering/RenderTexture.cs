namespace Frostline.Engine.Rendering;

/// <summary>
/// A picture a camera draws into (its <see cref="Camera.TargetTexture"/>) instead of the screen,
/// for the UI to show through a <see cref="UI.RawImage"/>. The engine only describes it; the window
/// keeps the pixels on the GPU and redraws it every frame before the UI.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Render texture '{name}' must be at least 1x1, not {width}x{height}");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public float Aspect => (float)Width / Height;

    public override string ToString() => $"RenderTexture({Name}, {Width}x{Height})";
}
