using Ferrox.Platform.Core;
using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// What a snapshot tells only the person whose tank it is, for the gauges of their gameplay page as a local match
/// shows them: the rounds left (shared by every cannon of the tank) and the cannon points (10 at the start, 60 fill the
/// cannon bar). Health and the cannon level travel with the tank itself, which everyone sees.
/// </summary>
public readonly record struct SnapshotOwnTank(int Rounds, int CanonPoints)
{
    /// <summary>The block of <paramref name="tank"/> while it is in play, else null (no tank, dead, pooled).</summary>
    public static SnapshotOwnTank? Of(BasePlayer? tank)
    {
        if (tank is null || !GameObject.Exists(tank.gameObject) || !tank.gameObject.activeInHierarchy) return null;
        float points = float.IsFinite(tank._canonStrength) ? tank._canonStrength : 0f;
        return new SnapshotOwnTank(Math.Clamp(tank._bullets, 0, ushort.MaxValue), (int)Math.Clamp(MathF.Round(points), 0f, ushort.MaxValue));
    }

    /// <summary>The block after a snapshot's removed ids: a presence byte (0 none, 1 one follows), then rounds and points as ushorts.</summary>
    internal static void Write(NetDataWriter w, SnapshotOwnTank? own)
    {
        if (own is not { } o)
        {
            w.Put((byte)0);
            return;
        }

        w.Put((byte)1);
        w.Put((ushort)Math.Clamp(o.Rounds, 0, ushort.MaxValue));
        w.Put((ushort)Math.Clamp(o.CanonPoints, 0, ushort.MaxValue));
    }

    internal static SnapshotOwnTank? Read(ref WireReader r)
    {
        if (!r.Bool()) return null;
        int rounds = r.UShort();
        int points = r.UShort();
        return new SnapshotOwnTank(rounds, points);
    }
}
