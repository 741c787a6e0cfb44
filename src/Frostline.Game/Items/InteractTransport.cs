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
    // The seat whose button shows, if any: one per world, so a seat looked away from takes back
    // only its own button and never one that another seat showed in the same frame.
    private static readonly WorldLocal<InteractTransport?> showing = new(() => null);

    private bool Showing => ReferenceEquals(showing.In(World), this);

    public float InteractDistance => maxInteractDistance;

    protected override void OnEnable() =>
        subscriptions.Add(EventBus.Default.Subscribe<InteractableTriggerChanged>(e => isLookedOnTrigger = ReferenceEquals(e.trigger, this)));

    protected override void OnDisable()
    {
        subscriptions.UnsubscribeAll();
        // Hidden while looked at: the button must not stay behind for a seat that is gone.
        if (Showing)
        {
            showing.Set(World, null);
            if (World.TryGetSystem<InputRig>(out var rig))
            {
                rig.SetSwitch(InputBindings.SnowmobileAction, false);
                rig.ApplySwitches();
            }
        }
        isLookedOnTrigger = false;
    }

    // Every seat of a level runs this: one that is not looked at only takes back the button it
    // showed itself, or two seats would fight over it frame by frame.
    protected override void Update()
    {
        if (!World.TryGetSystem<InputRig>(out var rig)) return;
        if (isLookedOnTrigger)
        {
            showing.Set(World, this);
            rig.SetSwitch(InputBindings.SnowmobileAction, true);
        }
        else if (Showing)
        {
            showing.Set(World, null);
            rig.SetSwitch(InputBindings.SnowmobileAction, false);
        }
        rig.ApplySwitches();
    }
}
