using System.Numerics;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Menus;
using static Frostline.Content.Menus.MenuStyle;

namespace Frostline.Content.Menus;

/// <summary>Darkens a level's picture while it is grey, so the level being loaded stands out.</summary>
public sealed class ThumbnailVeil : Component
{
    [Required]
    public LevelThumbnail? thumbnail;
    [Required]
    public Image? veil;
    [Required]
    public Text? caption;

    protected override void LateUpdate()
    {
        if (thumbnail?.grayscaleEffect is not { } grey) return;
        if (veil != null) veil.Enabled = grey.Enabled;
        if (caption != null) caption.Color = grey.Enabled ? MenuStyle.TextDim : MenuStyle.Accent;
    }
}

/// <summary>
/// What the loading screen shows over its backdrop: "Loading" with counting dots, the levels of
/// the story as a strip of pictures with the one being loaded in colour, and a hint. The loading
/// scene's definition calls <see cref="Build"/> while it builds.
/// </summary>
public static class LoadingUi
{
    public const string CanvasName = "LoadingCanvas";
    private const float ThumbWidth = 144, ThumbHeight = 81, Gap = 10;

    public static LoadingController Build()
    {
        MenuTexts.Register();
        // Above the level HUD and death screen (they load underneath while this is up), below the fade.
        var canvas = MenuStyle.Canvas(CanvasName, 1000);
        var screen = Fill("LoadingScreen", canvas.Transform);
        var t = screen.Transform;
        // Opaque: the level loads beneath this screen and must not show through until it is hidden.
        Image(Fill("LoadingShade", t), new Color(0.01f, 0.015f, 0.025f, 1f), raycast: true);
        Image(Fill("LoadingVignette", t), Color.White, MenuTextures.Vignette);

        var top = new Vector2(0.5f, 0);
        Label("LoadingTitle", t, top, new Vector2(62, 196), new Vector2(480, 56), MenuTexts.Loading, 40, TextColor,
            TextAnchor.MiddleRight, bold: true, pivot: new Vector2(1, 0));
        var dots = Label("LoadingDots", t, top, new Vector2(66, 196), new Vector2(90, 56), null, 40, Accent, TextAnchor.MiddleLeft,
            bold: true, pivot: Vector2.Zero);

        var controller = screen.AddComponent<LoadingController>();
        controller.dotsText = dots;
        var levels = LevelThumbnails.StoryLevels;
        var stripWidth = levels.Length * ThumbWidth + (levels.Length - 1) * Gap;
        controller.levelThumbnails = levels.Select((level, i) =>
            Thumbnail(t, level, new Vector2(-stripWidth / 2 + i * (ThumbWidth + Gap), 300))).ToArray();

        Image(Box("LoadingHintLine", t, new Vector2(0.5f, 1), new Vector2(0, -178), new Vector2(120, 2), new Vector2(0.5f, 1)), Line);
        controller.screenHint = Label("LoadingHint", t, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1000, 76), null, 24, TextColor,
            TextAnchor.UpperCenter, pivot: new Vector2(0.5f, 1));
        controller.firstHint = MenuTexts.FirstHint;
        controller.loadingHints = Enumerable.Range(0, MenuTexts.LoadingHintCount).Select(MenuTexts.LoadingHint).ToArray();

        new SceneObject("LoadingThumbnails").AddComponent<ThumbnailWarmup>().wholeStory = true;
        return controller;
    }

    private static LevelThumbnail Thumbnail(Transform parent, LevelType level, Vector2 position)
    {
        var obj = Box("Thumbnail" + level, parent, new Vector2(0.5f, 0), position, new Vector2(ThumbWidth, ThumbHeight + 30), Vector2.Zero);
        var thumbnail = obj.AddComponent<LevelThumbnail>();
        thumbnail.level = level;
        thumbnail.grayscaleEffect = obj.AddComponent<GrayscaleEffect>();
        var frame = Box(obj.Name + "Frame", obj.Transform, Vector2.Zero, new Vector2(-1, -1), new Vector2(ThumbWidth + 2, ThumbHeight + 2), Vector2.Zero);
        Image(frame, Accent.WithAlpha(0.7f));
        var picture = Box(obj.Name + "Picture", obj.Transform, Vector2.Zero, Vector2.Zero, new Vector2(ThumbWidth, ThumbHeight), Vector2.Zero);
        picture.AddComponent<Image>().Sprite = LevelThumbnails.SpriteOf(level);
        var veil = Image(Fill(obj.Name + "Veil", picture.Transform), new Color(0.01f, 0.015f, 0.03f, 0.5f));
        var dim = obj.AddComponent<ThumbnailVeil>();
        dim.thumbnail = thumbnail;
        dim.veil = veil;
        dim.caption = Label(obj.Name + "Caption", obj.Transform, Vector2.Zero, new Vector2(-6, ThumbHeight + 8), new Vector2(ThumbWidth + 12, 22),
            MenuTexts.LevelName(level.ToString()), 16, TextDim, TextAnchor.UpperCenter);
        return thumbnail;
    }
}
