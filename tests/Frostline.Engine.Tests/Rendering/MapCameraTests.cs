/*
 * Checks an orthographic camera that looks straight down and draws into a texture. TopDown builds
 * the world and that camera, and Box adds small renderers for it to see. The tests then compare
 * projections and frustum planes with hand-worked numbers, or ask the world's OcclusionCulling
 * what is visible. Scene objects are not handed a world yet are found through it, so TopDown runs
 * before other objects are made.
 */
using System.Numerics;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;

namespace Frostline.Engine.Tests.Rendering;

public sealed class MapCameraTests
{
    // The screen's size is this test's own: its context began with the class.
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// The 200 by 100 texture gives an aspect of 2 and the orthographic size of 5 is half the
    /// height, so the view covers x 0 to 20 and z 15 to 25. The expected numbers in the tests rest
    /// on this.
    /// </summary>
    private static (World world, Camera map, RenderTexture texture) TopDown()
    {
        var world = new World { RethrowErrors = true };
        var texture = new RenderTexture("Map", 200, 100);
        var obj = new SceneObject("MapCamera");
        obj.Transform.Position = new Vector3(10, 50, 20);
        obj.Transform.Rotation = MathUtil.Euler(90, 0, 0);
        var map = obj.AddComponent<Camera>();
        map.Orthographic = true;
        map.OrthographicSize = 5;
        map.FarClipPlane = 200;
        map.CullingMask = LayerMask.Everything;
        map.TargetTexture = texture;
        return (world, map, texture);
    }

    private static MeshRenderer Box(string name, Vector3 at, int layer = LayerMask.Default)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = at;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(new Vector3(0.5f, 0.5f, 0.5f));
        r.Material = new Material(name);
        return r;
    }

    /// <summary>
    /// u is x / 20 and v is (z - 15) / 10, so z 22.5 gives 0.75 even at y -100. Depth runs down
    /// from the camera at y 50, which puts that point 150 away.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 20f, 0.75f, 0.5f)]
    [InlineData(10f, -100f, 22.5f, 0.5f, 0.75f)]
    [InlineData(0f, 40f, 15f, 0f, 0f)]
    [InlineData(20f, 49f, 25f, 1f, 1f)]
    public void A_top_down_orthographic_view_lays_the_ground_out_flat_with_north_up_whatever_the_height(float x, float y, float z, float u, float v)
    {
        var (_, map, _) = TopDown();
        var p = map.WorldToViewportPoint(new Vector3(x, y, z));
        Assert.Equal(u, p.X, 4);
        Assert.Equal(v, p.Y, 4);
        Assert.Equal(50 - y, p.Z, 3);
        // Orthographic rays are parallel, so an off-centre viewport point looks straight down too.
        Assert.Equal(-Vector3.UnitY, map.ViewportPointToDirection(new Vector2(0.1f, 0.9f)), new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_takes_its_shape_not_the_screens()
    {
        var (world, map, texture) = TopDown();
        var main = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Screen.SetSize(1280, 720);
        world.Step(1 / 60f);
        Assert.Equal(2f, map.Aspect, 5);
        Assert.Equal(16f / 9f, main.Aspect, 5);
        Assert.Same(main, Camera.Main);

        // Shown by a raw image, as the map page does.
        var image = new SceneObject("MapView").AddComponent<RawImage>();
        image.Texture = texture;
        Assert.Same(texture, image.Texture);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture("Bad", 0, 10));
        Assert.Throws<ArgumentOutOfRangeException>(() => map.OrthographicSize = 0);
    }

    [Fact]
    public void Map_markers_show_on_the_map_camera_alone_and_a_map_camera_may_leave_out_what_it_should_not_draw()
    {
        var (world, map, _) = TopDown();
        var eye = new SceneObject("Main") { Tag = Camera.MainCameraTag };
        // Unrotated, this camera looks along +Z with both boxes 10 m ahead, so it is the layer
        // that hides the marker from it.
        eye.Transform.Position = new Vector3(10, 1.7f, 10);
        var main = eye.AddComponent<Camera>();
        var marker = Box("PlayerMarker", new Vector3(10, 1.7f, 20), LayerMask.MapOnly);
        var crate = Box("Crate", new Vector3(12, 0.5f, 20));
        var culling = world.GetSystem<OcclusionCulling>();
        world.Step(1 / 60f);

        Assert.True(culling.IsVisible(map, marker));
        Assert.True(culling.IsVisible(map, crate));
        Assert.False(culling.IsVisible(main, marker));
        Assert.True(culling.IsVisible(main, crate));

        // A layer is a bit position, hence the shift. The new mask counts without another step of
        // the world.
        map.CullingMask = 1 << LayerMask.MapOnly;
        Assert.True(culling.IsVisible(map, marker));
        Assert.False(culling.IsVisible(map, crate));
    }

    /// <summary>
    /// A box is 0.5 wide and still counts as seen when it straddles the edge: at x 19.9 it spans
    /// 19.65 to 20.15. At x 20.5 it starts at 20.25, beyond the edge at 20.
    /// </summary>
    [Theory]
    [InlineData(19.9f, 20f, true)]
    [InlineData(20.5f, 20f, false)]
    [InlineData(0.1f, 16f, true)]
    [InlineData(-0.5f, 16f, false)]
    [InlineData(10f, 24.9f, true)]
    [InlineData(10f, 25.5f, false)]
    public void The_orthographic_view_ends_at_its_width_and_height_and_not_with_distance(float x, float z, bool seen)
    {
        var (world, map, _) = TopDown();
        var near = Box("Near", new Vector3(x, 45, z));
        // This lies 170 below the camera, still short of the far plane at 200.
        var deep = Box("Deep", new Vector3(x, -120, z));
        var culling = world.GetSystem<OcclusionCulling>();
        Assert.Equal(seen, culling.IsVisible(map, near));
        Assert.Equal(seen, culling.IsVisible(map, deep));

        Span<System.Numerics.Plane> planes = stackalloc System.Numerics.Plane[6];
        map.CalculateFrustumPlanes(planes);
        var centre = new Vector3(x, 0, z);
        var inside = true;
        // The planes face inward, so a negative distance to one of them puts the point outside.
        foreach (var p in planes) inside &= System.Numerics.Plane.DotCoordinate(p, centre) >= 0;
        Assert.Equal(seen, inside);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        private readonly float tolerance;
        public Vector3Comparer(float tolerance) => this.tolerance = tolerance;
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values that are equal within a tolerance must share a hash code, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
