using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// The server of a networked match: a component on an object kept across scene loads, beside the online-styled arena
/// (a host's window: the ordinary match plus this; a dedicated server: the same arena with no player's tank). It
/// takes people (the hello, the version check, a full server refused), gives each a tank of the game's own kind driven
/// by their input (<see cref="RemoteDriver"/>), keeps the arena at <see cref="ServerOptions.Tanks"/> tanks with
/// computer tanks in the places no person holds, and sends each person 30 snapshots a second of what they can see
/// plus the reliable events. The transport runs in manual mode from this component's frame step, so everything,
/// timeouts included, happens on the engine's thread in game time.
/// </summary>
public sealed partial class ServerArena : Component
{
    private readonly ServerOptions _options;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;
    private readonly Dictionary<int, ServerPerson> _people = [];
    private readonly ServerEntities _entities = new();
    private readonly NetDataWriter _writer = new();
    private int _nextPersonId = 1;
    private GameManager? _match;
    private AiHandler? _director;
    private double _matchStart;
    private int _matchNumber;
    private bool _closing;
    private double _answerWindow = double.NegativeInfinity;
    private int _answersInWindow;
    private double _nextTopList;

    public ServerArena(ServerOptions options)
    {
        _options = options with
        {
            MaxPeople = Math.Clamp(options.MaxPeople, 1, Math.Max(1, options.Tanks)),
            Name = NameText.Cut(PersonName.Clean(options.Name), 32),
        };
        _net = new NetManager(_listener)
        {
            ChannelsCount = NetProtocol.ChannelsCount,
            DisconnectTimeout = NetProtocol.DisconnectTimeoutMs,
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
            IPv6Enabled = false,
            AutoRecycle = true,
            UnsyncedEvents = false,
        };
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.PeerDisconnectedEvent += OnPeerDisconnected;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.NetworkReceiveUnconnectedEvent += OnUnconnected;
    }

    /// <summary>The options as the server holds them (limits applied, name cleaned).</summary>
    public ServerOptions Options => _options;

    /// <summary>The UDP port the server listens on (the chosen one when asked for 0); 0 before it opened.</summary>
    public int Port => _net.IsRunning ? _net.LocalPort : 0;

    public bool IsRunning => _net.IsRunning && !_closing;

    /// <summary>People connected now.</summary>
    public int PeopleCount => _people.Count;

    public IReadOnlyCollection<ServerPerson> People => _people.Values;

    public ServerCounters Counters { get; } = new();

    /// <summary>Matches this server has started.</summary>
    public int MatchNumber => _matchNumber;

    /// <summary>Game seconds the current match has run; 0 between matches.</summary>
    public double MatchSeconds => _match is not null ? Time.timeAsDouble - _matchStart : 0;

    /// <summary>Raised with each person who joins, and with each who leaves (after their tank is freed).</summary>
    public event Action<ServerPerson>? Joined;

    public event Action<ServerPerson>? Left;

    /// <summary>Opens the socket. Throws <see cref="SocketException"/> when the port cannot be had.</summary>
    public void Open()
    {
        if (_net.IsRunning) return;
        if (!_net.StartInManualMode(_options.Address, IPAddress.IPv6Loopback, _options.Port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        Say("listening on " + _options.Address + ":" + _net.LocalPort + " as \"" + _options.Name + "\" for up to " + _options.MaxPeople + " people");
    }

    protected override void Awake() => Open();

    protected override void OnDestroy() => Close("The server closed the match");

    /// <summary>
    /// Closes the server: every person is told (a reliable "closing" event with <paramref name="message"/>), then
    /// disconnected, and the socket is closed once the goodbyes are out. Safe to call twice.
    /// </summary>
    public void Close(string message = "The server closed the match")
    {
        if (_closing || !_net.IsRunning) return;
        _closing = true;
        foreach (ServerPerson p in _people.Values) SendEvent(p, new ServerEvent(ServerEventKind.Closing) { Text = message });
        _net.ManualUpdate(0);
        foreach (ServerPerson p in _people.Values.ToArray()) _net.DisconnectPeer(p.Peer);
        _net.ManualUpdate(0);
        foreach (ServerPerson p in _people.Values.ToArray()) FreeTank(p, replace: false);
        _people.Clear();
        _net.Stop();
        Say("closed");
    }

    /// <summary>Tells everyone the match ended (the best tank's name) and prints it; the host then reloads the arena.</summary>
    public void EndMatch()
    {
        string best = BestTankName();
        Broadcast(new ServerEvent(ServerEventKind.MatchEnd) { Text = best });
        Say("match " + _matchNumber + " ended after " + (int)MatchSeconds + " s, best " + (best.Length > 0 ? best : "nobody") + ", " + _people.Count + " people on");
        foreach (ServerPerson p in _people.Values) FreeTank(p, replace: false);
        _match = null;
    }

    protected override void Update()
    {
        if (!_net.IsRunning) return;
        _net.ManualUpdate((int)Math.Round(Time.deltaTime * 1000f));
        _net.PollEvents();
        if (_closing) return;
        FollowMatch();
        foreach (ServerPerson p in _people.Values) p.Driver.Advance();
        if (_match is not null)
        {
            KeepTankCount();
            long tick = Engine.Current.TickCount;
            if (tick % NetProtocol.SnapshotEveryTicks == 0) SendSnapshots((int)tick);
            if (Time.timeAsDouble >= _nextTopList)
            {
                _nextTopList = Time.timeAsDouble + 1.0;
                Broadcast(TopList());
            }
        }

        _net.ManualUpdate(0);
    }

    private void Say(string line) => _options.Log?.Invoke(line);

    private void SendEvent(ServerPerson p, ServerEvent e)
    {
        _writer.Reset();
        e.Write(_writer);
        p.Peer.Send(_writer, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    private void Broadcast(ServerEvent e)
    {
        if (_people.Count == 0) return;
        _writer.Reset();
        e.Write(_writer);
        foreach (ServerPerson p in _people.Values) p.Peer.Send(_writer, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    // ---- connections ----

    private void OnConnectionRequest(ConnectionRequest request)
    {
        PersonHello? hello = PersonHello.TryRead(request.Data);
        ServerRefusal? refusal = null;
        if (_closing) refusal = new ServerRefusal(RefusalCode.Closing, "The server is closing");
        else if (hello is null) refusal = new ServerRefusal(RefusalCode.Malformed, "This is a Ferrox server; your game sent something else");
        else if (hello.ProtocolVersion != NetProtocol.Version || hello.GameVersion != _options.GameVersion)
            refusal = ServerRefusal.VersionMismatch(_options.GameVersion, NetProtocol.Version, hello.GameVersion, hello.ProtocolVersion);
        else if (_people.Count >= _options.MaxPeople) refusal = ServerRefusal.Full(_people.Count, _options.MaxPeople);

        if (refusal is not null)
        {
            Counters.Refused++;
            if (hello is null) Counters.Malformed++;
            Say("refused " + request.RemoteEndPoint + (hello is not null ? " (" + PersonName.Clean(hello.Name) + ")" : "") + ": " + refusal.Message);
            request.Reject(refusal.ToBytes());
            return;
        }

        NetPeer peer = request.Accept();
        var person = new ServerPerson(_nextPersonId++, peer, PersonName.Clean(hello!.Name), hello.TankType, hello.Skin,
            new ServerGuard(_options.MaxPacketsPerSecond, _options.GarbageLimit, _options.GarbageWindowSeconds));
        peer.Tag = person;
        _people[peer.Id] = person;
        if (_match is not null) GiveTank(person);
        SendWelcome(person);
        Say("join " + person.Name + " from " + request.RemoteEndPoint + " (" + _people.Count + " of " + _options.MaxPeople + " people)");
        Broadcast(new ServerEvent(ServerEventKind.Join) { Text = person.Name });
        ShowBanner(person.Name + " joined");
        Joined?.Invoke(person);
    }

    private void SendWelcome(ServerPerson p)
    {
        float[] b = GameManager.bounderies ?? [50f, -50f, 50f, -50f];
        var welcome = new ServerWelcome(p.Id, p.TankId, (int)Engine.Current.TickCount, NetProtocol.TickRate,
            MathF.Max(b[0], -b[1]), MathF.Max(b[2], -b[3]), (float)MatchSeconds, _options.Name);
        _writer.Reset();
        welcome.Write(_writer);
        p.Peer.Send(_writer, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
        foreach (var (id, (name, person)) in _entities.Names) TellName(p, id, name, person);
    }

    private void TellName(ServerPerson p, ushort id, string name, bool person)
    {
        if (!p.KnownNames.Add(id)) return;
        SendEvent(p, new ServerEvent(ServerEventKind.Name) { Id = id, Text = name, Person = person });
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is not ServerPerson person || !_people.Remove(peer.Id)) return;
        FreeTank(person, replace: true);
        if (_closing) return;
        string why = info.Reason switch
        {
            DisconnectReason.Timeout => "timed out",
            DisconnectReason.RemoteConnectionClose => "left",
            DisconnectReason.DisconnectPeerCalled => "dropped",
            _ => info.Reason.ToString(),
        };
        Say("leave " + person.Name + " (" + why + ", " + _people.Count + " of " + _options.MaxPeople + " people)");
        Broadcast(new ServerEvent(ServerEventKind.Leave) { Text = person.Name });
        Left?.Invoke(person);
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not ServerPerson person || _closing) return;
        double now = Time.timeAsDouble;
        if (!person.Guard.Allow(now))
        {
            Counters.RateLimited++;
            return;
        }

        int length = reader.AvailableBytes;
        PersonInput? input = null;
        if (length > NetProtocol.MaxClientPacketBytes) Counters.Oversized++;
        else if (channel != NetProtocol.UnreliableChannel || (input = PersonInput.TryRead(reader)) is null) Counters.Malformed++;

        if (input is null)
        {
            if (person.Guard.Garbage(now))
            {
                Counters.GarbageDisconnects++;
                Say("drop " + person.Name + ": too many malformed packets");
                _net.DisconnectPeer(peer);
            }

            return;
        }

        Counters.Inputs++;
        Counters.InputBytes += length;
        if (input.AckSnapshotTick <= person.NewestSentTick && input.AckSnapshotTick > person.AckTick) person.AckTick = input.AckSnapshotTick;
        person.Driver.Receive(input.Frames);
    }

    private void OnUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        if (_closing) return;
        ServerQuery? query = reader.AvailableBytes <= 64 ? ServerQuery.TryRead(reader) : null;
        if (query is null)
        {
            Counters.Malformed++;
            return;
        }

        double now = Time.timeAsDouble;
        if (now - _answerWindow >= 1.0)
        {
            _answerWindow = now;
            _answersInWindow = 0;
        }

        if (++_answersInWindow > _options.MaxAnswersPerSecond)
        {
            Counters.RateLimited++;
            return;
        }

        var info = new ServerInfo(_options.Name, _people.Count, _options.MaxPeople, _net.LocalPort, _options.GameVersion,
            NetProtocol.Version, query.Stamp);
        _writer.Reset();
        info.Write(_writer);
        _net.SendUnconnectedMessage(_writer, remote);
    }
}
