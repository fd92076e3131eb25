using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// A client's input packet, sent unreliable every client tick: its last <see cref="NetProtocol.InputFramesPerPacket"/>
/// frames for consecutive ticks, newest first, and the tick of the newest snapshot it has received (its ack; -1 for
/// none yet). On the wire: the type, the ack, the newest tick, the frame count, then per frame the four axes as signed
/// bytes and a flags byte (bit 0 fire).
/// </summary>
public sealed record PersonInput(int AckSnapshotTick, IReadOnlyList<PersonInputFrame> Frames)
{
    /// <summary>Writes the packet. The frames must be for consecutive ticks, newest first (1 to 4 of them).</summary>
    public void Write(NetDataWriter w)
    {
        if (Frames.Count is < 1 or > NetProtocol.InputFramesPerPacket)
            throw new ArgumentException("an input packet carries 1 to " + NetProtocol.InputFramesPerPacket + " frames");
        int newest = Frames[0].Tick;
        for (int i = 1; i < Frames.Count; i++)
        {
            if (Frames[i].Tick != newest - i) throw new ArgumentException("input frames must be consecutive ticks, newest first");
        }

        w.Put((byte)WireMessage.Input);
        w.Put(AckSnapshotTick);
        w.Put(newest);
        w.Put((byte)Frames.Count);
        foreach (PersonInputFrame f in Frames)
        {
            w.Put(PersonInputFrame.ToByte(f.DriveX));
            w.Put(PersonInputFrame.ToByte(f.DriveY));
            w.Put(PersonInputFrame.ToByte(f.AimX));
            w.Put(PersonInputFrame.ToByte(f.AimY));
            w.Put((byte)(f.Fire ? 1 : 0));
        }
    }

    /// <summary>The packet, or null when it is short, long, of another type, or carries no frame or too many.</summary>
    public static PersonInput? TryRead(NetDataReader reader)
    {
        var frames = new PersonInputFrame[NetProtocol.InputFramesPerPacket];
        if (!TryRead(reader, frames, out int ack, out int count)) return null;
        return new PersonInput(ack, frames[..count]);
    }

    /// <summary>
    /// The packet's frames into <paramref name="frames"/> (at least <see cref="NetProtocol.InputFramesPerPacket"/> long)
    /// and its ack, without allocating (the server reads every person's packets this way); false as
    /// <see cref="TryRead(NetDataReader)"/> gives null.
    /// </summary>
    public static bool TryRead(NetDataReader reader, PersonInputFrame[] frames, out int ack, out int count)
    {
        var r = new WireReader(reader);
        ack = -1;
        count = 0;
        if (r.Byte() != (byte)WireMessage.Input) return false;
        int acked = r.Int();
        int newest = r.Int();
        int n = r.Byte();
        if (!r.Ok || n < 1 || n > NetProtocol.InputFramesPerPacket || n > frames.Length || newest < n - 1 || acked < -1) return false;
        for (int i = 0; i < n; i++)
        {
            float dx = PersonInputFrame.FromByte(r.SByte());
            float dy = PersonInputFrame.FromByte(r.SByte());
            float ax = PersonInputFrame.FromByte(r.SByte());
            float ay = PersonInputFrame.FromByte(r.SByte());
            byte flags = r.Byte();
            frames[i] = new PersonInputFrame(newest - i, dx, dy, ax, ay, (flags & 1) != 0);
        }

        if (!r.Done) return false;
        ack = acked;
        count = n;
        return true;
    }
}
