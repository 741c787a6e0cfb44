using System.Numerics;
using Frostline.Content.Audio;
using Frostline.Content.Scenes;
using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.Engine.Rendering;
using Frostline.Engine.Timeline;
using Frostline.Game.Core;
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
        // Too tall and too thin, arms hanging past its knees, its head cocked.
        Structures.Block(FigureName + "_Body", figure.Transform, new Vector3(0, 1.25f, 0), new Vector3(0.34f, 1.1f, 0.22f), dark);
        Structures.Block(FigureName + "_Legs", figure.Transform, new Vector3(0, 0.4f, 0), new Vector3(0.26f, 0.8f, 0.18f), dark);
        Structures.Block(FigureName + "_ArmL", figure.Transform, new Vector3(-0.24f, 1.05f, 0), new Vector3(0.08f, 1.25f, 0.08f), dark);
        Structures.Block(FigureName + "_ArmR", figure.Transform, new Vector3(0.24f, 1.05f, 0), new Vector3(0.08f, 1.25f, 0.08f), dark);
        var head = Structures.Shape(FigureName + "_Head", figure.Transform, new Vector3(0.04f, 2.0f, 0), MeshBuilder.Sphere(0.14f, 12, 8, "FigureHead"), dark);
        head.Transform.LocalRotation = MathUtil.Euler(0, 0, 18);
        head.Transform.LocalScale = new Vector3(0.9f, 1.25f, 0.9f);
        figure.SetActive(false);

        var timeline = new TimelineAsset(CutsceneName);
        Vector3 look = Lab + new Vector3(0, 2.5f, 0);
        Quaternion At(Vector3 from, Vector3 to) => MathUtil.LookRotation(to - from);
        var a = new Vector3(-1, 2.2f, 2);
        var b = new Vector3(-2.5f, 1.7f, 5f);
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

        var flashback = StoryKit.Flashback(FlashbackName, FlashbackPictures.FacePicture, delay: 0.7f, duration: 2f);
        StoryKit.ScreamerVolume(FlashbackVolumeName, null, new Vector3(0, 1.2f, 6.5f), new Vector3(4f, 2.4f, 1.5f), flashback);

        var keys = new SceneObject("StorySandbox").AddComponent<StorySandbox>();
        keys.cutscene = cutscene;
        keys.cutsceneCamera = camera;
        keys.flashback = flashback;
    }
}

/// <summary>The sandbox's keys for the cutscene and the scare.</summary>
public sealed class StorySandbox : Component
{
    public const Key CutsceneKey = Key.T, FlashbackKey = Key.Y;

    public Cutscene? cutscene;
    public Camera? cutsceneCamera;
    public Screamer? flashback;

    private readonly Subscriptions subscriptions = new();
    private readonly List<SceneObject> hidden = new();

    // The sandbox's cutscene plays without a player: the cameras in use step aside for it, as the
    // player's own camera does in a level, and come back after.
    protected override void OnEnable()
    {
        if (cutscene == null) return;
        subscriptions.Add(new CutsceneBeforePlaySubscription(cutscene, HideCameras));
        subscriptions.Add(new CutsceneStoppedSubscription(cutscene, ShowCameras));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void HideCameras()
    {
        foreach (var camera in World.FindObjectsOfType<Camera>())
        {
            if (ReferenceEquals(camera, cutsceneCamera)) continue;
            hidden.Add(camera.SceneObject);
            camera.SceneObject.SetActive(false);
        }
    }

    private void ShowCameras()
    {
        foreach (var obj in hidden)
            if (!obj.IsDestroyed) obj.SetActive(true);
        hidden.Clear();
    }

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
