using System.Numerics;

namespace Frostline.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it sweeps through the level, slides along what
/// it meets, climbs steps up to <see cref="StepOffset"/> and walkable slopes up to
/// <see cref="SlopeLimit"/>. It keeps <see cref="SkinWidth"/> of air between itself and solids.
/// The object's rotation does not tilt it; its scale does size it.
/// </summary>
public sealed class CharacterController : Collider
{
    private const float Backoff = Geometry.CastTolerance;
    private const int MaxSlides = 6;

    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private float stepOffset = 0.3f;
    private float slopeLimit = 45f;
    private float skinWidth = 0.08f;
    private List<Collider> nearby = new();
    private float fallSpeed;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = MathF.Max(0, value); ShapeChanged(); }
    }

    /// <summary>Full height, end caps included.</summary>
    public float Height
    {
        get => height;
        set { height = MathF.Max(0, value); ShapeChanged(); }
    }

    /// <summary>Tallest ledge climbed without a jump, in metres.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = MathF.Max(0, value);
    }

    /// <summary>Steepest walkable slope, in degrees.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = Math.Clamp(value, 0f, 90f);
    }

    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = MathF.Max(0.001f, value);
    }

    /// <summary>Layers the controller runs into (the layer collision rules apply as well).</summary>
    public int CollisionMask { get; set; } = Physics.AllLayers;

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>The speed of the last move: distance moved over the frame time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override WorldShape ComputeShape(Transform t)
    {
        var s = t.LossyScale;
        var r = radius * MaxAbs(s.X, s.Z);
        var h = height * MathF.Abs(s.Y);
        var c = t.Position + center * s;
        var half = MathF.Max(0, h * 0.5f - r);
        return WorldShape.Capsule(c - Vector3.UnitY * half, c + Vector3.UnitY * half, r);
    }

    /// <summary>Moves by the given world offset as far as the level allows and reports what it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled)
        {
            EngineLog.Warning($"Move called on the inactive character controller of '{SceneObject.Name}'");
            return CollisionFlags.None;
        }
        if (!Rigidbody.IsFinite(motion)) return CollisionFlags;

        var pw = physics ?? World.GetSystem<PhysicsWorld>();
        var shape = Shape;
        var start = shape.Center;
        var filter = new QueryFilter { Mask = CollisionMask, Triggers = false, Self = this };
        var flags = CollisionFlags.None;
        var wasGrounded = IsGrounded;

        var pos = Depenetrate(pw, shape, start, filter);
        var across = new Vector3(motion.X, 0, motion.Z);
        if (across.LengthSquared() > 1e-14f)
        {
            var plainFlags = CollisionFlags.None;
            var plain = Slide(pw, shape, pos, across, horizontal: true, ref plainFlags, filter, out var blocked);
            var chosen = plain;
            var chosenFlags = plainFlags;
            if (blocked && stepOffset > 0 && (wasGrounded || motion.Y <= 0)
                && TryStep(pw, shape, pos, across, filter, out var stepped, out var stepFlags))
            {
                var dir = Vector3.Normalize(across);
                if (Vector3.Dot(stepped - pos, dir) > Vector3.Dot(plain - pos, dir) + 1e-4f)
                {
                    chosen = stepped;
                    chosenFlags = stepFlags;
                }
            }
            pos = chosen;
            flags |= chosenFlags;
        }
        if (MathF.Abs(motion.Y) > 1e-9f)
            pos = Slide(pw, shape, pos, new Vector3(0, motion.Y, 0), horizontal: false, ref flags, filter, out _);

        Transform.Position += pos - start;
        CollisionFlags = flags;
        var dt = Time.DeltaTime;
        Velocity = dt > 0 ? (pos - start) / dt : Vector3.Zero;
        pw.MarkHot(this);
        return flags;
    }

    /// <summary>Walks at a speed (metres per second, height ignored) with gravity; true when grounded after.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var dt = Time.DeltaTime;
        var g = (physics ?? World.GetSystem<PhysicsWorld>()).Gravity.Y;
        fallSpeed = IsGrounded ? g * dt : fallSpeed + g * dt;
        Move(new Vector3(speed.X * dt, fallSpeed * dt, speed.Z * dt));
        if (IsGrounded) fallSpeed = 0;
        return IsGrounded;
    }

    private float MinWalkNormalY => MathF.Cos(slopeLimit * MathUtil.Deg2Rad) - 1e-4f;

    private WorldShape Skin(in WorldShape real, Vector3 at) =>
        WorldShape.Capsule(real.A + (at - real.Center), real.B + (at - real.Center), real.Radius + skinWidth);

    // Something moved into us (a door, a body, a teleport): step out of it first.
    private Vector3 Depenetrate(PhysicsWorld pw, in WorldShape real, Vector3 pos, in QueryFilter filter)
    {
        for (var iter = 0; iter < 4; iter++)
        {
            var skin = Skin(real, pos);
            pw.CollectBlocking(skin, filter, nearby);
            var moved = false;
            foreach (var c in nearby)
            {
                var d = Geometry.Distance(Skin(real, pos), c.Shape, out var n, out _);
                if (d < -Backoff)
                {
                    pos += n * (-d + Backoff);
                    moved = true;
                }
            }
            nearby.Clear();
            if (!moved) break;
        }
        return pos;
    }

    private Vector3 Slide(PhysicsWorld pw, in WorldShape real, Vector3 pos, Vector3 motion, bool horizontal,
        ref CollisionFlags flags, in QueryFilter filter, out bool hitAnything)
    {
        hitAnything = false;
        Span<Vector3> planes = stackalloc Vector3[MaxSlides];
        var planeCount = 0;
        var remaining = motion;
        var minWalk = MinWalkNormalY;
        for (var iter = 0; iter < MaxSlides; iter++)
        {
            var len = remaining.Length();
            if (len < 1e-7f) break;
            var dir = remaining / len;
            if (!pw.CastShape(Skin(real, pos), dir, len, filter, out var hit))
            {
                pos += remaining;
                break;
            }
            hitAnything = true;
            var t = MathF.Max(0, hit.Distance - Backoff);
            pos += dir * t;
            flags |= Classify(hit.Normal);

            var n = hit.Normal;
            if (!horizontal && motion.Y < 0 && IsWalkable(hit, minWalk)) break; // landed
            if (horizontal && n.Y < minWalk)
            {
                // Too steep to walk up (or a ceiling): it blocks like a wall, it doesn't lift.
                n.Y = 0;
                if (n.LengthSquared() < 1e-8f) break;
                n = Vector3.Normalize(n);
            }

            var rest = dir * (len - t);
            rest = Clip(rest, n);
            for (var i = 0; i < planeCount; i++)
            {
                if (Vector3.Dot(rest, planes[i]) >= -1e-6f) continue;
                // Into an earlier plane too: run along the crease of the two.
                var crease = Vector3.Cross(n, planes[i]);
                if (crease.LengthSquared() < 1e-10f) { rest = Vector3.Zero; break; }
                crease = Vector3.Normalize(crease);
                rest = crease * Vector3.Dot(crease, rest);
                for (var j = 0; j < planeCount; j++)
                    if (j != i && Vector3.Dot(rest, planes[j]) < -1e-6f) { rest = Vector3.Zero; break; }
                break;
            }
            planes[planeCount++] = n;
            if (Vector3.Dot(rest, motion) <= 0) break;
            remaining = rest;
        }
        return pos;
    }

    private bool TryStep(PhysicsWorld pw, in WorldShape real, Vector3 pos, Vector3 across, in QueryFilter filter,
        out Vector3 result, out CollisionFlags flags)
    {
        result = pos;
        flags = CollisionFlags.None;
        var rise = stepOffset;
        if (pw.CastShape(Skin(real, pos), Vector3.UnitY, stepOffset, filter, out var up)) rise = MathF.Max(0, up.Distance - Backoff);
        if (rise < 1e-3f) return false;

        var raised = pos + Vector3.UnitY * rise;
        var over = Slide(pw, real, raised, across, horizontal: true, ref flags, filter, out _);
        if (!pw.CastShape(Skin(real, over), -Vector3.UnitY, rise + (over.Y - raised.Y), filter, out var down)) return false;
        // What we stand on after the step must be no higher than the step height above our feet.
        var foot = pos.Y - (real.Center.Y - real.A.Y) - (real.Radius + skinWidth);
        if (down.Point.Y - foot > stepOffset + 1e-3f) return false;
        if (!IsWalkable(down, MinWalkNormalY)) return false;
        var landed = over - Vector3.UnitY * MathF.Max(0, down.Distance - Backoff);
        // The round bottom can ride up an edge while raised; a climb past the step height is not a step.
        if (landed.Y - pos.Y > stepOffset + 1e-3f) return false;
        flags |= CollisionFlags.Below;
        result = landed;
        return true;
    }

    /// <summary>
    /// Whether a contact is ground to stand on. Resting on an edge gives a tilted contact normal,
    /// so the surface just beyond the contact point is probed as well.
    /// </summary>
    private static bool IsWalkable(in RaycastHit hit, float minWalk)
    {
        if (hit.Normal.Y >= minWalk) return true;
        if (hit.Normal.Y <= 0) return false;
        var away = new Vector3(-hit.Normal.X, 0, -hit.Normal.Z);
        away = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) * 0.01f : Vector3.Zero;
        var probe = new Ray(hit.Point + away + Vector3.UnitY * 0.05f, -Vector3.UnitY);
        return hit.Collider.Raycast(probe, out var surface, 0.2f) && surface.Normal.Y >= minWalk;
    }

    private static Vector3 Clip(Vector3 v, Vector3 n)
    {
        var d = Vector3.Dot(v, n);
        return d < 0 ? v - n * d : v;
    }

    private static CollisionFlags Classify(Vector3 normal) =>
        normal.Y > 0.05f ? CollisionFlags.Below : normal.Y < -0.05f ? CollisionFlags.Above : CollisionFlags.Sides;
}
