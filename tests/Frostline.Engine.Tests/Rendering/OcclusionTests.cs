/*
 * Checks which renderers a camera can see through rooms and doorways. The constructor builds one
 * fixed scene for each test, with both portals shut, and the tests open, disable, move or turn its
 * pieces. Seen places the camera, takes a fresh view from OcclusionCulling and lists the visible
 * renderers by name. That view weighs only rooms and portals, while IsVisible adds the camera's
 * direction and layer mask. A separate class checks that content validation reports a portal that
 * touches no room.
 */
using System.Numerics;
using Frostline.Engine.Rendering;

namespace Frostline.Engine.Tests.Rendering;

/// <summary>
/// A hut 8 x 8 m with walls 0.2 m thick round its room, a table inside, a tree outside, a doorway
/// in the east wall, and a store room beyond the north wall joined to the hut by an inner door.
/// </summary>
public sealed class OcclusionTests
{
    /// <summary>
    /// Field initialisers run in the order written and before the constructor body, so the context
    /// exists before the world, and the world before the scene objects.
    /// </summary>
    private readonly EngineContext context = EngineContext.EnsureOwn("test");
    private readonly World world = new() { RethrowErrors = true };
    private readonly OcclusionCulling culling;
    private readonly OcclusionPortal door;
    private readonly OcclusionPortal storeDoor;
    private readonly OcclusionArea hut;
    private readonly MeshRenderer table, tree, wall, crate, ground;
    private readonly Camera eye;

    public OcclusionTests()
    {
        // The hut spans -4 to 4 in x and z, and the store spans z 4.2 to 10.2, which leaves the
        // 0.2 m wall between them.
        hut = Area("Hut", new Vector3(0, 1.5f, 0), new Vector3(8, 3, 8));
        Area("Store", new Vector3(0, 1.5f, 7.2f), new Vector3(8, 3, 6));
        // A portal is thicker than the wall so that it reaches into the space on either side: this
        // one spans x 3.9 to 4.3 and the hut ends at 4.
        door = Portal("HutDoor", new Vector3(4.1f, 1, 0), new Vector3(0.4f, 2, 1.2f));
        storeDoor = Portal("StoreDoor", new Vector3(0, 1, 4.1f), new Vector3(1.2f, 2, 0.4f));
        table = Box("Table", new Vector3(1, 0.5f, 1), new Vector3(1, 1, 1));
        tree = Box("Tree", new Vector3(20, 3, 0), new Vector3(1, 6, 1));
        // The wall fills x 4 to 4.2, on the border between hut and outside, so it is expected in
        // view from both sides.
        wall = Box("EastWall", new Vector3(4.1f, 1.5f, 0), new Vector3(0.2f, 3, 8));
        crate = Box("Crate", new Vector3(0, 0.5f, 8), new Vector3(1, 1, 1));
        ground = Box("Ground", new Vector3(0, -0.1f, 0), new Vector3(100, 0.2f, 100));
        eye = new SceneObject("Eye").AddComponent<Camera>();
        culling = world.GetSystem<OcclusionCulling>();
    }

    private static OcclusionArea Area(string name, Vector3 at, Vector3 size)
    {
        var a = new SceneObject(name).AddComponent<OcclusionArea>();
        a.Transform.Position = at;
        a.Size = size;
        return a;
    }

    private static OcclusionPortal Portal(string name, Vector3 at, Vector3 size)
    {
        var p = new SceneObject(name).AddComponent<OcclusionPortal>();
        p.Transform.Position = at;
        p.Size = size;
        p.Open = false;
        return p;
    }

    private static MeshRenderer Box(string name, Vector3 at, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size, name);
        r.Material = new Material(name);
        return r;
    }

    /// <summary>
    /// The camera is never turned here, so what is listed does not depend on where it looks. Names
    /// come out in the order of the array, which the expected strings must follow.
    /// </summary>
    private string Seen(Vector3 from)
    {
        eye.Transform.Position = from;
        var view = culling.ViewFrom(eye);
        return string.Join(" ", new[] { table, tree, wall, crate, ground }.Where(view.Sees).Select(r => r.Name));
    }

    /// <summary>
    /// Sight passes from room to room: from outside, the crate needs both doors open, because the
    /// store is reached only through the hut. With the store door alone open, the outside view
    /// gains nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "Table EastWall Ground")]
    [InlineData(true, true, false, "Table Tree EastWall Ground")]
    [InlineData(true, false, true, "Table EastWall Crate Ground")]
    [InlineData(false, false, false, "Tree EastWall Ground")]
    [InlineData(false, true, false, "Table Tree EastWall Ground")]
    [InlineData(false, true, true, "Table Tree EastWall Crate Ground")]
    [InlineData(false, false, true, "Tree EastWall Ground")]
    public void What_lies_behind_shut_portals_is_left_out_from_inside_and_from_outside(bool inside, bool doorOpen, bool storeOpen, string seen)
    {
        door.Open = doorOpen;
        storeDoor.Open = storeOpen;
        Assert.Equal(seen, Seen(inside ? new Vector3(-2, 1.7f, -2) : new Vector3(12, 1.7f, 0)));
    }

    [Fact]
    public void A_view_follows_the_camera_and_the_portals_each_time_it_is_taken()
    {
        Assert.Equal("Tree EastWall Ground", Seen(new Vector3(12, 1.7f, 0)));
        Assert.True(culling.ViewFrom(eye).CameraOutside);
        Assert.Equal("Table EastWall Ground", Seen(new Vector3(-2, 1.7f, -2)));
        Assert.False(culling.ViewFrom(eye).CameraOutside);
        Assert.True(culling.ViewFrom(eye).SeesArea(hut));
        Assert.False(culling.ViewFrom(eye).SeesOutside);

        door.Open = true;
        Assert.True(culling.ViewFrom(eye).SeesOutside);

        // Something carried out of the room is seen from outside once it is out.
        door.Open = false;
        // The table now spans x 5.5 to 6.5, clear of the hut. Its new place counts without a step
        // of the world.
        table.Transform.Position = new Vector3(6, 0.5f, 0);
        Assert.Equal("Table Tree EastWall Ground", Seen(new Vector3(12, 1.7f, 0)));
    }

    [Fact]
    public void A_disabled_portal_joins_nothing_a_disabled_area_is_no_room_and_a_camera_may_see_past_it_all()
    {
        door.Open = true;
        // The portal stays open, so this shows that Enabled outranks Open.
        door.Enabled = false;
        Assert.Equal("Tree EastWall Ground", Seen(new Vector3(12, 1.7f, 0)));

        door.Enabled = true;
        door.Open = false;
        // Without the hut as a room, the table counts as standing outside. The crate stays hidden
        // because the store is still a room behind a shut door.
        hut.Enabled = false;
        Assert.Equal("Table Tree EastWall Ground", Seen(new Vector3(12, 1.7f, 0)));

        hut.Enabled = true;
        eye.UseOcclusionCulling = false;
        Assert.Equal("Table Tree EastWall Crate Ground", Seen(new Vector3(12, 1.7f, 0)));
    }

    [Fact]
    public void A_turned_room_keeps_its_own_shape()
    {
        // A diamond: the room turned 45 degrees. Its corner points lie outside it though inside its world box.
        hut.Transform.Rotation = MathUtil.Euler(0, 45, 0);
        // With both portals out of use, whatever lies in the turned room is hidden from outside.
        door.Enabled = false;
        storeDoor.Enabled = false;
        // The turned room reaches 4 * √2, about 5.66, along each axis, and holds points where |x|
        // + |z| is at most that. This box is near 8 and lies outside.
        var near = Box("NearCorner", new Vector3(4, 0.5f, 4), new Vector3(0.5f, 0.5f, 0.5f));
        // The farthest corner here gives 5.25 + 0.25 = 5.5, so the box is inside, though the
        // unturned room ended at x 4.
        var tip = Box("Tip", new Vector3(5, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        eye.Transform.Position = new Vector3(12, 1.7f, 0);
        var view = culling.ViewFrom(eye);
        Assert.True(view.Sees(near));
        Assert.False(view.Sees(tip));
    }

    [Fact]
    public void The_visibility_question_weighs_the_rooms_with_the_view_and_the_mask()
    {
        eye.Transform.Position = new Vector3(-3, 1.7f, 0);
        // A quarter turn about Y makes the camera face +X, toward the table, the east wall and the
        // tree beyond it.
        eye.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        world.Step(1 / 60f);
        Assert.True(culling.IsVisible(eye, wall));
        Assert.True(culling.IsVisible(eye, table));
        Assert.False(culling.IsVisible(eye, tree));
        door.Open = true;
        Assert.True(culling.IsVisible(eye, tree));

        // Behind the camera, or switched off, or on a layer it doesn't draw: not drawn, rooms or not.
        eye.Transform.Rotation = MathUtil.Euler(0, -90, 0);
        Assert.False(culling.IsVisible(eye, tree));
        eye.Transform.Rotation = MathUtil.Euler(0, 90, 0);
        tree.SceneObject.Layer = LayerMask.MapOnly;
        Assert.False(culling.IsVisible(eye, tree));
        tree.SceneObject.Layer = LayerMask.Default;
        tree.Enabled = false;
        Assert.False(culling.IsVisible(eye, tree));
    }
}

public sealed class LoosePortalCheckTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    [Fact]
    public void The_content_check_names_a_portal_set_in_no_rooms_wall()
    {
        var world = new World { RethrowErrors = true };
        var room = new SceneObject("Room").AddComponent<OcclusionArea>();
        room.Size = new Vector3(4, 3, 4);
        var door = new SceneObject("Door").AddComponent<OcclusionPortal>();
        // The room ends at x 2 and this portal spans 1.9 to 2.3, so it touches the room and must
        // not be reported.
        door.Transform.Position = new Vector3(2.1f, 0, 0);
        door.Size = new Vector3(0.4f, 2, 1);
        var stray = new SceneObject("StrayDoor").AddComponent<OcclusionPortal>();
        stray.Transform.Position = new Vector3(30, 0, 0);

        // Assert.Single fails on none as well as on two, so it also proves that the well-placed
        // door raises no problem.
        var problem = Assert.Single(ContentCheck.LoosePortals(world.AllObjects()));
        Assert.Equal("StrayDoor", problem.Path);
        Assert.Contains("touches no OcclusionArea", problem.Message);
    }
}
