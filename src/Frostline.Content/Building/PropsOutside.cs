using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Building;

public enum BuriedVehicle
{
    /// <summary>A six-wheeled truck with a box body.</summary>
    Truck,

    /// <summary>A tracked tractor with an open cab frame.</summary>
    Tractor,

    /// <summary>A snowmobile with only its windscreen and seat clear of the snow.</summary>
    Snowmobile,
}

/// <summary>Outdoor props: drifts against walls, footprints, antennae, vehicles half under snow, beacons.</summary>
public static partial class Props
{
    /// <summary>
    /// A drift of snow piled against a wall: <paramref name="length"/> along the wall (its local X),
    /// <paramref name="height"/> at the wall, running out <paramref name="depth"/> metres from it
    /// towards <paramref name="yaw"/>. <paramref name="wallFoot"/> is the wall's foot at the middle
    /// of the drift. Soft snow: no collider.
    /// </summary>
    public static void WallDrift(LevelBuilder b, Transform? parent, Vector3 wallFoot, float yaw, float length, float height = 0.7f,
        float depth = 1.6f, int variant = 0)
    {
        var m = Matrix4x4.CreateScale(length, height, depth) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(0, yaw, 0))
            * Matrix4x4.CreateTranslation(wallFoot - Vector3.UnitY * 0.08f);
        b.VisualMesh(parent, Shapes.Drift(variant), m, LevelMaterials.Snow);
    }

    /// <summary>Drifts along the outside of every wall of a building of this footprint (centre, width on X, depth on Z, yaw).</summary>
    public static void DriftsRound(LevelBuilder b, Transform? parent, Vector3 centre, float yaw, float width, float depth, int seed,
        float height = 0.6f, Side? skip = null)
    {
        var rnd = new Random(seed);
        var rot = MathUtil.Euler(0, yaw, 0);
        foreach (var side in new[] { Side.North, Side.South, Side.East, Side.West })
        {
            if (side == skip) continue;
            var (offset, face, len) = side switch
            {
                Side.North => (new Vector3(0, 0, depth / 2), 0f, width),
                Side.South => (new Vector3(0, 0, -depth / 2), 180f, width),
                Side.East => (new Vector3(width / 2, 0, 0), 90f, depth),
                _ => (new Vector3(-width / 2, 0, 0), -90f, depth),
            };
            var h = height * (0.6f + (float)rnd.NextDouble() * 0.8f);
            WallDrift(b, parent, centre + Vector3.Transform(offset, rot), yaw + face, len * 0.9f, h, 1f + h * 1.5f, rnd.Next());
        }
    }

    /// <summary>
    /// A line of boot prints along the path, left and right in turn, <paramref name="stride"/> apart,
    /// pressed into the ground the height function gives (in the parent's space).
    /// </summary>
    public static void Footprints(LevelBuilder b, Transform? parent, Func<Vector2, float> ground, float stride, int seed, params Vector2[] path)
    {
        var rnd = new Random(seed);
        var left = true;
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i];
            var c = path[i + 1];
            var len = Vector2.Distance(a, c);
            if (len < 1e-3f) continue;
            var dir = (c - a) / len;
            var side = new Vector2(dir.Y, -dir.X);
            var yaw = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
            for (var s = 0f; s < len; s += stride)
            {
                var p = a + dir * s + side * ((left ? -0.14f : 0.14f) + ((float)rnd.NextDouble() - 0.5f) * 0.05f);
                var rot = MathUtil.Euler(0, yaw + rnd.Next(-9, 9), 0);
                var m = Matrix4x4.CreateScale(0.13f, 0.02f, 0.3f) * Matrix4x4.CreateFromQuaternion(rot)
                    * Matrix4x4.CreateTranslation(p.X, ground(p) + 0.004f, p.Y);
                b.VisualMesh(parent, Shapes.Disc, m, PropMaterials.Footprint);
                left = !left;
            }
        }
    }

    /// <summary>The same on a level's ground.</summary>
    public static void Footprints(LevelBuilder b, Heightfield ground, float stride, int seed, params Vector2[] path) =>
        Footprints(b, null, p => ground.Height(p.X, p.Y), stride, seed, path);

    /// <summary>
    /// A radio antenna: a guyed pole with cross-arms near the top and a red light on its tip that
    /// shows from afar where to head. The pole is solid; the guy wires are not.
    /// </summary>
    public static SceneObject Antenna(LevelBuilder b, string name, Transform? parent, Vector3 foot, float height = 9f, bool beacon = true,
        float guySpread = 3f)
    {
        var g = b.Empty(name, parent, foot);
        var t = g.Transform;
        Pipe(b, name + "_Pole", t, Vector3.Zero, Vector3.UnitY * height, 0.07f, LevelMaterials.Steel);
        b.Visual(t, new Vector3(0, 0.15f, 0), new Vector3(0.5f, 0.3f, 0.5f), LevelMaterials.ConcreteDark);
        for (var k = 0; k < 3; k++)
        {
            var y = height * (0.72f + k * 0.09f);
            var w = 1.4f - k * 0.35f;
            b.Visual(t, new Vector3(0, y, 0), new Vector3(w, 0.04f, 0.04f), LevelMaterials.Steel, MathUtil.Euler(0, k * 30, 0));
        }
        for (var i = 0; i < 3; i++)
        {
            var a = MathF.Tau * i / 3 + 0.5f;
            var anchor = new Vector3(MathF.Cos(a) * guySpread, 0.05f, MathF.Sin(a) * guySpread);
            Cable(b, t, new Vector3(0, height * 0.66f, 0), anchor, 0.05f, 0.012f, LevelMaterials.DarkSteel, pieces: 2);
            b.Visual(t, anchor, new Vector3(0.2f, 0.1f, 0.2f), LevelMaterials.ConcreteDark);
        }
        if (beacon) Beacon(b, name + "_Beacon", t, new Vector3(0, height + 0.12f, 0), LevelMaterials.RedLight);
        return g;
    }

    /// <summary>A glowing lamp head with a strong light: the red light on a mast, the lamp that marks a way.</summary>
    public static Light Beacon(LevelBuilder b, string name, Transform? parent, Vector3 position, Color color, float intensity = 2.2f,
        float range = 12f, float size = 0.24f)
    {
        b.VisualMesh(parent, Shapes.Sphere, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position), LevelMaterials.Lamp(color, 3f));
        return b.PointLight(name, parent, position, color, intensity, range);
    }

    /// <summary>
    /// A vehicle abandoned and snowed in: the body half buried under a mound, snow on its roof.
    /// Solid where its body stands out of the snow. Its own group, facing <paramref name="yaw"/>.
    /// </summary>
    public static SceneObject VehicleUnderSnow(LevelBuilder b, string name, Transform? parent, Vector3 ground, float yaw, BuriedVehicle kind,
        Material paint, int seed = 1)
    {
        var g = b.Group(name, parent, ground, yaw);
        var t = g.Transform;
        var rnd = new Random(seed);
        switch (kind)
        {
            case BuriedVehicle.Truck:
            {
                b.Visual(t, new Vector3(0, 1.1f, 2.1f), new Vector3(2.2f, 1.5f, 1.6f), paint);
                b.Visual(t, new Vector3(0, 1.5f, 2.92f), new Vector3(1.9f, 0.55f, 0.04f), LevelMaterials.Glass, MathUtil.Euler(-8, 0, 0));
                b.Visual(t, new Vector3(0, 0.75f, 2.95f), new Vector3(2.1f, 0.4f, 0.1f), LevelMaterials.DarkSteel);
                foreach (var x in new[] { -0.75f, 0.75f })
                    b.Visual(t, new Vector3(x, 0.82f, 2.99f), new Vector3(0.25f, 0.16f, 0.04f), PropMaterials.PaperOld);
                b.Visual(t, new Vector3(0, 1.45f, -1.2f), new Vector3(2.4f, 2.1f, 4.6f), PropMaterials.Tarp);
                b.Visual(t, new Vector3(0, 0.55f, 0), new Vector3(1.6f, 0.3f, 7f), LevelMaterials.DarkSteel);
                foreach (var z in new[] { 2.1f, -0.6f, -2.2f })
                foreach (var x in new[] { -1f, 1f })
                {
                    var m = Matrix4x4.CreateScale(1f, 0.35f, 1f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.45f, z);
                    b.VisualMesh(t, Shapes.Cylinder, m, PropMaterials.Rubber);
                }
                Snow(b, t, new Vector3(0, 2.55f, -1.2f), new Vector3(2.3f, 0.22f, 4.4f), 0);
                Snow(b, t, new Vector3(0, 1.9f, 2f), new Vector3(2.1f, 0.16f, 1.4f), 1);
                Mound(b, t, new Vector3(-1.2f, 0, -0.5f), new Vector3(2.6f, 1.5f, 7.5f), rnd.Next(), name + "_Drift");
                b.Collider(name + "_Body", t, new Vector3(0, 1.25f, 0), new Vector3(2.4f, 2.5f, 7f));
                break;
            }
            case BuriedVehicle.Tractor:
            {
                b.Visual(t, new Vector3(0, 1f, 0.9f), new Vector3(1.6f, 1f, 2f), paint);
                b.Visual(t, new Vector3(0, 1.2f, 2f), new Vector3(1.5f, 0.7f, 0.2f), LevelMaterials.DarkSteel);
                Pipe(b, name + "_Exhaust", t, new Vector3(0.55f, 1.5f, 1.4f), new Vector3(0.55f, 2.6f, 1.4f), 0.06f, LevelMaterials.RustyMetal, solid: false);
                foreach (var (x, z) in new[] { (-0.85f, -0.3f), (0.85f, -0.3f), (-0.85f, -1.7f), (0.85f, -1.7f) })
                    b.Visual(t, new Vector3(x, 1.6f, z), new Vector3(0.08f, 1.6f, 0.08f), paint);
                b.Visual(t, new Vector3(0, 2.45f, -1f), new Vector3(1.9f, 0.1f, 1.7f), paint);
                b.Visual(t, new Vector3(0, 1f, -1f), new Vector3(1.2f, 0.5f, 1.2f), PropMaterials.Upholstery);
                foreach (var x in new[] { -1.15f, 1.15f })
                    b.Visual(t, new Vector3(x, 0.45f, 0), new Vector3(0.55f, 0.8f, 4.2f), PropMaterials.Rubber);
                Snow(b, t, new Vector3(0, 2.55f, -1f), new Vector3(1.8f, 0.16f, 1.6f), 2);
                Snow(b, t, new Vector3(0, 1.55f, 0.9f), new Vector3(1.5f, 0.14f, 1.8f), 3);
                Mound(b, t, new Vector3(1.3f, 0, 0.3f), new Vector3(2.4f, 1.3f, 5f), rnd.Next(), name + "_Drift");
                b.Collider(name + "_Body", t, new Vector3(0, 1.1f, 0), new Vector3(2.9f, 2.2f, 4.3f));
                break;
            }
            default:
            {
                var sled = Snowmobile(b, name + "_Sled", t, new Vector3(0, -0.25f, 0), rnd.Next(-10, 10), paint);
                _ = sled;
                Mound(b, t, new Vector3(0.3f, 0, -0.4f), new Vector3(2.2f, 1.0f, 3.2f), rnd.Next(), name + "_Drift");
                Snow(b, t, new Vector3(0, 0.9f, -0.3f), new Vector3(0.6f, 0.12f, 1.1f), 4);
                break;
            }
        }
        return g;
    }

    /// <summary>A snow cap on a flat top (a crate, a roof, a bonnet): a low rounded slab.</summary>
    public static void Snow(LevelBuilder b, Transform? parent, Vector3 top, Vector3 size, int variant = 0)
    {
        var m = Matrix4x4.CreateScale(size.X, size.Y, size.Z) * Matrix4x4.CreateTranslation(top);
        b.VisualMesh(parent, Shapes.Drift(variant + 100, cap: true), m, LevelMaterials.Snow);
    }

    /// <summary>
    /// A mound of snow over something buried; its size is its footprint and height. Named, it is
    /// packed hard: its core is solid, so the player stops at it rather than wading into it.
    /// </summary>
    public static void Mound(LevelBuilder b, Transform? parent, Vector3 ground, Vector3 size, int variant, string? name = null)
    {
        var m = Matrix4x4.CreateScale(size.X, size.Y, size.Z) * Matrix4x4.CreateTranslation(ground - Vector3.UnitY * 0.05f);
        b.VisualMesh(parent, Shapes.Drift(variant, cap: true), m, LevelMaterials.Snow);
        if (name != null && size.Y > 0.4f)
            b.Collider(name, parent, ground + Vector3.UnitY * (size.Y * 0.35f), new Vector3(size.X * 0.72f, size.Y * 0.7f, size.Z * 0.72f));
    }

    /// <summary>
    /// Rock breaking out of a slope: a boulder laid along the ground's tilt at that spot and sunk
    /// nearly half into it, so it grows out of the hillside instead of sitting on it. Not solid
    /// (it stands where nobody walks).
    /// </summary>
    public static void Outcrop(LevelBuilder b, Transform? parent, Heightfield ground, Vector2 at, Vector3 size, float yaw, int variant, Material? material = null)
    {
        var n = ground.Normal(at.X, at.Y, MathF.Max(0.5f, size.Z * 0.4f));
        var tilt = RotationFromUp(n) * MathUtil.Euler(0, yaw, 0);
        // Sunk by the lowest corner's depth too, so the uphill side doesn't float.
        var p = ground.At(at.X, at.Y) - n * (size.Y * 0.55f);
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(p);
        b.VisualMesh(parent, Shapes.Rock(variant), m, material ?? LevelMaterials.Rock);
    }

    /// <summary>A drum fallen on its side.</summary>
    public static void LyingDrum(LevelBuilder b, string name, Transform? parent, Vector3 bottom, float yaw, Material? material = null)
    {
        var rot = MathUtil.Euler(90, yaw, 0);
        var c = bottom + Vector3.UnitY * 0.3f;
        var m = Matrix4x4.CreateScale(0.6f, 0.9f, 0.6f) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(c);
        b.VisualMesh(parent, Shapes.Cylinder, m, material ?? LevelMaterials.RustyMetal);
        b.Collider(name, parent, c, new Vector3(0.55f, 0.9f, 0.55f), rot);
    }

    /// <summary>A wooden pallet with a tarp-covered load, snow on top; solid.</summary>
    public static void CoveredPallet(LevelBuilder b, string name, Transform? parent, Vector3 bottom, float yaw, int seed = 1)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        var rnd = new Random(seed);
        var h = 0.7f + (float)rnd.NextDouble() * 0.5f;
        b.Visual(parent, Local(bottom, rot, 0, 0.07f, 0), new Vector3(1.2f, 0.14f, 1f), LevelMaterials.OldWood, rot);
        b.Visual(parent, Local(bottom, rot, 0, 0.14f + h / 2, 0), new Vector3(1.15f, h, 0.95f), PropMaterials.Tarp, rot * MathUtil.Euler(0, 0, rnd.Next(-3, 3)));
        Snow(b, parent, Local(bottom, rot, 0, 0.14f + h, 0), new Vector3(1.1f, 0.12f, 0.9f), seed);
        b.Collider(name, parent, Local(bottom, rot, 0, (0.14f + h) / 2, 0), new Vector3(1.2f, 0.14f + h, 1f), rot);
    }
}
