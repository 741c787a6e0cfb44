using System.Numerics;
using Frostline.Engine.Rendering;

namespace Frostline.Desktop;

/// <summary>Which objects go into a spot light's shadow map.</summary>
internal static class ShadowCasters
{
    /// <summary>Small things closer to the lamp than this are what holds it.</summary>
    public const float HolderReach = 0.8f;

    /// <summary>
    /// Whether an object with these bounds can throw a shadow in the spot's cone: within its reach,
    /// inside the cone widened by the object's size, and not the lamp's holder (hands, the weapon:
    /// small and within arm's reach, they would darken everything ahead).
    /// </summary>
    public static bool InSpot(MeshBounds bounds, Vector3 lamp, Vector3 forward, float halfAngleRadians, float range)
    {
        var radius = bounds.Extents.Length();
        var to = bounds.Center - lamp;
        var d = to.Length();
        if (d - radius > range) return false;
        if (d < HolderReach && radius < HolderReach) return false;
        if (d <= radius) return true;
        var widened = MathF.Min(halfAngleRadians + 0.05f + MathF.Asin(radius / d), MathF.PI);
        return Vector3.Dot(to / d, Vector3.Normalize(forward)) >= MathF.Cos(widened);
    }
}
