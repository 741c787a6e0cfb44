using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Types;

namespace Frostline.Game.Menus;

/// <summary>The main menu's settings screen: the settings panel, and the ways back, to the privacy options and to the credits.</summary>
public sealed class SettingsMenu : Component
{
    public StackRouter? router;
    public Button? mainMenuButton;
    public Button? privacyOptionsButton;
    public Button? creditsButton;
    public SceneObject? PrivacyMenu;
    public SceneObject? creditsMenu;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (mainMenuButton != null) subscriptions.Add(mainMenuButton.OnClick(Back));
        Wire(privacyOptionsButton, PrivacyMenu);
        Wire(creditsButton, creditsMenu);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    public void Back()
    {
        if (router != null && router.CanBack()) router.Back();
        else SceneObject.SetActive(false);
    }

    private void Wire(Button? button, SceneObject? screen)
    {
        if (button == null) return;
        button.Interactable = screen != null && router != null;
        if (button.Interactable) subscriptions.Add(button.OnClick(() => router!.Navigate(screen!)));
    }
}

/// <summary>The cloud mirror of the saves, as the settings see it: switched on (the answer comes later) or off.</summary>
public interface ICloudGameServices
{
    Task<bool> TryEnable();
    void Disable();
}

/// <summary>
/// The game's own settings on the shared panel: music and effects volumes, look sensitivity, the
/// touch controls' transparency and fire-button side, the graphics quality and the cloud
/// services. It shows the stored values whenever the panel opens, so the main menu and the pause
/// menu always agree, and stores each change at once.
/// </summary>
public sealed class SettingsContent : Component
{
    public static readonly string[] fireButtonPlaces = { "left", "right" };

    private static readonly ContextLocal<ICloudGameServices?> cloud = new(() => null, inherit: true);

    public Slider? musicSlider;
    public Slider? soundsSlider;
    public Slider? sensitivitySlider;
    public Slider? uiTransparencySlider;
    public Toggle[] qualityToggles = Array.Empty<Toggle>();
    public Toggle[] fireButtonToggles = Array.Empty<Toggle>();
    public Toggle? useGameServicesToggle;
    /// <summary>The toggle's caption, hidden with it.</summary>
    public SceneObject? useGameServicesLabel;

    public readonly QualityType[] qualities = Enum.GetValues<QualityType>();

    private readonly Subscriptions subscriptions = new();
    private Task<bool>? enabling;

    /// <summary>The cloud mirror when the game has one; without it the services toggle stays hidden.</summary>
    public static ICloudGameServices? Cloud
    {
        get => cloud.Value;
        set => cloud.Value = value;
    }

    /// <summary>Stored level in decibels for a slider's linear value; silence is the mixer's −80 dB floor.</summary>
    public static float ToDecibels(float v) => 20f * MathF.Log10(MathF.Max(v, 0.0001f));

    public static float ToLinear(float decibels) => MathF.Pow(10f, decibels / 20f);

    protected override void OnEnable()
    {
        Refresh();
        if (musicSlider != null) subscriptions.Add(musicSlider.OnValueChanged(v => SettingsManager.Default.MusicLevel = ToDecibels(v)));
        if (soundsSlider != null) subscriptions.Add(soundsSlider.OnValueChanged(v => SettingsManager.Default.SoundsLevel = ToDecibels(v)));
        if (sensitivitySlider != null) subscriptions.Add(sensitivitySlider.OnValueChanged(v => SettingsManager.Default.Sensitivity = v));
        if (uiTransparencySlider != null) subscriptions.Add(uiTransparencySlider.OnValueChanged(v => SettingsManager.Default.UITransparency = 1f - v));
        for (var i = 0; i < qualityToggles.Length && i < qualities.Length; i++)
        {
            var quality = qualities[i];
            subscriptions.Add(qualityToggles[i].OnValueChanged(on =>
            {
                if (on && SettingsManager.Default.Quality != quality) SettingsManager.Default.Quality = quality;
            }));
        }
        for (var i = 0; i < fireButtonToggles.Length && i < fireButtonPlaces.Length; i++)
        {
            var place = fireButtonPlaces[i];
            subscriptions.Add(fireButtonToggles[i].OnValueChanged(on =>
            {
                if (on) SettingsManager.Default.FireButtonPlace = place;
            }));
        }
        if (useGameServicesToggle != null) subscriptions.Add(useGameServicesToggle.OnValueChanged(OnGameServices));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    /// <summary>Puts the stored values on the widgets without storing anything.</summary>
    public void Refresh()
    {
        var s = SettingsManager.Default;
        var quality = s.Quality;
        for (var i = 0; i < qualityToggles.Length && i < qualities.Length; i++) qualityToggles[i].SetIsOnWithoutNotify(qualities[i] == quality);
        var place = s.FireButtonPlace;
        for (var i = 0; i < fireButtonToggles.Length && i < fireButtonPlaces.Length; i++) fireButtonToggles[i].SetIsOnWithoutNotify(fireButtonPlaces[i] == place);
        musicSlider?.SetValueWithoutNotify(ToLinear(s.MusicLevel));
        soundsSlider?.SetValueWithoutNotify(ToLinear(s.SoundsLevel));
        sensitivitySlider?.SetValueWithoutNotify(s.Sensitivity);
        uiTransparencySlider?.SetValueWithoutNotify(1f - s.UITransparency);
        if (useGameServicesToggle != null)
        {
            useGameServicesToggle.SetIsOnWithoutNotify(s.UseGooglePlayGames);
            var shown = SettingsManager.IsAndroid() && Cloud != null;
            useGameServicesToggle.SceneObject.SetActive(shown);
            useGameServicesLabel?.SetActive(shown);
            if (enabling == null) useGameServicesToggle.Interactable = true;
        }
    }

    private void OnGameServices(bool on)
    {
        if (useGameServicesToggle == null || !useGameServicesToggle.Interactable) return;
        if (Cloud is not { } mirror)
        {
            useGameServicesToggle.SetIsOnWithoutNotify(false);
            return;
        }
        if (!on)
        {
            mirror.Disable();
            SettingsManager.Default.UseGooglePlayGames = false;
            return;
        }
        useGameServicesToggle.Interactable = false;
        try
        {
            enabling = mirror.TryEnable();
        }
        catch (Exception e)
        {
            EngineLog.Warning("The cloud services could not be switched on: " + e.Message);
            enabling = Task.FromResult(false);
        }
    }

    // The answer is taken on the frame thread, never waited for.
    protected override void Update()
    {
        if (enabling is not { IsCompleted: true } done) return;
        enabling = null;
        var result = done.IsCompletedSuccessfully && done.Result;
        if (!done.IsCompletedSuccessfully) EngineLog.Warning("The cloud services could not be switched on: " + done.Exception?.GetBaseException().Message);
        SettingsManager.Default.UseGooglePlayGames = result;
        if (useGameServicesToggle == null) return;
        useGameServicesToggle.SetIsOnWithoutNotify(result);
        useGameServicesToggle.Interactable = true;
    }
}

/// <summary>
/// Whether the player agrees to data being used to tailor what the game offers them: accept or
/// decline stores the answer and goes to the main menu; the policy opens in the browser.
/// </summary>
public sealed class PrivacyMenu : Component
{
    public const int Accepted = 1, Declined = 0;

    public SceneObject? mainMenu;
    public Button? acceptButton;
    public Button? declineButton;
    public Button? moreInfoButton;
    public StackRouter? router;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        SettingsManager.Default.SetUniqEvent(SettingsManager.FirstOpenPrivacy);
        if (acceptButton != null) subscriptions.Add(acceptButton.OnClick(() => Answer(Accepted)));
        if (declineButton != null) subscriptions.Add(declineButton.OnClick(() => Answer(Declined)));
        // The policy's own link button opens it, with its note when no browser can.
        if (moreInfoButton != null && moreInfoButton.GetComponent<LinkButton>() == null)
            subscriptions.Add(moreInfoButton.OnClick(() => Frostline.Engine.Platform.UrlOpener.TryOpen(GameLinks.PrivacyPolicy)));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    public void Answer(int status)
    {
        SettingsManager.Default.GdprStatus = status;
        if (router != null && mainMenu != null) router.Navigate(mainMenu);
        else SceneObject.SetActive(false);
    }
}
