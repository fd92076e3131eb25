using System.Net;
using Ferrox.Content;
using Ferrox.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// A person on the server as the wire sees one, with no game of its own: it connects with a hello, then every server
/// tick sends its last four input frames (a seeded wander: drive, aim and fire changing every second or so) with the
/// newest snapshot it received as its ack, and reads what comes back (the welcome, snapshots, events), counting bytes
/// both ways. Pumped on the bench's thread between server ticks (manual mode: no threads of its own).
/// </summary>
internal sealed class ScriptedPerson : IDisposable
{
    private readonly NetManager _manager;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetDataWriter _writer = new();
    private readonly PersonInputFrame[] _frames = new PersonInputFrame[NetProtocol.InputFramesPerPacket];
    private readonly Random _rng;
    private NetPeer? _peer;
    private int _framesHeld;
    private float _dx, _dy, _ax, _ay;
    private bool _fire;

    public ScriptedPerson(IPEndPoint server, string name, int seed)
    {
        _rng = new Random(seed);
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.PeerDisconnectedEvent += (_, info) => DisconnectReason = info.Reason.ToString();
        _manager = new NetManager(_listener)
        {
            ChannelsCount = NetProtocol.ChannelsCount,
            DisconnectTimeout = NetProtocol.DisconnectTimeoutMs,
            EnableStatistics = true,
            IPv6Enabled = false,
        };
        if (!_manager.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0))
            throw new InvalidOperationException("a scripted person could not open a UDP socket on loopback");
        var hello = new NetDataWriter();
        new PersonHello(NetProtocol.Version, GameVersion.Number, name, seed % 15, seed % 6).Write(hello);
        _peer = _manager.Connect(server, hello);
    }

    /// <summary>The server's welcome, once it came.</summary>
    public ServerWelcome? Welcome { get; private set; }

    /// <summary>Set when the server dropped or refused the person.</summary>
    public string? DisconnectReason { get; private set; }

    /// <summary>Tick of the newest snapshot received (-1 before any), and how many arrived.</summary>
    public int NewestSnapshot { get; private set; } = -1;

    public int Snapshots { get; private set; }

    /// <summary>Snapshots that could not be read.</summary>
    public int Unreadable { get; private set; }

    /// <summary>The newest input tick the server said it applied (-1 before any).</summary>
    public int LastAppliedInput { get; private set; } = -1;

    /// <summary>Tick of the newest input frame sent (-1 before any).</summary>
    public int NewestSent { get; private set; } = -1;

    /// <summary>UDP payload bytes received and sent so far, LiteNetLib's headers included.</summary>
    public long BytesDown => _manager.Statistics.BytesReceived;

    public long BytesUp => _manager.Statistics.BytesSent;

    public bool Connected => _peer is { ConnectionState: ConnectionState.Connected };

    /// <summary>Reads what arrived (before the server's tick or after it).</summary>
    public void Receive(int elapsedMs)
    {
        _manager.ManualUpdate(elapsedMs);
        _manager.PollEvents();
    }

    /// <summary>Sends the frame for server tick <paramref name="tick"/> with the three before it, and the ack.</summary>
    public void Send(int tick)
    {
        if (!Connected || Welcome is null) return;
        if (_rng.Next(60) == 0 || NewestSent < 0) Wander();
        for (int i = _frames.Length - 1; i > 0; i--) _frames[i] = _frames[i - 1];
        _frames[0] = new PersonInputFrame(tick, _dx, _dy, _ax, _ay, _fire);
        _framesHeld = Math.Min(_framesHeld + 1, _frames.Length);
        // The frames must be consecutive ticks: after a gap only the newest goes.
        int n = 1;
        while (n < _framesHeld && _frames[n].Tick == tick - n) n++;
        _writer.Reset();
        new PersonInput(NewestSnapshot, _frames.AsSpan(0, n).ToArray()).Write(_writer);
        _peer!.Send(_writer, NetProtocol.UnreliableChannel, DeliveryMethod.Unreliable);
        // Out now, as a client's frame step sends it, not with the next update.
        _manager.ManualUpdate(0);
        NewestSent = tick;
    }

    private void Wander()
    {
        double a = _rng.NextDouble() * Math.PI * 2, b = _rng.NextDouble() * Math.PI * 2;
        _dx = (float)Math.Cos(a);
        _dy = (float)Math.Sin(a);
        _ax = (float)Math.Cos(b);
        _ay = (float)Math.Sin(b);
        _fire = _rng.Next(3) != 0;
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        try
        {
            if (reader.AvailableBytes == 0) return;
            byte type = reader.PeekByte();
            if (type == (byte)WireMessage.Welcome)
            {
                Welcome = ServerWelcome.TryRead(reader);
            }
            else if (type == (byte)WireMessage.Snapshot)
            {
                if (ServerSnapshot.TryRead(reader) is { } s)
                {
                    Snapshots++;
                    if (s.Tick > NewestSnapshot) NewestSnapshot = s.Tick;
                    if (s.LastInputTick > LastAppliedInput) LastAppliedInput = s.LastInputTick;
                }
                else
                {
                    Unreadable++;
                }
            }
        }
        finally
        {
            reader.Recycle();
        }
    }

    public void Dispose() => _manager.Stop();
}
