/*
 * Connects the back button and the two tab buttons to their routers while the menu is enabled,
 * leaving the page switching itself to the tab router.
 */
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;

namespace Frostline.Game.Menus;

/// <summary>The main menu's achievements: the endings seen so far and the keepsakes found.</summary>
public sealed class AchievementsMenu : Component
{
    public StackRouter? router;
    public Button? backButton;
    [Required]
    public Button? endingsTab;
    [Required]
    public Button? collectableTab;
    [Required]
    public TabRouter? tabRouter;

    /// <summary>
    /// Filled on enable and emptied on disable; without that release a second opening would leave
    /// two Back handlers, and one click could go back two screens.
    /// </summary>
    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (backButton != null) subscriptions.Add(backButton.OnClick(Back));
        // Without a tab router the tabs get no handler, but Back still works.
        if (tabRouter != null)
        {
            if (endingsTab != null) subscriptions.Add(tabRouter.SelectOnClick(endingsTab));
            if (collectableTab != null) subscriptions.Add(tabRouter.SelectOnClick(collectableTab));
        }
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void Back()
    {
        // When the router has nothing to go back to, the click does nothing.
        if (router != null && router.CanBack()) router.Back();
    }
}
