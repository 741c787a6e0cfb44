using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Menus;

/// <summary>
/// The pause menu of a level: tabs for the goals, the map and the settings; buttons to continue
/// and, with the screens they lead to, the inventory, loading a game and leaving to the main menu
/// (after asking). A button whose screen is not there stays grey.
/// </summary>
public sealed class PauseMenu : Component
{
    public StackRouter? stackRouter;
    [Required]
    public TabRouter? tabRouter;
    [Required]
    public Button? targetsTab;
    [Required]
    public Button? mapTab;
    public Button? settingsTab;
    public Button? inventoryTab;
    public Button? mainMenuButton;
    [Required]
    public Button? continueButton;
    public Button? loadButton;
    public SceneObject? inventoryMenu;
    public SceneObject? loadGameMenu;
    public ExitConfirmation? exitConfirmation;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        foreach (var tab in new[] { targetsTab, mapTab, settingsTab })
            if (tab != null && tabRouter != null) subscriptions.Add(tabRouter.SelectOnClick(tab));
        Wire(inventoryTab, inventoryMenu, () => stackRouter?.Navigate(inventoryMenu!));
        Wire(loadButton, loadGameMenu, () => stackRouter?.Navigate(loadGameMenu!));
        Wire(mainMenuButton, exitConfirmation?.SceneObject, () => exitConfirmation!.Show());
        if (continueButton != null) subscriptions.Add(continueButton.OnClick(PlayerPauseHandler.Resume));

        if (SessionManager.Default.RequestedUIHint == UIHintManager.MAP_HINT_KEY && mapTab != null)
        {
            tabRouter?.Select(mapTab);
            EventBus.Default.Dispatch(new HideUIHintEvent(UIHintManager.MAP_HINT_KEY));
        }
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void Wire(Button? button, SceneObject? screen, Action open)
    {
        if (button == null) return;
        button.Interactable = screen != null;
        if (screen != null) subscriptions.Add(button.OnClick(open));
    }
}
