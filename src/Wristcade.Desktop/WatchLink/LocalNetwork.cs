using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Wristcade.Desktop.WatchLink;

/// <summary>The addresses by which a phone on the same network reaches this computer.</summary>
public static class LocalNetwork
{
    /// <summary>This computer's IPv4 addresses on interfaces that are up, loopback left out, the likeliest
    /// for a phone first: interfaces with a gateway, then private ranges, link-local ones last.</summary>
    public static IReadOnlyList<IPAddress> Addresses()
    {
        var found = new List<(IPAddress ip, int rank)>();
        NetworkInterface[] interfaces;
        try { interfaces = NetworkInterface.GetAllNetworkInterfaces(); }
        catch (NetworkInformationException) { return []; }
        foreach (var ni in interfaces)
        {
            if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
            IPInterfaceProperties props;
            try { props = ni.GetIPProperties(); }
            catch (NetworkInformationException) { continue; }
            bool gateway = props.GatewayAddresses.Any(g => !g.Address.Equals(IPAddress.Any) && !g.Address.Equals(IPAddress.IPv6Any));
            foreach (var u in props.UnicastAddresses)
            {
                var ip = u.Address;
                if (ip.AddressFamily != AddressFamily.InterNetwork || IPAddress.IsLoopback(ip)) continue;
                found.Add((ip, Rank(ip, gateway)));
            }
        }
        return found.OrderBy(f => f.rank).Select(f => f.ip).Distinct().ToArray();
    }

    static int Rank(IPAddress ip, bool gateway)
    {
        var b = ip.GetAddressBytes();
        bool linkLocal = b[0] == 169 && b[1] == 254;
        bool privateRange = b[0] == 10 || (b[0] == 172 && b[1] is >= 16 and <= 31) || (b[0] == 192 && b[1] == 168);
        return (linkLocal ? 4 : 0) + (privateRange ? 0 : 2) + (gateway ? 0 : 1);
    }
}
