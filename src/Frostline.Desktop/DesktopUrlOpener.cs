using System.Diagnostics;
using Frostline.Engine.Platform;

namespace Frostline.Desktop;

/// <summary>
/// Hands an address to the system's own opener as one argument, never through a shell, so no
/// character in it can start anything else.
/// </summary>
internal sealed class DesktopUrlOpener : IUrlOpener
{
    public bool Open(Uri address)
    {
        using var process = Process.Start(StartInfoFor(address));
        return process != null;
    }

    internal static ProcessStartInfo StartInfoFor(Uri address)
    {
        var (program, prefix) = OperatingSystem.IsWindows() ? ("rundll32", new[] { "url.dll,FileProtocolHandler" })
            : OperatingSystem.IsMacOS() ? ("open", Array.Empty<string>())
            : ("xdg-open", Array.Empty<string>());
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var arg in prefix) info.ArgumentList.Add(arg);
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }
}
