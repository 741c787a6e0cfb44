namespace Frostline.Engine.Platform;

/// <summary>Opens a web address in the system's browser; the desktop supplies one.</summary>
public interface IUrlOpener
{
    /// <summary>False when the browser could not be started.</summary>
    bool Open(Uri address);
}

/// <summary>The running game's way to a browser, if the platform gave one.</summary>
public static class UrlOpener
{
    // A setting: contexts begun below the one that set it see it too.
    private static readonly ContextLocal<IUrlOpener?> current = new(() => null, inherit: true);

    public static IUrlOpener? Current
    {
        get => current.Value;
        set => current.Value = value;
    }

    /// <summary>
    /// Opens an absolute http(s) address. Anything else (a file, a command, a relative path) is
    /// refused before it reaches the platform, as is every address when there is no opener.
    /// </summary>
    public static bool TryOpen(string? address)
    {
        if (!IsWebAddress(address, out var uri)) return false;
        if (current.Value is not { } opener) return false;
        try
        {
            return opener.Open(uri);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not open {uri}: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || !Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp) return false;
        uri = parsed;
        return true;
    }
}
