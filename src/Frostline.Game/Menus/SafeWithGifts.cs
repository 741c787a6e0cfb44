using System.Globalization;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Core;
using Frostline.Game.Levels;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Menus;

/// <summary>What a gift gives. Exactly one of the reward fields is used, by <see cref="kind"/>.</summary>
public enum GiftKind { GoldenWeapon, Perk, WeaponSkin, GoldenAmmo, GoldenAidKits }

/// <summary>One gift of the safe: the key of its name and its reward.</summary>
[Serializable]
public sealed record Gift(string giftName, GiftKind kind, WeaponType weapon = default, PerkType perk = default, WeaponSkinType skin = default,
    AmmoType ammo = default, int amount = 0)
{
    public const int AidKits = 10;

    /// <summary>Ammunition and aid kits can be given again and again; the rest only once.</summary>
    public bool Repeatable => kind is GiftKind.GoldenAmmo or GiftKind.GoldenAidKits;
}

/// <summary>
/// The main menu's gift safe: a countdown to the next free gift, whose end is kept in the
/// profile so it runs on while the game is closed. When it ends the safe grants a gift the player
/// does not own yet, or a repeatable one, and starts the next countdown from that moment.
/// </summary>
public sealed class SafeWithGifts : Component
{
    private static readonly Logger logger = Logger.Create();
    public const float RetrySeconds = 3f;
    public const string NoCountdown = "-:-:-";

    public Text? timer;
    public string noInternet = "";
    public string receivingGift = "";
    public Gift[] gifts = Array.Empty<Gift>();

    /// <summary>Picks among the candidates; a test may fix it.</summary>
    public Func<int, int> pick = n => Random.Shared.Next(n);

    public DateTime currentTime;
    public DateTime endTime;
    public DateTime giftTime;
    public TimeSpan deltaTime;
    public float timoutTimer;
    public bool isReceivingGift;
    private float secondTimer;
    private bool wasFocused = true;

    protected override void OnEnable()
    {
        wasFocused = Application.IsFocused;
        ReadTime();
    }

    protected override void OnDisable() => isReceivingGift = false;

    private static DateTime UtcNow()
    {
        // Whole seconds, as the profile stores them.
        var now = Timestamp.Clock.GetUtcNow().UtcDateTime;
        return DateTime.ParseExact(now.ToString("s", CultureInfo.InvariantCulture), "s", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
    }

    public void ReadTime()
    {
        var profile = ProfileManager.Default;
        if (!profile.IsInitialized) return;
        deltaTime = TimeSpan.Zero;
        currentTime = UtcNow();
        endTime = profile.GetEndTimeForGift();
        if (endTime == DateTime.MinValue) StartCountdown(currentTime);
        else if (currentTime > endTime)
        {
            giftTime = currentTime;
            GiveGift();
        }
        else deltaTime = endTime - currentTime;
    }

    private void StartCountdown(DateTime from)
    {
        var profile = ProfileManager.Default;
        endTime = from.AddHours(profile.GetWaitingTimeForGift());
        profile.SetEndTimeForGift(endTime);
        profile.SetNextWaitingTimeForGift();
        deltaTime = endTime - from;
        secondTimer = 0f;
        timoutTimer = 0f;
    }

    protected override void Update()
    {
        var focused = Application.IsFocused;
        if (focused && !wasFocused) ReadTime();
        if (!focused) isReceivingGift = false;
        wasFocused = focused;

        if (isReceivingGift)
        {
            Show(Localization.Default.Translate(receivingGift));
            return;
        }
        if (deltaTime > TimeSpan.Zero)
        {
            secondTimer += Time.DeltaTime;
            while (secondTimer >= 1f && deltaTime > TimeSpan.Zero)
            {
                secondTimer -= 1f;
                deltaTime -= TimeSpan.FromSeconds(1);
            }
            if (deltaTime <= TimeSpan.Zero)
            {
                giftTime = UtcNow();
                GiveGift();
            }
            Show(Format(deltaTime));
            return;
        }
        Show(NoCountdown);
        timoutTimer += Time.DeltaTime;
        if (timoutTimer >= RetrySeconds)
        {
            timoutTimer = 0f;
            ReadTime();
        }
    }

    /// <summary>Hours, minutes, seconds; a whole day shows as 24 hours, not as none.</summary>
    public static string Format(TimeSpan left) =>
        left <= TimeSpan.Zero ? "00:00:00"
            : string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours:00}:{left.Minutes:00}:{left.Seconds:00}");

    private void Show(string text)
    {
        if (timer != null) timer.Value = text;
    }

    /// <summary>The gifts the player may get now: nothing already owned, repeatable ones always.</summary>
    public Gift[] Candidates()
    {
        var profile = ProfileManager.Default;
        var weapons = profile.GetGoldenWeapons();
        var perks = profile.GetPerks();
        var skins = profile.GetWeaponSkins();
        return gifts.Where(g => g.kind switch
        {
            GiftKind.GoldenWeapon => !weapons.Contains(g.weapon),
            GiftKind.Perk => !perks.Contains(g.perk),
            GiftKind.WeaponSkin => !skins.Contains(g.skin),
            _ => true,
        }).ToArray();
    }

    private static string UnitOf(AmmoType ammo) => ammo switch
    {
        AmmoType.Pistol => AmmoUnits.PistolBullet,
        AmmoType.Shotgun => AmmoUnits.ShotgunShell,
        AmmoType.Rifle => AmmoUnits.MachinegunBullet,
        AmmoType.Flamethrower => AmmoUnits.FiregunBullet,
        _ => AmmoUnits.GrenadegunBullet,
    };

    public void GiveGift()
    {
        isReceivingGift = true;
        var candidates = Candidates();
        if (candidates.Length == 0)
        {
            // A list without a repeatable gift: nothing to give, but the countdown goes on.
            logger.Warn("Gift: no gift left to give");
        }
        else
        {
            var gift = candidates[pick(candidates.Length)];
            var profile = ProfileManager.Default;
            switch (gift.kind)
            {
                case GiftKind.GoldenWeapon: profile.AddGoldenWeapon(gift.weapon); break;
                case GiftKind.Perk: profile.AddPerk(gift.perk); break;
                case GiftKind.WeaponSkin: profile.AddWeaponSkin(gift.skin); break;
                case GiftKind.GoldenAmmo: profile.AddGoldenBullets(UnitOf(gift.ammo), gift.amount); break;
                case GiftKind.GoldenAidKits: profile.AddGoldenAidKit(Gift.AidKits); break;
            }
            EventBus.Default.Dispatch(new GiftInformationEvent(InformationType.GiftReceived, Localization.Default.Translate(gift.giftName)));
            logger.Log($"Gift: {gift.giftName}");
        }
        StartCountdown(giftTime);
        isReceivingGift = false;
    }
}

/// <summary>The gift safe's screen: the countdown and a way back.</summary>
public sealed class GiftSafeMenu : Component
{
    public StackRouter? router;
    public Button? backButton;
    private readonly Subscriptions subscriptions = new();

    protected override void OnEnable()
    {
        if (backButton != null) subscriptions.Add(backButton.OnClick(() => { if (router != null && router.CanBack()) router.Back(); }));
    }

    protected override void OnDisable() => subscriptions.UnsubscribeAll();
}
