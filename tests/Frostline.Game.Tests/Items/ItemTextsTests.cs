/*
 * Checks that the texts shown for pickups are written in both languages. KeysShown gathers the
 * keys from the item and map assets and from a research station loaded into a fresh World, with
 * the map page built into it. Sections parses the two text tables into one dictionary per
 * language. The test then looks up each gathered key in each dictionary, and finally compares the
 * two languages with each other.
 */
using Frostline.Content;
using Frostline.Content.Items;
using Frostline.Content.Levels;
using Frostline.Engine;
using Frostline.Game.Items;
using Frostline.Game.Types;

namespace Frostline.Game.Tests.Items;

public class ItemTextsTests
{
    /// <summary>
    /// A field initialiser runs before the test body, so the engine context is asked for before
    /// KeysShown makes its World.
    /// </summary>
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>Every key the items, notes, maps and keepsakes show: from the assets and from the level's item windows and map page.</summary>
    private static HashSet<string> KeysShown()
    {
        var keys = new HashSet<string> { PickupTexts.AidKitTaken, PickupTexts.CollectibleTaken, PickupTexts.MapTaken };
        foreach (var item in ItemAssets.All) keys.UnionWith(new[] { item.title, item.pickUpMessage });
        foreach (var map in PickupAssets.Maps) keys.UnionWith(new[] { map.title, map.pickUpMessage });
        keys.UnionWith(PickupAssets.LevelNames());
        keys.UnionWith(Frostline.Content.Weapons.WeaponAssets.BulletsInfo.Select(b => b.pickUpMessage));
        var world = new World();
        ContentScenes.RegisterAll(world);
        world.Scenes.LoadScene(LevelScenes.MainScene(LevelType.ResearchStation));
        var canvas = Frostline.Content.Menus.MenuStyle.Canvas("KeysCanvas", 1);
        MapPage.Build(canvas.Transform);
        // Texts outside these three panels are left out, so menu labels are not looked for in the
        // pickups' tables. The map page has to be built before this scan, or its keys would be
        // missed.
        foreach (var text in world.AllObjects().SelectMany(o => o.Components).OfType<LocalizedText>())
            if (text.SceneObject.GetComponentInParent<NotePanel>() != null
                || text.SceneObject.GetComponentInParent<InventoryItemPanel>() != null
                || text.SceneObject.GetComponentInParent<MapContent>() != null)
                keys.Add(text.Key);
        return keys;
    }

    /// <summary>The keys and texts of each language section of the pickups' tables.</summary>
    private static Dictionary<string, Dictionary<string, string>> Sections()
    {
        var sections = new Dictionary<string, Dictionary<string, string>>();
        Dictionary<string, string>? current = null;
        // The newline between the tables keeps the last line of the first from running into the
        // first line of the second.
        foreach (var raw in (ItemTexts.Table + "\n" + PickupTexts.Table).Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // A header met again returns to its known dictionary, so an [en] in each table fills
            // one section. Other lines split at their first '=', so "a.b = x = y" gives the key
            // "a.b" and the text "x = y". An entry ahead of any header would throw, as current is
            // still null.
            if (line[0] == '[') current = sections.TryGetValue(line[1..^1], out var known) ? known : sections[line[1..^1]] = new();
            else current![line[..line.IndexOf('=')].Trim()] = line[(line.IndexOf('=') + 1)..].Trim();
        }
        return sections;
    }

    [Fact]
    public void Every_text_of_the_pickups_and_the_eight_notes_is_written_in_english_and_in_russian()
    {
        var keys = KeysShown();
        // Guards the scan itself: were the note panel not found, its keys would drop out and the
        // checks below would pass without them.
        Assert.Equal(8, keys.Count(k => k.StartsWith("note.Note") && k.EndsWith(".body")));
        var sections = Sections();
        Assert.Equal(new[] { "en", "ru" }, sections.Keys.Order());
        foreach (var (language, table) in sections)
        {
            var missing = keys.Where(k => !table.TryGetValue(k, out var text) || string.IsNullOrWhiteSpace(text)).ToList();
            Assert.True(missing.Count == 0, $"untranslated in {language}: {string.Join(", ", missing)}");
            // The keepsake message is filled in with a count, so a translation that drops the
            // placeholder would lose the number.
            Assert.Contains("{0}", table[PickupTexts.CollectibleTaken]);
        }
        // No text was copied over from the other language.
        var copied = sections["en"].Keys.Where(k => sections["ru"].TryGetValue(k, out var ru) && ru == sections["en"][k] && ru.Any(char.IsLetter)).ToList();
        Assert.True(copied.Count == 0, "the same in both languages: " + string.Join(", ", copied));
    }
}
