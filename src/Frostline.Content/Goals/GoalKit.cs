using System.Numerics;
using Frostline.Content.Building;
using Frostline.Engine;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Triggers;
using Frostline.Game.Types;

namespace Frostline.Content.Goals;

/// <summary>The pieces the levels' goal placements are made of: volumes that mark a step, markers on pickups, message volumes.</summary>
public static class GoalKit
{
    /// <summary>A volume that marks the hint done (or the goal reached) when the player walks in.</summary>
    public static HintDonePlayerEnterTrigger HintVolume(LevelBuilder b, string name, Transform? parent, Vector3 centre, Vector3 size,
        GoalName goal, HintName hint, bool finishGoal = false)
    {
        var collider = b.Collider(name, parent, centre, size);
        collider.IsTrigger = true;
        var trigger = collider.SceneObject.AddComponent<HintDonePlayerEnterTrigger>();
        trigger.goal = goal;
        trigger.hint = hint;
        trigger.finishGoal = finishGoal;
        return trigger;
    }

    /// <summary>A volume that shows a message every time the player walks in.</summary>
    public static MessageEnterTrigger MessageVolume(LevelBuilder b, string name, Transform? parent, Vector3 centre, Vector3 size, string key,
        float delay = Message.defaultDelay, MessagePriority priority = Message.defaultPriority)
    {
        var collider = b.Collider(name, parent, centre, size);
        collider.IsTrigger = true;
        var message = collider.SceneObject.AddComponent<MessageComponent>();
        message.Key = key;
        message.delay = delay;
        message.priority = priority;
        var trigger = collider.SceneObject.AddComponent<MessageEnterTrigger>();
        trigger.message = message;
        return trigger;
    }

    /// <summary>Marks the step when the quest item of that name, already placed in the level, is picked up.</summary>
    public static HintInventoryItem OnItemPickedUp(string itemName, GoalName goal, HintName hint, bool finishGoal = false)
    {
        var obj = Placed(itemName);
        if (obj.GetComponent<InventoryItem>() == null) throw new InvalidOperationException($"'{itemName}' is no quest item");
        var marker = obj.AddComponent<HintInventoryItem>();
        (marker.goal, marker.hint, marker.finishGoal) = (goal, hint, finishGoal);
        return marker;
    }

    /// <summary>Marks the step when the weapon lying at that object is picked up (whoever puts the weapon there).</summary>
    public static HintWeaponItem OnWeaponPickedUp(string objectName, GoalName goal, HintName hint, bool finishGoal = false)
    {
        var marker = Placed(objectName).AddComponent<HintWeaponItem>();
        (marker.goal, marker.hint, marker.finishGoal) = (goal, hint, finishGoal);
        return marker;
    }

    /// <summary>Marks the step when the player leaves the level through that exit (whoever makes it an exit).</summary>
    public static HintLeaveLevel OnLeaving(string exitName, GoalName goal, HintName hint, bool finishGoal = false)
    {
        var marker = Placed(exitName).AddComponent<HintLeaveLevel>();
        (marker.goal, marker.hint, marker.finishGoal) = (goal, hint, finishGoal);
        return marker;
    }

    /// <summary>A volume around a place another part of the level made, in that place's own frame.</summary>
    public static HintDonePlayerEnterTrigger HintVolumeAt(LevelBuilder b, string name, string place, Vector3 offset, Vector3 size,
        GoalName goal, HintName hint, bool finishGoal = false) =>
        HintVolume(b, name, Placed(place).Transform, offset, size, goal, hint, finishGoal);

    /// <summary>An object another part of the level made; a level without it is built wrong, and says so.</summary>
    public static SceneObject Placed(string name)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world to build in");
        return world.AllObjects().LastOrDefault(o => o.Name == name)
            ?? throw new InvalidOperationException($"The level has no object '{name}' to mark a goal's step on");
    }
}
