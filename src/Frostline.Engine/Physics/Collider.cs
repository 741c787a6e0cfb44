using System.Numerics;

namespace Frostline.Engine;

/// <summary>
/// Base of every collider shape; solid or trigger. A collider takes part in physics while it is
/// enabled and its object is active. Its shape follows the object's world transform.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    // Instantiation copies every field, remapping references into the copy. Each of these two
    // guards turns into its own fresh object in a copy, so a cache made under the original's
    // guard never passes for the copy's.
    private CopyGuard guard = new();
    private CopyGuard? shapeGuard;
    private CopyGuard? attachedGuard;

    // Shape cache, keyed by the transform and its version.
    private WorldShape cachedShape;
    private Transform? cachedFor;
    private int cachedTransformVersion;
    private int cachedShapeVersion = -1;
    internal int shapeVersion;
    internal int shapeStamp;

    // Nearest body above, cached the same way.
    private Rigidbody? attachedBody;
    private Transform? attachedFor;
    private int attachedTransformVersion;
    private int attachedBodyVersion = -1;

    // Registration in a physics world; valid only while that world's tree names this collider.
    internal PhysicsWorld? physics;
    internal int proxy = -1;
    /// <summary>The broad-phase tree the leaf lives in: the still one or the movers' one.</summary>
    internal AabbTree? proxyTree;
    internal int registeredIndex = -1;
    internal int proxyStamp = -1;
    internal long proxyMask;
    internal int hotUntil;
    internal bool inHot;
    internal int triggerContacts;
    internal int triggerIndex = -1;

    // What the broad phase last saw, so a frame's check of a still collider is a few compares.
    internal Transform? syncTransform;
    internal int syncVersion = -1;
    internal int syncShapeVersion = -1;
    internal int syncLayer = -1;
    internal bool isMover;
    internal bool contactDirty;

    /// <summary>A trigger reports contacts and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            physics?.TriggerFlagChanged(this);
        }
    }

    /// <summary>The body this collider moves with: the nearest one on its object or above it.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            var t = Transform;
            var bodyVersion = Rigidbody.GlobalVersion;
            if (attachedGuard != guard || attachedFor != t || attachedTransformVersion != t.Version || attachedBodyVersion != bodyVersion
                || attachedBody is { IsDestroyed: true })
            {
                attachedBody = SceneObject.GetComponentInParent<Rigidbody>();
                attachedGuard = guard;
                attachedFor = t;
                attachedTransformVersion = t.Version;
                attachedBodyVersion = bodyVersion;
            }
            return attachedBody;
        }
    }

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds => Shape.Bounds;

    internal ref readonly WorldShape Shape
    {
        get
        {
            var t = Transform;
            if (shapeGuard != guard || cachedFor != t || cachedTransformVersion != t.Version || cachedShapeVersion != shapeVersion)
            {
                cachedShape = ComputeShape(t);
                shapeGuard = guard;
                cachedFor = t;
                cachedTransformVersion = t.Version;
                cachedShapeVersion = shapeVersion;
                shapeStamp++;
            }
            return ref cachedShape;
        }
    }

    internal abstract WorldShape ComputeShape(Transform t);

    /// <summary>Call from a shape property setter: the cached shape and the broad phase need a refresh.</summary>
    protected void ShapeChanged()
    {
        shapeVersion++;
        physics?.MarkHot(this);
    }

    internal void ResetRegistration()
    {
        physics = null;
        proxy = -1;
        proxyTree = null;
        registeredIndex = -1;
        proxyStamp = -1;
        proxyMask = 0;
        hotUntil = 0;
        inHot = false;
        triggerContacts = 0;
        triggerIndex = -1;
        syncTransform = null;
        syncVersion = syncShapeVersion = syncLayer = -1;
        isMover = false;
        contactDirty = false;
        cachedFor = null;
        attachedFor = null;
    }

    /// <summary>The point of the collider nearest to the given one; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => Geometry.ClosestPoint(Shape, point);

    /// <summary>A ray against this collider alone (whatever its layer or trigger flag).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!(maxDistance > 0)) return false;
        if (!Geometry.Ray(Shape, ray.Origin, ray.Direction, maxDistance, out var t, out var n)) return false;
        hit = new RaycastHit { Point = ray.Origin + ray.Direction * t, Normal = n, Distance = t, Collider = this };
        return true;
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<PhysicsWorld>().Register(this);
    }

    protected internal override void OnDisable()
    {
        physics?.Unregister(this);
    }

    protected internal override void OnDestroy()
    {
        physics?.Forget(this);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    private sealed class CopyGuard : ICloneForInstance
    {
        public object CloneForInstance(IReadOnlyDictionary<object, object> map) => new CopyGuard();
    }
}

/// <summary>An oriented box: rotation and scale of the object apply.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        var scale = t.LossyScale;
        return WorldShape.Box(t.TransformPoint(center), t.Rotation, size * scale * 0.5f);
    }
}

public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        var s = t.LossyScale;
        var k = MathF.Max(MaxAbs(s.X, s.Y), MathF.Abs(s.Z));
        return WorldShape.Sphere(t.TransformPoint(center), radius * k);
    }
}

/// <summary>A capsule along one local axis: 0 = X, 1 = Y (default), 2 = Z. Height includes the end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "Capsule direction is 0 (X), 1 (Y) or 2 (Z)");
            direction = value;
            ShapeChanged();
        }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        var s = t.LossyScale;
        Vector3 axis;
        float along, across;
        switch (direction)
        {
            case 0: axis = Vector3.UnitX; along = MathF.Abs(s.X); across = MaxAbs(s.Y, s.Z); break;
            case 2: axis = Vector3.UnitZ; along = MathF.Abs(s.Z); across = MaxAbs(s.X, s.Y); break;
            default: axis = Vector3.UnitY; along = MathF.Abs(s.Y); across = MaxAbs(s.X, s.Z); break;
        }
        var r = radius * across;
        var half = MathF.Max(0, height * along * 0.5f - r);
        var c = t.TransformPoint(center);
        var w = Vector3.Transform(axis, t.Rotation);
        return WorldShape.Capsule(c - w * half, c + w * half, r);
    }
}
