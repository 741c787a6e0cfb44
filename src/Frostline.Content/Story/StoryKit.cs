using System.Numerics;
using Frostline.Content.Audio;
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Audio;
using Frostline.Engine.Rendering;
using Frostline.Engine.Timeline;
using Frostline.Engine.UI;
using Frostline.Game.Triggers;

namespace Frostline.Content.Story;

/// <summary>The parts every cutscene and scare is made of: their screens, cameras and volumes.</summary>
public static class StoryKit
{
    /// <summary>Over the HUD and the death screen, under the fade.</summary>
    public const int CutsceneSortOrder = 25;
    public const int FlashbackSortOrder = 26;
    public const float CutsceneCameraDepth = 10f;

    /// <summary>Seconds from the start of the flashback sting to its hit, where the picture belongs.</summary>
    public const float FlashbackStingHit = 0.7f;

    /// <summary>A cutscene object with its timeline player and a skip button, waiting to be played.</summary>
    public static Cutscene Cutscene(string name, Transform? parent, TimelineAsset timeline)
    {
        var obj = new SceneObject(name, parent);
        var player = obj.AddComponent<TimelinePlayer>();
        player.Asset = timeline;
        var cutscene = obj.AddComponent<Cutscene>();
        cutscene.playableDirector = player;
        cutscene.skipButton = SkipButton(name);
        return cutscene;
    }

    /// <summary>The skip button in the corner, on a screen of its own, hidden until its cutscene plays.</summary>
    public static Button SkipButton(string cutsceneName)
    {
        StoryTexts.Register();
        var root = new SceneObject(cutsceneName + "_Screen");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CutsceneSortOrder;
        var button = MenuStyle.Button(cutsceneName + "_Skip", root.Transform, new Vector2(1, 1), new Vector2(-28, -24), new Vector2(220, 52),
            StoryTexts.Skip, MenuStyle.ButtonKind.Menu, pivot: new Vector2(1, 1));
        button.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>A camera drawn over the player's while its cutscene shows it; off otherwise.</summary>
    public static Camera CutsceneCamera(string name, Transform? parent, Color background, float fieldOfView = 55f)
    {
        var obj = new SceneObject(name, parent);
        var camera = obj.AddComponent<Camera>();
        camera.Depth = CutsceneCameraDepth;
        camera.FieldOfView = fieldOfView;
        camera.FarClipPlane = 300f;
        camera.BackgroundColor = background;
        obj.SetActive(false);
        return camera;
    }

    /// <summary>An emitter for a timeline's sound track, flat, in the effects group.</summary>
    public static AudioSource TrackSource(string name, Transform? parent)
    {
        var source = new SceneObject(name, parent).AddComponent<AudioSource>();
        source.SpatialBlend = 0f;
        // A cutscene's sounds are the story's: the voice volume sets them.
        source.OutputGroup = Frostline.Game.Settings.GameControls.VoiceGroup;
        return source;
    }

    /// <summary>A full-screen flashback picture with its scare on the picture's object.</summary>
    public static ScreamerFlashback Flashback(string name, Texture picture, float delay, float duration)
    {
        var root = new SceneObject(name + "_Screen");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = FlashbackSortOrder;
        canvas.AllowNavigation = false;
        var obj = new SceneObject(name, root.Transform);
        obj.AddComponent<RectTransform>().Fill();
        var image = obj.AddComponent<Image>();
        image.Sprite = FlashbackPictures.Sprite(picture);
        image.RaycastTarget = false;
        var screamer = obj.AddComponent<ScreamerFlashback>();
        screamer.showSound = StorySounds.FlashbackSting;
        screamer.delay = delay;
        screamer.duration = duration;
        return screamer;
    }

    /// <summary>An invisible box that starts a scare when the player walks in.</summary>
    public static ScreamerTrigger ScreamerVolume(string name, Transform? parent, Vector3 centre, Vector3 size, Screamer screamer)
    {
        var trigger = Volume<ScreamerTrigger>(name, parent, centre, size);
        trigger.screamer = screamer;
        return trigger;
    }

    /// <summary>An invisible box with a trigger component.</summary>
    public static T Volume<T>(string name, Transform? parent, Vector3 centre, Vector3 size) where T : Component, new()
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = centre;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        obj.Layer = LayerMask.IgnoreRaycast;
        return obj.AddComponent<T>();
    }
}
