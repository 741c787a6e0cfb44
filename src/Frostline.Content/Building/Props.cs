/*
 * Builds level furniture from boxes, scaled meshes, box colliders and point lights, all issued
 * through the LevelBuilder that is passed in. Some pieces open their own object with Empty or
 * Group and place parts in its local space; the rest hang parts straight on the parent and turn
 * the offsets by a yaw in degrees themselves. Larger pieces are composed of smaller ones: stacks
 * call Crate, rock fields call Rock, and pipe runs and masts call Pipe, which takes its
 * orientation from RotationFromUp. Nothing is remembered between calls, and seeded pieces make
 * their own Random, so the order and number of draws decide the layout a seed gives.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Levels;
using Frostline.Game.Player;

namespace Frostline.Content.Building;

/// <summary>Level furniture: lamps, crates, drums, tanks, pipes, fences, rocks, masts, terminals and the like.</summary>
public static partial class Props
{
    // ---- lights ----

    /// <summary>A lamp post: a pole, a head that glows, and a point light under it.</summary>
    public static SceneObject LampPost(LevelBuilder b, string name, Transform? parent, Vector3 foot, Color color,
        float height = 4.5f, float intensity = 1.2f, float range = 14f)
    {
        var g = b.Empty(name, parent, foot);
        b.Solid(name + "_Pole", g.Transform, new Vector3(0, height / 2, 0), new Vector3(0.14f, height, 0.14f), LevelMaterials.DarkSteel);
        b.Visual(g.Transform, new Vector3(0, height, 0.35f), new Vector3(0.1f, 0.1f, 0.8f), LevelMaterials.DarkSteel);
        b.Visual(g.Transform, new Vector3(0, height - 0.1f, 0.7f), new Vector3(0.35f, 0.12f, 0.45f), LevelMaterials.Lamp(color));
        // The light shares the lamp head's Z and hangs 0.5 below it: with the default height of
        // 4.5 the head is at 4.4 and the light at 3.9, clear of the glowing box.
        b.PointLight(name + "_Light", g.Transform, new Vector3(0, height - 0.6f, 0.7f), color, intensity, range);
        return g;
    }

    /// <summary>A small lamp fixed to a wall or a tunnel side, glowing, with its light a little in front.</summary>
    public static Light WallLamp(LevelBuilder b, string name, Transform? parent, Vector3 position, float yaw, Color color,
        float intensity = 1.6f, float range = 9f)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        b.Visual(parent, position, new Vector3(0.3f, 0.18f, 0.16f), LevelMaterials.Lamp(color), rot);
        // The offset is turned with the lamp, so the light stays in front at any yaw. The housing
        // reaches 0.08 along its local +Z and the light sits at 0.45.
        return b.PointLight(name, parent, position + Vector3.Transform(new Vector3(0, -0.1f, 0.45f), rot), color, intensity, range);
    }

    /// <summary>A bare bulb on a cable, for caves and sheds.</summary>
    public static Light HangingBulb(LevelBuilder b, string name, Transform? parent, Vector3 position, Color color,
        float intensity = 1.5f, float range = 10f, float cable = 0.6f)
    {
        b.VisualMesh(parent, Shapes.Sphere, Matrix4x4.CreateScale(0.16f) * Matrix4x4.CreateTranslation(position), LevelMaterials.Lamp(color, 2.2f));
        // The position is the bulb's centre, not the ceiling. The cable runs from 0.06 to cable +
        // 0.06 above it, so with the default 0.6 the fixing point is 0.66 over the bulb.
        b.Visual(parent, position + Vector3.UnitY * (cable / 2 + 0.06f), new Vector3(0.02f, cable, 0.02f), LevelMaterials.Black);
        // Bare bulbs throw their light wide: a little more than their numbers say.
        return b.PointLight(name, parent, position - Vector3.UnitY * 0.15f, color, intensity * 1.6f, range * 1.3f);
    }

    // ---- boxes and barrels ----

    public static void Crate(LevelBuilder b, string name, Transform? parent, Vector3 bottom, float size = 1f, float yaw = 0f, Material? material = null)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        // The bottom point is the middle of the underside, so the centre is half a size up. The
        // batten drawn later is 0.02 wider than the crate and stands 0.01 proud of each side,
        // which keeps the two surfaces from sharing a plane.
        var c = bottom + Vector3.UnitY * (size / 2);
        b.Solid(name, parent, c, new Vector3(size), material ?? LevelMaterials.Wood, rot);
        // Dark battens on the faces.
        b.Visual(parent, c, new Vector3(size + 0.02f, 0.08f, size + 0.02f), LevelMaterials.OldWood, rot);
    }

    /// <summary>A stack of crates: a row of <paramref name="count"/> with one more on top of every second.</summary>
    public static void CrateStack(LevelBuilder b, string name, Transform? parent, Vector3 bottom, float yaw, int count, int seed)
    {
        var rnd = new Random(seed);
        var rot = MathUtil.Euler(0, yaw, 0);
        var along = Vector3.Transform(Vector3.UnitX, rot);
        for (var i = 0; i < count; i++)
        {
            // Sizes run from 0.8 to just under 1.2, below the 1.25 stride used next. The row
            // starts at the bottom point and grows along the turned X axis; it is not centred.
            var s = 0.8f + (float)rnd.NextDouble() * 0.4f;
            var p = bottom + along * (i * 1.25f);
            Crate(b, $"{name}_{i}", parent, p, s, yaw + rnd.Next(-12, 12));
            // Odd indices get the extra crate, so a count of 4 puts one on crates 1 and 3 and a
            // count of 1 gets none. Lifting by s rests it on the top face of the crate just
            // placed. Its yaw is one more draw, so changing this condition reshuffles the later
            // crates.
            if (i % 2 == 1) Crate(b, $"{name}_{i}Top", parent, p + Vector3.UnitY * s, 0.75f, yaw + rnd.Next(-20, 20));
        }
    }

    /// <summary>An oil drum standing on the ground.</summary>
    public static void Drum(LevelBuilder b, string name, Transform? parent, Vector3 bottom, Material? material = null)
    {
        var m = Matrix4x4.CreateScale(0.6f, 0.9f, 0.6f) * Matrix4x4.CreateTranslation(bottom + Vector3.UnitY * 0.45f);
        b.VisualMesh(parent, Shapes.Cylinder, m, material ?? LevelMaterials.RustyMetal);
        // The collider is a box round the axis: its faces lie 0.275 out, just inside the 0.3
        // radius of the drum, while its corners reach about 0.39.
        b.Collider(name, parent, bottom + Vector3.UnitY * 0.45f, new Vector3(0.55f, 0.9f, 0.55f));
    }

    /// <summary>
    /// Sets drums out in rows of three along the parent's X, each new row 0.65 further along Z.
    /// Index 4 gives column 1 and row 1. Only X is jittered, and there is no yaw, so turning the
    /// group means turning the parent.
    /// </summary>
    public static void Drums(LevelBuilder b, string name, Transform? parent, Vector3 bottom, int count, int seed, Material? material = null)
    {
        var rnd = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var p = bottom + new Vector3((i % 3) * 0.65f + (float)rnd.NextDouble() * 0.08f, 0, (i / 3) * 0.65f);
            Drum(b, $"{name}_{i}", parent, p, material);
        }
    }

    /// <summary>A lying fuel tank on two saddles, along the parent's yaw.</summary>
    public static void Tank(LevelBuilder b, string name, Transform? parent, Vector3 bottom, float yaw, float radius, float length, Material material)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        // The tank's underside hangs 0.4 above the bottom point. The saddles are 0.7 tall from the
        // ground, so they overlap the curve and appear to carry it.
        var centre = bottom + Vector3.UnitY * (radius + 0.4f);
        // The cylinder mesh stands along Y, so length goes into the Y scale before the 90 degree
        // pitch lays it along Z and the yaw turns it. Scaling after the rotation would stretch the
        // wrong axes.
        var m = Matrix4x4.CreateScale(radius * 2, length, radius * 2) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(90, yaw, 0)) * Matrix4x4.CreateTranslation(centre);
        b.VisualMesh(parent, Shapes.Cylinder, m, material);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        // Saddles sit at 32% of the length either side of the middle: 1.6 each way for a tank 5
        // long.
        foreach (var s in new[] { -0.32f, 0.32f })
            b.Visual(parent, bottom + fwd * (length * s) + Vector3.UnitY * 0.35f, new Vector3(radius * 1.6f, 0.7f, 0.3f), LevelMaterials.ConcreteDark, rot);
        // Lowering the centre by 0.2 and adding 0.4 to the height makes the box run from the
        // bottom point to the top of the tank, which closes the gap between the saddles too.
        b.Collider(name, parent, centre - Vector3.UnitY * 0.2f, new Vector3(radius * 2, radius * 2 + 0.4f, length), rot);
    }

    /// <summary>A standing cylinder tank (water, fuel, a silo).</summary>
    public static void Silo(LevelBuilder b, string name, Transform? parent, Vector3 bottom, float radius, float height, Material material)
    {
        var m = Matrix4x4.CreateScale(radius * 2, height, radius * 2) * Matrix4x4.CreateTranslation(bottom + Vector3.UnitY * (height / 2));
        b.VisualMesh(parent, Shapes.Cylinder, m, material);
        // The snow cap is 1% wider in radius than the tank and spans from 0.05 below its top to
        // 0.15 above, so it covers the rim without coinciding with the top face.
        var cap = Matrix4x4.CreateScale(radius * 2.02f, 0.2f, radius * 2.02f) * Matrix4x4.CreateTranslation(bottom + Vector3.UnitY * (height + 0.05f));
        b.VisualMesh(parent, Shapes.Cylinder, cap, LevelMaterials.Snow);
        // A square box stands in for the round wall. At radius 2 the side is 3.2, so the faces lie
        // 1.6 from the axis and the corners about 2.26, a compromise between cutting into the
        // curve and sticking out of it.
        var side = radius * 1.6f;
        b.Collider(name, parent, bottom + Vector3.UnitY * (height / 2), new Vector3(side, height, side));
    }

    /// <summary>A straight pipe between two points; solid when thick enough to bump into.</summary>
    public static void Pipe(LevelBuilder b, string name, Transform? parent, Vector3 from, Vector3 to, float radius, Material material, bool solid = true)
    {
        var d = to - from;
        var len = d.Length();
        // Points closer than a millimetre draw nothing, which also keeps the division below away
        // from zero; RotationFromUp needs a unit direction.
        if (len < 1e-3f) return;
        var rot = RotationFromUp(d / len);
        var m = Matrix4x4.CreateScale(radius * 2, len, radius * 2) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation((from + to) / 2);
        b.VisualMesh(parent, Shapes.Cylinder, m, material);
        if (solid) b.Collider(name, parent, (from + to) / 2, new Vector3(radius * 2, len, radius * 2), rot);
    }

    /// <summary>A pipe run along the points, with a collar at every bend, on short posts.</summary>
    public static void PipeRun(LevelBuilder b, string name, Transform? parent, float radius, Material material, params Vector3[] points)
    {
        // Each neighbouring pair of points makes one solid pipe, so fewer than two points draw
        // nothing. The collar goes on the far end of each pair: the last point gets one, the first
        // does not.
        for (var i = 0; i + 1 < points.Length; i++)
        {
            Pipe(b, $"{name}_{i}", parent, points[i], points[i + 1], radius, material);
            var collar = Matrix4x4.CreateScale(radius * 2.6f) * Matrix4x4.CreateTranslation(points[i + 1]);
            b.VisualMesh(parent, Shapes.Sphere, collar, material);
        }
    }

    // ---- fences, rocks, masts ----

    /// <summary>A fence of posts and two rails along the points; each stretch is a thin solid.</summary>
    public static void Fence(LevelBuilder b, string name, Transform? parent, Heightfield? ground, float height, params Vector2[] points)
    {
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var c = points[i + 1];
            var len = Vector2.Distance(a, c);
            // Posts counts the bays in this stretch, aiming at 2.5 each. A stretch of 10 gives 4
            // bays, and a stretch of 1 rounds to 0 and is raised to 1, which also protects the
            // divisions by posts.
            var posts = Math.Max(1, (int)MathF.Round(len / 2.5f));
            // Yaw is measured from +Z towards +X, hence the X difference comes first in Atan2. The
            // Y of a point here is the level's Z. A stretch heading along +X gives 90.
            var yaw = MathF.Atan2(c.X - a.X, c.Y - a.Y) * MathUtil.Rad2Deg;
            var rot = MathUtil.Euler(0, yaw, 0);
            // Without a heightfield the fence stands at height 0. The same coordinates are used
            // for sampling the ground and for placing under the parent, so the two spaces have to
            // agree.
            float G(Vector2 p) => ground?.Height(p.X, p.Y) ?? 0f;
            for (var k = 0; k <= posts; k++)
            {
                // The last post of a stretch is left to the next one, which draws it as its first;
                // otherwise inner corners would hold two posts in one place. Only the final
                // stretch draws its end post.
                if (k == posts && i + 2 < points.Length) continue;
                var p = Vector2.Lerp(a, c, (float)k / posts);
                // Posts run from 0.4 below the ground to the full fence height, so their feet stay
                // buried where the ground dips.
                b.Visual(parent, new Vector3(p.X, G(p) + height / 2 - 0.2f, p.Y), new Vector3(0.1f, height + 0.4f, 0.1f), LevelMaterials.OldWood);
            }
            for (var k = 0; k < posts; k++)
            {
                var p0 = Vector2.Lerp(a, c, (float)k / posts);
                var p1 = Vector2.Lerp(a, c, (float)(k + 1) / posts);
                var m = (p0 + p1) / 2;
                var y0 = G(p0);
                var y1 = G(p1);
                var seg = Vector2.Distance(p0, p1);
                // A positive pitch tips +Z down, so a rising bay needs the minus sign: climbing 1
                // over 2.5 gives about -21.8 degrees.
                var pitch = -MathF.Atan2(y1 - y0, seg) * MathUtil.Rad2Deg;
                var r = MathUtil.Euler(pitch, yaw, 0);
                var my = (y0 + y1) / 2;
                b.Visual(parent, new Vector3(m.X, my + height * 0.85f, m.Y), new Vector3(0.05f, 0.08f, seg), LevelMaterials.OldWood, r);
                b.Visual(parent, new Vector3(m.X, my + height * 0.4f, m.Y), new Vector3(0.05f, 0.08f, seg), LevelMaterials.OldWood, r);
                // Each bay has its own collider with the rails' pitch, so the barrier follows
                // uneven ground as the fence does.
                b.Collider($"{name}_{i}_{k}", parent, new Vector3(m.X, my + height / 2, m.Y), new Vector3(0.12f, height, seg), r);
            }
            _ = rot;
        }
    }

    /// <summary>A boulder, half sunk into the ground; its collider is a box inside it.</summary>
    public static void Rock(LevelBuilder b, string name, Transform? parent, Vector3 position, Vector3 size, float yaw, int variant,
        Material? material = null, bool solid = true)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(position);
        b.VisualMesh(parent, Shapes.Rock(variant), m, material ?? LevelMaterials.Rock);
        // The box is 72% of the stone's size and raised by 5% of its height, so that its corners
        // stay mostly within the rounded shape. For a height of 2 it spans from 0.62 below the
        // position to 0.82 above.
        if (solid) b.Collider(name, parent, position + Vector3.UnitY * (size.Y * 0.05f), size * 0.72f, rot);
    }

    /// <summary>Boulders scattered round a centre on the ground, seeded.</summary>
    public static void RockField(LevelBuilder b, string name, Transform? parent, Heightfield ground, Vector2 centre, float radius, int count,
        int seed, float minSize = 0.8f, float maxSize = 3f, Material? material = null, Func<Vector2, bool>? allowed = null)
    {
        var rnd = new Random(seed);
        var placed = 0;
        // The cap of eight tries per rock ends the loop when the filter refuses nearly everything.
        // A count of 10 stops after 80 tries, so fewer rocks than asked for may appear.
        for (var tries = 0; placed < count && tries < count * 8; tries++)
        {
            var a = (float)rnd.NextDouble() * MathF.Tau;
            // The square root spreads points evenly over the disc, since area grows with the
            // square of the radius; a plain draw would crowd the centre. A draw of 0.25 lands at
            // half the radius.
            var r = radius * MathF.Sqrt((float)rnd.NextDouble());
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            // A refused point has already used two draws, so a different filter changes every rock
            // after the first refusal, even with the same seed.
            if (allowed != null && !allowed(p)) continue;
            // Squaring the draw favours small rocks: with the default sizes a draw of 0.5 gives
            // 1.35, not the midpoint of 1.9.
            var s = minSize + (maxSize - minSize) * (float)Math.Pow(rnd.NextDouble(), 2);
            var size = new Vector3(s * (0.8f + 0.5f * (float)rnd.NextDouble()), s * (0.5f + 0.4f * (float)rnd.NextDouble()), s);
            // The counter moves only when a rock is placed, so names stay consecutive. The rock is
            // sunk by a fifth of its height. The variant may be any non-negative int, which
            // Shapes.Rock has to accept.
            Rock(b, $"{name}_{placed++}", parent, ground.At(p.X, p.Y) - Vector3.UnitY * (size.Y * 0.2f), size, rnd.Next(360), rnd.Next(), material);
        }
    }

    /// <summary>A lattice mast: three legs, rungs and braces every few metres, a red beacon on top.</summary>
    public static SceneObject Mast(LevelBuilder b, string name, Transform? parent, Vector3 foot, float height, float spread = 1.2f,
        bool beacon = true)
    {
        var g = b.Empty(name, parent, foot);
        var t = g.Transform;
        var legs = new Vector3[3];
        for (var i = 0; i < 3; i++)
        {
            var a = MathF.Tau * i / 3;
            legs[i] = new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * spread;
        }
        // The share of the foot spread left at the top, so the legs lean inwards: a spread of 1.2
        // narrows to 0.3. The rung formula below relies on the same value.
        var top = 0.25f;
        // Only leg 0 gets a collider of its own; the box added at the end stands in for the rest
        // of the lattice.
        for (var i = 0; i < 3; i++)
            Pipe(b, $"{name}_Leg{i}", t, legs[i], legs[i] * top + Vector3.UnitY * height, 0.06f, LevelMaterials.Steel, solid: i == 0);
        // Height must be above zero, as it divides below. A mast of 12 gets 4 rung levels, at 2.4,
        // 4.8, 7.2 and 9.6, leaving the foot and the tip free.
        var rungs = Math.Max(2, (int)(height / 3));
        for (var k = 1; k <= rungs; k++)
        {
            var y = height * k / (rungs + 1);
            // The spread left at this height, by the same straight line the legs follow, so rung
            // ends meet the legs. At 2.4 of 12 it is 1 - 0.75 * 0.2 = 0.85.
            var f = 1 - (1 - top) * y / height;
            for (var i = 0; i < 3; i++)
            {
                var a = legs[i] * f + Vector3.UnitY * y;
                var c = legs[(i + 1) % 3] * f + Vector3.UnitY * y;
                Pipe(b, $"{name}_Rung{k}_{i}", t, a, c, 0.025f, LevelMaterials.Steel, solid: false);
                // The brace climbs from this leg at the level below to the next leg at this level.
                // For k = 1 the lower level is 0, so the first braces start at the feet.
                var y2 = height * (k - 1) / (rungs + 1);
                var f2 = 1 - (1 - top) * y2 / height;
                Pipe(b, $"{name}_Brace{k}_{i}", t, legs[i] * f2 + Vector3.UnitY * y2, c, 0.02f, LevelMaterials.Steel, solid: false);
            }
        }
        b.Collider(name + "_Body", t, new Vector3(0, height / 2, 0), new Vector3(spread, height, spread));
        if (beacon)
        {
            b.VisualMesh(t, Shapes.Sphere, Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(0, height + 0.2f, 0), LevelMaterials.Lamp(LevelMaterials.RedLight, 2.5f));
            b.PointLight(name + "_Beacon", t, new Vector3(0, height + 0.2f, 0), LevelMaterials.RedLight, 2f, 10f);
        }
        return g;
    }

    // ---- interior ----

    public static void Table(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw, float w = 1.6f, float d = 0.8f)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        b.Visual(parent, floor + Vector3.UnitY * 0.76f, new Vector3(w, 0.05f, d), LevelMaterials.Wood, rot);
        // The pairs are signs that pick the four corners, each leg inset 0.06 from the edges. Legs
        // end at 0.74, just inside the underside of the top at 0.735, so no gap shows.
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            b.Visual(parent, floor + Vector3.Transform(new Vector3(x * (w / 2 - 0.06f), 0.37f, z * (d / 2 - 0.06f)), rot), new Vector3(0.05f, 0.74f, 0.05f), LevelMaterials.DarkSteel, rot);
        // The box fills the space under the top as well, so nothing that collides can pass
        // beneath.
        b.Collider(name, parent, floor + Vector3.UnitY * 0.39f, new Vector3(w, 0.78f, d), rot);
    }

    /// <summary>A two-tier bunk bed.</summary>
    public static void Bunk(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        foreach (var y in new[] { 0.45f, 1.45f })
        {
            b.Visual(parent, floor + Vector3.UnitY * y, new Vector3(0.9f, 0.08f, 2f), LevelMaterials.DarkSteel, rot);
            b.Visual(parent, floor + Vector3.UnitY * (y + 0.1f), new Vector3(0.82f, 0.12f, 1.9f), LevelMaterials.Fabric, rot);
        }
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            b.Visual(parent, floor + Vector3.Transform(new Vector3(x * 0.42f, 0.9f, z * 0.97f), rot), new Vector3(0.05f, 1.8f, 0.05f), LevelMaterials.DarkSteel, rot);
        // Pillows at the head end, a blanket thrown over the lower bunk, a ladder at the foot.
        foreach (var y in new[] { 0.45f, 1.45f })
            b.Visual(parent, floor + Vector3.Transform(new Vector3(0, y + 0.21f, -0.75f), rot), new Vector3(0.6f, 0.1f, 0.32f), PropMaterials.Paper, rot);
        // The 3 degree roll is on the right of the product, so it applies first, in the bed's own
        // frame. Swapped, the tilt would be about the parent's Z and change with the yaw.
        b.Visual(parent, floor + Vector3.Transform(new Vector3(0.02f, 0.63f, 0.25f), rot), new Vector3(0.86f, 0.05f, 1.3f), PropMaterials.Blanket, rot * MathUtil.Euler(0, 0, 3));
        b.Visual(parent, floor + Vector3.Transform(new Vector3(0.44f, 0.45f, 0.4f), rot), new Vector3(0.03f, 0.5f, 1.2f), PropMaterials.Blanket, rot);
        for (var k = 0; k < 3; k++)
            b.Visual(parent, floor + Vector3.Transform(new Vector3(0, 0.75f + k * 0.3f, 1.0f), rot), new Vector3(0.5f, 0.03f, 0.03f), LevelMaterials.DarkSteel, rot);
        b.Collider(name, parent, floor + Vector3.UnitY * 0.9f, new Vector3(0.9f, 1.8f, 2f), rot);
    }

    /// <summary>A tall cabinet or locker against a wall, its back on the wall.</summary>
    public static void Cabinet(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw, float w = 0.9f, float h = 1.9f,
        float d = 0.5f, Material? material = null)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        var c = floor + Vector3.UnitY * (h / 2);
        b.Solid(name, parent, c, new Vector3(w, h, d), material ?? LevelMaterials.Steel, rot);
        // The floor point is the middle of the footprint, so a caller puts it d / 2 out from the
        // wall, 0.25 by default. This door seam lies directly on the front face, on the yaw side.
        b.Visual(parent, c + Vector3.Transform(new Vector3(0, 0, d / 2 + 0.005f), rot), new Vector3(0.02f, h - 0.1f, 0.01f), LevelMaterials.DarkSteel, rot);
    }

    /// <summary>Shelving with a few boxes on it.</summary>
    public static void Shelf(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw, float w = 2f, int seed = 1)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        var rnd = new Random(seed);
        for (var k = 0; k < 4; k++)
        {
            var y = 0.1f + k * 0.6f;
            b.Visual(parent, floor + Vector3.UnitY * y, new Vector3(w, 0.04f, 0.5f), LevelMaterials.DarkSteel, rot);
            for (var i = 0; i < 3; i++)
            {
                // An empty slot uses one draw and a filled one three, so changing the 0.35 alters
                // all later boxes for a seed.
                if (rnd.NextDouble() < 0.35) continue;
                var s = 0.25f + (float)rnd.NextDouble() * 0.25f;
                // Three slots whose outer ones are 0.3 in from the ends: a width of 2 gives -0.7,
                // 0 and 0.7. Boxes stay under 0.5 tall, which fits the 0.6 between boards.
                var x = -w / 2 + 0.3f + i * (w - 0.6f) / 2;
                b.Visual(parent, floor + Vector3.Transform(new Vector3(x, y + s / 2 + 0.02f, 0), rot), new Vector3(s, s, s * 1.2f),
                    rnd.NextDouble() < 0.5 ? LevelMaterials.Wood : LevelMaterials.WallGrey, rot);
            }
        }
        foreach (var x in new[] { -w / 2, w / 2 })
            b.Visual(parent, floor + Vector3.Transform(new Vector3(x, 1f, 0), rot), new Vector3(0.04f, 2f, 0.5f), LevelMaterials.DarkSteel, rot);
        b.Collider(name, parent, floor + Vector3.UnitY * 1f, new Vector3(w, 2f, 0.5f), rot);
    }

    /// <summary>A machine block: a body with a few fittings and a panel of small lights.</summary>
    public static void Machine(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw, Vector3 size, Material body, int seed)
    {
        var rot = MathUtil.Euler(0, yaw, 0);
        var rnd = new Random(seed);
        b.Solid(name, parent, floor + Vector3.UnitY * (size.Y / 2), size, body, rot);
        b.Visual(parent, floor + Vector3.Transform(new Vector3(0, size.Y + 0.15f, 0), rot), new Vector3(size.X * 0.6f, 0.3f, size.Z * 0.5f), LevelMaterials.DarkSteel, rot);
        for (var i = 0; i < 4; i++)
        {
            // Lights start 0.25 from one side and step by 0.22, whatever the size. The last is
            // centred 0.91 in, so a body narrower than about 0.95 lets it overhang.
            var x = -size.X / 2 + 0.25f + i * 0.22f;
            var c = rnd.Next(3) switch { 0 => LevelMaterials.RedLight, 1 => LevelMaterials.GreenLight, _ => LevelMaterials.SodiumLight };
            // The panel is on the -Z face, opposite to the cabinet's front, so a machine needs its
            // yaw turned half round to show the lights the same way.
            b.Visual(parent, floor + Vector3.Transform(new Vector3(x, size.Y * 0.75f, -size.Z / 2 - 0.01f), rot), new Vector3(0.08f, 0.08f, 0.02f), LevelMaterials.Lamp(c), rot);
        }
    }

    // ---- game places ----

    /// <summary>
    /// A save terminal: a cabinet with a glowing screen (its object is where the terminal's script
    /// goes) and a <see cref="PlayerRespawnType.Terminal"/> point in front of it.
    /// </summary>
    public static PlayerRespawn SaveTerminal(LevelBuilder b, string place, Transform? parent, Vector3 floor, float yaw) =>
        SaveTerminal(b, place, parent, floor, yaw, out _);

    /// <summary>The same, handing out the cabinet's object too (where the terminal's script goes).</summary>
    public static PlayerRespawn SaveTerminal(LevelBuilder b, string place, Transform? parent, Vector3 floor, float yaw, out SceneObject cabinet)
    {
        var terminal = cabinet = b.Group("SaveTerminal" + place, parent, floor, yaw);
        var t = terminal.Transform;
        b.Solid($"SaveTerminal{place}_Body", t, new Vector3(0, 0.7f, 0), new Vector3(0.8f, 1.4f, 0.5f), LevelMaterials.WallGrey);
        b.Visual(t, new Vector3(0, 1.55f, -0.05f), new Vector3(0.7f, 0.3f, 0.35f), LevelMaterials.DarkSteel);
        b.Visual(t, new Vector3(0, 1.1f, 0.26f), new Vector3(0.55f, 0.4f, 0.02f), LevelMaterials.Screen);
        b.Visual(t, new Vector3(0, 0.78f, 0.32f), new Vector3(0.6f, 0.05f, 0.2f), LevelMaterials.DarkSteel, MathUtil.Euler(-15, 0, 0));
        b.PointLight($"SaveTerminal{place}_Glow", t, new Vector3(0, 1.1f, 0.7f), LevelMaterials.GreenLight, 0.6f, 3.5f);
        // The point stands in front of the screen, its back to it.
        var world = t.TransformPoint(new Vector3(0, 0, 1.2f));
        var w = terminal.Transform.Rotation;
        // The facing is read back from the cabinet's transform instead of the yaw argument, so
        // that a turned parent counts too, matching the transformed point.
        var yawWorld = MathUtil.ToEuler(w).Y;
        return b.Respawn("RespawnTerminal" + place, world, yawWorld, PlayerRespawnType.Terminal);
    }

    /// <summary>A snowmobile model (body, seat, windscreen, skis, track) as its own group, so a script can swap models.</summary>
    public static SceneObject Snowmobile(LevelBuilder b, string name, Transform? parent, Vector3 ground, float yaw, Material body, bool broken = false)
    {
        var g = b.Group(name, parent, ground, yaw);
        var t = g.Transform;
        b.Visual(t, new Vector3(0, 0.55f, 0.1f), new Vector3(1.0f, 0.45f, 2.2f), body);
        b.Visual(t, new Vector3(0, 0.75f, 1.0f), new Vector3(0.9f, 0.3f, 0.7f), body, MathUtil.Euler(20, 0, 0));
        b.Visual(t, new Vector3(0, 0.88f, -0.3f), new Vector3(0.55f, 0.18f, 1.1f), LevelMaterials.Black);
        b.Visual(t, new Vector3(0, 1.05f, 0.75f), new Vector3(0.8f, 0.35f, 0.04f), LevelMaterials.Glass, MathUtil.Euler(-25, 0, 0));
        b.Visual(t, new Vector3(0, 0.32f, -0.5f), new Vector3(0.6f, 0.35f, 1.6f), LevelMaterials.DarkSteel);
        foreach (var s in new[] { -0.45f, 0.45f })
        {
            // A broken machine loses the ski and strut on its +X side only; the collider stays the
            // same.
            if (broken && s > 0) continue;
            b.Visual(t, new Vector3(s, 0.08f, 1.2f), new Vector3(0.14f, 0.05f, 1.3f), LevelMaterials.Steel);
            b.Visual(t, new Vector3(s, 0.3f, 1.2f), new Vector3(0.05f, 0.4f, 0.05f), LevelMaterials.Steel);
        }
        b.Visual(t, new Vector3(0, 0.7f, 1.38f), new Vector3(0.25f, 0.1f, 0.05f), LevelMaterials.Lamp(LevelMaterials.ColdLight));
        b.Collider(name + "_Body", t, new Vector3(0, 0.55f, 0.3f), new Vector3(1.1f, 1.1f, 2.7f));
        return g;
    }

    /// <summary>A lying figure (a body to search), as its own group.</summary>
    public static SceneObject Body(LevelBuilder b, string name, Transform? parent, Vector3 ground, float yaw, Material clothes)
    {
        // Searching a body goes through an anchor of its own: the figure itself never changes.
        var g = b.Group(name, parent, ground, yaw, pooled: true);
        var t = g.Transform;
        // The flattening to 0.3 is given on Z because the scale applies before the 90 degree
        // pitch, which turns that axis vertical and lays the capsule's length along Z. The head is
        // towards +Z, so the yaw points from feet to head. The figure has no collider.
        b.VisualMesh(t, Shapes.Capsule, Matrix4x4.CreateScale(0.45f, 0.45f, 0.3f) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(90, 0, 0)) * Matrix4x4.CreateTranslation(0, 0.16f, 0.1f), clothes);
        b.VisualMesh(t, Shapes.Sphere, Matrix4x4.CreateScale(0.24f) * Matrix4x4.CreateTranslation(0, 0.14f, 0.62f), LevelMaterials.Fabric);
        b.Visual(t, new Vector3(0.12f, 0.1f, -0.55f), new Vector3(0.16f, 0.16f, 0.8f), LevelMaterials.Black, MathUtil.Euler(0, 6, 0));
        b.Visual(t, new Vector3(-0.12f, 0.1f, -0.55f), new Vector3(0.16f, 0.16f, 0.8f), LevelMaterials.Black, MathUtil.Euler(0, -8, 0));
        return g;
    }

    /// <summary>The rotation that turns +Y onto a direction.</summary>
    public static Quaternion RotationFromUp(Vector3 dir)
    {
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        // The direction must have unit length for the dot product to be the cosine of the angle.
        // The clamp catches rounding just past 1, for which Acos would return NaN.
        var dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1f, 1f);
        // Near the vertical the cross product vanishes and normalising it would give NaN. Straight
        // up needs no turn; straight down takes a half turn about X, one of many axes that would
        // do.
        if (axis.LengthSquared() < 1e-10f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        // For a direction of +X the axis is -Z and the angle 90 degrees, which carries +Y onto +X.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
