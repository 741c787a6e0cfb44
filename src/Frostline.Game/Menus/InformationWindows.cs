using System.Collections;
using Frostline.Engine;
using Frostline.Game.Core;

namespace Frostline.Game.Menus;

/// <summary>
/// Short windows shown on request from anywhere: a save that worked, a lost connection, thanks for
/// following; what's new stays until the player closes it. The timed ones close in real time on
/// the game manager's clock, so they close while play is paused and survive their own window's
/// scene being torn down mid-way.
/// </summary>
public sealed class InformationWindows : Component
{
    public SceneObject? connectionError;
    public SceneObject? saveSuccess;
    public SceneObject? giftDescription;
    public SceneObject? giftReceived;
    public SceneObject? whatsNew;
    public SceneObject? followUsThanks;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable() => subscriptions.Add(EventBus.Default.Subscribe<InformationEvent>(OnInformation));

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private void OnInformation(InformationEvent e)
    {
        switch (e.windowType)
        {
            case InformationType.SaveSuccess:
                ShowFor(saveSuccess, 2f);
                break;
            case InformationType.ConnectionError:
                ShowFor(connectionError, 3f);
                break;
            case InformationType.FollowUsThanks:
                ShowFor(followUsThanks, 3f);
                break;
            case InformationType.WhatsNew:
                whatsNew?.SetActive(true);
                break;
        }
    }

    private void ShowFor(SceneObject? window, float seconds)
    {
        if (window == null) return;
        var host = World.FindObjectOfType<GameManager>(includeInactive: true) is { IsActiveAndEnabled: true } game ? (Component)game : this;
        host.StartRoutine(Show(window, seconds));
    }

    private static IEnumerator Show(SceneObject window, float seconds)
    {
        window.SetActive(true);
        yield return new WaitForSecondsRealtime(seconds);
        if (!window.IsDestroyed) window.SetActive(false);
    }
}
