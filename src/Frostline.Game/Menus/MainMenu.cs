using System.Reflection;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Player;

namespace Frostline.Game.Menus;

/// <summary>
/// The main menu: continue (to the load-game screen), new game (asking first when saves exist),
/// and the ways to the other screens. A button whose screen or page is not part of the game yet
/// is shown but can't be used.
/// </summary>
public sealed class MainMenu : Component
{
    private static readonly Logger logger = Logger.Create();

    [Required]
    public Button? continueButton;
    [Required]
    public Button? newGameButton;
    public Button? achievementsButton;
    public Button? settingsButton;
    public Button? rateUsButton;
    public Button? giftButton;
    public Button? vkButton;
    public Button? facebookButton;
    public Button? instagramButton;
    public Button? youtubeButton;
    public Button? logoButton;
    public Button? quitButton;
    public QuitConfirmation? quitConfirmation;
    public BrightnessScreen? brightnessScreen;

    public SceneObject? settingsMenu;
    public SceneObject? achievementsMenu;
    public SceneObject? giftMenu;
    [Required]
    public SceneObject? newGameMenu;
    [Required]
    public SceneObject? loadGameMenu;
    public SceneObject? rateUsMenu;
    [Required]
    public NewGameConfirmation? newGameConfirmation;
    [Required]
    public StackRouter? router;

    /// <summary>The version the what's-new window compares with; the game's own version when not set.</summary>
    public string? applicationVersion;

    private readonly Subscriptions subscriptions = new();

    public string ApplicationVersion => applicationVersion ??= GameVersion();

    // A game left through its pause menu may still hold the pause.
    protected override void Start()
    {
        PlayerPauseHandler.IsPaused = false;
        // After this screen has taken the focus, so the calibration on top of it holds the focus.
        if (brightnessScreen != null && BrightnessScreen.ShouldShowAtStart) brightnessScreen.SceneObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        Wire(newGameButton, OnNewGame);
        Wire(continueButton, loadGameMenu);
        Wire(achievementsButton, achievementsMenu);
        Wire(settingsButton, settingsMenu);
        Wire(rateUsButton, rateUsMenu);
        // The gift explanation and the maker's pages come with their own parts of the game.
        Wire(giftButton, giftMenu);
        foreach (var later in new[] { vkButton, facebookButton, instagramButton, youtubeButton, logoButton })
            if (later?.GetComponent<LinkButton>() == null) Wire(later, (Action?)null);

        if (continueButton != null) continueButton.Interactable = StateManager.AnyStateAvailable();
        Wire(quitButton, quitConfirmation == null ? null : quitConfirmation.Show);

        var settings = SettingsManager.Default;
        if (settings.Version != ApplicationVersion)
        {
            // Seen only once it was on screen: a game without the window asks again next time.
            subscriptions.Add(EventBus.Default.Subscribe<InformationShown>(e =>
            {
                if (e.windowType == InformationType.WhatsNew) SettingsManager.Default.Version = ApplicationVersion;
            }));
            // Two dialogs at once fight for the keys: the news waits for the brightness check.
            if (brightnessScreen != null && BrightnessScreen.ShouldShowAtStart) brightnessScreen.Closed += ShowWhatsNew;
            else ShowWhatsNew();
        }
        settings.SetUniqEvent(SettingsManager.FirstOpenMenu);
    }

    private void ShowWhatsNew()
    {
        // Removing a handler that was never added does nothing, so no flag is kept.
        if (brightnessScreen != null) brightnessScreen.Closed -= ShowWhatsNew;
        if (SettingsManager.Default.Version != ApplicationVersion)
            EventBus.Default.Dispatch(new InformationEvent(InformationType.WhatsNew));
    }

    protected override void OnDisable()
    {
        if (brightnessScreen != null) brightnessScreen.Closed -= ShowWhatsNew;
        subscriptions.UnsubscribeAll();
    }

    /// <summary>Dispatches <see cref="NewGame"/>; with saves on disk asks before the new-game screen.</summary>
    public void OnNewGame()
    {
        EventBus.Default.Dispatch(new NewGame());
        if (StateManager.AnyStateAvailable() && newGameConfirmation != null)
        {
            newGameConfirmation.Show();
            return;
        }
        Navigate(newGameMenu);
    }

    private void Wire(Button? button, SceneObject? screen) =>
        Wire(button, screen == null ? null : () => Navigate(screen));

    private void Wire(Button? button, Action? action)
    {
        if (button == null) return;
        button.Interactable = action != null;
        if (action != null) subscriptions.Add(button.OnClick(action));
    }

    private void Navigate(SceneObject? screen)
    {
        if (screen == null) return;
        if (router == null)
        {
            logger.Error("no router to open", screen.Name);
            return;
        }
        router.Navigate(screen);
    }

    internal static string GameVersion()
    {
        var assembly = typeof(MainMenu).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // Build metadata after '+' (a commit) is not a new version for the player.
        var plus = informational?.IndexOf('+') ?? -1;
        if (informational != null && plus > 0) informational = informational[..plus];
        return informational ?? assembly.GetName().Version?.ToString() ?? "0";
    }
}
