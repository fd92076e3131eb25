using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// What one client sees at one server tick, as sent: the tick it was taken at, the snapshot it is a delta against
/// (<see cref="BaseTick"/>, -1 for a full one), the newest input tick the server has applied for this client, the
/// entities that are new or changed since the base (each with the groups that changed), and the net ids of the base's
/// entities that are gone (destroyed, or out of this client's view), then what only the client's own tank's person is
/// told (<see cref="Own"/>).
/// </summary>
public sealed record ServerSnapshot(int Tick, int BaseTick, int LastInputTick, IReadOnlyList<WireEntity> Entities,
    IReadOnlyList<ushort> Removed)
{
    /// <summary>The rounds and cannon points of the client's own tank; null while it has none in play.</summary>
    public SnapshotOwnTank? Own { get; init; }

    /// <summary>
    /// The delta from <paramref name="baseline"/> (the full state of the client's acknowledged snapshot, null for a full
    /// snapshot) to <paramref name="current"/> (every entity the client sees now, already <see cref="WireEntity.Quantized"/>).
    /// </summary>
    public static ServerSnapshot Between(int tick, int baseTick, int lastInputTick, IReadOnlyList<WireEntity> current,
        IReadOnlyDictionary<ushort, WireEntity>? baseline, SnapshotOwnTank? own = null)
    {
        var changed = new List<WireEntity>();
        var removed = new List<ushort>();
        Delta(current, baseline, changed, new HashSet<ushort>(), removed);
        return new ServerSnapshot(tick, baseline == null ? -1 : baseTick, lastInputTick, changed, removed) { Own = own };
    }

    /// <summary>
    /// The delta's parts into the caller's collections (emptied first): the entities of <paramref name="current"/> new
    /// or changed since <paramref name="baseline"/>, each with its changed groups, and the ids of the baseline's entities
    /// not in <paramref name="current"/>, ascending. <paramref name="seen"/> is scratch. The server's own writer calls it
    /// with collections it keeps, so a snapshot allocates nothing.
    /// </summary>
    internal static void Delta(IReadOnlyList<WireEntity> current, IReadOnlyDictionary<ushort, WireEntity>? baseline,
        List<WireEntity> changed, HashSet<ushort> seen, List<ushort> removed)
    {
        changed.Clear();
        seen.Clear();
        removed.Clear();
        for (int i = 0; i < current.Count; i++)
        {
            WireEntity e = current[i];
            seen.Add(e.Id);
            if (baseline != null && baseline.TryGetValue(e.Id, out WireEntity old) && old.Kind == e.Kind)
            {
                e.Mask = e.ChangedSince(old);
                if (e.Mask == 0) continue;
            }
            else
            {
                e.Mask = WireEntity.FullMask(e.Kind);
            }

            changed.Add(e);
        }

        if (baseline == null) return;
        if (baseline is Dictionary<ushort, WireEntity> dictionary)
        {
            foreach (ushort id in dictionary.Keys)
            {
                if (!seen.Contains(id)) removed.Add(id);
            }
        }
        else
        {
            foreach (ushort id in baseline.Keys)
            {
                if (!seen.Contains(id)) removed.Add(id);
            }
        }

        removed.Sort();
    }

    /// <summary>
    /// The full state this snapshot describes, laid over <paramref name="baseline"/> (the state of snapshot
    /// <see cref="BaseTick"/>; ignored for a full snapshot). Null when it cannot be built: a delta without its base, or
    /// an entity the base lacks (or of another kind) sent without all its groups.
    /// </summary>
    public Dictionary<ushort, WireEntity>? ApplyTo(IReadOnlyDictionary<ushort, WireEntity>? baseline)
    {
        if (BaseTick >= 0 && baseline == null) return null;
        var state = BaseTick >= 0 ? new Dictionary<ushort, WireEntity>(baseline!) : new Dictionary<ushort, WireEntity>();
        foreach (ushort id in Removed) state.Remove(id);
        foreach (WireEntity e in Entities)
        {
            if (state.TryGetValue(e.Id, out WireEntity old) && old.Kind == e.Kind)
            {
                state[e.Id] = e.Over(old);
            }
            else if (e.Mask == WireEntity.FullMask(e.Kind))
            {
                state[e.Id] = e.Over(new WireEntity());
            }
            else
            {
                return null;
            }
        }

        return state;
    }

    public void Write(NetDataWriter w) => Write(w, Tick, BaseTick, LastInputTick, Entities, Removed, Own);

    /// <summary>A snapshot's bytes from its parts, as <see cref="Write(NetDataWriter)"/> writes them.</summary>
    internal static void Write(NetDataWriter w, int tick, int baseTick, int lastInputTick, IReadOnlyList<WireEntity> entities,
        IReadOnlyList<ushort> removed, SnapshotOwnTank? own)
    {
        w.Put((byte)WireMessage.Snapshot);
        w.Put(tick);
        w.Put(baseTick);
        w.Put(lastInputTick);
        WireWriter.Count(w, entities.Count);
        for (int i = 0; i < entities.Count; i++) entities[i].Write(w);
        WireWriter.Count(w, removed.Count);
        for (int i = 0; i < removed.Count; i++) w.Put(removed[i]);
        SnapshotOwnTank.Write(w, own);
    }

    /// <summary>The snapshot, or null when the bytes are short, long, of another type or hold an impossible entity.</summary>
    public static ServerSnapshot? TryRead(NetDataReader reader)
    {
        var r = new WireReader(reader);
        if (r.Byte() != (byte)WireMessage.Snapshot) return null;
        int tick = r.Int();
        int baseTick = r.Int();
        int lastInput = r.Int();
        if (!r.Ok || tick < 0 || baseTick < -1 || baseTick >= tick || lastInput < -1) return null;
        int n = r.Count(NetProtocol.MaxSnapshotEntities);
        if (!r.Ok || n * 3 > r.Left) return null;
        var entities = new WireEntity[n];
        var ids = new HashSet<ushort>();
        for (int i = 0; i < n && r.Ok; i++)
        {
            entities[i] = WireEntity.Read(ref r);
            if (!ids.Add(entities[i].Id)) r.Fail();
        }

        int m = r.Count(NetProtocol.MaxSnapshotEntities);
        if (!r.Ok || m * 2 > r.Left) return null;
        var removed = new ushort[m];
        for (int i = 0; i < m; i++) removed[i] = r.UShort();
        SnapshotOwnTank? own = SnapshotOwnTank.Read(ref r);
        return r.Done ? new ServerSnapshot(tick, baseTick, lastInput, entities, removed) { Own = own } : null;
    }
}
