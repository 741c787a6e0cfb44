/*
 * Builds the goal panel and the message line under a canvas the caller supplies, and hands back
 * the two components that drive them. Build registers the goal texts first, then creates the
 * objects and fills in the components' fields. RowTemplate prepares one goal row as a template and
 * stores its parts on a GoalToggle, so the panel receives a single object with its references
 * already set. The check box and tick pictures are drawn pixel by pixel on first use and then
 * shared, the tick from its distance to two line segments.
 */
using System.Numerics;
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.Rendering;
using Frostline.Engine.UI;
using Frostline.Game.Goals;

namespace Frostline.Content.Goals;

/// <summary>What <see cref="GoalsHud.Build"/> made.</summary>
public sealed record GoalsHudParts(GoalMovePanel Goals, MessagePanel Messages);

/// <summary>
/// The goal panel, sliding down from the top edge in the middle, and the message line low in the
/// middle, clear of the use button and the fire button's rounds.
/// </summary>
public static class GoalsHud
{
    public const string GoalPanelName = "HudGoalPanel";
    public const string MessageName = "HudMessage";
    public const float RowWidth = 640f;
    public const float RowHeight = 56f;

    private static readonly Color Ink = new(0.93f, 0.95f, 1f);
    private static readonly Color Plate = new(0.02f, 0.035f, 0.055f, 0.78f);

    private static readonly Lazy<Texture> box = new(() => Texture.Generate("GoalCheckBox", 32, 32, (x, y) =>
    {
        // On a 32 pixel square, x below 3 and x above 28 both cover three columns, and y does the
        // same for rows, so the frame is equally thick on all four sides.
        var edge = x < 3 || y < 3 || x > 28 || y > 28;
        return edge ? Color.White : new Color(1f, 1f, 1f, 0.08f);
    }));

    // A hand-drawn tick: a short stroke down to the right, a long one up.
    private static readonly Lazy<Texture> tick = new(() => Texture.Generate("GoalTick", 32, 32, (x, y) =>
    {
        // Measures from the pixel's centre, not its corner, so the strokes are not shifted by half
        // a pixel.
        var p = new Vector2(x + 0.5f, y + 0.5f);
        var d = MathF.Min(Segment(p, new Vector2(6, 16), new Vector2(13, 24)), Segment(p, new Vector2(13, 24), new Vector2(27, 6)));
        // Opaque up to 2.2 pixels from the stroke's centre line, then fading to nothing at 3.2,
        // which gives a smooth edge one pixel wide.
        var a = Math.Clamp(3.2f - d, 0f, 1f);
        return new Color(0.55f, 0.95f, 0.6f, a);
    }));

    public static Texture CheckBox => box.Value;
    public static Texture Tick => tick.Value;

    /// <summary>Builds both under the HUD's canvas; names are claimed through <paramref name="N"/>.</summary>
    public static GoalsHudParts Build(Func<string, string> N, Transform canvas)
    {
        GoalTexts.Register();
        // The component stays on an object that is always on: hiding the panel must not stop its routines.
        var holder = MenuStyle.Fill(N(GoalPanelName + "Holder"), canvas);
        var goals = holder.AddComponent<GoalMovePanel>();
        // The panel is a child of the holder that carries the component, so it can be moved or
        // hidden without touching the object its routines run on.
        var panelObj = MenuStyle.Box(N(GoalPanelName), holder.Transform, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(RowWidth, RowHeight), new Vector2(0.5f, 0));
        goals.panel = panelObj.GetComponent<RectTransform>();
        goals.goalToggleTemplate = RowTemplate();
        goals.moveDownPanelSound = GoalSounds.MoveDownPanel;
        goals.moveUpPanelSound = GoalSounds.MoveUpPanel;
        goals.completeGoalSound = GoalSounds.CompleteGoal;
        goals.nextGoalSound = GoalSounds.NextGoal;

        // Anchored to the bottom edge of the canvas; y grows downwards, so the negative offset
        // lifts the line up from there.
        var line = MenuStyle.Box(N(MessageName), canvas, new Vector2(0.5f, 1), new Vector2(0, -292), new Vector2(900, 54), new Vector2(0.5f, 1));
        var back = MenuStyle.Fill(N(MessageName + "Background"), line.Transform);
        MenuStyle.Image(back, Plate);
        var textObj = MenuStyle.Fill(N(MessageName + "Text"), line.Transform, 16, 4, 16, 4);
        var text = textObj.AddComponent<Text>();
        text.FontSize = 28;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Wrap = false;
        var messages = textObj.AddComponent<MessagePanel>();
        messages.text = text;
        messages.background = back;
        return new GoalsHudParts(goals, messages);
    }

    private static SceneObject RowTemplate()
    {
        var row = SceneObject.CreateTemplate("HudGoalRow");
        // Same width and height as the panel built above; both read RowWidth and RowHeight, so a
        // change there keeps row and panel matched.
        row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(RowWidth, RowHeight), new Vector2(0.5f, 0));
        var toggle = row.AddComponent<GoalToggle>();
        toggle.rectTransform = row.GetComponent<RectTransform>();

        var back = SceneObject.CreateTemplate("Background", row);
        back.AddComponent<RectTransform>().Fill(0, 4, 0, 4);
        toggle.background = MenuStyle.Image(back, Plate);

        var boxObj = SceneObject.CreateTemplate("CheckBox", row);
        boxObj.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(30, 30), new Vector2(0, 0.5f));
        toggle.toggleBack = MenuStyle.Image(boxObj, new Color(0.8f, 0.88f, 0.95f), CheckBox);
        var crossObj = SceneObject.CreateTemplate("Tick", boxObj);
        crossObj.AddComponent<RectTransform>().Fill(-4, -6, -6, -2);
        toggle.toggleCross = MenuStyle.Image(crossObj, Color.White, Tick);
        var widget = boxObj.AddComponent<Toggle>();
        // The widget and the GoalToggle hold the same tick image, so what either does to it shows
        // in both.
        widget.Graphic = toggle.toggleCross;
        widget.Interactable = false;
        toggle.toggle = widget;

        var labelObj = SceneObject.CreateTemplate("Text", row);
        labelObj.AddComponent<RectTransform>().Fill(64, 6, 16, 6);
        var label = labelObj.AddComponent<Text>();
        label.FontSize = 26;
        label.Color = Ink;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Wrap = false;
        label.Bold = true;
        toggle.goalText = label;
        return row;
    }

    /// <summary>
    /// Distance from p to the stretch between a and b: p is projected onto the line and t is
    /// clamped so the nearest point stays between the ends. For the tick's long stroke from (13,
    /// 24) to (27, 6), the point (20, 15) gives t = 0.5 and distance 0. The ends must differ, or
    /// the division by the squared length has no meaning.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
