namespace Frostline.Game.Items;

// Signature only, until the aid-kit manager registers generated kits itself.
public static class AidKitManagerStandIn
{
    public static void AddAidKitItems(this AidKitManager manager, IEnumerable<AidKitItem> items) => throw new NotImplementedException();
}
