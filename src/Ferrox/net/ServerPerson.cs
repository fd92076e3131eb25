using System.Numerics;
using LiteNetLib;

namespace Ferrox.Net;

/// <summary>
/// A person connected to the server: who they are (cleaned name, the tank type and skin they chose), their tank while
/// they have one, the driver that applies their input, the snapshots sent to them (the bases of later deltas, until
/// they acknowledge a newer one) and their connection's allowance.
/// </summary>
public sealed class ServerPerson
{
    /// <summary>Snapshots kept per person as possible bases; an ack older than these gets a full snapshot.</summary>
    public const int KeptSnapshots = 32;

    internal ServerPerson(int id, NetPeer? peer, string name, int tankType, int skin, ServerGuard guard)
    {
        Id = id;
        Peer = peer;
        Name = name;
        TankType = tankType;
        Skin = skin;
        Guard = guard;
    }

    public int Id { get; }

    /// <summary>The person's connection; null when a tape plays the match again.</summary>
    public NetPeer? Peer { get; }

    public string Name { get; }

    public int TankType { get; }

    public int Skin { get; }

    /// <summary>The person's tank, or null (before the match places it, after it died).</summary>
    public AIPlayer? Tank { get; internal set; }

    /// <summary>The tank's net id, 0 with no tank.</summary>
    public ushort TankId { get; internal set; }

    public RemoteDriver Driver { get; } = new();

    /// <summary>The healing of the person's tank, as the player's tank heals.</summary>
    public PersonRegeneration Regeneration { get; } = new();

    /// <summary>Tanks this person destroyed with their current tank.</summary>
    public int Kills { get; internal set; }

    /// <summary>The tick of the newest snapshot the person said they received; -1 for none.</summary>
    public int AckTick { get; internal set; } = -1;

    /// <summary>Where the person's view is centred: their tank, or where it last was.</summary>
    public Vector2 ViewCentre { get; internal set; }

    internal ServerGuard Guard { get; }

    internal readonly Dictionary<int, Dictionary<ushort, WireEntity>> Sent = [];

    internal int NewestSentTick = -1;

    /// <summary>The client tick of the input whose travel the tank's position holds now: the one applied before this
    /// tick's (the tanks move in the physics step, after the snapshots are gathered); -1 before the first.</summary>
    internal int MovedInputTick = -1;

    /// <summary>True from the person's ask to play again (after their tank died) until they have a new tank.</summary>
    public bool WantsToPlayAgain { get; internal set; }

    /// <summary>Game time of the death of the person's last tank; negative infinity before any.</summary>
    internal double DiedAt = double.NegativeInfinity;

    // The frame the tape holds as the one applied now.
    internal PersonInputFrame? TapedFrame;

    /// <summary>Names (by name id) this person has been told: true once their client acknowledged the event, when their
    /// snapshots may carry the id.</summary>
    internal readonly Dictionary<ushort, bool> ToldNames = [];

    /// <summary>Name events sent to this person and not yet acknowledged.</summary>
    internal readonly HashSet<ServerNameNote> NamesInFlight = [];

    public override string ToString() => Name + " #" + Id;
}
