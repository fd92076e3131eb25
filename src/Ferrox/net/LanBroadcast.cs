using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Ferrox.Platform.Logging;

namespace Ferrox.Net;

/// <summary>
/// Where the LAN query goes. By default to the broadcast address of every IPv4 interface that is up (what a player's
/// machine reaches on its own network), else the limited broadcast 255.255.255.255, on the game's port. A setting
/// replaces it: <c>--lan-broadcast ADDR[:PORT]</c> (kept in <see cref="LanSettings"/>), else the
/// <see cref="EnvironmentVariable"/> variable. When the <see cref="LoopbackOnlyVariable"/> variable is 1 (the tests,
/// the benchmarks, the walks set it) the query goes to <see cref="LoopbackBroadcast"/> unless a loopback address is
/// given, and any other address is refused: nothing such a run sends leaves the machine's loopback.
/// </summary>
public static class LanBroadcast
{
    /// <summary>The variable that names the query's target, as <c>ADDR[:PORT]</c>.</summary>
    public const string EnvironmentVariable = "FERROX_LAN_BROADCAST";

    /// <summary>The variable that, at "1", keeps every LAN query on loopback (set by the test and benchmark harnesses).</summary>
    public const string LoopbackOnlyVariable = "FERROX_LOOPBACK_ONLY";

    /// <summary>The loopback network's broadcast address: every socket bound to any address on this machine hears it.</summary>
    public static readonly IPAddress LoopbackBroadcast = IPAddress.Parse("127.255.255.255");

    /// <summary>
    /// The endpoints the query goes to: <paramref name="given"/> (from <c>--lan-broadcast</c>) or the variable, else the
    /// interfaces' broadcast addresses; all on <paramref name="port"/> unless the setting names a port. Under the
    /// loopback marker only loopback endpoints come out: the default is <see cref="LoopbackBroadcast"/>, and a given
    /// address off loopback is refused (logged) for it. A setting that is no IP address is logged and the default used.
    /// </summary>
    public static IReadOnlyList<IPEndPoint> Targets(string? given, int port = HostAddress.DefaultPort,
        Func<string, string?>? environment = null, Func<IEnumerable<IPAddress>>? interfaces = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        bool loopbackOnly = LoopbackOnly(environment);
        string? setting = !string.IsNullOrWhiteSpace(given) ? given : environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(setting))
        {
            if (TryParseTarget(setting, port, out IPEndPoint? target, out string error))
            {
                if (!loopbackOnly || IPAddress.IsLoopback(target!.Address)) return [target!];
                Log.Error("LAN broadcast " + target + " refused: this run keeps its traffic on loopback; " + LoopbackBroadcast + " instead");
            }
            else
            {
                Log.Error("LAN broadcast setting: " + error);
            }
        }

        if (loopbackOnly) return [new IPEndPoint(LoopbackBroadcast, port)];
        var found = new List<IPEndPoint>();
        foreach (IPAddress a in (interfaces ?? InterfaceBroadcasts)())
        {
            if (!found.Exists(e => e.Address.Equals(a))) found.Add(new IPEndPoint(a, port));
        }

        if (found.Count == 0) found.Add(new IPEndPoint(IPAddress.Broadcast, port));
        return found;
    }

    /// <summary>True when <paramref name="environment"/> (the process's by default) says to keep LAN traffic on loopback.</summary>
    public static bool LoopbackOnly(Func<string, string?>? environment = null) =>
        (environment ?? Environment.GetEnvironmentVariable)(LoopbackOnlyVariable)?.Trim() == "1";

    /// <summary>
    /// Reads a broadcast setting, <c>ADDR[:PORT]</c>: an IPv4 address (a broadcast address is the point, but any is
    /// taken, so a single server can be asked), port <paramref name="defaultPort"/> when none is named.
    /// </summary>
    public static bool TryParseTarget(string text, int defaultPort, out IPEndPoint? target, out string error)
    {
        target = null;
        if (!HostAddress.TryParse(text, defaultPort, out HostAddress a, out error)) return false;
        if (a.Ip is not { AddressFamily: AddressFamily.InterNetwork } ip)
        {
            error = "\"" + a.Host + "\" is not an IPv4 address (e.g. " + LoopbackBroadcast + " or 192.168.1.255)";
            return false;
        }

        target = new IPEndPoint(ip, a.Port);
        return true;
    }

    /// <summary>The broadcast address of each IPv4 interface that is up, loopback left out: address | ~mask.</summary>
    public static IEnumerable<IPAddress> InterfaceBroadcasts()
    {
        var found = new List<IPAddress>();
        try
        {
            foreach (NetworkInterface ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.NetworkInterfaceType == NetworkInterfaceType.Loopback || ni.OperationalStatus != OperationalStatus.Up) continue;
                foreach (UnicastIPAddressInformation u in ni.GetIPProperties().UnicastAddresses)
                {
                    if (u.Address.AddressFamily != AddressFamily.InterNetwork || u.IPv4Mask is null) continue;
                    if (BroadcastOf(u.Address, u.IPv4Mask) is { } b) found.Add(b);
                }
            }
        }
        catch (NetworkInformationException e)
        {
            Log.Error("Network interfaces not readable: " + e.Message);
        }

        return found;
    }

    /// <summary>The broadcast address of <paramref name="address"/>'s network (address | ~mask); null for a /31 or /32 network, which has none.</summary>
    public static IPAddress? BroadcastOf(IPAddress address, IPAddress mask)
    {
        byte[] a = address.GetAddressBytes(), m = mask.GetAddressBytes();
        if (a.Length != 4 || m.Length != 4) return null;
        uint bits = (uint)(m[0] << 24 | m[1] << 16 | m[2] << 8 | m[3]);
        if (bits is 0xFFFFFFFF or 0xFFFFFFFE) return null;
        var b = new byte[4];
        for (int i = 0; i < 4; i++) b[i] = (byte)(a[i] | ~m[i]);
        return new IPAddress(b);
    }
}
