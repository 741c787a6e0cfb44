/*
 * Plays the end of the prologue on a booted game, through simulated keys and mouse: one test takes
 * the shotgun and shells and shoots the grate away, the other walks up the stairs. Both start a
 * new game and wait for an active player, because the helpers reach the body through the static
 * LocalPlayer. Use and Face work out where to stand and hand over to StandAndLook, which moves the
 * player, aims and runs two frames. Use then presses the keys itself, while the grate test does
 * its own shooting after Face.
 */
using System.Numerics;
using Frostline.Content.Boot;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Goals;
using Frostline.Game.Player;
using Frostline.Game.Tests.Boot;
using Frostline.Game.Types;
using Xunit;

namespace Frostline.Game.Tests.Levels;

/// <summary>The prologue's way out: the storeroom's shotgun, the grate over the vent, and the stairs up to the hatch.</summary>
public sealed class PrologueWayOutTests
{
    [Fact]
    public void A_new_game_finds_the_shotgun_and_shells_on_the_storeroom_floor_and_shoots_the_grate_open()
    {
        using var boot = new BootRig();
        var game = boot.Start(new TestStart(LevelType.Prologue, PlayerRespawnType.StartGame, LevelType.Prologue, DifficultyType.Normal));
        boot.RunUntil(() => game.playerManager?.Player != null && game.playerManager.IsActivePlayer(), 30f, "the player in the storeroom");
        boot.RunUntilIdle();
        var hints = new List<HintName>();
        var sub = new Subscriptions();
        // Subscribed before the pickup, since the hint event is raised while Use runs. The default
        // bus is static, so the handler is taken off again at the end.
        sub.Add(EventBus.Default.Subscribe<HintDoneEvent>(e => hints.Add(e.hint)));

        // Counted beforehand, so the check needs no fixed number of starting weapons.
        var carried = WeaponManager.Current!.Weapons.Count;
        Use(boot, "ShotgunPickup");
        Assert.Contains(HintName.PickUpShotgunAndAmmo, hints);
        Assert.Equal(carried + 1, WeaponManager.Current!.Weapons.Count);
        Use(boot, "PrologueShotgunShells");
        Assert.Null(boot.world.AllObjects().FirstOrDefault(o => o.Name == "PrologueShotgunShells" && !o.IsDestroyed && o.ActiveInHierarchy));

        // The grate bars the vent until it is shot away.
        var grate = boot.world.AllObjects().First(o => o.Name == "Grate" && !o.IsDestroyed);
        var vent = grate.Transform.Position;
        // The ray starts 1.5 before the grate and reaches 1.5 beyond it. Without this hit first,
        // the last check would also pass on a vent that was never barred.
        Assert.True(Physics.Raycast(vent - new Vector3(0, 0, 1.5f), Vector3.UnitZ, out _, 3f, FirstPersonLayers.BulletBlockers, QueryTriggers.Ignore));
        Face(boot, grate, 2.5f);
        boot.input.Press(Key.Digit2);
        boot.Step(3);
        boot.input.Release(Key.Digit2);
        // At most eight shots. The loop ends early once the grate is destroyed, inactive, or has
        // no enabled collider.
        for (var shot = 0; shot < 8 && grate is { IsDestroyed: false, ActiveInHierarchy: true } && (grate.GetComponent<Collider>()?.Enabled ?? false); shot++)
        {
            boot.input.PressMouse();
            boot.Step(3);
            boot.input.ReleaseMouse();
            boot.StepSeconds(1.2f);
        }
        // Hitting nothing passes, and so does hitting something other than the grate. The reach of
        // 2 ends 0.5 past the grate's position.
        Assert.False(Physics.Raycast(vent - new Vector3(0, 0, 1.5f), Vector3.UnitZ, out var hit, 2f, FirstPersonLayers.BulletBlockers, QueryTriggers.Ignore)
            && hit.Collider.SceneObject == grate, "the grate still bars the vent");
        sub.UnsubscribeAll();
        Assert.Empty(boot.world.Errors);
    }

    [Fact]
    public void The_stairs_under_the_hatch_are_walked_up_to_the_landing()
    {
        using var boot = new BootRig();
        var game = boot.Start(new TestStart(LevelType.Prologue, PlayerRespawnType.StartGame, LevelType.Prologue, DifficultyType.Normal));
        boot.RunUntil(() => game.playerManager?.Player != null && game.playerManager.IsActivePlayer(), 30f, "the player in the prologue");
        boot.RunUntilIdle();
        var stair = boot.world.AllObjects().First(o => o.Name == "StairwellBottom" && !o.IsDestroyed).Transform;
        var body = LocalPlayer.Controller!;
        // Given in the stairwell's own frame, 2.7 behind its origin, so the start follows wherever
        // the level places and turns the stairs.
        body.Transform.Position = stair.TransformPoint(new Vector3(0, 0.05f, -3.2f + 0.5f));
        Physics.SyncTransforms();
        var ahead = Vector3.Transform(Vector3.UnitZ, stair.Rotation);
        body.SetLook(MathF.Atan2(ahead.X, ahead.Z) * MathUtil.Rad2Deg, 0);
        boot.Step(5);

        boot.input.Press(Key.W);
        boot.StepSeconds(5f);
        boot.input.Release(Key.W);
        boot.Step(5);
        // Measured in the stairwell's frame, where the walk began at 0.05, so the world height of
        // the bunker does not matter.
        var height = stair.InverseTransformPoint(body.Transform.Position).Y;
        Assert.True(height > 2.5f, $"the player stopped {height:0.00} m up the stairs, at {stair.InverseTransformPoint(body.Transform.Position)}");
    }

    /// <summary>
    /// Stands the player on the negative Z side of the target, at the height the body already has.
    /// </summary>
    private static void Face(BootRig boot, SceneObject target, float back)
    {
        var at = target.Transform.Position;
        StandAndLook(boot, target, new Vector3(at.X, LocalPlayer.Controller!.Transform.Position.Y, at.Z - back));
    }

    // Stands the player at the feet given, turned to the middle of the target's box.
    private static void StandAndLook(BootRig boot, SceneObject target, Vector3 feet)
    {
        var body = LocalPlayer.Controller!;
        var at = target.Transform.Position;
        body.Transform.Position = feet;
        Physics.SyncTransforms();
        var centre = target.GetComponent<BoxCollider>() is { } shape ? Vector3.Transform(shape.Center, target.Transform.Rotation) + at : at;
        var d = centre - (feet + new Vector3(0, body.EyeHeight, 0));
        // Yaw is measured from positive Z, and looking down is a positive pitch: d = (0, -1, 1)
        // gives yaw 0 and pitch 45.
        body.SetLook(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg, MathF.Asin(-d.Y / d.Length()) * MathUtil.Rad2Deg);
        boot.Step(2);
    }

    /// <summary>
    /// Approaches from the side the player is already on: from (3, y, 4) to a target at the origin,
    /// the feet go to (0.54, y, 0.72). The player must not stand exactly above or below the target,
    /// as the direction would have no length.
    /// </summary>
    private static void Use(BootRig boot, string name)
    {
        var target = boot.world.AllObjects().First(o => o.Name == name && !o.IsDestroyed);
        var at = target.Transform.Position;
        var from = LocalPlayer.Controller!.Transform.Position;
        var away = Vector3.Normalize(new Vector3(from.X - at.X, 0, from.Z - at.Z)) * 0.9f;
        StandAndLook(boot, target, new Vector3(at.X + away.X, from.Y, at.Z + away.Z));
        var seen = LocalPlayer.Interaction?.Current?.SceneObject;
        Assert.True(seen != null && (seen == target || seen.Transform.IsChildOf(target.Transform)), $"{name} is not under the crosshair (sees {seen?.Name ?? "nothing"})");
        boot.input.Press(Key.E);
        boot.Step();
        boot.input.Release(Key.E);
        boot.Step(3);
        // A pickup's window is put away as a player would.
        boot.input.Press(Key.Enter);
        boot.Step();
        boot.input.Release(Key.Enter);
        boot.Step(3);
    }
}
