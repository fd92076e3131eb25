namespace Ferrox.Net;

/// <summary>The first byte of every message on a connection's channels and of every unconnected message.</summary>
public enum WireMessage : byte
{
    /// <summary>Client to server, unreliable: recent input frames and the newest snapshot received.</summary>
    Input = 1,

    /// <summary>Server to client, unreliable: what the client can see, delta against its acknowledged snapshot.</summary>
    Snapshot = 2,

    /// <summary>Server to client, reliable, once after the accept.</summary>
    Welcome = 3,

    /// <summary>Server to client, reliable: banners, kills, joins and leaves, the top list, the client's death.</summary>
    Event = 4,

    /// <summary>Unconnected, client to server: who are you?</summary>
    Query = 5,

    /// <summary>Unconnected, server to client: the answer to a query.</summary>
    Info = 6,

    /// <summary>
    /// Client to server, reliable, this byte alone: after its own death the person plays again, in a new tank of the
    /// running match (<see cref="PersonPlayAgain"/>); the server answers with a new welcome naming the tank.
    /// </summary>
    PlayAgain = 7,
}
