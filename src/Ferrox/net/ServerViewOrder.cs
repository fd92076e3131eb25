using System.Numerics;

namespace Ferrox.Net;

/// <summary>
/// The order of the entities in one client's snapshot: the client's own tank first, then the other tanks, then bullets
/// and pickups, each group nearest to the view's centre first, so a view too crowded for one packet loses its farthest
/// entities. Its <see cref="Compare"/> is handed to the list's sort as one delegate made once, set per client.
/// </summary>
public sealed class ServerViewOrder
{
    /// <summary>The net id of the client's own tank (0 for none).</summary>
    public ushort OwnId { get; set; }

    /// <summary>The view's centre, world units.</summary>
    public Vector2 Centre { get; set; }

    public Comparison<WireEntity> Compare => _compare ??= CompareEntities;

    private Comparison<WireEntity>? _compare;

    private int CompareEntities(WireEntity a, WireEntity b)
    {
        int ka = Rank(a), kb = Rank(b);
        if (ka != kb) return ka.CompareTo(kb);
        return Vector2.DistanceSquared(new Vector2(a.X, a.Y), Centre).CompareTo(Vector2.DistanceSquared(new Vector2(b.X, b.Y), Centre));
    }

    private int Rank(in WireEntity e) => e.Id == OwnId ? 0 : e.Kind == WireEntityKind.Tank ? 1 : 2;
}
