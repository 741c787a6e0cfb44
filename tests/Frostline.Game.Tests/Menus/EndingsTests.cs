/*
 * Runs a game to its end with chosen records and follows it through the endings scene. Finish
 * fills the state with notes and goals, sets the difficulty and loads the scene, where
 * EndingController picks the ending, records it in the profile and plays a cutscene. When the
 * cutscene ends or is skipped, the end menu shows the results and leads back to the main menu. The
 * last test needs no endings scene: it checks the EndingInfo component, which shows a picture or a
 * lock from the same profile.
 */
using Frostline.Content.Menus;
using Frostline.Engine.Input;
using Frostline.Engine.UI;
using Frostline.Game.Levels;
using Frostline.Game.Menus;
using Frostline.Game.Persistence;
using Frostline.Game.Settings;
using Frostline.Game.Triggers;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Menus;

/// <summary>The endings scene reached with a game's records: which ending plays, what it grants, and the end menu after it.</summary>
public sealed class EndingsTests
{
    // A game as the menu started it, finished with these records.
    private static void Finish(MenuRig rig, int notes, bool lab, bool rig_, DifficultyType difficulty = DifficultyType.Normal, bool sameNote = false)
    {
        // Boots only when the main menu is not up yet, so a test may boot first and edit the
        // profile before calling this. The records must be in the state before LoadEndings starts,
        // since the ending is chosen from them.
        if (rig.Screen<MainMenu>() == null) rig.Boot();
        var state = StateManager.Default.State;
        // Notes are named Note01, Note02 and so on, or all Note01 when sameNote is set. The list
        // then has the same length but only one distinct name.
        for (var i = 0; i < notes; i++) state.notes.Add(new NoteItemState { name = sameNote ? "Note01" : $"Note0{i + 1}" });
        state.goals.Add(new GoalState { type = nameof(GoalName.BlowUpLab), completed = lab });
        state.goals.Add(new GoalState { type = nameof(GoalName.BlowUpRig), completed = rig_ });
        SessionManager.Default.Difficulty = difficulty;
        rig.Step();
        rig.game.StartRoutine(rig.game.LoadEndings());
        // The scene loads over several frames, so this waits for its controller, for at most 10 s,
        // and then gives it one more frame.
        rig.RunUntil(() => rig.Screen<EndingController>() != null, 10f, "the endings scene");
        rig.Step();
    }

    private static string[] Playing(MenuRig rig) =>
        rig.world.FindObjectsOfType<Cutscene>().Where(c => c.IsPlaying).Select(c => c.Name).ToArray();

    /// <summary>
    /// The rows follow the order of precedence: eight notes beat everything, then both explosions
    /// give Good, one of them Medium and none Bad. Seven notes appear with both and with no
    /// explosion, to show that anything short of all eight changes nothing.
    /// </summary>
    [Theory]
    // Every note wins over everything, even with neither explosion.
    [InlineData(8, false, false, EndingType.Additional, EndingsUi.AdditionalName)]
    [InlineData(8, true, true, EndingType.Additional, EndingsUi.AdditionalName)]
    [InlineData(7, true, true, EndingType.Good, EndingsUi.GoodName)]
    [InlineData(0, true, false, EndingType.Medium, EndingsUi.MediumName)]
    [InlineData(3, false, true, EndingType.Medium, EndingsUi.MediumName)]
    [InlineData(7, false, false, EndingType.Bad, EndingsUi.BadName)]
    public void The_ending_is_chosen_from_the_notes_and_the_explosions_and_plays_its_own_cutscene(int notes, bool lab, bool rigDone, EndingType expected, string cutscene)
    {
        using var rig = new MenuRig();
        Finish(rig, notes, lab, rigDone);
        Assert.Equal(expected, rig.Shown<EndingController>().Ending);
        Assert.Equal(new[] { cutscene }, Playing(rig));
        // Exactly one ending is recorded, so the choice must not also open the lesser ones.
        Assert.Equal(new[] { expected }, ProfileManager.Default.GetOpenedEndings());
        Assert.Empty(rig.world.Errors);
    }

    [Fact]
    public void One_note_picked_up_eight_times_is_not_every_note()
    {
        using var rig = new MenuRig();
        // Eight entries with one name must count as one note. Counting the list's length would
        // give Additional here instead of Bad.
        Finish(rig, 8, false, false, sameNote: true);
        Assert.Equal(EndingType.Bad, rig.Shown<EndingController>().Ending);
    }

    [Theory]
    [InlineData(DifficultyType.Ghost, null)]
    [InlineData(DifficultyType.Easy, null)]
    [InlineData(DifficultyType.Normal, null)]
    [InlineData(DifficultyType.Hard, WeaponType.Grenadegun)]
    [InlineData(DifficultyType.Extreme, WeaponType.Flamethrower)]
    public void Finishing_grants_the_golden_weapon_of_the_difficulty_and_nothing_on_the_others(DifficultyType difficulty, WeaponType? golden)
    {
        using var rig = new MenuRig();
        // Booting here makes Finish skip its own boot, so the golden weapons cleared below are not
        // loaded or granted again before the ending.
        rig.Boot();
        // Without the always-owned flamethrower, so the extreme bonus shows.
        ProfileManager.Default.Profile.goldenWeapons.Clear();
        var before = ProfileManager.Default.GetGoldenWeapons();
        Finish(rig, 0, false, false, difficulty);
        var after = ProfileManager.Default.GetGoldenWeapons();
        // A null row expects the list unchanged; otherwise exactly one weapon is added. Both sides
        // are sorted because the order of the weapons does not matter.
        var expected = golden is { } w ? before.Append(w) : before;
        Assert.Equal(expected.Order(), after.Order());
        // Kept on disk: read back from the profile file.
        ProfileManager.ResetDefault();
        ProfileManager.Default.Load();
        Assert.Equal(expected.Order(), ProfileManager.Default.GetGoldenWeapons().Order());
    }

    [Fact]
    public void After_the_cutscene_the_end_menu_shows_the_title_and_the_results_and_leads_to_the_main_menu()
    {
        using var rig = new MenuRig();
        // Five notes with only the rig blown up lead to the Medium ending. This explains the title
        // and toggles checked below: rig on, lab off, and notes off because 5 of 8 is not all.
        Finish(rig, 5, false, true);
        Assert.Null(rig.Screen<EndMenu>());
        // The whole cutscene, then its fade.
        rig.RunUntil(() => rig.Screen<EndMenu>() != null, (float)EndingsUi.MediumLength + 3f, "the end menu");
        Assert.Empty(Playing(rig));
        Assert.Equal("Half the work", rig.Object(EndingsUi.TitleName).GetComponent<Text>()!.Value);
        Assert.True(rig.Object("EndMenuGoalRig").GetComponent<Toggle>()!.IsOn);
        Assert.False(rig.Object("EndMenuGoalLab").GetComponent<Toggle>()!.IsOn);
        Assert.False(rig.Object("EndMenuGoalNotes").GetComponent<Toggle>()!.IsOn);
        Assert.Equal("Notes found: 5/8", rig.Object(EndingsUi.NoteCountName).GetComponent<Text>()!.Value);
        // Focus is read only once the menu has come to rest; until then it may not have reached
        // the button.
        rig.RunUntilIdle();
        Assert.Equal(EndingsUi.MainMenuName, rig.Focused?.Name);

        rig.Tap(Key.Enter);
        rig.RunUntil(() => rig.Screen<MainMenu>() != null, 10f, "the main menu");
        // The list is narrowed to these two names, so a result of just "Menu" shows that the
        // endings scene was unloaded and the menu loaded only once.
        Assert.Equal(new[] { "Menu" }, rig.LoadedScenes.Where(s => s == "Menu" || s == "Endings").ToArray());
        Assert.Empty(rig.world.Errors);
    }

    [Fact]
    public void Skip_ends_the_cutscene_early_and_brings_the_end_menu()
    {
        using var rig = new MenuRig();
        Finish(rig, 0, false, false);
        rig.RunUntilIdle();
        // One second lets the cutscene get under way, and the next check confirms it is still
        // playing, so the end menu that follows comes from the skip.
        rig.StepSeconds(1f);
        Assert.Equal(new[] { EndingsUi.BadName }, Playing(rig));
        rig.Tap(Key.Escape);
        rig.RunUntil(() => rig.Screen<EndMenu>() != null, 3f, "the end menu after the skip");
        Assert.Equal("The last flight never came", rig.Object(EndingsUi.TitleName).GetComponent<Text>()!.Value);
    }

    [Fact]
    public void An_ending_record_shows_its_picture_once_seen_and_a_lock_before()
    {
        using var rig = new MenuRig();
        rig.Step(2);
        var holder = new Frostline.Engine.SceneObject("EndingRecord");
        // The holder stays inactive until the component has its icon, lock and ending, because it
        // reads them when it is activated.
        holder.SetActive(false);
        var icon = new Frostline.Engine.SceneObject("Icon", holder.Transform);
        var padlock = new Frostline.Engine.SceneObject("Lock", holder.Transform);
        var info = holder.AddComponent<EndingInfo>();
        info.endingIcon = icon;
        info.endingLock = padlock;
        info.ending = EndingType.Good;
        holder.SetActive(true);
        Assert.False(icon.ActiveSelf);
        Assert.True(padlock.ActiveSelf);
        holder.SetActive(false);
        // Another ending's record must not open this one. The holder is switched off and on around
        // each change, since activation is when the profile is read again.
        ProfileManager.Default.AddOpenedEnding(EndingType.Bad);
        holder.SetActive(true);
        Assert.False(icon.ActiveSelf);
        ProfileManager.Default.AddOpenedEnding(EndingType.Good);
        holder.SetActive(false);
        holder.SetActive(true);
        Assert.True(icon.ActiveSelf);
        Assert.False(padlock.ActiveSelf);
    }
}
