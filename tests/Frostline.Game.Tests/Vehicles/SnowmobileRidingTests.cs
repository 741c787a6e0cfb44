/*
 * Plays the snowmobile's part in the whole game: the walker mounts a parked sled with G, drives,
 * returns and dismounts, and other tests cover hitting enemies, being hunted and the HUD prompt.
 * Changing between walker and rider replaces the player object and hides or shows the parked sled,
 * so the player and camera must be fetched again after each change. The change takes several
 * frames and a screen fade, which is why the tests wait for a state with a time limit. Tests that
 * are not about mounting create the rider directly through CreatePlayer.
 */
using System.Numerics;
using Frostline.Content.Vehicles;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Enemies;
using Frostline.Content.Building;
using Frostline.Game.Tests.Enemies;
using Frostline.Game.Tests.Hud;
using Frostline.Game.Vehicles;

namespace Frostline.Game.Tests.Vehicles;

/// <summary>The sandbox's parked snowmobile in the whole game: getting on and off, driving, running over enemies.</summary>
public sealed class SnowmobileRidingTests
{
    private static SceneObject Parked(EnemyRig rig) => rig.world.Find(TestSceneSnowmobiles.Name)!;

    /// <summary>
    /// Holds the key down for exactly one step. The release is only set here, so the game sees it
    /// on the step that follows.
    /// </summary>
    private static void Press(EnemyRig rig, Key key)
    {
        rig.input.Press(key);
        rig.Step();
        rig.input.Release(key);
    }

    [Fact]
    public void The_walker_gets_on_at_the_parked_snowmobile_drives_away_comes_back_and_gets_off_with_the_view_following()
    {
        using var rig = new EnemyRig();
        var inputRig = rig.world.GetSystem<InputRig>();
        var parked = Parked(rig);
        // The points to stand at and to ride from are found by the sled's name plus a suffix, so
        // renaming one without the other breaks the lookup.
        var off = rig.world.Find(TestSceneSnowmobiles.Name + "OffPoint")!.Transform;
        var ride = rig.world.Find(TestSceneSnowmobiles.Name + "RidePoint")!.Transform;

        // Beside the sled, looking down at its seat.
        var walker = rig.SpawnPlayer(off.Position, 0);
        LocalPlayer.Controller!.SetLook(15, 30);
        // The get-on button is a switch in the InputRig that comes on when the seat is in view; G
        // is pressed only after it shows.
        Assert.True(rig.StepUntil(() => inputRig.GetSwitch(InputBindings.SnowmobileAction), 1f), "looking at the seat shows no get-on button");
        Press(rig, Key.G);
        Assert.True(rig.StepUntil(() => rig.players.Player!.Type == PlayerType.Snowmobile, 3f), "G at the seat does not put the player on the snowmobile");
        Assert.True(rig.StepUntil(() => !rig.game.fadeEffect!.IsFadeProcessing(), 3f), "the screen stays black");

        // Fetched again after the change, because the walker's object has been destroyed and
        // another one now stands for the player.
        var rider = rig.players.Player!.SceneObject;
        Assert.True(walker.IsDestroyed, "the walker stays beside the rider");
        Assert.NotNull(rider.GetComponent<SnowmobileController>());
        Assert.False(parked.ActiveInHierarchy, "the parked snowmobile stays under the rider");
        // Compared to one decimal and without the height, which is not part of this check.
        Assert.Equal(ride.Position.X, rider.Transform.Position.X, 1);
        Assert.Equal(ride.Position.Z, rider.Transform.Position.Z, 1);
        var seatView = Camera.GetMain(rig.world);
        Assert.NotNull(seatView);
        Assert.True(seatView!.Transform.IsChildOf(rider.Transform), "the view is not the rider's");
        Assert.Same(seatView, rig.players.PlayerCamera);

        // Away from the stop the button goes; the sled drives west out of it.
        var start = rider.Transform.Position;
        rig.input.Press(Key.W);
        rig.StepSeconds(2.5f);
        rig.input.Release(Key.W);
        // West is towards lower X, so the start minus the present position is the distance driven.
        Assert.True(start.X - rider.Transform.Position.X > 8, $"the snowmobile went {start.X - rider.Transform.Position.X:0.0} m west");
        Assert.False(inputRig.GetSwitch(InputBindings.SnowmobileAction), "the get-off button shows away from the stop");
        Assert.Equal(PlayerType.Snowmobile, rig.players.Player!.Type);
        var away = Vector3.Distance(seatView.Transform.Position, start);
        Assert.True(away > 8, "the view stayed behind");

        // Back into the stop in reverse, then off.
        rig.input.Press(Key.S);
        // No steering was given on the way out, so reversing leads back along the same line into
        // the stop.
        Assert.True(rig.StepUntil(() => inputRig.GetSwitch(InputBindings.SnowmobileAction), 8f), "backing into the stop shows no get-off button");
        rig.input.Release(Key.S);
        // The sled may roll on for half a second after S is released, and it must still be within
        // the stop when G is pressed.
        rig.StepSeconds(0.5f);
        Press(rig, Key.G);
        Assert.True(rig.StepUntil(() => rig.players.Player!.Type == PlayerType.Human, 3f), "G at the stop does not let the rider off");
        Assert.True(rig.StepUntil(() => !rig.game.fadeEffect!.IsFadeProcessing(), 3f));
        Assert.True(rider.IsDestroyed, "the ridden snowmobile stays");
        Assert.True(parked.ActiveInHierarchy, "the parked snowmobile is not back");
        Assert.Equal(off.Position.X, rig.players.PlayerPosition.X, 1);
        Assert.Equal(off.Position.Z, rig.players.PlayerPosition.Z, 1);
        rig.StepSeconds(0.3f);
        Assert.False(inputRig.GetSwitch(InputBindings.SnowmobileAction), "the get-on button stays on for the walker looking away from the seat");
        // The camera is looked up again because the seat's view belonged to the rider, which is
        // gone.
        var footView = Camera.GetMain(rig.world)!;
        Assert.True(footView.Transform.IsChildOf(rig.players.Player!.SceneObject.Transform), "the view did not come back to the walker");
        Assert.True(LocalPlayer.Exists);
        Assert.Empty(rig.world.Errors);
    }

    [Fact]
    public void Far_from_every_stop_the_get_off_button_does_nothing()
    {
        using var rig = new EnemyRig();
        var point = new SceneObject("RiderPoint");
        point.Transform.Position = EnemyRig.Yard;
        // Creates the rider at a bare point in the yard, so no parked sled or stop is involved.
        rig.players.CreatePlayer(PlayerType.Snowmobile, point.Transform, null);
        rig.Step(3);
        Press(rig, Key.G);
        rig.StepSeconds(1f);
        // Both checks are needed: the type shows that no change has happened, the fade that none
        // is under way.
        Assert.Equal(PlayerType.Snowmobile, rig.players.Player!.Type);
        Assert.False(rig.game.fadeEffect!.IsFadeProcessing());
    }

    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(8f, true)]
    public void Running_into_an_enemy_kills_it_and_throws_it_away_only_faster_than_walking_pace(float speed, bool dies)
    {
        using var rig = new EnemyRig();
        var point = new SceneObject("RiderPoint");
        point.Transform.Position = EnemyRig.Yard;
        rig.players.CreatePlayer(PlayerType.Snowmobile, point.Transform, null);
        rig.Step(3);
        var sled = rig.players.Player!.SceneObject;
        var body = sled.GetComponent<Rigidbody>()!;
        // The enemy stands 4 m ahead on the sled's path and is turned 180 degrees to face it.
        var enemy = rig.Small(EnemyRig.Yard + new Vector3(0, 0, 4f), 180, EnemyState.Idle);
        rig.Step(2);
        // Kept now, because a killed enemy is thrown and its later position says nothing about
        // where it was hit.
        var enemyStart = enemy.Transform.Position;

        rig.input.Press(Key.W);
        var met = false;
        for (var frame = 0; frame < 60 * 3 && !met; frame++)
        {
            // Held at the speed by hand: the throttle only keeps it from freezing.
            body.IsKinematic = false;
            // Only the forward speed is forced, each frame, so that the throttle cannot raise it;
            // the vertical part is kept so that the sled still follows the ground.
            body.Velocity = new Vector3(0, body.Velocity.Y, speed);
            rig.Step();
            // Ends with a kill or once the sled is within 1.2 m of the enemy's starting place. At
            // 8 m/s those 2.8 m take about 0.35 seconds.
            met = enemy.IsDead || sled.Transform.Position.Z > enemyStart.Z - 1.2f;
        }
        rig.StepSeconds(0.3f);
        Assert.Equal(dies, enemy.IsDead);
        if (dies)
        {
            Assert.NotNull(enemy.MainRigidbody);
            // Either sign of a throw will do: still moving at over 1 m/s, or already more than
            // half a metre further on if the body has slowed down by now.
            Assert.True(enemy.MainRigidbody!.Velocity.Z > 1f || enemy.MainRigidbody.Transform.Position.Z > enemyStart.Z + 0.5f,
                "the body is not thrown away from the snowmobile");
            // Its limbs no longer collide with the snowmobile that killed it.
            var limbs = enemy.GetComponentsInChildren<Rigidbody>(includeInactive: true)
                .Where(r => r.SceneObject.Layer == Enemy.RagdollLayer).SelectMany(r => r.SceneObject.GetComponents<Collider>()).ToList();
            // Ignored collisions are set for pairs of colliders, so each limb is checked against
            // the sled's hull separately.
            var hull = sled.GetComponent<BoxCollider>()!;
            Assert.All(limbs, l => Assert.True(Physics.GetIgnoreCollision(l, hull), l.Name + " still collides with the snowmobile"));
        }
    }

    [Fact]
    public void The_hud_names_the_key_to_get_on_at_the_seat_and_to_get_off_at_the_stop_and_nothing_elsewhere()
    {
        using var rig = new HudRig();
        rig.NewGame(lives: 3);
        var b = new LevelBuilder("HudSledding");
        var parked = SnowmobileKit.Parked(b, "HudSled", null, new Vector3(20, 0, 20), 0);
        b.Finish();
        var prompt = rig.Hud<SnowmobilePrompt>();
        rig.Step(2);
        // With no player beside the sled yet, the prompt must be empty.
        Assert.Equal("", prompt.label!.Value);

        // Beside the sled on its left, looking down at the seat.
        var walker = new SceneObject("Beside");
        walker.Transform.Position = parked.OffPoint.Position;
        rig.players.CreatePlayer(PlayerType.Human, walker.Transform, null);
        rig.Step();
        // The walker stands to the sled's left, so a yaw of 90 turns it towards the seat.
        LocalPlayer.Controller!.SetLook(90, 25);
        rig.RunUntil(() => prompt.label.Value.Contains("Get on the snowmobile"), 1f, "the get-on prompt");
        Assert.Contains("<b>G</b>", prompt.label.Value);

        rig.Tap(Key.G);
        rig.RunUntil(() => rig.players.Player!.Type == PlayerType.Snowmobile, 3f, "the rider");
        // Lets the change of player finish before the prompt is read. The new rider starts at the
        // stop, so the text to get off must appear without any driving.
        rig.RunUntilIdle();
        rig.RunUntil(() => prompt.label.Value.Contains("Get off"), 1f, "the get-off prompt at the stop");

        rig.input.Press(Key.W);
        // W stays down until the prompt clears, so the distance at which it goes does not need to
        // be known here.
        rig.RunUntil(() => prompt.label.Value == "", 5f, "the prompt gone away from the stop");
        rig.input.Release(Key.W);
    }

    [Fact]
    public void An_enemy_hunting_a_stopped_rider_raises_no_error()
    {
        using var rig = new EnemyRig();
        var point = new SceneObject("RiderPoint");
        point.Transform.Position = EnemyRig.Yard;
        rig.players.CreatePlayer(PlayerType.Snowmobile, point.Transform, null);
        rig.Step(3);
        // The rider gets no input and stays where it is, so the hunting enemy only has 6 m to
        // cover and has eight seconds to do it.
        rig.Small(EnemyRig.Yard + new Vector3(0, 0, 6f), 180, EnemyState.Hunting);
        rig.StepSeconds(8f);
        // Errors raised inside the world are gathered in this list and do not fail the test by
        // themselves, so it has to be checked.
        Assert.Empty(rig.world.Errors);
        Assert.Equal(PlayerType.Snowmobile, rig.players.Player!.Type);
        Assert.False(rig.players.Player.SceneObject.IsDestroyed);
    }
}
