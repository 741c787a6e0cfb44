/*
 * Gives the story's goals as constants without behaviour; renaming a member orphans the old name
 * in existing saves, and a default value equals EscapeFromRoom, so an unset goal can't be told
 * from that one.
 */
namespace Frostline.Game.Types;

/// <summary>The goals of the story in play order; stored in saves by name.</summary>
public enum GoalName
{
    EscapeFromRoom = 0,
    FindWayToSurface = 1,
    FindWayToKeepWarm = 2,
    FindOutYourSquad = 3,
    RestorePower = 4,
    GetIntoLab = 5,
    InspectLab = 6,
    RepairAndTuneInRadio = 7,
    HeadToDrillingStation = 8,
    GetToDrillingStation = 9,
    FindWayToOvercomeBlockage = 10,
    InspectMainBuilding = 11,
    GoDownToDungeon = 12,
    FindYourFather = 13,
    UseDynamiteToGetOutOfCaves = 14,
    RepairAndUseFunicularToSave = 15,
    FindWayToEscape = 16,
    BlowUpRig = 17,
    BlowUpLab = 18,
    CallEvacuation = 19,
    GetToEvacuationPoint = 20,
    GetOutOfCave = 21,
}
