/*
 * Builds the item panel and the note reader on one shared canvas and returns their components
 * wired up. In each window the component sits on a host object, while a child of that host holds
 * everything visible and is handed to the component as the part to show. One button per window
 * serves both as the first selection and as the cancel button of its FocusScope. Note pages are
 * all made in advance, one on top of the other, and start switched off.
 */
using System.Numerics;
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Items;
using Frostline.Game.Menus;

namespace Frostline.Content.Items;

/// <summary>What <see cref="ItemHud.Build"/> made.</summary>
public sealed record ItemHudParts(Canvas Canvas, InventoryItemPanel ItemPanel, NotePanel NotePanel);

/// <summary>
/// The level's item windows, over the HUD on a canvas that takes the keyboard and the gamepad:
/// the panel that shows a quest item as it is found, and the note reader with one page per note.
/// Each holds the focus while open; Enter, Escape or the gamepad's buttons put it away.
/// </summary>
public static class ItemHud
{
    /// <summary>
    /// The wanted name only: claim may turn it into another, so a search by this constant finds the
    /// canvas only where claim left it alone.
    /// </summary>
    public const string CanvasName = "ItemCanvas";
    public const int SortOrder = 15;

    /// <summary>
    /// Fully opaque, unlike the black behind it, so the level doesn't show through the text.
    /// </summary>
    private static readonly Color Paper = new(0.9f, 0.87f, 0.78f, 1f);
    private static readonly Color PaperInk = new(0.12f, 0.11f, 0.1f);

    /// <summary>
    /// The claim function gets each wanted object name and returns the one to use. Without it, or
    /// when it returns null, the wanted name stands.
    /// </summary>
    public static ItemHudParts Build(Func<string, string>? claim = null)
    {
        // Both sets of texts are registered first because the labels and buttons below are given
        // their words while being built.
        ItemTexts.Register();
        PickupTexts.Register();
        string N(string name) => claim?.Invoke(name) ?? name;

        var canvas = MenuStyle.Canvas(N(CanvasName), SortOrder);
        var root = canvas.Transform;
        // Arguments run left to right, so the item panel claims its names and joins the canvas
        // before the note reader.
        return new ItemHudParts(canvas, BuildItemPanel(N, root), BuildNotes(N, root));
    }

    private static InventoryItemPanel BuildItemPanel(Func<string, string> N, Transform root)
    {
        var host = MenuStyle.Fill(N("ItemPanel"), root);
        var panel = host.AddComponent<InventoryItemPanel>();
        // Kept apart from the host, so the visible part can be switched without switching off the
        // component that controls it.
        var shown = MenuStyle.Fill(N("ItemPanelCanvas"), host.Transform);
        // Dims the view behind and takes every click meant for the HUD.
        MenuStyle.Image(shown, new Color(0f, 0f, 0f, 0.55f), raycast: true);
        // Across the 820 units, the picture frame takes 40 to 280 and the text 310 to 780. Along
        // the 380 units of height, the text takes 40 to 270 and the button 290 to 350. Widening
        // one means moving its neighbour.
        var window = MenuStyle.Panel(N("ItemPanelWindow"), shown.Transform, new Vector2(820, 380));
        var frame = MenuStyle.Box(N("ItemPanelPictureFrame"), window.Transform, new Vector2(0, 0.5f), new Vector2(40, -20), new Vector2(240, 240), new Vector2(0, 0.5f));
        MenuStyle.Image(frame, new Color(0.85f, 0.9f, 0.95f, 0.12f));
        var pictureObj = MenuStyle.Box(N("ItemPanelPicture"), frame.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(216, 216));
        var picture = pictureObj.AddComponent<Image>();
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        // Starts without words, as no item is known yet.
        var text = MenuStyle.Label(N("ItemPanelText"), window.Transform, new Vector2(0, 0), new Vector2(310, 40), new Vector2(470, 230), null, 27,
            MenuStyle.TextColor, TextAnchor.UpperLeft, pivot: Vector2.Zero);
        text.Wrap = true;
        text.RichText = true;
        var back = MenuStyle.Button(N("ItemPanelBack"), window.Transform, new Vector2(1, 1), new Vector2(-36, -30), new Vector2(280, 60),
            ItemTexts.PanelBack, MenuStyle.ButtonKind.Primary, new Vector2(1, 1));
        // The scope sits on the visible part, so it goes on and off together with it.
        var focus = shown.AddComponent<FocusScope>();
        focus.firstSelected = back;
        focus.cancelButton = back;
        panel.canvas = shown;
        panel.image = picture;
        panel.text = text;
        panel.backButton = back;
        return panel;
    }

    private static NotePanel BuildNotes(Func<string, string> N, Transform root)
    {
        var host = MenuStyle.Fill(N("NotePanel"), root);
        var panel = host.AddComponent<NotePanel>();
        var menu = MenuStyle.Fill(N("NoteMenu"), host.Transform);
        MenuStyle.Image(menu, new Color(0f, 0f, 0f, 0.7f), raycast: true);
        var sheet = MenuStyle.Box(N("NoteSheet"), menu.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(720, 560));
        MenuStyle.Image(sheet, Paper, raycast: true);
        var pages = new List<SceneObject>();
        // Pages keep the order of PickupAssets.Notes, and so does the array given to the panel.
        // With no notes the array is empty, but the window and its button are still made.
        foreach (var note in PickupAssets.Notes)
        {
            // The name comes from NotePanel.PageName, so change the naming there. The margins
            // leave 620 by 480 of the 720 by 560 sheet; the body starts at 70 and is 400 high,
            // which ends 10 short of the page's edge.
            var page = MenuStyle.Fill(N(NotePanel.PageName(note)), sheet.Transform, 50, 40, 50, 40);
            var title = MenuStyle.Label(N(note + "Title"), page.Transform, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(620, 50), PickupTexts.NoteTitle(note), 30,
                PaperInk, TextAnchor.UpperCenter, bold: true, pivot: new Vector2(0.5f, 0));
            title.Wrap = false;
            var body = MenuStyle.Label(N(note + "Body"), page.Transform, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(620, 400), PickupTexts.NoteBody(note), 25,
                PaperInk, TextAnchor.UpperLeft, pivot: new Vector2(0.5f, 0));
            body.Italic = true;
            body.Wrap = true;
            body.LineSpacing = 1.15f;
            // All pages fill the same area, so two left on would print over each other.
            page.SetActive(false);
            pages.Add(page);
        }
        var resume = MenuStyle.Button(N("NoteResume"), menu.Transform, new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(340, 60),
            PickupTexts.NoteResume, MenuStyle.ButtonKind.Primary, new Vector2(0.5f, 1));
        var focus = menu.AddComponent<FocusScope>();
        focus.firstSelected = resume;
        focus.cancelButton = resume;
        panel.noteMenu = menu;
        panel.resumeButton = resume;
        panel.notes = pages.ToArray();
        return panel;
    }
}
