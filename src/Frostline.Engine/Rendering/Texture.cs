namespace Frostline.Engine.Rendering;

public enum TextureFilter { Point, Bilinear }

/// <summary>An RGBA8 image made from code (the game ships no image files), rows top to bottom.</summary>
public sealed class Texture
{
    private readonly byte[] pixels;

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' must be at least 1x1");
        Name = name;
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    /// <summary>Bumped on every change, so an uploaded copy is refreshed.</summary>
    public int Version { get; private set; }

    /// <summary>Raw RGBA bytes, 4 per pixel, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}");
        var i = (y * Width + x) * 4;
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
        Version++;
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}x{Height}");
        var i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>A texture whose every pixel comes from a function of (x, y).</summary>
    public static Texture Generate(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var t = new Texture(name, width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                var i = (y * width + x) * 4;
                t.pixels[i] = ToByte(c.R);
                t.pixels[i + 1] = ToByte(c.G);
                t.pixels[i + 2] = ToByte(c.B);
                t.pixels[i + 3] = ToByte(c.A);
            }
        t.Version++;
        return t;
    }

    /// <summary>
    /// A tangent-space normal map of a height field (row by row from the top, 0..1 per texel), the
    /// field wrapping at its edges as a tiled texture does: x along u, y along v (down the rows),
    /// z out of the surface, each stored as 0.5 + 0.5 × component. <paramref name="strength"/> is
    /// how many texels of sideways run one unit of height is worth.
    /// </summary>
    public static Texture NormalMapFromHeight(string name, int width, int height, float[] heights, float strength)
    {
        if (heights.Length != width * height) throw new ArgumentException($"Normal map '{name}' needs {width * height} heights, not {heights.Length}", nameof(heights));
        var t = new Texture(name, width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                float H(int dx, int dy) => heights[(y + dy + height) % height * width + (x + dx + width) % width];
                var du = (H(1, 0) - H(-1, 0)) * 0.5f * strength;
                var dv = (H(0, 1) - H(0, -1)) * 0.5f * strength;
                var n = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(-du, -dv, 1f));
                var i = (y * width + x) * 4;
                t.pixels[i] = ToByte(0.5f + 0.5f * n.X);
                t.pixels[i + 1] = ToByte(0.5f + 0.5f * n.Y);
                t.pixels[i + 2] = ToByte(0.5f + 0.5f * n.Z);
                t.pixels[i + 3] = 255;
            }
        t.Version++;
        return t;
    }

    /// <summary>A texture over RGBA bytes already made (a lightmap read from a file); the array is taken, not copied.</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Texture '{name}': {rgba.Length} bytes for {width}x{height}", nameof(rgba));
        var t = new Texture(name, width, height, rgba);
        t.Version++;
        return t;
    }

    private Texture(string name, int width, int height, byte[] rgba)
    {
        Name = name;
        Width = width;
        Height = height;
        pixels = rgba;
    }

    /// <summary>Raw bytes to fill in place (a baker writing its result); bump the version with <see cref="MarkChanged"/>.</summary>
    public Span<byte> WritablePixels => pixels;

    public void MarkChanged() => Version++;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Texture({Name}, {Width}x{Height})";
}
