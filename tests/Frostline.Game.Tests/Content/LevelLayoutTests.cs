using System.Numerics;
using Frostline.Content;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using Frostline.FirstPerson;

namespace Frostline.Game.Tests.Content;

/// <summary>
/// What dressing a level must never do: stand where the player appears, wall in a thing to pick
/// up or use, or fill a place the story waits for the player to walk into.
/// </summary>
public sealed class LevelLayoutTests
{
    private const float Radius = 0.3f;

    public static TheoryData<LevelType> StoryLevels() => new(LevelScenes.StoryLevels);

    private static Scene Load(LevelType level, out World world)
    {
        world = new World { RethrowErrors = true };
        ContentScenes.RegisterAll(world);
        var scene = world.Scenes.LoadScene(LevelScenes.MainScene(level));
        world.Run(1);
        return scene;
    }

    private static IEnumerable<T> All<T>(Scene scene) where T : class =>
        scene.AllObjects().Where(o => o.ActiveInHierarchy).SelectMany(o => o.Components).OfType<T>();

    /// <summary>Solids a standing body at these feet would be inside of, besides the ones in <paramref name="own"/>.</summary>
    private static List<Collider> Blocking(Vector3 feet, ISet<Collider>? own = null) =>
        Physics.OverlapCapsule(feet + Vector3.UnitY * (Radius + 0.25f), feet + Vector3.UnitY * 1.6f, Radius, Physics.AllLayers, QueryTriggers.Ignore)
            .Where(c => own == null || !own.Contains(c)).ToList();

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void Nothing_solid_stands_where_the_player_appears(LevelType level)
    {
        var scene = Load(level, out _);
        var faults = new List<string>();
        foreach (var p in All<PlayerRespawn>(scene).Where(p => p.playerType == PlayerType.Human))
            foreach (var c in Blocking(p.Transform.Position))
                faults.Add($"'{c.Name}' stands on respawn point '{p.Name}'");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void Every_thing_to_pick_up_or_use_has_room_to_stand_at_within_reach(LevelType level)
    {
        var scene = Load(level, out _);
        var faults = new List<string>();
        foreach (var item in All<Interactable>(scene))
        {
            var at = item.Transform.Position;
            var own = item.SceneObject.SelfAndDescendants().SelectMany(o => o.Components).OfType<Collider>().ToHashSet();
            if (!RoomNear(at, own)) faults.Add($"nowhere to stand within reach of '{item.SceneObject.Name}' at {at}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Some spot round the thing, up to arm's length away, with ground under it and room for a body.</summary>
    private static bool RoomNear(Vector3 at, ISet<Collider> own)
    {
        for (var d = 0.5f; d <= 1.7f; d += 0.3f)
            for (var k = 0; k < 16; k++)
            {
                var a = MathF.Tau * k / 16;
                var probe = at + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * d;
                // The floor under the probe, found from a little above the thing (it may lie on a shelf).
                if (!Physics.Raycast(probe + Vector3.UnitY * 1.0f, -Vector3.UnitY, out var floor, 3.5f, Physics.AllLayers, QueryTriggers.Ignore)) continue;
                if (floor.Normal.Y < 0.7f || at.Y - floor.Point.Y > 2.2f) continue;
                if (Blocking(floor.Point + Vector3.UnitY * 0.02f, own).Count == 0) return true;
            }
        return false;
    }

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void No_place_the_story_waits_for_is_filled_with_solid(LevelType level)
    {
        var scene = Load(level, out _);
        var faults = new List<string>();
        // Places to walk into: triggers a body fits in (a pickup's own small trigger lies on the floor it rests on).
        foreach (var box in All<BoxCollider>(scene).Where(c => c.IsTrigger && c.Enabled))
        {
            var half = box.Size * box.Transform.LossyScale / 2;
            if (half.Y < 0.6f || MathF.Min(half.X, half.Z) < 0.4f) continue;
            var free = false;
            for (var i = -1; i <= 1 && !free; i++)
                for (var j = -1; j <= 1 && !free; j++)
                    for (var k = -1; k <= 1 && !free; k++)
                    {
                        var local = box.Center + new Vector3(i * half.X, j * half.Y, k * half.Z) * 0.6f / box.Transform.LossyScale;
                        var p = box.Transform.TransformPoint(local);
                        free = Physics.OverlapSphere(p, 0.25f, Physics.AllLayers, QueryTriggers.Ignore).Length == 0;
                    }
            if (!free) faults.Add($"trigger '{box.Name}' is full of solids");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

/// <summary>The snow a player walks on is where it is drawn: no floating over dips, no wading into rises.</summary>
public sealed class GroundMatchesSnowTests
{
    public static TheoryData<string, string> Grounds() => new()
    {
        { "DrillingStation", "DrillingGround" },
        { "Gorge", "GorgeGround" },
        { "RadioTower", "TowerGround" },
    };

    private static Frostline.Content.Building.Heightfield FieldOf(string scene) => scene switch
    {
        "DrillingStation" => DrillingStationLevel.Ground,
        "Gorge" => GorgeLevel.Ground,
        _ => RadioTowerLevel.Ground,
    };

    /// <summary>The height of the drawn snow mesh (a regular grid, each cell two triangles split from +X to +Z) at (x, z).</summary>
    private static float DrawnHeight(Frostline.Engine.Rendering.MeshRenderer r, float x, float z)
    {
        var v = r.Mesh!.Vertices;
        var origin = r.Transform.Position;
        var row = 1;
        while (row < v.Count && MathF.Abs(v[row].Z - v[0].Z) < 1e-4f) row++;
        var stepX = v[1].X - v[0].X;
        var stepZ = v[row].Z - v[0].Z;
        var fx = (x - origin.X - v[0].X) / stepX;
        var fz = (z - origin.Z - v[0].Z) / stepZ;
        var ix = Math.Clamp((int)MathF.Floor(fx), 0, row - 2);
        var iz = Math.Clamp((int)MathF.Floor(fz), 0, v.Count / row - 2);
        float H(int i, int j) => v[j * row + i].Y + origin.Y;
        var u = fx - ix;
        var w = fz - iz;
        return u + w <= 1f
            ? H(ix, iz) + (H(ix + 1, iz) - H(ix, iz)) * u + (H(ix, iz + 1) - H(ix, iz)) * w
            : H(ix + 1, iz + 1) + (H(ix, iz + 1) - H(ix + 1, iz + 1)) * (1 - u) + (H(ix + 1, iz) - H(ix + 1, iz + 1)) * (1 - w);
    }

    [Theory]
    [MemberData(nameof(Grounds))]
    public void Walkable_ground_stands_within_a_hand_of_the_drawn_snow(string scene, string terrain)
    {
        var world = new World { RethrowErrors = true };
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(scene);
        world.Run(1);
        var field = FieldOf(scene);
        var mesh = world.Find(terrain)!.GetComponent<Frostline.Engine.Rendering.MeshRenderer>()!;
        var bounds = mesh.WorldBounds;
        var faults = new List<string>();
        var checkedPoints = 0;
        // Ground a player walks about on: walkable here and for a couple of metres round, within a
        // good walk of where they appear (the far hills are for looking at).
        var starts = world.AllObjects().SelectMany(o => o.Components).OfType<PlayerRespawn>().Select(p => p.Transform.Position).ToList();
        bool Walkable(float x, float z) => field.Normal(x, z).Y >= 0.8f;
        bool Near(float x, float z) => starts.Any(p => new Vector2(p.X - x, p.Z - z).Length() < 70f);
        for (var x = bounds.Min.X + 8; x < bounds.Max.X - 8; x += 3.7f)
            for (var z = bounds.Min.Z + 8; z < bounds.Max.Z - 8; z += 3.7f)
            {
                if (!Near(x, z) || !Walkable(x, z) || !Walkable(x + 2.5f, z) || !Walkable(x - 2.5f, z) || !Walkable(x, z + 2.5f) || !Walkable(x, z - 2.5f)) continue;
                var drawn = DrawnHeight(mesh, x, z);
                // A foot's width coming down, as the player's body does: it rests on the slabs round a seam.
                const float foot = 0.3f;
                var from = new Vector3(x, drawn + 3f, z);
                if (!Physics.SphereCast(from, foot, -Vector3.UnitY, out var hit, 8f, Physics.AllLayers, QueryTriggers.Ignore))
                {
                    faults.Add($"no ground under ({x:0.0}, {z:0.0})");
                    continue;
                }
                // Something standing on the snow (a building, a rock) is not the snow.
                if (!hit.Collider.Name.StartsWith(terrain + "_Ground", StringComparison.Ordinal)) continue;
                checkedPoints++;
                var off = from.Y - hit.Distance - foot - drawn;
                if (MathF.Abs(off) > 0.3f) faults.Add($"ground {off:+0.00;-0.00} m off the snow at ({x:0.0}, {z:0.0})");
            }
        Assert.True(checkedPoints > 100, $"only {checkedPoints} walkable points in {terrain}");
        Assert.True(faults.Count == 0, $"{faults.Count} fault(s):\n" + string.Join("\n", faults.Take(15)));
    }
}
