using System.Net;

namespace Ferrox.Net;

/// <summary>
/// One server the LAN list found: where it plays (the answer's source address with the port it named), what it said of
/// itself (name, people on it, its most, the game's version it runs) and the round trip of the last query it answered,
/// with the time of that answer (seconds of the browser's clock) for dropping servers that went quiet.
/// </summary>
public sealed record LanServer(IPEndPoint Endpoint, string Name, int People, int MaxPeople, string GameVersion, double PingMs, double SeenAt)
{
    /// <summary>The wire protocol the server speaks; joining one of another version is refused by the server.</summary>
    public int ProtocolVersion { get; init; } = NetProtocol.Version;

    /// <summary>True when this game can join it (it speaks this game's protocol).</summary>
    public bool Joinable => ProtocolVersion == NetProtocol.Version;

    /// <summary>The address the "Play online" page's field takes for it.</summary>
    public HostAddress Address => new(Endpoint.Address.ToString(), Endpoint.Port);

    /// <summary>The people column: "3/16".</summary>
    public string PeopleText => People + "/" + MaxPeople;

    /// <summary>The ping column in whole milliseconds: "12 ms" (below 1 ms, "<1 ms").</summary>
    public string PingText => PingMs < 1 ? "<1 ms" : ((int)Math.Round(PingMs)) + " ms";
}
