/*
 * Builds the pickups as scene objects out of coloured boxes. Each public factory describes its
 * model as a list of parts and passes it to Root, which creates and places the object, adds a
 * child per part and fits a trigger box round them; the factory then adds the item component and
 * fills in its data. Collectibles differ: they give Root no parts and hang a separately built
 * model under the object. Materials come from Flat, which shares one per name between all the
 * pickups.
 */
using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Items;
using Frostline.Game.Player;
using Frostline.Game.Types;

namespace Frostline.Content.Items;

/// <summary>
/// The pickups as objects of a level: each a named object on the interactable layer with a
/// volume the player's look finds (it does not stop anyone walking) and a small model of its own.
/// The name is what the saved game keys it by.
/// </summary>
public static class PickupProps
{
    /// <summary>
    /// Cache of materials by name, read and written only under its own lock in Flat. Entries are
    /// not removed, so a material stays for as long as the program runs.
    /// </summary>
    private static readonly Dictionary<string, Material> materials = new();

    /// <summary>
    /// The object's name and the item's kind are separate: name identifies this object in the
    /// level, while info.name picks the model. Two valves can therefore have different object names
    /// and look the same.
    /// </summary>
    public static InventoryItem QuestItem(LevelBuilder? b, string name, InventoryItemInfo info, Transform? parent, Vector3 bottom, float yaw = 0f,
        params DifficultyType[] hiddenAt)
    {
        var obj = Root(b, name, parent, bottom, yaw, QuestModel(info.name));
        var item = obj.AddComponent<InventoryItem>();
        item.info = info;
        // Calling without difficulties passes an empty array, which turns the hiding off; naming
        // at least one turns it on for the listed ones.
        item.hideByDifficulty = hiddenAt.Length > 0;
        item.difficulties = hiddenAt;
        return item;
    }

    /// <summary>
    /// The component gets no data here, so the object's name is what tells one note from another;
    /// it should be one of PickupAssets.Notes.
    /// </summary>
    public static NoteItem Note(LevelBuilder? b, string note, Transform? parent, Vector3 bottom, float yaw = 0f)
    {
        // The ink strips rest exactly on the sheet: the paper is 0.006 thick from y = 0, and a
        // strip 0.002 thick centred at 0.007 spans 0.006 to 0.008. If the paper gets thicker,
        // raise the strips as well or they sink into it.
        var obj = Root(b, note, parent, bottom, yaw, new[]
        {
            Part(new Vector3(0, 0.003f, 0), new Vector3(0.21f, 0.006f, 0.29f), Flat("NotePaper", new Color(0.92f, 0.9f, 0.82f))),
            Part(new Vector3(0.03f, 0.007f, -0.05f), new Vector3(0.13f, 0.002f, 0.01f), Flat("NoteInk", new Color(0.2f, 0.2f, 0.25f))),
            Part(new Vector3(0.0f, 0.007f, 0.0f), new Vector3(0.15f, 0.002f, 0.01f), Flat("NoteInk", new Color(0.2f, 0.2f, 0.25f))),
            Part(new Vector3(0.02f, 0.007f, 0.05f), new Vector3(0.12f, 0.002f, 0.01f), Flat("NoteInk", new Color(0.2f, 0.2f, 0.25f))),
        });
        return obj.AddComponent<NoteItem>();
    }

    /// <summary>
    /// The sheet is two halves, the right one tilted by 6 degrees so that it looks folded. Both ink
    /// strips lie on the flat left half, whose top is at 0.008.
    /// </summary>
    public static MapItem Map(LevelBuilder? b, string name, MapItemInfo info, Transform? parent, Vector3 bottom, float yaw = 0f)
    {
        var paper = Flat("MapPaper", new Color(0.85f, 0.82f, 0.66f));
        var ink = Flat("MapInk", new Color(0.3f, 0.42f, 0.55f));
        var obj = Root(b, name, parent, bottom, yaw, new[]
        {
            Part(new Vector3(-0.1f, 0.004f, 0), new Vector3(0.2f, 0.008f, 0.3f), paper),
            Part(new Vector3(0.1f, 0.012f, 0), new Vector3(0.2f, 0.008f, 0.3f), paper, MathUtil.Euler(0, 0, 6)),
            Part(new Vector3(-0.1f, 0.009f, 0.02f), new Vector3(0.12f, 0.002f, 0.015f), ink),
            Part(new Vector3(-0.08f, 0.009f, -0.06f), new Vector3(0.015f, 0.002f, 0.14f), ink),
        });
        var map = obj.AddComponent<MapItem>();
        map.info = info;
        return map;
    }

    /// <summary>
    /// The cross is two bars at right angles, centred at 0.181 so that they stand out of the case's
    /// top at 0.18.
    /// </summary>
    public static AidKitItem AidKit(LevelBuilder? b, string name, Transform? parent, Vector3 bottom, float yaw = 0f)
    {
        var obj = Root(b, name, parent, bottom, yaw, new[]
        {
            Part(new Vector3(0, 0.09f, 0), new Vector3(0.34f, 0.18f, 0.24f), Flat("AidKitCase", new Color(0.8f, 0.12f, 0.1f))),
            Part(new Vector3(0, 0.181f, 0), new Vector3(0.16f, 0.004f, 0.05f), Flat("AidKitCross", new Color(0.95f, 0.95f, 0.95f))),
            Part(new Vector3(0, 0.181f, 0), new Vector3(0.05f, 0.004f, 0.16f), Flat("AidKitCross", new Color(0.95f, 0.95f, 0.95f))),
            Part(new Vector3(0, 0.2f, 0), new Vector3(0.12f, 0.03f, 0.03f), Flat("AidKitHandle", new Color(0.15f, 0.15f, 0.15f))),
        });
        // Nothing is set on the item; its message and sound belong to the aid kit manager, which
        // PickupAssets.AddManagers fills in.
        return obj.AddComponent<AidKitItem>();
    }

    /// <summary>
    /// The amount is stored as given, without a range check. The label stands just proud of the
    /// case's +z face: the case ends at 0.11 and the label spans 0.110 to 0.112.
    /// </summary>
    public static BulletsItem AmmoBox(LevelBuilder? b, string name, BulletsItemInfo info, int amount, Transform? parent, Vector3 bottom, float yaw = 0f)
    {
        var obj = Root(b, name, parent, bottom, yaw, new[]
        {
            Part(new Vector3(0, 0.1f, 0), new Vector3(0.36f, 0.2f, 0.22f), Flat("AmmoBoxGreen", new Color(0.26f, 0.33f, 0.2f))),
            Part(new Vector3(0, 0.201f, 0), new Vector3(0.3f, 0.004f, 0.16f), Flat("AmmoBoxLid", new Color(0.2f, 0.26f, 0.16f))),
            Part(new Vector3(0, 0.12f, 0.111f), new Vector3(0.2f, 0.06f, 0.002f), Flat("AmmoBoxLabel", new Color(0.85f, 0.7f, 0.3f))),
        });
        var box = obj.AddComponent<BulletsItem>();
        box.info = info;
        box.amount = amount;
        return box;
    }

    /// <summary>
    /// The empty part list makes Root use its fixed box, 0.3 on each side. The model is built with
    /// the same 0.3, so change the two together.
    /// </summary>
    public static Collectible Collectible(LevelBuilder? b, string name, CollectibleInfo info, Transform? parent, Vector3 bottom, float yaw = 0f)
    {
        var obj = Root(b, name, parent, bottom, yaw, Array.Empty<ModelPart>());
        // The model hangs on a child of its own, so the object that carries the name, layer and
        // trigger stays separate from what is drawn.
        var model = new SceneObject(obj.Name + "_Model", obj.Transform);
        CollectibleModels.Build(info, model.Transform, 0.3f);
        var found = obj.AddComponent<Collectible>();
        found.info = info;
        return found;
    }

    // ---- pieces

    public readonly record struct ModelPart(Vector3 Centre, Vector3 Size, Material Material, Quaternion Rotation);

    /// <summary>
    /// The rotation is nullable because default(Quaternion) is all zeros, not "no rotation"; a
    /// missing one becomes Identity here.
    /// </summary>
    private static ModelPart Part(Vector3 centre, Vector3 size, Material material, Quaternion? rotation = null) =>
        new(centre, size, material, rotation ?? Quaternion.Identity);

    /// <summary>
    /// The position is local to the parent and marks where the thing rests: parts are laid out from
    /// about y = 0 upward, so bottom can be a point on a floor or table top.
    /// </summary>
    private static SceneObject Root(LevelBuilder? b, string name, Transform? parent, Vector3 bottom, float yaw, ModelPart[] parts)
    {
        // With a builder the name goes through Claim, and the name it returns is used; without one
        // the name is taken as it is. The layer is set on this object, which also carries the
        // trigger, and not on the parts.
        var obj = new SceneObject(b?.Claim(name) ?? name, parent) { Layer = FirstPersonLayers.Interactable };
        obj.Transform.LocalPosition = bottom;
        if (yaw != 0) obj.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        // Starting from the opposite extremes lets the first part replace both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            // Part names derive from the final object name and count from 1, such as
            // "Note01_Part1"; they are not claimed from the builder.
            var part = new SceneObject($"{obj.Name}_Part{i + 1}", obj.Transform);
            part.Transform.LocalPosition = p.Centre;
            part.Transform.LocalRotation = p.Rotation;
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = Shapes.Box(p.Size);
            r.Material = p.Material;
            // The bounds ignore the part's rotation. The map's right half is the one tilted part
            // here, and the margin added below covers its raised edge.
            min = Vector3.Min(min, p.Centre - p.Size / 2);
            max = Vector3.Max(max, p.Centre + p.Size / 2);
        }
        // Without parts the corners would still be the inverted extremes, and the trigger would
        // shrink to its minimum size near the ground. This gives a box 0.3 wide, deep and high,
        // standing on y = 0.
        if (parts.Length == 0) (min, max) = (new Vector3(-0.15f, 0, -0.15f), new Vector3(0.15f, 0.3f, 0.15f));
        // A little larger than the thing, so a flat note is easy to look at; a volume, so it never trips the player.
        var shape = obj.AddComponent<BoxCollider>();
        // The lift of 0.04 is half the 0.08 margin, so the extra height goes on top and the
        // underside stays level with the model. The aid kit, 0.215 high, gets a trigger from 0 to
        // 0.295.
        shape.Center = (min + max) / 2 + new Vector3(0, 0.04f, 0);
        // Margin first, then a minimum per axis. A note of 0.21 by 0.008 by 0.29 becomes 0.29 by
        // 0.12 by 0.37, with only the height raised to its minimum; a key card ends at the minimum
        // on all three axes.
        shape.Size = Vector3.Max(max - min + new Vector3(0.08f, 0.08f, 0.08f), new Vector3(0.2f, 0.12f, 0.2f));
        shape.IsTrigger = true;
        return obj;
    }

    /// <summary>
    /// Selects the model by the item's exact name. A name without an arm gets the plain bundle at
    /// the end instead of an error; "Jacket", which has texts in ItemTexts, is drawn that way.
    /// </summary>
    private static ModelPart[] QuestModel(string item)
    {
        // The prefix keeps quest materials apart from those of the other pickups in the shared
        // cache. A name stands for one colour: "Red" serves the valve, canister and dynamite, so
        // repeat the same colour with it or pick a new name.
        Material M(string name, Color c) => Flat("Quest" + name, c);
        var steel = M("Steel", new Color(0.6f, 0.63f, 0.67f));
        var dark = M("Dark", new Color(0.15f, 0.16f, 0.18f));
        // The two key cards share one arm and differ only in the stripe, chosen by a second test
        // on the name.
        return item switch
        {
            "Valve" => new[]
            {
                Part(new Vector3(0, 0.02f, 0), new Vector3(0.34f, 0.04f, 0.05f), M("Red", new Color(0.75f, 0.15f, 0.1f))),
                Part(new Vector3(0, 0.02f, 0), new Vector3(0.05f, 0.04f, 0.34f), M("Red", new Color(0.75f, 0.15f, 0.1f))),
                Part(new Vector3(0, 0.03f, 0), new Vector3(0.08f, 0.06f, 0.08f), steel),
            },
            "KeyCardLab" or "KeyCardArmory" => new[]
            {
                Part(new Vector3(0, 0.002f, 0), new Vector3(0.085f, 0.004f, 0.054f), M("Card", new Color(0.93f, 0.93f, 0.9f))),
                Part(new Vector3(0, 0.0045f, -0.017f), new Vector3(0.085f, 0.001f, 0.012f),
                    item == "KeyCardLab" ? M("CardBlue", new Color(0.2f, 0.45f, 0.85f)) : M("CardRed", new Color(0.85f, 0.3f, 0.2f))),
            },
            "Transistor" => new[]
            {
                Part(new Vector3(0, 0.015f, 0), new Vector3(0.05f, 0.03f, 0.04f), dark),
                Part(new Vector3(0, 0.015f, -0.03f), new Vector3(0.05f, 0.004f, 0.03f), steel),
            },
            "SnowmobileSki" => new[]
            {
                Part(new Vector3(0, 0.03f, 0), new Vector3(0.2f, 0.04f, 1.3f), M("Yellow", new Color(0.9f, 0.72f, 0.15f))),
                Part(new Vector3(0, 0.12f, 0.1f), new Vector3(0.08f, 0.16f, 0.25f), dark),
            },
            "SnowmobileKey" or "GateKey" => new[]
            {
                Part(new Vector3(0, 0.005f, 0), new Vector3(0.06f, 0.01f, 0.02f), steel),
                Part(new Vector3(-0.045f, 0.005f, 0), new Vector3(0.035f, 0.01f, 0.035f), M("Tag", new Color(0.9f, 0.72f, 0.15f))),
            },
            "GasCanister" => new[]
            {
                Part(new Vector3(0, 0.22f, 0), new Vector3(0.34f, 0.44f, 0.18f), M("Red", new Color(0.75f, 0.15f, 0.1f))),
                Part(new Vector3(0.05f, 0.47f, 0), new Vector3(0.18f, 0.05f, 0.05f), M("Red", new Color(0.75f, 0.15f, 0.1f))),
                Part(new Vector3(-0.12f, 0.47f, 0), new Vector3(0.05f, 0.06f, 0.05f), dark),
            },
            "Boards" => new[]
            {
                Part(new Vector3(0, 0.02f, -0.1f), new Vector3(1.6f, 0.04f, 0.18f), M("Wood", new Color(0.55f, 0.4f, 0.24f))),
                Part(new Vector3(0, 0.06f, 0.08f), new Vector3(1.6f, 0.04f, 0.18f), M("Wood", new Color(0.55f, 0.4f, 0.24f))),
            },
            "Flashlight" => new[]
            {
                Part(new Vector3(0, 0.025f, 0), new Vector3(0.05f, 0.05f, 0.22f), dark),
                Part(new Vector3(0, 0.035f, 0.12f), new Vector3(0.07f, 0.07f, 0.04f), steel),
            },
            "Fuse" => new[]
            {
                Part(new Vector3(0, 0.012f, 0), new Vector3(0.025f, 0.025f, 0.07f), M("Glass", new Color(0.7f, 0.85f, 0.95f))),
                Part(new Vector3(0, 0.012f, 0.04f), new Vector3(0.03f, 0.03f, 0.015f), M("Copper", new Color(0.85f, 0.5f, 0.25f))),
                Part(new Vector3(0, 0.012f, -0.04f), new Vector3(0.03f, 0.03f, 0.015f), M("Copper", new Color(0.85f, 0.5f, 0.25f))),
            },
            "Dynamite" => new[]
            {
                Part(new Vector3(-0.035f, 0.02f, 0), new Vector3(0.035f, 0.035f, 0.2f), M("Red", new Color(0.75f, 0.15f, 0.1f))),
                Part(new Vector3(0, 0.02f, 0), new Vector3(0.035f, 0.035f, 0.2f), M("Red", new Color(0.75f, 0.15f, 0.1f))),
                Part(new Vector3(0.035f, 0.02f, 0), new Vector3(0.035f, 0.035f, 0.2f), M("Red", new Color(0.75f, 0.15f, 0.1f))),
                Part(new Vector3(0, 0.02f, 0), new Vector3(0.11f, 0.04f, 0.03f), dark),
            },
            _ => new[]
            {
                Part(new Vector3(0, 0.1f, 0), new Vector3(0.3f, 0.2f, 0.2f), M("Bundle", new Color(0.3f, 0.42f, 0.3f))),
            },
        };
    }

    /// <summary>
    /// Returns the material already stored under the name and ignores the colour in that case: the
    /// first caller decides it. The result is shared, so changing it alters each pickup drawn with
    /// it.
    /// </summary>
    internal static Material Flat(string name, Color color)
    {
        // Covers both the lookup and the insert, so two threads asking for a new name at once
        // cannot create two materials.
        lock (materials)
        {
            if (materials.TryGetValue(name, out var m)) return m;
            m = new Material("Pickup" + name, color);
            materials[name] = m;
            return m;
        }
    }
}
