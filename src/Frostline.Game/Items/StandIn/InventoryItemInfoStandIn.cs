namespace Frostline.Game.Items;

// Signature only, until the inventory's item description arrives.
public class InventoryItemInfo
{
}
