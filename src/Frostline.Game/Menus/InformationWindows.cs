using System.Collections;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;

namespace Frostline.Game.Menus;

/// <summary>
/// Short windows shown on request from anywhere: a save that worked, a lost connection, thanks for
/// following close by themselves; what's new and the gift windows stay until the player closes
/// them. The timed ones close in real time on the game manager's clock, so they close while play
/// is paused and survive their own window's scene being torn down mid-way.
/// </summary>
public sealed class InformationWindows : Component
{
    public const float SaveSuccessSeconds = 2f;
    public const float ConnectionErrorSeconds = 3f;
    public const float FollowUsThanksSeconds = 3f;

    public SceneObject? connectionError;
    public SceneObject? saveSuccess;
    public SceneObject? giftDescription;
    public SceneObject? giftReceived;
    public SceneObject? whatsNew;
    public SceneObject? followUsThanks;

    /// <summary>The gift window's line for the gift's name; its text key takes the name in place of "{0}".</summary>
    public Text? giftNameText;
    public string giftNameTerm = "{0}";

    /// <summary>Buttons that close the windows that stay.</summary>
    public Button? whatsNewClose;
    public Button? giftDescriptionClose;
    public Button? giftReceivedClose;

    private readonly Subscriptions subscriptions = new();
    // Each showing of a timed window gets a number: an older routine must not hide a newer showing.
    private readonly Dictionary<SceneObject, int> showings = new();
    private bool whatsNewAsked;

    protected override void OnEnable()
    {
        subscriptions.Add(EventBus.Default.Subscribe<InformationEvent>(OnInformation));
        subscriptions.Add(EventBus.Default.Subscribe<GiftInformationEvent>(OnGiftInformation));
        Close(whatsNewClose, whatsNew);
        Close(giftDescriptionClose, giftDescription);
        Close(giftReceivedClose, giftReceived);
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void Close(Button? button, SceneObject? window)
    {
        if (button != null && window != null) subscriptions.Add(button.OnClick(() => window.SetActive(false)));
    }

    private void OnInformation(InformationEvent e)
    {
        switch (e.windowType)
        {
            case InformationType.SaveSuccess:
                ShowFor(saveSuccess, SaveSuccessSeconds, e.windowType);
                break;
            case InformationType.ConnectionError:
                ShowFor(connectionError, ConnectionErrorSeconds, e.windowType);
                break;
            case InformationType.FollowUsThanks:
                ShowFor(followUsThanks, FollowUsThanksSeconds, e.windowType);
                break;
            case InformationType.WhatsNew:
                // Shown at the end of the frame: the screen that asked opens its own focus in the same frame,
                // and the window must come out on top of it.
                if (whatsNew != null) whatsNewAsked = true;
                break;
        }
    }

    private void OnGiftInformation(GiftInformationEvent e)
    {
        switch (e.windowType)
        {
            case InformationType.GiftReceived:
                if (giftReceived == null) return;
                if (giftNameText != null) giftNameText.Value = Localization.Default.Format(giftNameTerm, e.giftName);
                Show(giftReceived, e.windowType);
                break;
            case InformationType.GiftDescription:
                if (giftDescription != null) Show(giftDescription, e.windowType);
                break;
        }
    }

    protected override void LateUpdate()
    {
        if (!whatsNewAsked) return;
        whatsNewAsked = false;
        if (whatsNew is { IsDestroyed: false } window) Show(window, InformationType.WhatsNew);
    }

    private static void Show(SceneObject window, InformationType type)
    {
        // Again to the top of the focus, when it was open already.
        if (window.ActiveSelf) window.SetActive(false);
        window.SetActive(true);
        EventBus.Default.Dispatch(new InformationShown(type));
    }

    private void ShowFor(SceneObject? window, float seconds, InformationType type)
    {
        if (window == null) return;
        var showing = showings.TryGetValue(window, out var n) ? n + 1 : 1;
        showings[window] = showing;
        var host = World.FindObjectOfType<GameManager>(includeInactive: true) is { IsActiveAndEnabled: true } game ? (Component)game : this;
        host.StartRoutine(ShowingFor(window, seconds, type, showing));
    }

    private IEnumerator ShowingFor(SceneObject window, float seconds, InformationType type, int showing)
    {
        window.SetActive(true);
        EventBus.Default.Dispatch(new InformationShown(type));
        yield return new WaitForSecondsRealtime(seconds);
        if (!window.IsDestroyed && showings.TryGetValue(window, out var latest) && latest == showing) window.SetActive(false);
    }
}
