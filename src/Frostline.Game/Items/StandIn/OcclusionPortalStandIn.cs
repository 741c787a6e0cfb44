using Frostline.Engine;

namespace Frostline.Engine.Rendering;

// Signature only, until the renderer's portals arrive.
public sealed class OcclusionPortal : Component
{
    public bool Open
    {
        get => throw new NotImplementedException();
        set => throw new NotImplementedException();
    }
}
