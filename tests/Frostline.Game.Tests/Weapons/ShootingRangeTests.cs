/*
 * Loads the test scene with scripted input and plays through the shooting range in one long test.
 * The constructor wires the input and loads the scene, and the small helpers step frames, tap keys
 * and aim the player. The stages build on one another: arming creates the player, the pistol must
 * be taken before the plate can be shot, and disarming at the end gives the view back to the free
 * camera.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Scenes;
using Frostline.Content.Weapons;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.FirstPerson;
using Frostline.Game.Player;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Weapons;

/// <summary>The sandbox's shooting range walked as a player would: B, take a weapon, shoot a plate, walk into the fire, B again.</summary>
public sealed class ShootingRangeTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly PersistenceSandbox sandbox = new();
    private readonly World world = new() { RethrowErrors = true };
    private readonly ScriptedInput input = new();

    /// <summary>
    /// The scripted device goes in before the scene is loaded, and the scenes must be registered
    /// before one can be loaded by name. Two frames let the scene settle.
    /// </summary>
    public ShootingRangeTests()
    {
        world.GetSystem<InputRig>().Device = input;
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(TestScene.Name);
        Step(2);
    }

    public void Dispose()
    {
        // The frame rate setting is static and would outlast this test, so it is put back for the
        // tests that follow.
        Application.TargetFrameRate = Application.Uncapped;
        sandbox.Dispose();
    }

    private void Step(int frames = 1) => world.Run(frames, Frame);

    private bool StepUntil(Func<bool> condition, float seconds) => world.RunUntil(condition, seconds, Frame);

    /// <summary>
    /// The key is down for one frame and up for the next, so two quick taps are seen as separate
    /// presses.
    /// </summary>
    private void Tap(Key key)
    {
        input.Press(key);
        Step();
        input.Release(key);
        Step();
    }

    /// <summary>
    /// Turns the direction from the camera to the point into yaw and pitch in degrees; a player
    /// must exist. Yaw 0 faces +Z, so an offset of (1, 0, 1) gives 45. Pitch is negative upwards,
    /// so (0, 1, 1) gives -45.
    /// </summary>
    private static void LookAt(Vector3 point)
    {
        var c = LocalPlayer.Controller!;
        var d = point - c.CameraTransform!.Position;
        c.SetLook(MathUtil.Rad2Deg * MathF.Atan2(d.X, d.Z), -MathUtil.Rad2Deg * MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()));
    }

    private SceneObject Named(string name) => world.AllObjects().First(o => o.Name == name);

    [Fact]
    public void B_arms_a_walking_player_at_the_line_who_takes_a_pistol_tips_a_plate_and_is_burnt_by_the_drum()
    {
        // Fetched before arming, because afterwards the main camera is the player's own.
        var freeCamera = Camera.GetMain(world)!;
        Tap(ShootingRange.ArmKey);
        Step(3);

        Assert.True(LocalPlayer.Exists, "no armed player at the line");
        Assert.Equal(Named(ShootingRange.StartName).Transform.Position.X, LocalPlayer.SceneObject!.Transform.Position.X, 1);
        Assert.False(freeCamera.SceneObject.ActiveInHierarchy);
        Assert.True(Camera.GetMain(world)!.Transform.IsChildOf(LocalPlayer.SceneObject.Transform));

        LookAt(Named("PistolPickup").Transform.Position + new Vector3(0, 0.05f, 0));
        Step();
        Assert.IsType<WeaponItem>(LocalPlayer.Interaction!.Current);
        Tap(Key.E);
        // Having the pistol selected is not enough to shoot; it must also have become ready.
        Assert.True(StepUntil(() => LocalPlayer.Weapons!.CurrentItemType == WeaponAssets.Pistol && LocalPlayer.Weapons.CurrentWeapon!.IsReady, 2f));
        Assert.False(Named("PistolPickup").ActiveSelf);

        var plate = Named("Plate1Face");
        var handler = plate.GetComponent<DamageHandler>()!;
        for (var shot = 0; shot < 2; shot++)
        {
            LookAt(plate.Transform.Position);
            input.PressMouse();
            Step();
            input.ReleaseMouse();
            Step(20);
        }
        Assert.True(handler.IsDead, $"two pistol rounds should tip the plate, it has {handler.CurrentHealth} left");
        Step(20);
        // A dot product under 0.4 means the plate has tipped more than about 66 degrees from
        // upright.
        Assert.True(Vector3.Dot(plate.Transform.Up, Vector3.UnitY) < 0.4f, "a dead plate lies down");
        Assert.True(StepUntil(() => !handler.IsDead, 4f), "the plate should stand up again");

        var drum = Named("BurningDrum");
        var before = LocalPlayer.Health;
        // Sets the player on the ground 0.7 units to the side of the drum; subtracting the drum's
        // own height brings Y to 0.
        LocalPlayer.SceneObject.Transform.Position = drum.Transform.Position - new Vector3(0.7f, drum.Transform.Position.Y, 0);
        // Seventy frames are a little under 1.2 seconds, enough to lose at least 0.9 health and
        // still be alive.
        Step(70);
        Assert.InRange(LocalPlayer.Health, 0.1f, before - 0.9f);

        Tap(ShootingRange.ArmKey);
        Step(2);
        Assert.False(LocalPlayer.Exists);
        Assert.True(freeCamera.SceneObject.ActiveInHierarchy);
        Assert.Empty(world.Errors);
    }
}
