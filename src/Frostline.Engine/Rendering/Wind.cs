using System.Numerics;

namespace Frostline.Engine.Rendering;

/// <summary>
/// The air over a level: a steady wind along the ground with gusts that come and go, a little
/// differently from place to place, so falling snow sweeps in waves rather than as one sheet.
/// </summary>
public sealed class Wind : WorldSystem
{
    /// <summary>The mean wind along the ground, metres per second (y is ignored).</summary>
    public Vector3 Velocity { get; set; } = new(1.1f, 0, 0.45f);

    /// <summary>How far gusts swing the speed either way, as a share of it (0 steady, 1 from still to double).</summary>
    public float Gustiness { get; set; } = 0.55f;

    /// <summary>The wind at a place and game time: always along <see cref="Velocity"/>, its strength gusting.</summary>
    public Vector3 At(Vector3 position, double time)
    {
        var flat = new Vector3(Velocity.X, 0, Velocity.Z);
        var g = Math.Clamp(Gustiness, 0f, 1f);
        if (g == 0 || flat == Vector3.Zero) return flat;
        // Two slow waves rolling downwind, out of step: a gust passes a place every few seconds.
        var along = Vector3.Dot(position, Vector3.Normalize(flat));
        var t = (float)(time % 10000.0);
        var wave = 0.62f * MathF.Sin(0.9f * t - 0.11f * along) + 0.38f * MathF.Sin(2.3f * t - 0.23f * along + 1.7f);
        return flat * (1f + g * wave);
    }
}
