/*
 * Checks the Switch component behind doors, from key presses down to direct calls. Watch collects
 * the state changes a door reports, and Angle compares its pose with the opened, closed or built
 * one, so most tests check both what was told and where the leaf ended up. Watch has to be called
 * before the door is used, since it records from then on. Normal use goes through OPENING or
 * CLOSING over the door's duration, while the quiet calls jump to the end and report nothing. The
 * last two tests build a bare World and switch objects of their own to cover wrong setups.
 */
using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Content.WorldObjects;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Input;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Tests.Boot;
using Frostline.Game.Tests.Core;
using C = Frostline.Content.WorldObjects.InteractivesCorridor;

namespace Frostline.Game.Tests.Items;

/// <summary>Doors and other switches of the sandbox's corridor and the research station, used as a player uses them.</summary>
public sealed class DoorTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this runs ahead of every test
    /// body, including those that create a World without a rig.
    /// </summary>
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// A point on the leaf, 1.1 up and 0.6 along the door's local Z. It goes through the door's
    /// transform, so it follows the leaf as it swings.
    /// </summary>
    private static Vector3 LeafCentre(Switch door) => door.Transform.TransformPoint(new Vector3(0, 1.1f, 0.6f));

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value; the clamp
    /// keeps rounding just above 1 from turning Acos into NaN. The dot product gives half the
    /// angle: 0.7071 is 45 degrees, doubled to 90.
    /// </summary>
    private static float Angle(Quaternion a, Quaternion b) => MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0f, 1f)) * 2f * MathUtil.Rad2Deg;

    /// <summary>
    /// The returned list is live and keeps growing as the door reports, each state stamped with the
    /// rig's time at the moment of the call.
    /// </summary>
    private static List<(double time, SwitchState state)> Watch(CorridorRig rig, Switch door)
    {
        var states = new List<(double, SwitchState)>();
        door.OnStateChange(s => states.Add((rig.Now, s)));
        return states;
    }

    [Fact]
    public void Using_a_door_tells_opening_at_once_and_opened_after_its_duration_and_closing_it_tells_the_same_back()
    {
        using var rig = new CorridorRig();
        var door = rig.Switch(C.EntranceDoor);
        var states = Watch(rig, door);
        // Copied before the first use, so it serves both to measure the swing and to prove that
        // the door comes back to the same pose.
        var shut = door.Transform.LocalRotation;
        rig.Face(LeafCentre(door));
        Assert.Same(door.SceneObject, rig.Probe.Current?.SceneObject);

        rig.Tap(Key.E);
        Assert.Equal(new[] { SwitchState.OPENING }, states.Select(s => s.state));
        var emitter = door.GetComponent<AudioSource>()!;
        Assert.True(emitter.IsPlaying && emitter.Clip == WorldSounds.DoorOpen.clip, "the door opens without its sound");

        // A use while it moves changes nothing.
        door.Interact();
        rig.Tap(Key.E);
        // Both the direct call and the key press came while the door was OPENING; they are
        // dropped, not queued for when it arrives.
        Assert.Single(states);

        Assert.True(rig.StepUntil(() => door.state == SwitchState.OPENED, 3f), "the door never opened");
        Assert.Equal(SwitchState.OPENED, states[1].state);
        // States change on frame boundaries, so the measured time may miss the door's duration by
        // up to two frames either way.
        Assert.InRange(states[1].time - states[0].time, door.duration - 2 * CorridorRig.Frame, door.duration + 2 * CorridorRig.Frame);
        Assert.True(Angle(door.Transform.LocalRotation, door.openedRotation) < 0.1f);
        Assert.InRange(Angle(shut, door.Transform.LocalRotation), InteractiveObjects.DoorSwing - 0.5f, InteractiveObjects.DoorSwing + 0.5f);

        door.Interact();
        Assert.Equal(SwitchState.CLOSING, states[2].state);
        Assert.True(emitter.Clip == WorldSounds.DoorClose.clip, "the door shuts without its sound");
        Assert.True(rig.StepUntil(() => door.state == SwitchState.CLOSED, 3f), "the door never shut");
        Assert.Equal(new[] { SwitchState.OPENING, SwitchState.OPENED, SwitchState.CLOSING, SwitchState.CLOSED }, states.Select(s => s.state));
        Assert.True(Angle(door.Transform.LocalRotation, shut) < 0.1f);
        Assert.Empty(rig.world.Errors);
    }

    [Fact]
    public void Quiet_opening_and_closing_move_at_once_and_tell_no_one_and_play_nothing_and_only_from_the_other_end()
    {
        using var rig = new CorridorRig();
        var door = rig.Switch(C.EastDoor);
        var states = Watch(rig, door);
        var emitter = door.GetComponent<AudioSource>()!;

        // Closing a shut door quietly changes nothing, just as the second OpenQuietly below does
        // nothing to an open one.
        door.CloseQuietly();
        Assert.Equal(SwitchState.CLOSED, door.state);
        door.OpenQuietly();
        Assert.Equal(SwitchState.OPENED, door.state);
        // No step comes before this check: a quiet call sets state and pose before it returns.
        Assert.True(Angle(door.Transform.LocalRotation, door.openedRotation) < 0.1f);
        door.OpenQuietly();
        rig.Step();
        door.CloseQuietly();
        Assert.Equal(SwitchState.CLOSED, door.state);
        Assert.True(Angle(door.Transform.LocalRotation, door.closedRotation) < 0.1f);

        Assert.Empty(states);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void A_door_built_open_and_shut_quietly_at_load_opens_back_to_its_built_pose_when_used()
    {
        using var rig = new BootRig();
        var game = rig.Start(new TestStart(LevelType.ResearchStation));
        rig.RunUntil(() => game.playerManager?.Player != null, 15f, "the player");
        rig.RunUntilIdle();
        var door = rig.world.FindObjectsOfType<Switch>().Single(s => s.Name == "LivingQuarters_Entrance");
        // This door starts out OPENED, so the pose it was built in is its open pose, and the
        // angles below are measured from it.
        var built = door.Transform.LocalRotation;
        Assert.Equal(SwitchState.OPENED, door.state);

        door.CloseQuietly();
        Assert.True(Angle(built, door.Transform.LocalRotation) > 90f, "shut quietly, it still stands open");
        door.Open();
        rig.Step(10);
        var halfway = Angle(built, door.Transform.LocalRotation);
        // Ten frames in, the leaf must be at least a degree away from both ends, which shows that
        // it swings back gradually and does not snap to the built pose.
        Assert.InRange(halfway, 1f, InteractiveObjects.DoorSwing - 1f);
        rig.RunUntil(() => door.state == SwitchState.OPENED, 3f, "the door opening");
        Assert.True(Angle(built, door.Transform.LocalRotation) < 0.1f);
    }

    /// <summary>
    /// With null the door keeps its own setting and shows the general door-lock text; with a key it
    /// must show that text in its place.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Corridor/ClosetLocked")]
    public void A_locked_door_says_so_and_rattles_each_time_it_is_tried_and_never_moves(string? ownKey)
    {
        using var rig = new CorridorRig();
        rig.Record<MessageShow>();
        var door = rig.Switch(C.LockedDoor);
        if (ownKey != null) door.lockedMessageKey = ownKey;
        var states = Watch(rig, door);
        var shut = door.Transform.LocalRotation;
        var emitter = door.GetComponent<AudioSource>()!;
        rig.Face(LeafCentre(door));

        for (var attempt = 1; attempt <= 2; attempt++)
        {
            rig.Tap(Key.E);
            var message = MessageManager.Current!.CurrentMessage!;
            Assert.Equal(ownKey ?? "GameMessages/DoorLock", message.Key);
            Assert.Equal(MessagePriority.Medium, message.Priority);
            // The game's own lines (the first goal's training hint) may come between: only the door's are counted.
            var lockedText = Localization.Default.Translate(ownKey ?? "GameMessages/DoorLock");
            Assert.Equal(attempt, rig.Events<MessageShow>().Count(e => e.Message == lockedText));
            Assert.True(emitter.IsPlaying && emitter.Clip == WorldSounds.DoorLocked.clip, "no rattle on try " + attempt);
            // The wait lets the rattle run out. Without it, the second try could pass on the sound
            // still playing from the first.
            rig.StepSeconds(1.5f);
            Assert.False(emitter.IsPlaying);
        }
        Assert.Empty(states);
        Assert.Equal(SwitchState.CLOSED, door.state);
        Assert.True(Angle(shut, door.Transform.LocalRotation) < 0.01f);

        // Locked while it stands open, it does not shut either, and says nothing.
        door.isLocked = false;
        door.OpenQuietly();
        door.isLocked = true;
        // The lock holds an open door too: Close is dropped without a state change, and the
        // message count below stays at the two from the tries above.
        door.Close();
        Assert.Equal(SwitchState.OPENED, door.state);
        Assert.Empty(states);
        Assert.Equal(2, rig.Events<MessageShow>().Count(e => e.Message == Localization.Default.Translate(ownKey ?? "GameMessages/DoorLock")));
    }

    [Fact]
    public void A_door_switched_off_while_it_moves_ends_where_it_was_going_and_can_be_used_again()
    {
        using var rig = new CorridorRig();
        var door = rig.Switch(C.EastDoor);
        var states = Watch(rig, door);
        door.Open();
        // Far enough in for the door to be moving, yet short of its end, so switching it off
        // catches it between the two poses.
        rig.StepSeconds(0.3f);
        door.SceneObject.SetActive(false);
        // The move is completed within the SetActive call itself, with no further frame, and
        // OPENED is still told to listeners, as the full list of states at the end shows.
        Assert.Equal(SwitchState.OPENED, door.state);
        Assert.True(Angle(door.Transform.LocalRotation, door.openedRotation) < 0.1f);

        door.SceneObject.SetActive(true);
        door.Close();
        Assert.True(rig.StepUntil(() => door.state == SwitchState.CLOSED, 3f), "the door is stuck");
        Assert.Equal(new[] { SwitchState.OPENING, SwitchState.OPENED, SwitchState.CLOSING, SwitchState.CLOSED }, states.Select(s => s.state));
    }

    [Theory]
    [InlineData(SwitchState.OPENING)]
    [InlineData(SwitchState.CLOSING)]
    public void A_switch_built_in_a_moving_state_logs_its_error_and_stays_put(SwitchState authored)
    {
        using var log = new LogCapture(masterSwitch: true);
        var world = new World { RethrowErrors = true };
        var obj = new SceneObject("BadHatch");
        // The object is off while the switch is added and filled in, so the faulty state is in
        // place when SetActive(true) starts it and the check runs.
        obj.SetActive(false);
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var s = obj.AddComponent<Switch>();
        s.state = authored;
        s.positionDelta = new Vector3(0, 1, 0);
        obj.SetActive(true);

        Assert.Contains(log.lines, l => l.level == LogLevel.Error && l.message.StartsWith("Switch: Incorrect starting state for Switch:") && l.message.Contains("BadHatch"));
        // A switch without poses has nowhere to move to, so each of the four calls below must
        // leave it alone.
        Assert.False(s.HasPoses);
        s.Open();
        s.Close();
        s.OpenQuietly();
        s.Interact();
        // One second of frames, enough for a move to show: with the delta of (0, 1, 0), a switch
        // that opened would head for (1, 3, 3).
        world.Run(60, 1f / 60f);
        Assert.Equal(authored, s.state);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
    }

    [Fact]
    public void A_switch_use_without_a_switch_on_its_object_is_refused()
    {
        var world = new World { RethrowErrors = true };
        // The object gets a SwitchInteractable and no Switch. Errors are rethrown in this world,
        // so the use has to answer false and not fail with an exception.
        var use = new SceneObject("Handle").AddComponent<SwitchInteractable>();
        world.Run(2, 1f / 60f);
        Assert.False(use.TryInteract(new SceneObject("Someone")));
    }
}
