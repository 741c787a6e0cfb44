using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;

namespace Frostline.Content.Vehicles;

/// <summary>
/// The snowmobile's look, built of boxes and cylinders: a painted hood and nose, the belly pan,
/// a black seat, windscreen, handlebar, headlight and brake light, two skis on struts and the
/// rubber track at the back with its treads. Ground is at y = 0, the nose points to +Z. The same
/// parts make the ridden template and a parked one in a level.
/// </summary>
internal sealed class SnowmobileModel
{
    public const int TreadCount = 12;

    private readonly Func<string, SceneObject, SceneObject> make;
    private readonly float scale;

    public SnowmobileModel(Func<string, SceneObject, SceneObject> make, float scale = 1f)
    {
        this.make = make;
        this.scale = scale;
    }

    public static Material Paint(bool big) => big ? yellow.Value : orange.Value;
    public static Material Rubber => rubber.Value;
    public static Material Chrome => chrome.Value;
    public static Material SeatVinyl => seat.Value;
    public static Material Screen => screen.Value;
    public static Material HeadLamp => headLamp.Value;
    public static Material BrakeLamp => brakeLamp.Value;

    private static readonly Lazy<Material> orange = new(() => new Material("SnowmobileOrange", new Color(0.86f, 0.32f, 0.07f)));
    private static readonly Lazy<Material> yellow = new(() => new Material("SnowmobileYellow", new Color(0.88f, 0.66f, 0.12f)));
    private static readonly Lazy<Material> rubber = new(() => new Material("SnowmobileRubber", new Color(0.07f, 0.07f, 0.08f)));
    private static readonly Lazy<Material> chrome = new(() => new Material("SnowmobileSteel", new Color(0.62f, 0.64f, 0.68f)));
    private static readonly Lazy<Material> seat = new(() => new Material("SnowmobileSeat", new Color(0.1f, 0.09f, 0.09f)));
    private static readonly Lazy<Material> screen = new(() => new Material("SnowmobileScreen", new Color(0.5f, 0.6f, 0.68f, 0.45f)) { Transparent = true, DoubleSided = true });
    private static readonly Lazy<Material> headLamp = new(() => new Material("SnowmobileHeadLamp", new Color(1f, 0.97f, 0.85f))
    { Unlit = true, EmissionColor = new Color(1f, 0.95f, 0.8f), EmissionStrength = 2f });
    private static readonly Lazy<Material> brakeLamp = new(() => new Material("SnowmobileBrakeLamp", new Color(1f, 0.08f, 0.05f))
    { Unlit = true, EmissionColor = new Color(1f, 0.05f, 0.02f), EmissionStrength = 2.5f });

    private static readonly Lazy<Mesh> unitBox = new(() => MeshBuilder.Box(Vector3.One, "SnowmobilePart"));
    private static readonly Lazy<Mesh> bogie = new(() => MeshBuilder.Cylinder(0.5f, 1f, 14, "SnowmobileBogie"));

    /// <summary>Where the parts stand, for the wheel colliders and the meshes that follow them.</summary>
    public float SkiX => 0.42f * scale;
    public float SkiZ => 0.95f * scale;
    public float TrackZ => -0.75f * scale;
    public float TrackX => 0.22f * scale;
    public float SkiWheelRadius => 0.16f * scale;
    public float TrackWheelRadius => 0.22f * scale;
    public Vector3 EyePoint => new Vector3(0, 1.62f, -0.62f) * scale;
    public Vector3 HeadLampPoint => new Vector3(0, 0.66f, 1.62f) * scale;
    public Vector3 BrakeLampPoint => new Vector3(0, 0.7f, -1.24f) * scale;

    public SceneObject Part(SceneObject parent, string name, Vector3 centre, Vector3 size, Material material, Quaternion? rotation = null, Mesh? mesh = null)
    {
        var o = make(name, parent);
        o.Transform.LocalPosition = centre * scale;
        if (rotation is { } r) o.Transform.LocalRotation = r;
        o.Transform.LocalScale = size * scale;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh ?? unitBox.Value;
        renderer.Material = material;
        return o;
    }

    /// <summary>
    /// Hood, pan, seat, screen, bar and the lamps' lenses (the lamps' lights are the caller's).
    /// The fixed parts are one mesh per material: fewer objects for the body to carry along.
    /// </summary>
    public (SceneObject headLens, SceneObject brakeLens) Body(SceneObject root, string prefix, Material paint)
    {
        var batch = new Dictionary<Material, List<(Mesh, Matrix4x4)>>(ReferenceEqualityComparer.Instance);
        void Add(Vector3 centre, Vector3 size, Material material, Quaternion? rotation = null)
        {
            if (!batch.TryGetValue(material, out var list)) batch[material] = list = new();
            list.Add((unitBox.Value, Matrix4x4.CreateScale(size * scale) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
                * Matrix4x4.CreateTranslation(centre * scale)));
        }
        Add(new Vector3(0, 0.45f, 0.05f), new Vector3(1.0f, 0.28f, 2.45f), paint);
        Add(new Vector3(0, 0.7f, 0.8f), new Vector3(0.96f, 0.3f, 1.05f), paint, MathUtil.Euler(-10, 0, 0));
        Add(new Vector3(0, 0.5f, 1.42f), new Vector3(0.82f, 0.26f, 0.46f), paint, MathUtil.Euler(18, 0, 0));
        Add(new Vector3(-0.505f, 0.52f, 0.3f), new Vector3(0.02f, 0.06f, 1.6f), Rubber);
        Add(new Vector3(0.505f, 0.52f, 0.3f), new Vector3(0.02f, 0.06f, 1.6f), Rubber);
        Add(new Vector3(0, 0.78f, -0.5f), new Vector3(0.5f, 0.18f, 1.1f), SeatVinyl);
        Add(new Vector3(0, 0.9f, -1.08f), new Vector3(0.5f, 0.16f, 0.12f), SeatVinyl);
        Add(new Vector3(0, 0.34f, -0.45f), new Vector3(1.15f, 0.04f, 1.0f), Chrome);
        Add(new Vector3(0, 0.96f, 0.5f), new Vector3(0.7f, 0.24f, 0.02f), Screen, MathUtil.Euler(-38, 0, 0));
        Add(new Vector3(0, 0.92f, 0.2f), new Vector3(0.06f, 0.26f, 0.06f), Chrome, MathUtil.Euler(-20, 0, 0));
        Add(new Vector3(0, 1.04f, 0.15f), new Vector3(0.78f, 0.035f, 0.035f), Chrome);
        Add(new Vector3(-0.34f, 1.04f, 0.15f), new Vector3(0.12f, 0.05f, 0.05f), Rubber);
        Add(new Vector3(0.34f, 1.04f, 0.15f), new Vector3(0.12f, 0.05f, 0.05f), Rubber);
        Add(new Vector3(0, 0.98f, 0.3f), new Vector3(0.12f, 0.05f, 0.08f), Rubber, MathUtil.Euler(-30, 0, 0));
        Add(new Vector3(0, 0.24f, -0.55f), new Vector3(0.56f, 0.36f, 1.55f), Rubber);
        Add(new Vector3(0, 0.5f, -0.55f), new Vector3(0.62f, 0.06f, 1.6f), paint);
        foreach (var (material, parts) in batch)
        {
            var o = make(prefix + "Body" + material.Name, root);
            var renderer = o.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.Combine(prefix + "Snowmobile" + material.Name, parts);
            renderer.Material = material;
        }
        var head = Part(root, prefix + "HeadLens", new Vector3(0, 0.66f, 1.62f), new Vector3(0.32f, 0.1f, 0.04f), HeadLamp);
        var brake = Part(root, prefix + "BrakeLens", new Vector3(0, 0.7f, -1.24f), new Vector3(0.3f, 0.06f, 0.03f), BrakeLamp);
        return (head, brake);
    }

    /// <summary>A ski with its strut, under an object that stands at the ski wheel's centre.</summary>
    public void Ski(SceneObject holder, string prefix)
    {
        var r = SkiWheelRadius / scale;
        Part(holder, prefix + "Ski", new Vector3(0, -r + 0.03f, 0), new Vector3(0.14f, 0.04f, 1.2f), Chrome);
        Part(holder, prefix + "SkiTip", new Vector3(0, -r + 0.12f, 0.66f), new Vector3(0.14f, 0.04f, 0.28f), Chrome, MathUtil.Euler(-38, 0, 0));
        Part(holder, prefix + "Strut", new Vector3(0, -r + 0.22f, 0), new Vector3(0.05f, 0.4f, 0.05f), Rubber);
    }

    /// <summary>A road wheel inside the track, under an object at the track wheel's centre.</summary>
    public void Bogie(SceneObject holder, string prefix)
    {
        var d = TrackWheelRadius / scale * 2;
        Part(holder, prefix + "Bogie", Vector3.Zero, new Vector3(d, 0.12f, d), Chrome, MathUtil.Euler(0, 0, 90), bogie.Value);
    }

    /// <summary>The treads that run round the track's belt (the belt is the body's).</summary>
    public SceneObject[] Track(SceneObject root, string prefix)
    {
        var treads = new SceneObject[TreadCount];
        for (var i = 0; i < TreadCount; i++)
            treads[i] = Part(root, $"{prefix}Tread{i + 1}", Vector3.Zero, new Vector3(0.6f, 0.03f, 0.05f), Chrome);
        Game.Vehicles.SnowmobileTrack.PlaceTreads(treads, 0f, scale);
        return treads;
    }
}
