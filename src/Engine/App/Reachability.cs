using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Sumway.Engine;

/// <summary>Whether the device can reach a network, and how.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrier, ReachableViaLocalArea }

/// <summary>
/// Looks at the network interfaces: one that is up (not loopback) and has a usable address means reachable.
/// It says nothing about the internet beyond, but never waits on the network either.
/// </summary>
internal static class ReachabilityProbe
{
    public static NetworkReachability Check()
    {
        NetworkInterface[] interfaces;
        try { interfaces = NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        catch (PlatformNotSupportedException) { return NetworkReachability.NotReachable; }

        var best = NetworkReachability.NotReachable;
        foreach (var ni in interfaces)
        {
            try
            {
                if (ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                // Tunnels and some virtual links report Unknown while they carry traffic.
                if (ni.OperationalStatus is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
                if (!HasUsableAddress(ni)) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2)
                {
                    if (best == NetworkReachability.NotReachable) best = NetworkReachability.ReachableViaCarrier;
                    continue;
                }
                return NetworkReachability.ReachableViaLocalArea;
            }
            catch (NetworkInformationException) { }
        }
        return best;
    }

    static bool HasUsableAddress(NetworkInterface ni)
    {
        foreach (var info in ni.GetIPProperties().UnicastAddresses)
            if (IsUsable(info.Address)) return true;
        return false;
    }

    internal static bool IsUsable(IPAddress a)
    {
        if (IPAddress.IsLoopback(a)) return false;
        if (a.AddressFamily == AddressFamily.InterNetworkV6)
            return !a.IsIPv6LinkLocal && !a.IsIPv6Multicast && !a.Equals(IPAddress.IPv6None);
        if (a.AddressFamily != AddressFamily.InterNetwork) return false;
        var b = a.GetAddressBytes();
        // 169.254/16 is what a link gets when nothing answered its address request.
        return !(b[0] == 169 && b[1] == 254) && !a.Equals(IPAddress.Any);
    }
}
