/*
 * Shows and hides itself by switching its own scene object on and off, and that switch also wires
 * and unwires the two buttons. Subscriptions last for one showing, so reopening the dialog does
 * not stack up handlers.
 */
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;

namespace Frostline.Game.Menus;

/// <summary>Asks before a new game replaces the saves: yes goes on to the new-game screen, no closes.</summary>
public sealed class NewGameConfirmation : Component
{
    [Required]
    public Button? yesButton;
    [Required]
    public Button? noButton;
    [Required]
    public SceneObject? newGameMenu;
    [Required]
    public StackRouter? router;

    private readonly Subscriptions subscriptions = new();

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    protected override void OnEnable()
    {
        if (yesButton != null) subscriptions.Add(yesButton.OnClick(OnYes));
        if (noButton != null) subscriptions.Add(noButton.OnClick(Hide));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void OnYes()
    {
        if (router != null && newGameMenu != null) router.Navigate(newGameMenu);
        // Reached even when a missing router or screen skipped the navigation, so yes closes the
        // dialog either way.
        Hide();
    }
}
