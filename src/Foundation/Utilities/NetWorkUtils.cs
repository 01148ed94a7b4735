using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Foundation.Utilities;

/// <summary>The device's own network addresses.</summary>
public static class NetWorkUtils
{
    public enum ADDRESSFAM
    {
        IPv4 = 0,
        IPv6 = 1,
    }

    /// <summary>
    /// The text of the last unicast address of the asked kind over every network interface, in the system's order; the
    /// empty text when there is none, and null when IPv6 is asked for on a system without it.
    /// </summary>
    public static string? GetIP(ADDRESSFAM Addfam)
    {
        if (Addfam == ADDRESSFAM.IPv6 && !Socket.OSSupportsIPv6) return null;
        var family = Addfam == ADDRESSFAM.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        var found = string.Empty;
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
                if (unicast.Address.AddressFamily == family) found = unicast.Address.ToString();
        return found;
    }
}
