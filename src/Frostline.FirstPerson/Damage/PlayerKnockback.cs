using System.Numerics;
using Frostline.Engine;

namespace Frostline.FirstPerson;

/// <summary>
/// Carries the walking player along after a push (a blast): the push's velocity moves the
/// character controller on top of its own walking and dies away by <see cref="Damping"/>.
/// Added to the player by <see cref="LocalPlayer.Push"/> when first needed.
/// </summary>
public sealed class PlayerKnockback : Component
{
    private CharacterController? body;

    /// <summary>Per second: the push loses this share of its speed, more or less, each second.</summary>
    public float Damping { get; set; } = 5f;

    /// <summary>Metres per second the push still carries.</summary>
    public Vector3 Velocity { get; private set; }

    protected override void Awake() => body = GetComponent<CharacterController>();

    /// <summary>Adds a change of velocity (m/s).</summary>
    public void Push(Vector3 velocityChange)
    {
        if (!float.IsFinite(velocityChange.X) || !float.IsFinite(velocityChange.Y) || !float.IsFinite(velocityChange.Z)) return;
        Velocity += velocityChange;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (dt <= 0 || Velocity.LengthSquared() < 1e-4f)
        {
            if (dt > 0) Velocity = Vector3.Zero;
            return;
        }
        var step = Velocity * dt;
        if (body != null && body.IsActiveAndEnabled)
        {
            var flags = body.Move(step);
            // Thrown into the ground or a ceiling: that part of the push is spent.
            if ((flags & CollisionFlags.Below) != 0 && Velocity.Y < 0) Velocity = Velocity with { Y = 0 };
            if ((flags & CollisionFlags.Above) != 0 && Velocity.Y > 0) Velocity = Velocity with { Y = 0 };
        }
        else
        {
            Transform.Position += step;
        }
        Velocity /= 1f + Damping * dt;
    }
}
