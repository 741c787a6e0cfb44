/*
 * Plays through the corridor's interactive objects, with a fresh CorridorRig built inside each
 * test. The usual path is to aim the player with Face or LookAt, tap a key so that the probe's
 * current target reacts, step the world, then read component state or the events the rig
 * collected. Event types are registered with Record before the action whose events are counted.
 * Some tests skip the input and call components directly, to reach states that a key press can't
 * set up. The two smaller classes cover the exit button, the save title's delayed font shader, and
 * two seats offered at once.
 */
using System.Numerics;
using Frostline.Content.Enemies;
using Frostline.Content.Player;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Enemies;
using Frostline.Game.Goals;
using Frostline.Game.Items;
using Frostline.Game.Levels;
using Frostline.Game.Player;
using C = Frostline.Content.WorldObjects.InteractivesCorridor;

namespace Frostline.Game.Tests.Items;

/// <summary>The corridor's other things, each used as a player would: dynamite, boxes, boards, the tank, the jacket, the snowmobiles, the self-opening door and its obstacle, the portals.</summary>
public sealed class CorridorThingsTests
{
    /// <summary>
    /// Takes off the origin first and then turns back by the yaw; in the other order the origin
    /// itself would be turned and the result would be off. The dynamite test builds its other spots
    /// from the X of this result.
    /// </summary>
    private static Vector3 Local(CorridorRig rig, string name) =>
        Vector3.Transform(rig.Object(name).Transform.Position - C.Origin, MathUtil.Euler(0, -C.Yaw, 0));

    /// <summary>
    /// With true the player stays put and is reported killed; with false the player leaves after
    /// the last count and must be spared, while the enemy dies in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lit_dynamite_counts_three_two_one_a_second_apart_then_blows_up_the_enemies_and_the_player_still_in_its_radius(bool playerStays)
    {
        using var rig = new CorridorRig();
        rig.Record<MessageShow>();
        rig.Record<DynamiteExploded>();
        var dynamite = rig.Get<DynamiteActive>(C.Dynamite);
        // Set before the lever is used, because the countdown starts from this value: 3 gives the
        // messages "3", "2" and "1", and then the blast.
        dynamite.timer = 3;
        var table = Local(rig, C.Dynamite);
        // The enemy stands 1.5 along the corridor's X from the table, close enough to be in the
        // dynamite's enemies list once it is lit.
        var enemy = rig.world.Instantiate(EnemyTemplates.Small(), C.ToWorld(new Vector3(table.X - 1.5f, 0.15f, 0.3f)), Quaternion.Identity).GetComponent<SmallEnemy>()!;
        enemy.SetState(EnemyState.Idle);

        rig.Face(C.DynamiteLever + "_Knob", alongOffset: -1f);
        Assert.Equal(C.DynamiteLever, rig.Probe.Current?.Name);
        rig.Tap(Key.E);
        Assert.True(rig.StepUntil(() => dynamite.SceneObject.ActiveSelf, 2f), "the lever does not light the dynamite: " + rig.Switch(C.DynamiteLever));
        var lit = rig.Now;
        // The lists of who is in the radius are read a few frames after lighting, not in the frame
        // the dynamite becomes active.
        rig.Step(3);
        Assert.True(dynamite.killPlayer, "the player by the table is not in the blast radius");
        Assert.Contains(enemy, dynamite.enemies);

        // The wait ends on the frame that shows "1", which comes timerDelay plus about two seconds
        // after lighting, so six seconds leaves room to spare.
        Assert.True(rig.StepUntil(() => rig.Events<MessageShow>().Count(m => m.Message == "1") == 1, 6f), "no countdown");
        // Other messages may be recorded in between, so the three counts are picked out by text;
        // their order and times are then checked from the same list.
        var counts = rig.events.Where(e => e.what is MessageShow { Message: "3" or "2" or "1" }).ToList();
        Assert.Equal(new[] { "3", "2", "1" }, counts.Select(e => ((MessageShow)e.what).Message));
        Assert.InRange(counts[0].time - lit, dynamite.timerDelay - 0.05, dynamite.timerDelay + 0.05);
        Assert.InRange(counts[1].time - counts[0].time, 0.95, 1.05);
        Assert.InRange(counts[2].time - counts[1].time, 0.95, 1.05);
        Assert.Empty(rig.Events<DynamiteExploded>());

        // The player was in the radius when it was lit and steps away, 6 along X from the table,
        // after the last count. A false playerKilled therefore shows that the blast goes by who is
        // there when it goes off, not by who was there at the start.
        if (!playerStays) rig.StandAt(new Vector3(table.X - 6f, 0.15f, 0f), rig.Object(C.Dynamite).Transform.Position);
        Assert.True(rig.StepUntil(() => rig.Events<DynamiteExploded>().Any(), 2f), "it never went off");
        var blast = rig.Events<DynamiteExploded>().Single();
        Assert.Equal(playerStays, blast.playerKilled);
        Assert.Equal(new[] { enemy }, blast.enemies);
        Assert.True(enemy.IsDead, "the enemy in the blast lives");
        Assert.True(rig.Object(C.Dynamite + "_Blast").ActiveInHierarchy);
        Assert.False(rig.Object(C.Dynamite + "_Stick1").GetComponent<MeshRenderer>()!.Enabled);

        // Three more seconds would bring out a second blast if the countdown ran on after the
        // first.
        rig.StepSeconds(3f);
        Assert.Single(rig.Events<DynamiteExploded>());
    }

    [Fact]
    public void A_box_is_taken_up_carried_where_the_player_looks_and_put_down_to_fall()
    {
        using var rig = new CorridorRig();
        var box = rig.Get<GrabInteractable>(C.BoxPrefix + "2");
        var body = box.GetComponent<Rigidbody>()!;
        // Face is given the box's position as a value, so the box gets a second to come to rest
        // before that position is read.
        rig.StepSeconds(1f);
        rig.Face(box.Transform.Position, alongOffset: -1.2f);
        Assert.Same(box, rig.Probe.Current);

        rig.Tap(Key.E);
        Assert.True(box.IsHeld, "the box was not taken");
        Assert.False(body.UseGravity);
        var hands = rig.Player!.GetComponentInChildren<FixedGrabTarger>()!.Transform;
        // Turned away along the hall, the box comes along in front.
        LocalPlayer.Controller!.SetLook(LocalPlayer.Controller.Yaw + 70f, 10f);
        // The box follows the hands over several frames after the turn, so it gets a second to
        // catch up before its place is measured.
        rig.StepSeconds(1f);
        // The expected spot is the hands' position pushed along their forward direction by the Z
        // of CarryingOffset; the 0.4 allows for a box that trails a little behind.
        Assert.True(Vector3.Distance(box.Transform.Position, hands.Position + hands.Forward * box.CarryingOffset.Z) < 0.4f,
            $"the box at {box.Transform.Position} is not in the hands at {hands.Position}");

        rig.Tap(Key.E);
        Assert.False(box.IsHeld);
        Assert.True(body.UseGravity);
        // The height is taken at the moment of release. The two checks after the fall bracket the
        // result: at least 0.3 lower, yet still above the floor at zero.
        var dropped = box.Transform.Position.Y;
        rig.StepSeconds(1.5f);
        Assert.True(box.Transform.Position.Y < dropped - 0.3f, "the box did not fall");
        Assert.True(box.Transform.Position.Y > 0f, "the box fell through the floor");
    }

    [Fact]
    public void Taking_a_box_puts_the_weapon_away_and_putting_it_down_brings_the_same_weapon_back()
    {
        using var rig = new CorridorRig();
        var box = rig.Get<GrabInteractable>(C.BoxPrefix + "2");
        rig.StepSeconds(1f);
        rig.Face(box.Transform.Position, alongOffset: -1.2f);
        rig.game.weaponManager!.AddWeapon(Frostline.Content.Weapons.WeaponAssets.PistolInfo, null);
        var weapons = rig.Player!.GetComponent<WeaponHandler>()!;
        // Both conditions are needed: an index alone may already be set while the switch is still
        // running, and the box should be taken with the pistol fully out.
        Assert.True(rig.StepUntil(() => weapons.CurrentWeaponIndex != WeaponHandler.NoWeapon && !weapons.IsSwitching, 3f), "no pistol in hand");
        // Kept so that the last check can tell this very weapon coming back from just any weapon
        // in hand.
        var pistol = weapons.CurrentWeaponIndex;
        // Aimed again because the wait for the pistol has let the world run on since the first
        // Face.
        rig.Face(box.Transform.Position, alongOffset: -1.2f);

        rig.Tap(Key.E);
        Assert.True(box.IsHeld);
        Assert.True(rig.StepUntil(() => weapons.CurrentWeaponIndex == WeaponHandler.NoWeapon && !weapons.IsSwitching, 3f), "the pistol stays in hand");
        rig.Tap(Key.E);
        Assert.False(box.IsHeld);
        Assert.True(rig.StepUntil(() => weapons.CurrentWeaponIndex == pistol && !weapons.IsSwitching, 3f), "the pistol did not come back");
    }

    [Fact]
    public void Shot_boards_break_one_by_one_each_telling_once()
    {
        using var rig = new CorridorRig();
        // The names count from 1 and the array from 0, so boards[1] is the board whose plank is
        // named with 2 below.
        var boards = Enumerable.Range(1, 3).Select(i => rig.Get<HangarBoard>(C.Boards + i)).ToArray();
        var told = new int[3];
        for (var i = 0; i < 3; i++)
        {
            // The copy is what ties each callback to its own board. A for loop has one shared
            // variable, so callbacks using i would all see 3 after the loop and index past the end
            // of told.
            var n = i;
            boards[i].OnDestroyed(() => told[n]++);
        }
        rig.Step(2);
        var plank = rig.Object(C.Boards + "2_Plank");
        // The handler is looked up from the plank's collider, so the damage goes in by way of the
        // part that gets hit rather than through the HangarBoard itself.
        var handler = DamageHandler.Find(plank.GetComponent<Collider>())!;
        // One point leaves the board standing, the next ten break it, and ten more on the broken
        // board must not raise its count to 2.
        handler.Damage(1f);
        rig.Step(2);
        Assert.Equal(new[] { 0, 0, 0 }, told);
        handler.Damage(10f);
        rig.Step(2);
        handler.Damage(10f);
        rig.Step(2);
        Assert.Equal(new[] { 0, 1, 0 }, told);
        Assert.False(plank.ActiveSelf, "a broken board still bars the way");
        Assert.True(boards[1].isDestroyed);
        Assert.False(boards[0].isDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fuel_tank_shot_through_bursts_once_and_tells_the_level_unless_it_is_switched_off(bool enabled)
    {
        using var rig = new CorridorRig();
        rig.Record<TankExploded>();
        var tank = rig.Get<TankDamageHandler>(C.Tank);
        rig.Step(2);
        tank.Enabled = enabled;
        var shooter = new SceneObject("Shooter").Transform;
        // Heavy damage is followed by a direct Die, two ways to the same end: a tank that is on
        // must burst once for both, and one that is off must ignore both.
        tank.Damage(new Frostline.FirstPerson.DamageInfo(100f, shooter));
        tank.Die();
        rig.Step(2);

        Assert.Equal(enabled ? 1 : 0, rig.Events<TankExploded>().Count());
        Assert.Equal(enabled, tank.HasExploded);
        Assert.Equal(enabled, !tank.SceneObject.ActiveSelf);
        // The blast is a separate object found by the start of its name, and it has to be active
        // in the hierarchy to count; a blast that exists but is hidden is treated as no blast.
        Assert.Equal(enabled, rig.world.FindObjectsOfType<ExplosionFlash>().Any(f => f.Name.StartsWith(C.Tank + "_Blast") && f.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Putting_on_the_jacket_tells_the_level()
    {
        using var rig = new CorridorRig();
        rig.Record<JacketApplied>();
        rig.Face(C.Jacket, alongOffset: -0.8f);
        // The aim is lowered to 0.4 below the jacket's own position, and the step after it lets
        // the probe take in the new aim before the key is tapped.
        rig.LookAt(rig.Object(C.Jacket).Transform.Position - Vector3.UnitY * 0.4f);
        rig.Step();
        rig.Tap(Key.E);
        Assert.Single(rig.Events<JacketApplied>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Of_the_two_snowmobiles_the_one_nearer_the_arriving_player_is_offered_and_looking_at_its_seat_shows_the_get_on_button(int nearer)
    {
        using var rig = new CorridorRig();
        var seats = new[] { 1, 2 }.Select(i => rig.Object($"CorridorSnowmobile{i}Seat")).ToArray();
        var seat = seats[nearer - 1];
        // Goes on past the wanted seat by half the gap between the two, so the player arrives 0.5
        // gaps from it and 1.5 from the other. With nearer = 2, seat is seats[1] and the other is
        // seats[0].
        var at = seat.Transform.Position + (seat.Transform.Position - seats[2 - nearer].Transform.Position) * 0.5f;
        var point = new SceneObject("ArrivalPoint");
        point.Transform.Position = at with { Y = 0.05f };
        rig.players.CreatePlayer(PlayerType.Human, point.Transform, null);
        rig.Step(3);
        Assert.True(seat.ActiveSelf);
        Assert.False(seats[2 - nearer].ActiveSelf);

        var inputRig = rig.world.GetSystem<InputRig>();
        rig.LookAt(seat.Transform.Position);
        rig.Step(2);
        Assert.True(inputRig.GetSwitch(InputBindings.SnowmobileAction), "looking at the seat shows no get-on button");
        // Six units above the seat is well off it, so the switch has to go back to false and not
        // just latch on after the first look.
        rig.LookAt(seat.Transform.Position + new Vector3(0, 6, 0));
        rig.Step(2);
        Assert.False(inputRig.GetSwitch(InputBindings.SnowmobileAction));
    }

    /// <summary>
    /// In the first row two sleds tie at 12 and the earlier one, index 1, wins; in the second the 3
    /// at index 2 is smallest. The rider's -1 matches no index, so every sled is expected hidden.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40f, 12f, 12f }, 1, false)]
    [InlineData(new[] { 5f, 12f, 3f }, 2, false)]
    [InlineData(new[] { 40f, 12f, 12f }, -1, true)]
    public void The_snowmobile_chooser_shows_the_nearest_to_a_player_on_foot_the_first_of_equals_and_none_to_a_rider(float[] distances, int shown, bool riding)
    {
        using var rig = new CorridorRig();
        var triggers = distances.Select((d, i) =>
        {
            var obj = new SceneObject("Sled" + i);
            // The player arrives at (100, 0, 100), so a sled at X = 100 + d is exactly d away; 40
            // puts it at X = 140.
            obj.Transform.Position = new Vector3(100 + d, 0, 100);
            return obj.Transform;
        }).ToList();
        var handler = new SceneObject("Chooser").AddComponent<SnowmobileHandler>();
        handler.snowmobiles = triggers;
        rig.Step(2);
        // With no player yet there is no one to be near, and the chooser keeps the whole list
        // hidden.
        Assert.All(triggers, t => Assert.False(t.SceneObject.ActiveSelf));

        if (riding) rig.players.snowmobilePlayerTemplate = PlayerTemplates.CreateHuman();
        var point = new SceneObject("ArrivalPoint");
        point.Transform.Position = new Vector3(100, 0, 100);
        rig.players.CreatePlayer(riding ? PlayerType.Snowmobile : PlayerType.Human, point.Transform, null);
        rig.Step(3);
        Assert.Equal(Enumerable.Range(0, distances.Length).Select(i => i == shown), triggers.Select(t => t.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_self_opening_door_opens_and_shuts_on_its_own_and_its_obstacle_carves_only_while_it_is_not_open()
    {
        using var rig = new CorridorRig();
        var door = rig.Switch(C.RepeatingDoor);
        var obstacle = door.GetComponent<Frostline.Engine.Navigation.NavMeshObstacle>()!;
        var follow = door.GetComponent<ObstacleSwitch>()!;
        var states = new List<SwitchState>();
        door.OnStateChange(states.Add);

        // The door must keep still for the first 2.4 seconds and then be fully open within two
        // more, without anyone using it.
        rig.StepSeconds(2.4f);
        Assert.Empty(states);
        Assert.True(rig.StepUntil(() => door.state == SwitchState.OPENED, 2f));
        Assert.False(obstacle.Carve);
        Assert.Equal(follow.openedBox, obstacle.Size);
        Assert.True(rig.StepUntil(() => door.state == SwitchState.CLOSING, 3f));
        // Carving is back as soon as the door starts to close, not when it is shut, and the box
        // size changes along with it.
        Assert.True(obstacle.Carve);
        Assert.Equal(follow.closedBox, obstacle.Size);
        Assert.True(rig.StepUntil(() => door.state == SwitchState.CLOSED, 2f));
        Assert.Equal(new[] { SwitchState.OPENING, SwitchState.OPENED, SwitchState.CLOSING, SwitchState.CLOSED }, states);

        // With the repeater off the door must stay shut. Six seconds is longer than the 4.4
        // allowed above for a full opening, so another cycle would have added to the four states.
        door.SceneObject.GetComponent<InteractRepeating>()!.Enabled = false;
        rig.StepSeconds(6f);
        Assert.Equal(4, states.Count);
    }

    [Fact]
    public void A_doorway_portal_is_open_while_its_door_is_not_shut_also_when_the_door_was_opened_quietly()
    {
        using var rig = new CorridorRig();
        var door = rig.Switch(C.EntranceDoor);
        var portal = rig.Get<OcclusionPortal>(C.EntranceDoor + "Portal");
        rig.Step();
        Assert.False(portal.Open);

        door.Open();
        // Read without a step in between: the portal opens within the Open call, before the leaf
        // has moved out of the way.
        Assert.True(portal.Open);
        Assert.True(rig.StepUntil(() => door.state == SwitchState.OPENED, 3f));
        door.Close();
        Assert.True(portal.Open, "shut before the door is");
        Assert.True(rig.StepUntil(() => door.state == SwitchState.CLOSED, 3f));
        Assert.False(portal.Open);

        // A quiet opening raises no state change, so the portal can't learn of it from a listener;
        // it gets one step to notice the door's state.
        door.OpenQuietly();
        rig.Step();
        Assert.True(portal.Open, "a door put open quietly stays hidden behind its portal");
    }

    [Fact]
    public void The_long_roof_casts_no_shadow()
    {
        using var rig = new CorridorRig();
        Assert.False(rig.Object("CorridorRoof").GetComponent<MeshRenderer>()!.CastShadows);
    }
}

/// <summary>The corridor's exit button and the save dialog's title font, on the real Test scene.</summary>
public sealed class CorridorExitAndFontTests
{
    [Fact]
    public void The_exit_button_is_pushed_in_and_only_once_it_is_fully_in_does_the_way_out_start()
    {
        using var rig = new CorridorRig();
        var exit = rig.Get<LeaveLevelButton>(C.ExitButton);
        var states = new List<SwitchState>();
        exit.button!.OnStateChange(states.Add);
        var leaving = 0;
        exit.onBeforeChangeLevel += () => leaving++;
        // The sandbox is no level of a game: the change itself is the game manager's to refuse.
        rig.world.RethrowErrors = false;
        rig.Face(C.ExitButton + "_Button", alongOffset: -0.6f);
        Assert.Same(exit, rig.Probe.Current);

        rig.Tap(Key.E);
        // The press merely starts the button moving. Leaving hangs on the button reaching OPENED,
        // so IsLeaving is still false here.
        Assert.Equal(new[] { SwitchState.OPENING }, states);
        Assert.False(exit.IsLeaving);
        Assert.True(rig.StepUntil(() => exit.button.state == SwitchState.OPENED, 1f));
        Assert.True(exit.IsLeaving, "the way out did not start with the button in");
        Assert.Equal(1, leaving);
        // A second press after the way out has begun must not raise onBeforeChangeLevel again.
        rig.Tap(Key.E);
        rig.StepSeconds(0.5f);
        Assert.Equal(1, leaving);
    }

    [Fact]
    public void The_save_dialog_s_title_gets_its_shader_a_tenth_of_a_second_after_it_starts_and_again_after_a_change_of_language()
    {
        using var rig = new CorridorRig();
        var title = rig.Object("HudSaveTitle");
        var font = title.GetComponent<ChangeFontMaterial>()!;
        var text = title.GetComponent<Frostline.Engine.UI.Text>()!;
        // The dialog has not been open yet: its title has not started.
        Assert.Null(text.FontMaterial);
        // Switching on the parent is what lets the title start, and the delay for its shader
        // counts from there: nothing after one frame, set after a further 0.12 seconds.
        title.Transform.Parent!.SceneObject.SetActive(true);
        rig.Step();
        Assert.Null(text.FontMaterial);
        rig.StepSeconds(0.12f);
        Assert.Same(Shader.Find(Frostline.Content.WorldObjects.SaveDialogUi.TitleShader), text.FontMaterial?.Shader);

        // A new material without a shader takes the place of the finished one, so the last check
        // can't pass on what the first round left behind.
        text.FontMaterial = new Material("NewFont");
        font.LocalizeChanged();
        rig.Step();
        Assert.Null(text.FontMaterial.Shader);
        rig.StepSeconds(0.12f);
        Assert.Same(Shader.Find(Frostline.Content.WorldObjects.SaveDialogUi.TitleShader), text.FontMaterial.Shader);
    }
}

/// <summary>Two seats in view of each other, both offered.</summary>
public sealed class TwoSeatsTests
{
    [Fact]
    public void With_both_snowmobiles_offered_the_seat_looked_at_keeps_the_get_on_button_shown_frame_after_frame()
    {
        using var rig = new CorridorRig();
        var seats = new[] { 1, 2 }.Select(i => rig.Object($"CorridorSnowmobile{i}Seat")).ToArray();
        var point = new SceneObject("ArrivalPoint");
        point.Transform.Position = ((seats[0].Transform.Position + seats[1].Transform.Position) * 0.5f) with { Y = 0.05f };
        rig.players.CreatePlayer(PlayerType.Human, point.Transform, null);
        rig.Step(3);
        // The chooser shows one seat at a time, so both are switched on by hand to get two that
        // compete for the same get-on switch.
        foreach (var seat in seats) seat.SetActive(true);
        var inputRig = rig.world.GetSystem<InputRig>();
        foreach (var seat in seats)
        {
            rig.LookAt(seat.Transform.Position);
            // Checked after every single frame, because a seat not looked at that cleared the
            // shared switch would make the button flicker, and a check at the end alone could miss
            // that.
            for (var frame = 0; frame < 5; frame++)
            {
                rig.Step();
                Assert.True(inputRig.GetSwitch(InputBindings.SnowmobileAction), $"the button went at frame {frame} looking at {seat.Name}");
            }
        }
    }
}
