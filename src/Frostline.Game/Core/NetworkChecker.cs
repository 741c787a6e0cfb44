using System.Net.NetworkInformation;

namespace Frostline.Game.Core;

/// <summary>Whether the machine reports any network at all. Asks the operating system only; sends nothing.</summary>
public static class NetworkChecker
{
    public static bool IsConnected()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            // The system would not tell: treat as offline, the callers only skip online work.
            return false;
        }
        return IsConnected(interfaces);
    }

    /// <summary>True when any interface other than the loopback is up.</summary>
    internal static bool IsConnected(IEnumerable<NetworkInterface> interfaces) =>
        interfaces.Any(n => n.OperationalStatus == OperationalStatus.Up
                            && n.NetworkInterfaceType != NetworkInterfaceType.Loopback);
}
