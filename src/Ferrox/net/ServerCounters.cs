namespace Ferrox.Net;

/// <summary>What a server dropped and why, since it started; the bench and the tests read them.</summary>
public sealed class ServerCounters
{
    /// <summary>Messages that were not a message this server reads (short, long, wrong type, impossible values).</summary>
    public long Malformed { get; internal set; }

    /// <summary>Messages longer than <see cref="NetProtocol.MaxClientPacketBytes"/>.</summary>
    public long Oversized { get; internal set; }

    /// <summary>Messages over a connection's allowance per second.</summary>
    public long RateLimited { get; internal set; }

    /// <summary>Peers disconnected for sending garbage.</summary>
    public long GarbageDisconnects { get; internal set; }

    /// <summary>Peers let go because they left too many reliable messages unacknowledged (<see cref="ServerArena.MaxReliableBacklog"/>).</summary>
    public long BacklogDisconnects { get; internal set; }

    /// <summary>Connect requests refused (any reason).</summary>
    public long Refused { get; internal set; }

    /// <summary>Input packets taken.</summary>
    public long Inputs { get; internal set; }

    /// <summary>Snapshots sent and their bytes (payload, without the transport's headers).</summary>
    public long Snapshots { get; internal set; }

    public long SnapshotBytes { get; internal set; }

    /// <summary>Bytes of the input packets taken (payload).</summary>
    public long InputBytes { get; internal set; }
}
