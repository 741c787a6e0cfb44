/*
 * Checks the text tables of the localization class: lookup with its fallbacks, placeholder
 * formatting, the language change event and the reading of the table format with its error
 * messages. Most lookups go through Make, which loads the shared Tables into a fresh instance and
 * then picks the language; tests of the parser load their own text. The alias Texts is needed
 * because the plain name Localization would mean this test namespace here and not the class.
 */
using Texts = Frostline.Engine.Localization;

using System.Globalization;

namespace Frostline.Engine.Tests.Localization;

public class LocalizationTests
{
    // This test's own engine context: what it sets is seen by no other test.
    private readonly EngineContext context = EngineContext.EnsureOwn("test");

    /// <summary>
    /// The gaps are deliberate test data: menu.quit exists only in English and note.russian_only
    /// only in Russian, and the fallback rows depend on both. The raw string drops the indentation
    /// of its closing quotes, so the lines start at the first column.
    /// </summary>
    private const string Tables = """
        # menu texts
        [en]
        menu.play = Play
        menu.quit = Quit
        hint.ammo = {0} of {1} rounds left
        [ru]
        menu.play = Играть
        note.russian_only = Записка
        hint.ammo = Осталось {0} из {1}
        """;

    /// <summary>
    /// A new instance for each call, so texts added by one test do not reach another. The language
    /// may be one that Tables lacks, such as "de".
    /// </summary>
    private static Texts Make(string language = "en")
    {
        var loc = new Texts();
        loc.Load(Tables);
        loc.Language = language;
        return loc;
    }

    [Theory]
    [InlineData("ru", "menu.play", "Играть")]
    [InlineData("ru", "menu.quit", "Quit")]              // missing in Russian: English
    [InlineData("ru", "note.russian_only", "Записка")]
    [InlineData("ru", "no.such.key", "no.such.key")]     // missing everywhere: the key
    [InlineData("en", "menu.play", "Play")]
    [InlineData("en", "note.russian_only", "note.russian_only")]
    [InlineData("de", "menu.play", "Play")]              // a language without a table shows English
    [InlineData("ru", "", "")]
    [InlineData("ru", null, "")]
    public void Translation_falls_back_to_english_then_to_the_key(string language, string? key, string expected)
    {
        Assert.Equal(expected, Make(language).Translate(key));
    }

    /// <summary>
    /// A text that cannot be filled comes back as it is, without an exception. A key found nowhere
    /// becomes the text itself and is still filled, so "missing {0}" with 7 gives "missing 7".
    /// </summary>
    [Theory]
    [InlineData("ru", "hint.ammo", new object[] { 3, 30 }, "Осталось 3 из 30")]
    [InlineData("en", "hint.ammo", new object[] { 3, 30 }, "3 of 30 rounds left")]
    [InlineData("en", "hint.ammo", new object[] { 1.5, 1234.25 }, "1.5 of 1234.25 rounds left")]
    [InlineData("en", "hint.ammo", new object[] { 3 }, "{0} of {1} rounds left")]   // too few values
    [InlineData("en", "bad.open", new object[] { 3 }, "Found {0")]
    [InlineData("en", "bad.name", new object[] { 3 }, "Found {count}")]
    [InlineData("en", "menu.play", new object[] { 3 }, "Play")]                     // nothing to fill: fine
    [InlineData("en", "missing {0}", new object[] { 7 }, "missing 7")]
    [InlineData("en", "bad.open", new object[0], "Found {0")]
    public void Format_fills_placeholders_in_invariant_culture_and_shows_a_bad_text_unformatted(
        string language, string key, object[] args, string expected)
    {
        var loc = Make(language);
        loc.Add("en", "bad.open", "Found {0");
        loc.Add("en", "bad.name", "Found {count}");
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("ru-RU"); // decimal comma here must not leak in
        try
        {
            Assert.Equal(expected, loc.Format(key, args));
        }
        finally
        {
            // The culture belongs to the running thread, which may go on to run other tests, so it
            // is put back even when the assertion fails.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The two calls differ in their value but share the key, so the second must stay silent. The
    /// capture has to be open before the first call.
    /// </summary>
    [Fact]
    public void A_bad_format_is_warned_about_once_per_key()
    {
        var loc = Make();
        loc.Add("en", "bad", "{0");
        using var log = new LogCapture();

        loc.Format("bad", 1);
        loc.Format("bad", 2);

        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'bad'"));
    }

    [Fact]
    public void Language_change_is_announced_once_normalised_and_survives_a_failing_listener()
    {
        var loc = Make();
        var heard = new List<string>();
        using var log = new LogCapture();
        // The throwing listener is added first on purpose. A plain event call would stop at it,
        // and heard would stay empty.
        loc.LanguageChanged += _ => throw new InvalidOperationException("broken listener");
        loc.LanguageChanged += heard.Add;

        loc.Language = "RU-ru";
        // "RU-ru" was already stored as "ru", so this sets the same value and announces nothing.
        // That leaves two real changes, and so two logged errors from the broken listener.
        loc.Language = "ru";
        loc.Language = "en";

        Assert.Equal(new[] { "ru", "en" }, heard);
        Assert.Equal("en", loc.Language);
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("broken listener")));
        Assert.Throws<ArgumentException>(() => loc.Language = " ");
    }

    [Fact]
    public void The_text_form_reads_sections_comments_escapes_and_equals_signs_in_texts()
    {
        var loc = new Texts();
        // Doubled backslashes in this literal reach the parser as single ones, so it sees \n, \\
        // and \t as its own escapes. Only the first equals sign splits key from text, and the
        // spaces around the text are trimmed.
        loc.Load("[EN]\r\n  # a comment\r\n\r\nsum =  2 + 2 = 4  \r\nlines = one\\ntwo\\\\three\\tfour\r\n[ru]\r\nsum = два\r\n");

        Assert.Equal("2 + 2 = 4", loc.Translate("sum"));
        Assert.Equal("one\ntwo\\three\tfour", loc.Translate("lines"));
        loc.Language = "ru";
        Assert.Equal("два", loc.Translate("sum"));
        Assert.Equal(new[] { "en", "ru" }, loc.Languages.Order());

        loc.Load("[ru]\nsum = четыре");          // a later load replaces the entry
        Assert.Equal("четыре", loc.Translate("sum"));
    }

    [Theory]
    [InlineData("key = text", 1, "before any [language]")]
    [InlineData("[en]\nno equals sign", 2, "key = text")]
    [InlineData("[en]\n = text", 2, "key is empty")]
    [InlineData("[en]\na = 1\n\na = 2", 4, "already (line 3)")]
    [InlineData("[en]\na = bad \\q escape", 2, "unknown escape")]
    [InlineData("[en]\na = ends in \\", 2, "lone")]
    [InlineData("[en\na = 1", 1, "[en]")]
    public void A_faulty_table_names_its_line_and_adds_nothing(string text, int line, string message)
    {
        var loc = new Texts();
        loc.Add("en", "kept", "Kept");

        var e = Assert.Throws<FormatException>(() => loc.Load("# first\n" + text, "menu.txt"));

        Assert.Contains($"menu.txt, line {line + 1}", e.Message);
        Assert.Contains(message, e.Message);
        Assert.Equal("Kept", loc.Translate("kept"));
        // Getting the key back shows that the load left no entry behind, even for "a = 1", which
        // was read before the fault on a later line.
        Assert.Equal("a", loc.Translate("a"));
    }

    [Fact]
    public void A_missing_embedded_table_is_an_error_naming_it()
    {
        var loc = new Texts();
        var e = Assert.Throws<FileNotFoundException>(() => loc.LoadResource(typeof(LocalizationTests).Assembly, "Tables.nope.txt"));
        Assert.Contains("Tables.nope.txt", e.Message);
    }
}
