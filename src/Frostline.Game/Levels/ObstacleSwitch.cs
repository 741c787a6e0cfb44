/*
 * Drives a navigation obstacle's carving and size from a switch's state changes: Awake looks up
 * whichever references are unset, OnEnable subscribes to the switch, and OnDisable drops that
 * subscription.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Navigation;
using Frostline.Game.Core;
using Frostline.Game.Items;

namespace Frostline.Game.Levels;

/// <summary>A navigation obstacle that follows a door: an open door lets enemies through, a shut one carves its doorway out.</summary>
public sealed class ObstacleSwitch : Component
{
    public Vector3 closedBox = Vector3.One;
    public Vector3 openedBox = Vector3.One;
    public Switch? @switch;
    public NavMeshObstacle? obstacle;

    private readonly Subscriptions subscriptions = new();

    protected override void Awake()
    {
        @switch ??= GetComponent<Switch>();
        obstacle ??= GetComponent<NavMeshObstacle>();
    }

    protected override void OnEnable()
    {
        // With no switch found, nothing is subscribed and the obstacle keeps its existing carving
        // and size.
        if (@switch != null) subscriptions.Add(@switch.OnStateChange(OnStateChange));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void OnStateChange(SwitchState state)
    {
        if (obstacle == null) return;
        // Only OPENED counts as open; any other state turns carving on and applies closedBox.
        var opened = state == SwitchState.OPENED;
        obstacle.Carve = !opened;
        obstacle.Size = opened ? openedBox : closedBox;
    }
}
