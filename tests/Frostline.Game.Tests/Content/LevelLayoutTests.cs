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
