/*
 * Checks the gift safe's countdown and what it grants when it runs out. The end time is stored in
 * the profile and compared with the rig's own clock, so a test can move either of them to reach
 * any moment. Opening the screen starts a countdown if none is stored, continues one that is still
 * running, or grants a gift and starts a new one if the end has passed. Tests that need a certain
 * gift replace the safe's pick function before opening the screen.
 */
using Frostline.Content.Menus;
using Frostline.Engine.UI;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Menus;

/// <summary>The main menu's gift safe: its countdown kept in the profile and the gifts it grants.</summary>
public sealed class GiftSafeTests
{
    private static string Timer(MenuRig rig) => rig.Object(GiftSafeUi.TimerName).GetComponent<Text>()!.Value;

    private static DateTime Now(MenuRig rig) => rig.clock.utcNow.UtcDateTime;

    /// <summary>
    /// Opening the screen for the first time stores an end of now plus the waiting time. With a
    /// wait of 24 hours the timer reads 24:00:00 and, just over a second later, 23:59:59.
    /// </summary>
    [Fact]
    public void A_first_visit_starts_a_countdown_of_the_waiting_time_and_grants_nothing()
    {
        using var rig = new MenuRig();
        rig.Boot();
        var hours = ProfileManager.Default.GetWaitingTimeForGift();
        var weapons = ProfileManager.Default.GetGoldenWeapons();
        var perks = ProfileManager.Default.GetPerks();
        Assert.True(rig.Object("GiftButton").GetComponent<Button>()!.Interactable);
        rig.Click("GiftButton");
        Assert.NotNull(rig.Screen<SafeWithGifts>());
        Assert.Equal(Now(rig).AddHours(hours), ProfileManager.Default.GetEndTimeForGift());
        // A whole day reads as 24 hours, not as 00:00:00.
        Assert.Equal($"{hours:00}:00:00", Timer(rig));
        rig.StepSeconds(1.05f);
        Assert.Equal($"{hours - 1:00}:59:59", Timer(rig));
        Assert.Equal(weapons, ProfileManager.Default.GetGoldenWeapons());
        Assert.Equal(perks, ProfileManager.Default.GetPerks());
        // The window may not exist at all at this point, and that counts as not shown.
        Assert.False(rig.world.Find(InformationUi.GiftReceivedName)?.ActiveInHierarchy ?? false);
        // Back and again: the stored end stays, the countdown is not restarted.
        rig.Click("GiftSafeBackButton");
        // Only this line moves the stored clock. StepSeconds above leaves utcNow alone, which is
        // why the end below is off by exactly 30 minutes and the timer reads a round half hour.
        rig.clock.utcNow = rig.clock.utcNow.AddMinutes(30);
        rig.Click("GiftButton");
        Assert.Equal(Now(rig).AddHours(hours).AddMinutes(-30), ProfileManager.Default.GetEndTimeForGift());
        Assert.Equal($"{hours - 1:00}:30:00", Timer(rig));
    }

    /// <summary>
    /// The first row is 84,600 seconds, 23.5 hours; the second is the last full second before the
    /// gift.
    /// </summary>
    [Theory]
    [InlineData((23 * 60 + 30) * 60, "23:30:00")]
    [InlineData(1, "00:00:01")]
    public void A_stored_end_counts_down_from_what_is_left(int secondsLeft, string shown)
    {
        using var rig = new MenuRig();
        rig.Boot();
        ProfileManager.Default.SetEndTimeForGift(Now(rig).AddSeconds(secondsLeft));
        rig.Click("GiftButton");
        Assert.Equal(shown, Timer(rig));
    }

    [Fact]
    public void Returning_after_the_end_grants_a_gift_shows_its_name_and_counts_again_from_then()
    {
        using var rig = new MenuRig();
        rig.Boot();
        ProfileManager.Default.SetEndTimeForGift(Now(rig).AddHours(-2));
        var before = ProfileManager.Default.GetGoldenWeapons();
        Assert.DoesNotContain(WeaponType.Pistol, before);
        // The safe's screen is still hidden, so it is searched among all objects; rig.Object finds
        // only those that are shown.
        var safe = rig.world.AllObjects().First(o => o.Name == GiftSafeUi.ScreenName).GetComponent<SafeWithGifts>()!;
        // Takes the first candidate every time, which is the golden pistol in a profile that does
        // not own it. The function must be replaced before the click, since opening the screen
        // grants the gift at once.
        safe.pick = _ => 0;
        rig.Click("GiftButton");
        Assert.Equal(before.Append(WeaponType.Pistol).Order(), ProfileManager.Default.GetGoldenWeapons().Order());
        var window = rig.Object(InformationUi.GiftReceivedName);
        Assert.True(window.ActiveInHierarchy);
        Assert.Contains(Frostline.Engine.Localization.Default.Translate(GiftTexts.GoldenPistol), rig.Object(InformationUi.GiftNameName).GetComponent<Text>()!.Value);
        // The next wait counts from this visit. Counted from the old end, it would finish two
        // hours sooner.
        Assert.Equal(Now(rig).AddHours(ProfileManager.Default.GetWaitingTimeForGift()), ProfileManager.Default.GetEndTimeForGift());
    }

    /// <summary>
    /// Owning everything leaves only gifts that can be given more than once, so the safe never runs
    /// out of something to grant.
    /// </summary>
    [Fact]
    public void A_player_who_owns_every_weapon_perk_and_skin_gets_only_ammunition_or_aid_kits()
    {
        using var rig = new MenuRig();
        rig.Boot();
        var profile = ProfileManager.Default;
        foreach (var w in Enum.GetValues<WeaponType>()) profile.AddGoldenWeapon(w);
        foreach (var p in Enum.GetValues<PerkType>()) profile.AddPerk(p);
        foreach (var s in Enum.GetValues<WeaponSkinType>()) profile.AddWeaponSkin(s);
        var safe = rig.world.AllObjects().First(o => o.Name == GiftSafeUi.ScreenName).GetComponent<SafeWithGifts>()!;
        var candidates = safe.Candidates();
        Assert.NotEmpty(candidates);
        Assert.All(candidates, g => Assert.True(g.Repeatable, g.giftName));
        // The counts are compared as well, so that a repeatable gift wrongly left out of the
        // candidates is noticed.
        Assert.Equal(safe.gifts.Count(g => g.Repeatable), candidates.Length);

        // And the countdown ending while the screen is open grants one of them.
        safe.pick = _ => 0;
        var before = profile.GetGoldenBulletCount(AmmoUnits.PistolBullet);
        // The end lies two seconds ahead when the screen opens, so nothing is granted yet. Running
        // 2.5 s passes it with the screen still open, and the first candidate adds 30 pistol
        // bullets.
        profile.SetEndTimeForGift(Now(rig).AddSeconds(2));
        rig.Click("GiftButton");
        Assert.False(rig.world.Find(InformationUi.GiftReceivedName)?.ActiveInHierarchy ?? false);
        rig.StepSeconds(2.5f);
        Assert.Equal(before + 30, profile.GetGoldenBulletCount(AmmoUnits.PistolBullet));
        Assert.True(rig.Object(InformationUi.GiftReceivedName).ActiveInHierarchy);
    }
}
