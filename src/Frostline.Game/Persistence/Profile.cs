using System.Text.Json.Serialization;

namespace Frostline.Game.Persistence;

/// <summary>What the player keeps across every game. Stored under "profile"; field order is the file format.</summary>
public sealed class Profile : IJsonOnDeserialized
{
    public string? timestamp;
    public List<GoldenBullets> goldenBullets = new();
    public List<GoldenWeapons> goldenWeapons = new();
    public List<string> perks = new();
    public List<string> weaponSkins = new();
    public int goldenAidKitCount;
    public string? endTimeForGift;
    public int waitingTimeForGift = 24;
    public List<string> openedEndings = new();
    public List<string> collectibles = new();

    // A file may say null where a list belongs, or hold null entries; neither must reach the game.
    void IJsonOnDeserialized.OnDeserialized()
    {
        goldenBullets = RecordRepair.Entries(goldenBullets);
        goldenWeapons = RecordRepair.Entries(goldenWeapons);
        perks = RecordRepair.Entries(perks);
        weaponSkins = RecordRepair.Entries(weaponSkins);
        openedEndings = RecordRepair.Entries(openedEndings);
        collectibles = RecordRepair.Entries(collectibles);
        foreach (var b in goldenBullets) b.count = RecordRepair.Count(b.count, $"goldenBullets[{b.type}].count");
        goldenAidKitCount = RecordRepair.Count(goldenAidKitCount, nameof(goldenAidKitCount));
        // The countdown is the first gift's 24 hours or a later one's 6; anything else restarts it.
        waitingTimeForGift = RecordRepair.InRange(waitingTimeForGift, 1, ProfileManager.FirstGiftWaitingHours, ProfileManager.FirstGiftWaitingHours, nameof(waitingTimeForGift));
    }
}

/// <summary>Golden ammunition of one unit type ("PistolBullet", "ShotgunShell", ...).</summary>
public sealed class GoldenBullets
{
    public string? type;
    public int count;
}

/// <summary>A golden weapon owned, by weapon type name.</summary>
public sealed class GoldenWeapons
{
    public string? type;
}
