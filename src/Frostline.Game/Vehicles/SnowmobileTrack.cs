using System.Numerics;
using Frostline.Engine;

namespace Frostline.Game.Vehicles;

/// <summary>The treads run round the track's belt as the track's texture scrolls.</summary>
public sealed class SnowmobileTrack : Component
{
    public SnowmobileController? snowmobile;
    public SceneObject[] treads = Array.Empty<SceneObject>();
    public float scale = 1f;

    private float shown = float.NaN;

    protected override void LateUpdate()
    {
        if (snowmobile == null) return;
        var offset = snowmobile.TrackOffset;
        if (offset == shown) return;
        shown = offset;
        PlaceTreads(treads, offset, scale);
    }

    /// <summary>Puts the treads round the belt, moved along it by <paramref name="offset"/> belt lengths.</summary>
    public static void PlaceTreads(SceneObject[] treads, float offset, float scale)
    {
        // The belt from the side: straight runs 1.55 long, round ends 0.36 across, centre (y 0.24, z -0.55).
        const float half = 0.775f, r = 0.18f, cy = 0.24f, cz = -0.55f, lift = 0.01f;
        var bend = MathF.PI * r;
        var perimeter = 4 * half + 2 * bend;
        for (var i = 0; i < treads.Length; i++)
        {
            if (treads[i] == null) continue;
            var u = (i / (float)treads.Length - offset) % 1f;
            if (u < 0) u += 1f;
            var s = u * perimeter;
            Vector3 p;
            float pitch;
            if (s < 2 * half)
            {
                // Along the ground, front to back.
                p = new Vector3(0, cy - r - lift, cz + half - s);
                pitch = 0;
            }
            else if (s < 2 * half + bend)
            {
                var a = (s - 2 * half) / r;
                p = new Vector3(0, cy - MathF.Cos(a) * (r + lift), cz - half - MathF.Sin(a) * (r + lift));
                pitch = -a * MathUtil.Rad2Deg;
            }
            else if (s < 4 * half + bend)
            {
                p = new Vector3(0, cy + r + lift, cz - half + (s - 2 * half - bend));
                pitch = 180;
            }
            else
            {
                var a = (s - 4 * half - bend) / r;
                p = new Vector3(0, cy + MathF.Cos(a) * (r + lift), cz + half + MathF.Sin(a) * (r + lift));
                pitch = 180 - a * MathUtil.Rad2Deg;
            }
            treads[i].Transform.LocalPosition = p * scale;
            treads[i].Transform.LocalRotation = MathUtil.Euler(pitch, 0, 0);
        }
    }
}
