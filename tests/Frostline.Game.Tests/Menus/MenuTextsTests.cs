/*
 * Checks the game's text tables against the scenes that use them. Sections parses the joined
 * tables into one key-to-text map for each language, and KeysInScenes loads the menu and loading
 * scenes in a bare world and gathers the keys their components hold. The first test compares the
 * two; the second switches the language in a running MenuRig and reads a label again.
 * Localization.Default is shared by the whole process, and disposing the rig puts its language
 * back.
 */
using Frostline.Content;
using Frostline.Content.Menus;
using Frostline.Engine;
using Frostline.Engine.UI;
using Frostline.Game.Menus;
using Frostline.Game.Settings;

namespace Frostline.Game.Tests.Menus;

public class MenuTextsTests
{
    /// <summary>The keys of each language section of the menu table, and of the goals' and information windows' tables (the managers' object carries them into the menu).</summary>
    private static Dictionary<string, Dictionary<string, string>> Sections()
    {
        var sections = new Dictionary<string, Dictionary<string, string>>();
        Dictionary<string, string>? current = null;
        // The newline between tables keeps the last line of one from running into the first of the
        // next.
        foreach (var raw in string.Join("\n", MenuTexts.Table, Frostline.Content.Goals.GoalTexts.Table, InformationUi.Table, Frostline.Content.WorldObjects.SaveDialogUi.Table, PcSettingsTexts.Table, AchievementTexts.Table, CreditsTexts.Table, LinkButtons.Table, GiftTexts.Table, EndingTexts.Table, Frostline.Content.Items.PickupTexts.Table).Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // A section met again in a later table is reopened, not replaced, so "[ru]" adds to
            // the same map each time. Other lines split at their first '=', and a repeated key
            // keeps its last text. An entry before any section, or a line without '=', throws.
            if (line[0] == '[') current = sections.TryGetValue(line[1..^1], out var known) ? known : sections[line[1..^1]] = new();
            else current![line[..line.IndexOf('=')].Trim()] = line[(line.IndexOf('=') + 1)..].Trim();
        }
        return sections;
    }

    /// <summary>Every text key the menu and loading scenes show, from labels and from the screens' key fields.</summary>
    private static HashSet<string> KeysInScenes()
    {
        var world = new World();
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene("Menu");
        // Additive, so that the menu's objects are still there to be listed.
        world.Scenes.LoadScene("Loading", LoadSceneMode.Additive);
        var objects = world.AllObjects().ToList();
        var keys = new HashSet<string>();
        foreach (var o in objects)
        {
            foreach (var c in o.Components)
            {
                // A component type with key fields of its own needs a case here, or its keys go
                // unchecked.
                switch (c)
                {
                    case LocalizedText t: keys.Add(t.Key); break;
                    case DifficultyDescription d: keys.Add(d.descriptionTerm!); break;
                    case LoadGameMenu l: keys.UnionWith(l.levelNames); break;
                    case NoticeDialog n: keys.UnionWith(n.texts); break;
                    case LoadingController lc:
                        keys.Add(lc.firstHint!);
                        keys.UnionWith(lc.loadingHints);
                        break;
                }
            }
        }
        return keys;
    }

    [Fact]
    public void Every_text_of_the_menu_and_the_loading_screen_is_translated_into_english_and_russian()
    {
        var sections = Sections();
        Assert.Equal(new[] { "en", "ru" }, sections.Keys.Order());
        // With equal key sets, looking up the scene keys in English below covers Russian too.
        Assert.Equal(sections["en"].Keys.Order(), sections["ru"].Keys.Order());
        var keys = KeysInScenes();
        // Guards against an empty or stunted set, on which the next check would pass without
        // testing anything.
        Assert.True(keys.Count > 60, keys.Count + " keys");
        Assert.All(keys, k => Assert.True(sections["en"].ContainsKey(k), "no English text for " + k));
        // Russian texts are written in Cyrillic, not left in English (names of brands and the title aside).
        var untranslated = sections["ru"].Where(e => sections["en"][e.Key] == e.Value && !e.Key.StartsWith("menu.link.") && e.Key != MenuTexts.GameTitle);
        Assert.Empty(untranslated);
    }

    [Fact]
    public void Labels_follow_a_change_of_language_at_once()
    {
        using var rig = new MenuRig();
        rig.Boot();
        // The label is fetched once and read again after the switch with no frame run between, so
        // the text already on screen must change by itself.
        var label = rig.Object("NewGameButton").GetComponentInChildren<Text>()!;
        Assert.Equal("New game", label.Value);
        Localization.Default.Language = Localization.Russian;
        Assert.Equal("Новая игра", label.Value);
    }
}
