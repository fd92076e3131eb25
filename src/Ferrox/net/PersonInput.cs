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
        var r = new WireReader(reader);
        if (r.Byte() != (byte)WireMessage.Input) return null;
        int ack = r.Int();
        int newest = r.Int();
        int count = r.Byte();
        if (!r.Ok || count < 1 || count > NetProtocol.InputFramesPerPacket || newest < count - 1 || ack < -1) return null;
        var frames = new PersonInputFrame[count];
        for (int i = 0; i < count; i++)
        {
            float dx = PersonInputFrame.FromByte(r.SByte());
            float dy = PersonInputFrame.FromByte(r.SByte());
            float ax = PersonInputFrame.FromByte(r.SByte());
            float ay = PersonInputFrame.FromByte(r.SByte());
            byte flags = r.Byte();
            frames[i] = new PersonInputFrame(newest - i, dx, dy, ax, ay, (flags & 1) != 0);
        }

        return r.Done ? new PersonInput(ack, frames) : null;
    }
}
