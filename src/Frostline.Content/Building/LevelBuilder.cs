using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Game.Levels;
using Frostline.Game.Player;

namespace Frostline.Content.Building;

/// <summary>
/// Builds one scene's geometry. Object names are checked to be unique within the scene (saved
/// games find world objects by name). Static boxes and meshes are not objects of their own: they
/// are gathered per batch group and material and drawn as one combined mesh each, while their
/// colliders stay separate objects. Everything that a script will later show, hide or move gets
/// its own group or its own renderer.
/// </summary>
public sealed class LevelBuilder
{
    private readonly HashSet<string> names = new(StringComparer.Ordinal);
    private readonly Dictionary<Transform, BatchGroup> groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<BatchGroup> groupOrder = new();
    private BatchGroup? fallback;
    private bool finished;

    public LevelBuilder(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>
    /// When above zero, the scene's loose static geometry and that of its pooled groups (buildings)
    /// is merged per material in square cells of this many metres, rather than one batch per group:
    /// far fewer draw calls, while a cell is still small enough to be culled on its own.
    /// </summary>
    public float PoolCell { get; set; }

    /// <summary>Every name handed out so far.</summary>
    public IReadOnlyCollection<string> Names => names;

    /// <summary>Reserves a name for an object of this scene.</summary>
    /// <exception cref="InvalidOperationException">The scene already has an object of that name.</exception>
    public string Claim(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!names.Add(name)) throw new InvalidOperationException($"Scene '{SceneName}' already has an object named '{name}'");
        return name;
    }

    /// <summary>
    /// Gives every part under a model built elsewhere (a weapon, a sled) a name of its own in this
    /// scene, prefixed by its parent's: the parts come with their kind's names.
    /// </summary>
    public void ClaimParts(SceneObject root)
    {
        foreach (var child in root.Transform.Children.ToList())
        {
            child.SceneObject.Name = Claim(root.Name + "_" + child.SceneObject.Name);
            ClaimParts(child.SceneObject);
        }
    }

    /// <summary>An empty object: a place for a later script, a pivot, a parent.</summary>
    public SceneObject Empty(string name, Transform? parent, Vector3 position, float yaw = 0f)
    {
        var obj = new SceneObject(Claim(name), parent);
        obj.Transform.LocalPosition = position;
        if (yaw != 0) obj.Transform.LocalRotation = MathUtil.Euler(0, yaw, 0);
        return obj;
    }

    /// <summary>A named place that a later script hangs on (a room, a machine, a cutscene camera).</summary>
    public SceneObject Anchor(string name, Transform? parent, Vector3 position, float yaw = 0f) => Empty(name, parent, position, yaw);

    /// <summary>
    /// An object whose static boxes and meshes (its own and its descendants', up to the next group)
    /// are drawn together. Hiding the group hides them.
    /// </summary>
    /// <remarks>
    /// A <paramref name="pooled"/> group is only a frame to build in: nothing hides, moves or finds
    /// its batches, so where the scene pools (<see cref="PoolCell"/>) they join the scene's cells.
    /// </remarks>
    public SceneObject Group(string name, Transform? parent, Vector3 position, float yaw = 0f, bool pooled = false)
    {
        var obj = Empty(name, parent, position, yaw);
        var g = new BatchGroup(obj) { Pooled = pooled };
        groups[obj.Transform] = g;
        groupOrder.Add(g);
        return obj;
    }

    // ---- static geometry ----

    /// <summary>A box drawn with the batch of its group; no object, no collider.</summary>
    public void Visual(Transform? parent, Vector3 centre, Vector3 size, Material material, Quaternion? rotation = null)
    {
        CheckOpen();
        var local = Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(centre);
        GroupOf(parent).Add(material, new BatchItem(parent, local, null, size));
    }

    /// <summary>A mesh drawn with the batch of its group; scale is allowed in the matrix.</summary>
    public void VisualMesh(Transform? parent, Mesh mesh, Matrix4x4 local, Material material)
    {
        CheckOpen();
        GroupOf(parent).Add(material, new BatchItem(parent, local, mesh, Vector3.Zero));
    }

    /// <summary>A solid box that is not drawn (a stand-in for an irregular shape).</summary>
    public BoxCollider Collider(string name, Transform? parent, Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var obj = new SceneObject(Claim(name), parent);
        obj.Transform.LocalPosition = centre;
        if (rotation is { } r) obj.Transform.LocalRotation = r;
        var c = obj.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    /// <summary>A solid drawn box: its collider is an object of the given name, its look goes to the batch.</summary>
    public BoxCollider Solid(string name, Transform? parent, Vector3 centre, Vector3 size, Material material, Quaternion? rotation = null)
    {
        Visual(parent, centre, size, material, rotation);
        return Collider(name, parent, centre, size, rotation);
    }

    // ---- objects with their own renderer ----

    /// <summary>A box with its own renderer (it will be moved, hidden or recoloured), solid unless told.</summary>
    public SceneObject PropBox(string name, Transform? parent, Vector3 centre, Vector3 size, Material material,
        bool solid = true, Quaternion? rotation = null)
    {
        var obj = Prop(name, parent, centre, rotation ?? Quaternion.Identity, Shapes.Box(size), material);
        if (solid) obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }

    /// <summary>A mesh with its own renderer, not solid.</summary>
    public SceneObject Prop(string name, Transform? parent, Vector3 position, Quaternion rotation, Mesh mesh, Material material)
    {
        var obj = new SceneObject(Claim(name), parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return obj;
    }

    /// <summary>A point light.</summary>
    public Light PointLight(string name, Transform? parent, Vector3 position, Color color, float intensity, float range)
    {
        var obj = Empty(name, parent, position);
        var l = obj.AddComponent<Light>();
        l.Type = LightType.Point;
        l.Color = color;
        l.Intensity = intensity;
        l.Range = range;
        return l;
    }

    /// <summary>A point where the player may appear, standing at <paramref name="feet"/> and facing <paramref name="yaw"/>.</summary>
    public PlayerRespawn Respawn(string name, Vector3 feet, float yaw, PlayerRespawnType respawnType,
        LevelType levelFrom = LevelType.Prologue, PlayerType playerType = PlayerType.Human)
    {
        var obj = Empty(name, null, feet, yaw);
        return obj.AddComponent<PlayerRespawn>().Configure(playerType, respawnType, levelFrom);
    }

    /// <summary>Turns every batch into one renderer per material. Call once, at the end of the scene.</summary>
    public void Finish()
    {
        CheckOpen();
        finished = true;
        var pool = PoolCell > 0 ? new BatchGroup(null) : null;
        foreach (var g in groupOrder)
        {
            if (pool != null && g.Pooled) g.MoveTo(pool);
            else g.Build(this);
        }
        if (pool != null && fallback != null) fallback.MoveTo(pool);
        else fallback?.Build(this);
        pool?.BuildCells(this, PoolCell);
    }

    private void CheckOpen()
    {
        if (finished) throw new InvalidOperationException($"Scene '{SceneName}' is already finished");
    }

    private BatchGroup GroupOf(Transform? parent)
    {
        for (var t = parent; t != null; t = t.Parent)
            if (groups.TryGetValue(t, out var g)) return g;
        return fallback ??= new BatchGroup(null);
    }

    private readonly record struct BatchItem(Transform? Parent, Matrix4x4 Local, Mesh? Mesh, Vector3 BoxSize);

    private sealed class BatchGroup
    {
        private readonly SceneObject? owner;
        private readonly Dictionary<Material, List<BatchItem>> byMaterial = new(ReferenceEqualityComparer.Instance);
        private readonly List<Material> order = new();

        public BatchGroup(SceneObject? owner) => this.owner = owner;

        public bool Pooled { get; init; }

        /// <summary>Hands every item to <paramref name="pool"/> (a group of the scene's root), placed in the world.</summary>
        public void MoveTo(BatchGroup pool)
        {
            foreach (var m in order)
                foreach (var item in byMaterial[m])
                    pool.Add(m, item with { Parent = null, Local = item.Local * (item.Parent?.LocalToWorld ?? Matrix4x4.Identity) });
        }

        /// <summary>One static renderer per material and square cell (by where each piece's centre lies).</summary>
        public void BuildCells(LevelBuilder b, float cell)
        {
            foreach (var m in order)
            {
                var cells = new SortedDictionary<(int x, int z), MeshBatch>();
                foreach (var item in byMaterial[m])
                {
                    var at = item.Local.Translation;
                    // Centred on the origin, where levels are laid out round, so the middle is one cell.
                    var key = ((int)MathF.Floor(at.X / cell + 0.5f), (int)MathF.Floor(at.Z / cell + 0.5f));
                    if (!cells.TryGetValue(key, out var batch)) cells[key] = batch = new MeshBatch();
                    if (item.Mesh != null) batch.AddMesh(item.Mesh, item.Local);
                    else batch.AddBox(item.Local, item.BoxSize);
                }
                foreach (var ((x, z), batch) in cells)
                {
                    var name = FormattableString.Invariant($"Static{x}_{z}_Mesh{m.Name}");
                    for (var n = 2; b.names.Contains(name); n++) name = FormattableString.Invariant($"Static{x}_{z}_Mesh{m.Name}{n}");
                    Place(b, name, batch, m);
                }
            }
        }

        private void Place(LevelBuilder b, string name, MeshBatch batch, Material m)
        {
            var obj = new SceneObject(b.Claim(name), owner?.Transform);
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = batch.Build(name);
            r.Material = m;
            r.IsStaticGeometry = true;
        }

        public void Add(Material m, BatchItem item)
        {
            if (!byMaterial.TryGetValue(m, out var list))
            {
                byMaterial[m] = list = new List<BatchItem>();
                order.Add(m);
            }
            list.Add(item);
        }

        public void Build(LevelBuilder b)
        {
            var toGroup = owner != null && Matrix4x4.Invert(owner.Transform.LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;
            var prefix = owner?.Name ?? "Static";
            foreach (var m in order)
            {
                var batch = new MeshBatch();
                foreach (var item in byMaterial[m])
                {
                    var parentToWorld = item.Parent?.LocalToWorld ?? Matrix4x4.Identity;
                    var matrix = item.Local * parentToWorld * toGroup;
                    if (item.Mesh != null) batch.AddMesh(item.Mesh, matrix);
                    else batch.AddBox(matrix, item.BoxSize);
                }
                // Two materials may share a name; the second batch then takes a number.
                var name = prefix + "_Mesh" + m.Name;
                for (var n = 2; b.names.Contains(name); n++) name = $"{prefix}_Mesh{m.Name}{n}";
                var obj = new SceneObject(b.Claim(name), owner?.Transform);
                var r = obj.AddComponent<MeshRenderer>();
                r.Mesh = batch.Build(prefix + "_" + m.Name);
                r.Material = m;
                r.IsStaticGeometry = true;
            }
        }
    }
}
