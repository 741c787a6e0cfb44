using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Building;

/// <summary>
/// Furniture and fittings for rooms. Every piece stands on <c>floor</c> (a point in the parent's
/// space) with its front towards <c>yaw</c> (0 = +Z) and its back to the wall behind it. What a
/// player would walk into gets a box collider named after the piece; small things (papers, cables,
/// lamps) have none.
/// </summary>
public static partial class Props
{
    private static Vector3 Local(Vector3 origin, Quaternion rot, float x, float y, float z) =>
        origin + Vector3.Transform(new Vector3(x, y, z), rot);

    /// <summary>A desk with a drawer pedestal on the right, a modesty panel and, unless told, papers on it.</summary>
    public static void Desk(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw, float w = 1.4f, float d = 0.7f,
        bool papers = true, int seed = 1, Material? material = null)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        var top = material ?? LevelMaterials.Wood;
        const float h = 0.76f;
        b.Visual(parent, Local(floor, rot, 0, h - 0.02f, 0), new Vector3(w, 0.04f, d), top, rot);
        // The pedestal: three drawers with pulls.
        var px = w / 2 - 0.23f;
        b.Visual(parent, Local(floor, rot, px, (h - 0.04f) / 2, 0), new Vector3(0.42f, h - 0.04f, d - 0.04f), PropMaterials.OfficeMetal, rot);
        for (var i = 0; i < 3; i++)
        {
            var y = 0.14f + i * 0.22f;
            b.Visual(parent, Local(floor, rot, px, y, d / 2 - 0.01f), new Vector3(0.38f, 0.19f, 0.02f), PropMaterials.OfficeMetalDark, rot);
            b.Visual(parent, Local(floor, rot, px, y + 0.04f, d / 2 + 0.005f), new Vector3(0.12f, 0.02f, 0.02f), LevelMaterials.Steel, rot);
        }
        // Left legs and the panel between them.
        foreach (var z in new[] { -d / 2 + 0.05f, d / 2 - 0.05f })
            b.Visual(parent, Local(floor, rot, -w / 2 + 0.04f, (h - 0.04f) / 2, z), new Vector3(0.04f, h - 0.04f, 0.04f), LevelMaterials.DarkSteel, rot);
        b.Visual(parent, Local(floor, rot, -0.1f, h * 0.55f, -d / 2 + 0.03f), new Vector3(w - 0.5f, h * 0.5f, 0.02f), PropMaterials.OfficeMetal, rot);
        if (papers) Papers(b, parent, Local(floor, rot, -0.15f, h, 0.05f), MathF.Min(w, d) * 0.35f, 4, seed, yaw);
        b.Collider(name, parent, Local(floor, rot, 0, h / 2, 0), new Vector3(w, h, d), rot);
    }

    /// <summary>An office chair, pushed a little off square; solid so that it stands in the way.</summary>
    public static void Chair(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        b.Visual(parent, Local(floor, rot, 0, 0.46f, 0), new Vector3(0.44f, 0.06f, 0.42f), PropMaterials.Upholstery, rot);
        b.Visual(parent, Local(floor, rot, 0, 0.8f, -0.2f), new Vector3(0.42f, 0.46f, 0.05f), PropMaterials.Upholstery, rot * MathUtil.Euler(-8, 0, 0));
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            b.Visual(parent, Local(floor, rot, x * 0.19f, 0.22f, z * 0.18f), new Vector3(0.03f, 0.44f, 0.03f), LevelMaterials.DarkSteel, rot);
        b.Collider(name, parent, Local(floor, rot, 0, 0.5f, -0.02f), new Vector3(0.46f, 1f, 0.46f), rot);
    }

    /// <summary>
    /// A row of <paramref name="count"/> steel lockers, 0.5 m each, their doors with vent slits and
    /// handles; the door of locker <paramref name="ajar"/> (if any) stands a hand's width open.
    /// </summary>
    public static void Lockers(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw, int count = 3, int ajar = -1,
        Material? material = null)
    {
        if (count < 1) throw new ArgumentOutOfRangeException(nameof(count), count, "A row of lockers needs one locker or more");
        var rot = MathUtil.Euler(0, yaw, 0);
        var paint = material ?? PropMaterials.LockerPaint;
        const float w = 0.5f, h = 1.85f, d = 0.48f;
        var row = w * count;
        b.Visual(parent, Local(floor, rot, 0, h / 2, -0.02f), new Vector3(row, h, d - 0.04f), paint, rot);
        b.Visual(parent, Local(floor, rot, 0, 0.04f, 0), new Vector3(row + 0.02f, 0.08f, d), LevelMaterials.DarkSteel, rot);
        for (var i = 0; i < count; i++)
        {
            var x = -row / 2 + w * (i + 0.5f);
            var open = i == ajar;
            var door = open ? rot * MathUtil.Euler(0, -24, 0) : rot;
            var hinge = Local(floor, rot, x - w / 2 + 0.02f, 0, d / 2 - 0.02f);
            Vector3 OnDoor(float along, float y, float out_) => hinge + Vector3.Transform(new Vector3(along, y, out_), door);
            b.Visual(parent, OnDoor(w / 2 - 0.02f, h / 2 + 0.05f, 0.01f), new Vector3(w - 0.05f, h - 0.14f, 0.02f), paint, door);
            for (var k = 0; k < 4; k++)
                b.Visual(parent, OnDoor(w / 2 - 0.02f, h - 0.25f - k * 0.05f, 0.022f), new Vector3(w * 0.5f, 0.015f, 0.005f), PropMaterials.Rubber, door);
            b.Visual(parent, OnDoor(w - 0.1f, 1.05f, 0.035f), new Vector3(0.03f, 0.14f, 0.03f), LevelMaterials.Steel, door);
            if (open)
                b.Visual(parent, Local(floor, rot, x, h / 2, d / 2 - 0.08f), new Vector3(w - 0.08f, h - 0.2f, 0.02f), PropMaterials.Rubber, rot);
        }
        b.Collider(name, parent, Local(floor, rot, 0, h / 2, 0), new Vector3(row, h, d), rot);
    }

    /// <summary>A wooden workbench with a vice, a tool board on the wall behind it and a few tools.</summary>
    public static void Workbench(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw, float w = 2f, int seed = 1)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        var rnd = new Random(seed);
        const float d = 0.75f, h = 0.9f;
        b.Visual(parent, Local(floor, rot, 0, h - 0.04f, 0), new Vector3(w, 0.08f, d), LevelMaterials.OldWood, rot);
        b.Visual(parent, Local(floor, rot, 0, 0.25f, 0), new Vector3(w - 0.1f, 0.04f, d - 0.1f), LevelMaterials.OldWood, rot);
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            b.Visual(parent, Local(floor, rot, x * (w / 2 - 0.06f), h / 2, z * (d / 2 - 0.06f)), new Vector3(0.08f, h, 0.08f), LevelMaterials.OldWood, rot);
        b.Visual(parent, Local(floor, rot, w / 2 - 0.25f, h + 0.08f, d / 2 - 0.1f), new Vector3(0.18f, 0.14f, 0.2f), LevelMaterials.DarkSteel, rot);
        b.Visual(parent, Local(floor, rot, 0, h + 0.55f, -d / 2 + 0.02f), new Vector3(w * 0.8f, 0.9f, 0.03f), LevelMaterials.Wood, rot);
        for (var i = 0; i < 5; i++)
        {
            var x = -w * 0.35f + i * w * 0.17f;
            var len = 0.2f + (float)rnd.NextDouble() * 0.2f;
            b.Visual(parent, Local(floor, rot, x, h + 0.55f, -d / 2 + 0.05f), new Vector3(0.04f, len, 0.02f), LevelMaterials.DarkSteel, rot * MathUtil.Euler(0, 0, rnd.Next(-15, 15)));
        }
        for (var i = 0; i < 3; i++)
            b.Visual(parent, Local(floor, rot, -w / 2 + 0.3f + i * 0.35f, h + 0.03f, (float)rnd.NextDouble() * 0.3f - 0.1f),
                new Vector3(0.25f, 0.03f, 0.05f), i == 1 ? LevelMaterials.RustyMetal : LevelMaterials.DarkSteel, rot * MathUtil.Euler(0, rnd.Next(-40, 40), 0));
        b.Collider(name, parent, Local(floor, rot, 0, h / 2, 0), new Vector3(w, h, d), rot);
    }

    /// <summary>A cast-iron stove with its flue pipe up to the ceiling, a faint glow at the door.</summary>
    public static void Stove(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw, float ceiling = 2.6f, bool lit = false)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        b.Visual(parent, Local(floor, rot, 0, 0.4f, 0), new Vector3(0.6f, 0.7f, 0.55f), PropMaterials.CastIron, rot);
        b.Visual(parent, Local(floor, rot, 0, 0.78f, 0), new Vector3(0.66f, 0.05f, 0.6f), PropMaterials.CastIron, rot);
        b.Visual(parent, Local(floor, rot, 0, 0.38f, 0.28f), new Vector3(0.32f, 0.22f, 0.02f), lit ? LevelMaterials.Lamp(new Color(1f, 0.4f, 0.1f), 1.2f) : PropMaterials.Rubber, rot);
        var flue = Local(floor, rot, 0, 0.8f, -0.1f);
        Pipe(b, name + "_Flue", parent, flue, flue with { Y = floor.Y + ceiling }, 0.07f, PropMaterials.CastIron, solid: false);
        b.Collider(name, parent, Local(floor, rot, 0, 0.4f, 0), new Vector3(0.66f, 0.8f, 0.6f), rot);
        if (lit) b.PointLight(name + "_Fire", parent, Local(floor, rot, 0, 0.4f, 0.6f), new Color(1f, 0.45f, 0.15f), 0.8f, 4f);
    }

    /// <summary>A radiator under a window, flat against the wall; not solid.</summary>
    public static void Radiator(LevelBuilder b, Transform? parent, Vector3 floor, float yaw, float w = 1f)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        var fins = Math.Max(3, (int)(w / 0.08f));
        for (var i = 0; i < fins; i++)
            b.Visual(parent, Local(floor, rot, -w / 2 + (i + 0.5f) * w / fins, 0.45f, 0.07f), new Vector3(0.04f, 0.6f, 0.1f), LevelMaterials.WallGrey, rot);
        b.Visual(parent, Local(floor, rot, 0, 0.2f, 0.07f), new Vector3(w, 0.04f, 0.04f), LevelMaterials.WallGrey, rot);
    }

    /// <summary>A board on brackets along a wall, with jars, tins and books on it; the board's back is at <paramref name="wall"/>.</summary>
    public static void WallShelf(LevelBuilder b, Transform? parent, Vector3 wall, float yaw, float w = 1.2f, int seed = 1)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        var rnd = new Random(seed);
        b.Visual(parent, Local(wall, rot, 0, 0, 0.13f), new Vector3(w, 0.03f, 0.26f), LevelMaterials.Wood, rot);
        foreach (var x in new[] { -w / 2 + 0.1f, w / 2 - 0.1f })
            b.Visual(parent, Local(wall, rot, x, -0.1f, 0.08f), new Vector3(0.03f, 0.18f, 0.16f), LevelMaterials.DarkSteel, rot);
        for (var x = -w / 2 + 0.1f; x < w / 2 - 0.1f; x += 0.12f + (float)rnd.NextDouble() * 0.1f)
        {
            var hgt = 0.1f + (float)rnd.NextDouble() * 0.16f;
            var m = rnd.Next(4) switch { 0 => PropMaterials.Paper, 1 => LevelMaterials.RustyMetal, 2 => PropMaterials.Binder, _ => LevelMaterials.Steel };
            b.Visual(parent, Local(wall, rot, x, 0.015f + hgt / 2, 0.12f), new Vector3(0.07f, hgt, 0.12f), m, rot);
        }
    }

    /// <summary>
    /// Loose sheets of paper round a point on a desk or the floor (lying flat on its height),
    /// turned every way; no collider.
    /// </summary>
    public static void Papers(LevelBuilder b, Transform? parent, Vector3 centre, float radius, int count, int seed, float yaw = 0f)
    {
        var rnd = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var a = (float)rnd.NextDouble() * MathF.Tau;
            var r = radius * MathF.Sqrt((float)rnd.NextDouble());
            var p = centre + new Vector3(MathF.Cos(a) * r, 0.003f + i * 0.002f, MathF.Sin(a) * r);
            var turn = MathUtil.Euler(0, yaw + rnd.Next(-50, 50), 0);
            b.Visual(parent, p, new Vector3(0.21f, 0.002f, 0.297f), rnd.Next(5) == 0 ? PropMaterials.PaperOld : PropMaterials.Paper, turn);
        }
    }

    /// <summary>
    /// A radio set on a table or shelf: a case with a dial, knobs, a lit scale, a handset, and an
    /// aerial lead. Its own group so a script can hang on it (and light it, hide it); a radio
    /// that is only <paramref name="scenery"/> is batched with the scene's area instead.
    /// </summary>
    public static SceneObject Radio(LevelBuilder b, string name, Transform? parent, Vector3 onTop, float yaw, bool glowing = true, bool scenery = false)
    {
        var g = b.Group(name, parent, onTop, yaw, pooled: scenery);
        var t = g.Transform;
        b.Visual(t, new Vector3(0, 0.17f, 0), new Vector3(0.55f, 0.34f, 0.32f), PropMaterials.RadioCase);
        b.Visual(t, new Vector3(0, 0.17f, 0.161f), new Vector3(0.5f, 0.28f, 0.005f), LevelMaterials.DarkSteel);
        b.Visual(t, new Vector3(-0.1f, 0.24f, 0.165f), new Vector3(0.24f, 0.07f, 0.005f),
            glowing ? LevelMaterials.Lamp(new Color(1f, 0.75f, 0.35f), 1.1f) : PropMaterials.PaperOld);
        for (var i = 0; i < 3; i++)
        {
            var m = Matrix4x4.CreateScale(0.05f, 0.03f, 0.05f) * Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.15f + i * 0.1f, 0.09f, 0.17f);
            b.VisualMesh(t, Shapes.Cylinder, m, PropMaterials.Rubber);
        }
        b.Visual(t, new Vector3(0.17f, 0.2f, 0.168f), new Vector3(0.1f, 0.14f, 0.005f), PropMaterials.Speaker);
        // The handset on its hook at the side, its cord looping down.
        b.Visual(t, new Vector3(0.32f, 0.2f, 0.05f), new Vector3(0.06f, 0.2f, 0.07f), PropMaterials.Rubber);
        Cable(b, t, new Vector3(0.32f, 0.1f, 0.05f), new Vector3(0.2f, 0.02f, 0.12f), 0.05f, 0.008f);
        Cable(b, t, new Vector3(-0.2f, 0.34f, -0.12f), new Vector3(-0.35f, 0.6f, -0.2f), 0.02f, 0.01f);
        if (glowing) b.PointLight(name + "_Glow", t, new Vector3(-0.1f, 0.3f, 0.45f), new Color(1f, 0.75f, 0.4f), 0.35f, 2f);
        return g;
    }

    /// <summary>A ceiling lamp: a tube in a steel housing with its light under it.</summary>
    public static Light CeilingLamp(LevelBuilder b, string name, Transform? parent, Vector3 ceiling, float yaw, Color color,
        float intensity = 1.4f, float range = 8f)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        b.Visual(parent, ceiling - Vector3.UnitY * 0.04f, new Vector3(0.22f, 0.06f, 1.25f), LevelMaterials.DarkSteel, rot);
        b.Visual(parent, ceiling - Vector3.UnitY * 0.085f, new Vector3(0.12f, 0.04f, 1.15f), LevelMaterials.Lamp(color, 2f), rot);
        return b.PointLight(name, parent, ceiling - Vector3.UnitY * 0.4f, color, intensity, range);
    }

    /// <summary>A desk lamp with a bent arm, its shade glowing and a small pool of light under it.</summary>
    public static Light DeskLamp(LevelBuilder b, string name, Transform? parent, Vector3 onTop, float yaw, Color color, float intensity = 0.7f)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        b.Visual(parent, Local(onTop, rot, 0, 0.015f, 0), new Vector3(0.16f, 0.03f, 0.16f), LevelMaterials.DarkSteel, rot);
        b.Visual(parent, Local(onTop, rot, 0, 0.2f, 0.04f), new Vector3(0.025f, 0.36f, 0.025f), LevelMaterials.DarkSteel, rot * MathUtil.Euler(12, 0, 0));
        b.Visual(parent, Local(onTop, rot, 0, 0.37f, 0.17f), new Vector3(0.025f, 0.025f, 0.25f), LevelMaterials.DarkSteel, rot * MathUtil.Euler(-25, 0, 0));
        var shade = Matrix4x4.CreateScale(0.16f, 0.12f, 0.16f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(Local(onTop, rot, 0, 0.4f, 0.3f));
        b.VisualMesh(parent, Shapes.Cone, shade, PropMaterials.OfficeMetalDark);
        b.VisualMesh(parent, Shapes.Sphere, Matrix4x4.CreateScale(0.06f) * Matrix4x4.CreateTranslation(Local(onTop, rot, 0, 0.34f, 0.3f)), LevelMaterials.Lamp(color, 2f));
        return b.PointLight(name, parent, Local(onTop, rot, 0, 0.25f, 0.3f), color, intensity, 3.5f);
    }

    /// <summary>
    /// A cable hanging between two points, sagging <paramref name="sag"/> metres in the middle, drawn
    /// in a few straight pieces; no collider.
    /// </summary>
    public static void Cable(LevelBuilder b, Transform? parent, Vector3 from, Vector3 to, float sag, float thickness = 0.02f,
        Material? material = null, int pieces = 6)
    {
        var m = material ?? PropMaterials.Rubber;
        Vector3 P(float t) => Vector3.Lerp(from, to, t) - Vector3.UnitY * (sag * 4 * t * (1 - t));
        for (var i = 0; i < pieces; i++)
        {
            var a = P((float)i / pieces);
            var c = P((float)(i + 1) / pieces);
            var d = c - a;
            var len = d.Length();
            if (len < 1e-4f) continue;
            var rot = RotationFromUp(d / len);
            b.Visual(parent, (a + c) / 2, new Vector3(thickness, len + thickness, thickness), m, rot);
        }
    }

    /// <summary>Cables clipped along a wall or ceiling through the points, with a clip every metre or so.</summary>
    public static void CableRun(LevelBuilder b, Transform? parent, float thickness, params Vector3[] points)
    {
        for (var i = 0; i + 1 < points.Length; i++)
        {
            Cable(b, parent, points[i], points[i + 1], 0f, thickness, pieces: 1);
            var len = Vector3.Distance(points[i], points[i + 1]);
            for (var s = 0.5f; s < len; s += 1.1f)
                b.Visual(parent, Vector3.Lerp(points[i], points[i + 1], s / len), new Vector3(thickness * 2.2f), LevelMaterials.DarkSteel);
        }
    }

    /// <summary>
    /// A bundle of <paramref name="count"/> thin pipes along a wall from one point to another, on
    /// brackets; close to the wall, so not solid.
    /// </summary>
    public static void WallPipes(LevelBuilder b, Transform? parent, Vector3 from, Vector3 to, Vector3 outward, int count = 3,
        float radius = 0.05f, Material? material = null)
    {
        var dir = to - from;
        var len = dir.Length();
        if (len < 1e-3f) return;
        dir /= len;
        var across = Vector3.Normalize(Vector3.Cross(dir, outward));
        var m = material ?? LevelMaterials.RustyMetal;
        for (var i = 0; i < count; i++)
        {
            var off = across * ((i - (count - 1) / 2f) * radius * 3f) + outward * (radius + 0.04f);
            Pipe(b, "", parent, from + off, to + off, radius, i % 2 == 0 ? m : LevelMaterials.Steel, solid: false);
        }
        var rot = RotationFromUp(across);
        for (var s = 0.4f; s < len; s += 1.5f)
            b.Visual(parent, from + dir * s + outward * 0.05f, new Vector3(0.04f, radius * 3f * count + 0.06f, 0.08f), LevelMaterials.DarkSteel, rot);
    }
}

/// <summary>Materials only props use, made once (thread-safe: levels are built in parallel by tests).</summary>
internal static class PropMaterials
{
    private static readonly Lazy<Material> paper = new(() => new Material("Paper", new Color(0.86f, 0.85f, 0.8f)));
    private static readonly Lazy<Material> paperOld = new(() => new Material("PaperOld", new Color(0.7f, 0.64f, 0.5f)));
    private static readonly Lazy<Material> binder = new(() => new Material("Binder", new Color(0.18f, 0.24f, 0.42f)));
    private static readonly Lazy<Material> lockerPaint = new(() => Tex("LockerPaint", new Color(0.33f, 0.42f, 0.38f), BuildingTextures.Plates, 1f));
    private static readonly Lazy<Material> rubber = new(() => new Material("Rubber", new Color(0.06f, 0.06f, 0.065f)));
    private static readonly Lazy<Material> blanket = new(() => new Material("Blanket", new Color(0.3f, 0.18f, 0.14f)));
    private static readonly Lazy<Material> footprint = new(() => new Material("Footprint", new Color(0.55f, 0.6f, 0.7f)) { TakesLightmap = false });

    public static Material Paper => paper.Value;
    public static Material PaperOld => paperOld.Value;
    public static Material Binder => binder.Value;
    // Shared with the buildings' own materials where they look alike: every extra material is one more draw per room.
    public static Material OfficeMetal => LevelMaterials.Steel;
    public static Material OfficeMetalDark => LevelMaterials.DarkSteel;
    public static Material LockerPaint => lockerPaint.Value;
    public static Material Upholstery => LevelMaterials.Fabric;
    public static Material CastIron => LevelMaterials.DarkSteel;
    public static Material RadioCase => LockerPaint;
    public static Material Speaker => LevelMaterials.DarkSteel;

    /// <summary>Tyres, cords, handsets: near black but lit, so fog and light reach it (the unlit black is for holes).</summary>
    public static Material Rubber => rubber.Value;
    public static Material Blanket => blanket.Value;

    /// <summary>The trodden snow in a footprint: a shade bluer and darker than the snow round it.</summary>
    public static Material Footprint => footprint.Value;
    public static Material Tarp => LevelMaterials.Fabric;

    private static Material Tex(string name, Color color, Texture texture, float perMetre) =>
        new(name, color) { MainTexture = texture, TextureScale = new Vector2(perMetre) };
}
