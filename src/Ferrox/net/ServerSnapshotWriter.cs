using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// Writes one client's snapshot straight into a writer, the same bytes as <see cref="ServerSnapshot.Between"/> then
/// <see cref="ServerSnapshot.Write(NetDataWriter)"/>, from collections it keeps and reuses: the server writes about 240
/// snapshots a second for 16 people, and none of them leaves garbage. One writer per server, used on the engine's thread.
/// </summary>
public sealed class ServerSnapshotWriter
{
    private readonly List<WireEntity> _changed = [];
    private readonly HashSet<ushort> _seen = [];
    private readonly List<ushort> _removed = [];

    /// <summary>Entities the last snapshot written carried (new or changed since its base).</summary>
    public int LastEntityCount => _changed.Count;

    /// <summary>Ids the last snapshot written said are gone.</summary>
    public int LastRemovedCount => _removed.Count;

    /// <summary>
    /// Writes into <paramref name="w"/> (after what it holds) the delta from <paramref name="baseline"/> (the state of
    /// snapshot <paramref name="baseTick"/>, null for a full snapshot) to <paramref name="current"/>, then
    /// <paramref name="own"/>, what only this client is told of its own tank (null: it has none in play).
    /// </summary>
    public void Write(NetDataWriter w, int tick, int baseTick, int lastInputTick, IReadOnlyList<WireEntity> current,
        IReadOnlyDictionary<ushort, WireEntity>? baseline, SnapshotOwnTank? own = null)
    {
        ServerSnapshot.Delta(current, baseline, _changed, _seen, _removed);
        ServerSnapshot.Write(w, tick, baseline == null ? -1 : baseTick, lastInputTick, _changed, _removed, own);
    }
}
