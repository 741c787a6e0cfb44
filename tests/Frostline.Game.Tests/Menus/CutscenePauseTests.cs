/*
 * Plays the sandbox's cutscene with a real walking player and HUD, and checks that Escape and H
 * open no menu until it has ended. The constructor loads the scene with scripted input; the test
 * then spawns the player, starts the cutscene, presses the keys in turn and finally waits for the
 * end. The pause state and the frame rate cap are static, so Dispose has to put them back for
 * other tests.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Hud;
using Frostline.Content.Scenes;
using Frostline.Content.Story;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Player;
using Frostline.Game.Tests.Persistence;
using Frostline.Game.Triggers;

namespace Frostline.Game.Tests.Menus;

/// <summary>The pause and hint keys while the sandbox's cutscene plays, with the walking player and the level's HUD.</summary>
public sealed class CutscenePauseTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly PersistenceSandbox sandbox = new();
    private readonly World world = new() { RethrowErrors = true };
    private readonly ScriptedInput input = new(new Vector2(640, 360));

    /// <summary>
    /// The input device and the screen size are set before the scene loads, so its objects meet
    /// them from the start. Three frames then let the scene settle.
    /// </summary>
    public CutscenePauseTests()
    {
        world.GetSystem<InputRig>().Device = input;
        world.GetSystem<UiSystem>().ScreenSize = new Vector2(1280, 720);
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(TestScene.Name);
        world.Run(3, Frame);
    }

    /// <summary>
    /// The flag is cleared first and one more frame is run while the world still exists; the frame
    /// rate cap is reset after that frame, so nothing done in it can overwrite the value.
    /// </summary>
    public void Dispose()
    {
        PlayerPauseHandler.IsPaused = false;
        world.Step(Frame);
        Application.TargetFrameRate = Application.Uncapped;
        sandbox.Dispose();
    }

    /// <summary>
    /// Press and release each get a frame of their own; without a frame in between, the key would
    /// never be seen as down.
    /// </summary>
    private void Tap(Key key)
    {
        input.Press(key);
        world.Run(1, Frame);
        input.Release(key);
        world.Run(1, Frame);
    }

    /// <summary>
    /// An object that does not exist counts as not shown, just like an inactive one.
    /// </summary>
    private bool Shown(string name) => world.Find(name) is { ActiveInHierarchy: true };

    [Fact]
    public void Escape_and_the_hint_key_open_nothing_while_a_cutscene_plays_and_the_pause_menu_after_it()
    {
        Tap(HudSandbox.WalkKey);
        Assert.True(world.RunUntil(() => LocalPlayer.Exists, 1f, Frame), "no walking player");
        world.Run(5, Frame);
        var cutscene = world.FindObjectsOfType<Cutscene>(includeInactive: true).Single(c => c.Name == TestSceneStory.CutsceneName);

        Tap(StorySandbox.CutsceneKey);
        Assert.True(world.RunUntil(() => cutscene.IsPlaying, 1f, Frame), "the cutscene did not start");
        // Up to 20 taps of two frames each take 40 frames, about 0.67 s, with Escape on even
        // rounds and H on odd ones. The loop also stops if the cutscene ends, which the check
        // after it reports as a failure.
        for (var i = 0; i < 20 && cutscene.IsPlaying; i++)
        {
            Tap(i % 2 == 0 ? Key.Escape : Key.H);
            Assert.False(Shown("PauseMenu"), "the pause menu opened over the cutscene");
            Assert.False(Shown("HintMenu"), "the hint viewer opened over the cutscene");
        }
        Assert.True(cutscene.IsPlaying, "the keys stopped the cutscene");
        Assert.True(world.RunUntil(() => !cutscene.IsPlaying, (float)TestSceneStory.Length + 2f, Frame), "the cutscene did not end");
        // The condition is never true, so this simply runs one full second after the end.
        world.RunUntil(() => false, 1f, Frame);

        // The same key now opens the menu, which shows that the earlier presses were held back by
        // the cutscene and not lost.
        Tap(Key.Escape);
        Assert.True(Shown("PauseMenu"));
    }
}
