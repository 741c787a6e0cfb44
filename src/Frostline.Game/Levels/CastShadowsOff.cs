using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Game.Levels;

/// <summary>Keeps its object's mesh from casting shadows (a large thin part whose shadow only costs).</summary>
public sealed class CastShadowsOff : Component
{
    protected override void Start()
    {
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.CastShadows = false;
    }
}
