using Frostline.Engine;
using System.Globalization;
using Frostline.Game.Core;
using Frostline.Game.Types;

namespace Frostline.Game.Persistence;

/// <summary>
/// Owns the installation's one profile: loads it, changes it through named operations, writes it
/// after every change (once per batch), announces additions, and merges a profile from the cloud.
/// </summary>
public sealed class ProfileManager
{
    public const string PROFILE_KEY = "profile";

    /// <summary>Hours of the first gift countdown, and the value that never shortens.</summary>
    public const int FirstGiftWaitingHours = 24;
    public const int NextGiftWaitingHours = 6;

    private static readonly Logger logger = Logger.Create();
    private static readonly ContextLocal<ProfileManager?> defaultManager = new(() => null);

    private Profile profile = new();
    private int batchesCount;

    public static ProfileManager Default => defaultManager.Value ??= new ProfileManager();

    /// <summary>Forgets the manager (tests, or a moved data folder).</summary>
    public static void ResetDefault() => defaultManager.Value = null;

    public Profile Profile => profile;

    public bool IsInitialized { get; private set; }

    public static bool IsProfileAvailable() => FileManager.Default.Exists(PROFILE_KEY);

    public void Load()
    {
        profile = FileManager.TryReadOrReport<Profile>(PROFILE_KEY, out var stored) ? stored : new Profile();
        IsInitialized = true;
    }

    // ---- golden ammunition

    public int GetGoldenBulletCount(string unitName) => FindBullets(profile, unitName)?.count ?? 0;

    public void AddGoldenBullets(string unitName, int count)
    {
        var entry = FindBullets(profile, unitName);
        if (entry != null) entry.count = Sum(entry.count, count);
        else profile.goldenBullets.Add(new GoldenBullets { type = unitName, count = count });
        Save();
        EventBus.Default.Dispatch(new GoldenBulletsAddedEvent(unitName, count));
    }

    public void AddGoldenBullets(int pistol, int shotgun, int rifle, int flamethrower, int grenadegun) =>
        Batch(() =>
        {
            AddGoldenBullets(AmmoUnits.PistolBullet, pistol);
            AddGoldenBullets(AmmoUnits.ShotgunShell, shotgun);
            AddGoldenBullets(AmmoUnits.MachinegunBullet, rifle);
            AddGoldenBullets(AmmoUnits.FiregunBullet, flamethrower);
            AddGoldenBullets(AmmoUnits.GrenadegunBullet, grenadegun);
        });

    public void RemoveGoldenBullets(string unitName, int count)
    {
        var entry = FindBullets(profile, unitName);
        if (entry != null) entry.count = Math.Max(0, entry.count - count);
        else profile.goldenBullets.Add(new GoldenBullets { type = unitName, count = 0 });
        Save();
    }

    // ---- golden aid kits

    public int GetGoldenAidKitCount() => AidKitCount(profile);

    public void AddGoldenAidKit(int count)
    {
        profile.goldenAidKitCount = Sum(profile.goldenAidKitCount, count);
        Save();
    }

    public void UseGoldenAidKit()
    {
        profile.goldenAidKitCount = Math.Max(profile.goldenAidKitCount - 1, 0);
        Save();
    }

    // ---- owned sets; unknown stored names read as value 0

    public WeaponType[] GetGoldenWeapons() => profile.goldenWeapons.Select(w => EnumNames.Parse<WeaponType>(w.type)).ToArray();

    public void AddGoldenWeapon(WeaponType weapon)
    {
        var name = EnumNames.Name(weapon);
        if (profile.goldenWeapons.Any(w => w.type == name)) return;
        profile.goldenWeapons.Add(new GoldenWeapons { type = name });
        Save();
        EventBus.Default.Dispatch(new GoldenWeaponAddedEvent(weapon));
    }

    public PerkType[] GetPerks() => ReadNames<PerkType>(profile.perks).ToArray();

    public void AddPerk(PerkType perk)
    {
        if (!AddName(profile.perks, perk)) return;
        Save();
        EventBus.Default.Dispatch(new PerkAddedEvent(perk));
    }

    public WeaponSkinType[] GetWeaponSkins() => ReadNames<WeaponSkinType>(profile.weaponSkins).ToArray();

    public void AddWeaponSkin(WeaponSkinType skin)
    {
        if (!AddName(profile.weaponSkins, skin)) return;
        Save();
        EventBus.Default.Dispatch(new WeaponSkinAddedEvent(skin));
    }

    public List<EndingType> GetOpenedEndings() => ReadNames<EndingType>(profile.openedEndings).ToList();

    public void AddOpenedEnding(EndingType ending)
    {
        if (AddName(profile.openedEndings, ending)) Save();
    }

    /// <summary>The profile's own list, not a copy.</summary>
    public List<string> GetCollectibles() => profile.collectibles;

    public bool HasCollectible(string name) => profile.collectibles.Contains(name);

    public void AddCollectible(string name)
    {
        if (profile.collectibles.Contains(name)) return;
        profile.collectibles.Add(name);
        Save();
    }

    // ---- gift timer

    public int GetWaitingTimeForGift() => profile.waitingTimeForGift;

    public void SetNextWaitingTimeForGift()
    {
        if (profile.waitingTimeForGift == FirstGiftWaitingHours) return;
        profile.waitingTimeForGift = NextGiftWaitingHours;
        Save();
    }

    /// <summary>Stored as universal time in the invariant general format, without zone.</summary>
    public void SetEndTimeForGift(DateTime time)
    {
        // The text carries no zone and is read back as universal time, so a local time is converted first.
        if (time.Kind == DateTimeKind.Local) time = time.ToUniversalTime();
        profile.endTimeForGift = time.ToString(CultureInfo.InvariantCulture);
        Save();
    }

    /// <summary>The stored time as universal time, or <see cref="DateTime.MinValue"/> when absent or unreadable.</summary>
    public DateTime GetEndTimeForGift() =>
        DateTime.TryParse(profile.endTimeForGift, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var time)
            ? time
            : DateTime.MinValue;

    // ---- cloud merge

    /// <summary>Merges a profile received as plain JSON into this one; bytes that do not decode change nothing.</summary>
    public void Restore(byte[] bytes)
    {
        if (!FileManager.Default.TryDecode<Profile>(bytes, out var remote)) return;
        Merge(remote);
        EventBus.Default.Dispatch(new FileRestored(PROFILE_KEY));
    }

    // Counts add up and sets unite, in one write. Entries the table does not know (a damaged
    // or newer profile) are skipped: they must neither stop the merge nor turn into value 0.
    private void Merge(Profile remote) => Batch(() =>
    {
        foreach (var bullets in remote.goldenBullets)
        {
            if (AmmoUnits.TryGetAmmoType(bullets.type, out _)) AddGoldenBullets(bullets.type!, bullets.count);
            else logger.Warn("skip unknown golden bullets", bullets.type);
        }
        foreach (var weapon in KnownNames<WeaponType>(remote.goldenWeapons.Select(w => w.type))) AddGoldenWeapon(weapon);
        foreach (var perk in KnownNames<PerkType>(remote.perks)) AddPerk(perk);
        foreach (var skin in KnownNames<WeaponSkinType>(remote.weaponSkins)) AddWeaponSkin(skin);
        AddGoldenAidKit(AidKitCount(remote));
        foreach (var ending in KnownNames<EndingType>(remote.openedEndings)) AddOpenedEnding(ending);
        foreach (var collectible in remote.collectibles) AddCollectible(collectible);
    });

    // ---- writing

    /// <summary>Runs the action with saving held back, then saves once; the outermost batch writes.</summary>
    internal void Batch(Action action)
    {
        batchesCount++;
        try
        {
            action();
        }
        finally
        {
            batchesCount--;
            Save();
        }
    }

    private void Save()
    {
        if (batchesCount > 0) return;
        profile.timestamp = Timestamp.Now();
        // A profile that can't be written keeps what was earned for this run (reported once).
        if (FileManager.WriteOrReport(PROFILE_KEY, profile)) EventBus.Default.Dispatch(new SaveProfileEvent());
    }

    private static GoldenBullets? FindBullets(Profile profile, string unitName) =>
        profile.goldenBullets.FirstOrDefault(b => b.type == unitName);

    private static int AidKitCount(Profile profile) => Math.Max(profile.goldenAidKitCount, 0);

    // Counts from two profiles add up; a sum too large for the file stops at the largest count, not below zero.
    private static int Sum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private static IEnumerable<T> ReadNames<T>(IEnumerable<string> names) where T : struct, Enum =>
        names.Select(n => EnumNames.Parse<T>(n));

    private static IEnumerable<T> KnownNames<T>(IEnumerable<string?> names) where T : struct, Enum
    {
        foreach (var name in names)
        {
            if (EnumNames.TryParse<T>(name, out var value)) yield return value;
            else logger.Warn("skip unknown", typeof(T).Name, name);
        }
    }

    private static bool AddName<T>(List<string> names, T value) where T : struct, Enum
    {
        var name = EnumNames.Name(value);
        if (names.Contains(name)) return false;
        names.Add(name);
        return true;
    }
}
