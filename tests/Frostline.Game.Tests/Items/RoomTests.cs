/*
 * Steps the corridor's hall through doors opening and shutting and the player moving, and compares
 * the active flags of three scene objects with one expected line of text. Each test builds its own
 * CorridorRig; those about visibility wrap it in Corridor, whose Shown reads the flags afresh.
 * StandAt moves the player, and Run works a door until it has settled. The room hides nothing in
 * its first second, so a test that expects something hidden has to step past that second before it
 * looks.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Game.Items;
using Frostline.Game.Triggers;
using C = Frostline.Content.WorldObjects.InteractivesCorridor;

namespace Frostline.Game.Tests.Items;

/// <summary>The corridor's hall as a room: what shows and hides as its two doors open and shut and the player comes and goes.</summary>
public sealed class RoomTests
{
    private const float Half = C.Width / 2;

    // In the entrance's doorway outside, in the middle of the hall inside.
    private static readonly Vector3 Outside = new(C.EntranceX, 0.15f, -Half - 0.9f);
    private static readonly Vector3 Inside = new(C.EntranceX, 0.15f, 0f);

    private sealed class Corridor(CorridorRig rig)
    {
        public readonly Room room = rig.Get<Room>(C.Room);
        public readonly SceneObject insides = rig.Object(C.Insides);
        public readonly SceneObject porch = rig.Object(C.Porch);
        public readonly SceneObject backyard = rig.Object(C.Backyard);
        public readonly Switch entrance = rig.Switch(C.EntranceDoor);
        public readonly Switch east = rig.Switch(C.EastDoor);

        public string Shown => $"insides {insides.ActiveSelf}, porch {porch.ActiveSelf}, backyard {backyard.ActiveSelf}";
    }

    /// <summary>
    /// Starts the door moving, then steps the world until the door's own state says it has arrived.
    /// The wait is capped at 3 seconds, so a stuck door fails the test by name instead of hanging
    /// it.
    /// </summary>
    private static void Run(CorridorRig rig, Switch door, bool open)
    {
        if (open) door.Open();
        else door.Close();
        var target = open ? SwitchState.OPENED : SwitchState.CLOSED;
        Assert.True(rig.StepUntil(() => door.state == target, 3f), $"{door.Name} never got {target}");
    }

    [Fact]
    public void For_its_first_second_the_room_hides_nothing_then_its_insides_hide_and_what_lies_beyond_its_doors_shows()
    {
        using var rig = new CorridorRig();
        var c = new Corridor(rig);
        Assert.Equal("insides True, porch True, backyard True", c.Shown);
        rig.StepSeconds(0.8f);
        Assert.Equal("insides True, porch True, backyard True", c.Shown);
        // 0.8 s falls short of the first second; 0.3 s more makes 1.1 s, just past it.
        rig.StepSeconds(0.3f);
        Assert.Equal("insides False, porch True, backyard True", c.Shown);
    }

    [Fact]
    public void Walking_in_and_shutting_the_door_behind_hides_the_porch_and_keeps_the_insides()
    {
        using var rig = new CorridorRig();
        var c = new Corridor(rig);
        rig.StepSeconds(1.1f);
        rig.StandAt(Outside, c.entrance.Transform.Position);
        Assert.Same(rig.Get<EventTrigger>(C.Room + "EntranceWay"), c.room.lastDoorTrigger);

        c.entrance.Open();
        // Checked before any frame is stepped: the insides must show from the call to Open itself,
        // not once the door has finished opening.
        Assert.Equal("insides True, porch True, backyard True", c.Shown);
        Run(rig, c.entrance, open: true);
        rig.StandAt(Inside, c.insides.Transform.Position);
        rig.Step(2);
        Assert.True(c.room.isPlayerInside);

        Run(rig, c.entrance, open: false);
        // The backyard stays, because the east door was never shut here; a closing door affects
        // the outsides behind itself.
        Assert.Equal("insides True, porch False, backyard True", c.Shown);
        Assert.Equal(0, c.room.openedDoorCount);
    }

    [Fact]
    public void From_outside_the_insides_show_only_while_a_door_stands_open_and_a_door_shut_far_off_hides_its_own_outsides()
    {
        using var rig = new CorridorRig();
        var c = new Corridor(rig);
        rig.StepSeconds(1.1f);
        rig.StandAt(Outside, c.entrance.Transform.Position);

        Run(rig, c.entrance, open: true);
        Run(rig, c.east, open: true);
        Assert.Equal(2, c.room.openedDoorCount);
        // One of two open doors shuts, so the count goes from 2 to 1 and the insides must stay.
        Run(rig, c.entrance, open: false);
        Assert.Equal("insides True, porch True, backyard True", c.Shown);
        Run(rig, c.east, open: false);
        // The player stands at the entrance: its porch stays, the backyard behind the other door goes.
        Assert.Equal("insides False, porch True, backyard False", c.Shown);
        // Unlike openedDoorCount, this flag stays set after the last door has shut.
        Assert.True(c.room.wasAnyDoorOpened);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_loaded_inside_the_shut_room_shows_its_insides_hides_every_outside_and_the_snow(bool beforeItsFirstSecond)
    {
        using var rig = new CorridorRig();
        rig.Record<SnowVisibleChanged>();
        var c = new Corridor(rig);
        // With false, the insides have already been hidden when the player appears and must come
        // back; with true, the player is there before anything was hidden.
        if (!beforeItsFirstSecond) rig.StepSeconds(1.1f);
        rig.StandAt(Inside, c.insides.Transform.Position);
        rig.Step(2);
        Assert.True(c.room.isPlayerInside);
        rig.StepSeconds(1.1f);

        Assert.Equal("insides True, porch False, backyard False", c.Shown);
        // Assert.Single returns the one element, so this checks both that a single event came and
        // that it says hidden.
        Assert.False(Assert.Single(rig.Events<SnowVisibleChanged>()).isVisible);
    }

    [Fact]
    public void Boxes_in_the_hall_belong_to_the_room()
    {
        using var rig = new CorridorRig();
        rig.Step(3);
        var room = rig.Object(C.Room).Transform;
        for (var i = 1; i <= 3; i++)
            Assert.Same(room, rig.Object(C.BoxPrefix + i).Transform.Parent);
    }
}
