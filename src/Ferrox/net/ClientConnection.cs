using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// The client's end of a networked match: one LiteNetLib manager with the game's two channels, polled from the
/// client's tick (<see cref="Poll"/>), so everything it reports happens on the engine's thread. It connects with the
/// hello (the player's name, tank type and skin), takes the welcome or the refusal (whose message is shown cleaned)
/// and each later welcome naming a new own tank (played again after a death, a new match),
/// sends every tick the last four input frames with the ack of the newest snapshot it could rebuild, rebuilds each
/// snapshot's full state from the acknowledged one it is a delta against, and queues the server's events.
/// </summary>
public sealed class ClientConnection : IDisposable
{
    /// <summary>The message of a server that went away, closed or stopped answering.</summary>
    public const string ClosedMessage = "The server closed the match";

    /// <summary>Full states kept by snapshot tick as bases for the server's deltas (about two seconds of them).</summary>
    public const int KeptStates = 64;

    /// <summary>Milliseconds of silence after which the client takes the server for gone.</summary>
    public const int DisconnectTimeoutMs = 3000;

    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly NetDataWriter _writer = new();
    private readonly Dictionary<int, Dictionary<ushort, WireEntity>> _states = [];
    private readonly Queue<ServerEvent> _events = new();
    private readonly PersonInputFrame[] _frames = new PersonInputFrame[NetProtocol.InputFramesPerPacket];
    private int _frameCount;
    private NetPeer? _peer;
    private bool _started;
    private long _polls;
    private long _updatedAt;

    public ClientConnection(ClientJoinRequest request)
    {
        Request = request;
        _manager = new NetManager(_listener)
        {
            ChannelsCount = NetProtocol.ChannelsCount,
            // Shorter than the server's: a server that vanished is noticed in 3 s, and the main page is back within 5 s.
            DisconnectTimeout = DisconnectTimeoutMs,
            UnsyncedEvents = false,
            AutoRecycle = true,
            IPv6Enabled = true,
        };
        if (request.SimulatedLatencyMs > 0 || request.SimulatedLossPercent > 0)
        {
            // Held by the client's ticks (one per Poll), so the link's delays are game time however fast the engine runs.
            Simulation = new ClientLinkSimulation(ClientLinkSimulation.TicksOf(request.SimulatedLatencyMs), request.SimulatedLossPercent, () => _polls);
        }

        _listener.PeerConnectedEvent += OnConnected;
        _listener.PeerDisconnectedEvent += OnDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
    }

    public ClientJoinRequest Request { get; }

    /// <summary>The simulated bad link the request asked for, or null for the plain connection.</summary>
    public ClientLinkSimulation? Simulation { get; }

    public ClientState State { get; private set; } = ClientState.Connecting;

    /// <summary>The refusal's message as the server wrote it, or why the match was lost; empty while all is well.</summary>
    public string Message { get; private set; } = "";

    /// <summary>The server's welcome once it came.</summary>
    public ServerWelcome? Welcome { get; private set; }

    /// <summary>The newest snapshot rebuilt so far (the one acknowledged), or null before the first.</summary>
    public ServerSnapshot? Newest { get; private set; }

    /// <summary>The full state of <see cref="Newest"/>, by net id.</summary>
    public IReadOnlyDictionary<ushort, WireEntity>? NewestState { get; private set; }

    /// <summary>Tick of the newest snapshot rebuilt; -1 before the first. Sent with every input packet as the ack.</summary>
    public int AckTick => Newest?.Tick ?? -1;

    /// <summary>Snapshots received that could not be rebuilt (a delta whose base is no longer kept) or read.</summary>
    public int DroppedSnapshots { get; private set; }

    /// <summary>Raised from <see cref="Poll"/> for each snapshot newer than any before, with its full state.</summary>
    public event Action<ServerSnapshot, IReadOnlyDictionary<ushort, WireEntity>>? SnapshotArrived;

    /// <summary>
    /// Round trip to the server in milliseconds as LiteNetLib measures it (0 before the connection), plus the simulated
    /// link's delay both ways when there is one.
    /// </summary>
    public int RoundTripMs => (_peer?.RoundTripTime ?? 0) + 2 * (Simulation?.LatencyMs ?? 0);

    /// <summary>Bytes received and sent so far (LiteNetLib's statistics).</summary>
    public long BytesReceived => _manager.Statistics.BytesReceived;

    public long BytesSent => _manager.Statistics.BytesSent;

    /// <summary>True while the match goes on or is still being joined.</summary>
    public bool Active => State is ClientState.Connecting or ClientState.Accepted or ClientState.Joined;

    /// <summary>
    /// Opens the socket and sends the connect request with the hello. A server on a loopback address is reached from a
    /// socket bound to loopback only, so a local game's traffic never leaves the machine's loopback.
    /// </summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        _manager.EnableStatistics = true;
        IPAddress? address = Resolve(Request.Host);
        if (address is null)
        {
            Fail(ClientState.Lost, "Cannot find the server " + Request.Host);
            return;
        }

        bool loopback = IPAddress.IsLoopback(address);
        // On a simulated link the transport runs on the engine's thread (Poll updates it and sends at once), so a tick's
        // messages leave in that tick however fast a test steps; its timers still count real milliseconds.
        bool started = Simulation is null
            ? loopback ? _manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0) : _manager.Start()
            : loopback ? _manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0) : _manager.StartInManualMode(0);
        _updatedAt = Stopwatch.GetTimestamp();
        if (!started)
        {
            Fail(ClientState.Lost, "Cannot open a network socket");
            return;
        }

        var hello = new PersonHello(NetProtocol.Version, Request.GameVersion, Request.Name, Request.TankType, Request.Skin);
        var w = new NetDataWriter();
        hello.Write(w);
        _peer = _manager.Connect(new IPEndPoint(address, Request.Port), w);
        SendNow();
        if (_peer is null)
        {
            Fail(ClientState.Lost, "Cannot connect to " + Request.Address);
            _manager.Stop(false);
        }
    }

    /// <summary>Takes what arrived since the last call (connects, snapshots, events, disconnects). Call once per tick.</summary>
    public void Poll()
    {
        if (!_started || !_manager.IsRunning) return;
        _polls++;
        if (Simulation is not null)
        {
            long now = Stopwatch.GetTimestamp();
            _manager.ManualUpdate((float)Stopwatch.GetElapsedTime(_updatedAt, now).TotalMilliseconds);
            _updatedAt = now;
        }

        _manager.PollEvents();
        if (Simulation is { } sim)
        {
            while (sim.TryDueIncoming(out _, out byte[] bytes)) Take(new NetDataReader(bytes));
            while (sim.TryDueOutgoing(out byte channel, out byte[] bytes))
            {
                _peer?.Send(bytes, channel, channel == NetProtocol.ReliableChannel ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
            }

            SendNow();
        }

        // Stopped here, never inside one of the manager's own callbacks.
        if (!Active) _manager.Stop(false);
    }

    /// <summary>The next event of the server, in the order sent.</summary>
    public bool TryNextEvent(out ServerEvent e) => _events.TryDequeue(out e!);

    /// <summary>
    /// Sends <paramref name="frame"/>, this tick's input, with the three frames before it and the ack (unreliable). The
    /// frames must come for consecutive ticks; a gap starts the history anew.
    /// </summary>
    public void SendInput(PersonInputFrame frame)
    {
        if (_frameCount > 0 && _frames[0].Tick != frame.Tick - 1) _frameCount = 0;
        for (int i = Math.Min(_frameCount, _frames.Length - 1); i > 0; i--) _frames[i] = _frames[i - 1];
        _frames[0] = frame;
        _frameCount = Math.Min(_frameCount + 1, _frames.Length);
        if (State != ClientState.Joined || _peer is null) return;
        _writer.Reset();
        new PersonInput(AckTick, new ArraySegment<PersonInputFrame>(_frames, 0, _frameCount)).Write(_writer);
        if (Simulation is { } sim) sim.Sending(NetProtocol.UnreliableChannel, _writer.CopyData());
        else _peer.Send(_writer, NetProtocol.UnreliableChannel, DeliveryMethod.Unreliable);
    }

    /// <summary>Welcomes after the first (each names the own tank anew), counted as they arrive.</summary>
    public int Welcomes { get; private set; }

    /// <summary>
    /// Asks the server for a new tank after the own one died (reliable): the server answers a second after the death
    /// with a new welcome naming it. Nothing happens while not joined.
    /// </summary>
    public void AskToPlayAgain()
    {
        if (State != ClientState.Joined || _peer is null) return;
        _writer.Reset();
        PersonPlayAgain.Write(_writer);
        if (Simulation is { } sim) sim.Sending(NetProtocol.ReliableChannel, _writer.CopyData());
        else _peer.Send(_writer, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>The player leaves: the server hears it at once (a disconnect), and the connection is closed.</summary>
    public void Leave()
    {
        if (!Active) return;
        State = ClientState.Left;
        _peer?.Disconnect();
        SendNow();
        _manager.PollEvents();
        _manager.Stop(true);
    }

    public void Dispose()
    {
        if (Active) Leave();
        if (_manager.IsRunning) _manager.Stop(true);
    }

    // The transport of a simulated link sends only when updated: what is queued goes now.
    private void SendNow()
    {
        if (Simulation is not null && _manager.IsRunning) _manager.ManualUpdate(0);
    }

    private void OnConnected(NetPeer peer)
    {
        if (State == ClientState.Connecting) State = ClientState.Accepted;
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!Active) return;
        if (info.Reason == DisconnectReason.ConnectionRejected)
        {
            ServerRefusal? refusal = info.AdditionalData is { AvailableBytes: > 0 } data ? ServerRefusal.TryRead(data) : null;
            // The reason as the server wrote it, cleaned (any machine can run a server); the notice breaks it into lines.
            string reason = refusal is null ? "" : ClientText.Line(refusal.Message, ClientText.NoticeCodePoints);
            Fail(ClientState.Refused, reason.Length > 0 ? reason : "The server refused to let you in");
            return;
        }

        Fail(ClientState.Lost, State == ClientState.Connecting ? "No answer from " + Request.Address : ClosedMessage);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (Simulation is { } sim)
        {
            sim.Received(channel, reader.GetRemainingBytes());
            return;
        }

        Take(reader);
    }

    private void Take(NetDataReader reader)
    {
        if (reader.AvailableBytes == 0) return;
        switch ((WireMessage)reader.PeekByte())
        {
            case WireMessage.Welcome when Welcome is null:
                Welcome = Shown(ServerWelcome.TryRead(reader));
                if (Welcome is not null && State is ClientState.Accepted or ClientState.Connecting) State = ClientState.Joined;
                break;
            case WireMessage.Welcome:
                // A later welcome names a new tank (played again after a death, or a new match): taken only for this
                // same person, so a welcome for someone else cannot make another tank this client's own.
                if (Shown(ServerWelcome.TryRead(reader)) is { } again && again.PersonId == Welcome.PersonId)
                {
                    Welcome = again;
                    Welcomes++;
                }

                break;
            case WireMessage.Snapshot:
                TakeSnapshot(reader);
                break;
            case WireMessage.Event:
                if (ServerEvent.TryRead(reader) is { } e) _events.Enqueue(e);
                break;
        }
    }

    private static ServerWelcome? Shown(ServerWelcome? w) =>
        w is null ? null : w with { ServerName = ClientText.Line(w.ServerName, ClientText.ServerNameCodePoints) };

    private void TakeSnapshot(NetDataReader reader)
    {
        ServerSnapshot? s = ServerSnapshot.TryRead(reader);
        if (s is null || Welcome is null)
        {
            DroppedSnapshots++;
            return;
        }

        if (Newest is not null && s.Tick <= Newest.Tick) return; // late: a newer one was taken already
        Dictionary<ushort, WireEntity>? baseline = null;
        if (s.BaseTick >= 0 && !_states.TryGetValue(s.BaseTick, out baseline))
        {
            DroppedSnapshots++;
            return;
        }

        Dictionary<ushort, WireEntity>? state = s.ApplyTo(baseline);
        if (state is null)
        {
            DroppedSnapshots++;
            return;
        }

        _states[s.Tick] = state;
        if (_states.Count > KeptStates)
        {
            int oldest = int.MaxValue;
            foreach (int t in _states.Keys) oldest = Math.Min(oldest, t);
            _states.Remove(oldest);
        }

        Newest = s;
        NewestState = state;
        SnapshotArrived?.Invoke(s, state);
    }

    private void Fail(ClientState state, string message)
    {
        State = state;
        Message = message;
    }

    // The server's address. Host names are looked up before a join is asked for (the Join page on a worker, --join at
    // start), so what comes here is an address; a name that is still one was not found, and is never looked up on the
    // engine's thread.
    private static IPAddress? Resolve(string host) => IPAddress.TryParse(host, out IPAddress? ip) ? ip : null;
}
