using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Building;

/// <summary>
/// Caves and mines built from boxes: rectangular chambers (in the parent's axes) joined by
/// straight tunnels that may climb or fall, with boulders, spikes of rock or ice and rubble to
/// break up the boxes. Chambers and tunnels are batch groups named as given.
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

    /// <summary>Boulders along walls and tunnels, per ten metres.</summary>
    public float Boulders { get; set; } = 3f;

    /// <summary>Spikes hanging from ceilings, per hundred square metres.</summary>
    public float Spikes { get; set; } = 3f;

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
        var openings = chambers.ToDictionary(c => c, _ => new List<(Side, Opening)>());
        foreach (var (c, side, o) in mouths) openings[c].Add((side, o));

        var tunnels = new List<(Link link, Vector3 from, Vector3 to)>();
        foreach (var l in links)
        {
            var (pa, sa, oa) = Exit(l.A, l.B, l.Width, l.Height);
            var (pb, sb, ob) = Exit(l.B, l.A, l.Width, l.Height);
            openings[l.A].Add((sa, oa));
            openings[l.B].Add((sb, ob));
            tunnels.Add((l, pa, pb));
        }

        foreach (var c in chambers) BuildChamber(b, parent, c, openings[c], rnd);
        foreach (var (l, from, to) in tunnels) BuildTunnel(b, parent, l, from, to, rnd);
    }

    /// <summary>Where a tunnel from <paramref name="c"/> towards <paramref name="other"/> leaves it.</summary>
    private static (Vector3 point, Side side, Opening opening) Exit(Chamber c, Chamber other, float width, float height)
    {
        var d = new Vector2(other.Floor.X - c.Floor.X, other.Floor.Z - c.Floor.Z);
        if (d.LengthSquared() < 1e-6f) throw new ArgumentException($"Chambers '{c.Name}' and '{other.Name}' share a centre");
        d = Vector2.Normalize(d);
        var hx = c.Size.X / 2;
        var hz = c.Size.Y / 2;
        var tx = MathF.Abs(d.X) > 1e-6f ? hx / MathF.Abs(d.X) : float.MaxValue;
        var tz = MathF.Abs(d.Y) > 1e-6f ? hz / MathF.Abs(d.Y) : float.MaxValue;
        Side side;
        float along, cos, sideLength;
        if (tx < tz)
        {
            side = d.X > 0 ? Side.East : Side.West;
            along = d.Y * tx;
            cos = MathF.Abs(d.X);
            sideLength = c.Size.Y;
        }
        else
        {
            side = d.Y > 0 ? Side.North : Side.South;
            along = d.X * tz;
            cos = MathF.Abs(d.Y);
            sideLength = c.Size.X;
        }
        var w = MathF.Min(width / MathF.Max(cos, 0.35f) + 0.3f, sideLength - 0.6f);
        along = Math.Clamp(along, -sideLength / 2 + w / 2 + 0.3f, sideLength / 2 - w / 2 - 0.3f);
        var point = side switch
        {
            Side.East => c.Floor + new Vector3(hx, 0, along),
            Side.West => c.Floor + new Vector3(-hx, 0, along),
            Side.North => c.Floor + new Vector3(along, 0, hz),
            _ => c.Floor + new Vector3(along, 0, -hz),
        };
        return (point, side, new Opening(along, w, MathF.Min(height, c.Height - 0.2f), 0, OpeningKind.Passage, null));
    }

    private void BuildChamber(LevelBuilder b, Transform? parent, Chamber c, List<(Side side, Opening o)> openings, Random rnd)
    {
        var g = b.Group(c.Name, parent, c.Floor);
        c.Object = g;
        var t = g.Transform;
        var k = WallThickness;
        float hx = c.Size.X / 2, hz = c.Size.Y / 2;
        b.Solid(c.Name + "_Floor", t, new Vector3(0, -0.5f, 0), new Vector3(c.Size.X + 2 * k, 1f, c.Size.Y + 2 * k), FloorMaterial);
        if (!c.OpenTop)
            b.Solid(c.Name + "_Ceiling", t, new Vector3(0, c.Height + 0.5f, 0), new Vector3(c.Size.X + 2 * k, 1f, c.Size.Y + 2 * k), WallMaterial);

        // Inner faces on the chamber's edges; each wall runs so that the offsets read as x or z.
        var walls = new (Side side, Vector2 from, Vector2 to, Func<float, float> offset)[]
        {
            (Side.North, new Vector2(-hx - k, hz + k / 2), new Vector2(hx + k, hz + k / 2), x => x + hx + k),
            (Side.South, new Vector2(-hx - k, -hz - k / 2), new Vector2(hx + k, -hz - k / 2), x => x + hx + k),
            (Side.East, new Vector2(hx + k / 2, -hz), new Vector2(hx + k / 2, hz), z => z + hz),
            (Side.West, new Vector2(-hx - k / 2, -hz), new Vector2(-hx - k / 2, hz), z => z + hz),
        };
        foreach (var (side, from, to, offset) in walls)
        {
            var list = openings.Where(o => o.side == side).Select(o => o.o with { Offset = offset(o.o.Offset) }).ToList();
            var placed = Architecture.Wall(b, $"{c.Name}_Wall{side}", t, from, to, 0, c.Height, k, WallMaterial, null, list, WallMaterial);
            foreach (var p in placed)
                if (p.Opening.Name != null) b.Anchor(p.Opening.Name, t, p.BottomCentre, p.Yaw);
        }

        // Boulders against the walls, clear of the openings; spikes overhead.
        var perimeter = 2 * (c.Size.X + c.Size.Y);
        var count = (int)(perimeter / 10f * Boulders);
        for (var i = 0; i < count; i++)
        {
            var side = (Side)rnd.Next(4);
            var along = (float)rnd.NextDouble() * 2 - 1;
            Vector3 p = side switch
            {
                Side.North => new Vector3(along * hx, 0, hz),
                Side.South => new Vector3(along * hx, 0, -hz),
                Side.East => new Vector3(hx, 0, along * hz),
                _ => new Vector3(-hx, 0, along * hz),
            };
            if (openings.Any(o => NearOpening(o.side, o.o, side, p, hx, hz))) continue;
            var s = 0.8f + (float)rnd.NextDouble() * 1.8f;
            var size = new Vector3(s * 1.3f, s * (0.6f + (float)rnd.NextDouble() * 0.8f), s);
            Props.Rock(b, $"{c.Name}_Boulder{i}", t, p + Vector3.UnitY * (size.Y * 0.25f), size, rnd.Next(360), rnd.Next(), WallMaterial, solid: false);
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
                var m = Matrix4x4.CreateScale(r * 2, len, r * 2) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(180, 0, 0))
                    * Matrix4x4.CreateTranslation(x, c.Height - len / 2, z);
                b.VisualMesh(t, Shapes.Cone, m, SpikeMaterial);
            }
        }
    }

    private static bool NearOpening(Side openingSide, Opening o, Side side, Vector3 p, float hx, float hz)
    {
        if (openingSide != side) return false;
        var along = side is Side.North or Side.South ? p.X : p.Z;
        return MathF.Abs(along - o.Offset) < o.Width / 2 + 1.5f;
    }

    private void BuildTunnel(LevelBuilder b, Transform? parent, Link l, Vector3 from, Vector3 to, Random rnd)
    {
        var mid = (from + to) / 2;
        var g = b.Group(l.Name, parent, mid);
        var t = g.Transform;
        var flat = new Vector2(to.X - from.X, to.Z - from.Z);
        var run = flat.Length();
        var rise = to.Y - from.Y;
        var yaw = MathF.Atan2(flat.X, flat.Y) * MathUtil.Rad2Deg;
        var pitch = -MathF.Atan2(rise, run) * MathUtil.Rad2Deg;
        var rot = MathUtil.Euler(pitch, yaw, 0);
        var len = MathF.Sqrt(run * run + rise * rise) + 2 * WallThickness;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var w = l.Width;
        var h = l.Height;
        b.Solid(l.Name + "_Floor", t, -up * 0.5f, new Vector3(w + 2, 1f, len), FloorMaterial, rot);
        b.Solid(l.Name + "_Ceiling", t, up * (h + 0.5f), new Vector3(w + 2, 1f, len), WallMaterial, rot);
        foreach (var s in new[] { -1f, 1f })
            b.Solid(l.Name + (s < 0 ? "_WallLeft" : "_WallRight"), t, right * (s * (w / 2 + 0.5f)) + up * (h / 2), new Vector3(1f, h + 0.5f, len), WallMaterial, rot);

        var count = (int)(len / 10f * Boulders * 1.5f);
        for (var i = 0; i < count; i++)
        {
            var along = ((float)rnd.NextDouble() - 0.5f) * (len - 2 * WallThickness - 1);
            var side = rnd.Next(2) == 0 ? -1f : 1f;
            var s = 0.6f + (float)rnd.NextDouble() * 1.1f;
            var high = rnd.NextDouble() < 0.4;
            var p = fwd * along + right * (side * (w / 2 + s * 0.15f)) + up * (high ? h * 0.7f : s * 0.15f);
            Props.Rock(b, $"{l.Name}_Boulder{i}", t, p, new Vector3(s * 0.8f, s * 0.8f, s * 1.4f), yaw + rnd.Next(-40, 40), rnd.Next(), WallMaterial, solid: false);
        }
    }
}
