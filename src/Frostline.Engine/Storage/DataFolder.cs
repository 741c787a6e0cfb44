namespace Frostline.Engine.Storage;

/// <summary>
/// The per-user folder where preferences and saved games live. Desktop code (or a test)
/// may point it elsewhere, e.g. from a --data-dir option, before anything reads it.
/// </summary>
public static class DataFolder
{
    private static string? overridePath;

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
    public static string Location => overridePath ?? DefaultPath();

    public static void Override(string? path) =>
        overridePath = string.IsNullOrWhiteSpace(path) ? null : System.IO.Path.GetFullPath(path);

    /// <summary>Reads "--data-dir DIR" (or "--data-dir=DIR") from a command line, if present.</summary>
    public static string? FromArgs(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Count) return args[i + 1];
            if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) return args[i]["--data-dir=".Length..];
        }
        return null;
    }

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
