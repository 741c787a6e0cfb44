using Frostline.Engine;
using Frostline.Engine.Input;
using Frostline.FirstPerson;
using Frostline.Game.Core;

namespace Frostline.Game.Items;

/// <summary>The seat of a snowmobile: while the player looks at it within reach, the get-on button shows.</summary>
public sealed class InteractTransport : Component, IInteractableTrigger
{
    public float maxInteractDistance = 2f;
    public bool isLookedOnTrigger;

    private readonly Subscriptions subscriptions = new();

    public float InteractDistance => maxInteractDistance;

    protected override void OnEnable() =>
        subscriptions.Add(EventBus.Default.Subscribe<InteractableTriggerChanged>(e => isLookedOnTrigger = ReferenceEquals(e.trigger, this)));

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        // Hidden while looked at: the button must not stay behind for a seat that is gone.
        if (isLookedOnTrigger && World.TryGetSystem<InputRig>(out var rig))
        {
            rig.SetSwitch(InputBindings.SnowmobileAction, false);
            rig.ApplySwitches();
        }
        isLookedOnTrigger = false;
    }

    protected override void Update()
    {
        if (!World.TryGetSystem<InputRig>(out var rig)) return;
        rig.SetSwitch(InputBindings.SnowmobileAction, isLookedOnTrigger);
        rig.ApplySwitches();
    }
}
