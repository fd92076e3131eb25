using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Net;

/// <summary>
/// The machine's network state as the game's online-styled match checks it. Reachable when some interface other
/// than loopback is up and holds a routable address (link-local ones, which every up interface gets, do not count).
/// Nothing is sent over the network.
/// </summary>
public static class Network
{
    private static Func<NetworkReachability>? _processOverride;

    /// <summary>
    /// When set, <see cref="Reachability"/> returns its answer instead of asking the interfaces (tests, demos). Set while
    /// an engine is current, it is that engine's own (<see cref="Engine.ReachabilityOverride"/>), so two engines at once
    /// (parallel tests) each keep theirs; set with none, it answers for every flow without one of its own.
    /// </summary>
    public static Func<NetworkReachability>? ReachabilityOverride
    {
        get => Engine.CurrentOrNull?.ReachabilityOverride ?? _processOverride;
        set
        {
            if (Engine.CurrentOrNull is Engine engine) engine.ReachabilityOverride = value;
            else _processOverride = value;
        }
    }

    /// <summary>Asked afresh at every read; cheap enough for a menu check, not meant for every tick.</summary>
    public static NetworkReachability Reachability => ReachabilityOverride?.Invoke() ?? Probe();

    internal static NetworkReachability Classify(IEnumerable<InterfaceSnapshot> interfaces)
    {
        bool carrier = false;
        foreach (InterfaceSnapshot i in interfaces)
        {
            if (i.Type == NetworkInterfaceType.Loopback) continue;

            // Linux reports tunnels and point-to-point links (VPN, PPP) as Unknown while they carry traffic.
            if (i.Status is not (OperationalStatus.Up or OperationalStatus.Unknown)) continue;
            if (!i.Addresses.Any(IsRoutable)) continue;
            if (i.Type is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
            {
                carrier = true;
                continue;
            }

            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }

        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    internal static bool IsRoutable(IPAddress address)
    {
        if (IPAddress.IsLoopback(address)) return false;
        if (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any)) return false;
        if (address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            if (address.IsIPv4MappedToIPv6) return IsRoutable(address.MapToIPv4());
            return !address.IsIPv6LinkLocal && !address.IsIPv6Multicast;
        }

        if (address.AddressFamily != AddressFamily.InterNetwork) return false;

        // 169.254.0.0/16: self-assigned when no DHCP server answered.
        byte[] b = address.GetAddressBytes();
        return !(b[0] == 169 && b[1] == 254);
    }

    private static NetworkReachability Probe()
    {
        try
        {
            var snapshots = new List<InterfaceSnapshot>();
            foreach (NetworkInterface ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                IPAddress[] addresses = ni.GetIPProperties().UnicastAddresses.Select(a => a.Address).ToArray();
                snapshots.Add(new InterfaceSnapshot(ni.NetworkInterfaceType, ni.OperationalStatus, addresses));
            }

            return Classify(snapshots);
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or IOException)
        {
            Log.Error("Network interfaces cannot be read: " + e.Message);
            return NetworkReachability.NotReachable;
        }
    }
}
