using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Animation;

namespace Frostline.Content.Enemies;

/// <summary>
/// The fall of a dead creature. The engine has no joints, so once the enemy lets its ragdoll go
/// (the hips' body turns non-kinematic) this holds every other part at its joint on the hips'
/// chain while the hips fall under physics and tip over onto the ground, limbs going slack.
/// </summary>
public sealed class EnemyRagdoll : Component
{
    /// <summary>Seconds from standing to lying.</summary>
    public const float FallSeconds = 0.8f;

    [Required] public Rigidbody main = null!;
    [Required] public Rigidbody[] parts = Array.Empty<Rigidbody>();

    private bool falling;
    private float elapsed;
    private Quaternion start, end;
    private Vector3[] joints = Array.Empty<Vector3>();
    private Quaternion[] slackFrom = Array.Empty<Quaternion>(), slackTo = Array.Empty<Quaternion>();

    public bool IsFallen => falling;

    protected override void Start()
    {
        // The joints as built: the animation turns bones but moves none but the hips.
        joints = parts.Select(p => p == null ? Vector3.Zero : p.Transform.LocalPosition).ToArray();
        // Neighbouring parts overlap at their joints; let go, they must not shove each other apart.
        foreach (var a in parts)
            foreach (var b in parts)
            {
                if (a == null || b == null || a == b) continue;
                foreach (var ca in a.SceneObject.GetComponents<Collider>())
                    foreach (var cb in b.SceneObject.GetComponents<Collider>())
                        Physics.IgnoreCollision(ca, cb);
            }
    }

    protected override void LateUpdate()
    {
        if (main == null) return;
        if (!falling)
        {
            if (main.IsKinematic || !main.IsActiveAndEnabled) return;
            Begin();
        }
        elapsed += Time.DeltaTime;
        var t = Math.Clamp(elapsed / FallSeconds, 0f, 1f);
        // Accelerating like a toppling post.
        main.Transform.LocalRotation = Quaternion.Slerp(start, end, t * t);
        main.AngularVelocity = Vector3.Zero;
        for (var i = 0; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part == null || part == main || i >= joints.Length) continue;
            part.Transform.LocalPosition = joints[i];
            part.Transform.LocalRotation = Quaternion.Slerp(slackFrom[i], slackTo[i], MathF.Min(1f, t * 1.3f));
            part.Velocity = main.Velocity;
            part.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>From the hips to the head, the way the trunk points now.</summary>
    private Vector3 TrunkDirection()
    {
        var head = parts.FirstOrDefault(b => b != null && b.SceneObject.Name == "Head");
        var v = head != null ? head.Transform.Position - main.Transform.Position : main.Transform.Up;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitY;
    }

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : Vector3.UnitZ;
    }

    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f) return dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }

    private void Begin()
    {
        falling = true;
        elapsed = 0f;
        // A pose written over the fall would stand the body up again.
        if (SceneObject.GetComponent<Animator>() is { Enabled: true } animator) animator.Enabled = false;
        // Which way it goes depends on where it stood: forwards mostly, sometimes aside or back;
        // a hunched body never goes back (its trunk would end up standing).
        var p = Transform.Position;
        var pick = (int)MathF.Abs(MathF.Floor(p.X * 7.3f + p.Z * 3.1f)) % 4;
        var trunk = TrunkDirection();
        var forward = Flat(Transform.Forward);
        var right = Flat(Transform.Right);
        var way = pick switch { 1 => right, 2 => -forward, 3 => -right, _ => forward };
        if (pick == 2 && Vector3.Dot(trunk, forward) > 0.2f) way = forward;
        // Lying: the trunk along the ground, the head a little lower than the hips.
        var lying = Vector3.Normalize(way - 0.2f * Vector3.UnitY);
        var turn = FromTo(trunk, lying);
        start = main.Transform.LocalRotation;
        var parent = main.Transform.Parent?.Rotation ?? Quaternion.Identity;
        end = Quaternion.Normalize(Quaternion.Inverse(parent) * turn * main.Transform.Rotation);
        slackFrom = new Quaternion[parts.Length];
        slackTo = new Quaternion[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] == null) continue;
            var tr = parts[i].Transform;
            slackFrom[i] = tr.LocalRotation;
            // Arms fling out, legs and head loosen.
            var loose = tr.SceneObject.Name switch
            {
                "LeftUpperArm" => new Vector3(-30, 0, -55),
                "RightUpperArm" => new Vector3(-30, 0, 55),
                "Head" => new Vector3(25, 20, 0),
                "LeftThigh" => new Vector3(-10, 0, -12),
                "RightThigh" => new Vector3(-20, 0, 12),
                _ => Vector3.Zero,
            };
            slackTo[i] = tr.LocalRotation * MathUtil.Euler(loose);
        }
    }
}
