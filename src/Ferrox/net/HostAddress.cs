using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Ferrox.Net;

/// <summary>
/// A server's address as a player types it on the "Play online" page or after <c>--lan-broadcast</c>: a host name or
/// an IP address, with an optional port (<c>host</c>, <c>host:port</c>, <c>1.2.3.4:27960</c>, <c>[::1]:27960</c>, or a
/// bare IPv6 address). Parsed without trusting the text: at most <see cref="MaxLength"/> characters, a host name of
/// letters, digits, dots and dashes only (nothing a resolver or a shell could read as something else), a port from 1
/// to 65535. A failed parse says why, in one or two short lines the page shows as is.
/// </summary>
public readonly record struct HostAddress(string Host, int Port)
{
    /// <summary>The game's UDP port when the address names none.</summary>
    public const int DefaultPort = NetProtocol.DefaultPort;

    /// <summary>Longest text taken: a DNS name is at most 253 characters, plus brackets and a port.</summary>
    public const int MaxLength = 262;

    /// <summary>The host as an IP address when it is one (no lookup is made here), else null.</summary>
    public IPAddress? Ip => IPAddress.TryParse(Host, out IPAddress? ip) ? ip : null;

    /// <summary>The address as typed back: <c>host:port</c>, an IPv6 host in brackets.</summary>
    public override string ToString() =>
        (Host.Contains(':') ? "[" + Host + "]" : Host) + ":" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads <paramref name="text"/> (spaces around it are ignored); a missing port is <paramref name="defaultPort"/>.
    /// False with <paramref name="error"/> set when the text is no address.
    /// </summary>
    public static bool TryParse(string? text, int defaultPort, out HostAddress address, out string error)
    {
        address = default;
        string t = (text ?? "").Trim();
        if (t.Length == 0)
        {
            error = "Type a server's address: a name or an IP address,\nwith :port when it is not " + DefaultPort;
            return false;
        }

        if (t.Length > MaxLength)
        {
            error = "That address is too long (at most " + MaxLength + " characters)";
            return false;
        }

        string host;
        string? port = null;
        if (t[0] == '[')
        {
            int close = t.IndexOf(']');
            if (close < 0)
            {
                error = "An IPv6 address in brackets needs its closing ]";
                return false;
            }

            host = t[1..close];
            string rest = t[(close + 1)..];
            if (rest.Length > 0)
            {
                if (rest[0] != ':')
                {
                    error = "After ] only :port may follow";
                    return false;
                }

                port = rest[1..];
            }

            if (!IPAddress.TryParse(host, out IPAddress? v6) || v6.AddressFamily != AddressFamily.InterNetworkV6)
            {
                error = "Only an IPv6 address goes in brackets";
                return false;
            }
        }
        else
        {
            int colons = t.Count(c => c == ':');
            if (colons > 1)
            {
                // Several colons and no brackets: a bare IPv6 address, with no port.
                if (!IPAddress.TryParse(t, out IPAddress? v6) || v6.AddressFamily != AddressFamily.InterNetworkV6)
                {
                    error = "Not an address (an IPv6 address with a port\ngoes in brackets: [::1]:" + DefaultPort + ")";
                    return false;
                }

                host = t;
            }
            else if (colons == 1)
            {
                int colon = t.IndexOf(':');
                host = t[..colon];
                port = t[(colon + 1)..];
            }
            else
            {
                host = t;
            }

            if (colons <= 1 && !IsHostName(host))
            {
                error = host.Length == 0
                    ? "The address needs a host before the :port"
                    : "Not a host name or an IP address\n(letters, digits, dots and dashes only)";
                return false;
            }
        }

        int number = defaultPort;
        if (port is not null && !TryPort(port, out number))
        {
            error = "Not a port: a port is a whole number from 1 to 65535";
            return false;
        }

        // The zone of a link-local IPv6 address ("fe80::1%eth0") is kept as written by IPAddress; nothing else is.
        address = new HostAddress(host, number);
        error = "";
        return true;
    }

    /// <summary>
    /// The system's resolver, without waiting on the caller's thread: the name's addresses, or a faulted task (no such
    /// name, no resolver). The join page runs it on a worker and takes its answer back on the engine's thread.
    /// </summary>
    public static Task<IPAddress[]> SystemLookup(string host, CancellationToken cancel) => Dns.GetHostAddressesAsync(host, cancel);

    /// <summary>The address a join connects to among those a name has: the first IPv4 one, else the first; null for none.</summary>
    public static IPAddress? Pick(IReadOnlyList<IPAddress>? found)
    {
        if (found is null || found.Count == 0) return null;
        foreach (IPAddress a in found)
        {
            if (a.AddressFamily == AddressFamily.InterNetwork) return a;
        }

        return found[0];
    }

    /// <summary>True for a port from 1 to 65535 written in plain decimal digits.</summary>
    public static bool TryPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is >= 1 and <= 65535;

    // A DNS name (labels of letters, digits and dashes, not starting or ending with a dash, 1..63 long) or a dotted IPv4
    // address, which has the same characters.
    private static bool IsHostName(string host)
    {
        if (host.Length is 0 or > 253) return false;
        foreach (string label in host.TrimEnd('.').Split('.'))
        {
            if (label.Length is 0 or > 63 || label[0] == '-' || label[^1] == '-') return false;
            foreach (char c in label)
            {
                if (!(char.IsAsciiLetterOrDigit(c) || c == '-')) return false;
            }
        }

        return true;
    }
}
