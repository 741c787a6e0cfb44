/*
 * Checks how a TimelinePlayer drives cameras, objects, animators, sounds and signals along a
 * timeline. Most tests use a TimelineRig, a four-second scene whose camera goes from X = 0 to 10
 * while its field of view narrows from 60 to 30, with signals a, b and c on the way and a sound
 * starting at 1. They play it, move time on by running the world or by setting CurrentTime, then
 * compare the objects, the signals in Heard and StoppedCount. The others build small assets of
 * their own in a fresh world.
 */
using System.Numerics;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.Engine.Timeline;

namespace Frostline.Engine.Tests.Timeline;

public sealed class TimelinePlayerTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    [Fact]
    public void Playing_through_moves_the_camera_shows_the_prop_sends_the_moments_and_stops_once_at_the_end()
    {
        var rig = new TimelineRig();
        Assert.Equal(4, rig.Player.Duration, 6);

        rig.Player.Play();
        Assert.Equal(TimelinePlayState.Playing, rig.Player.State);
        // Play poses the scene for time zero at once; no frame has run yet.
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.Position);
        Assert.False(rig.Prop.ActiveSelf);

        rig.RunSeconds(1);
        Assert.Equal(1, rig.Player.CurrentTime, 6);
        // One second of four is a quarter of the way: 10 * 0.25 = 2.5, and 60 - 30 * 0.25 = 52.5.
        Assert.Equal(2.5f, rig.Camera.Transform.Position.X, 4);
        Assert.Equal(52.5f, rig.Camera.FieldOfView, 3);
        Assert.True(rig.Prop.ActiveSelf);
        Assert.True(rig.Animator.GetTrigger("Wave"));
        Assert.Equal(new[] { "a" }, rig.Heard);
        Assert.Same(rig.Line, rig.Speaker.Clip);
        Assert.True(rig.Speaker.IsPlaying);

        rig.RunSeconds(2);
        Assert.Equal(new[] { "a", "b", "c" }, rig.Heard);
        Assert.True(rig.Animator.GetBool("Sitting"));
        Assert.Equal(0, rig.StoppedCount);

        rig.RunSeconds(1);
        Assert.Equal(1, rig.StoppedCount);
        Assert.Equal(TimelinePlayState.Stopped, rig.Player.State);
        // Stopping at the end rewinds the playhead to 0 but does not pose the scene for it: the
        // camera stays at the last key.
        Assert.Equal(0, rig.Player.CurrentTime);
        Assert.Equal(new Vector3(10, 0, 0), rig.Camera.Transform.Position);
        Assert.Equal(30f, rig.Camera.FieldOfView, 3);
        Assert.True(rig.Prop.ActiveSelf);
        Assert.False(rig.Speaker.IsPlaying);

        // Further frames after the end must neither raise Stopped again nor repeat a signal.
        rig.Run(20);
        Assert.Equal(1, rig.StoppedCount);
        Assert.Equal(new[] { "a", "b", "c" }, rig.Heard);
    }

    /// <summary>
    /// The share is how far the move has come at that progress. At 0.25, In gives 0.25 squared =
    /// 0.0625, Out gives 1 - 0.75 squared = 0.4375, and InOut gives 3 * 0.0625 - 2 * 0.015625 =
    /// 0.15625. Step stays at the first key until the second is reached.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.In, 0.25f, 0.0625f)]
    [InlineData(Ease.Out, 0.25f, 0.4375f)]
    [InlineData(Ease.InOut, 0.25f, 0.15625f)]
    [InlineData(Ease.InOut, 0.5f, 0.5f)]
    [InlineData(Ease.Step, 0.75f, 0f)]
    public void A_move_between_two_keys_runs_with_the_first_keys_ease(Ease ease, float progress, float share)
    {
        var rig = new TimelineRig(ease);
        // Sampled straight from the track, without a player, since the keys span the four seconds.
        var (position, rotation, fov) = rig.CameraTrack.Sample(4 * progress);
        Assert.Equal(10 * share, position.X, 4);
        Assert.Equal(60 - 30 * share, fov!.Value, 3);
        var expected = Quaternion.Slerp(Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), share);
        // A quaternion and its negative are the same rotation, so the absolute dot product is
        // compared instead of the components.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, rotation)) > 0.9999f, $"rotation {rotation} is not {expected}");
    }

    [Fact]
    public void A_pose_track_holds_its_first_pose_before_the_first_key_and_its_last_after_the_last()
    {
        var world = new World { RethrowErrors = true };
        var actor = new SceneObject("Actor").Transform;
        var asset = new TimelineAsset();
        var track = asset.AddPoseTrack(actor).Add(2, new Vector3(1, 0, 0), Quaternion.Identity).Add(3, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(1, 0, 0), track.Sample(0).position);
        Assert.Equal(new Vector3(5, 0, 0), track.Sample(9).position);
        // A track made for a plain transform has no field of view to give, even between two keys.
        Assert.Null(track.Sample(2.5).fieldOfView);

        // Longer than the last key at 3, so playback itself also crosses the stretch where the
        // last pose is held.
        asset.Duration = 6;
        var player = new SceneObject("Director").AddComponent<TimelinePlayer>();
        player.Play(asset);
        Assert.Equal(new Vector3(1, 0, 0), actor.Position);
        // 50 steps of 0.125 make 6.25 seconds, just past the end at 6.
        world.Run(50, 0.125f);
        Assert.Equal(new Vector3(5, 0, 0), actor.Position);
        Assert.Equal(TimelinePlayState.Stopped, player.State);
    }

    [Fact]
    public void Local_keys_place_the_object_within_its_moving_parent()
    {
        var world = new World { RethrowErrors = true };
        var sled = new SceneObject("Sled");
        sled.Transform.Position = new Vector3(100, 0, 0);
        var seat = new SceneObject("SeatCamera", sled.Transform).Transform;
        var asset = new TimelineAsset();
        var track = asset.AddPoseTrack(seat).Add(0, new Vector3(0, 1, 0), Quaternion.Identity).Add(1, new Vector3(0, 1, 2), Quaternion.Identity);
        track.LocalSpace = true;
        var player = new SceneObject("Director").AddComponent<TimelinePlayer>();
        // Hold keeps the timeline playing at its end instead of stopping there.
        player.WrapMode = TimelineWrapMode.Hold;
        player.Play(asset);
        world.Run(4, 0.125f);
        // The parent moves halfway through, after 0.5 of the one second. Keys turned into world
        // positions at the start would leave the seat near X = 100.
        sled.Transform.Position = new Vector3(200, 0, 0);
        world.Run(4, 0.125f);
        Assert.Equal(new Vector3(0, 1, 2), seat.LocalPosition);
        Assert.Equal(new Vector3(200, 1, 2), seat.Position);
    }

    [Theory]
    [InlineData(TimelineClock.GameTime, false)]
    [InlineData(TimelineClock.UnscaledTime, true)]
    public void Under_a_stopped_clock_only_a_real_time_timeline_goes_on(TimelineClock clock, bool moves)
    {
        var rig = new TimelineRig();
        rig.Player.Clock = clock;
        rig.World.Time.TimeScale = 0;
        rig.Player.Play();
        rig.RunSeconds(2);
        // At time scale 0 game time does not advance, so the playhead stays at 0 and sends
        // nothing, while the unscaled clock reaches 2 and passes a and b.
        Assert.Equal(moves ? 2 : 0, rig.Player.CurrentTime, 6);
        Assert.Equal(moves ? new[] { "a", "b" } : Array.Empty<string>(), rig.Heard);

        // Five seconds in total exceed the duration of 4, so the unscaled timeline has ended once.
        rig.RunSeconds(3);
        Assert.Equal(moves ? 1 : 0, rig.StoppedCount);
    }

    [Theory]
    [InlineData(TimelineClock.GameTime, true)]
    [InlineData(TimelineClock.UnscaledTime, false)]
    public void A_game_time_timeline_holds_its_sound_while_the_clock_stands_and_lets_it_go_on_after(TimelineClock clock, bool held)
    {
        var rig = new TimelineRig();
        rig.Player.Clock = clock;
        rig.Player.Play();
        // The sound begins at 1, so at 1.5 it is under way when the clock is stopped.
        rig.RunSeconds(1.5);
        Assert.True(rig.Speaker.IsPlaying);

        rig.World.Time.TimeScale = 0;
        rig.Run(2);
        Assert.Equal(held, rig.Speaker.IsPaused);
        // Only the sound is paused. The player's own state stays Playing, which is why it goes on
        // without another call to Play.
        Assert.Equal(TimelinePlayState.Playing, rig.Player.State);

        rig.World.Time.TimeScale = 1;
        rig.Run(1);
        Assert.True(rig.Speaker.IsPlaying);
        Assert.False(rig.Speaker.IsPaused);
    }

    [Fact]
    public void A_real_time_timeline_does_not_leap_over_a_stalled_frame()
    {
        var rig = new TimelineRig();
        rig.Player.Clock = TimelineClock.UnscaledTime;
        rig.Player.Play();
        // One frame of five seconds is longer than the whole timeline. The step is capped at
        // MaximumDeltaTime, so the scene does not end in a single frame.
        rig.World.Step(5f);
        Assert.Equal(rig.World.Time.MaximumDeltaTime, rig.Player.CurrentTime, 5);
        Assert.Equal(0, rig.StoppedCount);
    }

    [Fact]
    public void Skipping_leaves_every_track_as_at_the_end_and_sends_the_missed_moments_in_order()
    {
        var rig = new TimelineRig();
        rig.Player.Play();
        rig.RunSeconds(0.5);
        Assert.False(rig.Prop.ActiveSelf);
        var seenAt = new List<double>();
        // Records the playhead as a handler sees it during the skip: already at the end, 4, and
        // not at the signal's own time.
        rig.Player.AddSignalHandler("b", () => seenAt.Add(rig.Player.CurrentTime));

        rig.Player.SkipToEnd();
        Assert.Equal(new[] { 4.0 }, seenAt);

        Assert.Equal(1, rig.StoppedCount);
        Assert.Equal(TimelinePlayState.Stopped, rig.Player.State);
        Assert.Equal(new Vector3(10, 0, 0), rig.Camera.Transform.Position);
        Assert.Equal(30f, rig.Camera.FieldOfView, 3);
        Assert.True(rig.Prop.ActiveSelf);
        Assert.Equal(new[] { "a", "b", "c" }, rig.Heard);
        Assert.True(rig.Animator.GetBool("Sitting"));
        // Only the last move asked for: the animator must not wave after the scene is over.
        Assert.True(rig.Animator.GetTrigger("Bow"));
        Assert.False(rig.Animator.GetTrigger("Wave"));
        Assert.False(rig.Speaker.IsPlaying);

        // The player is stopped by now, so a second skip must do nothing: no event and no repeated
        // signals.
        rig.Player.SkipToEnd();
        rig.Run(10);
        Assert.Equal(1, rig.StoppedCount);
        Assert.Equal(new[] { "a", "b", "c" }, rig.Heard);
    }

    [Fact]
    public void A_cutscene_skip_jumps_to_just_before_the_end_catches_up_the_signals_and_ends_within_the_next_frames()
    {
        var rig = new TimelineRig();
        rig.Player.Clock = TimelineClock.UnscaledTime;
        rig.Player.Play();
        rig.RunSeconds(0.5);

        // Setting the time while playing sends the signals jumped over before the assignment
        // returns, but does not end the timeline, even this close to the end.
        rig.Player.CurrentTime = rig.Player.Duration - 0.05;
        Assert.Equal(new[] { "a", "b", "c" }, rig.Heard);
        Assert.True(rig.Prop.ActiveSelf);
        Assert.Equal(TimelinePlayState.Playing, rig.Player.State);
        // Skipped into the middle of its sound? No: the sound had ended by then, so it is silent.
        Assert.False(rig.Speaker.IsPlaying);

        // Three frames of 1/60 cover the 0.05 seconds that were left.
        rig.World.Step(1 / 60f);
        rig.World.Step(1 / 60f);
        rig.World.Step(1 / 60f);
        Assert.Equal(1, rig.StoppedCount);
        Assert.Equal(new[] { "a", "b", "c" }, rig.Heard);
        Assert.Equal(new Vector3(10, 0, 0), rig.Camera.Transform.Position);
    }

    [Fact]
    public void Stopping_short_silences_the_sound_leaves_the_objects_and_tells_once()
    {
        var rig = new TimelineRig();
        rig.Player.Play();
        rig.RunSeconds(1.5);
        Assert.True(rig.Speaker.IsPlaying);
        var at = rig.Camera.Transform.Position;

        rig.Player.Stop();
        // Stopping a stopped player is harmless and must not raise the event a second time.
        rig.Player.Stop();

        Assert.Equal(1, rig.StoppedCount);
        Assert.False(rig.Speaker.IsPlaying);
        // Unlike SkipToEnd, Stop leaves the objects where they were at that moment, here partway
        // along the camera's move.
        Assert.Equal(at, rig.Camera.Transform.Position);
        Assert.True(rig.Prop.ActiveSelf);
        rig.Run(30);
        Assert.Equal(new[] { "a" }, rig.Heard);
        Assert.Equal(at, rig.Camera.Transform.Position);
    }

    [Fact]
    public void Pausing_holds_the_playhead_and_the_sound_until_it_goes_on()
    {
        var rig = new TimelineRig();
        rig.Player.Play();
        rig.RunSeconds(1.5);
        // Remembered so that the resumed sound can be shown to continue from here and not from its
        // beginning.
        var sound = rig.Speaker.PlaybackTime;
        rig.Player.Pause();
        rig.RunSeconds(2);
        Assert.Equal(1.5, rig.Player.CurrentTime, 6);
        Assert.True(rig.Speaker.IsPaused);
        Assert.Equal(new[] { "a" }, rig.Heard);

        // Play after Pause resumes: the playhead goes on from 1.5 to 2.5 and a is not sent again.
        rig.Player.Play();
        Assert.False(rig.Speaker.IsPaused);
        Assert.Equal(sound, rig.Speaker.PlaybackTime, 4);
        rig.RunSeconds(1);
        Assert.Equal(2.5, rig.Player.CurrentTime, 6);
        Assert.Equal(new[] { "a", "b" }, rig.Heard);
    }

    [Fact]
    public void A_jump_back_lets_the_moments_ahead_happen_again_and_a_jump_into_a_sound_plays_it_from_there()
    {
        var rig = new TimelineRig();
        rig.Player.Play();
        rig.RunSeconds(2.5);
        Assert.Equal(new[] { "a", "b" }, rig.Heard);

        // Going back sends nothing by itself, but b lies ahead once more and will be heard again.
        // The sound started at 1, so it is entered 0.5 seconds in, and the camera is at 10 * 1.5 /
        // 4 = 3.75.
        rig.Player.CurrentTime = 1.5;
        Assert.Equal(new[] { "a", "b" }, rig.Heard);
        Assert.True(rig.Speaker.IsPlaying);
        Assert.Equal(0.5f, rig.Speaker.PlaybackTime, 3);
        Assert.Equal(3.75f, rig.Camera.Transform.Position.X, 4);

        rig.RunSeconds(1);
        Assert.Equal(new[] { "a", "b", "b" }, rig.Heard);
    }

    [Fact]
    public void A_handler_that_stops_the_player_ends_the_moments_of_that_frame()
    {
        var rig = new TimelineRig();
        rig.Player.AddSignalHandler("a", rig.Player.Stop);
        rig.Player.Play();
        // The jump passes a, b and c in one go. The handler stops the player at a, so the
        // remaining two must be dropped although they were due in the same move.
        rig.Player.CurrentTime = 3.5;

        Assert.Equal(new[] { "a" }, rig.Heard);
        Assert.Equal(1, rig.StoppedCount);
        Assert.Equal(TimelinePlayState.Stopped, rig.Player.State);
    }

    [Fact]
    public void A_stopped_handler_may_play_the_timeline_again_from_its_start()
    {
        var rig = new TimelineRig();
        var replays = 0;
        rig.Player.Stopped += p =>
        {
            // Replays only on the first stop; without the counter every later end would start the
            // timeline again.
            if (replays++ == 0) p.Play();
        };
        rig.Player.Play();
        rig.Player.SkipToEnd();
        // Play was called from inside the Stopped event, so whatever finishes the stop afterwards
        // must not undo the new run's state, time or opening pose.
        Assert.Equal(TimelinePlayState.Playing, rig.Player.State);
        Assert.Equal(0, rig.Player.CurrentTime);
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.Position);

        rig.RunSeconds(5);
        Assert.Equal(2, rig.StoppedCount);
        Assert.Equal(new[] { "a", "b", "c", "a", "b", "c" }, rig.Heard);
    }

    [Fact]
    public void Signal_handlers_hear_their_own_name_only_and_key_callbacks_run_before_them()
    {
        var rig = new TimelineRig();
        var order = new List<string>();
        rig.Signals.Add(2, "b2", () => order.Add("callback b2"));
        rig.Player.AddSignalHandler("b2", () => order.Add("handler b2"));
        // Kept in a variable so that the very same delegate can be passed to the removal.
        Action onC = () => order.Add("handler c");
        rig.Player.AddSignalHandler("c", onC);
        rig.Player.RemoveSignalHandler("c", onC);
        rig.Player.Play();
        rig.RunSeconds(5);
        // At one key the callback given with it runs first and the handlers registered by name
        // follow. The removed handler for c stays silent, although c itself is still sent.
        Assert.Equal(new[] { "callback b2", "handler b2" }, order);
        Assert.Equal(new[] { "a", "b", "b2", "c" }, rig.Heard);
    }

    [Theory]
    [InlineData(TimelineWrapMode.Hold)]
    [InlineData(TimelineWrapMode.Loop)]
    public void Held_or_looping_timelines_never_stop_by_themselves(TimelineWrapMode mode)
    {
        var rig = new TimelineRig();
        rig.Player.WrapMode = mode;
        rig.Player.Play();
        // Nine seconds over a length of 4 are two full rounds and one second more, so a loop
        // stands at 1 with a heard a third time. Hold stays at 4 and sends each signal once.
        rig.RunSeconds(9);
        Assert.Equal(0, rig.StoppedCount);
        Assert.Equal(TimelinePlayState.Playing, rig.Player.State);
        if (mode == TimelineWrapMode.Hold)
        {
            Assert.Equal(4, rig.Player.CurrentTime, 6);
            Assert.Equal(new[] { "a", "b", "c" }, rig.Heard);
        }
        else
        {
            Assert.Equal(1, rig.Player.CurrentTime, 6);
            Assert.Equal(new[] { "a", "b", "c", "a", "b", "c", "a" }, rig.Heard);
        }
        // An explicit Stop still ends these modes and raises the event.
        rig.Player.Stop();
        Assert.Equal(1, rig.StoppedCount);
    }

    [Fact]
    public void Switching_the_players_object_off_holds_the_playhead_without_telling_anyone()
    {
        var rig = new TimelineRig();
        rig.Player.Play();
        rig.RunSeconds(1.5);
        // Not the same as Stop: there is no event, the playhead is kept, and switching the object
        // on again continues without a call to Play.
        rig.Player.SceneObject.SetActive(false);
        rig.RunSeconds(5);
        Assert.Equal(1.5, rig.Player.CurrentTime, 6);
        Assert.Equal(0, rig.StoppedCount);

        rig.Player.SceneObject.SetActive(true);
        rig.RunSeconds(3);
        Assert.Equal(1, rig.StoppedCount);
    }

    [Fact]
    public void An_activation_track_acts_only_when_the_state_it_asks_for_changes_but_the_end_says_it_again()
    {
        var world = new World { RethrowErrors = true };
        var door = new SceneObject("Door");
        var asset = new TimelineAsset { Duration = 3 };
        // The door is off at 0, on from 1, off at 2, and told to be off again at 2.5, which
        // changes nothing.
        asset.AddActivationTrack(door).Add(0, false).Show(1, 2).Add(2.5, false);
        var player = new SceneObject("Director").AddComponent<TimelinePlayer>();
        player.Play(asset);
        Assert.False(door.ActiveSelf);

        // Something else opens the door between the keys: the track leaves it until its next key.
        world.Run(2, 0.125f);
        door.SetActive(true);
        // Now at 0.5, with no key since 0: the track must not switch the door off again each
        // frame. The next runs reach 1.25, 2 and the end at 3.
        world.Run(2, 0.125f);
        Assert.True(door.ActiveSelf);
        world.Run(6, 0.125f);
        Assert.True(door.ActiveSelf);
        world.Run(6, 0.125f);
        Assert.False(door.ActiveSelf);
        world.Run(8, 0.125f);
        Assert.False(player.IsPlaying);

        // Switched on again just before a skip: the end still leaves it as the last key says.
        player.Play();
        // 22 steps reach 2.75, past the last key, so the door switched on next can only be put
        // right by the end applying the final state again.
        world.Run(22, 0.125f);
        door.SetActive(true);
        player.SkipToEnd();
        Assert.False(door.ActiveSelf);
    }

    [Fact]
    public void Playing_from_a_time_set_while_stopped_starts_there_and_skips_what_lies_before()
    {
        var rig = new TimelineRig();
        // While stopped, setting the time only chooses the starting point; the scene is not posed
        // until Play.
        rig.Player.CurrentTime = 2.5;
        Assert.Equal(Vector3.Zero, rig.Camera.Transform.Position);
        rig.Player.Play();
        // 2.5 of 4 seconds give 10 * 0.625 = 6.25. State is brought up to date for the starting
        // time, but the signals before it, a and b, are not sent late.
        Assert.Equal(6.25f, rig.Camera.Transform.Position.X, 4);
        Assert.True(rig.Prop.ActiveSelf);
        Assert.Empty(rig.Heard);
        rig.RunSeconds(2);
        Assert.Equal(new[] { "c" }, rig.Heard);
        Assert.Equal(1, rig.StoppedCount);
    }

    [Fact]
    public void A_player_copied_from_a_template_drives_the_copies_of_its_objects()
    {
        var world = new World { RethrowErrors = true };
        var template = SceneObject.CreateTemplate("Scene");
        var lamp = SceneObject.CreateTemplate("Lamp", template);
        var asset = new TimelineAsset { Duration = 1 };
        asset.AddActivationTrack(lamp).Add(0.5, false);
        var player = template.AddComponent<TimelinePlayer>();
        player.Asset = asset;
        var heard = 0;
        player.AddSignalHandler("x", () => heard++);

        var copy = world.Instantiate(template);
        var copiedPlayer = copy.GetComponent<TimelinePlayer>()!;
        var copiedLamp = copy.Transform.Find("Lamp")!.SceneObject;
        // The copy has an asset of its own whose track points at the copied lamp, so playing it
        // cannot touch the template's.
        Assert.NotSame(asset, copiedPlayer.Asset);
        Assert.Same(copiedLamp, ((ActivationTrack)copiedPlayer.Asset!.Tracks[0]).Target);

        // The handler for x was added to the template's player. Sending x in the copy while the
        // count stays 0 shows that handlers are not carried over.
        copiedPlayer.Asset.AddSignalTrack().Add(0.25, "x");
        copiedPlayer.Play();
        world.Run(10, 0.125f);
        Assert.False(copiedLamp.ActiveSelf);
        Assert.True(lamp.ActiveSelf);
        Assert.Equal(0, heard);
    }

    [Fact]
    public void Bad_keys_and_an_empty_player_are_refused()
    {
        var world = new World { RethrowErrors = true };
        var asset = new TimelineAsset();
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        // Refused when added, before anything plays: a negative time, a field of view of 0, an
        // empty signal name and a duration that is not a number.
        Assert.Throws<ArgumentOutOfRangeException>(() => asset.AddCameraTrack(camera).Add(-1, Vector3.Zero, Quaternion.Identity));
        Assert.Throws<ArgumentOutOfRangeException>(() => asset.AddCameraTrack(camera).Add(1, Vector3.Zero, Quaternion.Identity, 0));
        Assert.Throws<ArgumentException>(() => asset.AddSignalTrack().Add(1, ""));
        Assert.Throws<ArgumentOutOfRangeException>(() => asset.Duration = double.NaN);
        var track = new SignalTrack();
        asset.Add(track);
        // A track belongs to one asset; adding it to a second is an error.
        Assert.Throws<InvalidOperationException>(() => new TimelineAsset().Add(track));

        var player = new SceneObject("Director").AddComponent<TimelinePlayer>();
        // Without an asset, Play leaves the player stopped, and skipping or stopping it must not
        // throw.
        player.Play();
        Assert.Equal(TimelinePlayState.Stopped, player.State);
        player.SkipToEnd();
        player.Stop();
        Assert.Equal(0, player.Duration);
    }

    [Fact]
    public void A_player_set_to_play_on_awake_starts_when_its_object_first_wakes()
    {
        var world = new World { RethrowErrors = true };
        var template = SceneObject.CreateTemplate("Cutscene");
        var player = template.AddComponent<TimelinePlayer>();
        player.PlayOnAwake = true;
        player.Asset = new TimelineAsset { Duration = 1 };
        var copy = world.Instantiate(template).GetComponent<TimelinePlayer>()!;
        // Already true when Instantiate returns, before any step. Nine steps of 0.125 then pass
        // the duration of 1.
        Assert.True(copy.IsPlaying);
        world.Run(9, 0.125f);
        Assert.False(copy.IsPlaying);
    }

    [Fact]
    public void Muted_tracks_do_nothing_at_all()
    {
        var rig = new TimelineRig();
        rig.PropTrack.Muted = true;
        rig.Signals.Muted = true;
        rig.Player.Play();
        rig.Player.SkipToEnd();
        // Even the final state applied by a skip is withheld from a muted track, while the
        // camera's unmuted one still reaches its end.
        Assert.False(rig.Prop.ActiveSelf);
        Assert.Empty(rig.Heard);
        Assert.Equal(new Vector3(10, 0, 0), rig.Camera.Transform.Position);
    }
}
