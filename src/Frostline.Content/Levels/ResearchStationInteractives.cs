using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.WorldObjects;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Player;

namespace Frostline.Content.Levels;

/// <summary>
/// What the player uses at the research station: the outer doors of its buildings (built standing
/// open, so they can be shut behind), its three save terminals, the jacket in its closet and the
/// way out to the gorge by the hangar's snowmobile, the hangar's boards, and the moving parts of the
/// valve, the radio and the generator. The station's scripts take these by name.
/// </summary>
public static class ResearchStationInteractives
{
    public static readonly string[] Doors =
    {
        "LivingQuarters_Entrance", "Laboratory_Entrance", "GeneratorShed_Door", "PrologueBunker_Door",
    };

    /// <summary>Doors that stand shut and open only when the story lets them: their use volume is switched, the leaf stays solid.</summary>
    public const string BackDoor = "LivingQuarters_BackDoor";
    public const string LabDoor = "Laboratory_InnerDoor1A";
    public const string LabSideDoor = "Laboratory_SideDoor";
    public const string UseVolumeSuffix = "_Use";
    public const string LabSideDoorMessage = "GameMessages/LabSideDoorBarred";

    public static readonly string[] Terminals = { "Living", "Lab", "Hangar" };

    public static void Place(LevelBuilder b)
    {
        foreach (var name in Doors) InteractiveObjects.MakeDoor(Need(b, name), standsOpen: true);
        // Out of the quarters to the yard (opens with the jacket on), into the laboratory from its
        // airlock (opens with the key card); the lab's side door is barred from inside for good.
        GatedDoor(b, BackDoor, 100f);
        GatedDoor(b, LabDoor, -100f);
        var side = ShutDoor(Need(b, LabSideDoor), 100f);
        side.isLocked = true;
        side.lockedMessageKey = LabSideDoorMessage;
        foreach (var place in Terminals)
            InteractiveObjects.ArmTerminal(Need(b, "SaveTerminal" + place), Need(b, "RespawnTerminal" + place).GetComponent<PlayerRespawn>()!);

        // The boarded side door of the hangar: three boards to shoot away (the hangar's script counts them).
        for (var i = 1; i <= 3; i++) InteractiveObjects.MakeBoard(b, Need(b, "HangarBoard" + i), new Vector3(0.05f, 0.22f, 1.9f));

        // Parts the station's machines move: the valve's arm turns open, the radio's cover stands open
        // until it is shut over the new transistors, the generator's button goes in when pressed.
        var valve = Need(b, "ValveArm").AddComponent<Switch>();
        valve.rotationDelta = new Vector3(0, 0, 90);
        valve.duration = 0.8f;
        valve.openSound = WorldSounds.Lever;
        var radio = Need(b, "RadioCover");
        InteractiveObjects.Cover(b, "RadioCoverPlate", radio.Transform, new Vector3(-0.55f, 0, 0), 0, new Vector2(1.1f, 0.5f), open: true, usable: false);
        var button = Need(b, "GeneratorRunButton");
        var push = b.PropBox("GeneratorRunButtonCap", button.Transform, Vector3.Zero, new Vector3(0.12f, 0.12f, 0.06f), LevelMaterials.Lamp(LevelMaterials.GreenLight, 1f));
        // A finger's press is easier to aim than the cap is thick.
        push.GetComponent<BoxCollider>()!.Size = new Vector3(0.2f, 0.2f, 0.2f);
        var run = push.AddComponent<Switch>();
        run.positionDelta = new Vector3(0, 0, 0.04f);
        run.duration = 0.25f;
        run.openSound = WorldSounds.Lever;
        push.AddComponent<SwitchInteractable>();

        var jacket = Need(b, "JacketInCloset");
        jacket.AddComponent<BoxCollider>().Size = new Vector3(0.55f, 0.8f, 0.18f);
        jacket.AddComponent<InteractJacket>().jacket = Items.ItemAssets.Jacket;

        // The drive out: the exit waits by the snowmobile, a volume the look finds.
        var exitPlace = Need(b, LevelRoutes.ExitName(LevelType.Gorge));
        var volume = exitPlace.AddComponent<BoxCollider>();
        volume.Center = new Vector3(0, 0.8f, 0);
        volume.Size = new Vector3(1.4f, 1.6f, 1.4f);
        volume.IsTrigger = true;
        var exit = exitPlace.AddComponent<LeaveLevel>();
        exit.nextLevel = LevelType.Gorge;
        exit.useImage = UseImages.Exit;
    }

    // A leaf built standing open, turned shut.
    private static Switch ShutDoor(SceneObject leaf, float swing)
    {
        leaf.Transform.LocalRotation *= MathUtil.Euler(0, -swing, 0);
        return InteractiveObjects.MakeDoor(leaf, standsOpen: false, swing: swing);
    }

    // The leaf itself can't be used; a volume a little thicker than it, in the doorway, can, while a script lets it.
    private static void GatedDoor(LevelBuilder b, string name, float swing)
    {
        var leaf = Need(b, name);
        var door = ShutDoor(leaf, swing);
        leaf.GetComponent<SwitchInteractable>()!.Enabled = false;
        var shape = leaf.GetComponent<BoxCollider>()!;
        var use = b.Empty(name + UseVolumeSuffix, leaf.Transform.Parent, leaf.Transform.LocalPosition);
        use.Transform.LocalRotation = leaf.Transform.LocalRotation;
        use.Layer = FirstPersonLayers.Interactable;
        var volume = use.AddComponent<BoxCollider>();
        volume.Center = shape.Center;
        volume.Size = new Vector3(0.5f, shape.Size.Y, shape.Size.Z);
        volume.IsTrigger = true;
        use.AddComponent<SwitchInteractable>().target = door;
    }

    // The level's build made these by name a moment ago, in the scene being built.
    private static SceneObject Need(LevelBuilder b, string name)
    {
        var world = Engine.World.Current ?? throw new InvalidOperationException("No world to place the station's objects in");
        // Of two objects of a name (the station built again over itself while a save loads) the newest is this build's.
        SceneObject? found = null;
        foreach (var obj in world.AllObjects())
            if (obj.Name == name && !obj.IsDestroyed)
                found = obj;
        if (found != null) return found;
        throw new InvalidOperationException($"Scene '{b.SceneName}' has no object named '{name}'");
    }
}
