using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Triggers;

namespace Frostline.Game.Items;

/// <summary>One door of a <see cref="Room"/>: its switch, the volume in its doorway and what lies beyond it.</summary>
public sealed class RoomDoor
{
    public Switch? @switch;
    public EventTrigger? trigger;
    public SceneObject[] outsides = Array.Empty<SceneObject>();

    /// <summary>Whether the outsides start shown.</summary>
    public bool outsidesActive = true;
}

/// <summary>A loose object (a box) that belongs to the room it is carried into.</summary>
public sealed class MovableObject : Component
{
}

/// <summary>
/// Shows a closed room's insides only while they can be seen: a door of it opens, or the player
/// is in it; and hides what lies beyond a door once that door has shut behind the player. A game
/// loaded inside a room whose doors have stayed shut shows the insides and hides the snow as soon
/// as the player's body is found in the inner volume.
/// </summary>
public sealed class Room : Component
{
    private static readonly Logger logger = Logger.Create();

    public EventTrigger? insideTrigger;
    public SceneObject[] insides = Array.Empty<SceneObject>();
    public RoomDoor[] doors = Array.Empty<RoomDoor>();

    public EventTrigger? lastDoorTrigger;
    public int openedDoorCount;
    public bool isPlayerInside;
    public bool wasAnyDoorOpened;

    private readonly Subscriptions subscriptions = new();
    private Routine? initialising;

    /// <summary>The first second is over and the room shows what it should.</summary>
    public bool IsInitialised { get; private set; }

    protected override void OnEnable()
    {
        foreach (var door in doors)
        {
            var d = door;
            if (d.@switch != null) subscriptions.Add(d.@switch.OnStateChange(s => OnDoorStateChange(d, s)));
            if (d.trigger != null) subscriptions.Add(d.trigger.OnEnter(c => OnDoorEnter(d, c)));
        }
        if (insideTrigger != null) subscriptions.Add(insideTrigger.OnTrigger(OnRoomEnter, OnRoomExit));
        initialising = this.Invoke(Initialise, 1f);
    }

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        StopRoutine(initialising);
        initialising = null;
    }

    private void Initialise()
    {
        initialising = null;
        IsInitialised = true;
        // A game loaded inside: the player may be found in the room before this second is over,
        // and hiding the insides then would leave them standing in an empty shell.
        if (isPlayerInside && !wasAnyDoorOpened)
        {
            // Shown already, and the snow already told: only what this second would undo.
            ShowFromInside();
            return;
        }
        insides.SetActive(false);
        foreach (var door in doors) door.outsides.SetActive(door.outsidesActive);
    }

    private void OnRoomEnter(Collider other)
    {
        logger.Log("OnRoomEnter", other.SceneObject.Tag);
        if (other.SceneObject.Tag == Tags.Player)
        {
            isPlayerInside = true;
            if (!wasAnyDoorOpened) PlayerLoadedInside();
        }
        else if (other.GetComponent<MovableObject>() is { } movable)
        {
            movable.Transform.SetParent(Transform);
        }
    }

    private void PlayerLoadedInside()
    {
        LogDoors();
        ShowFromInside();
        EventBus.Default.Dispatch(new SnowVisibleChanged(false));
    }

    private void ShowFromInside()
    {
        insides.SetActive(true);
        foreach (var door in doors) door.outsides.SetActive(false);
    }

    private void OnRoomExit(Collider other)
    {
        logger.Log("OnRoomExit", other.SceneObject.Tag);
        if (other.SceneObject.Tag == Tags.Player) isPlayerInside = false;
    }

    private void OnDoorEnter(RoomDoor door, Collider other)
    {
        logger.Log("OnDoorEnter", other.SceneObject.Tag);
        if (other.SceneObject.Tag == Tags.Player) lastDoorTrigger = door.trigger;
    }

    private void OnDoorStateChange(RoomDoor door, SwitchState state)
    {
        switch (state)
        {
            case SwitchState.OPENING:
                openedDoorCount++;
                wasAnyDoorOpened = true;
                break;
            case SwitchState.CLOSED:
                openedDoorCount--;
                break;
            default:
                return;
        }
        LogDoors();
        if (state == SwitchState.OPENING)
        {
            if (!isPlayerInside) insides.SetActive(true);
            door.outsides.SetActive(true);
        }
        else if (isPlayerInside)
        {
            // What another open door still shows stays.
            HideOutsides(door, doors.Where(d => d.@switch != null && d.@switch.state != SwitchState.CLOSED));
        }
        else
        {
            insides.SetActive(openedDoorCount != 0);
            if (lastDoorTrigger != null) HideOutsides(door, doors.Where(d => d.trigger == lastDoorTrigger));
        }
    }

    private static void HideOutsides(RoomDoor door, IEnumerable<RoomDoor> keepers)
    {
        var kept = new HashSet<SceneObject>(keepers.SelectMany(d => d.outsides), ReferenceEqualityComparer.Instance);
        foreach (var obj in door.outsides)
            if (obj != null && !kept.Contains(obj))
                obj.SetActive(false);
    }

    private void LogDoors() =>
        logger.Log(string.Format("doors opened: {0}, player: {1}", openedDoorCount, isPlayerInside ? "INSIDE" : "OUTSIDE"));
}
