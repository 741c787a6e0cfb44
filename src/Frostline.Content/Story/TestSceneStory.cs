using System.Numerics;
using Frostline.Content.Audio;
using Frostline.Content.Scenes;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Engine.Timeline;
using Frostline.Game.Persistence;
using Frostline.Game.Triggers;

namespace Frostline.Content.Story;

/// <summary>
/// A cutscene and a scare in the sandbox, to watch them: T plays the cutscene (a flight round the
/// laboratory with something standing by it), Y flashes the flashback picture; walking into the
/// volume before the barracks does that too.
/// </summary>
public static class TestSceneStory
{
    public const string CutsceneName = "TestCutscene";
    public const string FlashbackName = "TestFlashback";
    public const string FlashbackVolumeName = "TestFlashbackVolume";
    public const string FigureName = "TestCutsceneFigure";
    public const double Length = 7.0;
    public static readonly Vector3 Lab = new(-13, 0, 18);

    public static void Build(World world, Scene scene)
    {
        var camera = StoryKit.CutsceneCamera("TestCutsceneCamera", null, new Color(0.36f, 0.42f, 0.52f));
        var dark = new Material("FigureDark", new Color(0.03f, 0.03f, 0.04f));
        var figure = new SceneObject(FigureName);
        figure.Transform.Position = new Vector3(-7.5f, 0, 12.5f);
        Structures.Block(FigureName + "_Body", figure.Transform, new Vector3(0, 0.95f, 0), new Vector3(0.45f, 1.7f, 0.28f), dark);
        Structures.Shape(FigureName + "_Head", figure.Transform, new Vector3(0, 2.0f, 0), MeshBuilder.Sphere(0.16f, 12, 8, "FigureHead"), dark);
        figure.SetActive(false);

        var timeline = new TimelineAsset(CutsceneName);
        Vector3 look = Lab + new Vector3(0, 2.5f, 0);
        Quaternion At(Vector3 from, Vector3 to) => MathUtil.LookRotation(to - from);
        var a = new Vector3(-1, 2.2f, 2);
        var b = new Vector3(-4, 1.7f, 8);
        var c = new Vector3(-22, 5f, 6);
        var d = new Vector3(-24, 8f, 28);
        timeline.AddCameraTrack(camera)
            .Add(0, a, At(a, look), 60f)
            .Add(2.5, b, At(b, figure.Transform.Position + Vector3.UnitY * 1.6f), 38f)
            .Add(4.8, c, At(c, look), 55f)
            .Add(Length, d, At(d, look), 60f);
        timeline.AddActivationTrack(camera.SceneObject).Show(0, Length);
        timeline.AddActivationTrack(figure).Show(1.8, 3.6);
        var sound = StoryKit.TrackSource("TestCutsceneSound", null);
        timeline.AddAudioTrack(sound)
            .Add(0, StorySounds.CutsceneDrone.clip!, 0.8f)
            .Add(2.4, GameSounds.ScareSting.clip!, 0.7f);
        timeline.Duration = Length;

        var cutscene = StoryKit.Cutscene(CutsceneName, null, timeline);
        // The sandbox plays it as often as asked, over the free camera.
        cutscene.replay = true;
        cutscene.withoutPlayer = true;

        var flashback = StoryKit.Flashback(FlashbackName, FlashbackPictures.FacePicture, delay: 0.7f, duration: 1.4f);
        StoryKit.ScreamerVolume(FlashbackVolumeName, null, new Vector3(0, 1.2f, 6.5f), new Vector3(4f, 2.4f, 1.5f), flashback);

        var keys = new SceneObject("StorySandbox").AddComponent<StorySandbox>();
        keys.cutscene = cutscene;
        keys.flashback = flashback;
    }
}

/// <summary>The sandbox's keys for the cutscene and the scare.</summary>
public sealed class StorySandbox : Component
{
    public const Key CutsceneKey = Key.T, FlashbackKey = Key.Y;

    public Cutscene? cutscene;
    public Screamer? flashback;

    protected override void Update()
    {
        if (!World.TryGetSystem<InputRig>(out var rig)) return;
        if (rig.GetKeyDown(CutsceneKey)) cutscene?.Play();
        if (rig.GetKeyDown(FlashbackKey) && flashback != null)
        {
            // A scare happens once a game; the sandbox forgets it happened, to show it again.
            if (flashback.State == ScreamerStateInfo.Completed)
            {
                StateManager.Default.GetScreamerState(flashback.Name).state = nameof(ScreamerStateInfo.NeedStart);
                flashback.Enabled = false;
                flashback.Enabled = true;
            }
            flashback.StartScreamer();
        }
    }
}
