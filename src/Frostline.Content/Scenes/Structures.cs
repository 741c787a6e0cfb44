using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Settings;

namespace Frostline.Content.Scenes;

/// <summary>Object templates for level geometry built of boxes: blocks, huts with a doorway, lamps.</summary>
public static class Structures
{
    private static Mesh? unitBox;

    /// <summary>A 1 m box shared by every block; objects size it with their scale.</summary>
    public static Mesh UnitBox => unitBox ??= MeshBuilder.Box(Vector3.One, "UnitBox");

    public const float WallThickness = 0.25f;
    public const float DoorWidth = 1.3f;
    public const float DoorHeight = 2.2f;

    /// <summary>A box of the given size, its centre at a local position under the parent.</summary>
    public static SceneObject Block(string name, Transform? parent, Vector3 centre, Vector3 size, Material material)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = centre;
        obj.Transform.LocalScale = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = UnitBox;
        r.Material = material;
        // A unit box collider grows with the object's scale, so it matches the drawn block.
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    public static SceneObject Shape(string name, Transform? parent, Vector3 position, Mesh mesh, Material material)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return obj;
    }

    public sealed record HutMaterials(Material Wall, Material Roof, Material Snow, Material Floor, Material Lamp);

    /// <summary>
    /// A one-room hut standing on its origin: four walls with a doorway in the front (-Z) wall,
    /// a floor, a flat roof with snow on it, a lamp over the door and a warm light inside. The inside light goes out on the
    /// lowest quality; the door lamp stays.
    /// </summary>
    public static SceneObject Hut(string name, Vector3 position, float yawDegrees, Vector3 size, HutMaterials m,
        Color lampColor, float doorOffset = 0f)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = MathUtil.Euler(0, yawDegrees, 0);
        var t = root.Transform;
        float w = size.X, h = size.Y, d = size.Z, k = WallThickness;

        // Walls sink a little into the snow so uneven ground never shows a gap.
        const float sink = 0.4f;
        var wallH = h + sink;
        var wallY = h / 2 - sink / 2;
        Block("WallBack", t, new Vector3(0, wallY, d / 2 - k / 2), new Vector3(w, wallH, k), m.Wall);
        Block("WallLeft", t, new Vector3(-w / 2 + k / 2, wallY, 0), new Vector3(k, wallH, d - 2 * k), m.Wall);
        Block("WallRight", t, new Vector3(w / 2 - k / 2, wallY, 0), new Vector3(k, wallH, d - 2 * k), m.Wall);

        var doorLeft = doorOffset - DoorWidth / 2;
        var doorRight = doorOffset + DoorWidth / 2;
        var frontZ = -d / 2 + k / 2;
        var leftW = doorLeft + w / 2;
        var rightW = w / 2 - doorRight;
        Block("WallFrontLeft", t, new Vector3(-w / 2 + leftW / 2, wallY, frontZ), new Vector3(leftW, wallH, k), m.Wall);
        Block("WallFrontRight", t, new Vector3(doorRight + rightW / 2, wallY, frontZ), new Vector3(rightW, wallH, k), m.Wall);
        Block("WallFrontTop", t, new Vector3(doorOffset, (DoorHeight + h) / 2, frontZ), new Vector3(DoorWidth, h - DoorHeight, k), m.Wall);

        Block("Floor", t, new Vector3(0, 0.05f, 0), new Vector3(w - 2 * k, 0.1f, d - 2 * k), m.Floor);
        Block("Roof", t, new Vector3(0, h + 0.1f, 0), new Vector3(w + 0.5f, 0.2f, d + 0.5f), m.Roof);
        Block("RoofSnow", t, new Vector3(0, h + 0.27f, 0), new Vector3(w + 0.3f, 0.14f, d + 0.3f), m.Snow);

        var lampPos = new Vector3(doorOffset, DoorHeight + 0.35f, -d / 2 - 0.12f);
        Block("DoorLamp", t, lampPos, new Vector3(0.35f, 0.18f, 0.2f), m.Lamp);
        var doorLight = new SceneObject("DoorLight", t);
        doorLight.Transform.LocalPosition = lampPos + new Vector3(0, -0.2f, -0.5f);
        var dl = doorLight.AddComponent<Light>();
        dl.Type = LightType.Point;
        dl.Color = lampColor;
        dl.Intensity = 2.2f;
        dl.Range = 9f;
        // The doorway lamps show the way in, so they stay lit on Low.
        var dq = doorLight.AddComponent<RealtimeLight>();
        dq.onShadows = true;
        dq.alwaysLightActive = true;

        var inside = new SceneObject("InteriorLight", t);
        inside.Transform.LocalPosition = new Vector3(0, h - 0.6f, 0);
        var il = inside.AddComponent<Light>();
        il.Type = LightType.Point;
        il.Color = lampColor;
        il.Intensity = 1.5f;
        il.Range = MathF.Max(w, d);
        inside.AddComponent<RealtimeLight>();
        return root;
    }
}
