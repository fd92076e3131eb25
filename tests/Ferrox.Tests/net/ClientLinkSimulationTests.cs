using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>
/// The simulated bad link counts the game's ticks on the clock it is given, not the machine's time: a message is held
/// exactly its ticks each way however fast the ticks come, comes out in the order it went in, and only unreliable
/// messages are lost, the same ones for the same seed.
/// </summary>
public sealed class ClientLinkSimulationTests
{
    [Theory]
    [InlineData(50, 3)]
    [InlineData(0, 0)]
    [InlineData(100, 6)]
    public void A_message_is_held_the_ticks_of_its_milliseconds_each_way_and_leaves_in_order(int ms, int ticks)
    {
        long now = 10;
        var link = new ClientLinkSimulation(ClientLinkSimulation.TicksOf(ms), 0, () => now);
        link.Received(NetProtocol.UnreliableChannel, [1]);
        link.Sending(NetProtocol.ReliableChannel, [2]);
        now++;
        link.Received(NetProtocol.ReliableChannel, [3]);
        now--;
        for (int t = 0; t < ticks; t++)
        {
            Assert.False(link.TryDueIncoming(out _, out _), "received message out after " + t + " ticks");
            Assert.False(link.TryDueOutgoing(out _, out _), "sent message out after " + t + " ticks");
            now++;
        }

        Assert.True(link.TryDueIncoming(out byte channel, out byte[] bytes));
        Assert.Equal((NetProtocol.UnreliableChannel, 1), (channel, bytes[0]));
        Assert.True(link.TryDueOutgoing(out channel, out bytes));
        Assert.Equal((NetProtocol.ReliableChannel, 2), (channel, bytes[0]));
        Assert.False(link.TryDueIncoming(out _, out _)); // held a tick later, so due a tick later
        now++;
        Assert.True(link.TryDueIncoming(out _, out bytes));
        Assert.Equal(3, bytes[0]);
        Assert.Equal(ms, link.LatencyMs);
    }

    [Fact]
    public void Only_unreliable_messages_are_lost_about_as_often_as_asked_and_the_same_ones_for_a_seed()
    {
        List<int> Lost(int seed)
        {
            long now = 0;
            var link = new ClientLinkSimulation(3, 5, () => now, seed);
            var lost = new List<int>();
            for (int i = 0; i < 4000; i++)
            {
                link.Sending(NetProtocol.ReliableChannel, [0]);
                int before = link.Dropped;
                link.Received(NetProtocol.UnreliableChannel, [1]);
                if (link.Dropped > before) lost.Add(i);
                now++;
            }

            int reliable = 0;
            while (link.TryDueOutgoing(out byte channel, out _)) reliable += channel == NetProtocol.ReliableChannel ? 1 : 0;
            Assert.Equal(3998, reliable); // all but the last two ticks' are due, none lost
            Assert.Equal(lost.Count, link.Dropped);
            return lost;
        }

        List<int> first = Lost(7);
        Assert.InRange(first.Count, 4000 * 3 / 100, 4000 * 7 / 100);
        Assert.Equal(first, Lost(7));
        Assert.NotEqual(first, Lost(8));
    }
}
