using System.Diagnostics;

namespace Ferrox.Net;

/// <summary>
/// A bad link laid over the client's real connection, for tests and trials on loopback: every message the client
/// receives or sends is held back <see cref="LatencyMs"/> milliseconds, and unreliable ones are dropped at
/// <see cref="LossPercent"/> percent (reliable ones are not: LiteNetLib would resend them, which only delays them more).
/// LiteNetLib's own simulation exists only in its debug builds, not in the published package, so the client does it.
/// </summary>
public sealed class ClientLinkSimulation
{
    private readonly Queue<(long Due, byte Channel, byte[] Bytes)> _incoming = new();
    private readonly Queue<(long Due, byte Channel, byte[] Bytes)> _outgoing = new();
    private readonly Random _random;

    /// <param name="latencyMs">Milliseconds each way (so the round trip grows by twice this).</param>
    /// <param name="lossPercent">Percent of unreliable messages lost each way.</param>
    /// <param name="seed">Seed of the losses, so a test loses the same messages every run.</param>
    public ClientLinkSimulation(int latencyMs, int lossPercent, int seed = 1)
    {
        LatencyMs = Math.Max(0, latencyMs);
        LossPercent = Math.Clamp(lossPercent, 0, 100);
        _random = new Random(seed);
    }

    public int LatencyMs { get; }

    public int LossPercent { get; }

    /// <summary>Messages dropped so far, both ways.</summary>
    public int Dropped { get; private set; }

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

        queue.Enqueue((Stopwatch.GetTimestamp() + LatencyMs * Stopwatch.Frequency / 1000, channel, bytes));
    }

    private static bool TryDue(Queue<(long Due, byte Channel, byte[] Bytes)> queue, out byte channel, out byte[] bytes)
    {
        if (queue.TryPeek(out var head) && head.Due <= Stopwatch.GetTimestamp())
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
