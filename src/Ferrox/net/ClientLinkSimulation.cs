namespace Ferrox.Net;

/// <summary>
/// A bad link laid over the client's real connection, for tests and trials on loopback: every message the client
/// receives or sends is held back <see cref="LatencyTicks"/> of the game's ticks, counted by the clock handed in (the
/// client's own tick), and unreliable ones are dropped at <see cref="LossPercent"/> percent (reliable ones are not:
/// LiteNetLib would resend them, which only delays them more). Counting ticks rather than milliseconds lets a test run
/// the link as fast as the machine steps the engines, with the same delays in game time as a real match.
/// LiteNetLib's own simulation exists only in its debug builds, not in the published package, so the client does it.
/// </summary>
public sealed class ClientLinkSimulation
{
    private readonly Queue<(long Due, byte Channel, byte[] Bytes)> _incoming = new();
    private readonly Queue<(long Due, byte Channel, byte[] Bytes)> _outgoing = new();
    private readonly Func<long> _clock;
    private readonly Random _random;

    /// <param name="latencyTicks">Ticks each way (so the round trip grows by twice this).</param>
    /// <param name="lossPercent">Percent of unreliable messages lost each way.</param>
    /// <param name="clock">The tick now; a message held at tick T is due at T + <paramref name="latencyTicks"/>.</param>
    /// <param name="seed">Seed of the losses, so a test loses the same messages every run.</param>
    public ClientLinkSimulation(int latencyTicks, int lossPercent, Func<long> clock, int seed = 1)
    {
        LatencyTicks = Math.Max(0, latencyTicks);
        LossPercent = Math.Clamp(lossPercent, 0, 100);
        _clock = clock;
        _random = new Random(seed);
    }

    /// <summary>Ticks each message is held each way.</summary>
    public int LatencyTicks { get; }

    /// <summary>The hold each way in milliseconds at the game's tick rate.</summary>
    public int LatencyMs => LatencyTicks * 1000 / NetProtocol.TickRate;

    public int LossPercent { get; }

    /// <summary>Messages dropped so far, both ways.</summary>
    public int Dropped { get; private set; }

    /// <summary>Ticks of the game nearest to <paramref name="ms"/> milliseconds (50 ms: 3 ticks at 60 a second).</summary>
    public static int TicksOf(int ms) => (int)Math.Round(Math.Max(0, ms) * NetProtocol.TickRate / 1000.0);

    /// <summary>A message arrived on <paramref name="channel"/>: kept until it is due, or dropped.</summary>
    public void Received(byte channel, byte[] bytes) => Hold(_incoming, channel, bytes);

    /// <summary>A message to send on <paramref name="channel"/>: kept until it is due, or dropped.</summary>
    public void Sending(byte channel, byte[] bytes) => Hold(_outgoing, channel, bytes);

    /// <summary>The next received message that is due now, in the order received.</summary>
    public bool TryDueIncoming(out byte channel, out byte[] bytes) => TryDue(_incoming, out channel, out bytes);

    /// <summary>The next message to send that is due now, in the order given.</summary>
    public bool TryDueOutgoing(out byte channel, out byte[] bytes) => TryDue(_outgoing, out channel, out bytes);

    private void Hold(Queue<(long, byte, byte[])> queue, byte channel, byte[] bytes)
    {
        if (channel == NetProtocol.UnreliableChannel && _random.Next(100) < LossPercent)
        {
            Dropped++;
            return;
        }

        queue.Enqueue((_clock() + LatencyTicks, channel, bytes));
    }

    private bool TryDue(Queue<(long Due, byte Channel, byte[] Bytes)> queue, out byte channel, out byte[] bytes)
    {
        if (queue.TryPeek(out var head) && head.Due <= _clock())
        {
            queue.Dequeue();
            (_, channel, bytes) = head;
            return true;
        }

        channel = 0;
        bytes = [];
        return false;
    }
}
