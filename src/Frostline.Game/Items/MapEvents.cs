using System.Numerics;
using Frostline.Game.Core;

namespace Frostline.Game.Items;

/// <summary>A level's map was picked up.</summary>
public sealed class MapAdded : Event
{
    public readonly MapItemInfo info;

    public MapAdded(MapItemInfo info) => this.info = info;
}

/// <summary>The map page was shown.</summary>
public sealed class MapOpened : Event
{
}

/// <summary>The map was dragged by <c>delta</c> screen points.</summary>
public sealed class MapMoved : Event
{
    public readonly Vector2 delta;

    public MapMoved(Vector2 delta) => this.delta = delta;
}

/// <summary>The zoom slider moved: 0 the widest view, 1 the closest.</summary>
public sealed class MapSizeChanged : Event
{
    public readonly float size;

    public MapSizeChanged(float size) => this.size = size;
}
