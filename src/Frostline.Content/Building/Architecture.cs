/*
 * Turns a building plan into placed level geometry through a LevelBuilder. A BuildingPlan is
 * filled by chained calls and checks nothing itself; Build then reads it once, so all settings
 * must be in place before that call. Build sends outer walls and partitions alike through Wall,
 * which cuts the openings and returns where they ended up, and those placements position door
 * leaves, anchors and lamps. Everything is laid out in the building root's local space, with the
 * plan's origin at the footprint's centre and the floor raised by FloorLift. Stairs and Ramp work
 * on their own, without a plan.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Building;

/// <summary>
/// Wall treats Door and Passage alike: a framed gap with nothing solid in it. They part ways in
/// Build, where a Door gets a leaf and a Passage a bare anchor of the same name. A Window is filled
/// with glass and a collider.
/// </summary>
public enum OpeningKind
{
    /// <summary>A doorway with a door leaf (standing open).</summary>
    Door,

    /// <summary>A doorway without a leaf (gates, arches).</summary>
    Passage,

    /// <summary>A glazed window; solid.</summary>
    Window,
}

/// <summary>A hole in a wall: its centre <paramref name="Offset"/> metres along the wall, its size, and how high it starts.</summary>
public readonly record struct Opening(float Offset, float Width, float Height, float Sill = 0f, OpeningKind Kind = OpeningKind.Door, string? Name = null);

/// <summary>An opening as built: where its bottom centre is in the wall's parent, the wall's yaw and outward direction.</summary>
public readonly record struct PlacedOpening(Opening Opening, Vector3 BottomCentre, float Yaw, Vector3 Outward);

/// <summary>
/// The value's name ends up in object names such as "Hut_WallNorth" and "Hut_DoorNorth1", so
/// renaming a member renames built objects.
/// </summary>
public enum Side { North, South, East, West }

/// <summary>
/// Also decides the wall height: Arched takes it from ArchSpring, the other two from Height. None
/// adds no roof or ceiling.
/// </summary>
public enum RoofKind { Flat, Arched, None }

/// <summary>Walls with openings, multi-room buildings, stairs and ramps.</summary>
public static class Architecture
{
    /// <summary>
    /// A straight wall from <paramref name="from"/> to <paramref name="to"/> (x, z in the parent),
    /// standing on <paramref name="baseY"/>. The outer face is on the right when walking from the
    /// start to the end; it gets <paramref name="outer"/>, the other face <paramref name="inner"/>.
    /// Each solid part is a collider object named after the wall.
    /// </summary>
    public static List<PlacedOpening> Wall(LevelBuilder b, string name, Transform parent, Vector2 from, Vector2 to, float baseY,
        float height, float thickness, Material outer, Material? inner, IReadOnlyList<Opening>? openings = null, Material? trim = null)
    {
        // Filled in order of offset along the wall, which need not be the order the caller listed
        // the openings in.
        var placed = new List<PlacedOpening>();
        var delta = to - from;
        var length = delta.Length();
        // A wall shorter than a millimetre has no direction to normalise, so it builds nothing and
        // its openings are not looked at.
        if (length < 1e-3f) return placed;
        var dir = delta / length;
        // The yaw turns local +Z onto the wall's direction. Boxes below therefore have thickness
        // on X, height on Y and length along the wall on Z.
        var yaw = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
        var rot = MathUtil.Euler(0, yaw, 0);
        // The direction turned a quarter to the right: a wall running towards +Z has its outer
        // face towards +X. Swapping from and to turns the wall inside out.
        var right = new Vector3(dir.Y, 0, -dir.X);
        var along = new Vector3(dir.X, 0, dir.Y);
        var start = new Vector3(from.X, baseY, from.Y);
        // Shared by solid pieces and window colliders, and raised only when a collider is made, so
        // adding an opening renumbers the parts after it.
        var counter = 0;
        trim ??= LevelMaterials.DarkSteel;

        // Builds the box between two distances along the wall and two heights above its base.
        // Callers pass ranges without checking them, because an empty or reversed range is dropped
        // here.
        void Piece(float s0, float s1, float y0, float y1, bool collide = true)
        {
            var len = s1 - s0;
            var h = y1 - y0;
            if (len < 0.01f || h < 0.01f) return;
            var centre = start + along * ((s0 + s1) / 2) + Vector3.UnitY * ((y0 + y1) / 2);
            if (inner == null)
            {
                b.Visual(parent, centre, new Vector3(thickness, h, len), outer, rot);
            }
            else
            {
                // Two skins, 55 and 45 percent, pushed apart so that together they fill the
                // thickness exactly: 0.3 m gives 0.165 outside and 0.135 inside. One collider
                // spans both.
                var to = thickness * 0.55f;
                var ti = thickness - to;
                b.Visual(parent, centre + right * (thickness / 2 - to / 2), new Vector3(to, h, len), outer, rot);
                b.Visual(parent, centre - right * (thickness / 2 - ti / 2), new Vector3(ti, h, len), inner, rot);
            }
            if (collide) b.Collider($"{name}_{counter++}", parent, centre, new Vector3(thickness, h, len), rot);
        }

        var list = (openings ?? Array.Empty<Opening>()).OrderBy(o => o.Offset).ToList();
        // Written as a negated conjunction so that NaN sizes are refused too. It runs before any
        // piece is placed.
        foreach (var o in list)
            if (!(o.Width > 0 && o.Height > 0 && o.Sill >= 0))
                throw new ArgumentException($"Opening of wall '{name}' at {o.Offset:0.##} m has no size ({o.Width} by {o.Height}, sill {o.Sill})", nameof(openings));
        // The cursor is how far along the wall is finished. With a window 1.2 wide, 1 high, sill
        // 1, at 4 m in a wall 10 long and 3 high, the solid parts are 0 to 3.4, then above (2 to
        // 3) and below (0 to 1) the window, and the rest from 4.6 to 10.
        var cursor = 0f;
        foreach (var o in list)
        {
            // Clamping trims an opening that reaches past a wall end, so the built width can be
            // smaller than the requested one.
            var s0 = Math.Clamp(o.Offset - o.Width / 2, 0, length);
            var s1 = Math.Clamp(o.Offset + o.Width / 2, 0, length);
            // Openings may touch, with a millimetre of slack for rounding. Two 1.2 m doors at 2
            // and 3 m throw, since the first ends at 2.6 and the second starts at 2.4.
            if (s0 < cursor - 1e-3f)
                throw new ArgumentException($"Openings of wall '{name}' overlap near {o.Offset:0.##} m", nameof(openings));
            Piece(cursor, s0, 0, height);
            var top = MathF.Min(o.Sill + o.Height, height);
            Piece(s0, s1, top, height);
            Piece(s0, s1, 0, o.Sill);
            var mid = start + along * ((s0 + s1) / 2);
            if (o.Kind == OpeningKind.Window)
            {
                var w = s1 - s0;
                var c = mid + Vector3.UnitY * (o.Sill + o.Height / 2);
                b.Visual(parent, c, new Vector3(0.04f, o.Height, w), LevelMaterials.Glass, rot);
                const float f = 0.08f;
                b.Visual(parent, c + Vector3.UnitY * (o.Height / 2 - f / 2), new Vector3(thickness + 0.06f, f, w), trim, rot);
                b.Visual(parent, c - Vector3.UnitY * (o.Height / 2 - f / 2), new Vector3(thickness + 0.1f, f, w + 0.1f), trim, rot);
                b.Visual(parent, c + along * (w / 2 - f / 2), new Vector3(thickness + 0.06f, o.Height, f), trim, rot);
                b.Visual(parent, c - along * (w / 2 - f / 2), new Vector3(thickness + 0.06f, o.Height, f), trim, rot);
                // Covers the whole window, so glass and trim need no colliders of their own and
                // the wall stays closed.
                b.Collider($"{name}_{counter++}", parent, c, new Vector3(thickness, o.Height, w), rot);
            }
            else
            {
                // A frame round the doorway reads as a door even when it stands open.
                const float f = 0.1f;
                var h = top;
                // The frame sits outside the opening, above it and to either side, so it doesn't
                // narrow the doorway. It stands 4 cm proud of each wall face.
                b.Visual(parent, mid + Vector3.UnitY * (h + f / 2), new Vector3(thickness + 0.08f, f, s1 - s0 + 2 * f), trim, rot);
                b.Visual(parent, start + along * (s0 - f / 2) + Vector3.UnitY * (h / 2), new Vector3(thickness + 0.08f, h, f), trim, rot);
                b.Visual(parent, start + along * (s1 + f / 2) + Vector3.UnitY * (h / 2), new Vector3(thickness + 0.08f, h, f), trim, rot);
            }
            // Width is the clamped one and the bottom centre is the middle of the clamped span, so
            // leaves fit what was really cut. Offset and Height stay as requested.
            placed.Add(new PlacedOpening(o with { Width = s1 - s0 }, mid + Vector3.UnitY * o.Sill, yaw, right));
            cursor = s1;
        }
        // Closes the wall after the last opening; without openings this is the whole wall.
        Piece(cursor, length, 0, height);
        return placed;
    }

    /// <summary>
    /// Builds a building from its plan: a floor slab, outer walls with doors and windows, inner
    /// partitions, a roof with snow on it, a lamp in each named room and over each outer door.
    /// Door leaves stand open and are objects of their own, pivoting on their hinge.
    /// </summary>
    public static SceneObject Build(LevelBuilder b, BuildingPlan p)
    {
        var root = b.Group(p.Name, p.Parent, p.Position, p.Yaw, pooled: true);
        var t = root.Transform;
        float w = p.Width, d = p.Depth, h = p.Height, k = p.WallThickness, lift = p.FloorLift;

        // Slab down into the snow, so uneven ground never shows a gap under the walls.
        b.Solid(p.Name + "_Floor", t, new Vector3(0, (lift - 1.2f) / 2, 0), new Vector3(w, lift + 1.2f, d), p.Foundation);
        b.Visual(t, new Vector3(0, lift + 0.01f, 0), new Vector3(w - 2 * k, 0.02f, d - 2 * k), p.FloorMaterial);

        // Centre lines of the walls, half a thickness in, so the outer faces land on the
        // footprint's edge.
        var zN = d / 2 - k / 2;
        var xE = w / 2 - k / 2;
        // Walls run so that the right-hand side faces outdoors, as Wall requires. North and south
        // take the full width; east and west stop one thickness short at both ends, so corners
        // don't overlap. The function turns a plan coordinate into distance from the wall's start,
        // mirrored on north and west: at width 10, a north door at x = 2 lies 3 m from the start
        // at x = 5.
        var sides = new Dictionary<Side, (Vector2 from, Vector2 to, Func<float, float> offset)>
        {
            [Side.North] = (new Vector2(w / 2, zN), new Vector2(-w / 2, zN), x => w / 2 - x),
            [Side.South] = (new Vector2(-w / 2, -zN), new Vector2(w / 2, -zN), x => x + w / 2),
            [Side.East] = (new Vector2(xE, -d / 2 + k), new Vector2(xE, d / 2 - k), z => z + d / 2 - k),
            [Side.West] = (new Vector2(-xE, d / 2 - k), new Vector2(-xE, -d / 2 + k), z => d / 2 - k - z),
        };
        var wallHeight = p.Roof == RoofKind.Arched ? p.ArchSpring : h;
        var doorNumber = 0;
        foreach (var (side, (from, to, offset)) in sides)
        {
            var openings = p.Openings.Where(o => o.Side == side).Select(o => o.Opening with { Offset = offset(o.Opening.Offset) }).ToList();
            var placed = Wall(b, $"{p.Name}_Wall{side}", t, from, to, lift, wallHeight, k, p.Outer, p.Inner, openings, p.Trim);
            foreach (var o in placed)
            {
                if (o.Opening.Kind == OpeningKind.Window) continue;
                // The number runs on across the sides and counts unnamed openings only. A passage
                // without a name gets one of the same form.
                var doorName = o.Opening.Name ?? $"{p.Name}_Door{side}{++doorNumber}";
                if (o.Opening.Kind == OpeningKind.Door) DoorLeaf(b, doorName, t, o, p.Trim == LevelMaterials.DarkSteel ? LevelMaterials.Steel : p.Trim, outward: true);
                else b.Anchor(doorName, t, o.BottomCentre, o.Yaw);
                if (lift > 0.12f)
                    b.Solid(doorName + "_Step", t, o.BottomCentre + o.Outward * 0.45f + Vector3.UnitY * (-lift / 2 - 0.3f),
                        new Vector3(o.Opening.Width + 0.6f, lift + 0.6f - lift / 2, 0.6f), p.Foundation, MathUtil.Euler(0, o.Yaw, 0));
                if (p.OutsideLamps)
                {
                    // Just clear of the wall face and 0.35 m above the opening. The light itself
                    // hangs further out and a little lower than the fitting, away from the wall.
                    var lampAt = o.BottomCentre + Vector3.UnitY * (o.Opening.Height + 0.35f) + o.Outward * (k / 2 + 0.12f);
                    b.Visual(t, lampAt, new Vector3(0.2f, 0.14f, 0.36f), LevelMaterials.Lamp(p.LampColor), MathUtil.Euler(0, o.Yaw, 0));
                    b.PointLight(doorName + "_Lamp", t, lampAt + o.Outward * 0.5f - Vector3.UnitY * 0.2f, p.LampColor, 1.8f, 9f);
                }
            }
        }

        var innerCount = 0;
        foreach (var part in p.Partitions)
        {
            var from = part.AlongX ? new Vector2(part.From, part.At) : new Vector2(part.At, part.From);
            var to = part.AlongX ? new Vector2(part.To, part.At) : new Vector2(part.At, part.To);
            // Doors are given in plan coordinates and measured here from From towards To, so From
            // has to be the smaller end: from -3, a door at 1 is 4 m along.
            var openings = part.Doors.Select(x => new Opening(x - part.From, 1.1f, 2.1f)).ToList();
            var placed = Wall(b, $"{p.Name}_Partition{++innerCount}", t, from, to, lift, wallHeight, 0.16f, p.Inner, null, openings, p.Trim);
            // Letters follow the sorted order that Wall returns, so A is the door nearest From
            // whatever order the plan lists them in.
            foreach (var o in placed) DoorLeaf(b, $"{p.Name}_InnerDoor{innerCount}{(char)('A' + placed.IndexOf(o))}", t, o, LevelMaterials.Wood, outward: false);
        }

        switch (p.Roof)
        {
            case RoofKind.Flat:
                // Ceiling, roof and snow stack up from the wall top: the ceiling hangs 8 cm below
                // it, the slab rises 24 cm above it, and the snow starts 1 cm inside the slab so
                // no gap shows.
                b.Visual(t, new Vector3(0, lift + h - 0.04f, 0), new Vector3(w - 2 * k, 0.08f, d - 2 * k), p.Ceiling);
                b.Solid(p.Name + "_Roof", t, new Vector3(0, lift + h + 0.12f, 0), new Vector3(w + 0.4f, 0.24f, d + 0.4f), p.RoofMaterial);
                b.Visual(t, new Vector3(0, lift + h + 0.3f, 0), new Vector3(w + 0.2f, 0.14f, d + 0.2f), LevelMaterials.Snow);
                break;
            case RoofKind.Arched:
                Arch(b, p, t, lift);
                break;
        }

        foreach (var room in p.Rooms)
        {
            // The anchor is made even for a room without a lamp, so the name exists either way.
            // Lamp and light are its children, hence heights below are taken relative to the
            // floor.
            var anchor = b.Anchor(room.Name, t, new Vector3(room.X, lift, room.Z));
            if (!room.Lamp) continue;
            // Under an arch this is the height of the crown, 3 + 5 * 0.6 = 6 m above the floor for
            // width 10. The 0.6 must match the rise in Arch.
            var ceiling = lift + (p.Roof == RoofKind.Arched ? p.ArchSpring + w / 2 * 0.6f : h);
            b.Visual(anchor.Transform, new Vector3(0, ceiling - lift - 0.06f, 0), new Vector3(1f, 0.06f, 0.3f), LevelMaterials.Lamp(room.Color ?? p.LampColor));
            b.PointLight(room.Name + "_Light", anchor.Transform, new Vector3(0, ceiling - lift - 0.4f, 0), room.Color ?? p.LampColor,
                room.Intensity, room.Range);
        }
        return root;
    }

    /// <summary>
    /// Approximates half an ellipse, as wide as the building and 0.6 of the half width high, with
    /// nine flat slabs running its full depth. Slab 0 is at the +X eave and the last at -X.
    /// </summary>
    private static void Arch(LevelBuilder b, BuildingPlan p, Transform t, float lift)
    {
        const int segments = 9;
        var r = p.Width / 2;
        var rise = r * 0.6f;
        var baseY = lift + p.ArchSpring;
        var thickness = 0.25f;
        for (var i = 0; i < segments; i++)
        {
            float A(int k) => MathF.PI * k / segments;
            var p0 = new Vector2(MathF.Cos(A(i)) * r, MathF.Sin(A(i)) * rise);
            var p1 = new Vector2(MathF.Cos(A(i + 1)) * r, MathF.Sin(A(i + 1)) * rise);
            var mid = (p0 + p1) / 2;
            // The extra 5 cm makes neighbouring slabs overlap, closing the wedge that opens at the
            // outer side of each bend.
            var len = Vector2.Distance(p0, p1) + 0.05f;
            var angle = MathF.Atan2(p1.Y - p0.Y, p1.X - p0.X) * MathUtil.Rad2Deg;
            var rot = MathUtil.Euler(0, 0, angle);
            var centre = new Vector3(mid.X, baseY + mid.Y, 0);
            b.Solid($"{p.Name}_Roof{i}", t, centre, new Vector3(len, thickness, p.Depth + 0.3f), p.RoofMaterial, rot);
            // The ellipse's normal comes from its gradient, x/a² and y/b²; the direction from the
            // centre would be off because the curve is flattened.
            var outward = Vector3.Normalize(new Vector3(mid.X / (r * r), mid.Y / (rise * rise), 0));
            // Snow lies only where the slab faces up enough. The lowest slab on either side has a
            // Y of about 0.28 and stays bare; the next has 0.69, so slabs 1 to 7 are covered at
            // any width.
            if (outward.Y > 0.45f)
                b.Visual(t, centre + outward * 0.18f, new Vector3(len, 0.12f, p.Depth + 0.1f), LevelMaterials.Snow, rot);
        }
        // Gable ends: stacked boxes under the curve, front and back, leaving the doorways free.
        foreach (var z in new[] { p.Depth / 2 - p.WallThickness / 2, -p.Depth / 2 + p.WallThickness / 2 })
        {
            const int rows = 5;
            for (var j = 0; j < rows; j++)
            {
                var y0 = rise * j / rows;
                var y1 = rise * (j + 1) / rows;
                // Half the curve's width at the row's upper edge, its narrowest point, so box
                // corners stay under the roof. For a half width of 5 the rows give about 4.9,
                // 4.58, 4 and 3; the top one gives 0 and is skipped. Max keeps rounding from
                // feeding the root a negative number.
                var half = r * MathF.Sqrt(MathF.Max(0, 1 - (y1 / rise) * (y1 / rise)));
                if (half < 0.2f) continue;
                b.Solid($"{p.Name}_Gable{(z > 0 ? "N" : "S")}{j}", t, new Vector3(0, baseY + (y0 + y1) / 2, z),
                    new Vector3(half * 2, y1 - y0 + 0.02f, p.WallThickness), p.Outer);
            }
        }
    }

    /// <summary>A door leaf in an opening, hinged on the opening's start side and standing open.</summary>
    public static SceneObject DoorLeaf(LevelBuilder b, string name, Transform parent, PlacedOpening o, Material material, bool outward)
    {
        var size = new Vector3(0.06f, o.Opening.Height - 0.04f, o.Opening.Width - 0.06f);
        var along = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, o.Yaw, 0));
        // The pivot is at the leaf's bottom corner, on the side where the wall starts, and 12 cm
        // off the wall's centre line towards the side it opens to.
        var hinge = o.BottomCentre - along * (o.Opening.Width / 2 - 0.03f) + o.Outward * 0.12f * (outward ? 1 : -1);
        // At zero swing the leaf would lie along the wall; 100 degrees takes it a little past
        // square. The sign must agree with the hinge's shift above.
        var swing = outward ? 100f : -100f;
        var door = b.Prop(name, parent, hinge, MathUtil.Euler(0, o.Yaw + swing, 0), Shapes.DoorLeaf(size), material);
        var c = door.AddComponent<BoxCollider>();
        // Local to the hinge: the leaf extends from the pivot along +Z and up, so the box is
        // offset by half its size to turn with the door.
        c.Center = new Vector3(0, size.Y / 2, size.Z / 2);
        c.Size = size;
        return door;
    }

    /// <summary>Straight stairs rising along the parent's direction <paramref name="yaw"/> from a bottom centre.</summary>
    public static void Stairs(LevelBuilder b, string name, Transform? parent, Vector3 bottom, float yaw, float width, float rise,
        Material material, float stepRise = 0.2f, float stepRun = 0.3f, bool rails = true)
    {
        // Rounds the count up and then divides the rise evenly, so no step is higher than stepRise
        // and the last ends exactly at the top. A rise of 1.5 gives 8 steps of 0.1875. At least
        // one step is made.
        var steps = Math.Max(1, (int)MathF.Ceiling(rise / stepRise));
        var h = rise / steps;
        var rot = MathUtil.Euler(0, yaw, 0);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        for (var i = 0; i < steps; i++)
        {
            var top = bottom.Y + h * (i + 1);
            var c = bottom + fwd * (stepRun * (i + 0.5f));
            // Each step is a full block from 10 cm below the bottom point up to its tread, so
            // there are no gaps beneath.
            b.Solid($"{name}_{i}", parent, new Vector3(c.X, (bottom.Y + top) / 2 - 0.05f, c.Z), new Vector3(width, top - bottom.Y + 0.1f, stepRun), material, rot);
        }
        if (!rails) return;
        var run = stepRun * steps;
        var slope = MathF.Atan2(rise, run) * MathUtil.Rad2Deg;
        var len = MathF.Sqrt(run * run + rise * rise);
        foreach (var s in new[] { -1f, 1f })
        {
            // The rail runs parallel to the line from bottom to top, 0.9 m above it and just
            // outside the steps' sides. It is drawn without a collider here.
            var mid = bottom + fwd * (run / 2) + right * (s * (width / 2 + 0.03f)) + Vector3.UnitY * (rise / 2 + 0.9f);
            b.Visual(parent, mid, new Vector3(0.05f, 0.05f, len), LevelMaterials.DarkSteel, rot * MathUtil.Euler(-slope, 0, 0));
        }
    }

    /// <summary>A sloping slab from a bottom point to a top point (centres of its lower and upper edges).</summary>
    public static void Ramp(LevelBuilder b, string name, Transform? parent, Vector3 bottom, Vector3 top, float width, Material material,
        float thickness = 0.3f)
    {
        var d = top - bottom;
        var len = d.Length();
        var forward = d / len;
        // The part of world up that is square to the slope. The two points must differ and must
        // not be directly above one another, or there is no such direction to normalise.
        var up = Vector3.Normalize(Vector3.Cross(forward, Vector3.Cross(Vector3.UnitY, forward)));
        if (up.Y < 0) up = -up;
        var rot = MathUtil.LookRotation(forward, up);
        // Lowered by half its thickness so that the upper surface, not the middle, passes through
        // both points. It extends 5 cm past either end.
        b.Solid(name, parent, (bottom + top) / 2 - up * (thickness / 2), new Vector3(width, thickness, len + 0.1f), material, rot);
    }
}

/// <summary>A building's plan: footprint, walls, openings by side, partitions and named rooms. Sides: north is +Z, east +X.</summary>
public sealed class BuildingPlan
{
    public BuildingPlan(string name, Vector3 position, float yaw, float width, float depth, float height)
    {
        Name = name;
        Position = position;
        Yaw = yaw;
        Width = width;
        Depth = depth;
        Height = height;
    }

    public string Name { get; }
    public Transform? Parent { get; set; }
    public Vector3 Position { get; }
    public float Yaw { get; }
    public float Width { get; }
    public float Depth { get; }
    /// <summary>
    /// Wall height above the raised floor, for flat and missing roofs; an arched building uses
    /// ArchSpring instead.
    /// </summary>
    public float Height { get; }
    /// <summary>
    /// Outer walls only, taken inwards from the footprint; partitions have a fixed thickness in
    /// Build.
    /// </summary>
    public float WallThickness { get; set; } = 0.3f;
    public float FloorLift { get; set; } = 0.25f;

    /// <summary>For arched roofs: the height of the straight walls under the arch.</summary>
    public float ArchSpring { get; set; } = 3f;

    public Material Outer { get; set; } = LevelMaterials.WallRed;
    /// <summary>
    /// Faces the inside of the outer walls and makes up the partitions entirely.
    /// </summary>
    public Material Inner { get; set; } = LevelMaterials.Interior;
    public Material FloorMaterial { get; set; } = LevelMaterials.Linoleum;
    public Material Ceiling { get; set; } = LevelMaterials.Interior;
    public Material RoofMaterial { get; set; } = LevelMaterials.Roof;
    public Material Foundation { get; set; } = LevelMaterials.ConcreteDark;
    public Material Trim { get; set; } = LevelMaterials.DarkSteel;
    public RoofKind Roof { get; set; } = RoofKind.Flat;
    public Color LampColor { get; set; } = LevelMaterials.WarmLight;
    public bool OutsideLamps { get; set; } = true;

    /// <summary>
    /// Offsets here are plan coordinates measured from the building's centre, not distances along a
    /// wall; Build converts them.
    /// </summary>
    public List<(Side Side, Opening Opening)> Openings { get; } = new();
    public List<Partition> Partitions { get; } = new();
    public List<RoomPlan> Rooms { get; } = new();

    /// <summary>
    /// At is the fixed coordinate across the wall, while From, To and Doors share the axis it runs
    /// along.
    /// </summary>
    public readonly record struct Partition(bool AlongX, float At, float From, float To, float[] Doors);

    /// <summary>
    /// A null Color is resolved in Build, so changing LampColor after adding rooms still affects
    /// them.
    /// </summary>
    public sealed record RoomPlan(string Name, float X, float Z, bool Lamp = true, Color? Color = null, float Intensity = 1.5f, float Range = 8f);

    /// <summary>A door at a position along the side (x on north and south, z on east and west).</summary>
    public BuildingPlan Door(Side side, float at, string? name = null, float width = 1.2f, float height = 2.2f)
    {
        Openings.Add((side, new Opening(at, width, height, 0, OpeningKind.Door, name)));
        return this;
    }

    /// <summary>A doorway without a leaf (a gate whose script comes later, an arch).</summary>
    public BuildingPlan Passage(Side side, float at, float width, float height, string? name = null)
    {
        Openings.Add((side, new Opening(at, width, height, 0, OpeningKind.Passage, name)));
        return this;
    }

    /// <summary>
    /// Panes 1.2 m wide, from 1 to 2 m above the floor.
    /// </summary>
    public BuildingPlan Windows(Side side, params float[] at) => WindowsSized(side, 1.2f, 1.0f, 1.0f, at);

    public BuildingPlan WindowsSized(Side side, float width, float height, float sill, params float[] at)
    {
        foreach (var a in at) Openings.Add((side, new Opening(a, width, height, sill, OpeningKind.Window)));
        return this;
    }

    /// <summary>An inner wall along X at z, from x0 to x1, with doorways at the given x.</summary>
    public BuildingPlan WallAlongX(float z, float x0, float x1, params float[] doorsAt)
    {
        Partitions.Add(new Partition(true, z, x0, x1, doorsAt));
        return this;
    }

    /// <summary>An inner wall along Z at x, from z0 to z1, with doorways at the given z.</summary>
    public BuildingPlan WallAlongZ(float x, float z0, float z1, params float[] doorsAt)
    {
        Partitions.Add(new Partition(false, x, z0, z1, doorsAt));
        return this;
    }

    public BuildingPlan Room(string name, float x, float z, bool lamp = true, Color? color = null, float intensity = 1.5f, float range = 8f)
    {
        Rooms.Add(new RoomPlan(name, x, z, lamp, color, intensity, range));
        return this;
    }
}
