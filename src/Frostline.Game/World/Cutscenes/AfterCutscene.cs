/*
 * Listens for one cutscene's stop while enabled and, if the flag is set, dispatches the rate-us
 * menu event. Subclasses override the callback, as EndPrologue does, calling the base first to
 * keep that dispatch. Without a cutscene nothing is subscribed.
 */
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Menus;

namespace Frostline.Game.Triggers;

/// <summary>Base of what a level does when one of its cutscenes has stopped.</summary>
public class AfterCutscene : Component
{
    public Cutscene? cutscene;
    public bool showRateUs;

    protected readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (cutscene != null) subscriptions.Add(new CutsceneStoppedSubscription(cutscene, OnCutsceneStopped));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    protected virtual void OnCutsceneStopped()
    {
        if (showRateUs) EventBus.Default.Dispatch(new RateUsMenuEvent(true));
    }
}
