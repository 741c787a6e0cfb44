/*
 * Plays through leaving the research station for the gorge and checks the order of what happens on
 * the way. The test starts the game, swaps the exit's two cutscenes for half-second ones, then
 * walks up to the exit and presses E. The cutscenes, the exit's callback and two bus subscriptions
 * write into one shared list, which is compared with the expected sequence once the gorge is
 * loaded. It runs with and without a countdown, which is switched by the static
 * LeaveLevel.HasExplosion.
 */
using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Timeline;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Tests.Boot;
using Frostline.Game.Triggers;

namespace Frostline.Game.Tests.Items;

/// <summary>Leaving the research station by its exit towards the gorge, as a player does.</summary>
public sealed class LeaveLevelTests
{
    /// <summary>
    /// Makes a stand-alone cutscene that adds its name and "stopped" to the list when it ends, so
    /// the list tells which of the two ways out was played.
    /// </summary>
    private static Cutscene Cutscene(string name, List<string> order)
    {
        var obj = new SceneObject(name);
        // The object stays inactive while it is wired, so its components have their asset,
        // director and flag by the time they become active.
        obj.SetActive(false);
        var player = obj.AddComponent<TimelinePlayer>();
        player.Asset = new TimelineAsset(name) { Duration = 0.5 };
        var cutscene = obj.AddComponent<Cutscene>();
        cutscene.playableDirector = player;
        cutscene.withoutPlayer = true;
        obj.SetActive(true);
        new CutsceneStoppedSubscription(cutscene, () => order.Add(name + " stopped"));
        return cutscene;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_exit_plays_its_way_out_then_changes_level_and_saves_and_during_a_countdown_the_explosion_s_way_with_its_success_first(bool countdown)
    {
        using var rig = new BootRig();
        var game = rig.Start(new TestStart(LevelType.ResearchStation));
        rig.RunUntil(() => game.playerManager?.Player != null, 15f, "the player");
        rig.RunUntilIdle();
        // The gorge is reached riding; the game has no rider yet, so the walker stands in for one.
        game.playerManager!.snowmobilePlayerTemplate = Frostline.Content.Player.PlayerTemplates.CreateHuman();
        var order = new List<string>();
        // The way out by the snowmobile opens once it is repaired.
        rig.world.FindObjectOfType<SnowmobileBroken>()!.SetState(SnowmobileBrokenState.NeedLeaveLevel);
        rig.Step(2);
        // Single throws unless exactly one exit leads to the gorge, so a second one in the level
        // would fail here and not be picked at random.
        var exit = rig.world.FindObjectsOfType<LeaveLevel>().Single(e => e.nextLevel == LevelType.Gorge);
        exit.cutscene = Cutscene("DriveOff", order);
        exit.cutsceneExplosion = Cutscene("DriveOffUnderFire", order);
        exit.onBeforeChangeLevel += () => order.Add("before change");
        // The bus is shared by the whole process, so the scopes end both subscriptions even when
        // an assertion throws.
        using var _ = new Scope(EventBus.Default.Subscribe<SuccessfulExplosion>(_ => order.Add("success")));
        using var __ = new Scope(EventBus.Default.Subscribe<LevelLoading>(e => order.Add("loading " + e.level)));
        LeaveLevel.HasExplosion = countdown;

        var player = game.playerManager!.Player!.SceneObject;
        // Stands the player 1.6 units along the exit's own Z axis, wherever the exit faces.
        // Physics is then synchronised, as the position was written straight to the transform.
        player.Transform.Position = exit.Transform.TransformPoint(new Vector3(0, 0, 1.6f));
        Physics.SyncTransforms();
        rig.Step(2);
        var controller = player.GetComponent<FirstPersonController>()!;
        var to = exit.Transform.Position + Vector3.UnitY * 0.8f - controller.CameraTransform!.Position;
        // Yaw is 0 along +Z and 90 along +X, and a positive pitch looks down: for a target at (0,
        // -1, 1) from the camera, yaw is 0 and pitch 45.
        controller.SetLook(MathF.Atan2(to.X, to.Z) * MathUtil.Rad2Deg, -MathF.Asin(to.Y / to.Length()) * MathUtil.Rad2Deg);
        rig.Step(2);
        // Proves the aim first, so a later failure is not merely a key press that hit nothing.
        Assert.Same(exit, player.GetComponent<InteractionProbe>()!.Current);

        rig.input.Press(Key.E);
        rig.Step();
        rig.input.Release(Key.E);
        // Pressed again while the way out plays: still one level change.
        rig.Step(5);
        // A second level change would add its entries again, and the exact comparison of the list
        // would fail.
        rig.input.Press(Key.E);
        rig.Step();
        rig.input.Release(Key.E);
        // The scene alone is not enough to wait for: the game must also have stopped being busy
        // before the list and the autosave are read.
        rig.RunUntil(() => rig.world.Scenes.ActiveScene.Name == LevelType.Gorge.GetSceneName() && !game.IsBusy, 40f, "the gorge");

        var expected = countdown
            ? new[] { "DriveOffUnderFire stopped", "success", "before change", "loading Gorge" }
            : new[] { "DriveOff stopped", "before change", "loading Gorge" };
        Assert.Equal(expected, order);
        // The flag is static and would outlive this level; in the countdown case this shows that
        // leaving has cleared it.
        Assert.False(LeaveLevel.HasExplosion);
        Assert.True(StateManager.TryReadSlot(StateManager.AUTOSAVE_KEY, out var autosave), "no autosave after the level change");
        Assert.Equal(nameof(LevelType.Gorge), autosave.player!.level);
    }

    /// <summary>
    /// Lets a using declaration end a bus subscription.
    /// </summary>
    private sealed class Scope(Subscription subscription) : IDisposable
    {
        public void Dispose() => subscription.Unsubscribe();
    }
}
