using Frostline.Game.Audio;

namespace Frostline.Game.Items;

// Signature only, until the inventory's own type lands.
public sealed class InventoryItemInfo
{
    public SoundInfo? appliedSound;
}
