/*
 * Puts the cutscenes' wording into the shared localization or into one the caller passes.
 */
using Frostline.Engine;

namespace Frostline.Content.Story;

/// <summary>The texts of the cutscenes, in English and Russian.</summary>
public static class StoryTexts
{
    public const string Skip = "cutscene.skip";

    public static void Register() => Register(Localization.Default, force: false);

    public static void Register(Localization localization, bool force = true)
    {
        // Skip stands for the whole table: once that key exists, an unforced call loads nothing.
        if (!force && localization.Has(Skip)) return;
        localization.Load(Table, "story texts");
    }

    public const string Table = """
        [en]
        cutscene.skip = Skip

        [ru]
        cutscene.skip = Пропустить
        """;
}
