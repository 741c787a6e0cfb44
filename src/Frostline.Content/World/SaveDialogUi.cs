using System.Numerics;
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;

// Not Frostline.Content.World: that namespace would hide the engine's World type from all content code.
namespace Frostline.Content.WorldObjects;

/// <summary>
/// The save dialog a terminal opens, on a canvas of its own
/// above the HUD that takes the keyboard; the level's game menu controller opens the dialog. The
/// "saved" window is the game's information window of that name.
/// </summary>
public static class SaveDialogUi
{
    public const string CanvasName = "HudSaveCanvas";
    public const string DialogName = "HudSaveConfirm";
    public const string YesName = "HudSaveYes";
    public const string NoName = "HudSaveNo";
    public const string SuccessName = "HudSaveSuccess";
    public const int SortOrder = 25;
    public const string TitleShader = "UI/TextOutlined";

    public const string Title = "save.title";
    public const string Question = "save.text";
    public const string Yes = "save.yes";
    public const string No = "save.no";
    public const string Saved = "save.success";

    /// <summary>Builds it in the scene being built; <paramref name="claim"/> reserves each name (the level's builder).</summary>
    public static SaveConfirmation Build(Func<string, string> claim)
    {
        Register(Localization.Default, force: false);
        var canvas = MenuStyle.Canvas(claim(CanvasName), SortOrder);
        var root = canvas.SceneObject;

        var dialog = MenuStyle.Panel(claim(DialogName), root.Transform, new Vector2(640, 260));
        var confirm = dialog.AddComponent<SaveConfirmation>();
        var title = MenuStyle.Label(claim("HudSaveTitle"), dialog.Transform, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(580, 50), Title, 36,
            MenuStyle.TextColor, TextAnchor.UpperCenter, bold: true, pivot: new Vector2(0.5f, 0));
        // The title's glyphs keep their outline shader whichever language's font comes in.
        var font = title.SceneObject.AddComponent<ChangeFontMaterial>();
        font.text = title;
        font.shader = Shader.Find(TitleShader);
        MenuStyle.Label(claim("HudSaveText"), dialog.Transform, new Vector2(0.5f, 0), new Vector2(0, 88), new Vector2(580, 70), Question, 26,
            MenuStyle.TextDim, TextAnchor.UpperCenter, pivot: new Vector2(0.5f, 0)).Wrap = true;
        confirm.yesButton = MenuStyle.Button(claim(YesName), dialog.Transform, new Vector2(0.5f, 1), new Vector2(-150, -28), new Vector2(260, 60),
            Yes, MenuStyle.ButtonKind.Primary, new Vector2(0.5f, 1));
        confirm.noButton = MenuStyle.Button(claim(NoName), dialog.Transform, new Vector2(0.5f, 1), new Vector2(150, -28), new Vector2(260, 60),
            No, MenuStyle.ButtonKind.Plain, new Vector2(0.5f, 1));
        var focus = dialog.AddComponent<FocusScope>();
        focus.firstSelected = confirm.yesButton;
        focus.cancelButton = confirm.noButton;
        dialog.SetActive(false);

        // The "saved" window is one of the game's information windows, which outlive the level.
        return confirm;
    }

    public static void Register(Localization localization, bool force = true)
    {
        if (!force && localization.Has(Title)) return;
        localization.Load(Table, "save dialog texts");
    }

    public const string Table = """
        [en]
        save.title = Save the game?
        save.text = A load of this save brings you back to this terminal.
        save.yes = Save
        save.no = Not now
        save.success = Game saved

        [ru]
        save.title = Сохранить игру?
        save.text = Загрузив это сохранение, вы вернётесь к этому терминалу.
        save.yes = Сохранить
        save.no = Не сейчас
        save.success = Игра сохранена
        """;
}
