using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using Frostline.Game.Triggers;
using Frostline.Game.Types;
using M = Frostline.Content.Building.LevelMaterials;

// Not Frostline.Content.World: that namespace would hide the engine's World type from all content code.
namespace Frostline.Content.WorldObjects;

/// <summary>
/// The things the player uses, each built from boxes and simple meshes with its behaviour on it:
/// doors, hatches, covers and levers (switches), fuse boxes, save terminals, exits, boxes to carry,
/// the jacket, dynamite, boards to shoot away and fuel tanks that burst. Every object is named from
/// the name it is given, so two of a kind in a scene stay apart in a saved game.
/// </summary>
public static class InteractiveObjects
{
    public const float DoorSwing = 100f;

    // Made once and shared by every scene and world, so made once whichever thread asks first.
    private static readonly Lazy<Material> doorPaint = new(() => M.Painted("Door", new Color(0.42f, 0.45f, 0.47f)));
    private static readonly Lazy<Material> boxPaint = new(() => M.Painted("CargoBox", new Color(0.5f, 0.36f, 0.2f)));
    private static readonly Lazy<Material> jacketCloth = new(() => M.Painted("Jacket", new Color(0.86f, 0.36f, 0.08f)));
    private static readonly Lazy<Material> dynamitePaper = new(() => M.Painted("Dynamite", new Color(0.72f, 0.1f, 0.08f)));
    private static readonly Lazy<Material> tankPaint = new(() => M.Painted("FuelTankPaint", new Color(0.78f, 0.6f, 0.16f)));

    public static Material DoorPaint => doorPaint.Value;
    public static Material BoxPaint => boxPaint.Value;
    public static Material JacketCloth => jacketCloth.Value;
    public static Material DynamitePaper => dynamitePaper.Value;
    public static Material TankPaint => tankPaint.Value;

    // ---- switches

    /// <summary>
    /// Makes an existing door leaf (pivot on its hinge, closed along +Z) a door: a switch that
    /// swings it <paramref name="swing"/> degrees, the door's sounds, and the use on it. A leaf that
    /// stands open is authored <see cref="SwitchState.OPENED"/>.
    /// </summary>
    public static Switch MakeDoor(SceneObject leaf, bool standsOpen, float swing = DoorSwing, float duration = 1.1f)
    {
        var s = leaf.AddComponent<Switch>();
        s.state = standsOpen ? SwitchState.OPENED : SwitchState.CLOSED;
        // From an open leaf the other pose is shut, back the way it swung.
        s.rotationDelta = new Vector3(0, standsOpen ? -swing : swing, 0);
        s.duration = duration;
        s.openSound = WorldSounds.DoorOpen;
        s.closeSound = WorldSounds.DoorClose;
        s.lockedSound = WorldSounds.DoorLocked;
        leaf.AddComponent<SwitchInteractable>();
        leaf.AddComponent<AudioSource>().SpatialBlend = 1f;
        return s;
    }

    /// <summary>A door in a doorway of the given width and height, hinged at <paramref name="hinge"/>, closed along the parent's direction <paramref name="yaw"/>.</summary>
    public static Switch Door(LevelBuilder b, string name, Transform? parent, Vector3 hinge, float yaw, float width = 1.2f, float height = 2.2f,
        bool open = false, bool locked = false, Material? material = null, float swing = DoorSwing)
    {
        var size = new Vector3(0.06f, height - 0.04f, width - 0.06f);
        var leaf = b.Prop(name, parent, hinge, MathUtil.Euler(0, yaw + (open ? swing : 0), 0), Shapes.DoorLeaf(size), material ?? DoorPaint);
        var c = leaf.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, size.Y / 2, size.Z / 2);
        c.Size = size;
        var s = MakeDoor(leaf, open, swing);
        s.isLocked = locked;
        return s;
    }

    /// <summary>A floor hatch: a steel lid hinged on its back edge that lifts up and over, with its frame.</summary>
    public static Switch Hatch(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw, float size = 1.1f)
    {
        var g = b.Group(name + "Frame", parent, floor, yaw);
        foreach (var (at, s) in new[]
                 {
                     (new Vector3(0, 0.03f, size / 2 + 0.06f), new Vector3(size + 0.24f, 0.06f, 0.12f)),
                     (new Vector3(0, 0.03f, -size / 2 - 0.06f), new Vector3(size + 0.24f, 0.06f, 0.12f)),
                     (new Vector3(size / 2 + 0.06f, 0.03f, 0), new Vector3(0.12f, 0.06f, size)),
                     (new Vector3(-size / 2 - 0.06f, 0.03f, 0), new Vector3(0.12f, 0.06f, size)),
                 })
            b.Visual(g.Transform, at, s, M.DarkSteel);
        var lid = b.Empty(name, g.Transform, new Vector3(0, 0.05f, size / 2));
        var plate = b.Prop(name + "_Lid", lid.Transform, new Vector3(0, 0, -size / 2), Quaternion.Identity, Shapes.Box(new Vector3(size, 0.05f, size)), M.Steel);
        plate.AddComponent<BoxCollider>().Size = new Vector3(size, 0.05f, size);
        b.Prop(name + "_Handle", lid.Transform, new Vector3(0, 0.05f, -size + 0.12f), Quaternion.Identity, Shapes.Box(new Vector3(0.3f, 0.04f, 0.05f)), M.Hazard);
        var sw = lid.AddComponent<Switch>();
        sw.rotationDelta = new Vector3(-110, 0, 0);
        sw.duration = 1.2f;
        sw.openSound = WorldSounds.HatchOpen;
        sw.closeSound = WorldSounds.HatchClose;
        sw.lockedSound = WorldSounds.DoorLocked;
        lid.AddComponent<SwitchInteractable>();
        lid.AddComponent<AudioSource>().SpatialBlend = 1f;
        return sw;
    }

    /// <summary>A small hinged cover on a wall box (a radio, a fuse box): it swings aside about its left edge. Unusable, only its machine's script moves it.</summary>
    public static Switch Cover(LevelBuilder b, string name, Transform? parent, Vector3 hinge, float yaw, Vector2 size, bool open = false, bool usable = true)
    {
        var pivot = b.Empty(name, parent, hinge, yaw + (open ? -95f : 0f));
        var plate = b.Prop(name + "_Plate", pivot.Transform, new Vector3(size.X / 2, 0, 0), Quaternion.Identity,
            Shapes.Box(new Vector3(size.X, size.Y, 0.03f)), M.WallGrey);
        plate.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.03f);
        b.Prop(name + "_Latch", pivot.Transform, new Vector3(size.X - 0.05f, 0, -0.03f), Quaternion.Identity, Shapes.Box(new Vector3(0.04f, 0.1f, 0.03f)), M.DarkSteel);
        var sw = pivot.AddComponent<Switch>();
        sw.state = open ? SwitchState.OPENED : SwitchState.CLOSED;
        sw.rotationDelta = new Vector3(0, open ? 95f : -95f, 0);
        sw.duration = 0.6f;
        sw.openSound = WorldSounds.Lever;
        sw.closeSound = WorldSounds.Lever;
        sw.lockedSound = WorldSounds.DoorLocked;
        if (usable) pivot.AddComponent<SwitchInteractable>();
        pivot.AddComponent<AudioSource>().SpatialBlend = 1f;
        return sw;
    }

    /// <summary>A lever on a wall plate: the arm swings down from up (closed) to down (opened).</summary>
    public static Switch Lever(LevelBuilder b, string name, Transform? parent, Vector3 at, float yaw)
    {
        var g = b.Group(name + "Plate", parent, at, yaw);
        b.Visual(g.Transform, Vector3.Zero, new Vector3(0.26f, 0.4f, 0.05f), M.DarkSteel);
        b.Visual(g.Transform, new Vector3(0, 0, -0.05f), new Vector3(0.08f, 0.08f, 0.06f), M.Steel);
        var arm = b.Empty(name, g.Transform, new Vector3(0, 0, -0.06f), 0);
        arm.Transform.LocalRotation = MathUtil.Euler(-35, 0, 0);
        b.Prop(name + "_Arm", arm.Transform, new Vector3(0, 0.16f, 0), Quaternion.Identity, Shapes.Box(new Vector3(0.04f, 0.32f, 0.04f)), M.Steel);
        var knob = b.Prop(name + "_Knob", arm.Transform, new Vector3(0, 0.34f, 0), Quaternion.Identity, Shapes.Box(new Vector3(0.09f, 0.09f, 0.09f)), M.Lamp(M.RedLight, 0.6f));
        knob.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.5f, 0.2f);
        var sw = arm.AddComponent<Switch>();
        sw.rotationDelta = new Vector3(70, 0, 0);
        sw.duration = 0.5f;
        sw.openSound = WorldSounds.Lever;
        sw.closeSound = WorldSounds.Lever;
        sw.lockedSound = WorldSounds.DoorLocked;
        arm.AddComponent<SwitchInteractable>();
        arm.AddComponent<AudioSource>().SpatialBlend = 1f;
        return sw;
    }

    /// <summary>A fuse box on a wall: a cabinet, three fuse holders (their fuses hidden until fitted) and its cover.</summary>
    public static (Switch cover, SceneObject[] fuses) FuseBox(LevelBuilder b, string name, Transform? parent, Vector3 at, float yaw)
    {
        var box = b.Group(name, parent, at, yaw);
        var t = box.Transform;
        b.Solid(name + "_Cabinet", t, new Vector3(0, 0, 0.1f), new Vector3(0.5f, 0.6f, 0.2f), M.WallGrey);
        b.Visual(t, new Vector3(0, 0, -0.005f), new Vector3(0.42f, 0.52f, 0.02f), M.DarkSteel);
        var fuses = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            var x = -0.13f + i * 0.13f;
            b.Visual(t, new Vector3(x, 0.05f, -0.03f), new Vector3(0.08f, 0.22f, 0.04f), M.Black);
            fuses[i] = b.PropBox($"{name}_Fuse{i + 1}", t, new Vector3(x, 0.05f, -0.06f), new Vector3(0.05f, 0.16f, 0.05f), M.Lamp(M.SodiumLight, 0.8f), solid: false);
            fuses[i].SetActive(false);
        }
        var cover = Cover(b, name + "_Cover", t, new Vector3(-0.25f, 0, -0.03f), 0, new Vector2(0.5f, 0.6f));
        return (cover, fuses);
    }

    // ---- save terminal and exits

    /// <summary>A save terminal (the cabinet and its point of <see cref="Props.SaveTerminal"/>) that asks to save when used.</summary>
    public static SaveTerminal SaveTerminal(LevelBuilder b, string place, Transform? parent, Vector3 floor, float yaw)
    {
        var point = Props.SaveTerminal(b, place, parent, floor, yaw, out var cabinet);
        return ArmTerminal(cabinet, point);
    }

    /// <summary>Puts the save on a terminal cabinet already in the scene, with the point a load of that save starts at.</summary>
    public static SaveTerminal ArmTerminal(SceneObject cabinet, PlayerRespawn point)
    {
        var terminal = cabinet.AddComponent<SaveTerminal>();
        terminal.respawn = point;
        terminal.interactImage = UseImages.Save;
        cabinet.AddComponent<AudioSource>().SpatialBlend = 1f;
        return terminal;
    }

    /// <summary>A level exit: a steel door in a frame under a green lamp; using it leaves for <paramref name="next"/>.</summary>
    public static LeaveLevel ExitDoor(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw, LevelType next)
    {
        var g = b.Group(name, parent, floor, yaw);
        var t = g.Transform;
        b.Solid(name + "_Leaf", t, new Vector3(0, 1.1f, 0), new Vector3(1.2f, 2.2f, 0.08f), M.Steel);
        b.Visual(t, new Vector3(0, 1.1f, 0.02f), new Vector3(1.4f, 2.35f, 0.06f), M.DarkSteel);
        b.Visual(t, new Vector3(0.45f, 1.05f, -0.06f), new Vector3(0.12f, 0.04f, 0.06f), M.Hazard);
        b.Visual(t, new Vector3(0, 2.45f, -0.05f), new Vector3(0.5f, 0.16f, 0.05f), M.Lamp(M.GreenLight, 2f));
        b.PointLight(name + "_Lamp", t, new Vector3(0, 2.4f, -0.5f), M.GreenLight, 0.8f, 4f);
        var exit = g.AddComponent<LeaveLevel>();
        exit.nextLevel = next;
        exit.useImage = UseImages.Exit;
        return exit;
    }

    /// <summary>A way out worked by a big button on a post: pressing it pushes the button in, then the way out plays.</summary>
    public static LeaveLevelButton ExitButton(LevelBuilder b, string name, Transform? parent, Vector3 floor, float yaw, LevelType next)
    {
        var g = b.Group(name, parent, floor, yaw);
        b.Solid(name + "_Post", g.Transform, new Vector3(0, 0.55f, 0), new Vector3(0.25f, 1.1f, 0.25f), M.DarkSteel);
        var button = b.PropBox(name + "_Button", g.Transform, new Vector3(0, 1.1f, -0.14f), new Vector3(0.14f, 0.14f, 0.06f), M.Lamp(M.RedLight, 1.2f));
        var sw = button.AddComponent<Switch>();
        sw.positionDelta = new Vector3(0, 0, 0.04f);
        sw.duration = 0.25f;
        sw.openSound = WorldSounds.Lever;
        var exit = g.AddComponent<LeaveLevelButton>();
        exit.button = sw;
        exit.nextLevel = next;
        exit.useImage = UseImages.Exit;
        return exit;
    }

    // ---- loose things

    /// <summary>A wooden box to carry: a body that falls and tumbles, the use that picks it up, the room marker.</summary>
    public static GrabInteractable Box(LevelBuilder b, string name, Transform? parent, Vector3 bottom, float size = 0.6f)
    {
        var box = b.PropBox(name, parent, bottom + Vector3.UnitY * (size / 2), new Vector3(size), BoxPaint);
        b.Prop(name + "_Bands", box.Transform, Vector3.Zero, Quaternion.Identity, Shapes.Box(new Vector3(size + 0.02f, 0.07f, size + 0.02f)), M.OldWood);
        var body = box.AddComponent<Rigidbody>();
        body.Mass = 8f;
        box.AddComponent<AudioSource>().SpatialBlend = 1f;
        var grab = box.AddComponent<GrabInteractable>();
        grab.GrabSounds = WorldSounds.GrabClips;
        grab.DropSounds = WorldSounds.DropClips;
        box.AddComponent<MovableObject>();
        return grab;
    }

    /// <summary>The warm jacket on a hanger: a body, two sleeves and a hood; using it puts it on.</summary>
    public static InteractJacket Jacket(LevelBuilder b, string name, Transform? parent, Vector3 hook, float yaw, InventoryItemInfo? item = null)
    {
        var g = b.Empty(name, parent, hook, yaw);
        var t = g.Transform;
        b.Prop(name + "_Hanger", t, new Vector3(0, -0.02f, 0), Quaternion.Identity, Shapes.Box(new Vector3(0.5f, 0.03f, 0.03f)), M.DarkSteel);
        b.Prop(name + "_Body", t, new Vector3(0, -0.42f, 0), Quaternion.Identity, Shapes.Box(new Vector3(0.5f, 0.78f, 0.18f)), JacketCloth);
        b.Prop(name + "_SleeveL", t, new Vector3(-0.3f, -0.45f, 0), MathUtil.Euler(0, 0, -8), Shapes.Box(new Vector3(0.13f, 0.66f, 0.14f)), JacketCloth);
        b.Prop(name + "_SleeveR", t, new Vector3(0.3f, -0.45f, 0), MathUtil.Euler(0, 0, 8), Shapes.Box(new Vector3(0.13f, 0.66f, 0.14f)), JacketCloth);
        b.Prop(name + "_Hood", t, new Vector3(0, -0.05f, 0.04f), Quaternion.Identity, Shapes.Box(new Vector3(0.34f, 0.14f, 0.2f)), M.Fabric);
        b.Prop(name + "_Strip", t, new Vector3(0, -0.55f, -0.095f), Quaternion.Identity, Shapes.Box(new Vector3(0.5f, 0.05f, 0.01f)), M.Lamp(M.ColdLight, 0.5f));
        var c = g.AddComponent<BoxCollider>();
        c.Center = new Vector3(0, -0.42f, 0);
        c.Size = new Vector3(0.75f, 0.85f, 0.25f);
        var jacket = g.AddComponent<InteractJacket>();
        jacket.jacket = item;
        return jacket;
    }

    /// <summary>
    /// A lit bundle of dynamite, inactive until a script shows it: three sticks, the burning wick,
    /// the blast radius and the blast itself.
    /// </summary>
    public static DynamiteActive Dynamite(LevelBuilder b, string name, Transform? parent, Vector3 at, float yaw, int timer = 10, float radius = 6f)
    {
        var g = b.Empty(name, parent, at, yaw);
        g.SetActive(false);
        var t = g.Transform;
        for (var i = 0; i < 3; i++)
            b.Prop($"{name}_Stick{i + 1}", t, new Vector3(-0.05f + i * 0.05f, 0.025f, 0), MathUtil.Euler(90, 0, 0), Shapes.Cylinder, DynamitePaper)
                .Transform.LocalScale = new Vector3(0.045f, 0.22f, 0.045f);
        b.Prop(name + "_Tape", t, new Vector3(0, 0.025f, 0), Quaternion.Identity, Shapes.Box(new Vector3(0.16f, 0.055f, 0.03f)), M.Black);
        b.Prop(name + "_Wick", t, new Vector3(0, 0.03f, 0.15f), MathUtil.Euler(70, 0, 0), Shapes.Box(new Vector3(0.01f, 0.09f, 0.01f)), M.Lamp(M.SodiumLight, 2.5f));
        var zone = b.Empty(name + "_Radius", t, Vector3.Zero);
        var sphere = zone.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        zone.Layer = LayerMask.IgnoreRaycast;
        var trigger = zone.AddComponent<EventTrigger>();
        var blast = WeaponEffects.Explosion(g);
        blast.Name = b.Claim(name + "_Blast");
        blast.GetComponent<ExplosionFlash>()!.sound = WorldSounds.Explosion.clip;
        g.AddComponent<AudioSource>().SpatialBlend = 1f;
        var dynamite = g.AddComponent<DynamiteActive>();
        dynamite.timer = timer;
        dynamite.timerDelay = 1f;
        dynamite.soundWick = WorldSounds.Wick;
        dynamite.explosionRadius = trigger;
        dynamite.explosionEffect = blast;
        return dynamite;
    }

    /// <summary>Boards nailed across a doorway, each one solid and with a little health, breaking when shot away.</summary>
    public static HangarBoard[] Boards(LevelBuilder b, string name, Transform? parent, Vector3 doorBottom, float yaw, float width, int count, float health = 3f)
    {
        var boards = new HangarBoard[count];
        var rot = MathUtil.Euler(0, yaw, 0);
        for (var i = 0; i < count; i++)
        {
            var y = 0.6f + i * 0.6f;
            var tilt = (i % 2 == 0 ? 8f : -10f) + i;
            var size = new Vector3(0.05f, 0.22f, width + 0.5f);
            // The board's record stays awake on the holder while the plank itself breaks away.
            var holder = b.Empty($"{name}{i + 1}", parent, doorBottom + Vector3.UnitY * y + Vector3.Transform(new Vector3(0.22f, 0, 0), rot));
            holder.Transform.LocalRotation = rot * MathUtil.Euler(tilt, 0, 0);
            var plank = b.PropBox($"{name}{i + 1}_Plank", holder.Transform, Vector3.Zero, size, M.OldWood);
            var damage = plank.AddComponent<DamageHandler>();
            damage.MaxHealth = damage.CurrentHealth = health;
            damage.InstantKill = true;
            damage.DeactivateOnDeath = true;
            boards[i] = holder.AddComponent<HangarBoard>();
            boards[i].damageHandler = damage;
        }
        return boards;
    }

    /// <summary>
    /// Makes a board already in the scene (a box with its own renderer) breakable: the plank that
    /// takes the shots, bars the way and breaks away becomes a child of its own, the board keeps the record.
    /// </summary>
    public static HangarBoard MakeBoard(LevelBuilder b, SceneObject board, Vector3 size, float health = 3f)
    {
        var look = board.GetComponent<MeshRenderer>()!;
        var plank = b.Prop(board.Name + "_Plank", board.Transform, Vector3.Zero, Quaternion.Identity, look.Mesh!, look.Material!);
        look.Enabled = false;
        plank.AddComponent<BoxCollider>().Size = size;
        var damage = plank.AddComponent<DamageHandler>();
        damage.MaxHealth = damage.CurrentHealth = health;
        damage.InstantKill = true;
        damage.DeactivateOnDeath = true;
        var record = board.AddComponent<HangarBoard>();
        record.damageHandler = damage;
        return record;
    }

    /// <summary>A fuel tank on its saddles that bursts into a fireball when shot through.</summary>
    public static TankDamageHandler FuelTank(LevelBuilder b, string name, Transform? parent, Vector3 ground, float yaw, float radius = 0.9f, float length = 3.2f,
        float health = 30f)
    {
        var g = b.Empty(name, parent, ground, yaw);
        var t = g.Transform;
        var shell = b.Prop(name + "_Shell", t, new Vector3(0, radius + 0.3f, 0), MathUtil.Euler(90, 0, 0), Shapes.Capsule, TankPaint);
        shell.Transform.LocalScale = new Vector3(radius * 2, length / 2, radius * 2);
        foreach (var z in new[] { -length / 3, length / 3 })
            b.Prop($"{name}_Saddle{(z < 0 ? 1 : 2)}", t, new Vector3(0, 0.2f, z), Quaternion.Identity, Shapes.Box(new Vector3(radius * 1.6f, 0.4f, 0.25f)), M.DarkSteel);
        b.Prop(name + "_Stripe", t, new Vector3(0, radius + 0.3f, 0), MathUtil.Euler(90, 0, 0), Shapes.Cylinder, M.Hazard)
            .Transform.LocalScale = new Vector3(radius * 2.02f, 0.12f, radius * 2.02f);
        var body = g.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0, radius + 0.3f, 0);
        body.Radius = radius;
        body.Height = length + radius * 2;
        body.Direction = 2;
        g.AddComponent<AudioSource>().SpatialBlend = 1f;
        var tank = g.AddComponent<TankDamageHandler>();
        tank.MaxHealth = tank.CurrentHealth = health;
        tank.InstantKill = true;
        tank.DeactivateOnDeath = true;
        tank.DeathSpawns.Add(BlastTemplate(b, name));
        return tank;
    }

    // The blast left where a tank stood: a template kept under a switched-off holder, cleaned up after a few seconds.
    private static SceneObject BlastTemplate(LevelBuilder b, string name)
    {
        var holder = b.Empty(name + "_Templates", null, Vector3.Zero);
        holder.SetActive(false);
        var blast = WeaponEffects.Explosion(holder);
        blast.Name = b.Claim(name + "_Blast");
        blast.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var flash = blast.GetComponent<ExplosionFlash>()!;
        flash.radius = 3.5f;
        flash.sound = WorldSounds.Explosion.clip;
        blast.AddComponent<SelfDestruct>().after = 4f;
        blast.SetActive(true);
        return blast;
    }
}
