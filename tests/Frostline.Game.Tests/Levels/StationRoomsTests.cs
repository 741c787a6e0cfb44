/*
 * Checks occlusion culling in the research station by asking which renderers the player's camera
 * can see as doors open and shut. The Station helper loads the level, shuts the doors and sorts
 * renderers into those wholly inside a building's room and those touching no room, the yard. A
 * test carries the player to a spot, collects such lists, and compares them with the view before
 * and after moving a door. The lists are snapshots, while the view is worked out anew on each
 * read, so the same renderers can be checked in both states.
 */
using System.Numerics;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Items;
using Frostline.Game.Tests.Story;

namespace Frostline.Game.Tests.Levels;

/// <summary>
/// What the player's camera draws at the real research station with its buildings' doors shut
/// and opened: nothing behind a shut door, nothing missing in front of one.
/// </summary>
public sealed class StationRoomsTests
{
    private sealed class Station : IDisposable
    {
        public readonly StationRig rig = new();
        public readonly List<Switch> doors;

        public Station()
        {
            // The station's doors stand open when the level starts: shut them all, as a careful player would.
            doors = rig.World.FindObjectsOfType<DoorOcclusionPortal>().SelectMany(p => p.doors).ToList();
            // Guards the collection above: a door not linked to a portal would be missing from the
            // list, stay open and spoil the tests for shut buildings.
            Assert.Equal(6, doors.Count);
            foreach (var door in doors) door.Close();
            // Closing takes frames, so the tests start only once the doors report CLOSED.
            rig.boot.RunUntil(() => doors.All(d => d.state == SwitchState.CLOSED), 4f, "every door shut");
        }

        public Switch Door(string name) => rig.Component<Switch>(name);

        public Camera Eye => Camera.GetMain(rig.World) ?? throw new Xunit.Sdk.XunitException("no camera looks");

        /// <summary>
        /// Asked afresh on each read, so it reflects a door or player moved since the last one.
        /// </summary>
        public OcclusionCulling.OcclusionView View => rig.World.GetSystem<OcclusionCulling>().ViewFrom(Eye);

        public OcclusionArea Area(string building) => rig.Component<OcclusionArea>(ResearchStationRooms.AreaName(building));

        /// <summary>
        /// Renderers with no mesh or an empty one are left out, as they have nothing to draw and
        /// would only pad the lists.
        /// </summary>
        public IEnumerable<MeshRenderer> Renderers => rig.World.GetSystem<RenderRegistry>().Renderers.Where(r => r.Mesh is { VertexCount: > 0 });

        /// <summary>Renderers wholly inside the building's room (measured in the room's own frame).</summary>
        public List<MeshRenderer> Insides(string building)
        {
            var area = Area(building);
            var box = new MeshBounds(area.Center - area.Size * 0.5f, area.Center + area.Size * 0.5f);
            // Bounds are brought into the room's frame because the box is only aligned with the
            // axes there. A world box around a turned building would take in things standing
            // outside its walls.
            var toRoom = area.Transform.WorldToLocal;
            return Renderers.Where(r => Within(r.WorldBounds.Transformed(toRoom), box)).ToList();
        }

        /// <summary>Renderers touching no room at all: the yard.</summary>
        public List<MeshRenderer> Yard()
        {
            // World boxes are at least as large as the rooms. Near the corners of a turned
            // building a yard object may be left out, but nothing that reaches into a room is
            // taken for yard.
            var boxes = rig.World.GetSystem<OcclusionCulling>().Areas.Select(WorldBox).ToList();
            return Renderers.Where(r => boxes.All(b => !Touch(r.WorldBounds, b))).ToList();
        }

        public MeshRenderer Renderer(string name) => rig.Component<MeshRenderer>(name);

        public void Stand(float x, float z) => rig.CarryTo(x, z);

        public void Dispose() => rig.Dispose();

        private static MeshBounds WorldBox(OcclusionArea a)
        {
            // Starts inside out, so the first corner replaces both limits.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i choose the side on X, Y and Z: i = 5 (binary 101) gives
                // +X, -Y, +Z. The eight corners are all needed, since a turned room can have its
                // extremes at any of them.
                var corner = a.Center + a.Size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var w = a.Transform.TransformPoint(corner);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new MeshBounds(min, max);
        }

        /// <summary>
        /// The smaller of two minimums equals the box's own only if r does not stick out on any
        /// axis, and likewise for the maximums. Flush faces count as within.
        /// </summary>
        private static bool Within(MeshBounds r, MeshBounds b) =>
            Vector3.Min(r.Min, b.Min) == b.Min && Vector3.Max(r.Max, b.Max) == b.Max;

        /// <summary>
        /// Boxes must overlap on all three axes, and shared faces count as touching.
        /// </summary>
        private static bool Touch(MeshBounds r, MeshBounds b) =>
            r.Min.X <= b.Max.X && r.Max.X >= b.Min.X && r.Min.Y <= b.Max.Y && r.Max.Y >= b.Min.Y && r.Min.Z <= b.Max.Z && r.Max.Z >= b.Min.Z;
    }

    [Fact]
    public void Inside_the_shut_living_quarters_the_yard_is_not_drawn_until_a_door_opens_and_no_hole_shows_meanwhile()
    {
        using var s = new Station();
        s.Stand(-22, 11);
        Assert.False(s.View.CameraOutside, "the player in the quarters' corridor is in no room");

        var yard = s.Yard();
        // An empty yard would let the next check pass without testing anything.
        Assert.True(yard.Count > 20, "the yard has hardly anything to draw: " + yard.Count);
        // Compares names rather than a count, so a failure lists the renderers that leak through.
        Assert.Empty(yard.Where(r => s.View.Sees(r)).Select(r => r.Name));
        var lab = s.Insides("Laboratory");
        Assert.NotEmpty(lab);
        Assert.Empty(lab.Where(r => s.View.Sees(r)).Select(r => r.Name));
        // What stands in the quarters' own walls is drawn: the shut leaves, the frosted panes, the walls' faces.
        foreach (var name in new[] { "LivingQuarters_Entrance", "LivingQuarters_BackDoor", "LivingQuarters_MeshFrostedGlass", "LivingQuarters_MeshInterior" })
            Assert.True(s.View.Sees(s.Renderer(name)), name + " is missing in the view from inside");
        Assert.True(s.Insides("LivingQuarters").All(r => s.View.Sees(r)), "the quarters' own things are hidden from inside them");

        s.Door("LivingQuarters_Entrance").Open();
        // The list was taken while the door was shut; the same renderers must now all be seen.
        Assert.Empty(yard.Where(r => !s.View.Sees(r)).Select(r => r.Name));
        Assert.Empty(lab.Where(r => s.View.Sees(r)).Select(r => r.Name)); // the laboratory's own doors are still shut

        // Looking out through the open entrance, the yard lamps in front of it are really drawn.
        var culling = s.rig.World.GetSystem<OcclusionCulling>();
        s.Stand(-28, 11.2f);
        LocalPlayer.Controller!.SetLook(180, 0);
        s.rig.boot.Step(2);
        // Sees asks about rooms and portals in general, while IsVisible is asked for this camera
        // at its present place and angle.
        var ahead = s.Yard().Where(r => culling.IsVisible(s.Eye, r)).ToList();
        Assert.NotEmpty(ahead);
        // Lets the opening finish before the door is told to close again.
        s.rig.boot.RunUntil(() => s.Door("LivingQuarters_Entrance").state == SwitchState.OPENED, 3f, "the entrance open");
        s.Door("LivingQuarters_Entrance").Close();
        s.rig.boot.RunUntil(() => s.Door("LivingQuarters_Entrance").state == SwitchState.CLOSED, 3f, "the entrance shut again");
        // Player and look have not changed since the list was made, so the shut door alone must
        // account for the difference.
        Assert.Empty(ahead.Where(r => culling.IsVisible(s.Eye, r)).Select(r => r.Name));
    }

    /// <summary>
    /// Each case starts a fresh station and opens a single door, so each listed door must be enough
    /// by itself to reveal its building.
    /// </summary>
    [Theory]
    [InlineData("LivingQuarters", "LivingQuarters_Entrance")]
    [InlineData("LivingQuarters", "LivingQuarters_BackDoor")]
    [InlineData("Laboratory", "Laboratory_Entrance")]
    [InlineData("Laboratory", "Laboratory_SideDoor")]
    [InlineData("GeneratorShed", "GeneratorShed_Door")]
    public void From_the_yard_a_shut_building_shows_its_walls_but_not_its_insides_until_one_of_its_doors_opens(string building, string door)
    {
        using var s = new Station();
        s.Stand(-6, -6);
        Assert.True(s.View.CameraOutside);
        var insides = s.Insides(building);
        Assert.NotEmpty(insides);
        Assert.Empty(insides.Where(r => s.View.Sees(r)).Select(r => r.Name));
        // The door, wall faces and panes belong to the building's shell. They cannot be among the
        // insides, which were just found unseen.
        Assert.True(s.View.Sees(s.Renderer(door)), "the shut door is not drawn from outside");
        Assert.True(s.View.Sees(s.Renderer(building + "_MeshInterior")), "the walls' inner faces (seen through the frame) are gone");
        Assert.True(s.View.Sees(s.Renderer(building + "_MeshFrostedGlass")), "the frosted panes are holes from outside");

        // The laboratory's side door is barred for good; unbarred here, its doorway works like any other.
        s.Door(door).isLocked = false;
        s.Door(door).Open();
        // No frame runs between Open and this check, so the portal must open as the door starts to
        // move, not when it has finished.
        Assert.True(s.View.SeesArea(s.Area(building)));
        Assert.Empty(insides.Where(r => !s.View.Sees(r)).Select(r => r.Name));
        Assert.True(s.rig.boot.world.Errors.Count == 0, string.Join(" | ", s.rig.boot.world.Errors));
    }

    [Theory]
    [InlineData("Laboratory", "Laboratory_Airlock")]
    [InlineData("Laboratory", "Laboratory_RadioRoom")]
    [InlineData("GeneratorShed", "GeneratorShed_Hall")]
    [InlineData("PrologueBunker", "PrologueBunker_Stairwell")]
    public void Inside_any_shut_building_the_yard_is_not_drawn_but_its_own_doors_are(string building, string place)
    {
        using var s = new Station();
        // Taken from a named object in the level, so the spot moves along with the building.
        var at = s.rig.Object(place).Transform.Position;
        s.Stand(at.X, at.Z);
        Assert.False(s.View.CameraOutside, "standing in " + place + " is in no room");
        Assert.True(s.View.SeesArea(s.Area(building)));
        Assert.Empty(s.Yard().Where(r => s.View.Sees(r)).Select(r => r.Name));
        // A door belongs to a building when its direct parent bears the building's name; one
        // without a parent is passed over. The list must not be empty, because Assert.All accepts
        // an empty one.
        var own = s.doors.Where(d => d.Transform.Parent?.SceneObject.Name == building).ToList();
        Assert.NotEmpty(own);
        Assert.All(own, d => Assert.True(s.View.Sees(d.SceneObject.GetComponent<MeshRenderer>()!), d.Name + " is a hole in the wall"));
    }

    [Fact]
    public void A_door_opened_or_shut_quietly_takes_its_portal_with_it_by_the_end_of_the_frame()
    {
        using var s = new Station();
        s.Stand(-6, -6);
        var door = s.Door("GeneratorShed_Door");
        var portal = s.rig.Component<OcclusionPortal>(ResearchStationRooms.PortalName("GeneratorShed_Door"));
        var insides = s.Insides("GeneratorShed");
        Assert.False(portal.Open);

        door.OpenQuietly();
        // A quiet change reaches the portal within the next frame, unlike Open, whose effect the
        // tests above expect at once.
        s.rig.boot.Step();
        Assert.True(portal.Open, "a door put open quietly stays behind a shut portal");
        Assert.Empty(insides.Where(r => !s.View.Sees(r)).Select(r => r.Name));

        door.CloseQuietly();
        s.rig.boot.Step();
        Assert.False(portal.Open);
        Assert.Empty(insides.Where(r => s.View.Sees(r)).Select(r => r.Name));
    }

    [Fact]
    public void The_hangar_whose_gate_and_boarded_door_never_shut_is_drawn_from_the_yard_and_the_yard_from_it()
    {
        using var s = new Station();
        s.Stand(-6, -6);
        var hangar = s.Insides("Hangar");
        // Makes sure the list holds a known object of the hangar before its visibility is judged.
        Assert.Contains(hangar, r => r.Name.StartsWith("SnowmobileBroken", StringComparison.Ordinal));
        Assert.Empty(hangar.Where(r => !s.View.Sees(r)).Select(r => r.Name));

        s.Stand(12, -22);
        Assert.False(s.View.CameraOutside);
        Assert.Empty(s.Yard().Where(r => !s.View.Sees(r)).Select(r => r.Name));
        // Seeing the yard from the hangar must not carry the view on into another building whose
        // doors are shut.
        Assert.Empty(s.Insides("LivingQuarters").Where(r => s.View.Sees(r)).Select(r => r.Name));
    }
}
