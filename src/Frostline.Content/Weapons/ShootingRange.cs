/*
 * Builds the range as a tree of scene objects under one root placed at the firing line, so the
 * helpers work in that root's local space, with z running downrange and y = 0 as the ground. Build
 * first fills the shared static materials, because helpers such as PlateTarget, Board and
 * Splinters read them without a check. Most solid pieces come from Block, and the helpers then add
 * health, targets or triggers and hand the references to the Range components that run them in
 * play. A separate armoury object holds the RangeSwitch, which gets the start mark and a way to
 * make the armed player, and the HUD reads from that switch.
 */
using System.Numerics;
using Frostline.Content.Player;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Player;

namespace Frostline.Content.Weapons;

/// <summary>
/// A shooting range for the sandbox: a firing line with the six weapons laid out on a table and
/// a crate of each ammunition, steel plates, training dummies that burn and fall, crates to knock
/// about, a board to shoot to splinters, a backstop, and a burning drum to walk into. The object
/// "RangeStart" is where the player stands at the line (a plain mark, not a respawn point: the
/// sandbox chooses its views without one); the key B swaps the free camera for an armed walking
/// player there and back.
/// </summary>
public static class ShootingRange
{
    public const string StartName = "RangeStart";
    public const Key ArmKey = Key.B;

    /// <summary>Where the firing line is and which way it faces.</summary>
    public static readonly Vector3 Line = new(9f, 0f, -5f);
    /// <summary>
    /// Degrees about the vertical axis. Build gives it to the root alone, and the children follow
    /// because they are placed in local space, so the range can be turned here without touching
    /// their offsets.
    /// </summary>
    public const float Facing = 90f;

    /// <summary>
    /// Filled by Build with ??= and kept for the life of the process, so a second Build reuses the
    /// same materials. They are null until then, and the helpers that write steel! or board! rely
    /// on Build having run first.
    /// </summary>
    private static Material? steel, plate, straw, sack, crate, board, table, drum, stop;

    /// <summary>
    /// Each call adds a whole new range to the scene; only the static materials and the splinter
    /// template are carried over from an earlier call.
    /// </summary>
    public static void Build(World world, Scene scene)
    {
        steel ??= new Material("RangeSteel", new Color(0.35f, 0.36f, 0.38f));
        plate ??= new Material("RangePlate", new Color(0.85f, 0.85f, 0.8f));
        straw ??= new Material("RangeStraw", new Color(0.78f, 0.65f, 0.35f));
        sack ??= new Material("RangeSack", new Color(0.55f, 0.45f, 0.3f));
        crate ??= new Material("RangeCrate", new Color(0.5f, 0.38f, 0.22f)) { MainTexture = Generated.ContentTextures.Planks };
        board ??= new Material("RangeBoard", new Color(0.62f, 0.5f, 0.32f)) { MainTexture = Generated.ContentTextures.Planks };
        table ??= new Material("RangeTable", new Color(0.4f, 0.3f, 0.2f)) { MainTexture = Generated.ContentTextures.Planks };
        drum ??= new Material("RangeDrum", new Color(0.3f, 0.25f, 0.2f));
        stop ??= new Material("RangeBackstop", new Color(0.45f, 0.42f, 0.38f)) { MainTexture = Generated.ContentTextures.Planks, TextureScale = new Vector2(3, 1) };

        var root = new SceneObject("ShootingRange");
        root.Transform.Position = Line;
        root.Transform.Rotation = MathUtil.Euler(0, Facing, 0);
        var t = root.Transform;

        var start = new SceneObject(StartName, t);
        // The table is 0.7 deep and centred on the line, so its near edge is at z = -0.35 and a
        // player at -1.2 stands 0.85 clear of it.
        start.Transform.LocalPosition = new Vector3(0, 0, -1.2f);

        // The table at the line with a weapon each and the ammunition crates beside it.
        Block("Table", t, new Vector3(0, 0.45f, 0), new Vector3(3.2f, 0.9f, 0.7f), table);
        var types = new[] { WeaponType.Axe, WeaponType.Pistol, WeaponType.Shotgun, WeaponType.AK74, WeaponType.Flamethrower, WeaponType.Grenadegun };
        // Six weapons at 0.54 spacing run from x = -1.35 to 1.35, centred on a table that reaches
        // 1.6 each way. The height 0.9 is the table's top: its centre at 0.45 plus half of 0.9.
        for (var i = 0; i < types.Length; i++) WeaponRig.Pickup(t, types[i], new Vector3(-1.35f + i * 0.54f, 0.9f, 0));
        // This array, amounts and colours are matched by index, and the loop below counts by this
        // one. A new kind of ammunition needs an entry in all three, or the loop runs past the end
        // of the shorter array. The axe has no entry.
        var ammo = new[] { WeaponAssets.PistolBullets, WeaponAssets.ShotgunShells, WeaponAssets.MachinegunBullets, WeaponAssets.FiregunBullets, WeaponAssets.GrenadegunBullets };
        var amounts = new[] { 14, 12, 60, 60, 4 };
        var colours = new[] { new Color(0.7f, 0.6f, 0.2f), new Color(0.7f, 0.15f, 0.1f), new Color(0.3f, 0.45f, 0.2f), new Color(0.85f, 0.4f, 0.05f), new Color(0.25f, 0.3f, 0.2f) };
        // A second table on the right, along the line, within reach of the start.
        Block("AmmoTable", t, new Vector3(2.1f, 0.45f, -0.9f), new Vector3(0.7f, 0.9f, 3.2f), table);
        // The height 1.1 is the table top at 0.9 plus half of the crate's 0.4. The crates stand at
        // z = -2.2 to 0.2, inside the table's own -2.5 to 0.7, and the 0.6 step leaves 0.25
        // between crates 0.35 deep.
        for (var i = 0; i < ammo.Length; i++) AmmoCrate(t, ammo[i], amounts[i], colours[i], new Vector3(2.1f, 1.1f, -2.2f + i * 0.6f));

        // Downrange: plates at 6, 9 and 12 m, dummies, loose crates, a board, the backstop.
        PlateTarget(t, "Plate1", new Vector3(-2f, 0, 6f));
        PlateTarget(t, "Plate2", new Vector3(0.5f, 0, 9f));
        PlateTarget(t, "Plate3", new Vector3(2.5f, 0, 12f));
        Dummy(t, "Dummy1", new Vector3(-0.5f, 0, 5f));
        Dummy(t, "Dummy2", new Vector3(2f, 0, 8f));
        for (var i = 0; i < 4; i++)
        {
            // The remainder picks the column and the integer division the row, giving a stack two
            // wide and two high: i = 3 lands at x = -2.3, y = 0.92. The 0.62 row step leaves 0.02
            // between boxes 0.6 tall, so the rigid bodies do not start inside each other.
            var box = Block("RangeCrate" + (i + 1), t, new Vector3(-3f + (i % 2) * 0.7f, 0.3f + (i / 2) * 0.62f, 10f), new Vector3(0.6f, 0.6f, 0.6f), crate);
            box.AddComponent<Rigidbody>().Mass = 6f;
            box.AddComponent<DamageHandler>().MaxHealth = 1000f;
        }
        Board(t, new Vector3(4f, 0, 7f));
        // Eleven wide, it reaches x = -5.5 and 5.5, where the two side walls stand. Those run from
        // z = 11.5 to 13.5 and so overlap its front face at 13.25, leaving no gap at the corners.
        Block("Backstop", t, new Vector3(0, 1.6f, 13.5f), new Vector3(11f, 3.2f, 0.5f), stop);
        Block("BackstopLeft", t, new Vector3(-5.5f, 1.2f, 12.5f), new Vector3(0.4f, 2.4f, 2f), stop);
        Block("BackstopRight", t, new Vector3(5.5f, 1.2f, 12.5f), new Vector3(0.4f, 2.4f, 2f), stop);

        FireDrum(t, new Vector3(-3.5f, 0, 2.5f));
        SkinStand(t, new Vector3(-2.1f, 0, -0.6f));

        // Made without a parent, so the switch and its HUD are not moved or turned with the
        // range's root.
        var armoury = new SceneObject("RangeArmoury");
        var range = armoury.AddComponent<RangeSwitch>();
        range.start = start.Transform;
        range.armKey = ArmKey;
        // The method itself is handed over, not its result, so no player is made while the range
        // is being built.
        range.armedPlayer = ArmedPlayer;
        range.addWeaponManager = WeaponAssets.AddWeaponManager;
        // Must come after the RangeSwitch is added, because BuildHud fetches it from this object
        // with GetComponent.
        BuildHud(armoury);
    }

    // A walking player with the six weapons, a template for the range's line.
    private static SceneObject ArmedPlayer()
    {
        var template = PlayerTemplates.CreateHuman();
        // The weapons are added only if the template has no WeaponHandler yet, so a player that
        // comes armed does not get a second rig. The rig hangs on the camera, which must be found
        // under CameraName.
        if (template.GetComponent<WeaponHandler>() == null) WeaponRig.AddTo(template, template.Transform.Find(PlayerTemplates.CameraName)!);
        return template;
    }

    // The range's read-out, shown while armed.
    private static void BuildHud(SceneObject host)
    {
        var canvasObj = new SceneObject("RangeHud", host.Transform);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        var hud = canvasObj.AddComponent<RangeHud>();
        hud.range = host.GetComponent<RangeSwitch>();
        hud.dot = WeaponTextures.CrosshairDot;

        var cross = new SceneObject("Crosshair", canvasObj.Transform);
        cross.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        hud.crosshair = cross.AddComponent<RawImage>();
        hud.crosshair.RaycastTarget = false;

        var readout = new SceneObject("Ammo", canvasObj.Transform);
        readout.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-24, 70), new Vector2(420, 40));
        hud.ammo = readout.AddComponent<Text>();
        hud.ammo.FontSize = 26;
        hud.ammo.Alignment = TextAnchor.MiddleRight;
        hud.ammo.Color = new Color(0.95f, 0.93f, 0.85f);

        var help = new SceneObject("RangeHelp", canvasObj.Transform);
        help.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(20, 48), new Vector2(1100, 30));
        hud.hint = help.AddComponent<Text>();
        hud.hint.FontSize = 18;
        hud.hint.Color = new Color(1f, 0.85f, 0.55f, 0.9f);
    }

    /// <summary>
    /// A box whose collider and mesh are both made from the same size, so what is seen and what is
    /// hit agree. The transform's scale is left alone, so children are not stretched. The position
    /// is the box's centre: to stand on the ground, a block needs y at half its height.
    /// </summary>
    private static SceneObject Block(string name, Transform parent, Vector3 at, Vector3 size, Material material)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = at;
        obj.AddComponent<BoxCollider>().Size = size;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size, name);
        r.Material = material;
        return obj;
    }

    private static void AmmoCrate(Transform parent, BulletsItemInfo info, int amount, Color colour, Vector3 at)
    {
        var obj = new SceneObject(info.name + "Crate", parent) { Layer = FirstPersonLayers.Interactable };
        obj.Transform.LocalPosition = at;
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.4f, 0.35f);
        var shell = obj.AddComponent<MeshRenderer>();
        shell.Mesh = MeshBuilder.Box(new Vector3(0.5f, 0.4f, 0.35f), "AmmoCrate");
        shell.Material = new Material(info.name + "CratePaint", colour);
        var contents = new SceneObject("Rounds", obj.Transform);
        // The crate's top is at 0.2 and this slab is 0.03 thick, so it spans 0.195 to 0.225: sunk
        // slightly into the crate and showing above it, with no two faces in the same plane.
        contents.Transform.LocalPosition = new Vector3(0, 0.21f, 0);
        var top = contents.AddComponent<MeshRenderer>();
        top.Mesh = MeshBuilder.Box(new Vector3(0.4f, 0.03f, 0.25f), "AmmoRounds");
        top.Material = new Material("Rounds", new Color(0.8f, 0.62f, 0.25f));
        var box = obj.AddComponent<RangeAmmoCrate>();
        box.info = info;
        box.amount = amount;
        box.contents = contents;
        box.pickUpSound = WeaponSounds.AmmoPickUp;
    }

    private static void PlateTarget(Transform parent, string name, Vector3 at)
    {
        var post = Block(name + "Post", parent, at + new Vector3(0, 0.6f, 0.05f), new Vector3(0.08f, 1.2f, 0.08f), steel!);
        // The hinge sits at the post's top and the face hangs from it with its centre 0.3 higher.
        // Turning the hinge therefore swings the plate about a line just under its lower edge, not
        // about its middle.
        var hinge = new SceneObject(name, parent);
        hinge.Transform.LocalPosition = at + new Vector3(0, 1.2f, 0);
        var face = Block(name + "Face", hinge.Transform, new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.5f, 0.04f), plate!);
        var handler = face.AddComponent<DamageHandler>();
        handler.MaxHealth = handler.CurrentHealth = 4f;
        handler.InstantKill = true;
        // The target script lives on the post, outside the hinge it is given, so it stays put when
        // the plate turns.
        var target = post.AddComponent<RangeTarget>();
        target.handler = handler;
        target.plate = hinge.Transform;
        target.ring = WeaponSounds.TargetRing;
    }

    private static void Dummy(Transform parent, string name, Vector3 at)
    {
        var obj = new SceneObject(name, parent) { Tag = Game.Core.Tags.Enemy };
        // The object's origin is the capsule's centre, so it is raised by half of the 1.9 height
        // to put the feet on the ground. The offsets of head, torso and arms below are measured
        // from that centre.
        obj.Transform.LocalPosition = at + new Vector3(0, 0.95f, 0);
        var shape = obj.AddComponent<CapsuleCollider>();
        shape.Radius = 0.3f;
        shape.Height = 1.9f;
        var body = obj.AddComponent<Rigidbody>();
        // While this is set, physics does not push the dummy over; the mass below matters only
        // once the body is released.
        body.IsKinematic = true;
        body.FreezeRotation = true;
        body.Mass = 30f;
        var handler = obj.AddComponent<DamageHandler>();
        handler.MaxHealth = handler.CurrentHealth = 8f;
        handler.MinDeathDelay = 0.1f;
        handler.MaxDeathDelay = 0.3f;
        var torso = new SceneObject("Torso", obj.Transform);
        var tr = torso.AddComponent<MeshRenderer>();
        tr.Mesh = MeshBuilder.Capsule(0.3f, 1.3f, 14, 5, "DummyTorso");
        tr.Material = sack;
        torso.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        var head = new SceneObject("Head", obj.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.72f, 0);
        var hr = head.AddComponent<MeshRenderer>();
        hr.Mesh = MeshBuilder.Sphere(0.2f, 14, 10, "DummyHead");
        hr.Material = straw;
        var arms = new SceneObject("Arms", obj.Transform);
        arms.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        var ar = arms.AddComponent<MeshRenderer>();
        // A mesh without a collider: the arms reach 0.55 to each side, while the dummy's capsule
        // ends at 0.3.
        ar.Mesh = MeshBuilder.Box(new Vector3(1.1f, 0.12f, 0.12f), "DummyArms");
        ar.Material = straw;

        var fireObj = new SceneObject("Fire", obj.Transform);
        var fire = fireObj.AddComponent<ParticleEmitter>();
        // The fire waits to be started, and the RangeDummy below is given the emitter. The spawn
        // box is 1.6 tall, so flames rise from nearly the whole body and not from one point.
        fire.PlayOnStart = false;
        fire.RatePerSecond = 120f;
        fire.Lifetime = 0.7f;
        fire.StartSize = 0.14f;
        fire.StartColor = new Color(1f, 0.5f, 0.12f, 0.9f);
        fire.StartVelocity = new Vector3(0, 1.4f, 0);
        fire.SpeedJitter = 0.4f;
        fire.SpawnBox = new Vector3(0.5f, 1.6f, 0.5f);
        fire.Seed = 71;
        var fireLight = fireObj.AddComponent<Light>();
        fireLight.Color = new Color(1f, 0.55f, 0.2f);
        fireLight.Range = 6f;
        var dummy = obj.AddComponent<RangeDummy>();
        dummy.fire = fire;
        dummy.fireLight = fireLight;
    }

    private static void Board(Transform parent, Vector3 at)
    {
        Block("BoardPostLeft", parent, at + new Vector3(-0.6f, 0.7f, 0), new Vector3(0.1f, 1.4f, 0.1f), steel!);
        Block("BoardPostRight", parent, at + new Vector3(0.6f, 0.7f, 0), new Vector3(0.1f, 1.4f, 0.1f), steel!);
        // At 1.1 wide the plank reaches 0.55 each way, exactly to the inner faces of the posts,
        // which are 0.1 thick and centred at 0.6.
        var plank = Block("Board", parent, at + new Vector3(0, 1f, 0), new Vector3(1.1f, 0.6f, 0.05f), board!);
        var handler = plank.AddComponent<DamageHandler>();
        handler.MaxHealth = handler.CurrentHealth = 3f;
        handler.InstantKill = true;
        handler.DeactivateOnDeath = true;
        handler.DeathSound = WeaponSounds.AxeChop;
        handler.DeathSpawns.Add(Splinters());
        // The plank is deactivated when it dies, and components on an inactive object get no
        // updates, so the respawner sits on an object of its own and keeps running.
        var keeper = new SceneObject("BoardKeeper", parent).AddComponent<RangeRespawner>();
        keeper.target = plank;
        keeper.handler = handler;
    }

    /// <summary>
    /// Made on first use and shared by later boards, so a change to this template shows in whatever
    /// is spawned from it afterwards.
    /// </summary>
    private static SceneObject? splinters;

    // Pieces of a board flying apart; gone after a few seconds.
    private static SceneObject Splinters()
    {
        if (splinters != null) return splinters;
        var root = SceneObject.CreateTemplate("Splinters");
        var mesh = MeshBuilder.Box(new Vector3(0.25f, 0.08f, 0.04f), "Splinter");
        for (var i = 0; i < 6; i++)
        {
            var piece = SceneObject.CreateTemplate("Splinter" + i, root);
            // The six pieces cover x = -0.45 to 0.45 in steps of 0.18, while the height cycles
            // through -0.15, 0 and 0.15. With the 37 degree turns, they start scattered over about
            // the area of the board.
            piece.Transform.LocalPosition = new Vector3(-0.45f + i * 0.18f, (i % 3 - 1) * 0.15f, 0);
            piece.Transform.LocalRotation = MathUtil.Euler(0, 0, i * 37f);
            var r = piece.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = board;
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.25f, 0.08f, 0.04f);
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = 0.3f;
            // Taking 2.5 from i centres the spread: piece 0 goes sideways at -1.5 and piece 5 at
            // 1.5. Odd pieces rise at 2.5 and even ones at 1.5, and the negative z sends them back
            // towards the firing line.
            body.Velocity = new Vector3((i - 2.5f) * 0.6f, 1.5f + (i % 2), -0.8f);
            body.AngularVelocity = new Vector3(i, 2 - i, 1);
        }
        root.AddComponent<SelfDestruct>().after = 4f;
        return splinters = root;
    }

    // A gold ingot on a post to the left of the table: use it to see the golden skin.
    private static void SkinStand(Transform parent, Vector3 at)
    {
        Block("SkinStandPost", parent, at + new Vector3(0, 0.5f, 0), new Vector3(0.12f, 1f, 0.12f), steel!);
        var ingot = new SceneObject("GoldSkinStand", parent) { Layer = FirstPersonLayers.Interactable };
        ingot.Transform.LocalPosition = at + new Vector3(0, 1.08f, 0);
        var grip = ingot.AddComponent<BoxCollider>();
        // The collider is much taller than the ingot and set lower, from 0.58 to 1.18 above the
        // ground, so aiming at the upper part of the post also finds the stand.
        grip.Size = new Vector3(0.35f, 0.6f, 0.35f);
        grip.Center = new Vector3(0, -0.2f, 0);
        var r = ingot.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(0.24f, 0.1f, 0.14f), "GoldIngot");
        r.Material = new Material("GoldIngot") { MainTexture = WeaponTextures.Gold };
        var stand = ingot.AddComponent<RangeSkinStand>();
        // ToArray takes the list as it is at build time; bodies added to the rig later would not
        // reach this stand.
        stand.bodies = WeaponRig.Bodies.Select(b => b.body).ToArray();
        stand.gold = WeaponTextures.Gold;
    }

    private static void FireDrum(Transform parent, Vector3 at)
    {
        var obj = new SceneObject("BurningDrum", parent);
        obj.Transform.LocalPosition = at + new Vector3(0, 0.45f, 0);
        var shape = obj.AddComponent<CapsuleCollider>();
        shape.Radius = 0.3f;
        shape.Height = 0.9f;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Cylinder(0.3f, 0.9f, 18, "Drum");
        r.Material = drum;

        var flames = new SceneObject("Flames", obj.Transform);
        // The drum's top is 0.45 above its centre, so the flames start 0.05 over the rim.
        flames.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var e = flames.AddComponent<ParticleEmitter>();
        e.RatePerSecond = 90f;
        e.Lifetime = 0.9f;
        e.StartSize = 0.16f;
        e.StartColor = new Color(1f, 0.5f, 0.1f, 0.9f);
        e.StartVelocity = new Vector3(0, 1.6f, 0);
        e.SpeedJitter = 0.35f;
        e.SpawnBox = new Vector3(0.45f, 0.05f, 0.45f);
        e.Seed = 72;
        var glow = flames.AddComponent<Light>();
        glow.Color = new Color(1f, 0.55f, 0.2f);
        glow.Range = 7f;
        var crackle = flames.AddComponent<AudioSource>();
        crackle.Clip = WeaponSounds.FlameLoop;
        crackle.Loop = true;
        crackle.Volume = 0.25f;
        crackle.SpatialBlend = 1f;
        crackle.MaxDistance = 15f;
        crackle.PlayOnAwake = true;

        var heat = new SceneObject("Heat", obj.Transform) { Layer = LayerMask.IgnoreRaycast };
        heat.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var volume = heat.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // The drum itself is solid with a radius of 0.3, so the trigger must reach further for a
        // walker to enter it: 0.7 from the centre leaves a band of 0.4 at each side. Centred 0.95
        // above the ground and 2 tall, it covers from just below the floor to 1.95.
        volume.Size = new Vector3(1.4f, 2f, 1.4f);
        heat.AddComponent<RangeFireHazard>().glow = glow;
    }
}
