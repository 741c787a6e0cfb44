/*
 * Checks what the loading screen shows while a level loads: the hint, the level pictures and the
 * moving dots. Both tests start a game from the menu and use WaitForLoadingScreen to catch the
 * LoadingController while it is up; the second first lets that load finish, because the first load
 * has a fixed hint.
 */
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Game.Levels;
using Frostline.Game.Menus;

namespace Frostline.Game.Tests.Menus;

public class LoadingScreenTests
{
    /// <summary>
    /// Has to be called right after a load is started; RunUntil steps the game up to its limit for
    /// the screen to appear.
    /// </summary>
    private static LoadingController WaitForLoadingScreen(MenuRig rig)
    {
        rig.RunUntil(() => rig.Screen<LoadingController>() != null, 5f, "the loading screen");
        return rig.Shown<LoadingController>();
    }

    [Fact]
    public void The_first_load_shows_the_first_hint_the_level_in_colour_and_dots_that_count_to_three_every_half_second()
    {
        using var rig = new MenuRig();
        rig.Boot();
        rig.Click("NewGameButton");
        rig.Click("StartButton");
        var loading = WaitForLoadingScreen(rig);

        Assert.Equal("W A S D to walk, the mouse to look around, E to use, Esc to pause. Listen.", loading.screenHint!.Value);
        Assert.Equal(LevelThumbnails.StoryLevels, loading.levelThumbnails.Select(t => t.level));
        // Grey is on for every story level but the one being loaded, so the Prologue alone gives
        // false.
        Assert.Equal(LevelThumbnails.StoryLevels.Select(l => l != LevelType.Prologue), loading.levelThumbnails.Select(t => t.grayscaleEffect!.Enabled));

        var seen = new List<(double time, string text)>();
        var dots = loading.dotsText!;
        for (var i = 0; i < 170; i++)
        {
            // Notes a text only when it differs from the last one, together with the time at which
            // it was first seen.
            if (seen.Count == 0 || seen[^1].text != dots.Value) seen.Add((rig.world.Time.UnscaledTime, dots.Value));
            rig.Step();
        }
        var texts = seen.Select(s => s.text).ToArray();
        // Watching may begin in the middle of a cycle, so the comparison starts at the first
        // single dot.
        var start = Array.IndexOf(texts, ".");
        Assert.Equal(new[] { ".", "..", "...", ".", "..", "..." }, texts.Skip(start).Take(6));
        // Four gaps between neighbouring changes; the range allows for a change being seen only on
        // a whole frame.
        for (var i = start + 1; i < start + 5; i++)
            Assert.InRange(seen[i].time - seen[i - 1].time, 0.49, 0.53);
    }

    [Fact]
    public void A_later_load_shows_a_hint_from_the_list_and_the_new_level_in_colour()
    {
        using var rig = new MenuRig();
        rig.Boot();
        rig.Click("NewGameButton");
        rig.Click("StartButton");
        rig.RunUntilIdle();
        Assert.False(rig.levels.IsFirstLoading);

        rig.game.ChangeLevelAsync(LevelType.ResearchStation);
        var loading = WaitForLoadingScreen(rig);

        // The stored hints hold places for keys, so they are filled in as on the screen before
        // being compared.
        var hints = loading.loadingHints.Select(k => Game.Player.KeyTips.Fill(k, rig.world.GetSystem<Engine.Input.InputRig>())).ToArray();
        Assert.Equal(MenuTexts.LoadingHintCount, hints.Distinct().Count());
        // Which hint comes up is not fixed, only that it is one of the list.
        Assert.Contains(loading.screenHint!.Value, hints);
        Assert.Single(loading.levelThumbnails, t => !t.grayscaleEffect!.Enabled);
        Assert.Equal(LevelType.ResearchStation, loading.levelThumbnails.Single(t => !t.grayscaleEffect!.Enabled).level);
        rig.RunUntilIdle();
        Assert.Contains("ResearchStation", rig.LoadedScenes);
    }
}
