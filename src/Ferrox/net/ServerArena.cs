using System.Net;
using System.Net.Sockets;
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
    private readonly ServerEntities _entities;
    private readonly NetDataWriter _writer = new();
    // Reused by each tick's snapshots, so a tick leaves no garbage: the tanks in play, the tanks by score, one client's
    // view, its order, the delta's parts, the ticks of kept snapshots to drop, and spent snapshot states.
    private readonly List<BasePlayer> _liveTanks = [];
    private readonly List<BasePlayer> _ranked = [];
    private readonly List<WireEntity> _visible = [];
    private readonly ServerViewOrder _order = new();
    private readonly ServerSnapshotWriter _snapshots = new();
    private readonly List<int> _drop = [];
    private readonly Stack<Dictionary<ushort, WireEntity>> _spareStates = new();
    private readonly PersonInputFrame[] _inputFrames = new PersonInputFrame[NetProtocol.InputFramesPerPacket];
    private int _nextPersonId = 1;
    private GameManager? _match;
    private GameManager? _ended;
    private AiHandler? _director;
    private double _matchStart;
    private int _matchNumber;
    private bool _closing;
    private double _answerWindow = double.NegativeInfinity;
    private int _answersInWindow;
    private readonly ServerLineThrottle _refusedLines = new();
    private double _nextTopList;
    private ServerTape? _tape;
    private readonly ServerTape? _playback;
    private int _playIndex;

    /// <param name="options">Where to listen, how many people, the limits.</param>
    /// <param name="playback">A tape to play again instead of listening: no socket opens, and the tape's people join,
    /// leave and drive at the ticks it recorded.</param>
    public ServerArena(ServerOptions options, ServerTape? playback = null)
    {
        _playback = playback;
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
            // A client never needs to send more than a few hundred bytes at once: a reliable message of many fragments
            // would only make the server hold its pieces.
            MaxFragmentsCount = 8,
        };
        _entities = new ServerEntities(new ServerNameTable(_options.NameIds));
        _listener.ConnectionRequestEvent += OnConnectionRequest;
        _listener.DeliveryEvent += OnNameDelivered;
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

    /// <summary>The name ids of the tanks' names.</summary>
    public ServerNameTable NameTable => _entities.Names;

    /// <summary>The net id the last snapshots gave <paramref name="obj"/>, or 0.</summary>
    public ushort NetIdOf(GameObject obj) => _entities.IdOf(obj);

    /// <summary>Matches this server has started.</summary>
    public int MatchNumber => _matchNumber;

    /// <summary>Game seconds the current match has run; 0 between matches.</summary>
    public double MatchSeconds => _match is not null ? Time.timeAsDouble - _matchStart : 0;

    /// <summary>
    /// Raised as a match's tape ends (the match ends or the server closes), before anything of the match is changed, so a
    /// listener can take the state hash of the arena as the match left it.
    /// </summary>
    public event Action<ServerTape>? MatchTaped;

    /// <summary>True while the server plays a tape again rather than serving people.</summary>
    public bool PlayingBack => _playback is not null;

    /// <summary>Raised with each person who joins, and with each who leaves (after their tank is freed).</summary>
    public event Action<ServerPerson>? Joined;

    public event Action<ServerPerson>? Left;

    /// <summary>
    /// Puts a server beside the current engine's matches: an object of its own kept across scene loads with the server
    /// on it, its socket opened at once (throws <see cref="SocketException"/> when the port cannot be had). A host's
    /// window calls it to host its online-styled match; the server follows each match the page controller starts.
    /// </summary>
    public static ServerArena Attach(ServerOptions options)
    {
        var server = new ServerArena(options);
        server.Open();
        var holder = new GameObject("Server");
        GameObject.DontDestroyOnLoad(holder);
        return holder.AddComponent(server);
    }

    /// <summary>Closes the server (people told) and removes its object.</summary>
    public void Detach(string message = "The server closed the match")
    {
        Close(message);
        if (GameObject.Exists(gameObject)) GameObject.Destroy(gameObject);
    }

    /// <summary>Opens the socket. Throws <see cref="SocketException"/> when the port cannot be had.</summary>
    public void Open()
    {
        if (_net.IsRunning) return;
        if (!_net.StartInManualMode(_options.Address, IPAddress.IPv6Loopback, _options.Port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        Say("listening on " + _options.Address + ":" + _net.LocalPort + " as \"" + _options.Name + "\" for up to " + _options.MaxPeople + " people");
    }

    /// <summary>Why the socket could not be opened when the component woke, or null.</summary>
    public string? OpenProblem { get; private set; }

    // Opened when the component wakes unless its host opened it first (a host that wants the failure as an exception,
    // as the dedicated server does, calls Open before adding the component).
    protected override void Awake()
    {
        if (_playback is not null || _net.IsRunning) return;
        try
        {
            Open();
        }
        catch (SocketException e)
        {
            OpenProblem = "cannot listen on UDP port " + _options.Port + ": " + e.Message;
            Say(OpenProblem);
        }
    }

    /// <summary>
    /// Starts the tape of a match whose arena is being built now (after the game stream was seeded with
    /// <paramref name="seed"/>), keeping at most <paramref name="limit"/> entries: every person on the server is on it as present. Playing a tape, this brings its
    /// present people instead. A tape still open is ended first.
    /// </summary>
    public void BeginTape(int seed, IReadOnlyList<(string Name, int Value)> classWide, int limit = ServerTape.MaxEntries)
    {
        if (_playback is not null)
        {
            if (_playIndex > 0) return;
            while (_playIndex < _playback.Entries.Count && _playback.Entries[_playIndex].Kind == ServerTapeEntryKind.Present)
            {
                ServerTapeEntry e = _playback.Entries[_playIndex++];
                AddPerson(e.PersonId, null, e.Name, e.TankType, e.Skin, null);
            }

            return;
        }

        EndTape();
        _tape = new ServerTape
        {
            Seed = seed, FirstTick = Engine.Current.TickCount, TickLength = Engine.Current.TickLength, ClassWide = classWide, Tanks = _options.Tanks,
            Limit = limit,
        };
        foreach (ServerPerson p in _people.Values)
        {
            _tape.Add(new ServerTapeEntry(0, ServerTapeEntryKind.Present, p.Id, p.Name, p.TankType, p.Skin));
            p.TapedFrame = null;
        }
    }

    private void EndTape()
    {
        if (_tape is not { } tape) return;
        _tape = null;
        tape.Ticks = Engine.Current.TickCount - tape.FirstTick;
        MatchTaped?.Invoke(tape);
    }

    private long TapeTick => _tape is null ? 0 : Engine.Current.TickCount - _tape.FirstTick;

    /// <summary>The tape being kept now (from <see cref="BeginTape"/> until the match or the server ends), or null.</summary>
    public ServerTape? Tape => _tape;

    protected override void OnDestroy() => Close("The server closed the match");

    /// <summary>
    /// Closes the server: every person is told (a reliable "closing" event with <paramref name="message"/>), then
    /// disconnected, and the socket is closed once the goodbyes are out. Safe to call twice.
    /// </summary>
    public void Close(string message = "The server closed the match")
    {
        if (_playback is not null && !_closing)
        {
            // A tape played again closes as the live server did: its people's tanks leave the arena.
            _closing = true;
            foreach (ServerPerson p in _people.Values.ToArray()) FreeTank(p, replace: false);
            _people.Clear();
            return;
        }

        if (_closing || !_net.IsRunning) return;
        EndTape();
        _closing = true;
        foreach (ServerPerson p in _people.Values) SendEvent(p, new ServerEvent(ServerEventKind.Closing) { Text = message });
        _net.ManualUpdate(0);
        foreach (ServerPerson p in _people.Values.ToArray()) _net.DisconnectPeer(p.Peer);
        _net.ManualUpdate(0);
        foreach (ServerPerson p in _people.Values.ToArray()) FreeTank(p, replace: false);
        _people.Clear();
        _net.Stop();
        SayHeldRefusals(_refusedLines.TakeAll());
        Say("closed");
    }

    /// <summary>Tells everyone the match ended (the best tank's name) and prints it; the host then reloads the arena.</summary>
    public void EndMatch()
    {
        EndTape();
        string best = BestTankName();
        Broadcast(new ServerEvent(ServerEventKind.MatchEnd) { Text = best });
        Say("match " + _matchNumber + " ended after " + (int)MatchSeconds + " s, best " + (best.Length > 0 ? best : "nobody") + ", " + _people.Count + " people on");
        foreach (ServerPerson p in _people.Values) FreeTank(p, replace: false);
        _ended = _match;
        _match = null;
    }

    // A host's window pauses its engine on its pause page: the match stands still, but the people's connections are
    // kept (their messages read, the transport's pings answered), or they would all time out after 5 s.
    protected override bool UpdateWhilePaused => true;

    /// <summary>
    /// Seconds of the connections' own clock: a tick's length for every tick this component ran, paused ticks included,
    /// so the per-connection allowances and the LAN answers' window go on while a host's engine stands still (game time
    /// does not, and a window that never moved on would drop every message after the first second's worth).
    /// </summary>
    private double _linkClock;

    protected override void Update()
    {
        _linkClock += Time.deltaTime;
        SayHeldRefusals(_refusedLines.TakeHeld(_linkClock));
        if (Engine.Current.Paused)
        {
            if (_playback is not null || !_net.IsRunning) return;
            _net.ManualUpdate((int)Math.Round(Time.deltaTime * 1000f));
            _net.PollEvents();
            _net.ManualUpdate(0);
            return;
        }

        if (_playback is not null)
        {
            PlayTape();
            return;
        }

        if (!_net.IsRunning) return;
        _net.ManualUpdate((int)Math.Round(Time.deltaTime * 1000f));
        _net.PollEvents();
        if (_closing) return;
        FollowMatch();
        GrantPlayAgain();
        foreach (ServerPerson p in _people.Values)
        {
            // The tanks stand where last tick's travel left them until this tick's physics step, after the snapshots.
            p.MovedInputTick = p.Driver.LastAppliedTick;
            p.Driver.Advance();
            if (_tape is not null && p.TapedFrame != p.Driver.Current)
            {
                p.TapedFrame = p.Driver.Current;
                _tape.Add(new ServerTapeEntry(TapeTick, ServerTapeEntryKind.Frame, p.Id, Frame: p.Driver.Current));
            }
        }

        if (_match is not null)
        {
            KeepTankCount();
            long tick = Engine.Current.TickCount;
            if (_people.Count > 0) SendSnapshots((int)tick);
            if (Time.timeAsDouble >= _nextTopList)
            {
                _nextTopList = Time.timeAsDouble + 1.0;
                Broadcast(TopList());
                DropBackloggedPeers();
            }
        }

        _net.ManualUpdate(0);
    }

    /// <summary>
    /// Reliable events a person has not acknowledged and the transport keeps for them (it holds them without limit):
    /// past this the peer is let go. A person who plays well below it: about one event a second plus a few banners.
    /// </summary>
    public const int MaxReliableBacklog = 512;

    // A peer that keeps its connection alive but never acknowledges reliable messages would make the server keep every
    // top list, kill and name for it for ever.
    private void DropBackloggedPeers()
    {
        foreach (ServerPerson p in _people.Values.ToArray())
        {
            if (p.Peer is not { } peer
                || peer.GetPacketsCountInReliableQueue(NetProtocol.ReliableChannel, true) + peer.GetPacketsCountInReliableQueue(NetProtocol.ReliableChannel, false) <= MaxReliableBacklog)
                continue;
            Counters.BacklogDisconnects++;
            Say("drop " + p.Name + ": " + MaxReliableBacklog + " reliable messages not acknowledged");
            _net.DisconnectPeer(peer);
        }
    }

    // A tick of a tape played again: its joins and leaves where the network's would come, then the match, then its new
    // frames where the drivers would pick theirs; the match as the live server runs it, nothing sent.
    private void PlayTape()
    {
        ServerTape tape = _playback!;
        long t = Engine.Current.TickCount - tape.FirstTick;
        while (_playIndex < tape.Entries.Count && tape.Entries[_playIndex].Tick <= t
            && tape.Entries[_playIndex].Kind is not (ServerTapeEntryKind.Frame or ServerTapeEntryKind.PlayAgain))
        {
            ServerTapeEntry e = tape.Entries[_playIndex++];
            if (e.Kind == ServerTapeEntryKind.Join) AddPerson(e.PersonId, null, e.Name, e.TankType, e.Skin, null);
            else if (e.Kind == ServerTapeEntryKind.Leave && _people.TryGetValue(e.PersonId, out ServerPerson? gone)) RemovePerson(gone, "left");
        }

        FollowMatch();
        while (_playIndex < tape.Entries.Count && tape.Entries[_playIndex].Tick <= t && tape.Entries[_playIndex].Kind == ServerTapeEntryKind.PlayAgain)
        {
            ServerTapeEntry e = tape.Entries[_playIndex++];
            if (_match is not null && _people.TryGetValue(e.PersonId, out ServerPerson? again) && again.Tank is null) PlayAgain(again);
        }

        while (_playIndex < tape.Entries.Count && tape.Entries[_playIndex].Tick <= t && tape.Entries[_playIndex].Kind == ServerTapeEntryKind.Frame)
        {
            ServerTapeEntry e = tape.Entries[_playIndex++];
            if (_people.TryGetValue(e.PersonId, out ServerPerson? p)) p.Driver.Force(e.Frame);
        }

        if (_match is not null) KeepTankCount();
    }

    private void Say(string line)
    {
        if (_playback is null) _options.Log?.Invoke(line);
    }

    private void SendEvent(ServerPerson p, ServerEvent e)
    {
        if (p.Peer is not { } peer) return;
        _writer.Reset();
        e.Write(_writer);
        peer.Send(_writer, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    private void Broadcast(ServerEvent e)
    {
        if (_people.Count == 0 || _playback is not null) return;
        _writer.Reset();
        e.Write(_writer);
        foreach (ServerPerson p in _people.Values) p.Peer?.Send(_writer, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }
}
