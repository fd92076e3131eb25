namespace Ferrox.Net;

/// <summary>
/// The fixed points of the networked match's wire format, shared by the server and the client: the protocol version,
/// the magic that opens a hello and a LAN query, the channels, the rates and the limits a reader enforces.
/// </summary>
public static class NetProtocol
{
    /// <summary>
    /// The wire format's version; a hello with another one is refused. Raised on any change of a message: 2 added play
    /// again, 3 the own tank's rounds and cannon points in each snapshot and the tank's net id in each top list row, 4 a
    /// tank's spawn shield in its look and the floor in the welcome.
    /// </summary>
    public const int Version = 4;

    /// <summary>Opens a hello, a LAN query and a LAN answer ("FRXN" read as a little-endian int).</summary>
    public const uint Magic = 0x4E585246;

    /// <summary>The port a server listens on unless told otherwise.</summary>
    public const int DefaultPort = 27960;

    /// <summary>People a server takes unless told otherwise.</summary>
    public const int DefaultMaxPeople = 16;

    /// <summary>Tanks in a networked arena: people, then computer tanks in the places no person holds.</summary>
    public const int TanksInArena = 20;

    /// <summary>Channels of every connection: <see cref="UnreliableChannel"/> and <see cref="ReliableChannel"/>.</summary>
    public const int ChannelsCount = 2;

    /// <summary>Inputs (client to server) and snapshots (server to client), sent unreliable, newest wins.</summary>
    public const byte UnreliableChannel = 0;

    /// <summary>The welcome and the events, reliable and ordered.</summary>
    public const byte ReliableChannel = 1;

    /// <summary>Game ticks per second on both sides.</summary>
    public const int TickRate = 60;

    /// <summary>A snapshot goes to each client every this many server ticks (30 per second at 60 ticks).</summary>
    public const int SnapshotEveryTicks = 2;

    /// <summary>Input frames in each input packet: the newest and the three before it, so a lost packet costs nothing.</summary>
    public const int InputFramesPerPacket = 4;

    /// <summary>A connection silent for this long (ms) is dropped, on both sides.</summary>
    public const int DisconnectTimeoutMs = 5000;

    /// <summary>Longest name, in code points, after cleaning.</summary>
    public const int MaxNameCodePoints = 16;

    /// <summary>Longest text a reader takes, in UTF-8 bytes (names, messages, banners).</summary>
    public const int MaxTextBytes = 256;

    /// <summary>Longest message a server reads from a client, in bytes; a longer one is dropped as oversized.</summary>
    public const int MaxClientPacketBytes = 256;

    /// <summary>Most entities a snapshot carries; a snapshot with more is malformed.</summary>
    public const int MaxSnapshotEntities = 1024;

    /// <summary>Most rows of a top list event.</summary>
    public const int MaxTopListRows = 32;

    /// <summary>
    /// World units a client is sent past each edge of a 16:9 view 20 units high, so a tank driving in is known before it
    /// shows (the server's view rectangle, <see cref="ServerOptions.ViewHalfWidth"/> by <see cref="ServerOptions.ViewHalfHeight"/>,
    /// is that view and this margin, with room for wider windows).
    /// </summary>
    public const float ViewMargin = 4f;
}
