using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The gorge: a snowmobile track down a winding valley between steep snow walls, from the research
/// station's end in the north to the drilling station's in the south. Halfway a crevasse cuts the
/// valley; a plank bridge spans it (it falls in a cutscene and is repaired with boards from the
/// trapper's cabin nearby).
/// </summary>
public static class GorgeLevel
{
    public const float Length = 440f;

    /// <summary>The valley's centre line: x at z.</summary>
    public static float CentreX(float z) => 18f * MathF.Sin(z / 60f) + 6f * MathF.Sin(z / 23f);

    public static readonly Heightfield Ground = MakeGround();

    private static Heightfield MakeGround()
    {
        var land = new Landform(212);
        var g = new Heightfield(202)
        {
            Drift = 0.8f,
            Relief = (x, z) =>
            {
                var side = x - CentreX(z);
                var d = MathF.Abs(side);
                // The walls: steep from their foot, ribbed by gullies, and levelling off into a ridged skyline.
                var foot = 13f + 2.5f * land.Lumps(z, side > 0 ? 1 : 40, 0.04f);
                var rise = d < foot ? 0f : MathF.Pow(d - foot, 1.5f) * (0.5f + 0.12f * land.Lumps(x, z, 0.09f));
                var top = 30f + 14f * land.Ridges(x, z, 0.02f);
                var wall = Landform.Level(rise, top);
                // The crevasse across the valley floor at z = 0.
                var gap = MathF.Abs(z) < 5f && d < 30f ? -9f * MathF.Cos(z / 5f * MathF.PI / 2) : 0f;
                return wall + gap;
            },
        };
        g.Flatten(new Vector2(CentreX(-40) + 14, -40), new Vector2(5, 5), g.Height(CentreX(-40) + 14, -40), blend: 6f);
        return g;
    }

    /// <summary>Metres a side of the squares the level's static pieces are batched in.</summary>
    public const float PoolCell = 128;

    public static void Build(LevelBuilder b)
    {
        // Out in the open the buildings are seen together: their static pieces are batched by area.
        b.PoolCell = PoolCell;
        var g = Ground;
        Terrain.SnowPatch(b, "GorgeGround", g, new Vector2(0, 0), new Vector2(130, Length), 2.5f, maxTile: 16f);
        Vector3 Road(float z, float side = 0) => g.At(CentreX(z) + side, z);
        float Heading(float z) => MathF.Atan2(CentreX(z - 1) - CentreX(z + 1), -2f) * MathUtil.Rad2Deg;

        LevelKit.Arrival(b, LevelType.ResearchStation, Road(195), Heading(195), PlayerType.Snowmobile);
        LevelKit.Arrival(b, LevelType.DrillingStation, Road(-195), Heading(-195) + 180, PlayerType.Snowmobile);
        LevelKit.Exit(b, LevelType.DrillingStation, null, Road(-212), Heading(-212));
        LevelKit.Exit(b, LevelType.ResearchStation, null, Road(212), Heading(212) + 180);
        LevelKit.TestPoint(b, Road(20), Heading(20));
        LevelSpawners.Gorge(Road);

        // The bridge over the crevasse, and what replaces it.
        var bridgeAt = Road(0) with { Y = g.Height(CentreX(-6), -6) };
        var yaw = Heading(0);
        var start = b.Group("BridgeStart", null, bridgeAt, yaw);
        for (var i = 0; i < 7; i++)
            b.Solid($"BridgeStart_Plank{i}", start.Transform, new Vector3(-3f + i, -0.08f, 0), new Vector3(0.95f, 0.16f, 13f), M.OldWood);
        foreach (var x in new[] { -3.6f, 3.6f })
        {
            b.Visual(start.Transform, new Vector3(x, 0.5f, 0), new Vector3(0.12f, 0.12f, 13f), M.OldWood);
            for (var k = 0; k < 5; k++) b.Visual(start.Transform, new Vector3(x, 0.25f, -6 + k * 3), new Vector3(0.12f, 0.6f, 0.12f), M.OldWood);
        }
        var broken = b.Group("BridgeBroken", null, bridgeAt, yaw);
        b.Visual(broken.Transform, new Vector3(-1.5f, -2.5f, 4.5f), new Vector3(3f, 0.16f, 5f), M.OldWood, MathUtil.Euler(35, 0, 10));
        b.Visual(broken.Transform, new Vector3(1.8f, -3f, -4f), new Vector3(3.5f, 0.16f, 5f), M.OldWood, MathUtil.Euler(-40, 0, -8));
        broken.SetActive(false);
        var boards = b.Group("BridgeBoards", null, bridgeAt, yaw);
        for (var i = 0; i < 5; i++)
            b.Solid($"BridgeBoards_Board{i}", boards.Transform, new Vector3(-2.4f + i * 1.2f, -0.06f, 0), new Vector3(1.1f, 0.12f, 13f), M.Wood);
        boards.SetActive(false);
        var blockade = b.Group("BridgeBlockade", null, Road(8), yaw);
        b.Solid("BridgeBlockade_Barrier", blockade.Transform, new Vector3(0, 0.6f, 0), new Vector3(8f, 1.2f, 0.3f), M.Hazard);
        blockade.SetActive(false);
        b.Collider("ColliderBeforeBoards", null, bridgeAt + Vector3.UnitY * 1.5f, new Vector3(8f, 3f, 0.5f), MathUtil.Euler(0, yaw, 0)).SceneObject.SetActive(false);
        b.Anchor("Bridge", null, bridgeAt + Vector3.UnitY * 0.5f, yaw);
        b.Anchor("BridgeCollapseCutscene", null, Road(14, 6) + Vector3.UnitY * 2.5f, yaw + 200);
        Props.LampPost(b, "BridgeLampNorth", null, Road(7.5f, 5.5f), M.SodiumLight, 4f, 1.4f, 12f);
        Props.LampPost(b, "BridgeLampSouth", null, Road(-7.5f, -5.5f), M.SodiumLight, 4f, 1.4f, 12f);

        // The trapper's cabin south of the crevasse, with the boards and a save terminal.
        var cabinAt = new Vector3(CentreX(-40) + 14, g.Height(CentreX(-40) + 14, -40), -40);
        var cabin = new BuildingPlan("TrapperCabin", cabinAt, -90, 6, 5, 2.6f)
        {
            Outer = M.OldWood,
            Inner = M.Wood,
            FloorMaterial = M.Wood,
            RoofMaterial = M.OldWood,
        };
        cabin.Door(Side.South, 0.8f, "TrapperCabin_Door").WindowsSized(Side.East, 0.8f, 0.6f, 1.1f, 0).Room("TrapperCabin_Inside", 0, 0.5f, range: 6f);
        var ct = Architecture.Build(b, cabin).Transform;
        Props.Table(b, "TrapperCabin_Table", ct, new Vector3(-1.5f, cabin.FloorLift, 1.2f), 0, 1.2f, 0.7f);
        Props.Shelf(b, "TrapperCabin_Shelf", ct, new Vector3(1.8f, cabin.FloorLift, 2f), 180, 1.6f, 92);
        b.PropBox("BoardsItem", ct, new Vector3(-2f, cabin.FloorLift + 0.2f, -1.2f), new Vector3(0.6f, 0.3f, 2.2f), M.Wood, solid: false);
        Props.SaveTerminal(b, "Cabin", ct, new Vector3(2.4f, cabin.FloorLift, -0.5f), -90);
        // The trapper's things: his stove with its pipe, a chair, papers on the table, a shelf of tins.
        var cf = cabin.FloorLift;
        Props.Stove(b, "TrapperCabin_Stove", ct, new Vector3(-2.45f, cf, 2.05f), 180, 2.6f, lit: true);
        Props.Chair(b, "TrapperCabin_Chair", ct, new Vector3(-1.3f, cf, 0.45f), 15);
        Props.Papers(b, ct, new Vector3(-1.5f, cf + 0.785f, 1.2f), 0.3f, 3, 93);
        Props.WallShelf(b, ct, new Vector3(0.6f, cf + 1.6f, 2.35f), 180, 1f, 94);
        Props.DriftsRound(b, ct, Vector3.Zero, 0, 6, 5, 95, 0.7f, skip: Side.South);

        // Road marker poles, boulders and drifts along the walls, an avalanche waiting up the slope.
        for (var z = -200f; z <= 200f; z += 25f)
        {
            foreach (var s in new[] { -7f, 7f })
            {
                var p = Road(z, s);
                b.Visual(null, p + Vector3.UnitY * 0.8f, new Vector3(0.06f, 1.6f, 0.06f), M.DarkSteel);
                b.Visual(null, p + Vector3.UnitY * 1.5f, new Vector3(0.08f, 0.25f, 0.08f), M.Lamp(M.RedLight, 0.4f));
            }
        }
        // Boulders fallen to the foot of the walls, sunk in the snow; higher up, rock breaks out of the
        // slope itself, lying along it rather than stuck on.
        var rnd = new Random(203);
        for (var i = 0; i < 60; i++)
        {
            var z = -210 + (float)rnd.NextDouble() * 420;
            var side = rnd.Next(2) == 0 ? -1 : 1;
            var x = CentreX(z) + side * (10.5f + (float)rnd.NextDouble() * 3.5f);
            if (MathF.Abs(z) < 9f || MathF.Abs(z + 40) < 8f) continue;
            var s = 0.9f + (float)rnd.NextDouble() * 2.2f;
            Props.Rock(b, $"GorgeBoulder{i}", null, g.At(x, z) - Vector3.UnitY * (s * 0.38f), new Vector3(s * 1.2f, s * 0.8f, s), rnd.Next(360), rnd.Next(), M.Rock);
        }
        for (var i = 0; i < 30; i++)
        {
            var z = -215 + (float)rnd.NextDouble() * 430;
            var side = rnd.Next(2) == 0 ? -1 : 1;
            var x = CentreX(z) + side * (20f + (float)rnd.NextDouble() * 20f);
            var s = 4f + (float)rnd.NextDouble() * 6f;
            Props.Outcrop(b, null, g, new Vector2(x, z), new Vector3(s * 1.8f, s * 0.6f, s), rnd.Next(360), rnd.Next(), M.Rock);
        }
        LevelKit.Drifts(b, "GorgeDrift", g, new Vector2(0, 0), 200, 60, 204, p => MathF.Abs(p.X - CentreX(p.Y)) > 9);
        // Where the road comes in from each station: a red light on a mast, and a lamp by the way on.
        Props.Antenna(b, "GorgeMastNorth", null, Road(186, 8.5f), 8f);
        Props.Antenna(b, "GorgeMastSouth", null, Road(-186, -8.5f), 8f);
        Props.LampPost(b, "GorgeLampNorth", null, Road(178, -6f), M.SodiumLight, 4.2f, 1.5f, 14f);
        Props.LampPost(b, "GorgeLampSouth", null, Road(-178, 6f), M.SodiumLight, 4.2f, 1.5f, 14f);
        // A sledge-track's truck that never made it, half drifted over by the south wall.
        Props.VehicleUnderSnow(b, "GorgeTruck", null, Road(-120, -10.5f), Heading(-120) + 15, BuriedVehicle.Truck, M.WallRed, 205);
        Props.Footprints(b, g, 0.8f, 206, new Vector2(CentreX(-32) + 2, -32), new Vector2(CentreX(-38) + 8, -38), new Vector2(cabinAt.X - 2.5f, -39.2f));
        var cap = b.Group("AvalancheCap", null, g.At(CentreX(-110) + 32, -110));
        Props.Rock(b, "AvalancheCap_Snow", cap.Transform, Vector3.Zero, new Vector3(14, 4, 8), 20, 4, M.Snow, solid: false);
        b.Anchor("Avalanche", null, g.At(CentreX(-110) + 28, -110), -90);
        b.Anchor("AvalancheParticles", null, g.At(CentreX(-110) + 20, -110) + Vector3.UnitY * 3, -90);
        GorgeGoals.Place(b);
    }
}
