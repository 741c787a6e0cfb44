using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;

// Not Frostline.Content.World: that namespace would hide the engine's World type from all content code.
namespace Frostline.Content.WorldObjects;

/// <summary>The use button's own pictures for a save terminal (a floppy disk) and a level exit (an arrow through a doorway).</summary>
public static class UseImages
{
    private const int Size = 128;

    private static readonly Lazy<Sprite> save = new(() => Make("UseSave", Disk, new Color(0.45f, 1f, 0.55f)));
    private static readonly Lazy<Sprite> exit = new(() => Make("UseExit", Doorway, new Color(0.55f, 0.9f, 1f)));

    public static Sprite Save => save.Value;
    public static Sprite Exit => exit.Value;

    private static Sprite Make(string name, Func<Vector2, bool> symbol, Color accent)
    {
        var texture = Texture.Generate(name, Size, Size, (x, y) =>
        {
            var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
            var r = p.Length();
            if (r > 0.94f) return Color.Clear;
            if (r > 0.86f) return new Color(0.9f, 0.94f, 1f, 0.9f);
            if (symbol(p)) return accent;
            var glow = 0.1f + 0.08f * (1f - r);
            return new Color(glow, glow * 1.08f, glow * 1.2f, 0.82f);
        });
        return new Sprite(name, texture);
    }

    private static bool Disk(Vector2 p)
    {
        var a = Vector2.Abs(p);
        if (a.X > 0.45f || a.Y > 0.45f) return false;
        // The shutter at the top and the label below, left empty.
        var shutter = p.Y < -0.2f && p.X > -0.2f && p.X < 0.2f;
        var label = p.Y > 0.08f && p.Y < 0.38f && a.X < 0.32f;
        return !shutter && !label || (shutter && p.X > 0.05f && p.X < 0.13f);
    }

    private static bool Doorway(Vector2 p)
    {
        var frame = MathF.Abs(p.X + 0.15f) < 0.3f && p.Y > -0.5f && p.Y < 0.5f
                    && !(MathF.Abs(p.X + 0.15f) < 0.22f && p.Y > -0.42f);
        var shaft = p.Y > -0.06f && p.Y < 0.06f && p.X > -0.05f && p.X < 0.45f;
        var head = p.X > 0.3f && p.X < 0.58f && MathF.Abs(p.Y) < (0.58f - p.X) * 0.9f;
        return frame || shaft || head;
    }
}
