using System.Numerics;
using Frostline.Content.Goals;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Goals;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using static Frostline.Content.Menus.MenuStyle;

namespace Frostline.Content.Menus;

/// <summary>What <see cref="GameMenuUi.Build"/> made.</summary>
public sealed record GameMenuParts(Canvas Canvas, GameMenuController Controller, PauseMenu Pause, HintMenu Hint, GoalPanel Goals, SceneObject MapPage);

/// <summary>
/// A level's in-game screens on a canvas of their own over the HUD: the pause menu with its goals
/// and map tabs and the continue button, and the hint viewer. Both take the mouse, the keyboard
/// and a gamepad; Escape or the gamepad's back button goes back to the game.
/// </summary>
public static class GameMenuUi
{
    public const string CanvasName = "GameMenuCanvas";
    public const int SortOrder = 15;

    /// <summary>The map tab's page, where the map's own content is hosted.</summary>
    public const string MapPageName = "PauseMapPage";

    private static readonly Vector2 TopLeft = Vector2.Zero;

    public static GameMenuParts Build(Func<string, string> N)
    {
        GoalTexts.Register();
        var canvas = Canvas(N(CanvasName), SortOrder);
        var root = canvas.Transform;
        var controller = canvas.SceneObject.AddComponent<GameMenuController>();
        var router = canvas.SceneObject.AddComponent<StackRouter>();
        router.config = controller;
        controller.router = router;

        var (pause, goals, mapPage) = BuildPause(N, root);
        var hint = BuildHint(N, root);
        pause.stackRouter = router;
        controller.pauseMenu = pause.SceneObject;
        controller.hintMenu = hint.SceneObject;
        return new GameMenuParts(canvas, controller, pause, hint, goals, mapPage);
    }

    private static SceneObject Screen(string name, Transform root)
    {
        var screen = Fill(name, root);
        screen.SetActive(false);
        Image(Fill(name + "Dim", screen.Transform), new Color(0f, 0.01f, 0.02f, 0.55f), MenuTextures.Vignette, raycast: true);
        return screen;
    }

    // Nearly opaque: the HUD's lines below must not read through the menu.
    private static SceneObject Solid(SceneObject panel)
    {
        var image = panel.GetComponent<Image>()!;
        image.Color = image.Color.WithAlpha(0.97f);
        return panel;
    }

    private static (PauseMenu, GoalPanel, SceneObject) BuildPause(Func<string, string> N, Transform root)
    {
        var screen = Screen(N("PauseMenu"), root);
        var size = new Vector2(900, 560);
        var panel = Solid(Panel(N("PausePanel"), screen.Transform, size));
        var p = panel.Transform;
        Label(N("PauseTitle"), p, TopLeft, new Vector2(40, 28), new Vector2(820, 54), GoalTexts.PauseTitle, 42, TextColor, bold: true);

        var menu = screen.AddComponent<PauseMenu>();
        var tabs = screen.AddComponent<TabRouterConfig>();
        var tabRouter = screen.AddComponent<TabRouter>();
        tabRouter.config = tabs;
        menu.tabRouter = tabRouter;

        menu.targetsTab = Button(N("PauseGoalsTab"), p, TopLeft, new Vector2(40, 100), new Vector2(200, 50), GoalTexts.GoalsTab, ButtonKind.Tab, Vector2.Zero);
        menu.mapTab = Button(N("PauseMapTab"), p, TopLeft, new Vector2(245, 100), new Vector2(200, 50), GoalTexts.MapTab, ButtonKind.Tab, Vector2.Zero);

        var goalsPage = Box(N("PauseGoalsPage"), p, TopLeft, new Vector2(40, 172), new Vector2(820, 270), Vector2.Zero);
        var goalsText = Label(Fill(N("PauseGoalsText"), goalsPage.Transform, 4, 4, 4, 4), null, 28, TextColor);
        goalsText.Wrap = true;
        var goals = goalsText.SceneObject.AddComponent<GoalPanel>();
        goals.textMeshPro = goalsText;

        var mapPage = Box(N(MapPageName), p, TopLeft, new Vector2(40, 172), new Vector2(820, 270), Vector2.Zero);
        Items.MapPage.Build(mapPage.Transform, N);

        tabs.routes = new[] { new TabRoute(menu.targetsTab, goalsPage), new TabRoute(menu.mapTab, mapPage) };
        tabs.initialTab = menu.targetsTab;

        Image(Box(N("PauseFooterLine"), p, TopLeft, new Vector2(40, 462), new Vector2(820, 1), Vector2.Zero), Line);
        menu.continueButton = Button(N("PauseContinue"), p, new Vector2(1, 1), new Vector2(-40, -28), new Vector2(260, 60), GoalTexts.Continue,
            ButtonKind.Primary, new Vector2(1, 1));

        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = menu.continueButton;
        focus.cancelButton = menu.continueButton;
        return (menu, goals, mapPage);
    }

    private static HintMenu BuildHint(Func<string, string> N, Transform root)
    {
        var screen = Screen(N("HintMenu"), root);
        var size = new Vector2(780, 400);
        var panel = Solid(Panel(N("HintPanel"), screen.Transform, size));
        var p = panel.Transform;
        Label(N("HintTitle"), p, TopLeft, new Vector2(40, 28), new Vector2(700, 50), GoalTexts.HintTitle, 40, TextColor, bold: true);

        var menu = screen.AddComponent<HintMenu>();
        var text = Label(N("HintText"), p, TopLeft, new Vector2(40, 100), new Vector2(700, 150), null, 28, TextColor, pivot: Vector2.Zero);
        text.Wrap = true;
        menu.hintText = text;
        menu.revealHintButton = Button(N("HintReveal"), p, new Vector2(0.5f, 0), new Vector2(0, 140), new Vector2(340, 64), GoalTexts.RevealHint,
            ButtonKind.Primary, new Vector2(0.5f, 0));
        menu.hintLeftText = Label(N("HintLeft"), p, new Vector2(0, 1), new Vector2(40, -40), new Vector2(380, 44), null, 24, TextDim,
            TextAnchor.MiddleLeft, pivot: new Vector2(0, 1));
        menu.hintLeftTerm = GoalTexts.HintLeftTerm;
        menu.resumeButton = Button(N("HintResume"), p, new Vector2(1, 1), new Vector2(-40, -28), new Vector2(300, 60), GoalTexts.Resume,
            ButtonKind.Plain, new Vector2(1, 1));

        var focus = screen.AddComponent<FocusScope>();
        focus.firstSelected = menu.revealHintButton;
        focus.cancelButton = menu.resumeButton;
        return menu;
    }
}
