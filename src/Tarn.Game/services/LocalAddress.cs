using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace TarnCore;

/// <summary>The device's IPv4 address: the last one of the interfaces as the system lists them.</summary>
internal static class LocalAddress
{
    public static string LastIPv4()
    {
        try
        {
            return LastIPv4(NetworkInterface.GetAllNetworkInterfaces().Select(Describe));
        }
        catch (NetworkInformationException e)
        {
            LogUtil.LogWarning("GetIP: " + e.Message);
            return "";
        }
    }

    /// <summary>Interfaces without IPv4 are skipped; every IPv4 unicast address overrides the one before.</summary>
    internal static string LastIPv4(IEnumerable<(bool SupportsIPv4, IEnumerable<IPAddress> Unicast)> interfaces)
    {
        var result = "";
        foreach (var (supportsIPv4, unicast) in interfaces)
        {
            if (!supportsIPv4) continue;
            foreach (var address in unicast)
            {
                if (address.AddressFamily == AddressFamily.InterNetwork) result = address.ToString();
            }
        }
        return result;
    }

    private static (bool, IEnumerable<IPAddress>) Describe(NetworkInterface nic) =>
        nic.Supports(NetworkInterfaceComponent.IPv4)
            ? (true, nic.GetIPProperties().UnicastAddresses.Select(u => u.Address))
            : (false, []);
}
