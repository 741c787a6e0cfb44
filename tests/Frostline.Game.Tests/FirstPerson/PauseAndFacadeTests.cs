/*
 * Drives a WalkingRig through the static LocalPlayer facade and the GameplayPause system, and
 * checks what a pause does to time and the player and which player the facade answers for. Each
 * test builds at least one rig, changes state through the facade or the pause, steps frames, then
 * reads the world's clock or the player's components. The facade is static and follows the current
 * world, so the order in which rigs are built matters. Two private components run inside the
 * world, one to disturb the time scale and one to time waits.
 */
using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;

namespace Frostline.Game.Tests.FirstPerson;

public sealed class PauseAndFacadeTests
{
    [Fact]
    public void The_gameplay_pause_stops_game_time_and_the_player_and_resuming_gives_the_scale_back()
    {
        using var rig = new WalkingRig();
        // Not 1, so that giving the old scale back can be told from a plain reset.
        rig.world.Time.TimeScale = 0.5f;
        rig.Step();

        LocalPlayer.IsGameplayPaused = true;
        // Read before any step: the setter itself must stop the clock, not the next frame.
        Assert.Equal(0f, rig.world.Time.TimeScale);
        var gameTime = rig.world.Time.TimeSinceStart;
        var realTime = rig.world.Time.UnscaledTime;
        // W is not released in this test, so the same press that must do nothing during the pause
        // moves the player after it.
        rig.input.Press(Key.W).MoveMouseBy(new Vector2(300, 0));
        rig.StepSeconds(1f);

        Assert.Equal(gameTime, rig.world.Time.TimeSinceStart);
        // One second is 60 frames; asking for 0.9 leaves room for rounding.
        Assert.True(rig.world.Time.UnscaledTime > realTime + 0.9);
        Assert.InRange(MathF.Abs(rig.Position.Z), 0f, 0.001f);
        Assert.Equal(0f, rig.Player.Yaw, 3);
        Assert.False(rig.rig.CursorLocked, "the menus need the pointer while paused");

        LocalPlayer.IsGameplayPaused = false;
        Assert.Equal(0.5f, rig.world.Time.TimeScale);
        rig.StepSeconds(1f);
        Assert.True(rig.Position.Z > 0.5f);
        Assert.True(rig.world.Time.TimeSinceStart > gameTime);
    }

    [Fact]
    public void A_scale_set_during_the_pause_is_held_off_and_comes_back_on_resume()
    {
        using var rig = new WalkingRig();
        var pause = rig.world.GetSystem<GameplayPause>();
        pause.IsPaused = true;
        pause.IsPaused = true; // twice must not forget the scale to come back to

        // A slow-motion effect ending during the pause sets its own scale.
        rig.Player.SceneObject.AddComponent<ScaleSetter>().scale = 0.25f;
        var gameTime = rig.world.Time.TimeSinceStart;
        // Gives ScaleSetter frames to write 0.25 during the pause. The clock must stay at 0, and
        // the 0.25 must replace the 1 that would otherwise come back.
        rig.Step(3);
        Assert.Equal(0f, rig.world.Time.TimeScale);
        Assert.Equal(gameTime, rig.world.Time.TimeSinceStart);

        pause.IsPaused = false;
        Assert.Equal(0.25f, rig.world.Time.TimeScale);
    }

    private sealed class ScaleSetter : Component
    {
        public float scale;

        /// <summary>
        /// Writes again on each update, so the pause has to hold off repeated writes, not just one.
        /// </summary>
        protected override void Update() => Time.TimeScale = scale;
    }

    [Fact]
    public void Game_time_waits_stand_still_while_paused()
    {
        using var rig = new WalkingRig();
        var probe = rig.Player.SceneObject.AddComponent<WaitProbe>();
        // Lets both waits begin before the pause, so the game wait is caught partway.
        rig.Step();
        LocalPlayer.IsGameplayPaused = true;
        // Two real seconds outlast the one-second realtime wait, while the game clock has only the
        // frame before the pause behind it.
        rig.StepSeconds(2f);
        Assert.False(probe.gameWaitDone);
        Assert.True(probe.realWaitDone);

        LocalPlayer.IsGameplayPaused = false;
        // 66 frames: the rest of the one-second game wait and a small margin.
        rig.StepSeconds(1.1f);
        Assert.True(probe.gameWaitDone);
    }

    private sealed class WaitProbe : Component
    {
        public bool gameWaitDone, realWaitDone;

        protected override void Start()
        {
            StartRoutine(Game());
            StartRoutine(Real());
        }

        private System.Collections.IEnumerator Game()
        {
            yield return new WaitForSeconds(1f);
            gameWaitDone = true;
        }

        private System.Collections.IEnumerator Real()
        {
            yield return new WaitForSecondsRealtime(1f);
            realWaitDone = true;
        }
    }

    [Fact]
    public void Health_is_read_and_written_through_the_facade_and_bad_numbers_are_refused()
    {
        using var rig = new WalkingRig();
        LocalPlayer.Health = 3.5f;
        Assert.Equal(3.5f, LocalPlayer.Health);
        // Read from the component as well, to show that the facade writes through to the player
        // and not to a copy of its own.
        Assert.Equal(3.5f, rig.Player.GetComponent<PlayerDamageHandler>()!.CurrentHealth);
        Assert.Equal(10f, LocalPlayer.MaxHealth);

        // Above the maximum is allowed: a perk may add past it.
        LocalPlayer.Health = 11.5f;
        Assert.Equal(11.5f, LocalPlayer.Health);

        Assert.Throws<ArgumentOutOfRangeException>(() => LocalPlayer.Health = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => LocalPlayer.Health = float.PositiveInfinity);
        // A refused write must leave the last good value in place.
        Assert.Equal(11.5f, LocalPlayer.Health);
    }

    [Fact]
    public void Without_a_player_reads_are_harmless_writes_fail_and_the_pause_still_works()
    {
        using var rig = new WalkingRig();
        // Deactivated, not destroyed: being inactive is enough for the facade to report no player.
        rig.Player.SceneObject.SetActive(false);

        Assert.False(LocalPlayer.Exists);
        Assert.Equal(0f, LocalPlayer.Health);
        Assert.False(LocalPlayer.IsMovementLocked);
        Assert.Throws<InvalidOperationException>(() => LocalPlayer.Health = 5);
        Assert.Throws<InvalidOperationException>(() => LocalPlayer.LockMovement());
        Assert.False(rig.rig.CursorLocked);

        // The pause acts on the world's clock, so unlike health and movement locks it must not
        // need a player.
        LocalPlayer.IsGameplayPaused = true;
        Assert.Equal(0f, rig.world.Time.TimeScale);
        LocalPlayer.IsGameplayPaused = false;
        Assert.Equal(1f, rig.world.Time.TimeScale);
    }

    [Fact]
    public void A_new_player_takes_over_the_facade_before_the_old_one_is_gone()
    {
        using var rig = new WalkingRig();
        var old = rig.Player;
        // Made while the old player is still active, so for a moment there are two and the newer
        // must win.
        var fresh = rig.MakePlayer("Player (2)", new Vector3(5, 0, 0), Quaternion.Identity);
        World.Destroy(old.SceneObject);

        // Checked before a frame runs: the takeover must not wait for the next step.
        Assert.Same(fresh, LocalPlayer.Controller);
        LocalPlayer.Health = 4f;
        Assert.Equal(4f, fresh.GetComponent<PlayerDamageHandler>()!.CurrentHealth);
        // Still at the full 10, so the write of 4 went to the new player alone.
        Assert.Equal(10f, old.GetComponent<PlayerDamageHandler>()!.CurrentHealth);

        // With a frame run after the destroy, the old player's departure must neither clear the
        // facade nor free the cursor the new one holds.
        rig.Step();
        Assert.Same(fresh, LocalPlayer.Controller);
        Assert.True(rig.rig.CursorLocked);
    }

    [Fact]
    public void The_facade_belongs_to_the_current_world()
    {
        using var first = new WalkingRig();
        using var second = new WalkingRig();
        // Building the second rig was enough to make its world current.
        Assert.Same(second.Player, LocalPlayer.Controller);

        first.world.MakeCurrent();
        Assert.Same(first.Player, LocalPlayer.Controller);
        second.world.MakeCurrent();
    }
}
