/*
 * Plays the test scene's cutscene and flashback through key taps and by moving the player, then
 * checks what is drawn and what state is recorded. xUnit makes a new instance for each test, so
 * the constructor loads a fresh world with scripted input and Dispose clears up after it. Time
 * moves only through Step and the helpers built on it, which makes the waits exact numbers of
 * frames.
 */
using System.Numerics;
using Frostline.Content;
using Frostline.Content.Hud;
using Frostline.Content.Scenes;
using Frostline.Content.Story;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Frostline.FirstPerson;
using Frostline.Game.Persistence;
using Frostline.Game.Tests.Persistence;
using Frostline.Game.Triggers;

namespace Frostline.Game.Tests.Story;

/// <summary>The sandbox's cutscene and scare, tried with its keys as a developer does in the window.</summary>
public sealed class SandboxStoryTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly PersistenceSandbox sandbox = new();
    private readonly World world = new() { RethrowErrors = true };
    /// <summary>
    /// The pointer rests at the centre of the 1280 by 720 screen set in the constructor; change the
    /// two together.
    /// </summary>
    private readonly ScriptedInput input = new(new Vector2(640, 360));

    public SandboxStoryTests()
    {
        world.GetSystem<InputRig>().Device = input;
        world.GetSystem<UiSystem>().ScreenSize = new Vector2(1280, 720);
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(TestScene.Name);
        Step(3);
    }

    public void Dispose()
    {
        world.Step(Frame);
        Application.TargetFrameRate = Application.Uncapped;
        sandbox.Dispose();
    }

    private void Step(int frames = 1) => world.Run(frames, Frame);

    /// <summary>
    /// Rounds up so that a wait is not cut short: 0.21 s is 12.6 frames and runs 13.
    /// </summary>
    private void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>
    /// Costs two frames, one with the key down and one with it up. Without the second, another tap
    /// of the same key would not be a new press.
    /// </summary>
    private void Tap(Key key)
    {
        input.Press(key);
        Step();
        input.Release(key);
        Step();
    }

    /// <summary>
    /// Inactive objects count, since the cutscene's camera is off until it plays. Single also fails
    /// when two components share the name.
    /// </summary>
    private T Named<T>(string name) where T : Component =>
        world.FindObjectsOfType<T>(includeInactive: true).Single(c => c.Name == name);

    [Fact]
    public void The_replayable_cutscene_plays_each_time_it_is_asked_over_the_free_camera_which_comes_back_after()
    {
        var cutscene = Named<Cutscene>(TestSceneStory.CutsceneName);
        var camera = Named<Camera>("TestCutsceneCamera");
        var free = world.Find("Main Camera")!;
        var figure = world.AllObjects().First(o => o.Name == TestSceneStory.FigureName);

        // The second pass proves that the cutscene can be replayed, which needs its state back at
        // NeedPlay after the first.
        for (var play = 1; play <= 2; play++)
        {
            Tap(StorySandbox.CutsceneKey);
            Assert.True(camera.SceneObject.ActiveInHierarchy, $"play {play}: the cutscene's camera is off");
            Assert.False(free.ActiveInHierarchy, $"play {play}: the free camera draws under the cutscene");
            Assert.True(cutscene.skipButton!.SceneObject.ActiveInHierarchy);
            StepSeconds(2.5f);
            Assert.True(figure.ActiveInHierarchy, $"play {play}: nothing stands by the laboratory");
            // Asked again while it plays: it goes on, it does not start over.
            Tap(StorySandbox.CutsceneKey);
            // Ends about 0.2 s after the cutscene's length, counted from the first tap. Had the
            // second tap started it over, some 2.3 s would still be left and the camera would be
            // on.
            StepSeconds((float)TestSceneStory.Length - 2.5f + 0.2f);
            Assert.False(camera.SceneObject.ActiveInHierarchy, $"play {play}: the cutscene's camera stays on");
            Assert.False(figure.ActiveInHierarchy);
            Assert.True(free.ActiveInHierarchy, $"play {play}: the free camera is not back");
            Assert.Equal("NeedPlay", StateManager.Default.GetCutsceneState(TestSceneStory.CutsceneName).state);
        }
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void The_flashback_flashes_once_for_the_walking_player_then_fades_and_the_volume_is_quiet_after()
    {
        var picture = Named<ScreamerFlashback>(TestSceneStory.FlashbackName).flashbackImage!;
        var volume = Named<ScreamerTrigger>(TestSceneStory.FlashbackVolumeName);
        Assert.Equal(0f, picture.Color.A);
        // The local player exists only after this key, so it must be tapped before the player is
        // looked up.
        Tap(HudSandbox.WalkKey);
        Assert.True(LocalPlayer.Exists);
        var player = LocalPlayer.SceneObject!;

        for (var entry = 1; entry <= 2; entry++)
        {
            // Sets the feet 1.1 below the volume's centre, so that the body stands inside it; the
            // frames after let the trigger notice.
            player.Transform.Position = volume.Transform.Position - Vector3.UnitY * 1.1f;
            Step(6);
            var brightest = 0f;
            for (var t = 0f; t < 3.2f; t += Frame)
            {
                Step();
                // The peak is gathered frame by frame because the flash is over before the loop
                // ends. The comparison below is exact, so at least one frame must show full alpha.
                brightest = MathF.Max(brightest, picture.Color.A);
            }
            Assert.Equal(entry == 1 ? 1f : 0f, brightest);
            Assert.Equal(0f, picture.Color.A);
            Assert.Equal("Completed", StateManager.Default.GetScreamerState(TestSceneStory.FlashbackName).state);
            // Moves the player out of the volume, so the next pass is a real second entry and not
            // a continued stay.
            player.Transform.Position = volume.Transform.Position + new Vector3(0, -1.1f, -6f);
            Step(6);
        }
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void With_reduce_flashes_the_flashback_shows_only_half_seen_and_still_fades()
    {
        // Set after the scene has loaded but before the player walks in, so a flashback that read
        // the preference only while loading would fail here.
        Frostline.FirstPerson.FirstPersonPreferences.ReduceFlashes = true;
        var picture = Named<ScreamerFlashback>(TestSceneStory.FlashbackName).flashbackImage!;
        var volume = Named<ScreamerTrigger>(TestSceneStory.FlashbackVolumeName);
        Tap(HudSandbox.WalkKey);
        LocalPlayer.SceneObject!.Transform.Position = volume.Transform.Position - Vector3.UnitY * 1.1f;
        Step(6);
        var brightest = 0f;
        for (var t = 0f; t < 3.2f; t += Frame)
        {
            Step();
            brightest = MathF.Max(brightest, picture.Color.A);
        }
        // The peak must equal the reduced value exactly: neither a full flash nor none at all
        // passes.
        Assert.Equal(ScreamerFlashback.ReducedPeak, brightest);
        Assert.Equal(0f, picture.Color.A);
    }
}
