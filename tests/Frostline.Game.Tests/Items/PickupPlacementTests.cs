/*
 * Loads each story level and checks where its pickups lie. For every pickup a ray measures the gap
 * to the surface below and a small sphere looks for solids around it. Faults are collected as
 * text, so one run names all the badly placed pickups of a level.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Items;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Items;

/// <summary>Everything lying about to be picked up lies on something, not in it nor in the air.</summary>
public class PickupPlacementTests
{
    public static TheoryData<LevelType> Levels() => new(LevelScenes.StoryLevels);

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_pickup_rests_on_a_surface_and_inside_no_solid(LevelType level)
    {
        var world = new World { RethrowErrors = true };
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(LevelScenes.MainScene(level));
        world.Run(1);
        var pickups = world.AllObjects().SelectMany(o => o.Components)
            .Where(c => c is InventoryItem or NoteItem or MapItem or Collectible or AidKitItem or BulletsItem)
            .Select(c => c.SceneObject).ToList();
        var faults = new List<string>();
        foreach (var p in pickups)
        {
            var at = p.Transform.Position;
            // The surface under it lies within a few centimetres of its bottom.
            var hits = Physics.RaycastAll(at + new Vector3(0, 0.3f, 0), -Vector3.UnitY, 1f, FirstPersonLayers.BulletBlockers, QueryTriggers.Ignore);
            // The ray starts 0.3 above the pickup, so a surface slightly above its origin is still
            // found. A hit at 0.32 means 0.02 below and passes; one at 0.24 means -0.06, sunk too
            // deep.
            var below = hits.Length == 0 ? float.NaN : hits.Min(h => h.Distance) - 0.3f;
            // With nothing below, the distance is NaN, which fits no range and so counts as a
            // fault.
            if (!(below is > -0.05f and < 0.08f)) faults.Add($"{p.Name} at {at}: the surface is {below:0.00} m below it");
            // The sphere spans 3 to 9 cm above the pickup's origin, which keeps it clear of the
            // surface the pickup rests on.
            var inside = Physics.OverlapSphere(at + new Vector3(0, 0.06f, 0), 0.03f, FirstPersonLayers.BulletBlockers, QueryTriggers.Ignore);
            if (inside.Length > 0) faults.Add($"{p.Name} at {at}: inside {string.Join(", ", inside.Select(c => c.Name))}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        if (level is LevelType.ResearchStation or LevelType.DrillingStation or LevelType.RadioTower or LevelType.Dungeon1)
            Assert.Contains(pickups, p => p.GetComponent<MapItem>() is { } map && map.info!.level == level);
    }
}
