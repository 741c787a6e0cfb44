using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Items;

namespace Frostline.Content.Levels;

/// <summary>
/// The station's buildings as the renderer sees them: each one a room whose doorways are portals
/// that shut with their doors, so from the yard nothing inside a shut building is drawn, and from
/// inside nothing of the yard. The panes are rimed over (frost on both faces), so a window shows
/// neither way and counts as wall. The hangar's gate and its boarded side door have no leaves
/// that shut: they stay open, and the hall stays one with the yard.
/// </summary>
public static class ResearchStationRooms
{
    /// <summary>The buildings made rooms, and their doorways without door leaves (always open).</summary>
    public static readonly (string building, (string anchor, float width, float height)[] passages)[] Buildings =
    {
        ("LivingQuarters", Array.Empty<(string, float, float)>()),
        ("Laboratory", Array.Empty<(string, float, float)>()),
        ("GeneratorShed", Array.Empty<(string, float, float)>()),
        ("PrologueBunker", Array.Empty<(string, float, float)>()),
        ("Hangar", new[] { ("HangarGate", 8f, 3.3f), ("HangarSideDoor", 1.4f, 2.3f) }),
    };

    /// <summary>The name of a building's room (its occlusion area) and of a doorway's portal.</summary>
    public static string AreaName(string building) => building + "_Rooms";

    public static string PortalName(string doorway) => doorway + "Portal";

    // A shut door leaf hangs this far out from the middle of its wall: the room's box ends in the
    // leaf, so the leaf is drawn from both sides, as are the frosted panes and the walls' faces.
    private const float LeafOut = 0.12f;

    private static readonly Lazy<Material> frost = new(() => new Material("FrostedGlass", new Color(0.56f, 0.63f, 0.7f))
    {
        // Rime takes the lamps' glow from inside, faintly, at any hour.
        EmissionColor = new Color(1f, 0.8f, 0.55f),
        EmissionStrength = 0.12f,
    });

    public static Material Frost => frost.Value;

    public static void Place(LevelBuilder b)
    {
        var world = Engine.World.Current ?? throw new InvalidOperationException("No world to place the station's rooms in");
        var byName = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        // The newest of a name wins: a save loaded in the station builds it again over the old one.
        foreach (var obj in world.AllObjects())
            if (!obj.IsDestroyed)
                byName[obj.Name] = obj;
        SceneObject Need(string name) =>
            byName.TryGetValue(name, out var o) ? o : throw new InvalidOperationException($"Scene '{b.SceneName}' has no object named '{name}'");

        foreach (var (building, passages) in Buildings)
        {
            var root = Need(building);
            var t = root.Transform;
            var shape = Shape.Of(root, Need(building + "_Floor"));

            var area = b.Empty(AreaName(building), t, Vector3.Zero).AddComponent<OcclusionArea>();
            var bottom = shape.Lift - 0.02f;
            area.Center = new Vector3(0, (bottom + shape.Top) / 2, 0);
            area.Size = new Vector3(shape.Width - shape.Thickness + 2 * LeafOut, shape.Top - bottom, shape.Depth - shape.Thickness + 2 * LeafOut);

            foreach (var pane in shape.Panes)
                b.Visual(t, pane.Transform.LocalPosition, new Vector3(pane.Size.X + 0.02f, pane.Size.Y, pane.Size.Z), Frost, pane.Transform.LocalRotation);

            // Inner doors part rooms of one building: no portal of their own.
            foreach (var door in t.Children.Select(c => c.SceneObject.GetComponent<Switch>()).OfType<Switch>()
                         .Where(d => !d.Name.Contains("_InnerDoor", StringComparison.Ordinal)).ToList())
            {
                if (door.SceneObject.GetComponent<BoxCollider>() is not { } leaf) continue;
                var shut = door.state == SwitchState.CLOSED
                    ? door.Transform.LocalRotation
                    : door.Transform.LocalRotation * MathUtil.Euler(door.rotationDelta);
                var at = door.Transform.LocalPosition + Vector3.Transform(leaf.Center, shut);
                var size = new Vector3(0.8f, leaf.Size.Y + 0.1f, leaf.Size.Z + 0.1f);
                var portal = Portal(b, door.Name, t, at, shut, size);
                portal.SceneObject.AddComponent<DoorOcclusionPortal>().doors = new[] { door };
            }

            foreach (var (anchor, width, height) in passages)
            {
                var a = Need(anchor).Transform;
                Portal(b, anchor, t, a.LocalPosition + Vector3.Transform(new Vector3(0, height / 2, 0), a.LocalRotation), a.LocalRotation,
                    new Vector3(0.8f, height + 0.1f, width + 0.1f));
            }
        }
    }

    private static OcclusionPortal Portal(LevelBuilder b, string doorway, Transform building, Vector3 at, Quaternion rotation, Vector3 size)
    {
        var obj = b.Empty(PortalName(doorway), building, at);
        obj.Transform.LocalRotation = rotation;
        var portal = obj.AddComponent<OcclusionPortal>();
        portal.Size = size;
        return portal;
    }

    /// <summary>A building's measures, read back from what its plan built: the floor slab, the walls and the roof.</summary>
    private sealed record Shape(float Width, float Depth, float Lift, float Thickness, float Top, List<BoxCollider> Panes)
    {
        public static Shape Of(SceneObject root, SceneObject floor)
        {
            var slab = floor.GetComponent<BoxCollider>()!;
            var lift = floor.Transform.LocalPosition.Y + slab.Size.Y / 2;
            var walls = new List<BoxCollider>();
            var roofTop = float.MinValue;
            foreach (var child in root.Transform.Children)
            {
                var c = child.SceneObject.GetComponent<BoxCollider>();
                if (c == null) continue;
                if (child.SceneObject.Name.StartsWith(root.Name + "_Wall", StringComparison.Ordinal)) walls.Add(c);
                else if (child.SceneObject.Name.StartsWith(root.Name + "_Roof", StringComparison.Ordinal))
                    roofTop = MathF.Max(roofTop, child.LocalPosition.Y);
            }
            if (walls.Count == 0) throw new InvalidOperationException($"Building '{root.Name}' has no walls");
            float Low(BoxCollider c) => c.Transform.LocalPosition.Y - c.Size.Y / 2;
            float High(BoxCollider c) => c.Transform.LocalPosition.Y + c.Size.Y / 2;
            var wallTop = walls.Max(High);
            // A pane is the one piece of a wall that neither stands on the floor nor reaches the top.
            var panes = walls.Where(c => Low(c) > lift + 0.05f && High(c) < wallTop - 0.05f).ToList();
            return new Shape(slab.Size.X, slab.Size.Z, lift, walls.Max(c => c.Size.X), MathF.Max(wallTop, roofTop), panes);
        }
    }
}
