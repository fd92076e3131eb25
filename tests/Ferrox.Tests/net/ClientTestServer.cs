using System.Net;
using System.Numerics;
using Ferrox.Content;
using Ferrox.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ferrox.Tests.Net;

/// <summary>
/// A small server speaking the game's wire protocol on loopback, for the client's tests: it takes a hello (refusing
/// another protocol with the refusal text), welcomes the client, moves each person's tank from its input frames with
/// the client's own steering (a missing frame repeats the last one), sends each client a snapshot every second tick,
/// delta-encoded against the one it acknowledged, with a few computer tanks driving circles, and reliable events it is
/// told to send. It can push a tank (what a collision does on a real server) and close, politely or not.
/// </summary>
internal sealed class ClientTestServer : IDisposable
{
    public const float HalfSize = 50f;

    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _manager;
    private readonly Dictionary<int, Person> _people = [];
    private readonly NetDataWriter _w = new();
    private readonly float[] _bounds = Ferrox.Match.ArenaRectangle.Of(new Vector3(HalfSize * 2f, HalfSize * 2f, 1f), Vector3.One);
    private ushort _nextId = 100;

    public ClientTestServer(int bots = 3)
    {
        _manager = new NetManager(_listener)
        {
            ChannelsCount = NetProtocol.ChannelsCount,
            DisconnectTimeout = NetProtocol.DisconnectTimeoutMs,
        };
        _listener.ConnectionRequestEvent += OnRequest;
        _listener.NetworkReceiveEvent += OnReceive;
        _listener.PeerDisconnectedEvent += (peer, _) =>
        {
            if (_people.Remove(peer.Id)) Disconnects++;
        };
        Assert.True(_manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0), "the test server could not bind loopback");
        for (int i = 0; i < bots; i++) Bots.Add(new Bot((ushort)(10 + i), new Vector2(-20f + i * 12f, 5f), i * 1.3f));
    }

    public int Port => _manager.LocalPort;

    /// <summary>The game version this server runs; a hello with another one is refused as a real server refuses it.</summary>
    public string GameVersion { get; init; } = Ferrox.Content.GameVersion.Number;

    /// <summary>When set, every join is refused with this text (a hostile server's reason).</summary>
    public string? RefusalText { get; init; }

    /// <summary>The protocol this server speaks (an older server's, for a test); a hello with another one is refused.</summary>
    public int Protocol { get; init; } = NetProtocol.Version;

    public int Tick { get; private set; }

    public int Disconnects { get; private set; }

    public List<Bot> Bots { get; } = [];

    /// <summary>Pickups lying in the arena, sent to everyone as they are.</summary>
    public List<WireEntity> Pickups { get; } = [];

    /// <summary>Bullets in flight: the people's shots.</summary>
    public List<Shot> Bullets { get; } = [];

    internal readonly record struct Shot(ushort Id, ushort Owner, Vector2 Position, Vector2 Velocity, int Until);

    public IReadOnlyCollection<Person> People => _people.Values;

    /// <summary>One server tick: takes what arrived, moves every tank, and every second tick sends the snapshots.</summary>
    public void Step()
    {
        _manager.PollEvents();
        foreach (Bot b in Bots) b.Move(Tick);
        foreach (Person p in _people.Values)
        {
            if (p.Frames.Remove(Tick - p.TickOffset, out PersonInputFrame f)) p.Last = f;
            else if (p.Last.Tick >= 0) p.Last = p.Last with { Tick = Tick - p.TickOffset };
            if (p.Last.Tick >= 0 && p.Alive)
            {
                var input = new PredictionInput(p.Last.Tick, new Vector2(p.Last.DriveX, p.Last.DriveY), new Vector2(p.Last.AimX, p.Last.AimY), p.Last.Fire);
                p.Tank = PredictionSteering.Step(p.Tank, input, 1f / 60f, 0.2f, _bounds);
                p.Applied = p.Last.Tick;
                p.SinceShot++;
                if (p.Last.Fire && p.SinceShot >= 12)
                {
                    // One cannon, 2 units ahead of its barrel, at the tank type's bullet speed.
                    p.SinceShot = 0;
                    Vector3 up = Vector3.Transform(Vector3.UnitY, p.Tank.Rotation);
                    Vector3 barrel = p.Tank.Position + Vector3.Transform(new Vector3(CanonLayout.Position(0, 0), 0f), p.Tank.Rotation);
                    float speed = TankTypes.Upgrades()[p.Type].bulletSpeed;
                    Bullets.Add(new Shot(_nextId++, p.TankId, new Vector2(barrel.X + up.X * 2f, barrel.Y + up.Y * 2f), new Vector2(up.X, up.Y) * speed, Tick + 60));
                }
            }
        }

        for (int i = Bullets.Count - 1; i >= 0; i--)
        {
            Shot b = Bullets[i];
            if (Tick >= b.Until) Bullets.RemoveAt(i);
            else Bullets[i] = b with { Position = b.Position + b.Velocity };
        }

        if (Tick % NetProtocol.SnapshotEveryTicks == 0)
        {
            foreach (Person p in _people.Values) SendSnapshot(p);
        }

        Tick++;
    }

    /// <summary>Moves person <paramref name="p"/>'s tank by <paramref name="by"/> at once (another tank shoved it).</summary>
    public static void Push(Person p, Vector2 by) => p.Tank.Position += new Vector3(by, 0f);

    /// <summary>Welcomes <paramref name="p"/> again, naming its tank as it is now (a new match gave it a new one).</summary>
    public void Welcome(Person p)
    {
        _w.Reset();
        new ServerWelcome(p.Peer.Id, p.TankId, Tick, NetProtocol.TickRate, HalfSize, HalfSize, 0f, "test server").Write(_w);
        p.Peer.Send(_w, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    public void Send(Person p, ServerEvent e)
    {
        _w.Reset();
        e.Write(_w);
        p.Peer.Send(_w, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>A polite close: the closing event to everyone, then the disconnect.</summary>
    public void Close()
    {
        foreach (Person p in _people.Values.ToList()) Send(p, new ServerEvent(ServerEventKind.Closing) { Text = "The server is closing" });
        _manager.PollEvents();
        Thread.Sleep(50);
        _manager.DisconnectAll();
        _manager.Stop(true);
    }

    /// <summary>Goes silent at once, as a killed process does: no disconnect is sent.</summary>
    public void Vanish() => _manager.Stop(false);

    public void Dispose()
    {
        if (_manager.IsRunning) _manager.Stop(true);
    }

    private void OnRequest(ConnectionRequest request)
    {
        PersonHello? hello = PersonHello.TryRead(request.Data);
        if (RefusalText is not null)
        {
            request.Reject(new ServerRefusal(RefusalCode.VersionMismatch, RefusalText).ToBytes());
            return;
        }

        if (hello is null || hello.ProtocolVersion != Protocol || hello.GameVersion != GameVersion)
        {
            ServerRefusal refusal = ServerRefusal.VersionMismatch(GameVersion, Protocol, hello?.GameVersion ?? "?", hello?.ProtocolVersion ?? -1);
            request.Reject(refusal.ToBytes());
            return;
        }

        NetPeer peer = request.Accept();
        var person = new Person(peer, _nextId++, PersonName.Clean(hello.Name), hello.TankType, hello.Skin)
        {
            Tank = PredictionState.At(new Vector2(5f * _people.Count, -10f), 0f),
        };
        _people[peer.Id] = person;
        _w.Reset();
        new ServerWelcome(peer.Id, person.TankId, Tick, NetProtocol.TickRate, HalfSize, HalfSize, 0f, "test server").Write(_w);
        peer.Send(_w, NetProtocol.ReliableChannel, DeliveryMethod.ReliableOrdered);
        foreach (Bot b in Bots) Send(person, new ServerEvent(ServerEventKind.Name) { Id = b.Id, Text = "Bot" + b.Id });
        foreach (Person other in _people.Values)
        {
            foreach (Person to in _people.Values) Send(to, new ServerEvent(ServerEventKind.Name) { Id = other.TankId, Text = other.Name, Person = true });
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (!_people.TryGetValue(peer.Id, out Person? p)) return;
        PersonInput? input = PersonInput.TryRead(reader);
        if (input is null) return;
        if (input.AckSnapshotTick > p.Acked && p.Sent.ContainsKey(input.AckSnapshotTick)) p.Acked = input.AckSnapshotTick;
        foreach (PersonInputFrame f in input.Frames)
        {
            PersonInputFrame c = f.Clamped();
            // The first frame fixes how the person's ticks line up with the server's: applied from the next tick on.
            if (p.TickOffset == int.MinValue) p.TickOffset = Tick + 1 - input.Frames[0].Tick;
            if (c.Tick > p.Applied) p.Frames[c.Tick] = c;
        }
    }

    private void SendSnapshot(Person p)
    {
        var now = new List<WireEntity>();
        foreach (Bot b in Bots) now.Add(b.Entity());
        foreach (Shot b in Bullets)
        {
            now.Add(new WireEntity
            {
                Id = b.Id, Kind = WireEntityKind.Bullet, X = b.Position.X, Y = b.Position.Y, VelX = b.Velocity.X * 60f, VelY = b.Velocity.Y * 60f,
                Owner = b.Owner,
            });
        }
        foreach (Person o in _people.Values)
        {
            if (o.Alive) now.Add(o.Entity());
        }
        now.AddRange(Pickups);

        Dictionary<ushort, WireEntity> state = now.ToDictionary(e => e.Id);
        IReadOnlyDictionary<ushort, WireEntity>? baseline = p.Acked >= 0 && p.Sent.TryGetValue(p.Acked, out var b0) ? b0 : null;
        ServerSnapshot s = ServerSnapshot.Between(Tick, p.Acked, p.Applied, now, baseline, p.Alive ? new SnapshotOwnTank(p.Rounds, 10) : null);
        p.Sent[Tick] = state;
        foreach (int old in p.Sent.Keys.Where(t => t < Tick - 120).ToList()) p.Sent.Remove(old);
        _w.Reset();
        s.Write(_w);
        p.Peer.Send(_w, NetProtocol.UnreliableChannel, DeliveryMethod.Unreliable);
    }

    internal sealed class Person(NetPeer peer, ushort tankId, string name, int type, int skin)
    {
        public NetPeer Peer { get; } = peer;
        public int Type { get; } = type;
        public int Skin { get; } = skin;
        public int SinceShot = 12;
        public ushort TankId { get; set; } = tankId;
        public string Name { get; } = name;
        public PredictionState Tank;
        public bool Alive = true;
        public float Health = 100f;
        public byte Level;
        public int Rounds = 50;
        public int Applied = -1;
        public int Acked = -1;
        public int TickOffset = int.MinValue;
        public PersonInputFrame Last = new(-1, 0f, 0f, 0f, 0f, false);
        public readonly Dictionary<int, PersonInputFrame> Frames = [];
        public readonly Dictionary<int, Dictionary<ushort, WireEntity>> Sent = [];

        public WireEntity Entity() => new WireEntity
        {
            Id = TankId, Kind = WireEntityKind.Tank, X = Tank.Position.X, Y = Tank.Position.Y, Rotation = Tank.Degrees, Aim = Tank.Degrees,
            Health = Health, MaxHealth = 100f, TankType = (byte)type, Skin = (byte)skin, Level = Level, Person = true, NameId = TankId,
        }.Quantized();
    }

    internal sealed class Bot(ushort id, Vector2 centre, float phase)
    {
        public ushort Id { get; } = id;
        public Vector2 Position { get; private set; } = centre;
        public float Degrees { get; private set; }
        public float Health = 80f;

        // Circles of radius 6 at 12 units a second, as fast as a tank drives.
        public void Move(int tick)
        {
            float a = phase + tick * (0.2f / 6f);
            Position = centre + 6f * new Vector2(MathF.Cos(a), MathF.Sin(a));
            Degrees = PuppetPose.Wrap(a * (180f / MathF.PI));
        }

        public WireEntity Entity() => new WireEntity
        {
            Id = Id, Kind = WireEntityKind.Tank, X = Position.X, Y = Position.Y, Rotation = Degrees, Aim = Degrees,
            Health = Health, MaxHealth = 100f, TankType = 1, Skin = 0, NameId = Id,
        }.Quantized();
    }
}
