using System.Globalization;
using System.Reflection;
using System.Text;

namespace Frostline.Engine;

/// <summary>
/// Translation tables (key → text per language) and the current language. A key the current
/// language lacks falls back to English, then shows as itself, so an untranslated text is
/// visible rather than blank.
/// </summary>
public sealed class Localization
{
    public const string English = "en";
    public const string Russian = "ru";

    private readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedFormats = new(StringComparer.Ordinal);
    private string language = English;

    /// <summary>The tables the game's texts come from.</summary>
    public static Localization Default
    {
        get => defaultTables.Value;
        set => defaultTables.Value = value;
    }

    private static readonly ContextLocal<Localization> defaultTables = new(() => new Localization());

    /// <summary>Raised with the new language after it changes.</summary>
    public event Action<string>? LanguageChanged;

    /// <summary>
    /// Current language as a lower-case code ("en", "ru"); "ru-RU" and "RU" are taken as "ru".
    /// A language without a table is allowed and shows English.
    /// </summary>
    public string Language
    {
        get => language;
        set
        {
            var code = NormalizeLanguage(value);
            if (code == language) return;
            language = code;
            RaiseLanguageChanged(code);
        }
    }

    /// <summary>Languages that have at least one entry.</summary>
    public IReadOnlyCollection<string> Languages => tables.Keys;

    public static string NormalizeLanguage(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) throw new ArgumentException("A language code is needed", nameof(code));
        var c = code.Trim().ToLowerInvariant();
        var cut = c.IndexOfAny(new[] { '-', '_' });
        return cut > 0 ? c[..cut] : c;
    }

    // ---- tables ----

    public void Add(string language, string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        Table(NormalizeLanguage(language))[key] = text;
    }

    public void Add(string language, IEnumerable<KeyValuePair<string, string>> entries)
    {
        var table = Table(NormalizeLanguage(language));
        foreach (var (key, text) in entries) table[key] = text;
    }

    /// <summary>
    /// Reads tables in our text form: a "[ru]" line starts a language, "key = text" lines follow,
    /// "#" starts a comment line. In texts \n is a line break, \t a tab and \\ a backslash.
    /// Later loads replace entries of earlier ones; within one text a key may appear once per
    /// language. Faults throw <see cref="FormatException"/> naming the line.
    /// </summary>
    public void Load(string tableText, string sourceName = "table")
    {
        ArgumentNullException.ThrowIfNull(tableText);
        var entries = new List<(string lang, string key, string text)>();
        var seen = new Dictionary<(string, string), int>();
        string? current = null;
        var lineNo = 0;
        foreach (var raw in tableText.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (line[0] == '[')
            {
                if (line[^1] != ']' || line.Length < 3) throw Fault(sourceName, lineNo, "a language line looks like [en]");
                current = NormalizeLanguage(line[1..^1]);
                continue;
            }
            if (current == null) throw Fault(sourceName, lineNo, "an entry comes before any [language] line");
            var eq = line.IndexOf('=');
            if (eq < 0) throw Fault(sourceName, lineNo, "an entry looks like key = text");
            var key = line[..eq].Trim();
            if (key.Length == 0) throw Fault(sourceName, lineNo, "the key is empty");
            if (seen.TryGetValue((current, key), out var first))
                throw Fault(sourceName, lineNo, $"'{key}' is in [{current}] already (line {first})");
            seen[(current, key)] = lineNo;
            entries.Add((current, key, Unescape(line[(eq + 1)..].Trim(), sourceName, lineNo)));
        }
        // Nothing is taken from a text with a fault in it.
        foreach (var (lang, key, text) in entries) Table(lang)[key] = text;
    }

    /// <summary>Loads a table text embedded in an assembly.</summary>
    public void LoadResource(Assembly assembly, string resourceName)
    {
        using var stream = assembly.GetManifestResourceStream(resourceName)
            ?? throw new FileNotFoundException($"No embedded table '{resourceName}' in {assembly.GetName().Name}");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        Load(reader.ReadToEnd(), resourceName);
    }

    public void Clear()
    {
        tables.Clear();
        warnedFormats.Clear();
    }

    private Dictionary<string, string> Table(string code)
    {
        if (!tables.TryGetValue(code, out var table)) tables[code] = table = new Dictionary<string, string>(StringComparer.Ordinal);
        return table;
    }

    private static FormatException Fault(string source, int line, string what) => new($"{source}, line {line}: {what}");

    private static string Unescape(string text, string source, int line)
    {
        if (text.IndexOf('\\') < 0) return text;
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (++i >= text.Length) throw Fault(source, line, "the text ends in a lone \\");
            sb.Append(text[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '\\' => '\\',
                _ => throw Fault(source, line, $"unknown escape \\{text[i]}"),
            });
        }
        return sb.ToString();
    }

    // ---- lookup ----

    /// <summary>Whether the current language or English has the key.</summary>
    public bool Has(string? key) => key != null && TryTranslate(key, out _);

    public bool TryTranslate(string key, out string text)
    {
        if (tables.TryGetValue(language, out var own) && own.TryGetValue(key, out text!)) return true;
        if (language != English && tables.TryGetValue(English, out var en) && en.TryGetValue(key, out text!)) return true;
        text = key;
        return false;
    }

    /// <summary>The key's text in the current language, else in English, else the key itself.</summary>
    public string Translate(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        TryTranslate(key, out var text);
        return text;
    }

    /// <summary>
    /// The translated text with "{0}", "{1}", ... filled in (invariant culture, so numbers look
    /// the same in every language). Without arguments the text is returned as it stands. A text
    /// whose placeholders don't fit the arguments is shown unformatted, with a warning once per key.
    /// </summary>
    public string Format(string? key, params object?[]? args)
    {
        var text = Translate(key);
        if (args == null || args.Length == 0) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException e)
        {
            if (warnedFormats.Add(key ?? ""))
                EngineLog.Warning($"Text '{key}' in [{language}] doesn't format with {args.Length} value(s): {e.Message}");
            return text;
        }
    }

    private void RaiseLanguageChanged(string code)
    {
        var handlers = LanguageChanged;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<string>)h)(code);
            }
            catch (Exception e)
            {
                // One broken listener must not leave the rest of the screen in the old language.
                EngineLog.Error($"Language change handler failed: {e}");
            }
        }
    }
}
