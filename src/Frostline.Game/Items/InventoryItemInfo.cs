using Frostline.Engine.UI;
using Frostline.Game.Audio;

namespace Frostline.Game.Items;

/// <summary>
/// One kind of quest item (a fuse, a valve, the dynamite). A data asset: its name is the item
/// type the saved game stores, so it never changes once a build is out.
/// </summary>
public sealed class InventoryItemInfo
{
    public readonly string name;

    /// <summary>Localized key of the item's name.</summary>
    public string title = "";

    /// <summary>Localized key of the text the item panel shows when it is found.</summary>
    public string pickUpMessage = "";

    public Sprite? image;

    /// <summary>Played by the controller that consumes the item.</summary>
    public SoundInfo? appliedSound;

    public InventoryItemInfo(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
    }

    public override string ToString() => name;
}

/// <summary>An inventory line: a kind and how many of it are left to use. <c>info</c> is none when no asset has the stored type.</summary>
public readonly record struct InventoryItemCount(InventoryItemInfo? info, string type, int count);
