using System.Numerics;
using Frostline.Content.Generated;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Building;

/// <summary>
/// Caves and mines: chambers (in the parent's axes) joined by tunnels that may climb or fall. What
/// the player walks on and bumps into are boxes; what they see is rock: chamber walls and ceilings
/// are lumpy linings pushed back into the rock, tunnels are rough tubes that leave each chamber
/// square through its wall and bend towards the other. Every lining meets its neighbours edge to
/// edge, so no crack shows the void behind. Chambers and tunnels are batch groups named as given.
/// </summary>
public sealed class Cave
{
    private readonly List<Chamber> chambers = new();
    private readonly List<Link> links = new();
    private readonly List<(Chamber c, Side side, Opening o)> mouths = new();

    public Cave(string name, int seed)
    {
        Name = name;
        Seed = seed;
    }

    public string Name { get; }
    public int Seed { get; }
    public Material FloorMaterial { get; set; } = LevelMaterials.RockDark;
    public Material WallMaterial { get; set; } = LevelMaterials.Rock;
    public Material SpikeMaterial { get; set; } = LevelMaterials.Rock;
    public float WallThickness { get; set; } = 1.2f;

    /// <summary>Boulders along walls, per ten metres.</summary>
    public float Boulders { get; set; } = 3f;

    /// <summary>Spikes hanging from ceilings, per hundred square metres.</summary>
    public float Spikes { get; set; } = 3f;

    /// <summary>How far the rock's lumps reach, in metres.</summary>
    public float Roughness { get; set; } = 0.55f;

    /// <summary>
    /// The rock face round each mouth seen from outside: how far it reaches to either side of the
    /// opening and how high. Zero: none (the mouth opens onto something the level builds itself).
    /// </summary>
    public Vector2 MouthFace { get; set; }

    private readonly Dictionary<string, SceneObject> tunnelObjects = new();

    /// <summary>The tunnels' groups by name, once built.</summary>
    public IReadOnlyDictionary<string, SceneObject> Tunnels => tunnelObjects;

    public sealed class Chamber
    {
        internal Chamber(string name, Vector3 floor, Vector2 size, float height, bool openTop)
        {
            Name = name;
            Floor = floor;
            Size = size;
            Height = height;
            OpenTop = openTop;
        }

        public string Name { get; }

        /// <summary>Centre of the floor, in the cave's parent.</summary>
        public Vector3 Floor { get; }
        public Vector2 Size { get; }
        public float Height { get; }
        public bool OpenTop { get; }
        public SceneObject? Object { get; internal set; }

        public Vector3 At(float x, float z) => Floor + new Vector3(x, 0, z);
    }

    private sealed record Link(string Name, Chamber A, Chamber B, float Width, float Height);

    /// <summary>Where a tunnel leaves a chamber: the bottom centre of its opening on the inner face, and the way out.</summary>
    private readonly record struct Exit(Vector3 Point, Vector3 Outward, Side Side, Opening Opening);

    public Chamber Room(string name, Vector3 floorCentre, Vector2 size, float height, bool openTop = false)
    {
        var c = new Chamber(name, floorCentre, size, height, openTop);
        chambers.Add(c);
        return c;
    }

    /// <summary>A tunnel between two chambers, leaving each through the wall that faces the other.</summary>
    public Cave Connect(string name, Chamber a, Chamber b, float width = 3f, float height = 3f)
    {
        links.Add(new Link(name, a, b, width, height));
        return this;
    }

    /// <summary>An opening in a chamber wall to the outside (a cave mouth, a door to a shaft).</summary>
    public Cave Mouth(Chamber c, Side side, float at, float width, float height, string? name = null)
    {
        mouths.Add((c, side, new Opening(at, width, height, 0, OpeningKind.Passage, name)));
        return this;
    }

    public void Build(LevelBuilder b, Transform? parent)
    {
        var rnd = new Random(Seed);
        var noise = new Noise(Seed * 7 + 3);
        var openings = chambers.ToDictionary(c => c, _ => new List<(Side, Opening)>());
        foreach (var (c, side, o) in mouths) openings[c].Add((side, o));

        var tunnels = new List<(Link link, Exit a, Exit b)>();
        foreach (var l in links)
        {
            var ea = ExitOf(l.A, l.B, l.Width, l.Height);
            var eb = ExitOf(l.B, l.A, l.Width, l.Height);
            openings[l.A].Add((ea.Side, ea.Opening));
            openings[l.B].Add((eb.Side, eb.Opening));
            tunnels.Add((l, ea, eb));
        }

        foreach (var c in chambers) BuildChamber(b, parent, c, openings[c], rnd, noise);
        foreach (var (l, ea, eb) in tunnels) BuildTunnel(b, parent, l, ea, eb, rnd, noise);
    }

    /// <summary>Where a tunnel from <paramref name="c"/> towards <paramref name="other"/> leaves it: square through the wall facing the other.</summary>
    private Exit ExitOf(Chamber c, Chamber other, float width, float height)
    {
        var d = new Vector2(other.Floor.X - c.Floor.X, other.Floor.Z - c.Floor.Z);
        if (d.LengthSquared() < 1e-6f) throw new ArgumentException($"Chambers '{c.Name}' and '{other.Name}' share a centre");
        d = Vector2.Normalize(d);
        var hx = c.Size.X / 2;
        var hz = c.Size.Y / 2;
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        var tz = MathF.Abs(d.Y) > 1e-6f ? hz / MathF.Abs(d.Y) : float.MaxValue;
        Side side;
        float along, sideLength;
        if (tx < tz)
        {
            side = d.X > 0 ? Side.East : Side.West;
            along = d.Y * tx;
            sideLength = c.Size.Y;
        }
        else
        {
            side = d.Y > 0 ? Side.North : Side.South;
            along = d.X * tz;
            sideLength = c.Size.X;
        }
        var w = MathF.Min(width, sideLength - 0.6f);
        along = Math.Clamp(along, -sideLength / 2 + w / 2 + 0.3f, sideLength / 2 - w / 2 - 0.3f);
        var (point, outward) = side switch
        {
            Side.East => (c.Floor + new Vector3(hx, 0, along), Vector3.UnitX),
            Side.West => (c.Floor + new Vector3(-hx, 0, along), -Vector3.UnitX),
            Side.North => (c.Floor + new Vector3(along, 0, hz), Vector3.UnitZ),
            _ => (c.Floor + new Vector3(along, 0, -hz), -Vector3.UnitZ),
        };
        return new Exit(point, outward, side, new Opening(along, w, MathF.Min(height, c.Height - 0.2f), 0, OpeningKind.Passage, null));
    }

    private void BuildChamber(LevelBuilder b, Transform? parent, Chamber c, List<(Side side, Opening o)> openings, Random rnd, Noise noise)
    {
        var g = b.Group(c.Name, parent, c.Floor);
        c.Object = g;
        var t = g.Transform;
        var k = WallThickness;
        float hx = c.Size.X / 2, hz = c.Size.Y / 2;
        b.Solid(c.Name + "_Floor", t, new Vector3(0, -0.5f, 0), new Vector3(c.Size.X + 2 * k, 1f, c.Size.Y + 2 * k), FloorMaterial);
        var origin = c.Floor;
        if (!c.OpenTop)
        {
            b.Collider(c.Name + "_Ceiling", t, new Vector3(0, c.Height + 0.5f, 0), new Vector3(c.Size.X + 2 * k, 1f, c.Size.Y + 2 * k));
            // The ceiling sags and lifts; pushed up into the rock more than down into the room.
            Lining(b, t, new Vector3(-hx, c.Height, -hz), Vector3.UnitX * c.Size.X, Vector3.UnitZ * c.Size.Y, -Vector3.UnitY, noise, origin,
                Roughness * 2.8f, MathF.Min(0.35f, c.Height * 0.06f), WallMaterial);
        }

        // Each wall: its inner face on the chamber's edge, run so that offsets read as x or z.
        var walls = new (Side side, Vector3 start, Vector3 along, float length, Vector3 inward, Func<float, float> offset)[]
        {
            (Side.North, new Vector3(-hx, 0, hz), Vector3.UnitX, c.Size.X, -Vector3.UnitZ, x => x + hx),
            (Side.South, new Vector3(-hx, 0, -hz), Vector3.UnitX, c.Size.X, Vector3.UnitZ, x => x + hx),
            (Side.East, new Vector3(hx, 0, -hz), Vector3.UnitZ, c.Size.Y, -Vector3.UnitX, z => z + hz),
            (Side.West, new Vector3(-hx, 0, -hz), Vector3.UnitZ, c.Size.Y, Vector3.UnitX, z => z + hz),
        };
        var wallTop = c.Height;
        foreach (var (side, start, along, length, inward, offset) in walls)
        {
            var list = openings.Where(o => o.side == side).Select(o => o.o with { Offset = offset(o.o.Offset) }).OrderBy(o => o.Offset).ToList();
            var cursor = 0f;
            var part = 0;
            var rot = MathUtil.LookRotation(inward);
            // The solid band of the wall, from a little past each corner.
            void Band(float s0, float s1, float y0, float y1)
            {
                if (s1 - s0 < 0.01f || y1 - y0 < 0.01f) return;
                var lo = s0 <= 1e-3f ? s0 - k : s0;
                var hi = s1 >= length - 1e-3f ? s1 + k : s1;
                var centre = start + along * ((lo + hi) / 2) - inward * (k / 2) + Vector3.UnitY * ((y0 + y1) / 2);
                b.Collider($"{c.Name}_Wall{side}_{part++}", t, centre, new Vector3(hi - lo, y1 - y0, k), rot);
                Lining(b, t, start + along * s0 + Vector3.UnitY * y0, along * (s1 - s0), Vector3.UnitY * (y1 - y0), inward, noise, origin,
                    Roughness * 2.5f, 0.2f, WallMaterial);
            }
            foreach (var o in list)
            {
                var s0 = Math.Clamp(o.Offset - o.Width / 2, 0, length);
                var s1 = Math.Clamp(o.Offset + o.Width / 2, 0, length);
                if (s0 < cursor - 1e-3f) throw new ArgumentException($"Openings of chamber '{c.Name}' overlap on its {side} side");
                Band(cursor, s0, 0, wallTop);
                Band(s0, s1, MathF.Min(o.Height, wallTop), wallTop);
                if (o.Name != null)
                {
                    // Mouths to the outside: the anchor in the middle of the wall's thickness, turned along the wall.
                    var bottom = start + along * ((s0 + s1) / 2) - inward * (k / 2);
                    b.Anchor(o.Name, t, bottom, along.X > 0.5f ? 90 : 0);
                    Reveals(b, t, start + along * s0, along * (s1 - s0), MathF.Min(o.Height, wallTop), -inward * k, WallMaterial);
                    if (MouthFace.X > 0 && MouthFace.Y > 0)
                    {
                        // The cliff round the mouth, facing out; it goes down a metre into whatever ground is there.
                        var face = start - inward * k - Vector3.UnitY;
                        var top = MouthFace.Y + 1;
                        var oh = MathF.Min(o.Height, wallTop) + 1;
                        Lining(b, t, face + along * (s0 - MouthFace.X), along * MouthFace.X, Vector3.UnitY * top, -inward, noise, origin, 0.3f, Roughness * 2.5f, WallMaterial);
                        Lining(b, t, face + along * s1, along * MouthFace.X, Vector3.UnitY * top, -inward, noise, origin, 0.3f, Roughness * 2.5f, WallMaterial);
                        Lining(b, t, face + along * s0 + Vector3.UnitY * oh, along * (s1 - s0), Vector3.UnitY * (top - oh), -inward, noise, origin, 0.3f, Roughness * 2f, WallMaterial);
                    }
                }
                cursor = s1;
            }
            Band(cursor, length, 0, wallTop);
        }

        // Boulders slumped at the foot of the walls, mostly sunk into the rock, clear of the openings; spikes overhead.
        var perimeter = 2 * (c.Size.X + c.Size.Y);
        var count = (int)(perimeter / 10f * Boulders);
        for (var i = 0; i < count; i++)
        {
            var side = (Side)rnd.Next(4);
            var alongWall = (float)rnd.NextDouble() * 2 - 1;
            var s = 0.7f + (float)rnd.NextDouble() * 1.3f;
            var size = new Vector3(s * 1.4f, s * (0.6f + (float)rnd.NextDouble() * 0.6f), s);
            var back = s * 0.35f;
            Vector3 p = side switch
            {
                Side.North => new Vector3(alongWall * hx, 0, hz + back),
                Side.South => new Vector3(alongWall * hx, 0, -hz - back),
                Side.East => new Vector3(hx + back, 0, alongWall * hz),
                _ => new Vector3(-hx - back, 0, alongWall * hz),
            };
            if (openings.Any(o => NearOpening(o.side, o.o, side, p, hx, hz))) continue;
            var yaw = side is Side.North or Side.South ? 0 : 90;
            Props.Rock(b, $"{c.Name}_Boulder{i}", t, p + Vector3.UnitY * (size.Y * 0.2f), size, yaw + rnd.Next(-25, 25), rnd.Next(), WallMaterial, solid: false);
        }
        if (!c.OpenTop)
        {
            var spikes = (int)(c.Size.X * c.Size.Y / 100f * Spikes);
            for (var i = 0; i < spikes; i++)
            {
                var x = ((float)rnd.NextDouble() * 2 - 1) * (hx - 0.5f);
                var z = ((float)rnd.NextDouble() * 2 - 1) * (hz - 0.5f);
                var len = 0.5f + (float)rnd.NextDouble() * MathF.Min(2f, c.Height * 0.3f);
                var r = 0.15f + len * 0.15f;
                // Rooted above the lining's lowest sag, so no spike hangs free of the rock.
                var root = Roughness * 2.8f + 0.05f;
                var m = Matrix4x4.CreateScale(r * 2, len + root, r * 2) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(180, 0, 0))
                    * Matrix4x4.CreateTranslation(x, c.Height + root - (len + root) / 2, z);
                b.VisualMesh(t, Shapes.Cone, m, SpikeMaterial);
            }
        }
    }

    private static bool NearOpening(Side openingSide, Opening o, Side side, Vector3 p, float hx, float hz)
    {
        if (openingSide != side) return false;
        var along = side is Side.North or Side.South ? p.X + hx : p.Z + hz;
        return MathF.Abs(along - o.Offset) < o.Width / 2 + 1.5f;
    }

    /// <summary>
    /// The sides and top of an opening through a wall <paramref name="through"/> thick: the faces
    /// a player sees looking in from outside, where otherwise the void behind the linings would show.
    /// </summary>
    private static void Reveals(LevelBuilder b, Transform parent, Vector3 start, Vector3 span, float height, Vector3 through, Material material)
    {
        var up = Vector3.UnitY * height;
        var dir = Vector3.Normalize(span);
        Quad(b, parent, start, through, up, dir, material);
        Quad(b, parent, start + span, through, up, -dir, material);
        Quad(b, parent, start + up, span, through, -Vector3.UnitY, material);
    }

    /// <summary>A flat face over the rectangle spanned by u and v from corner, seen from the side <paramref name="facing"/> points to.</summary>
    private static void Quad(LevelBuilder b, Transform parent, Vector3 corner, Vector3 u, Vector3 v, Vector3 facing, Material material)
    {
        var front = Vector3.Dot(Vector3.Cross(u, v), facing) > 0;
        var pos = new[] { corner, corner + u, corner + u + v, corner + v };
        var uv = new[] { Vector2.Zero, new Vector2(u.Length(), 0), new Vector2(u.Length(), v.Length()), new Vector2(0, v.Length()) };
        var idx = front ? new[] { 0, 1, 2, 0, 2, 3 } : new[] { 0, 2, 1, 0, 3, 2 };
        var mesh = new Mesh("CaveReveal");
        mesh.Set(pos, null, uv, idx);
        b.VisualMesh(parent, mesh, Matrix4x4.Identity, material);
    }

    /// <summary>
    /// A rough face over the rectangle from <paramref name="corner"/> spanned by <paramref name="u"/>
    /// and <paramref name="v"/>, seen from the side <paramref name="inward"/> points to. Its hollows go
    /// up to <paramref name="depth"/> metres back into the rock, its bulges <paramref name="intoRoom"/>
    /// towards the viewer; its edges stay on the rectangle, so neighbouring faces meet without a crack.
    /// </summary>
    private static void Lining(LevelBuilder b, Transform parent, Vector3 corner, Vector3 u, Vector3 v, Vector3 inward, Noise noise,
        Vector3 origin, float depth, float intoRoom, Material material)
    {
        var lu = u.Length();
        var lv = v.Length();
        if (lu < 0.01f || lv < 0.01f) return;
        const float cell = 0.75f;
        var nu = Math.Max(1, (int)MathF.Ceiling(lu / cell));
        var nv = Math.Max(1, (int)MathF.Ceiling(lv / cell));
        var pos = new Vector3[(nu + 1) * (nv + 1)];
        var uv = new Vector2[pos.Length];
        var du = u / lu;
        var dv = v / lv;
        for (var j = 0; j <= nv; j++)
            for (var i = 0; i <= nu; i++)
            {
                var su = lu * i / nu;
                var sv = lv * j / nv;
                var p = corner + du * su + dv * sv;
                // Lumps fade out over the last metre to each edge.
                var edge = MathF.Min(MathF.Min(su, lu - su), MathF.Min(sv, lv - sv));
                var fade = edge >= 1f ? 1f : edge * edge * (3 - 2 * edge);
                var w = origin + p;
                // Broad bulges and hollows with smaller knobs on them.
                var n = 0.6f * noise.Fractal(w.X * 0.3f + w.Y * 0.23f + 17.1f, w.Z * 0.3f - w.Y * 0.21f + 3.7f, 2)
                    + 0.4f * noise.Sample(w.X * 1.1f - w.Y * 0.8f + 5.5f, w.Z * 1.1f + w.Y * 0.7f - 2.2f);
                n = Math.Clamp(n * 1.6f, -1f, 1f);
                var t01 = Math.Clamp((n + 1) / 2, 0f, 1f);
                var off = (intoRoom * t01 - depth * (1 - t01)) * fade;
                pos[j * (nu + 1) + i] = p + inward * off;
                uv[j * (nu + 1) + i] = new Vector2(su, sv);
            }
        var front = Vector3.Dot(Vector3.Cross(du, dv), inward) > 0;
        var idx = new int[nu * nv * 6];
        var q = 0;
        for (var j = 0; j < nv; j++)
            for (var i = 0; i < nu; i++)
            {
                var i00 = j * (nu + 1) + i;
                var i10 = i00 + 1;
                var i01 = i00 + nu + 1;
                var i11 = i01 + 1;
                if (front) { idx[q++] = i00; idx[q++] = i10; idx[q++] = i01; idx[q++] = i10; idx[q++] = i11; idx[q++] = i01; }
                else { idx[q++] = i00; idx[q++] = i01; idx[q++] = i10; idx[q++] = i10; idx[q++] = i01; idx[q++] = i11; }
            }
        var mesh = new Mesh("CaveLining");
        mesh.Set(pos, null, uv, idx);
        b.VisualMesh(parent, mesh, Matrix4x4.Identity, material);
    }

    private void BuildTunnel(LevelBuilder b, Transform? parent, Link l, Exit ea, Exit eb, Random rnd, Noise noise)
    {
        var k = WallThickness;
        // Square out of each wall, through it, then straight across between the two stubs.
        var stub = k + 0.8f;
        var path = new[] { ea.Point, ea.Point + ea.Outward * stub, eb.Point + eb.Outward * stub, eb.Point };
        var mid = (path[1] + path[2]) / 2;
        var g = b.Group(l.Name, parent, mid);
        tunnelObjects[l.Name] = g;
        var t = g.Transform;
        var w = ea.Opening.Width;
        var ha = ea.Opening.Height;
        var hb = eb.Opening.Height;

        // Colliders per straight piece: floor, walls and ceiling, lengthened past the bends so they overlap there.
        for (var s = 0; s < 3; s++)
        {
            var from = path[s] - mid;
            var to = path[s + 1] - mid;
            var flat = new Vector2(to.X - from.X, to.Z - from.Z);
            var run = flat.Length();
            if (run < 0.05f) continue;
            var rise = to.Y - from.Y;
            var yaw = MathF.Atan2(flat.X, flat.Y) * MathUtil.Rad2Deg;
            var pitch = -MathF.Atan2(rise, run) * MathUtil.Rad2Deg;
            var rot = MathUtil.Euler(pitch, yaw, 0);
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var right = Vector3.Transform(Vector3.UnitX, rot);
            var ext = w / 2 + 0.6f;
            var back = s == 0 ? 0f : ext;
            var ahead = s == 2 ? 0f : ext;
            var len = MathF.Sqrt(run * run + rise * rise) + back + ahead;
            var centre = (from + to) / 2 + fwd * ((ahead - back) / 2);
            var hh = s == 0 ? ha : s == 2 ? hb : MathF.Min(ha, hb);
            b.Collider($"{l.Name}_Floor{s}", t, centre - up * 0.5f, new Vector3(w + 2, 1f, len), rot);
            b.Collider($"{l.Name}_Ceiling{s}", t, centre + up * (MathF.Max(ha, hb) + 0.5f), new Vector3(w + 2, 1f, len), rot);
            foreach (var side in new[] { -1f, 1f })
                b.Collider($"{l.Name}_Wall{(side < 0 ? "Left" : "Right")}{s}", t, centre + right * (side * (w / 2 + 0.5f)) + up * (hh / 2),
                    new Vector3(1f, hh + 0.5f, len), rot);
        }

        Tube(b, t, path.Select(p => p - mid).ToArray(), w, ha, hb, k, noise, mid);

        // Loose stones along the foot of the walls.
        var total = Vector3.Distance(path[1], path[2]);
        var count = (int)(total / 10f * Boulders);
        var dir2 = Vector3.Normalize(path[2] - path[1]);
        var side2 = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir2));
        for (var i = 0; i < count; i++)
        {
            var along = (float)rnd.NextDouble() * total;
            var side = rnd.Next(2) == 0 ? -1f : 1f;
            var s = 0.3f + (float)rnd.NextDouble() * 0.4f;
            var p = path[1] + dir2 * along - mid + side2 * (side * (w / 2 - s * 0.15f));
            Props.Rock(b, $"{l.Name}_Stone{i}", t, p, new Vector3(s * 1.2f, s * 0.7f, s), rnd.Next(360), rnd.Next(), WallMaterial, solid: false);
        }
    }

    /// <summary>
    /// A rough tube along the path: a floor, walls, and a roof that rounds over; its cross sections
    /// stand upright and are mitred at the bends. At both ends it is exactly the rectangle of the
    /// chamber's opening (<paramref name="w"/> by that end's height), so it meets the wall without a
    /// crack; its floor starts where the chamber's floor ends, <paramref name="wall"/> metres in.
    /// </summary>
    private void Tube(LevelBuilder b, Transform parent, Vector3[] path, float w, float ha, float hb, float wall, Noise noise, Vector3 origin)
    {
        // The profile: round the rectangle from the floor's left corner, as (across, up) in fractions of width and height.
        var profile = new List<Vector2> { new(-0.5f, 0), new(0.5f, 0) };
        const int perSide = 4, perTop = 5;
        for (var i = 1; i <= perSide; i++) profile.Add(new Vector2(0.5f, (float)i / perSide));
        for (var i = 1; i < perTop; i++) profile.Add(new Vector2(0.5f - (float)i / perTop, 1));
        for (var i = perSide; i >= 1; i--) profile.Add(new Vector2(-0.5f, (float)i / perSide));
        var n = profile.Count;

        var lengths = new float[path.Length - 1];
        for (var s = 0; s < lengths.Length; s++) lengths[s] = Vector3.Distance(path[s], path[s + 1]);
        var total = lengths.Sum();
        static Vector3 Flat(Vector3 d)
        {
            d.Y = 0;
            return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Vector3.UnitZ;
        }

        // Rings along the path: about every metre, one at each bend and one where each chamber's floor ends.
        var rings = new List<(Vector3 at, Vector3 right, float scale, float height, float along)>();
        var walked = 0f;
        for (var s = 0; s < lengths.Length; s++)
        {
            var len = lengths[s];
            if (len < 1e-3f) continue;
            var fractions = new List<float>();
            if (s == 0) fractions.AddRange(new[] { 0f, wall / len, 1f });
            else if (s == lengths.Length - 1) fractions.AddRange(new[] { 1f - wall / len, 1f });
            else
            {
                var steps = Math.Max(1, (int)MathF.Ceiling(len / 1.1f));
                for (var i = 1; i <= steps; i++) fractions.Add((float)i / steps);
            }
            var dir = Flat(path[s + 1] - path[s]);
            foreach (var f in fractions)
            {
                var at = Vector3.Lerp(path[s], path[s + 1], f);
                var d = dir;
                var scale = 1f;
                if (f >= 1f - 1e-4f && s + 1 < lengths.Length)
                {
                    // A bend: the section lies in the plane halving the turn, widened to keep the width.
                    var next = Flat(path[s + 2] - path[s + 1]);
                    var half = Vector3.Normalize(dir + next);
                    scale = 1f / MathF.Max(0.35f, Vector3.Dot(half, dir));
                    d = half;
                }
                var along = walked + len * f;
                var height = ha + (hb - ha) * Math.Clamp(along / MathF.Max(total, 1e-3f), 0, 1);
                rings.Add((at, Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d)), scale, height, along));
            }
            walked += len;
        }

        var pos = new Vector3[rings.Count * n];
        var uv = new Vector2[pos.Length];
        for (var r = 0; r < rings.Count; r++)
        {
            var (at, right, scale, height, along) = rings[r];
            var fromEnd = MathF.Min(along, total - along);
            var fade = Math.Clamp((fromEnd - 0.2f) / 1.4f, 0f, 1f);
            for (var i = 0; i < n; i++)
            {
                var p = profile[i];
                var x = p.X * w * scale;
                var y = p.Y * height;
                var outward = Vector3.Normalize(right * (p.X * 2) * MathF.Min(1, 2 - p.Y * 2 + 0.001f) + Vector3.UnitY * MathF.Max(0, p.Y * 2 - 1));
                // The roof rounds over: its corners pull in and down.
                var roof = MathF.Max(0, p.Y - 0.45f) / 0.55f;
                var pull = roof * roof * MathF.Abs(p.X) * 2 * 0.45f * MathF.Min(w, height);
                var wv = origin + at + right * x;
                // Lumps go mostly back into the rock, a little into the way.
                var nn = noise.Fractal(wv.X * 0.3f + wv.Z * 0.3f + p.Y * 2.3f, wv.Y * 0.3f + p.X * 3.1f - 5.3f, 3);
                var lump = p.Y <= 0 ? 0f : (Math.Clamp((nn + 1) / 2, 0, 1) * (Roughness * 1.8f + 0.15f) - 0.15f);
                var centreLine = at + Vector3.UnitY * (height * 0.5f);
                var point = at + right * x + Vector3.UnitY * y;
                var toAxis = centreLine - point;
                toAxis = toAxis.LengthSquared() > 1e-6f ? Vector3.Normalize(toAxis) : Vector3.Zero;
                pos[r * n + i] = point + (toAxis * pull + outward * lump) * fade;
                uv[r * n + i] = new Vector2(i * (w + height) / n, along);
            }
        }
        var walls = new List<int>();
        var floor = new List<int>();
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            var centre = rings[r].at + Vector3.UnitY * (rings[r].height * 0.5f);
            for (var i = 0; i < n; i++)
            {
                var j = (i + 1) % n;
                int a = r * n + i, c = r * n + j, d = (r + 1) * n + i, e = (r + 1) * n + j;
                var isFloor = i == 0;
                // The chamber's own floor reaches through the wall: no second floor over it.
                if (isFloor && (rings[r].along < wall - 1e-3f || rings[r + 1].along > total - wall + 1e-3f)) continue;
                var inward = isFloor ? Vector3.UnitY : centre - pos[a];
                var front = Vector3.Dot(Vector3.Cross(pos[c] - pos[a], pos[d] - pos[a]), inward) > 0;
                var list = isFloor ? floor : walls;
                if (front) list.AddRange(new[] { a, c, d, c, e, d });
                else list.AddRange(new[] { a, d, c, c, d, e });
            }
        }
        var mesh = new Mesh("CaveTunnel");
        mesh.Set(pos, null, uv, walls.ToArray());
        b.VisualMesh(parent, mesh, Matrix4x4.Identity, WallMaterial);
        if (floor.Count > 0)
        {
            var floorMesh = new Mesh("CaveTunnelFloor");
            floorMesh.Set(pos, null, uv, floor.ToArray());
            b.VisualMesh(parent, floorMesh, Matrix4x4.Identity, FloorMaterial);
        }
    }
}
