using Frostline.Engine;
using Frostline.Game.Levels;

namespace Frostline.Game.Menus;

/// <summary>
/// The screens of the menu scene and the transitions between them. The scene starts on the
/// splash. A screen that is not in the scene (one a later part of the game brings) leaves its
/// routes out, and the buttons that lead to it stay disabled.
/// </summary>
public sealed class MenuRouterConfig : StackRouterConfig
{
    [Required]
    public SceneObject? headphonesMenu;
    [Required]
    public SceneObject? mainMenu;
    public SceneObject? settingsMenu;
    public SceneObject? achievementsMenu;
    [Required]
    public SceneObject? newGameMenu;
    [Required]
    public SceneObject? loadGameMenu;
    public SceneObject? rateUsMenu;
    public SceneObject? creditsMenu;
    public SceneObject? PrivacyMenu;
    public SceneObject? giftMenu;

    private StackRoute[]? routes;

    public override SceneObject? InitialScreen => headphonesMenu;

    public override StackRoute[] Routes => routes ??= BuildRoutes();

    private StackRoute[] BuildRoutes()
    {
        var table = new (SceneObject? from, SceneObject? to, RouteMode mode)[]
        {
            (headphonesMenu, mainMenu, RouteMode.Single),
            (PrivacyMenu, mainMenu, RouteMode.Single),
            (mainMenu, settingsMenu, RouteMode.Stack),
            (mainMenu, achievementsMenu, RouteMode.Stack),
            (mainMenu, newGameMenu, RouteMode.Stack),
            (mainMenu, loadGameMenu, RouteMode.Stack),
            (mainMenu, rateUsMenu, RouteMode.Stack),
            (mainMenu, giftMenu, RouteMode.Stack),
            (settingsMenu, PrivacyMenu, RouteMode.Single),
            (settingsMenu, creditsMenu, RouteMode.Stack),
        };
        return table.Where(r => r.from != null && r.to != null)
            .Select(r => new StackRoute(r.from, r.to!, r.mode))
            .ToArray();
    }
}
