using System.Net;

namespace Ferrox.Net;

/// <summary>How a server runs: where it listens, how many people it takes, its name, and the limits it holds clients to.</summary>
public sealed record ServerOptions
{
    /// <summary>UDP port; 0 takes a free one (tests), <see cref="NetProtocol.DefaultPort"/> by default.</summary>
    public int Port { get; init; } = NetProtocol.DefaultPort;

    /// <summary>The IPv4 address to listen on: every interface for a real server, loopback in every test.</summary>
    public IPAddress Address { get; init; } = IPAddress.Any;

    /// <summary>People the server takes at once, 1..<see cref="NetProtocol.TanksInArena"/>.</summary>
    public int MaxPeople { get; init; } = NetProtocol.DefaultMaxPeople;

    /// <summary>The name the LAN list shows (cleaned like a person's, at most 32 code points).</summary>
    public string Name { get; init; } = "Ferrox server";

    /// <summary>Tanks in the arena, people and computer tanks together.</summary>
    public int Tanks { get; init; } = NetProtocol.TanksInArena;

    /// <summary>The game version this server runs; a client with another is refused.</summary>
    public string GameVersion { get; init; } = Ferrox.Content.GameVersion.Number;

    /// <summary>Messages a connection may send per second; more are dropped (a client sends 60).</summary>
    public int MaxPacketsPerSecond { get; init; } = 120;

    /// <summary>Malformed or oversized messages within <see cref="GarbageWindowSeconds"/> after which the peer is disconnected.</summary>
    public int GarbageLimit { get; init; } = 20;

    public float GarbageWindowSeconds { get; init; } = 5f;

    /// <summary>LAN answers per second, all askers together (a query is cheap to send; the answer is not sent without end).</summary>
    public int MaxAnswersPerSecond { get; init; } = 50;

    /// <summary>Half the width and height of what a client sees around its tank, world units (a 16:9 view of 20 units high, and room for wider windows).</summary>
    public float ViewHalfWidth { get; init; } = 24f;

    public float ViewHalfHeight { get; init; } = 14f;

    /// <summary>The highest name id given (a snapshot's name id is 16 bits); tests take fewer, to see ids freed and given again.</summary>
    internal int NameIds { get; init; } = ushort.MaxValue;

    /// <summary>Where the server's lines go (joins, leaves, refusals, drops); none by default.</summary>
    public Action<string>? Log { get; init; }
}
