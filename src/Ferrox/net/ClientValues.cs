using Ferrox.Platform.Core;

namespace Ferrox.Net;

/// <summary>
/// The networked client's values of one game, kept by its engine across scene loads: the join the next game scene
/// builds its client arena for, and how the last join went (the headless summary reports it).
/// </summary>
public sealed class ClientValues : IEnginePart
{
    private static readonly int Slot = Engine.NewPartSlot();

    /// <summary>The join asked for and not yet taken by a scene; null for none (the scene then opens on its menus).</summary>
    public ClientJoinRequest? PendingJoin;

    /// <summary>The state the last client connection ended in or stands in now; null before any join.</summary>
    public ClientState? LastState;

    /// <summary>The last client connection's round trip in milliseconds, as last measured.</summary>
    public int LastRoundTripMs;

    /// <summary>The last refusal's or loss's message.</summary>
    public string LastMessage = "";

    /// <summary>True once the last join reached the match (its welcome came), whatever happened after.</summary>
    public bool LastJoined;

    /// <summary>Takes the pending join (once): the scene being built becomes its client arena.</summary>
    public ClientJoinRequest? TakeJoin()
    {
        ClientJoinRequest? join = PendingJoin;
        PendingJoin = null;
        return join;
    }

    /// <summary>The values of the engine current in this flow of execution (made on first use).</summary>
    public static ClientValues Current => Engine.Current.Part<ClientValues>(Slot);

    public static ClientValues Of(Engine engine) => engine.Part<ClientValues>(Slot);
}
