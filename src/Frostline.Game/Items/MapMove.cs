using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;

namespace Frostline.Game.Items;

/// <summary>Turns drags over the map page into map moves: the pointer's movement since the last drag event.</summary>
public sealed class MapMove : Component
{
    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (GetComponent<DragArea>() is { } area)
            subscriptions.Add(new UiEventSubscription<PointerEventData>(area.Dragged, e => EventBus.Default.Dispatch(new MapMoved(e.Delta))));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();
}
