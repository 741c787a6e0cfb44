using System.Numerics;

namespace Frostline.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor }

/// <summary>
/// A view from its object along +Z, in perspective or orthographic (a map seen from above). The
/// host draws the enabled cameras without a <see cref="TargetTexture"/> to the screen in order of
/// <see cref="Depth"/>, and those with one into their texture first, before the UI that shows it.
/// A camera draws only the objects whose layer is in its <see cref="CullingMask"/>. The first
/// enabled camera tagged "MainCamera" is <see cref="Main"/>.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>
    /// Every layer but the map-only one: map markers stay off every view that doesn't ask for
    /// them, so a camera shows them only when its mask includes <see cref="LayerMask.MapOnly"/>.
    /// </summary>
    public const int DefaultCullingMask = ~(1 << LayerMask.MapOnly);

    private float orthographicSize = 5f;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Parallel projection: things keep their size however far off (the map camera).</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the height of an orthographic view, in metres; above zero.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "An orthographic size is a positive number");
            orthographicSize = value;
        }
    }

    /// <summary>The layers the camera draws, as bits.</summary>
    public int CullingMask { get; set; } = DefaultCullingMask;

    /// <summary>
    /// Whether rooms behind shut portals are left out of this view (see <see cref="OcclusionCulling"/>).
    /// A map camera above the roofs turns it off.
    /// </summary>
    public bool UseOcclusionCulling { get; set; } = true;

    /// <summary>Where the camera draws: a texture (shown by a UI raw image), or the screen when none.</summary>
    public RenderTexture? TargetTexture
    {
        get => targetTexture;
        set
        {
            targetTexture = value;
            if (value != null) Aspect = value.Aspect;
        }
    }

    private RenderTexture? targetTexture;

    /// <summary>Whether objects on this layer are drawn by this camera.</summary>
    public bool DrawsLayer(int layer) => layer is >= 0 and < 32 && (CullingMask & (1 << layer)) != 0;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 500f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.12f, 0.15f);

    /// <summary>Cameras with a lower depth are drawn first; higher ones draw over them.</summary>
    public float Depth { get; set; }

    /// <summary>Width over height of the picture; the frame keeps it in step with <see cref="Screen"/>.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>The main camera of the current world, or null.</summary>
    public static Camera? Main => World.Current is { } w ? GetMain(w) : null;

    public static Camera? GetMain(World world)
    {
        if (!world.TryGetSystem<RenderRegistry>(out var registry)) return null;
        foreach (var c in registry.Cameras)
            if (c.SceneObject.CompareTag(MainCameraTag) && c.IsActiveAndEnabled) return c;
        return null;
    }

    /// <summary>World to camera space (x right, y up, z forward), scale ignored.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// A world point in viewport terms: x and y from 0 (left, bottom) to 1 (right, top), z the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Vector3.Transform(world, WorldToCamera);
        if (Orthographic)
            return new Vector3(p.X / (orthographicSize * Aspect) * 0.5f + 0.5f, p.Y / orthographicSize * 0.5f + 0.5f, p.Z);
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        if (MathF.Abs(p.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, p.Z);
        var x = p.X / (p.Z * tan * Aspect);
        var y = p.Y / (p.Z * tan);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, p.Z);
    }

    /// <summary>The world direction through a viewport point (0..1 each way, bottom-left origin).</summary>
    public Vector3 ViewportPointToDirection(Vector2 viewport)
    {
        if (Orthographic) return Transform.Forward;
        var tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        var local = new Vector3((viewport.X * 2 - 1) * tan * Aspect, (viewport.Y * 2 - 1) * tan, 1f);
        return Vector3.Normalize(Transform.TransformDirection(local));
    }

    /// <summary>
    /// The six planes of the view in world space, normals pointing into it: left, right, bottom,
    /// top, near, far. Scale of the object is ignored, as in <see cref="WorldToCamera"/>.
    /// </summary>
    public Plane[] CalculateFrustumPlanes()
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(planes);
        return planes;
    }

    /// <summary>Writes the six view planes into the span (at least six long), allocating nothing.</summary>
    public void CalculateFrustumPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("Six planes are needed", nameof(planes));
        var rotation = Transform.Rotation;
        var eye = Transform.Position;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (Orthographic)
        {
            var halfY = orthographicSize;
            var halfX = orthographicSize * Aspect;
            planes[0] = Through(eye - right * halfX, right);
            planes[1] = Through(eye + right * halfX, -right);
            planes[2] = Through(eye - up * halfY, up);
            planes[3] = Through(eye + up * halfY, -up);
            planes[4] = Through(eye + forward * NearClipPlane, forward);
            planes[5] = Through(eye + forward * FarClipPlane, -forward);
            return;
        }
        var tanY = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2);
        var tanX = tanY * Aspect;
        planes[0] = Through(eye, right + forward * tanX);
        planes[1] = Through(eye, -right + forward * tanX);
        planes[2] = Through(eye, up + forward * tanY);
        planes[3] = Through(eye, -up + forward * tanY);
        planes[4] = Through(eye + forward * NearClipPlane, forward);
        planes[5] = Through(eye + forward * FarClipPlane, -forward);
    }

    private static Plane Through(Vector3 point, Vector3 inward)
    {
        var n = Vector3.Normalize(inward);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    protected internal override void OnEnable()
    {
        World.GetSystem<RenderRegistry>().Add(this);
        World.GetSystem<CameraSystem>();
        Aspect = targetTexture?.Aspect ?? Screen.Aspect;
    }

    protected internal override void OnDisable() => World.GetSystem<RenderRegistry>().Remove(this);
}
