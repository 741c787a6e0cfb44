using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Core;

namespace Frostline.Game.Items;

/// <summary>
/// Keeps the occlusion portal on its object open while any of its doors is not shut. The count is
/// of doors really shut, and a door put open or shut quietly (a reloaded game) is caught up with at
/// the end of the frame: a portal shut in front of an open door would leave a hole in the world.
/// </summary>
public sealed class DoorOcclusionPortal : Component
{
    private static readonly Logger logger = Logger.Named(nameof(DoorOcclusionPortal), false);

    public Switch[] doors = Array.Empty<Switch>();
    public int closedDoorCount;

    private readonly Subscriptions subscriptions = new();
    private OcclusionPortal? portal;

    public OcclusionPortal? Portal => portal;

    protected override void OnEnable()
    {
        portal ??= GetComponent<OcclusionPortal>();
        foreach (var door in doors)
            if (door != null)
                subscriptions.Add(door.OnStateChange(OnDoorStateChange));
        closedDoorCount = CountClosed();
        SetOpen(closedDoorCount < doors.Length);
    }

    protected override void LateUpdate()
    {
        var closed = CountClosed();
        if (closed == closedDoorCount) return;
        closedDoorCount = closed;
        SetOpen(closedDoorCount < doors.Length);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void OnDoorStateChange(SwitchState state)
    {
        if (state is not (SwitchState.OPENING or SwitchState.CLOSED)) return;
        closedDoorCount = CountClosed();
        SetOpen(closedDoorCount < doors.Length);
    }

    // A missing door counts as shut: it can't be seen through.
    private int CountClosed() => doors.Count(d => d == null || d.state == SwitchState.CLOSED);

    private void SetOpen(bool open)
    {
        if (portal != null) portal.Open = open;
        logger.Log(open ? "Opened" : "Closed");
    }
}
