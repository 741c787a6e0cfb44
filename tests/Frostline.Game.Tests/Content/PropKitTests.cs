using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Game.Tests.FirstPerson;

namespace Frostline.Game.Tests.Content;

/// <summary>The prop kit's pieces, put in front of a walking player: what looks solid stops them, what lies flat lets them by.</summary>
public sealed class PropKitTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    private const float At = 3f;

    // Each piece stands at (0, 0, At) with its front to the player coming from the origin.
    // Left out of the look check: turned or thin pieces (their boxes round the look are loose) and
    // snow mounds, which the player may wade into ankle-deep at their rims.
    private static readonly HashSet<string> LooseLook = new() { "Chair", "Antenna", "Pallet", "Truck, its drift first", "Snowmobile under snow" };

    private static readonly Dictionary<string, Action<LevelBuilder, Vector3>> Solid = new()
    {
        ["Lockers"] = (b, p) => Props.Lockers(b, "Lockers", null, p, 180, 4, ajar: 1),
        ["Desk"] = (b, p) => Props.Desk(b, "Desk", null, p, 180),
        ["Bunk"] = (b, p) => Props.Bunk(b, "Bunk", null, p, 90),
        ["Workbench"] = (b, p) => Props.Workbench(b, "Workbench", null, p, 180),
        ["Stove"] = (b, p) => Props.Stove(b, "Stove", null, p + new Vector3(0.25f, 0, 0), 180, lit: true),
        ["Chair"] = (b, p) => Props.Chair(b, "Chair", null, p + new Vector3(0.1f, 0, 0), 200),
        ["Truck"] = (b, p) => Props.VehicleUnderSnow(b, "Truck", null, p + new Vector3(0, 0, 1.2f), 90, BuriedVehicle.Truck, LevelMaterials.WallBlue),
        ["Truck, its drift first"] = (b, p) => Props.VehicleUnderSnow(b, "Truck", null, p + new Vector3(0, 0, 1.3f), -90, BuriedVehicle.Truck, LevelMaterials.WallBlue),
        ["Snowmobile under snow"] = (b, p) => Props.VehicleUnderSnow(b, "Sled", null, p + new Vector3(0, 0, 1.6f), 0, BuriedVehicle.Snowmobile, LevelMaterials.WallRed),
        ["Tractor"] = (b, p) => Props.VehicleUnderSnow(b, "Tractor", null, p + new Vector3(0, 0, 1.5f), 0, BuriedVehicle.Tractor, LevelMaterials.WallOrange),
        ["Antenna"] = (b, p) => Props.Antenna(b, "Antenna", null, p),
        ["Pallet"] = (b, p) => Props.CoveredPallet(b, "Pallet", null, p + new Vector3(0, 0, 0.5f), 10),
        ["LyingDrum"] = (b, p) => Props.LyingDrum(b, "Drum", null, p + new Vector3(0, 0, 0.3f), 90),
    };

    private static readonly Dictionary<string, Action<LevelBuilder, Vector3>> Flat = new()
    {
        ["Papers"] = (b, p) => Props.Papers(b, null, p, 0.8f, 12, 5),
        ["Footprints"] = (b, p) => Props.Footprints(b, null, _ => 0f, 0.7f, 3, new Vector2(-2, p.Z - 1), new Vector2(2, p.Z + 1)),
        ["Cable on the floor"] = (b, p) => Props.Cable(b, null, p + new Vector3(-2, 0.01f, 0), p + new Vector3(2, 0.01f, 0), 0f, 0.02f),
    };

    public static TheoryData<string> SolidPieces() => new(Solid.Keys);
    public static TheoryData<string> FlatPieces() => new(Flat.Keys);

    /// <summary>
    /// Walks the player straight at the piece for three seconds; returns where they ended and how
    /// deep, at the worst moment, their body was inside any of the piece's colliders (in metres).
    /// </summary>
    private static (Vector3 end, float inside, float intoLook, int colliders) WalkAt(Action<LevelBuilder, Vector3> build)
    {
        using var rig = new WalkingRig();
        var b = new LevelBuilder("Kit");
        build(b, new Vector3(0, 0, At));
        b.Finish();
        var pieces = rig.ground.Scene!.AllObjects().SelectMany(o => o.Components).OfType<BoxCollider>()
            .Where(c => c.SceneObject != rig.ground).ToList();
        var looks = rig.ground.Scene!.AllObjects().SelectMany(o => o.Components).OfType<MeshRenderer>().Select(r => r.WorldBounds).ToList();
        var look = new MeshBounds(looks.Aggregate(looks[0].Min, (a, l) => Vector3.Min(a, l.Min)), looks.Aggregate(looks[0].Max, (a, l) => Vector3.Max(a, l.Max)));
        rig.input.Press(Key.W);
        var worst = 0f;
        var intoLook = 0f;
        for (var frame = 0; frame < 180; frame++)
        {
            rig.Step();
            foreach (var c in pieces) worst = MathF.Max(worst, Inside(c, rig.Position, 0.4f, 1.8f));
            intoLook = MathF.Max(intoLook, Inside(look, rig.Position, 0.4f, 1.8f));
        }
        return (rig.Position, worst, intoLook, pieces.Count);
    }

    /// <summary>How far an upright body of this radius and height standing at feet overlaps the box, measured across.</summary>
    private static float Inside(BoxCollider c, Vector3 feet, float radius, float height)
    {
        var half = c.Size * c.Transform.LossyScale / 2;
        var mid = c.Transform.InverseTransformPoint(feet + Vector3.UnitY * (height / 2)) - c.Center;
        // Only boxes the body cannot step onto or duck under count.
        var top = c.Transform.TransformPoint(c.Center + new Vector3(0, half.Y, 0)).Y;
        if (top < feet.Y + 0.35f || MathF.Abs(mid.Y) > half.Y + height / 2) return 0f;
        var dx = half.X + radius - MathF.Abs(mid.X);
        var dz = half.Z + radius - MathF.Abs(mid.Z);
        return dx > 0 && dz > 0 ? MathF.Min(dx, dz) : 0f;
    }

    private static float Inside(MeshBounds box, Vector3 feet, float radius, float height)
    {
        if (box.Max.Y < feet.Y + 0.35f || box.Min.Y > feet.Y + height) return 0f;
        var dx = MathF.Min(feet.X + radius - box.Min.X, box.Max.X - (feet.X - radius));
        var dz = MathF.Min(feet.Z + radius - box.Min.Z, box.Max.Z - (feet.Z - radius));
        return dx > 0 && dz > 0 ? MathF.Min(dx, dz) : 0f;
    }

    [Theory]
    [MemberData(nameof(SolidPieces))]
    public void Walking_into_a_solid_piece_never_takes_the_player_through_it(string piece)
    {
        var (end, inside, intoLook, colliders) = WalkAt(Solid[piece]);

        Assert.True(colliders > 0, $"the {piece} has no collider");
        Assert.True(inside < 0.12f, $"the player went {inside:0.00} m into the {piece}");
        // And the collider covers what the player sees: they don't walk into its look either.
        if (!LooseLook.Contains(piece)) Assert.True(intoLook < 0.2f, $"the player walked {intoLook:0.00} m into the look of the {piece}");
        // It stood in the way: stopped in front of it, or turned aside round it.
        Assert.True(end.Z < At || MathF.Abs(end.X) > 0.3f, $"the {piece} did not stand in the way (ended at {end})");
        Assert.InRange(end.Y, -0.1f, 0.6f);
    }

    [Theory]
    [MemberData(nameof(FlatPieces))]
    public void What_lies_flat_on_the_floor_lets_the_player_walk_over_it(string piece)
    {
        var (end, _, _, _) = WalkAt(Flat[piece]);
        Assert.True(end.Z > At + 2f && MathF.Abs(end.X) < 0.2f, $"the {piece} held the player up or turned them (ended at {end})");
    }
}
