/*
 * Carries one reliable server event as bytes: a message type byte, a kind byte, then just the
 * fields that kind uses, with no field tags or lengths to skip by. Write and TryRead therefore
 * mirror each other case by case, and a change to the order, width or text limit in one must be
 * made in the other. TryRead builds a new event from the reader, and Same compares two events by
 * content, rows included.
 */
using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>A reliable event from the server (channel <see cref="NetProtocol.ReliableChannel"/>); <see cref="ServerEventKind"/> says which fields count.</summary>
public sealed record ServerEvent(ServerEventKind Kind)
{
    /// <summary>
    /// Fields the kind does not use are never written, so they come back at these defaults: a
    /// Banner given Score 5 is read back with Score 0.
    /// </summary>
    public string Text { get; init; } = "";
    public string Other { get; init; } = "";
    public int Id { get; init; }
    public bool Person { get; init; }
    public int Score { get; init; }
    public int Kills { get; init; }
    public int Coins { get; init; }
    public IReadOnlyList<ServerTopRow> Rows { get; init; } = [];

    /// <summary>
    /// Appends to the writer without resetting it. A kind with no case below writes its two leading
    /// bytes and nothing more, and TryRead turns such a message down.
    /// </summary>
    public void Write(NetDataWriter w)
    {
        w.Put((byte)WireMessage.Event);
        w.Put((byte)Kind);
        switch (Kind)
        {
            case ServerEventKind.Banner or ServerEventKind.Join or ServerEventKind.Leave or ServerEventKind.MatchEnd
                or ServerEventKind.Closing:
                WireWriter.Text(w, Text);
                break;
            case ServerEventKind.Kill:
                WireWriter.Text(w, Text, 64);
                WireWriter.Text(w, Other, 64);
                w.Put((ushort)Id);
                break;
            case ServerEventKind.TopList:
                // The list is best first, so cutting it here loses the lowest rows. TryRead
                // refuses a count above the same constant, so an uncut list would cost the client
                // the whole event.
                int n = Math.Min(Rows.Count, NetProtocol.MaxTopListRows);
                w.Put((byte)n);
                for (int i = 0; i < n; i++)
                {
                    WireWriter.Text(w, Rows[i].Name, 64);
                    w.Put(Rows[i].Score);
                    w.Put((byte)(Rows[i].Person ? 1 : 0));
                    w.Put(Rows[i].TankId);
                    w.Put(Rows[i].X);
                    w.Put(Rows[i].Y);
                }

                break;
            case ServerEventKind.OwnDeath:
                w.Put(Score);
                w.Put(Kills);
                w.Put(Coins);
                break;
            case ServerEventKind.MatchStart:
                w.Put(Score);
                break;
            case ServerEventKind.Name:
                w.Put((ushort)Id);
                WireWriter.Text(w, Text, 64);
                w.Put((byte)(Person ? 1 : 0));
                break;
        }
    }

    /// <summary>The event, or null when the bytes are short, long, of another type or an unknown kind.</summary>
    public static ServerEvent? TryRead(NetDataReader reader)
    {
        var r = new WireReader(reader);
        if (r.Byte() != (byte)WireMessage.Event) return null;
        var kind = (ServerEventKind)r.Byte();
        ServerEvent? e;
        switch (kind)
        {
            case ServerEventKind.Banner or ServerEventKind.Join or ServerEventKind.Leave or ServerEventKind.MatchEnd
                or ServerEventKind.Closing:
                e = new ServerEvent(kind) { Text = r.Text() };
                break;
            case ServerEventKind.Kill:
                // Initializers run in the order written, so this order is the wire order; swapping
                // two of them would swap the killer's and victim's names.
                e = new ServerEvent(kind) { Text = r.Text(64), Other = r.Text(64), Id = r.UShort() };
                break;
            case ServerEventKind.TopList:
                int n = r.Byte();
                // Checked before the array is allocated, so the count byte cannot ask for more
                // rows than the protocol allows.
                if (n > NetProtocol.MaxTopListRows) return null;
                var rows = new ServerTopRow[n];
                // Stops at the first failed read; the half-filled array is then discarded by the
                // Done check at the end.
                for (int i = 0; i < n && r.Ok; i++) rows[i] = new ServerTopRow(r.Text(64), r.Int(), r.Bool(), r.UShort(), r.Float(), r.Float());
                e = new ServerEvent(kind) { Rows = rows };
                break;
            case ServerEventKind.OwnDeath:
                e = new ServerEvent(kind) { Score = r.Int(), Kills = r.Int(), Coins = r.Int() };
                break;
            case ServerEventKind.MatchStart:
                e = new ServerEvent(kind) { Score = r.Int() };
                break;
            case ServerEventKind.Name:
                e = new ServerEvent(kind) { Id = r.UShort(), Text = r.Text(64), Person = r.Bool() };
                break;
            default:
                return null;
        }

        // One check covers the reads of every kind, so no case has to test for short or leftover
        // bytes itself.
        return r.Done ? e : null;
    }

    /// <summary>Value equality including the rows (a record compares the list by reference).</summary>
    public bool Same(ServerEvent? o) =>
        o != null && Kind == o.Kind && Text == o.Text && Other == o.Other && Id == o.Id && Person == o.Person &&
        Score == o.Score && Kills == o.Kills && Coins == o.Coins && Rows.SequenceEqual(o.Rows);
}
