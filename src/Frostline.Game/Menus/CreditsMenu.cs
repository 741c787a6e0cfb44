using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;

namespace Frostline.Game.Menus;

/// <summary>Who made the game and the open-source libraries it is built on; the maker's pages.</summary>
public sealed class CreditsMenu : Component
{
    public StackRouter? router;
    public Button? backButton;
    // Each opens its page itself, with its note when no browser can.
    public LinkButton? vkButton;
    public LinkButton? instagramButton;
    public LinkButton? facebookButton;
    public LinkButton? youtubeButton;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (backButton != null) subscriptions.Add(backButton.OnClick(Back));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void Back()
    {
        if (router != null && router.CanBack()) router.Back();
    }
}

/// <summary>A button that opens one screen of its router; grey while the screen is missing.</summary>
public sealed class ScreenButton : Component
{
    public StackRouter? router;
    public Button? button;
    public SceneObject? screen;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (button == null) return;
        button.Interactable = screen != null && router != null;
        if (button.Interactable) subscriptions.Add(button.OnClick(() => router!.Navigate(screen!)));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();
}
