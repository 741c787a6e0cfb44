using Frostline.Engine;
using Frostline.FirstPerson;
using Frostline.Game.Core;
using Frostline.Game.Player;

namespace Frostline.Game.Items;

/// <summary>The warm jacket in its closet: using it puts it on.</summary>
public sealed class InteractJacket : Interactable
{
    public InventoryItemInfo? jacket;

    protected override void Start()
    {
        base.Start();
        InteractCrosshair = WeaponItem.GameCrosshair(World);
    }

    public override bool TryInteract(SceneObject player)
    {
        EventBus.Default.Dispatch(new JacketApplied(jacket));
        return true;
    }
}
