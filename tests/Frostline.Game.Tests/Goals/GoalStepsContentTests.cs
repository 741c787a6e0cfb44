/*
 * Checks the content of the story levels against GameGoals.List and the goal texts, without
 * running a frame. The theory loads each level's main scene and tests the goal steps and messages
 * found on its objects. The fact tests the list itself against the GoalName and HintName enums, so
 * a new enum value fails here until the list and both languages have it.
 */
using Frostline.Content;
using Frostline.Content.Goals;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Game.Goals;
using Frostline.Game.Levels;
using Frostline.Game.Triggers;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Goals;

/// <summary>
/// Every goal step placed in a level must name a step the goal list has: the goal manager quietly
/// ignores a hint its goal does not own, so a wrong pair would never be seen in play.
/// </summary>
public class GoalStepsContentTests
{
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    public static TheoryData<LevelType> StoryLevels() => new(LevelScenes.StoryLevels);

    [Theory]
    [MemberData(nameof(StoryLevels))]
    public void Each_level_s_goal_steps_name_steps_of_the_goal_list_and_its_messages_read_in_both_languages(LevelType level)
    {
        var world = new World { RethrowErrors = true };
        // Must come before LoadScene, which finds the scene by what is registered here.
        ContentScenes.RegisterAll(world);
        var scene = world.Scenes.LoadScene(LevelScenes.MainScene(level));
        var components = scene.AllObjects().SelectMany(o => o.Components).ToList();

        // Two component types carry the same four values; bringing them to one tuple shape lets a
        // single loop check both.
        var steps = components.OfType<HintMarker>().Select(m => (m.Name, m.goal, m.hint, m.finishGoal))
            .Concat(components.OfType<HintDoneEnterTrigger>().Select(t => (t.Name, t.goal, t.hint, t.finishGoal)))
            .ToList();
        foreach (var (name, goal, hint, finish) in steps)
        {
            // Null for an unlisted goal, which the next assertion reports with level and object
            // before the entry is used.
            var entry = GameGoals.List.FirstOrDefault(g => g.Goal == goal);
            Assert.True(entry != null, $"{level}: '{name}' names the goal {goal}, which the list has not");
            // A step that finishes its goal passes whatever its hint. Otherwise the goal must own
            // the hint: EscapeFromRoom with TakeValve would fail.
            Assert.True(finish || entry!.Hints.Any(h => h.Hint == hint), $"{level}: '{name}' marks {hint}, which {goal} has not");
        }

        var localization = new Localization();
        GoalTexts.Register(localization);
        foreach (var message in components.OfType<MessageEnterTrigger>())
        {
            var key = message.message!.Key;
            foreach (var language in new[] { Localization.English, Localization.Russian })
            {
                localization.Language = language;
                // A text equal to its key counts as untranslated, even if the lookup reports
                // success.
                Assert.True(localization.TryTranslate(key, out var text) && text != key, $"{level}: '{message.Name}' shows {key} untranslated in {language}");
            }
        }
    }

    [Fact]
    public void The_goal_list_has_every_goal_once_and_every_hint_under_one_goal_with_texts_in_both_languages()
    {
        // Both sides are in enum order, so a missing goal or a duplicate breaks the equality; the
        // list's own order is not tested.
        Assert.Equal(Enum.GetValues<GoalName>(), GameGoals.List.Select(g => g.Goal).Order());
        // Flattened over the goals, so a hint listed under two of them appears twice and fails.
        Assert.Equal(Enum.GetValues<HintName>(), GameGoals.List.SelectMany(g => g.Hints).Select(h => h.Hint).Order());
        var localization = new Localization();
        GoalTexts.Register(localization);
        var keys = GameGoals.List.Select(g => GoalTexts.GoalKey(g.Goal))
            .Concat(GameGoals.List.SelectMany(g => g.Hints).Select(h => GoalTexts.HintKey(h.Hint)));
        foreach (var key in keys)
        {
            localization.Language = Localization.English;
            Assert.True(localization.TryTranslate(key, out var en), key + " has no English text");
            localization.Language = Localization.Russian;
            // Must differ from the English, which catches an English text standing in for a
            // missing Russian one.
            Assert.True(localization.TryTranslate(key, out var ru) && ru != en, key + " has no Russian text of its own");
        }
    }
}
