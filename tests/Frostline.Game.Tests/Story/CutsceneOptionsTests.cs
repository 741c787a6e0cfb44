/*
 * Plays a cutscene and applies an inventory item in the sandbox with the whole game running, and
 * checks the effects on player, snow, music, menus and stored state. Both tests place their
 * objects around Spot, fill in the component fields and then spawn the player there. Time passes
 * only when the rig is stepped, so the checks follow the order of the cutscene and its fades.
 */
using System.Numerics;
using Frostline.Content.Items;
using Frostline.Content.Story;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Engine.Timeline;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Tests.Core;
using Frostline.Game.Tests.Enemies;
using Frostline.Game.Triggers;

namespace Frostline.Game.Tests.Story;

/// <summary>A short cutscene and an item-taking controller set in the sandbox with the whole game running.</summary>
public sealed class CutsceneOptionsTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// Player, camera keys and pipe are placed relative to this point, so it can be moved without
    /// changing the distances between them.
    /// </summary>
    private static readonly Vector3 Spot = EnemyRig.Yard + new Vector3(0, 0, 2);

    /// <summary>
    /// The last camera key, the activation span and the duration all use the same length, so the
    /// camera is shown for as long as the timeline runs and no longer.
    /// </summary>
    private static Cutscene ShortCutscene(string name, double length)
    {
        var camera = StoryKit.CutsceneCamera(name + "Camera", null, Color.Black);
        var timeline = new TimelineAsset(name);
        timeline.AddCameraTrack(camera).Add(0, Spot + new Vector3(0, 3, -4), Quaternion.Identity).Add(length, Spot + new Vector3(2, 3, -4), Quaternion.Identity);
        timeline.AddActivationTrack(camera.SceneObject).Show(0, length);
        timeline.Duration = length;
        return StoryKit.Cutscene(name, null, timeline);
    }

    [Fact]
    public void A_cutscene_with_a_body_double_snow_and_quiet_music_shows_them_while_it_plays_and_may_leave_the_player_hidden()
    {
        using var rig = new EnemyRig();
        using var clock = new FixedClock(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));
        // The clock must be fixed at noon before this call, or day and night would depend on when
        // the test is run.
        rig.game.SetDayOrNight();
        SettingsManager.Default.Quality = QualityType.Ultra;
        var rateUs = 0;
        // Counts only events that open the menu; one that closes it adds 0.
        var listening = new Subscriptions(EventBus.Default.Subscribe<RateUsMenuEvent>(e => rateUs += e.isActive ? 1 : 0));
        var cutscene = ShortCutscene("TestBodyCutscene", 3.0);
        var body = SceneObject.CreateTemplate("TestBodyDouble");
        body.AddComponent<BoxCollider>();
        var snow = new SceneObject("TestCutsceneSnow");
        snow.SetActive(false);
        (cutscene.playerBody, cutscene.createPlayerBody, cutscene.snow, cutscene.needSnow) = (body, true, snow, true);
        (cutscene.changeMusicVolume, cutscene.musicVolume, cutscene.activePlayerAfterPlay) = (true, -40f, false);
        var after = new SceneObject("TestAfterCutscene").AddComponent<AfterCutscene>();
        (after.cutscene, after.showRateUs) = (cutscene, true);
        // The component was added to an active object before its cutscene was assigned. Switching
        // it off and on lets it be enabled again with the fields in place.
        after.Enabled = false;
        after.Enabled = true;
        var player = rig.SpawnPlayer(Spot, yaw: 40);
        var music = rig.game.musicManager!;
        var level = SettingsManager.Default.MusicLevel;
        Assert.True(rig.game.IsDay, "the sandbox's noon is night");

        cutscene.Play();
        // The double is waited for, not expected in the first frame, with two seconds as the
        // limit.
        Assert.True(rig.StepUntil(() => cutscene.playerBodyObject != null, 2f), "no body double");
        var double_ = cutscene.playerBodyObject!;
        // X and Z are compared to two decimals and the height is left out. The yaw of 40 given to
        // the player makes the rotation check below mean something.
        Assert.Equal(Spot.X, double_.Transform.Position.X, 2);
        Assert.Equal(Spot.Z, double_.Transform.Position.Z, 2);
        Assert.Equal(player.Transform.Rotation, double_.Transform.Rotation);
        Assert.True(snow.ActiveInHierarchy, "no snow in the cutscene by day");
        rig.StepSeconds(0.5f);
        // Half a second in, the volume must be on its way, neither at the start nor at the target.
        // For a level of 0 that means between -35 and -5, with -40 reached after the next 0.6
        // seconds.
        Assert.InRange(music.GetMusicVolume(), level - 35f, level - 5f);
        rig.StepSeconds(0.6f);
        Assert.Equal(-40f, music.GetMusicVolume(), 2);

        Assert.True(rig.StepUntil(() => !cutscene.IsPlaying, 4f), "the cutscene does not end");
        // One more frame for the clean-up that follows the end of playing.
        rig.Step();
        Assert.True(double_.IsDestroyed, "the body double stays");
        Assert.False(snow.ActiveInHierarchy);
        // Follows from activePlayerAfterPlay being false.
        Assert.False(player.ActiveInHierarchy, "the player came back though the cutscene keeps it hidden");
        Assert.Equal(1, rateUs);
        // The music needs time to fade back after the cutscene, so the level is checked only after
        // another 1.1 seconds.
        rig.StepSeconds(1.1f);
        Assert.Equal(level, music.GetMusicVolume(), 2);
        listening.UnsubscribeAll();
        Assert.Empty(rig.world.Errors);
    }

    public enum Valve { Closed, Fitted, Turned }

    private sealed class ValveController : InteractableController<Valve>
    {
        public override void SetState(Valve value)
        {
            State = value;
            logger.Log(value);
        }

        protected override void UpdateState()
        {
            // Each applied item moves the valve on by one, from Closed to Fitted to Turned, where
            // it stays.
            if (State < Valve.Turned) SetState(State + 1);
        }
    }

    [Fact]
    public void Applying_an_item_sounds_at_the_object_and_moves_its_controller_on_until_the_controller_is_off()
    {
        using var rig = new EnemyRig();
        var item = ItemAssets.Valve;
        var pipe = new SceneObject("TestPipe") { Layer = FirstPersonLayers.Interactable };
        // Puts the pipe at 1.6 above Spot and 1.2 in front of it, within reach of the player
        // spawned there.
        pipe.Transform.Position = Spot + new Vector3(0, 1.6f, 1.2f);
        pipe.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.3f);
        var taker = pipe.AddComponent<InteractableWithInventoryItem>();
        taker.currentItem = item;
        var controllerObject = new SceneObject("TestValveController");
        // Kept off until interactable is set, so the controller is first enabled with the object
        // it listens to.
        controllerObject.SetActive(false);
        var controller = controllerObject.AddComponent<ValveController>();
        controller.interactable = taker;
        controllerObject.SetActive(true);
        rig.SpawnPlayer(Spot);
        rig.Step(3);

        // Puts the item into the inventory state directly, then presses and releases the key with
        // a frame after each. Without the release, the next call would not count as a new press.
        void Apply()
        {
            // Carried since the last save: no item window in the way.
            InventoryManager.Current!.State.Add(new InventoryItemState { type = item.name, name = item.name + InventoryManager.Current.State.Count });
            rig.input.Press(Key.E);
            rig.Step();
            rig.input.Release(Key.E);
            rig.Step();
        }

        Apply();
        Assert.Equal(Valve.Fitted, controller.CurrentState);
        Assert.Equal("Fitted", StateManager.Default.GetControllerState("TestValveController").state);
        var emitter = pipe.GetComponent<Frostline.Engine.Audio.AudioSource>();
        // The emitter is looked up on the pipe itself, so a sound played from the player or the
        // controller would not pass.
        Assert.True(emitter is { IsPlaying: true } && emitter.Clip == item.appliedSound!.clip, "no sound of the fitted item at the pipe");

        // While the controller is off, an applied item must leave the record at Fitted. Once it is
        // on again, the next item takes it to Turned.
        controller.Enabled = false;
        Apply();
        Assert.Equal("Fitted", StateManager.Default.GetControllerState("TestValveController").state);
        controller.Enabled = true;
        Apply();
        Assert.Equal("Turned", StateManager.Default.GetControllerState("TestValveController").state);
        Assert.Empty(rig.world.Errors);
    }
}
