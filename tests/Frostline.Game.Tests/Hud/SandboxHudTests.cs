/*
 * Plays through the sandbox scene's HUD with scripted keys and one mouse click, from walking to a
 * hit, a kit, death and return. The constructor sets up input and screen size and registers the
 * scenes before loading the test scene. Tap and RunUntil then advance the same World in frames of
 * 1/60 s, so each check sees the result of the steps before it.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Hud;
using Frostline.Content.Scenes;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Menus;
using Frostline.Game.Player;
using Frostline.Game.Tests.Persistence;

namespace Frostline.Game.Tests.Hud;

/// <summary>The HUD in the sandbox scene, walked with its keys as a developer tries it in the window.</summary>
public sealed class SandboxHudTests : IDisposable
{
    private readonly PersistenceSandbox sandbox = new();
    /// <summary>
    /// Errors inside the world are rethrown, so they fail the test where they occur.
    /// </summary>
    private readonly World world = new() { RethrowErrors = true };
    private readonly ScriptedInput input = new(new Vector2(640, 360));

    public SandboxHudTests()
    {
        world.GetSystem<InputRig>().Device = input;
        world.GetSystem<UiSystem>().ScreenSize = new Vector2(1280, 720);
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(TestScene.Name);
        world.Run(3, 1f / 60f);
    }

    public void Dispose()
    {
        // Steps the world once more while the persistence sandbox still exists, then resets the
        // static frame rate for later tests.
        world.Step(1f / 60f);
        Application.TargetFrameRate = Application.Uncapped;
        sandbox.Dispose();
    }

    private void Step(int frames = 1) => world.Run(frames, 1f / 60f);

    /// <summary>
    /// Press and release each get their own frame, so the key is seen going down and coming up.
    /// </summary>
    private void Tap(Key key)
    {
        input.Press(key);
        Step();
        input.Release(key);
        Step();
    }

    private void RunUntil(Func<bool> condition, float seconds, string what) =>
        Assert.True(world.RunUntil(condition, seconds, 1f / 60f), "not reached: " + what);

    [Fact]
    public void The_sandbox_hud_shows_only_while_its_player_walks_and_takes_it_through_a_hit_a_death_and_a_come_back()
    {
        var hud = world.FindObjectOfType<HealthPanel>(includeInactive: true)!;
        Assert.False(hud.SceneObject.ActiveInHierarchy);
        Assert.False(LocalPlayer.Exists);

        Tap(HudSandbox.WalkKey);
        RunUntil(() => hud.IsActiveAndEnabled, 1f, "the HUD");
        Assert.True(LocalPlayer.Exists);
        Assert.Null(world.Find("Hud"));
        Step(5);
        Assert.Equal("100%", hud.healthText!.Value);

        // The hit costs 2 of 10, hence 8 and 80 %.
        Tap(HudSandbox.HitKey);
        Assert.Equal(8f, LocalPlayer.Health);
        Assert.Equal("80%", hud.healthText.Value);
        Tap(HudSandbox.KitKey);
        Assert.Equal("1", hud.aidKitCount!.Value);
        Tap(Key.Q);
        Assert.Equal(10f, LocalPlayer.Health);

        // Kept because LocalPlayer will refer to a new object after the return, and the fallen one
        // must be destroyed.
        var fell = LocalPlayer.SceneObject!;
        Tap(HudSandbox.DieKey);
        Assert.True(LocalPlayer.IsDead);
        var dialog = world.FindObjectOfType<RespawnConfirmation>(includeInactive: true)!;
        RunUntil(() => dialog.SceneObject.ActiveInHierarchy, 6f, "the come-back dialog");
        Assert.Contains(HudSandbox.Lives.ToString(), dialog.rebirthText!.Value);
        // The dialog has to be active by now, since the click goes to the button's place on the
        // screen.
        input.Click(UiLayout.ScreenRectOf(dialog.yesButton!.SceneObject).Center);
        Step(2);
        RunUntil(() => LocalPlayer.Exists && !LocalPlayer.IsDead, 3f, "the player back");
        Assert.True(fell.IsDestroyed);
        Assert.Equal(10f, LocalPlayer.Health);
        Assert.Empty(world.Errors);

        // The same key ends the walk: the player goes and the "Hud" object, absent during it, is
        // back.
        Tap(HudSandbox.WalkKey);
        Step(2);
        Assert.False(LocalPlayer.Exists);
        Assert.False(hud.SceneObject.ActiveInHierarchy);
        Assert.NotNull(world.Find("Hud"));
    }
}
