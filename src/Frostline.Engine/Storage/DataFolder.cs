namespace Frostline.Engine.Storage;

/// <summary>
/// The per-user folder where preferences and saved games live. Desktop code (or a test)
/// may point it elsewhere, e.g. from a --data-dir option, before anything reads it.
/// </summary>
public static class DataFolder
{
    // A setting: contexts begun below the one that set it see it too.
    private static readonly ContextLocal<string?> overridePath = new(() => null, inherit: true);

    public const string AppName = "Frostline";

    /// <summary>The folder in use; created on first request.</summary>
    public static string Path
    {
        get
        {
            var path = Location;
            Directory.CreateDirectory(path);
            return path;
        }
    }

    /// <summary>The folder in use, whether or not it exists (or can exist: the path may be a file).</summary>
    public static string Location => overridePath.Value ?? DefaultPath();

    /// <summary>Points the running context (and those begun below it) at another folder; null for the default.</summary>
    public static void Override(string? path) => overridePath.Value = Normalize(path);

    /// <summary>Points every context that chose no folder of its own at another folder (a test host's throwaway one).</summary>
    public static void OverrideForProcess(string? path) => overridePath.SetIn(EngineContext.Root, Normalize(path));

    private static string? Normalize(string? path) =>
        string.IsNullOrWhiteSpace(path) ? null : System.IO.Path.GetFullPath(path);

    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppName);
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", AppName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(root, AppName);
    }
}
