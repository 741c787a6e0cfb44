namespace Frostline.Engine;

/// <summary>A component that shows text handed to it by <see cref="LocalizedText"/>.</summary>
public interface ITextTarget
{
    void SetText(string text);
}

/// <summary>
/// Keeps the text of its object in the current language: translates <see cref="Key"/> (filled
/// with <see cref="Arguments"/> when given) when enabled and whenever the language changes, and
/// hands the result to the text components beside it — those implementing
/// <see cref="ITextTarget"/>, and kinds registered with <see cref="RegisterTarget{T}"/>.
/// </summary>
public sealed class LocalizedText : Component
{
    private static readonly List<(Type type, Action<Component, string> set)> adapters = new();

    public string Key { get; set; } = "";

    /// <summary>Values for "{0}", "{1}", ... in the text; none leaves the text as translated.</summary>
    public object?[]? Arguments { get; set; }

    private Localization? subscribed;

    /// <summary>The text as last shown.</summary>
    public string Text { get; private set; } = "";

    /// <summary>Lets a text component that can't know about us take part (the UI label, for one).</summary>
    public static void RegisterTarget<T>(Action<T, string> setText) where T : Component
    {
        ArgumentNullException.ThrowIfNull(setText);
        lock (adapters)
        {
            adapters.RemoveAll(a => a.type == typeof(T));
            adapters.Add((typeof(T), (c, s) => setText((T)c, s)));
        }
    }

    public void SetKey(string newKey, params object?[]? args)
    {
        Key = newKey ?? "";
        Arguments = args is { Length: > 0 } ? args : null;
        Refresh();
    }

    /// <summary>Translates again and updates the text components.</summary>
    public void Refresh()
    {
        var loc = subscribed ?? Localization.Default;
        Text = Arguments is { Length: > 0 } ? loc.Format(Key, Arguments) : loc.Translate(Key);
        (Action<Component, string> set, Type type)[] copy;
        lock (adapters) copy = adapters.Select(a => (a.set, a.type)).ToArray();
        foreach (var c in SceneObject.Components)
        {
            if (c.IsDestroyed || ReferenceEquals(c, this)) continue;
            if (c is ITextTarget target)
            {
                target.SetText(Text);
                continue;
            }
            foreach (var (set, type) in copy)
            {
                if (!type.IsInstanceOfType(c)) continue;
                set(c, Text);
                break;
            }
        }
    }

    protected internal override void OnEnable()
    {
        subscribed = Localization.Default;
        subscribed.LanguageChanged += OnLanguageChanged;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (subscribed != null) subscribed.LanguageChanged -= OnLanguageChanged;
        subscribed = null;
    }

    private void OnLanguageChanged(string language) => Refresh();
}
