using System.Net;
using Ferrox.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ferrox.Tests.Net;

/// <summary>
/// A client that speaks the wire protocol and nothing more, on loopback: it says hello, keeps the welcome, the refusal
/// and every event, builds its view from the snapshots (each delta laid over the snapshot it names) and sends an
/// input packet of its last four frames with its ack every step. Stepped by the test in game time, as the server is.
/// </summary>
internal sealed class WireClient : IDisposable
{
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly Dictionary<int, Dictionary<ushort, WireEntity>> _states = [];
    private readonly List<PersonInputFrame> _frames = [];
    private readonly NetDataWriter _writer = new();
    private NetPeer? _server;

    public WireClient(int port, string name = "Ana", int tankType = 2, int skin = 1, int protocol = NetProtocol.Version,
        string? gameVersion = null)
    {
        _net = new NetManager(_listener)
        {
            ChannelsCount = NetProtocol.ChannelsCount,
            DisconnectTimeout = NetProtocol.DisconnectTimeoutMs,
            IPv6Enabled = false,
            AutoRecycle = true,
        };
        _listener.PeerConnectedEvent += p => _server = p;
        _listener.PeerDisconnectedEvent += (_, info) =>
        {
            Lost = info.Reason;
            if (info.Reason == DisconnectReason.ConnectionRejected && info.AdditionalData is { } data)
                Refusal = ServerRefusal.TryRead(data);
            _server = null;
        };
        _listener.NetworkReceiveEvent += (_, reader, channel, _) => Receive(reader, channel);
        Assert.True(_net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0));
        var hello = new NetDataWriter();
        new PersonHello(protocol, gameVersion ?? Ferrox.Content.GameVersion.Number, name, tankType, skin).Write(hello);
        _net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello);
    }

    public ServerWelcome? Welcome { get; private set; }

    public ServerRefusal? Refusal { get; private set; }

    public DisconnectReason? Lost { get; private set; }

    public bool Connected => _server is { ConnectionState: ConnectionState.Connected };

    public List<ServerEvent> Events { get; } = [];

    /// <summary>What each name id stands for, as the Name events told it, in the order they came.</summary>
    public Dictionary<ushort, string> Names { get; } = [];

    /// <summary>Called with each snapshot's state as it arrives, the names told until then in <see cref="Names"/>.</summary>
    public Action<IReadOnlyDictionary<ushort, WireEntity>>? SnapshotSeen { get; set; }

    /// <summary>The newest snapshot's tick and the state it describes.</summary>
    public int NewestTick { get; private set; } = -1;

    public IReadOnlyDictionary<ushort, WireEntity> View => NewestTick >= 0 ? _states[NewestTick] : new Dictionary<ushort, WireEntity>();

    public int LastInputTick { get; private set; } = -1;

    public int Snapshots { get; private set; }

    public int Deltas { get; private set; }

    /// <summary>Every kind of entity any snapshot so far has shown.</summary>
    public HashSet<WireEntityKind> SeenKinds { get; } = [];

    /// <summary>The client's own tank in its view, if it has one there.</summary>
    public WireEntity? OwnTank => Welcome is { } w && View.TryGetValue(w.TankId, out WireEntity e) ? e : null;

    /// <summary>When false the client stops answering: nothing is read or sent (a process that hangs).</summary>
    public bool Answering { get; set; } = true;

    /// <summary>Client ticks stepped so far; the tick of the next frame sent.</summary>
    public int Tick { get; private set; } = 100;

    /// <summary>One client tick: reads what came, then sends <paramref name="frame"/> (a still stick when null) with the three before.</summary>
    public void Step(PersonInputFrame? frame = null)
    {
        if (!Answering) return;
        _net.ManualUpdate(16);
        _net.PollEvents();
        if (Connected && Welcome is not null)
        {
            PersonInputFrame f = (frame ?? default) with { Tick = Tick };
            _frames.Insert(0, f);
            if (_frames.Count > NetProtocol.InputFramesPerPacket) _frames.RemoveAt(_frames.Count - 1);
            _writer.Reset();
            new PersonInput(NewestTick, _frames).Write(_writer);
            _server!.Send(_writer, NetProtocol.UnreliableChannel, DeliveryMethod.Sequenced);
            _net.ManualUpdate(0);
        }

        Tick++;
    }

    /// <summary>Sends raw bytes on a channel (a client that sends garbage).</summary>
    public void SendRaw(byte[] bytes, byte channel = NetProtocol.UnreliableChannel, DeliveryMethod method = DeliveryMethod.Unreliable)
    {
        _server?.Send(bytes, channel, method);
    }

    public void Leave()
    {
        _server?.Disconnect();
        _net.ManualUpdate(0);
    }

    private void Receive(NetPacketReader reader, byte channel)
    {
        if (reader.AvailableBytes == 0) return;
        var type = (WireMessage)reader.PeekByte();
        switch (type)
        {
            case WireMessage.Welcome:
                Welcome = ServerWelcome.TryRead(reader) ?? throw new InvalidDataException("a malformed welcome");
                break;
            case WireMessage.Event:
                ServerEvent ev = ServerEvent.TryRead(reader) ?? throw new InvalidDataException("a malformed event");
                Events.Add(ev);
                if (ev.Kind == ServerEventKind.Name) Names[(ushort)ev.Id] = ev.Text;
                break;
            case WireMessage.Snapshot:
                ServerSnapshot snap = ServerSnapshot.TryRead(reader) ?? throw new InvalidDataException("a malformed snapshot");
                if (snap.Tick <= NewestTick) break;
                Dictionary<ushort, WireEntity>? state = snap.ApplyTo(snap.BaseTick >= 0 && _states.TryGetValue(snap.BaseTick, out var b) ? b : null);
                if (state is null) break; // its base is gone here: the next full one comes after our ack
                Snapshots++;
                if (snap.BaseTick >= 0) Deltas++;
                _states[snap.Tick] = state;
                foreach (WireEntity e in state.Values) SeenKinds.Add(e.Kind);
                NewestTick = snap.Tick;
                LastInputTick = snap.LastInputTick;
                SnapshotSeen?.Invoke(state);
                foreach (int old in _states.Keys.Where(k => k < snap.Tick - 120).ToArray()) _states.Remove(old);
                break;
            default:
                throw new InvalidDataException("an unknown message " + type + " on channel " + channel);
        }
    }

    public void Dispose() => _net.Stop();
}
