using System.Numerics;

namespace Frostline.Engine.Rendering;

/// <summary>
/// A room as the renderer sees it: a box (in its object's space) whose inside can be shut off
/// from the rest by <see cref="OcclusionPortal"/>s. What lies wholly inside the box belongs to
/// the room; what lies wholly outside every room belongs to the outside; what straddles the box
/// (the room's walls, the ground under it) belongs to both, so it is drawn from either side.
/// </summary>
public sealed class OcclusionArea : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal Matrix4x4 worldToLocal;
    internal MeshBounds worldBox;

    internal MeshBounds LocalBox => new(Center - Size * 0.5f, Center + Size * 0.5f);

    protected internal override void OnEnable() => World.GetSystem<OcclusionCulling>().Add(this);

    protected internal override void OnDisable()
    {
        if (SceneObject.World?.TryGetSystem<OcclusionCulling>(out var c) == true) c.Remove(this);
    }
}

/// <summary>
/// An opening (a doorway): a box (in its object's space) set in a wall. Touching one
/// <see cref="OcclusionArea"/>, it joins that room and the outside; touching two or more (a door
/// between rooms), it joins those rooms only. The renderer sees through it while it is
/// <see cref="Open"/>; the game shuts it with the doors that fill it.
/// </summary>
public sealed class OcclusionPortal : Component
{
    public bool Open { get; set; } = true;
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    internal MeshBounds LocalBox => new(Center - Size * 0.5f, Center + Size * 0.5f);

    protected internal override void OnEnable() => World.GetSystem<OcclusionCulling>().Add(this);

    protected internal override void OnDisable()
    {
        if (SceneObject.World?.TryGetSystem<OcclusionCulling>(out var c) == true) c.Remove(this);
    }
}

/// <summary>
/// Which renderers a camera can see through the rooms and portals of the world. From the rooms
/// the camera stands in (or the outside), the view spreads through open portals to the rooms and
/// the outside they join; a renderer is seen when a place it belongs to is reached. A disabled
/// portal joins nothing, a disabled area is no room. Without areas everything is seen.
/// </summary>
public sealed class OcclusionCulling : WorldSystem
{
    // Room faces and doorways meet in the walls: a few centimetres of slack make touching count.
    private const float Slack = 0.05f;

    private readonly List<OcclusionArea> areas = new();
    private readonly List<OcclusionPortal> portals = new();
    private readonly Dictionary<Camera, OcclusionView> views = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<OcclusionArea> Areas => areas;
    public IReadOnlyList<OcclusionPortal> Portals => portals;

    internal void Add(OcclusionArea a)
    {
        if (!areas.Contains(a)) areas.Add(a);
    }

    internal void Remove(OcclusionArea a) => areas.Remove(a);

    internal void Add(OcclusionPortal p)
    {
        if (!portals.Contains(p)) portals.Add(p);
    }

    internal void Remove(OcclusionPortal p) => portals.Remove(p);

    /// <summary>
    /// What <paramref name="camera"/> sees through the rooms as they stand now (its place, the
    /// portals' states). The view is the camera's own and is refreshed by each call: take it once
    /// per camera per frame.
    /// </summary>
    public OcclusionView ViewFrom(Camera camera)
    {
        if (!views.TryGetValue(camera, out var view)) views[camera] = view = new OcclusionView(this);
        view.Prepare(camera);
        if (views.Count > 64) views.Clear(); // cameras come and go with scenes; never hold many
        return view;
    }

    /// <summary>
    /// Whether <paramref name="camera"/> draws <paramref name="renderer"/> this frame: an enabled
    /// renderer with a mesh, on a layer of the camera's mask, inside its view and not behind a
    /// shut portal. Each call weighs the rooms afresh; a renderer drawing many takes
    /// <see cref="ViewFrom"/> once instead.
    /// </summary>
    public bool IsVisible(Camera camera, MeshRenderer renderer)
    {
        if (!renderer.IsActiveAndEnabled || renderer.Mesh == null || renderer.Mesh.VertexCount == 0) return false;
        if (!camera.DrawsLayer(renderer.SceneObject.Layer)) return false;
        Span<Plane> planes = stackalloc Plane[6];
        camera.CalculateFrustumPlanes(planes);
        if (!Intersects(planes, renderer.WorldBounds)) return false;
        return ViewFrom(camera).Sees(renderer);
    }

    private static bool Intersects(ReadOnlySpan<Plane> planes, MeshBounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        foreach (var p in planes)
        {
            var reach = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
            if (Vector3.Dot(p.Normal, c) + p.D < -reach) return false;
        }
        return true;
    }

    /// <summary>Whether a portal is set in the area's box (as the view's spreading takes it).</summary>
    internal static bool Touches(OcclusionPortal portal, OcclusionArea area)
    {
        var box = portal.LocalBox.Transformed(portal.Transform.LocalToWorld);
        return Overlaps(box.Transformed(area.Transform.WorldToLocal), area.LocalBox, Slack);
    }

    internal static bool Overlaps(MeshBounds a, MeshBounds b, float slack) =>
        a.Min.X <= b.Max.X + slack && a.Max.X >= b.Min.X - slack &&
        a.Min.Y <= b.Max.Y + slack && a.Max.Y >= b.Min.Y - slack &&
        a.Min.Z <= b.Max.Z + slack && a.Max.Z >= b.Min.Z - slack;

    internal static bool Inside(MeshBounds inner, MeshBounds outer) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    /// <summary>One camera's reach through the rooms at the moment it was prepared.</summary>
    public sealed class OcclusionView
    {
        private readonly OcclusionCulling owner;
        private readonly List<OcclusionArea> areas = new();
        private bool[] reached = new bool[1];
        private readonly Queue<int> frontier = new();
        private readonly List<int> joined = new();
        private readonly List<(int start, int count)> links = new();
        private bool everything;

        internal OcclusionView(OcclusionCulling owner) => this.owner = owner;

        /// <summary>The camera stands in no room.</summary>
        public bool CameraOutside { get; private set; }

        /// <summary>The outside is seen (the camera is out, or an open way leads there).</summary>
        public bool SeesOutside => everything || reached[0];

        /// <summary>Whether a room is seen (the camera is in it, or an open way leads there).</summary>
        public bool SeesArea(OcclusionArea area)
        {
            if (everything) return true;
            var i = areas.IndexOf(area);
            return i >= 0 && reached[i + 1];
        }

        internal void Prepare(Camera camera)
        {
            areas.Clear();
            areas.AddRange(owner.areas);
            everything = !camera.UseOcclusionCulling || areas.Count == 0;
            if (reached.Length < areas.Count + 1) reached = new bool[areas.Count + 1];
            Array.Clear(reached);
            for (var i = 0; i < areas.Count; i++)
            {
                var toWorld = areas[i].Transform.LocalToWorld;
                areas[i].worldToLocal = Matrix4x4.Invert(toWorld, out var inv) ? inv : Matrix4x4.Identity;
                areas[i].worldBox = areas[i].LocalBox.Transformed(toWorld);
            }
            var eye = camera.Transform.Position;
            CameraOutside = true;
            frontier.Clear();
            for (var i = 0; i < areas.Count; i++)
            {
                if (!areas[i].LocalBox.Contains(Vector3.Transform(eye, areas[i].worldToLocal))) continue;
                CameraOutside = false;
                Reach(i + 1);
            }
            if (CameraOutside) Reach(0);
            if (everything) return;

            // The open portals, each as the places it joins (runs of a flat list, so a frame makes
            // no garbage); spread until nothing new is reached.
            joined.Clear();
            links.Clear();
            foreach (var p in owner.portals)
            {
                if (!p.Open || !p.IsActiveAndEnabled) continue;
                var start = joined.Count;
                var box = p.LocalBox.Transformed(p.Transform.LocalToWorld);
                for (var i = 0; i < areas.Count; i++)
                    if (Overlaps(box.Transformed(areas[i].worldToLocal), areas[i].LocalBox, Slack)) joined.Add(i + 1);
                if (joined.Count - start == 1) joined.Add(0);
                if (joined.Count - start > 1) links.Add((start, joined.Count - start));
                else joined.RemoveRange(start, joined.Count - start);
            }
            while (frontier.Count > 0)
            {
                var cell = frontier.Dequeue();
                foreach (var (start, count) in links)
                {
                    if (joined.IndexOf(cell, start, count) < 0) continue;
                    for (var i = start; i < start + count; i++) Reach(joined[i]);
                }
            }
        }

        private void Reach(int cell)
        {
            if (reached[cell]) return;
            reached[cell] = true;
            frontier.Enqueue(cell);
        }

        /// <summary>Whether the renderer lies in a place this view reaches (rooms and portals only: no frustum, no mask).</summary>
        public bool Sees(MeshRenderer renderer) => Sees(renderer.WorldBounds);

        /// <summary>Whether a world box lies in a place this view reaches.</summary>
        public bool Sees(MeshBounds bounds)
        {
            if (everything) return true;
            var outside = true;
            for (var i = 0; i < areas.Count; i++)
            {
                // Most renderers are nowhere near most rooms: the world boxes tell at once.
                if (!Overlaps(bounds, areas[i].worldBox, 0)) continue;
                var local = bounds.Transformed(areas[i].worldToLocal);
                var room = areas[i].LocalBox;
                if (!Overlaps(local, room, 0)) continue;
                if (reached[i + 1]) return true;
                if (Inside(local, room)) outside = false;
            }
            return outside && reached[0];
        }
    }
}
