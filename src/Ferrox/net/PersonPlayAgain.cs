using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// A person's ask to play again after their own death (<see cref="ServerEventKind.OwnDeath"/>): one byte,
/// <see cref="WireMessage.PlayAgain"/>, sent on <see cref="NetProtocol.ReliableChannel"/> ReliableOrdered. The server
/// gives them a new tank in the running match once <see cref="ServerArena.PlayAgainAfterSeconds"/> have passed since the
/// death, and sends a new welcome with the tank's net id; asked with a tank still alive, or between matches, it does
/// nothing (the next match gives everyone a tank anyway).
/// </summary>
public static class PersonPlayAgain
{
    /// <summary>Writes the ask into <paramref name="w"/> (after what it holds).</summary>
    public static void Write(NetDataWriter w) => w.Put((byte)WireMessage.PlayAgain);

    /// <summary>True when <paramref name="reader"/> holds exactly the ask, nothing more.</summary>
    public static bool Is(NetDataReader reader) => reader.AvailableBytes == 1 && reader.PeekByte() == (byte)WireMessage.PlayAgain;
}
