/*
 * Opens the achievements screen from the main menu and compares what it shows with the records in
 * ProfileManager.Default. Each test writes to the profile, opens the screen through MenuRig, and
 * then checks which picture, lock or page object is active. One test also leaves and reopens the
 * screen after a change to the profile, and the other moves between the tabs with keys alone.
 */
using Frostline.Content.Items;
using Frostline.Content.Menus;
using Frostline.Engine.Input;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Menus;

/// <summary>The main menu's achievements screen: endings from the profile and the keepsakes.</summary>
public sealed class AchievementsMenuTests
{
    // Shown or not: the rig's own lookup finds only what is shown.
    private static bool Shown(MenuRig rig, string name) =>
        (rig.world.AllObjects().FirstOrDefault(o => o.Name == name) ?? throw new Xunit.Sdk.XunitException(name + " is not there")).ActiveInHierarchy;

    /// <summary>
    /// The enum member's name is part of the object's name, so EndingType.Bad gives
    /// "AchievementsEndingBadSeen". Renaming a member breaks the lookup, which throws for a missing
    /// object instead of reporting it as hidden.
    /// </summary>
    private static bool Seen(MenuRig rig, EndingType e) => Shown(rig, "AchievementsEnding" + e + "Seen");

    private static bool Locked(MenuRig rig, EndingType e) => Shown(rig, "AchievementsEnding" + e + "Lock");

    [Fact]
    public void Endings_seen_show_their_name_the_others_a_lock_and_the_screen_reads_the_profile_each_time()
    {
        using var rig = new MenuRig();
        ProfileManager.Default.AddOpenedEnding(EndingType.Bad);
        rig.Boot();
        Assert.True(rig.Object("AchievementsButton").GetComponent<Frostline.Engine.UI.Button>()!.Interactable);
        rig.Click("AchievementsButton");
        Assert.NotNull(rig.Screen<AchievementsMenu>());
        // The list holds "MainMenu" again after Escape, so empty here means the main menu was
        // hidden when this screen opened. The achievements screen itself is not counted in it.
        Assert.Empty(rig.ShownScreens);
        foreach (var e in Enum.GetValues<EndingType>())
        {
            // Checking both objects for every ending makes sure that exactly one of the pair is
            // active, never both or neither.
            Assert.Equal(e == EndingType.Bad, Seen(rig, e));
            Assert.Equal(e != EndingType.Bad, Locked(rig, e));
        }

        // Escape goes back; an ending seen meanwhile shows on the next visit.
        rig.Tap(Key.Escape);
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
        Assert.Null(rig.Screen<AchievementsMenu>());
        // The record is added while the screen is closed, so a screen that read the profile only
        // once would still show the lock on the second visit.
        ProfileManager.Default.AddOpenedEnding(EndingType.Good);
        rig.Click("AchievementsButton");
        Assert.True(Seen(rig, EndingType.Good));
        Assert.False(Locked(rig, EndingType.Good));
        rig.Click("AchievementsBackButton");
        Assert.Equal(new[] { "MainMenu" }, rig.ShownScreens);
    }

    [Fact]
    public void The_keepsakes_tab_shows_found_ones_and_locks_the_rest_and_keys_alone_reach_it()
    {
        using var rig = new MenuRig();
        // One found keepsake is enough: the loop at the end expects a lock on each of the others
        // and none on this one.
        var found = PickupAssets.Collectibles[0];
        ProfileManager.Default.AddCollectible(found.name);
        rig.Boot();
        rig.Click("AchievementsButton");
        Assert.False(Shown(rig, "AchievementsCollectiblesPage"));

        // Keyboard only: the endings tab has the focus, the keepsakes tab is next to it.
        Assert.Equal("AchievementsEndingsTab", rig.Focused?.Name);
        rig.Tap(Key.Right);
        Assert.Equal("AchievementsCollectiblesTab", rig.Focused?.Name);
        rig.Tap(Key.Enter);
        Assert.True(Shown(rig, "AchievementsCollectiblesPage"));
        Assert.False(Shown(rig, "AchievementsEndingsPage"));
        foreach (var info in PickupAssets.Collectibles)
            Assert.Equal(info.name != found.name, Shown(rig, info.name + "Lock"));
    }
}
