using System.Numerics;
using Frostline.Content.Building;
using Frostline.Content.Items;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Game.Items;
using Frostline.Game.Types;

namespace Frostline.Content.Levels;

/// <summary>
/// What lies about the research station to be picked up: the quest items of its first visit, five
/// of the notes, the station's map and a keepsake; and the places where aid kits and ammunition
/// boxes may lie, among which the level's generators choose once per game (hiding the others).
/// </summary>
public static class ResearchStationPickups
{
    public const string AidKitGroup = "ResearchAidKits";
    public const string AmmoGroup = "ResearchAmmo";

    // The buildings' floors (none of them is turned) and their tables' tops.
    private const float Floor = 0.25f;
    private const float HangarFloor = 0.12f;
    private const float TableTop = 0.79f;
    private static readonly Vector3 Living = new(-22, 0, 14);
    private static readonly Vector3 Lab = new(18, 0, 22);
    private static readonly Vector3 Shed = new(-30, 0, -18);
    private static readonly Vector3 Hangar = new(12, 0, -22);

    public static void Place(LevelBuilder b)
    {
        var g = ResearchStationLevel.Ground;
        var onMessTable = Living + new Vector3(0, Floor + TableTop, 2);
        var onLabBench = Lab + new Vector3(-3.5f, Floor + TableTop, 0.8f);
        var onRadioDesk = Lab + new Vector3(6.2f, Floor + TableTop, 4.8f);
        var onWorkbench = Hangar + new Vector3(-7.8f, HangarFloor + TableTop, 8);

        // A small table in the generator shed for its note and a transistor.
        Props.Table(b, "GeneratorShed_NoteTable", null, Shed + new Vector3(2.8f, Floor, 0.2f), 90, 1.1f, 0.6f);
        var onShedTable = Shed + new Vector3(2.8f, Floor + TableTop, 0.2f);

        PickupProps.Note(b, "Note01", null, onMessTable + new Vector3(0.6f, 0, 0.1f), 15);
        PickupProps.Note(b, "Note02", null, Living + new Vector3(-6.5f, Floor + 0.01f, 0.5f), -30);
        PickupProps.Note(b, "Note03", null, onShedTable + new Vector3(0, 0, -0.25f), 80);
        PickupProps.Note(b, "Note04", null, onLabBench + new Vector3(0.1f, 0, -0.6f), 95);
        PickupProps.Note(b, "Note05", null, onRadioDesk + new Vector3(-0.8f, 0, -0.2f), -10);

        PickupProps.Map(b, "MapResearchStationItem", PickupAssets.MapOf(LevelType.ResearchStation), null, onMessTable + new Vector3(-0.3f, 0, -0.2f), 5);
        PickupProps.QuestItem(b, "KeyCardLabItem", ItemAssets.KeyCardLab, null, onMessTable + new Vector3(-0.9f, 0, 0.15f), 30);
        PickupProps.QuestItem(b, "ValveItem", ItemAssets.Valve, null, onWorkbench + new Vector3(0, 0, -0.7f));
        PickupProps.QuestItem(b, "Transistor1", ItemAssets.Transistor, null, onShedTable + new Vector3(0, 0, 0.25f), 20);
        PickupProps.QuestItem(b, "Transistor2", ItemAssets.Transistor, null, onLabBench + new Vector3(0.1f, 0, 0.7f), -40);
        // The radio wants fewer transistors the easier the game: the third is left out there.
        PickupProps.QuestItem(b, "Transistor3", ItemAssets.Transistor, null, onWorkbench + new Vector3(0.1f, 0, 0.8f), 60,
            DifficultyType.Ghost, DifficultyType.Easy);
        // Shown by the radio once it works.
        PickupProps.QuestItem(b, "SnowmobileKeyItem", ItemAssets.SnowmobileKey, null, onRadioDesk + new Vector3(0.85f, 0, -0.25f), 70);
        PickupProps.QuestItem(b, "SnowmobileSkiItem", ItemAssets.SnowmobileSki, null, g.At(-7.9f, 31.5f), 8);
        PickupProps.QuestItem(b, "GasCanisterItem", ItemAssets.GasCanister, null, g.At(-41.5f, -6.5f), 200);
        PickupProps.Collectible(b, "CollectiblePenguinItem", PickupAssets.Collectible("CollectiblePenguin"), null, g.At(-4.6f, 38.8f), 160);

        var kits = b.Group(AidKitGroup, null, Vector3.Zero);
        PickupProps.AidKit(b, "ResearchAidKit1", kits.Transform, Lab + new Vector3(-1.2f, Floor + TableTop, 3.5f), 10);
        PickupProps.AidKit(b, "ResearchAidKit2", kits.Transform, onWorkbench + new Vector3(0, 0, 0.1f), 80);
        PickupProps.AidKit(b, "ResearchAidKit3", kits.Transform, Living + new Vector3(6.5f, Floor, 0.8f), 0);

        var ammo = b.Group(AmmoGroup, null, Vector3.Zero);
        PickupProps.AmmoBox(b, "ResearchPistolAmmo1", WeaponAssets.PistolBullets, 12, ammo.Transform, Living + new Vector3(7f, Floor, -3.6f), 0);
        PickupProps.AmmoBox(b, "ResearchPistolAmmo2", WeaponAssets.PistolBullets, 12, ammo.Transform, Shed + new Vector3(-3.8f, Floor, -2.6f), 30);
        PickupProps.AmmoBox(b, "ResearchShotgunAmmo1", WeaponAssets.ShotgunShells, 6, ammo.Transform, Hangar + new Vector3(4f, HangarFloor, -6f), -20);
    }
}
