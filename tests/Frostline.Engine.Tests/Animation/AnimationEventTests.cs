/*
 * Checks when clip events are sent and who hears them. Each test takes a rig from Playing, adds
 * events to its one clip before the first frame, advances the world and compares the receiver's
 * list of heard names. Run counts frames of an eighth of a second, whereas Step takes any length,
 * which lets a test jump over several events or over a loop's end.
 */
using Frostline.Engine.Animation;

namespace Frostline.Engine.Tests.Animation;

public class AnimationEventTests
{
    private static (AnimationRig rig, EventReceiver receiver, AnimationClip clip) Playing(bool loop, float length = 1f)
    {
        var rig = new AnimationRig();
        var clip = AnimationRig.Swing("Clip", length, 90, loop);
        // The only state is also the one the animator starts in, so the clip plays from the first
        // frame without a trigger.
        rig.Controller.AddState("Play", clip);
        var receiver = rig.Root.AddComponent<EventReceiver>();
        return (rig, receiver, clip);
    }

    [Fact]
    public void Each_event_of_a_one_shot_clip_calls_its_own_method_once_at_its_time()
    {
        var (rig, receiver, clip) = Playing(loop: false);
        // Added out of order, yet heard by time: 0.25 is reached on frame 2, 0.5 on frame 4 and
        // 1.0 on frame 8. The later frames run far past the end and must send nothing again.
        clip.AddEvent(0.5f, "RightAttack").AddEvent(0.25f, "LeftAttack").AddEvent(1f, "FullAttack");

        rig.Run(1);
        Assert.Empty(receiver.heard);
        rig.Run(1);
        Assert.Equal(new[] { "LeftAttack" }, receiver.heard);
        rig.Run(2);
        Assert.Equal(new[] { "LeftAttack", "RightAttack" }, receiver.heard);
        rig.Run(20);
        Assert.Equal(new[] { "LeftAttack", "RightAttack", "FullAttack" }, receiver.heard);
    }

    [Fact]
    public void A_frame_that_jumps_over_events_sends_each_of_them_once_in_time_order()
    {
        var (rig, receiver, clip) = Playing(loop: false);
        clip.AddEvent(0.2f, "RightStep").AddEvent(0.1f, "LeftStep").AddEvent(0.3f, "FullAttack").AddEvent(0.9f, "RightAttack");

        rig.Step(0.05f);
        rig.Step(0.3f); // 0.05 to 0.35: over three events at once
        Assert.Equal(new[] { "LeftStep", "RightStep", "FullAttack" }, receiver.heard);
        // These go from 0.35 to 1.25: the event at 0.9 falls in the second step, and the third
        // passes the clip's end.
        rig.Step(0.3f);
        rig.Step(0.3f);
        rig.Step(0.3f);
        Assert.Equal(new[] { "LeftStep", "RightStep", "FullAttack", "RightAttack" }, receiver.heard);
    }

    [Fact]
    public void A_looping_clip_sends_its_events_on_every_loop_even_when_a_frame_spans_the_seam()
    {
        var (rig, receiver, clip) = Playing(loop: true, length: 0.5f);
        clip.AddEvent(0.1f, "LeftStep").AddEvent(0.35f, "RightStep");

        rig.Run(16); // two seconds: four loops
        Assert.Equal(Enumerable.Repeat(new[] { "LeftStep", "RightStep" }, 4).SelectMany(x => x), receiver.heard);

        receiver.heard.Clear();
        rig.Step(0.3f); // 2.0 to 2.3: LeftStep of the fifth loop
        rig.Step(0.3f); // 2.3 to 2.6: RightStep, then LeftStep of the sixth across the seam
        Assert.Equal(new[] { "LeftStep", "RightStep", "LeftStep" }, receiver.heard);
    }

    [Fact]
    public void An_event_at_the_start_is_sent_when_the_state_is_entered_and_on_each_loop()
    {
        var (rig, receiver, clip) = Playing(loop: true);
        clip.AddEvent(0f, "LeftStep");
        rig.Run(1);
        Assert.Equal(new[] { "LeftStep" }, receiver.heard);
        rig.Run(6);
        Assert.Single(receiver.heard);
        rig.Run(1); // 1.0: the second loop begins
        Assert.Equal(2, receiver.heard.Count);
    }

    [Fact]
    public void Events_reach_every_enabled_component_of_the_object_with_their_argument_and_no_receiver_is_no_error()
    {
        var (rig, receiver, clip) = Playing(loop: false);
        var second = rig.Root.AddComponent<EventReceiver>();
        var off = rig.Root.AddComponent<EventReceiver>();
        off.Enabled = false;
        var onChild = rig.LeftArm.SceneObject.AddComponent<EventReceiver>();
        // A method is found by name and gets the event's argument, even Tagged, which is private.
        // NobodyListens matches no method and must leave the error list empty.
        clip.AddEvent(0.1f, "NobodyListens").AddEvent(0.2f, "Tagged", "claw").AddEvent(0.3f, "Counted", 3).AddEvent(0.4f, "LeftAttack");

        rig.Run(4);

        Assert.Empty(rig.World.Errors);
        var expected = new[] { "Tagged claw", "Counted 3", "LeftAttack" };
        Assert.Equal(expected, receiver.heard);
        Assert.Equal(expected, second.heard);
        Assert.Empty(off.heard);
        Assert.Empty(onChild.heard); // only the animator's own object hears its clips
    }

    [Fact]
    public void A_receiver_that_fails_is_reported_and_the_body_goes_on_moving()
    {
        var (rig, receiver, clip) = Playing(loop: false);
        // The rig has its world rethrow errors, which would end the test inside Run; here they are
        // collected instead.
        rig.World.RethrowErrors = false;
        rig.Root.AddComponent<FailingReceiver>();
        clip.AddEvent(0.25f, "LeftAttack");

        rig.Run(4);

        var error = Assert.Single(rig.World.Errors);
        Assert.IsType<InvalidOperationException>(error);
        Assert.Equal(new[] { "LeftAttack" }, receiver.heard);
        // Half a second into a 90 degree swing gives 45, so the failure at 0.25 did not stop the
        // clip.
        Assert.Equal(45, AnimationRig.AngleX(rig.LeftArm), 2);
    }

    private sealed class FailingReceiver : Component
    {
        public void LeftAttack() => throw new InvalidOperationException("claw stuck");
    }
}
