/*
 * Runs a ServerWorld for a minute of game time under hostile traffic, then checks that two
 * ordinary WireClients were served throughout. The test method drives it all from one loop: a
 * timed host tick, the server driver's work after it, one step of each real client, one step of
 * each FakePeer, then three raw datagrams from a plain UDP socket. A FakePeer owns its own
 * transport, run by hand, and repeats one kind of misbehaviour, connecting again after it is
 * dropped. The assertions after the loop read the real clients' own tallies and the server's
 * counters, which together show that the abuse arrived and was dealt with.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ferrox.Net;
using LiteNetLib;
using LiteNetLib.Utils;
using Xunit.Abstractions;

namespace Ferrox.Tests.Net;

/// <summary>
/// A minute of game time in which fake peers throw everything at the server (random bytes on every channel, messages
/// far too long, floods, hellos that are not hellos, raw datagrams at its socket, inputs with absurd values) while two
/// real clients play: nothing throws, the garbage is counted and its senders are dropped, and the two matches go on.
/// </summary>
public sealed class ServerAbuseTests(ITestOutputHelper output)
{
    /// <summary>
    /// Sets both the loop length (60 * 60 = 3600 ticks) and the snapshot bounds, so changing it
    /// keeps the two in step.
    /// </summary>
    private const int Seconds = 60;

    [Fact]
    [Trait(TestCategory.Key, TestCategory.Soak)]
    public void A_minute_of_garbage_from_fake_peers_leaves_two_real_matches_going()
    {
        using var world = new ServerWorld();
        using var ana = new WireClient(world.Port, name: "Ana");
        using var bo = new WireClient(world.Port, name: "Bo");
        // Both tanks must exist before the counts below are taken, or the time spent joining would
        // eat into the expected number of snapshots.
        Assert.True(world.StepUntil(() => ana.OwnTank is not null && bo.OwnTank is not null, 3, ana, bo));

        // One seeded generator feeds the fakes' seeds, the clients' input and the datagrams, so
        // adding or reordering a draw changes all the random content that follows.
        var rng = new Random(2323);
        var fakes = new List<FakePeer>
        {
            new(world.Port, rng.Next(), FakePeer.Kind.RandomBytes),
            new(world.Port, rng.Next(), FakePeer.Kind.RandomBytes),
            new(world.Port, rng.Next(), FakePeer.Kind.Oversized),
            new(world.Port, rng.Next(), FakePeer.Kind.Flood),
            new(world.Port, rng.Next(), FakePeer.Kind.AbsurdInput),
            new(world.Port, rng.Next(), FakePeer.Kind.BadHello),
        };
        using var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, world.Port);
        var tickTimes = new List<double>(Seconds * 60);
        // Snapshots received while joining are subtracted later, so only those of the measured
        // minute count.
        int anaSnapshotsBefore = ana.Snapshots, boSnapshotsBefore = bo.Snapshots;
        var clock = new Stopwatch();

        for (int tick = 0; tick < Seconds * 60; tick++)
        {
            // Only the host's step is timed; the driver's AfterTick and the clients' work stay out
            // of the figures.
            clock.Restart();
            world.Host.Step();
            clock.Stop();
            tickTimes.Add(clock.Elapsed.TotalMilliseconds);
            world.Driver.AfterTick();
            ana.Step(Play(rng));
            bo.Step(Play(rng));
            foreach (FakePeer f in fakes) f.Step();
            for (int i = 0; i < 3; i++) raw.Send(RawDatagram(rng, world.Port), target);
        }

        // Both real clients are still on, saw snapshots all the way (30 a second, a few lost at most) and their input applied.
        Assert.True(ana.Connected && bo.Connected, "a real client was dropped");
        // Fakes whose hello is accepted count as people too. Taking away the names that start with
        // "fake" must leave exactly Ana and Bo.
        Assert.Equal(2, world.Server.PeopleCount - world.Server.People.Count(p => p.Name.StartsWith("fake", StringComparison.Ordinal)));
        // With 60 seconds at 30 a second this allows 1620 to 1805 snapshots: a tenth may be lost,
        // and five extra cover the edges of the window.
        Assert.InRange(ana.Snapshots - anaSnapshotsBefore, Seconds * 30 * 9 / 10, Seconds * 30 + 5);
        Assert.InRange(bo.Snapshots - boSnapshotsBefore, Seconds * 30 * 9 / 10, Seconds * 30 + 5);
        // The server's last applied input may trail the client's own tick by up to 8, which leaves
        // room for the trip there and back but not for a stalled input stream.
        Assert.InRange(ana.LastInputTick, ana.Tick - 8, ana.Tick);
        // Compares the full set in enum order, so a missing kind fails and so does an unexpected
        // one.
        Assert.Equal([WireEntityKind.Tank, WireEntityKind.Bullet, WireEntityKind.Pickup], ana.SeenKinds.Order());
        Assert.InRange(bo.LastInputTick, bo.Tick - 8, bo.Tick);

        ServerCounters c = world.Server.Counters;
        // These prove that the abuse reached the server's checks; without them the test could pass
        // because the fakes never got through.
        Assert.True(c.Malformed > 0 && c.Oversized > 0 && c.RateLimited > 0, $"malformed {c.Malformed} oversized {c.Oversized} limited {c.RateLimited}");
        Assert.True(c.GarbageDisconnects >= 2, "garbage senders kept their connection: " + c.GarbageDisconnects);
        Assert.True(c.Refused > 0, "no bad hello was refused");
        // The flooder and the absurd-input peer send well-formed packets: they stay, within their allowance.
        Assert.Contains(world.Server.People, p => p.Name == "fake Flood");

        // Sorting turns positions into percentiles: of 3600 times, index 1800 is the median, 3564
        // the 99th percentile and the last the maximum. The figures are only printed, not
        // asserted.
        tickTimes.Sort();
        output.WriteLine($"server tick ms: median {tickTimes[tickTimes.Count / 2]:F3} p99 {tickTimes[tickTimes.Count * 99 / 100]:F3} max {tickTimes[^1]:F3}");
        output.WriteLine($"malformed {c.Malformed} oversized {c.Oversized} limited {c.RateLimited} dropped {c.GarbageDisconnects} refused {c.Refused}");
        foreach (FakePeer f in fakes) f.Dispose();
    }

    /// <summary>
    /// Each axis falls in [-1, 1) and fire is held on about one tick in three. The tick is left at
    /// 0, yet LastInputTick is compared with the client's Tick, so the numbering is left to
    /// WireClient.
    /// </summary>
    private static PersonInputFrame Play(Random rng) =>
        new(0, (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1), (float)(rng.NextDouble() * 2 - 1),
            (float)(rng.NextDouble() * 2 - 1), rng.Next(3) == 0);

    // What a stranger's socket might send: noise, LiteNetLib headers with nonsense after them, queries cut short.
    private static byte[] RawDatagram(Random rng, int port)
    {
        // The length runs from 0 to 1399, so an empty datagram is possible, and the next write to
        // b[0] has to check for it.
        byte[] b = new byte[rng.Next(0, 1400)];
        rng.NextBytes(b);
        if (b.Length > 0 && rng.Next(4) == 0) b[0] = (byte)rng.Next(0, 20); // a known packet property, then garbage
        if (rng.Next(6) == 0)
        {
            // About one datagram in six is replaced by a random first byte and the leading part of
            // a real query. The cut may fall anywhere from no bytes to the whole query, because
            // Next excludes its upper bound and one is added.
            var w = new NetDataWriter();
            new ServerQuery(NetProtocol.Version, rng.Next()).Write(w);
            byte[] q = w.CopyData();
            b = [(byte)rng.Next(0, 20), .. q[..rng.Next(0, q.Length + 1)]];
        }

        _ = port;
        return b;
    }

    /// <summary>A LiteNetLib peer of one bad habit, reconnecting whenever the server drops it.</summary>
    private sealed class FakePeer : IDisposable
    {
        public enum Kind { RandomBytes, Oversized, Flood, AbsurdInput, BadHello }

        private readonly EventBasedNetListener _listener = new();
        private readonly NetManager _net;
        private readonly Random _rng;
        private readonly Kind _kind;
        private readonly int _port;
        /// <summary>
        /// Set by the connected event and cleared on disconnect and at each new attempt, so null
        /// means there is no established connection to send on.
        /// </summary>
        private NetPeer? _peer;
        /// <summary>
        /// Steps left before reconnecting after a drop; Step counts it down only while there is no
        /// peer.
        /// </summary>
        private int _waitTicks;

        public FakePeer(int port, int seed, Kind kind)
        {
            _port = port;
            _rng = new Random(seed);
            _kind = kind;
            // The transport runs in manual mode, so nothing is sent or received until Step updates
            // it. The handlers are attached before Connect, and port 0 lets the system pick a free
            // port for each fake.
            _net = new NetManager(_listener) { ChannelsCount = NetProtocol.ChannelsCount, IPv6Enabled = false, AutoRecycle = true, DisconnectTimeout = 5000 };
            _listener.PeerConnectedEvent += p => _peer = p;
            _listener.PeerDisconnectedEvent += (_, _) => { _peer = null; _waitTicks = 30; };
            Assert.True(_net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
            Connect();
        }

        private void Connect()
        {
            var hello = new NetDataWriter();
            if (_kind == Kind.BadHello)
            {
                byte[] junk = new byte[_rng.Next(0, 200)];
                _rng.NextBytes(junk);
                // About half the junk hellos of four bytes or more start with the protocol's real
                // magic number, so some are wrong from the first byte and others only after it.
                if (_rng.Next(2) == 0 && junk.Length >= 4) BitConverter.TryWriteBytes(junk, NetProtocol.Magic);
                hello.Put(junk);
            }
            else
            {
                // A valid hello with the current versions, so these kinds get in and misbehave
                // afterwards. The "fake " prefix is what the test uses to tell them from real
                // people.
                new PersonHello(NetProtocol.Version, Ferrox.Content.GameVersion.Number, "fake " + _kind, _rng.Next(256), _rng.Next(256)).Write(hello);
            }

            _peer = null;
            _net.Connect(new IPEndPoint(IPAddress.Loopback, _port), hello);
        }

        public void Step()
        {
            // Time advances by 16 ms, about one 60 Hz tick, and PollEvents then raises the connect
            // and disconnect handlers, so _peer is current before it is tested.
            _net.ManualUpdate(16);
            _net.PollEvents();
            if (_peer is null || _peer.ConnectionState != ConnectionState.Connected)
            {
                // BadHello tries again on each step without a connection. The others wait about 30
                // steps (half a second) after a drop, and also until no connected or outgoing peer
                // remains, so a pending attempt is not doubled.
                if (_kind == Kind.BadHello || (_peer is null && --_waitTicks <= 0 && _net.ConnectedPeersCount == 0 && _net.GetPeersCount(ConnectionState.Outgoing) == 0))
                    Connect();
                return;
            }

            switch (_kind)
            {
                case Kind.RandomBytes:
                    for (int i = 0; i < 2; i++)
                    {
                        byte[] b = new byte[_rng.Next(0, 120)];
                        _rng.NextBytes(b);
                        _peer.Send(b, (byte)_rng.Next(2), _rng.Next(2) == 0 ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered);
                    }

                    break;
                case Kind.Oversized:
                    // At least one byte over the client limit. The first byte is a genuine message
                    // type, so the length is what sets it apart, and it goes reliably because
                    // LiteNetLib splits only reliable packets that exceed the MTU.
                    byte[] big = new byte[_rng.Next(NetProtocol.MaxClientPacketBytes + 1, 6000)];
                    _rng.NextBytes(big);
                    big[0] = (byte)WireMessage.Input;
                    _peer.Send(big, NetProtocol.UnreliableChannel, DeliveryMethod.ReliableOrdered);
                    break;
                case Kind.Flood:
                    // Ten valid inputs a step come to about 600 a second, all reusing ticks 1000
                    // to 1009.
                    for (int i = 0; i < 10; i++) SendInput(i, 0.5f);
                    break;
                case Kind.AbsurdInput:
                    var w = new NetDataWriter();
                    w.Put((byte)WireMessage.Input);
                    w.Put(_rng.Next(int.MinValue, int.MaxValue)); // ack of a snapshot never sent
                    // Next never returns its upper bound, so the extreme value int.MaxValue is put
                    // in explicitly, half of the time.
                    w.Put(_rng.Next(2) == 0 ? int.MaxValue : _rng.Next(0, int.MaxValue)); // ticks from nowhere
                    w.Put((byte)4);
                    // The count byte before this says four frames, and 4 * 5 = 20 random bytes
                    // follow, so the length is right and only the values are absurd.
                    for (int i = 0; i < 4 * 5; i++) w.Put((byte)_rng.Next(256));
                    _peer.Send(w, NetProtocol.UnreliableChannel, DeliveryMethod.Unreliable);
                    break;
            }

            // A second update with no time elapsed lets the packets just queued go out in this
            // step.
            _net.ManualUpdate(0);
        }

        private void SendInput(int i, float v)
        {
            var w = new NetDataWriter();
            new PersonInput(-1, [new PersonInputFrame(1000 + i, v, v, v, v, true)]).Write(w);
            _peer!.Send(w, NetProtocol.UnreliableChannel, DeliveryMethod.Unreliable);
        }

        public void Dispose() => _net.Stop();
    }
}
