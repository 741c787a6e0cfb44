using System.Collections;
using Frostline.Engine;
using Frostline.Game.Core;
using Frostline.Game.Items;
using Frostline.Game.Player;

namespace Frostline.Game.Triggers;

/// <summary>The fuel can taken from beside the oil tank: once its window is put away, what waits by the tank is shown.</summary>
public sealed class OilTank : Component
{
    // Set on the object in the scene.
    public InventoryItemInfo? canister;
    public Cutscene? cutsceneOilTank;

    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable() => subscriptions.Add(EventBus.Default.Subscribe<InventoryItemAdded>(e =>
    {
        if (canister != null && ReferenceEquals(e.info, canister)) StartRoutine(AfterWindow());
    }));

    protected override void OnDisable() => subscriptions.UnsubscribeAll();

    private IEnumerator AfterWindow()
    {
        yield return new WaitForEndOfFrame();
        yield return new WaitWhile(() => PlayerPauseHandler.IsPaused);
        cutsceneOilTank?.Play();
    }
}
