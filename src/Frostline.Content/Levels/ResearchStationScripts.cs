/*
 * Wires the station's story behaviour onto a scene that has already been built. Place runs one
 * method per story element; each looks up ready-made objects by name through Need, adds components
 * to them or to new objects, and fills in the references those components work with. Both visits
 * are wired in the same pass, so later parts are made early and some are left switched off. Camera
 * scenes go through MakeCutscene, which builds a timeline on the spot and returns an object whose
 * Cutscene is handed to a script, trigger or exit. The methods share the scene under construction,
 * the builder's claimed names and the building origins, so the level's objects must exist before
 * Place is called.
 */
using System.Numerics;
using Frostline.Content.Audio;
using Frostline.Content.Building;
using Frostline.Content.Enemies;
using Frostline.Content.Goals;
using Frostline.Content.Items;
using Frostline.Content.Story;
using Frostline.Content.Weapons;
using Frostline.Content.WorldObjects;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.Engine.Timeline;
using Frostline.FirstPerson;
using Frostline.Game.Audio;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Triggers;
using Frostline.Game.Types;
using Frostline.Game.Player;
using M = Frostline.Content.Building.LevelMaterials;

namespace Frostline.Content.Levels;

/// <summary>
/// The research station's story machinery: the jacket that lets the player out of the quarters,
/// the hangar's boards, the valve, the generator and the laboratory's card reader, the radio,
/// the broken snowmobile and its drive out, the oil tank's scare, and for the way back from the
/// gorge the arrival, the father and the laboratory's demolition, each with its cutscene.
/// </summary>
public static class ResearchStationScripts
{
    /// <summary>
    /// Some of these names are looked up with Need, such as LivingSpaces, Valve and Radio, and the
    /// level's build must have made those objects under exactly the same text. Others, such as
    /// GeneratorPower, OilTankWatch and AxePickup, are given to objects made here. Saves find
    /// objects by name, so changing a text affects them too.
    /// </summary>
    public const string LivingSpacesName = "LivingSpaces";
    public const string LivingEnterMessageName = "LivingEnterMessage";
    public const string HangarBoardsName = "HangarBoards";
    public const string HangarBoardsLookName = "HangarBoards_Look";
    public const string ValveName = "Valve";
    public const string GeneratorName = "GeneratorPower";
    public const string GeneratorButtonName = "GeneratorRunButtonCap";
    public const string ShedFootprintsName = "ResearchStation_ShedFootprints";
    public const string PanelName = "ElectricPanel";
    public const string RadioName = "Radio";
    public const string RadioCoverName = "RadioCoverPlate";
    public const string SnowmobileName = "SnowmobileRepair";
    public const string OilTankName = "OilTankWatch";
    public const string ArrivalName = "ArrivalResearch";
    public const string FatherAttackName = "FatherAttack";
    public const string FatherName = "ResearchStation_Father";
    public const string FatherDeadName = "ResearchStation_FatherDead";
    public const string LineOfFireName = "ResearchStation_FatherLineOfFire";
    public const string LabExplosionName = "LabExplosion";
    public const string LabDynamiteName = "LabDynamite";
    public const string RoadExitName = "ResearchStation_RoadExit";
    public const string AxeName = "AxePickup";
    public const string PistolName = "PistolPickup";

    /// <summary>
    /// Cutscene names are also stems: MakeCutscene appends _Camera, _Sound, _Screen and _Skip, and
    /// some callers add _Trigger or _Figure. A new name must not collide with another once these
    /// endings are added.
    /// </summary>
    public const string FootstepsTriggerName = "ResearchStation_SquadFootstepsTrigger";
    public const string PanelWithPowerCutscene = "ResearchStation_PanelWithPowerCutscene";
    public const string FirstLookPanelCutscene = "ResearchStation_FirstLookPanelCutscene";
    public const string RadioCutscene = "ResearchStation_RadioCutscene";
    public const string OilTankCutscene = "ResearchStation_OilTankCutscene";
    public const string DriveOffCutscene = "ResearchStation_DriveOffCutscene";
    public const string ArrivalCutscene = "ResearchStation_ArrivalCutscene";
    public const string FatherCutscene = "ResearchStation_FatherCutscene";
    public const string ExplosionCutscene = "ResearchStation_ExplosionCutscene";

    /// <summary>Seconds from the dynamite lit to the blast: enough to run from the lab to the station gate.</summary>
    public const int DynamiteSeconds = 40;

    /// <summary>
    /// World origins of the buildings, to which the offsets below are added. They are private
    /// copies, so they must agree with where the level's build puts the buildings. The axe, for
    /// example, lands at Hangar + (7.2, 0.9, 12.6) = (19.2, 0.9, -9.4).
    /// </summary>
    private static readonly Vector3 Living = new(-22, 0, 14);
    private static readonly Vector3 Lab = new(18, 0, 22);
    private static readonly Vector3 Shed = new(-30, 0, -18);
    private static readonly Vector3 Hangar = new(12, 0, -22);
    /// <summary>
    /// Floor heights above the origins' y of 0. This one is used with the living quarters,
    /// laboratory and shed; the hangar has its own lower one.
    /// </summary>
    private const float Floor = 0.25f;
    private const float HangarFloor = 0.12f;

    /// <summary>
    /// Call it once per build, after the level's objects are placed. A name that Need cannot find
    /// throws and stops the remaining steps, leaving the station half wired.
    /// </summary>
    public static void Place(LevelBuilder b)
    {
        // Comes first, so the text keys are registered before message components are given them.
        ResearchStationTexts.Register();
        Weapons(b);
        LivingQuarters(b);
        FootstepsTrigger(b);
        HangarBoardsScript(b);
        ValveScript(b);
        GeneratorScript(b);
        PanelScript(b);
        RadioScript(b);
        SnowmobileScript(b);
        OilTankScript(b);
        ArrivalScript(b);
        FatherScript(b);
        LabExplosionScript(b);
        RoadExit(b);
    }

    // ---- first visit

    // The prologue's weapons stay below: an axe by the boarded hangar door, a pistol in the laboratory.
    private static void Weapons(LevelBuilder b)
    {
        // The crate two lines down shares this x and z, so the axe rests above it; move the two
        // together.
        WeaponPickup(b, AxeName, WeaponType.Axe, Hangar + new Vector3(7.2f, 0.9f, 12.6f), 90);
        Props.CrateStack(b, "HangarSideDoor_Crate", null, Hangar + new Vector3(7.2f, 0, 12.6f), 0, 1, 45);
        WeaponPickup(b, PistolName, WeaponType.Pistol, Lab + new Vector3(-0.4f, Floor + 0.8f, 3.3f), 20);
        // The goal is tied to the pickup by object name, so it must be given the same constant the
        // axe was placed under.
        GoalKit.OnWeaponPickedUp(AxeName, GoalName.RestorePower, HintName.PickUpAx);
    }

    /// <summary>
    /// The root object carries the collider, the layer and the WeaponItem, while the visible weapon
    /// is a child. The model can therefore be turned and shifted without moving the box the player
    /// aims at.
    /// </summary>
    private static void WeaponPickup(LevelBuilder b, string name, WeaponType type, Vector3 at, float yaw)
    {
        var obj = b.Empty(name, null, at, yaw);
        obj.Layer = FirstPersonLayers.Interactable;
        var shape = obj.AddComponent<BoxCollider>();
        shape.Size = new Vector3(0.4f, 0.2f, 0.8f);
        shape.Center = new Vector3(0, 0.05f, 0.15f);
        var model = new SceneObject(b.Claim(name + "_Model"), obj.Transform);
        // Only the axe is pitched about X; any other type is rolled about Z. A new weapon type
        // falls into the second case and may need its own pose.
        model.Transform.LocalRotation = type == WeaponType.Axe ? MathUtil.Euler(90, 0, 0) : MathUtil.Euler(0, 0, 90);
        model.Transform.LocalPosition = new Vector3(0, 0.03f, 0);
        WeaponRig.BuildModel(type, model);
        // Must follow BuildModel, because the parts to be claimed do not exist until the model is
        // built.
        b.ClaimParts(model);
        obj.AddComponent<WeaponItem>().info = WeaponAssets.InfoOf(type);
    }

    private static void LivingQuarters(LevelBuilder b)
    {
        var anchor = Need(LivingSpacesName);
        var living = anchor.AddComponent<LivingSpaces>();
        // The door's use volume is a separate object, named after the door plus a suffix. The
        // script is given that volume's collider, not the door's own.
        living.switchCollider = Need(ResearchStationInteractives.BackDoor + ResearchStationInteractives.UseVolumeSuffix).GetComponent<Collider>();
        living.jacketInCloset = Need("JacketInCloset");
        // Inside the entrance: it is warm enough here, not out there.
        var at = Need(LivingEnterMessageName);
        // In the object's own space the box covers y 0 to 2.4 and z 0.3 to 2.7, so it starts just
        // past the marker and reaches down to its level.
        var box = at.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1.2f, 1.5f);
        box.Size = new Vector3(2.4f, 2.4f, 2.4f);
        box.IsTrigger = true;
        // This volume is walked into, not aimed at, so it is kept off the layer that look and use
        // volumes are put on.
        at.Layer = LayerMask.IgnoreRaycast;
        var message = at.AddComponent<MessageComponent>();
        message.Key = ResearchStationTexts.TooCold;
        message.delay = 4f;
        var enter = at.AddComponent<MessageEnterTrigger>();
        enter.message = message;
        living.enterTrigger = enter;
        // And at the back door, why it stays shut.
        LookMessage(b, "LivingQuarters_BackDoorLook", null, Living + new Vector3(9.6f, Floor + 1.1f, -3f), new Vector3(0.7f, 2f, 1.3f), ResearchStationTexts.TooCold);
    }

    // Out of the back door, with the jacket on, the squad's tracks are seen leading to the laboratory.
    private static void FootstepsTrigger(LevelBuilder b)
    {
        // This cutscene and the footprints are found by name, not made here, so the station's
        // story objects must be in place first. FootstepsOnSnow is added to the cutscene's own
        // object.
        var cutscene = Need(ResearchStationStory.FootstepsCutsceneName).GetComponent<Cutscene>()!;
        var after = cutscene.SceneObject.AddComponent<FootstepsOnSnow>();
        after.cutscene = cutscene;
        after.footsteps = Need(ResearchStationStory.FootprintsName);
        // Centred at x -7 and 8 wide, the volume begins at x -11, a little beyond the back door's
        // look message at x -12.4. The player has to step outside to reach it, and the required
        // goal set below limits it further.
        var trigger = StoryKit.Volume<CutsceneEnterTrigger>(b.Claim(FootstepsTriggerName), null, new Vector3(-7f, 1.5f, 8f), new Vector3(8f, 3f, 14f));
        trigger.cutscene = cutscene;
        trigger.requiredGoal = GoalName.FindWayToKeepWarm;
    }

    private static void HangarBoardsScript(LevelBuilder b)
    {
        var script = Need(HangarBoardsName).AddComponent<HangarBoards>();
        // Expects exactly HangarBoard1 to HangarBoard3. A missing one throws in Need, and a fourth
        // board in the level would be ignored until the range is widened.
        script.boards = Enumerable.Range(1, 3).Select(i => Need("HangarBoard" + i).GetComponent<HangarBoard>()!).ToArray();
        script.lookTrigger = LookMessage(b, HangarBoardsLookName, null, Hangar + new Vector3(5, HangarFloor + 1.2f, 12.45f), new Vector3(1.8f, 2.2f, 0.3f),
            ResearchStationTexts.Boarded);
    }

    private static void ValveScript(LevelBuilder b)
    {
        var seat = Need(ValveName);
        var box = seat.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.4f, 0.4f);
        seat.Layer = FirstPersonLayers.Interactable;
        // The same pattern serves the card reader, the radio and the dynamite: a collider on the
        // interactable layer, a target naming the item it takes, and a script that is given the
        // target.
        var target = seat.AddComponent<InteractableWithInventoryItem>();
        target.currentItem = ItemAssets.Valve;
        var valve = seat.AddComponent<Valve>();
        valve.interactable = target;
        valve.valveArm = Need("ValveArm").GetComponent<Switch>();
        // Parented to the seat at zero offset, the 0.6 look box surrounds the 0.4 use box. The
        // script holds the trigger, so it can act on the message as the valve's state changes.
        valve.lookTrigger = LookMessage(b, "Valve_Look", seat.Transform, Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f), ResearchStationTexts.NoValve);
    }

    private static void GeneratorScript(LevelBuilder b)
    {
        var g = ResearchStationLevel.Ground;
        // The script sits on an object of its own, while the button and the sound emitter are
        // objects the level already has; the references set below are what join them.
        var obj = b.Empty(GeneratorName, null, Shed + new Vector3(-1.5f, Floor, 0.5f));
        var generator = obj.AddComponent<Generator>();
        generator.runButton = Need(GeneratorButtonName).GetComponent<Switch>();
        generator.messageNoGas = ResearchStationTexts.NoFuel;
        var hum = Need("GeneratorSound");
        var emitter = hum.AddComponent<AudioSource>();
        // Blend and range match those in the GeneratorHum sound info handed over below. Change
        // both together so the hum keeps one reach.
        emitter.SpatialBlend = 1f;
        emitter.MaxDistance = 25f;
        var sound = hum.AddComponent<AudioHandler>();
        sound.sound = GeneratorHum;
        generator.generatorSound = sound;

        // Someone walked from the yard to the shed before the snow came: the tracks show the way to the power.
        var prints = b.Group(ShedFootprintsName, null, Vector3.Zero);
        Footprints(b, prints.Transform, g, new Vector2(-6, -4), new Vector2(-22.5f, -17.5f), 2);
        generator.footsteps = prints;

        // In the laboratory's airlock the dead card reader, seen the first time the player comes in.
        var lookAt = Lab + new Vector3(1.1f, Floor + 1.5f, -2.75f);
        // The camera keys end at 4.5, the same number as the length argument. Keep the two equal
        // in each cutscene: a shorter length cuts the move off, a longer one holds the last view.
        var first = MakeCutscene(b, FirstLookPanelCutscene, 4.5, new Color(0.2f, 0.22f, 0.26f), (t, cam) =>
        {
            var c0 = Lab + new Vector3(-1.6f, Floor + 1.7f, -5.4f);
            var c1 = Lab + new Vector3(0.2f, Floor + 1.6f, -4.0f);
            t.AddCameraTrack(cam).Add(0, c0, Look(c0, lookAt), 55f).Add(4.5, c1, Look(c1, lookAt), 45f);
        });
        // Centred on the laboratory's x and 2.2 deep, the volume covers world z 16.5 to 18.7, so
        // it is crossed before the reader at z 19.25 is reached.
        var firstTrigger = StoryKit.Volume<CutsceneEnterTrigger>(b.Claim(FirstLookPanelCutscene + "_Trigger"), first.Transform,
            Lab + new Vector3(0, 1.5f, -4.4f), new Vector3(3f, 3f, 2.2f));
        firstTrigger.cutscene = first.GetComponent<Cutscene>();
        // The trigger and the generator are given the same Cutscene, so both act on one state, not
        // on two copies.
        generator.cutsceneFirstLookPanel = first.GetComponent<Cutscene>();

        // With the generator running, the reader's lamp wakes.
        var power = MakeCutscene(b, PanelWithPowerCutscene, 4.0, new Color(0.2f, 0.22f, 0.26f), (t, cam) =>
        {
            var c0 = Lab + new Vector3(0.4f, Floor + 1.6f, -4.6f);
            var c1 = Lab + new Vector3(0.9f, Floor + 1.6f, -3.6f);
            t.AddCameraTrack(cam).Add(0, c0, Look(c0, lookAt), 50f).Add(4.0, c1, Look(c1, lookAt), 40f);
        });
        generator.cutscenePanelWithPower = power.GetComponent<Cutscene>();
        // A skin over the generator's face towards the door, not a volume to walk into.
        LookMessage(b, "Generator_Look", null, Shed + new Vector3(-0.6f, Floor + 0.8f, 0.5f), new Vector3(0.3f, 1.6f, 3.2f), ResearchStationTexts.GeneratorLook);
    }

    private static void PanelScript(LevelBuilder b)
    {
        var obj = Need(PanelName);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.45f, 0.6f, 0.12f);
        obj.Layer = FirstPersonLayers.Interactable;
        // Slightly smaller than the use box on each axis, so the visible reader lies wholly inside
        // the area that can be aimed at.
        b.Visual(obj.Transform, Vector3.Zero, new Vector3(0.4f, 0.55f, 0.08f), M.DarkSteel);
        var reader = obj.AddComponent<InteractableWithInventoryItem>();
        reader.currentItem = ItemAssets.KeyCardLab;
        var panel = obj.AddComponent<ElectricPanel>();
        panel.interactable = reader;
        // The panel is handed the collider of the door's use volume, which ties the use of the
        // laboratory door to the panel's state.
        panel.switchCollider = Need(ResearchStationInteractives.LabDoor + ResearchStationInteractives.UseVolumeSuffix).GetComponent<Collider>();
        panel.indicator = Need("ElectricPanelLamp").GetComponent<MeshRenderer>();
        panel.messagePower = ResearchStationTexts.PanelNoPower;
        panel.messageKeyCard = ResearchStationTexts.PanelKeyCard;
        panel.messageBroken = ResearchStationTexts.PanelBroken;
        // Starts with the no-power text, the same key as messagePower. The panel holds this
        // trigger along with the three texts, so a new state needs a key there as well.
        panel.lookTrigger = LookMessage(b, "ElectricPanel_Look", null, Lab + new Vector3(0.4f, Floor + 1.2f, -2.85f), new Vector3(2.2f, 2.4f, 0.25f),
            ResearchStationTexts.PanelNoPower);
    }

    private static void RadioScript(LevelBuilder b)
    {
        var obj = Need(RadioName);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.0f, 0.45f, 0.2f);
        obj.Layer = FirstPersonLayers.Interactable;
        var sockets = obj.AddComponent<InteractableWithInventoryItem>();
        sockets.currentItem = ItemAssets.Transistor;
        var radio = obj.AddComponent<Radio>();
        radio.interactable = sockets;
        var fitted = new Material("RadioTransistor", new Color(0.2f, 0.24f, 0.2f));
        // Each Select step creates an object, and ToArray runs them once, here. The x offsets come
        // out as -0.25, 0 and 0.25. They are not solid, since they stand out in front of the
        // radio's use box, whose face is at z -0.1.
        radio.transistors = Enumerable.Range(1, 3)
            .Select(i => b.PropBox($"RadioTransistor{i}", obj.Transform, new Vector3(-0.25f + (i - 1) * 0.25f, 0.05f, -0.12f), new Vector3(0.08f, 0.12f, 0.05f), fitted, solid: false))
            .ToArray();
        radio.cover = Need(RadioCoverName).GetComponent<Switch>();
        radio.snowmobileKey = Need("SnowmobileKeyItem");
        radio.lookTrigger = LookMessage(b, "Radio_Look", obj.Transform, Vector3.Zero, new Vector3(1.2f, 0.6f, 0.3f), ResearchStationTexts.RadioBroken);
        // The dead set hisses to itself until it works.
        var noise = b.Empty("RadioBrokenNoise", obj.Transform, Vector3.Zero).AddComponent<AudioSource>();
        noise.Clip = StorySounds.RadioStatic.clip;
        noise.Loop = true;
        noise.Volume = 0.25f;
        noise.SpatialBlend = 1f;
        noise.MaxDistance = 8f;
        noise.PlayOnAwake = true;
        noise.OutputGroup = GameAudio.EffectsGroup;
        radio.radioMessageBroken = noise.SceneObject;

        // Read once, now: the camera keys are fixed world positions, so the radio must already be
        // in its final place.
        var at = obj.Transform.Position;
        var cutscene = MakeCutscene(b, RadioCutscene, 7.0, new Color(0.16f, 0.18f, 0.2f), (t, cam) =>
        {
            var c0 = at + new Vector3(-1.4f, 0.5f, -2.2f);
            var c1 = at + new Vector3(-0.3f, 0.2f, -1.0f);
            t.AddCameraTrack(cam).Add(0, c0, Look(c0, at), 55f).Add(7.0, c1, Look(c1, at), 40f);
        }, voice: StorySounds.RadioMessage);
        radio.cutsceneRadio = cutscene.GetComponent<Cutscene>();
    }

    private static void SnowmobileScript(LevelBuilder b)
    {
        var obj = Need(SnowmobileName);
        var box = obj.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.6f, 1.8f);
        box.Size = new Vector3(1.3f, 1.0f, 2.6f);
        obj.Layer = FirstPersonLayers.Interactable;
        // No currentItem is set here, unlike at the valve or the reader, because this one target
        // takes three different items. They go to the SnowmobileBroken script, each with its own
        // message.
        var parts = obj.AddComponent<InteractableWithInventoryItem>();
        var s = obj.AddComponent<SnowmobileBroken>();
        s.interactable = parts;
        s.snowmobileSki = ItemAssets.SnowmobileSki;
        s.snowmobileKey = ItemAssets.SnowmobileKey;
        s.snowmobileGas = ItemAssets.GasCanister;
        s.messageSki = ResearchStationTexts.SnowmobileSki;
        s.messageKey = ResearchStationTexts.SnowmobileKey;
        s.messageGas = ResearchStationTexts.SnowmobileGas;
        // The look box shares the use box's centre and is 0.1 to 0.2 larger on each axis, so it
        // encloses it. Its first text is the one about the ski.
        s.lookTrigger = LookMessage(b, "Snowmobile_Look", obj.Transform, new Vector3(0, 0.6f, 1.8f), new Vector3(1.5f, 1.1f, 2.8f), ResearchStationTexts.SnowmobileSki);
        // The spare ski, once fitted, on the snowmobile's left.
        var ski = Need("SnowmobileReadySki");
        // Set in world space, so the result is (9.85, 0.2, -24.3) whatever parent the ski has.
        ski.Transform.Position = Hangar + new Vector3(-2.15f, HangarFloor + 0.08f, -2.3f);
        s.readySnowmobileSki = ski;
        s.gateClosed = Need("HangarGateClosed");
        s.gateOpened = Need("HangarGateOpened");
        s.hangarEnterTrigger = Need(ResearchStationStory.HangarEnterName);
        s.snowmobileBroken = Need("SnowmobileBroken");
        s.snowmobileFixed = Need("SnowmobileFixed");
        // The exit to the gorge is made with the level's routes and must exist already. The script
        // gets it here, and the drive-out cutscene is attached to it further down.
        var exit = Need(LevelRoutes.ExitName(LevelType.Gorge)).GetComponent<LeaveLevel>()!;
        s.leaveLevel = exit;

        // The drive out: the gate swings aside and the snowmobile goes off into the snow towards the gorge.
        var fixedOne = s.snowmobileFixed!;
        // Position and rotation are captured before the timeline is built, as the pose keys are
        // absolute. If the snowmobile is moved later, the drive would still begin from this spot.
        var start = fixedOne.Transform.Position;
        var turn = fixedOne.Transform.Rotation;
        var cutscene = MakeCutscene(b, DriveOffCutscene, 6.0, new Color(0.36f, 0.42f, 0.52f), (t, cam) =>
        {
            var c0 = Hangar + new Vector3(-5f, HangarFloor + 2.2f, 4f);
            var c1 = Hangar + new Vector3(3f, 2.4f, -16f);
            var out1 = start + new Vector3(0, 0, -12f);
            var out2 = start + new Vector3(1f, 0, -40f);
            // The moving object's origin is not where the sled stands, so the camera adds this
            // offset to aim at the sled itself. The object moves without turning, so the offset
            // stays right all the way.
            var sled = Need("HangarSnowmobile").Transform.Position - start;
            // The camera stands still and only turns until 2.5, then travels out after the sled
            // until 6.0.
            t.AddCameraTrack(cam).Add(0, c0, Look(c0, start + sled), 55f).Add(2.5, c0, Look(c0, out1 + sled), 55f).Add(6.0, c1, Look(c1, out2 + sled), 50f);
            // The gate must swap before the sled moves. It opens at 0.6, the sled waits until 1.2,
            // covers 12 units by 3.5 and 40 by 6.0, or about 5 and then 11 units a second.
            t.AddActivationTrack(s.gateClosed!).Add(0.6, false);
            t.AddActivationTrack(s.gateOpened!).Add(0.6, true);
            t.AddActivationTrack(s.snowmobileBroken!).Add(0.0, false);
            t.AddActivationTrack(fixedOne).Add(0.0, true);
            t.AddPoseTrack(fixedOne.Transform).Add(0, start, turn).Add(1.2, start, turn).Add(3.5, out1, turn).Add(6.0, out2, turn);
        }, sound: GameSounds.ColdWind.clip);
        exit.cutscene = cutscene.GetComponent<Cutscene>();
        // Bound by the exit's name, so it must use the same ExitName call that found the exit
        // above.
        GoalKit.OnLeaving(LevelRoutes.ExitName(LevelType.Gorge), GoalName.HeadToDrillingStation, HintName.GetToDrillingStationOnSnowmobile);
    }

    private static void OilTankScript(LevelBuilder b)
    {
        var tank = b.Empty(OilTankName, null, new Vector3(-44, 0, -2)).AddComponent<OilTank>();
        tank.canister = ItemAssets.GasCanister;
        var g = ResearchStationLevel.Ground;
        // Something stands by the tank for as long as the camera looks, and is gone after.
        var figure = b.Empty(OilTankCutscene + "_Figure", null, g.At(-47.6f, -7.4f), 100);
        // Switched off before the body is built under it, so the figure is not seen outside the
        // cutscene's window.
        figure.SetActive(false);
        EnemyBodies.Build(EnemyKind.Small, figure);
        b.ClaimParts(figure);
        // Seen from where the can lay, past the tank's round side: the thing standing at its foot.
        var at = g.At(-38.5f, -9.5f) + Vector3.UnitY * 1.7f;
        var near = g.At(-41f, -8.8f) + Vector3.UnitY * 1.6f;
        var cutscene = MakeCutscene(b, OilTankCutscene, 5.0, new Color(0.3f, 0.34f, 0.42f), (t, cam) =>
        {
            var target = g.At(-47.6f, -7.4f) + Vector3.UnitY * 1.1f;
            t.AddCameraTrack(cam).Add(0, at, Look(at, target), 55f).Add(5.0, near, Look(near, target), 35f);
            // Appears 1.2 seconds in and is gone at 4.4, before the shot ends at 5.0, so the
            // camera is left looking at the empty spot.
            t.AddActivationTrack(figure).Show(1.2, 4.4);
        }, sound: GameSounds.ScareSting.clip);
        tank.cutsceneOilTank = cutscene.GetComponent<Cutscene>();
    }

    // ---- second visit

    private static void ArrivalScript(LevelBuilder b)
    {
        var g = ResearchStationLevel.Ground;
        var arrival = Need(ArrivalName).AddComponent<ArrivalResearch>();
        // No trigger volume is made for this shot; it is only handed to ArrivalResearch. The view
        // begins on the road ahead and rises to a point 3 units above the laboratory's origin.
        var cutscene = MakeCutscene(b, ArrivalCutscene, 6.0, new Color(0.36f, 0.42f, 0.52f), (t, cam) =>
        {
            var c0 = g.At(14, -98) + Vector3.UnitY * 2.2f;
            var c1 = g.At(12, -72) + Vector3.UnitY * 2.6f;
            var lab = Lab + Vector3.UnitY * 3f;
            t.AddCameraTrack(cam).Add(0, c0, Look(c0, g.At(12, -60) + Vector3.UnitY * 2), 55f).Add(6.0, c1, Look(c1, lab), 45f);
        }, sound: StorySounds.CutsceneDrone.clip);
        arrival.enterResearch = cutscene.GetComponent<Cutscene>();
    }

    private static void FatherScript(LevelBuilder b)
    {
        var place = Need("FatherPosition").Transform;
        var script = Need(FatherAttackName).AddComponent<FatherAttack>();
        // Made inside a hidden holder: a body made visible and hidden again on its first frame may stay drawn.
        var father = b.Empty(FatherName, null, place.Position);
        father.Transform.Rotation = place.Rotation;
        father.SetActive(false);
        var body = Engine.World.Current!.Instantiate(EnemyTemplates.Father(), father.Transform);
        // The name is set before the parts are claimed, because the parts are named after the
        // body.
        body.Name = b.Claim(FatherName + "_Body");
        b.ClaimParts(body);
        // A child of the father, so it follows his position and turning, and it is only visible
        // while he is switched on as well.
        var flash = b.PropBox(FatherName + "_MuzzleFlash", father.Transform, new Vector3(0.1f, 1.45f, 0.9f), new Vector3(0.18f, 0.18f, 0.3f), M.Lamp(M.SodiumLight, 4f), solid: false);
        flash.SetActive(false);
        // The dead father is a separate object at the same marker, also switched off. Living and
        // dead are exchanged by switching objects, not by changing one body, which is why the
        // script is given both.
        var dead = b.Empty(FatherDeadName, null, place.Position);
        dead.SetActive(false);
        var corpse = b.Empty(FatherDeadName + "_Body", dead.Transform, new Vector3(0, 0.25f, 0));
        corpse.Transform.LocalRotation = MathUtil.Euler(-90, 0, 0);
        EnemyBodies.Build(EnemyKind.Father, corpse);
        b.ClaimParts(corpse);
        // Set to play on awake but switched off, so it waits until its object is activated. It
        // also lies under the dead father, so that object has to be active too. With a spatial
        // blend of 0 it sounds equally loud at any distance.
        var deathSound = b.Empty(FatherDeadName + "_Sound", dead.Transform, Vector3.UnitY).AddComponent<AudioSource>();
        deathSound.Clip = GameSounds.ScareSting.clip;
        deathSound.PlayOnAwake = true;
        deathSound.SpatialBlend = 0f;
        deathSound.OutputGroup = GameAudio.EffectsGroup;
        deathSound.SceneObject.SetActive(false);
        script.father = father;
        script.fatherDead = dead;
        script.muzzleFlash = flash;
        script.fatherDeadSound = deathSound.SceneObject;
        script.rotationDelta = new Vector3(0, 4f, 0);
        // Reaches from 1 to 14 units in front of the marker along negative z and is 7 wide. It
        // starts switched off and is handed to the script as the death trigger, so walking there
        // earlier does nothing.
        var fire = StoryKit.Volume<EventTrigger>(b.Claim(LineOfFireName), null, place.Position + new Vector3(0, 1.5f, -7.5f), new Vector3(7f, 3f, 13f));
        fire.SceneObject.SetActive(false);
        script.deathTrigger = fire;

        var cutscene = MakeCutscene(b, FatherCutscene, 6.5, new Color(0.3f, 0.34f, 0.42f), (t, cam) =>
        {
            var face = place.Position + Vector3.UnitY * 1.6f;
            var c0 = place.Position + new Vector3(6f, 1.7f, -16f);
            var c1 = place.Position + new Vector3(1.2f, 1.6f, -3.5f);
            t.AddCameraTrack(cam).Add(0, c0, Look(c0, face), 50f).Add(6.5, c1, Look(c1, face), 35f);
            // Shows the otherwise hidden father for the whole shot; keep the end equal to the
            // cutscene's length.
            t.AddActivationTrack(father).Show(0.0, 6.5);
        }, sound: GameSounds.ScareSting.clip);
        // The script and this trigger share the one Cutscene. The volume is placed relative to the
        // cutscene object and spans 12 by 8 units around (10, 0).
        var trigger = StoryKit.Volume<CutsceneEnterTrigger>(b.Claim(FatherCutscene + "_Trigger"), cutscene.Transform, new Vector3(10, 1.5f, 0), new Vector3(12f, 3f, 8f));
        trigger.cutscene = cutscene.GetComponent<Cutscene>();
        script.cutsceneKorvelAttack = cutscene.GetComponent<Cutscene>();
    }

    private static void LabExplosionScript(LevelBuilder b)
    {
        var lab = Need("Laboratory").Transform;
        var spot = Need("LabDynamiteSpot");
        var box = spot.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f, 0.5f, 0.6f);
        spot.Layer = FirstPersonLayers.Interactable;
        // The spot only takes the item. The charge is a separate object at the same position, with
        // DynamiteSeconds as its timer, and the script joins the two.
        var target = spot.AddComponent<InteractableWithInventoryItem>();
        target.currentItem = ItemAssets.Dynamite;
        var script = Need(LabExplosionName).AddComponent<LabExplosion>();
        script.interactable = target;
        script.dynamiteActive = InteractiveObjects.Dynamite(b, LabDynamiteName, null, spot.Transform.Position, 30, timer: DynamiteSeconds, radius: 30f);
        script.labDoor = Need(ResearchStationInteractives.LabDoor).GetComponent<Switch>();
        script.livingDoor = Need("LivingQuarters_Entrance").GetComponent<Switch>();
        script.explosionWarning = GameSounds.ScareSting;
        script.explosionWarningText = ResearchStationTexts.DynamiteLit;

        // Standing: the radar mast on the roof. After: the roof caved in, scorched, burning.
        var intact = b.Group("Laboratory_Intact", lab, Vector3.Zero);
        b.Visual(intact.Transform, new Vector3(5f, 5.2f, 4f), new Vector3(0.15f, 2.6f, 0.15f), M.DarkSteel);
        b.Visual(intact.Transform, new Vector3(5f, 6.4f, 4f), new Vector3(1.4f, 0.08f, 0.08f), M.DarkSteel);
        var ruins = b.Group("Laboratory_Ruins", lab, Vector3.Zero);
        var soot = new Material("Soot", new Color(0.07f, 0.07f, 0.08f));
        b.Visual(ruins.Transform, new Vector3(-3f, 4.3f, 2f), new Vector3(9f, 0.3f, 7f), soot, MathUtil.Euler(8, 0, -12));
        // Four rubble blocks around the building. The yaw is ten times the x offset, giving -40,
        // 25, -75 and 60 degrees, so the blocks do not line up.
        foreach (var (x, z) in new[] { (-4f, -7.5f), (2.5f, -8.5f), (-7.5f, 4f), (6f, 7.5f) })
            b.Visual(ruins.Transform, new Vector3(x, 0.4f, z), new Vector3(1.6f, 0.8f, 1.2f), soot, MathUtil.Euler(0, x * 10, 6));
        b.PointLight("Laboratory_RuinsFire", ruins.Transform, new Vector3(-3f, 3f, 2f), M.SodiumLight, 2.5f, 14f);
        script.beforeExplosion = intact;
        script.afterExplosion = ruins;

        var look = Lab + new Vector3(0, 3f, 0);
        var cutscene = MakeCutscene(b, ExplosionCutscene, 4.0, new Color(0.4f, 0.3f, 0.25f), (t, cam) =>
        {
            var c0 = Lab + new Vector3(-14f, 3f, -22f);
            var c1 = Lab + new Vector3(-12f, 2.2f, -18f);
            t.AddCameraTrack(cam).Add(0, c0, Look(c0, look), 50f).Add(4.0, c1, Look(c1, look), 58f);
            // Mast and ruins swap at the same moment, so there is no frame with both or neither.
            // At 0.8 this follows the blast sound, which MakeCutscene starts at 0.1.
            t.AddActivationTrack(intact).Add(0.8, false);
            t.AddActivationTrack(ruins).Add(0.8, true);
        }, sound: WorldSoundsExplosion());
        script.cutsceneExplosion = cutscene.GetComponent<Cutscene>();
    }

    // Back from the gorge, the way out is where the player came in: the road at the station gate.
    private static void RoadExit(LevelBuilder b)
    {
        var g = ResearchStationLevel.Ground;
        var exit = b.Empty(RoadExitName, null, g.At(12, -64), 180);
        var volume = exit.AddComponent<BoxCollider>();
        volume.Center = new Vector3(0, 1f, 0);
        volume.Size = new Vector3(8f, 2f, 1.6f);
        volume.IsTrigger = true;
        exit.Layer = FirstPersonLayers.Interactable;
        var leave = exit.AddComponent<LeaveLevel>();
        leave.nextLevel = LevelType.Gorge;
        leave.useImage = UseImages.Exit;
        // The switch sits on a different object from the exit, because the exit is switched off
        // below and a component on it would be switched off too.
        var shown = b.Empty(RoadExitName + "_Switch", null, Vector3.Zero).AddComponent<ShowAfterGoal>();
        shown.goal = GoalName.FindWayToEscape;
        shown.target = exit;
        exit.SetActive(false);
    }

    // ---- parts

    private static readonly Lazy<SoundInfo> hum = new(() => new SoundInfo("generator_hum", StorySounds.CutsceneDrone.clip)
    {
        output = GameAudio.EffectsGroup,
        loop = true,
        volume = 0.6f,
        spatialBlend = 1f,
        maxDistance = 25f,
    });

    /// <summary>
    /// Built on first use, not when the class is initialised, so the clip and the mixer group are
    /// only read once a generator is being placed. Later builds share the same instance.
    /// </summary>
    private static SoundInfo GeneratorHum => hum.Value;

    /// <summary>
    /// May be null, in which case MakeCutscene leaves the sound out and the cutscene plays without
    /// it.
    /// </summary>
    private static AudioClip? WorldSoundsExplosion() => WorldSounds.Explosion.clip;

    /// <summary>
    /// The two points must differ, since their difference is the viewing direction.
    /// </summary>
    private static Quaternion Look(Vector3 from, Vector3 to) => MathUtil.LookRotation(to - from);

    /// <summary>A cutscene of the level: its camera (shown while it plays), a sound at its start, the voice of the radio if asked, and its own keys.</summary>
    private static SceneObject MakeCutscene(LevelBuilder b, string name, double length, Color sky, Action<TimelineAsset, Camera> keys,
        AudioClip? sound = null, AudioClip? voice = null)
    {
        var camera = StoryKit.CutsceneCamera(b.Claim(name + "_Camera"), null, sky);
        var timeline = new TimelineAsset(name);
        // Runs at once, not at playback: whatever the callback reads, such as object positions, is
        // fixed into the timeline as it stands during the build.
        keys(timeline, camera);
        // The camera is on only from 0 to the length, so it does not take over the view before or
        // after.
        timeline.AddActivationTrack(camera.SceneObject).Show(0, length);
        var source = StoryKit.TrackSource(b.Claim(name + "_Sound"), null);
        var track = timeline.AddAudioTrack(source);
        if (sound != null) track.Add(0.1, sound, 0.8f);
        if (voice != null) track.Add(0.6, voice, 1f);
        timeline.Duration = length;
        // The builder is told of the cutscene's own name and two derived ones, although no object
        // is made under them in this method. This keeps other objects from being given the same
        // names.
        b.Claim(name);
        b.Claim(name + "_Screen");
        b.Claim(name + "_Skip");
        return StoryKit.Cutscene(name, null, timeline).SceneObject;
    }

    private static MessageLookTrigger LookMessage(LevelBuilder b, string name, Transform? parent, Vector3 centre, Vector3 size, string key)
    {
        // Without a parent the centre is a world position; with one it is an offset from that
        // parent. The object itself is placed there, so the box needs no centre of its own.
        var obj = b.Empty(name, parent, centre);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        // A trigger does not block the player's way, while the interactable layer set below still
        // lets it be found by looking at it.
        box.IsTrigger = true;
        obj.Layer = FirstPersonLayers.Interactable;
        var message = obj.AddComponent<MessageComponent>();
        message.Key = key;
        var look = obj.AddComponent<MessageLookTrigger>();
        look.messageComponent = message;
        return look;
    }

    /// <summary>
    /// The vectors hold world x and z. The start and end must differ, because a zero-length path
    /// cannot be normalised.
    /// </summary>
    private static void Footprints(LevelBuilder b, Transform parent, Heightfield g, Vector2 from, Vector2 to, int walkers)
    {
        var print = new Material("Footprint", new Color(0.42f, 0.47f, 0.56f));
        var d = to - from;
        var heading = Vector2.Normalize(d);
        // The heading turned by a quarter, used to set walkers apart and to place left and right
        // feet.
        var side = new Vector2(-heading.Y, heading.X);
        // X comes first because yaw is measured from the z axis: heading (0, 1) gives 0 degrees
        // and (1, 0) gives 90.
        var yaw = MathF.Atan2(heading.X, heading.Y) * MathUtil.Rad2Deg;
        var rot = MathUtil.Euler(0, yaw, 0);
        // Rounds down, so a path under 0.8 gives no prints. The shed trail is about 21.3 long,
        // which gives 26 steps, or 52 prints for two walkers.
        var steps = (int)(d.Length() / 0.8f);
        for (var w = 0; w < walkers; w++)
            for (var i = 0; i < steps; i++)
            {
                // Walkers are centred on the path 0.9 apart, each 0.35 ahead of the one before so
                // they do not march in step. Walker 0 starts at side offset -0.45 + 0.14 = -0.31,
                // and its next print is 0.8 further on at -0.59.
                var p = from + heading * (i * 0.8f + w * 0.35f) + side * ((w - (walkers - 1) / 2f) * 0.9f + (i % 2 == 0 ? 0.14f : -0.14f));
                // Raised by half the print's 0.02 thickness so that it does not sink into the
                // snow.
                b.Visual(parent, g.At(p.X, p.Y) + Vector3.UnitY * 0.01f, new Vector3(0.14f, 0.02f, 0.3f), print, rot);
            }
    }

    // Saves find objects by name: a second body or weapon model gets its parts named after it.

    // The level's build made these by name a moment ago, in the scene being built.
    // A save loaded in the station builds the station again while the old one is still loaded:
    // the scene being built is the newest, so of two objects of a name the last one is ours.
    private static SceneObject Need(string name)
    {
        // Throws rather than returning null, so callers can use the result directly and a renamed
        // object shows up during the build.
        var world = Engine.World.Current ?? throw new InvalidOperationException("No world to place the station's scripts in");
        // The loop does not stop at the first match: each later one replaces it. This relies on
        // AllObjects listing the newest scene's objects last. Destroyed objects are passed over
        // even if their name fits.
        SceneObject? found = null;
        foreach (var obj in world.AllObjects())
            if (obj.Name == name && !obj.IsDestroyed)
                found = obj;
        if (found != null) return found;
        throw new InvalidOperationException($"The research station has no object named '{name}'");
    }
}
