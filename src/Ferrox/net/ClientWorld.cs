using System.Numerics;
using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Net;

/// <summary>
/// The client's arena, one component on the arena's root: every tick (paused ticks too, for a networked match never
/// stops) it polls the connection, sends the tick's controls, moves its own tank by the prediction and draws what the
/// server's snapshots show: other tanks and their bullets about 100 ms in the past (<see cref="InterpolationClock"/>),
/// its own tank and bullets in the present (its own shots appear at once as local bullets, each replaced by the
/// server's one when it arrives), pickups where they lie. The server's events are passed on to the pages
/// (<see cref="EventArrived"/>); tank names come from its name events.
/// </summary>
public sealed class ClientWorld : Component
{
    /// <summary>Ticks between two volleys of the own tank's local bullets: the cannons' rate, five volleys a second.</summary>
    public const int VolleyTicks = 12;

    /// <summary>World units within which a server bullet of the own tank takes the place of a local one.</summary>
    public const float MatchDistance = 2.5f;

    private readonly Dictionary<ushort, PuppetTank> _tanks = [];
    private readonly Dictionary<int, SpriteRenderer> _shots = [];
    private readonly Dictionary<ushort, SpriteRenderer> _pickups = [];
    private readonly Dictionary<ushort, (string Name, bool Person)> _names = [];
    private readonly List<LocalShot> _local = [];
    private readonly HashSet<ushort> _seenOwnBullets = [];
    private readonly List<int> _scratch = [];
    private IReadOnlyDictionary<ushort, WireEntity> _state = new Dictionary<ushort, WireEntity>();
    private ClientState _reported = ClientState.Connecting;
    private PuppetTank? _own;
    private int _lastApplied = -1;
    // The welcome the prediction follows the tank of: a later welcome (a new tank) starts the prediction anew.
    private int _predictedWelcome;
    private int _nextLocalId = -1;
    private int _sinceVolley = VolleyTicks;

    public ClientWorld(ClientConnection connection, Func<ClientWorld, ClientControls> controls)
    {
        Connection = connection;
        Controls = controls;
        Prediction = new Prediction((float)(1.0 / NetProtocol.TickRate), 0.2f);
    }

    public ClientConnection Connection { get; }

    /// <summary>Where each tick's controls come from (the player's devices, the scripted player, a test's script).</summary>
    public Func<ClientWorld, ClientControls> Controls { get; set; }

    public Prediction Prediction { get; }

    /// <summary>Poses of the other tanks and of the bullets not fired by the own tank.</summary>
    public SnapshotBuffer Others { get; } = new();

    public InterpolationClock Clock { get; } = new();

    /// <summary>The tanks drawn now by net id, the own one included.</summary>
    public IReadOnlyDictionary<ushort, PuppetTank> Tanks => _tanks;

    /// <summary>The bullets drawn now by id: the server's net ids, and negative ones for the own shots not yet replaced.</summary>
    public IReadOnlyDictionary<int, SpriteRenderer> Shots => _shots;

    /// <summary>The newest full state the server sent.</summary>
    public IReadOnlyDictionary<ushort, WireEntity> State => _state;

    /// <summary>The own tank's net id (0 before the welcome).</summary>
    public ushort OwnTankId => Connection.Welcome?.TankId ?? 0;

    /// <summary>The own tank as the server last sent it, or null while the server shows none (before it, after death).</summary>
    public WireEntity? OwnTank => OwnTankId != 0 && _state.TryGetValue(OwnTankId, out WireEntity e) ? e : null;

    /// <summary>
    /// The own tank's rounds and cannon points as the newest snapshot told them (only this client is told), or null while
    /// the server shows no own tank.
    /// </summary>
    public SnapshotOwnTank? OwnGauges => OwnTank is not null ? Connection.Newest?.Own : null;

    /// <summary>The newest top list the server sent (about once a second), best first: every tank in play, with where it stood.</summary>
    public IReadOnlyList<ServerTopRow> TopRows { get; private set; } = [];

    /// <summary>Raised when the player fires with no rounds left (at most once per volley's time while fire is held).</summary>
    public event Action? FiredEmpty;

    /// <summary>The client's input tick: the number the next input frame is sent with.</summary>
    public int InputTick { get; private set; }

    /// <summary>True when names are drawn white (the dark floor).</summary>
    public bool DarkFloor { get; set; }

    /// <summary>The object the world's puppets are made under (the arena root); null for roots.</summary>
    public GameObject? PuppetParent { get; set; }

    /// <summary>Raised for each event of the server, in order, after the world took what it needs (names).</summary>
    public event Action<ServerEvent>? EventArrived;

    /// <summary>Raised when the connection's state changes (joined, refused, lost).</summary>
    public event Action<ClientState>? StateChanged;

    /// <summary>A tank's name and person flag by the name id its snapshot carries.</summary>
    public (string Name, bool Person) NameOf(ushort nameId) => _names.TryGetValue(nameId, out var n) ? n : ("", false);

    /// <summary>Where the own tank is drawn, when it is.</summary>
    public Vector2? OwnPosition => _own is not null && _own.gameObject.activeSelf ? new Vector2(_own.transform.position.X, _own.transform.position.Y) : null;

    /// <summary>The tick a networked match runs through pauses: the server does not wait.</summary>
    protected override bool UpdateWhilePaused => true;

    protected override void Start()
    {
        Connection.SnapshotArrived += OnSnapshot;
        Connection.Start();
        Report();
    }

    protected override void Update()
    {
        Connection.Poll();
        if (Connection.Welcome is { } w && Prediction.Bounds is null)
        {
            // The welcome gives the rectangle's larger half extents; the floor that gives that rectangle for a tank of scale 1
            // is a unit wider (the low sides keep a tank a little further in).
            Prediction.Bounds = ArenaRectangle.Of(new Vector3(w.ArenaHalfWidth * 2f + 1f, w.ArenaHalfHeight * 2f + 1f, 1f), Vector3.One);
        }

        while (Connection.TryNextEvent(out ServerEvent sent))
        {
            // The server's texts as they may be shown: any machine can run a server.
            ServerEvent e = ClientText.Shown(sent);
            if (e.Kind == ServerEventKind.Name) _names[(ushort)e.Id] = (e.Text, e.Person);
            if (e.Kind == ServerEventKind.TopList) TopRows = e.Rows;
            EventArrived?.Invoke(e);
        }

        Report();
        if (Connection.State == ClientState.Joined) SendControls();
        Clock.Advance();
        Draw();
    }

    protected override void OnDestroy()
    {
        SoundManager.obj?.StopPlayerMotionSound();
        Connection.SnapshotArrived -= OnSnapshot;
        Connection.Dispose();
        Report();
    }

    private void Report()
    {
        ClientValues values = ClientValues.Current;
        values.LastState = Connection.State;
        if (Connection.State == ClientState.Joined) values.LastJoined = true;
        if (Connection.RoundTripMs > 0) values.LastRoundTripMs = Connection.RoundTripMs;
        values.LastMessage = Connection.Message;
        if (Connection.State == _reported) return;
        _reported = Connection.State;
        StateChanged?.Invoke(_reported);
    }

    private void SendControls()
    {
        ClientControls c = Controls(this);
        PersonInputFrame frame = new PersonInputFrame(InputTick, c.Drive.X, c.Drive.Y, c.Aim.X, c.Aim.Y, c.Fire).Clamped().Quantized();
        Connection.SendInput(frame);
        bool alive = OwnTank is not null;
        if (alive)
        {
            Prediction.Apply(new PredictionInput(frame.Tick, new Vector2(frame.DriveX, frame.DriveY), new Vector2(frame.AimX, frame.AimY), frame.Fire));
        }

        _sinceVolley = Math.Min(_sinceVolley + 1, VolleyTicks);
        if (alive && frame.Fire && _sinceVolley >= VolleyTicks)
        {
            _sinceVolley = 0;
            // With no rounds the server's cannons stay silent, and so do the local ones: the warning instead.
            if (OwnGauges is { Rounds: <= 0 })
            {
                FiredEmpty?.Invoke();
            }
            else
            {
                FireLocal(OwnTank!.Value);
                SoundManager.obj?.PlaySource3Clip(0, 0f, " no char sound");
            }
        }

        // The engine's hum while the own tank drives, as the local player's tank has it.
        if (alive && new Vector2(frame.DriveX, frame.DriveY).Length() >= RemoteDriver.DriveDeadZone) SoundManager.obj?.PlayPlayerMotionSound();
        else SoundManager.obj?.StopPlayerMotionSound();

        InputTick++;
    }

    // The own tank's volley, drawn at once: one bullet per cannon of its level, 2 units ahead of each barrel.
    private void FireLocal(in WireEntity tank)
    {
        int level = Math.Clamp((int)tank.Level, 0, CanonLayout.LevelCount - 1);
        TankUpgrade[] types = TankTypes.Upgrades();
        float speed = types[Math.Clamp((int)tank.TankType, 0, types.Length - 1)].bulletSpeed;
        Quaternion hull = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Prediction.DrawnDegrees * (MathF.PI / 180f));
        Vector3 centre = new(Prediction.DrawnPosition, 0f);
        for (int i = 0; i < CanonLayout.CountAt(level); i++)
        {
            Vector3 barrel = centre + Vector3.Transform(new Vector3(CanonLayout.Position(level, i), 0f), hull);
            Quaternion turn = hull * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, CanonLayout.Angle(level, i) * (MathF.PI / 180f));
            Vector3 up = Vector3.Transform(Vector3.UnitY, turn);
            var shot = new LocalShot(_nextLocalId--, new Vector2(barrel.X + up.X * 2f, barrel.Y + up.Y * 2f), new Vector2(up.X, up.Y) * speed,
                InputTick);
            _local.Add(shot);
            Shot(shot.Id, tank.TankType).transform.position = new Vector3(shot.Position, 0f);
        }
    }

    private void OnSnapshot(ServerSnapshot s, IReadOnlyDictionary<ushort, WireEntity> state)
    {
        _state = state;
        _lastApplied = s.LastInputTick;
        Clock.Heard(s.Tick);
        ushort own = OwnTankId;
        foreach (WireEntity e in state.Values)
        {
            switch (e.Kind)
            {
                case WireEntityKind.Tank when e.Id == own:
                    var server = new PredictionState
                    {
                        Position = new Vector3(e.X, e.Y, 0f),
                        Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, e.Rotation * (MathF.PI / 180f)),
                    };
                    server.Facing = Vector3.Transform(Vector3.UnitY, server.Rotation);
                    if (_predictedWelcome != Connection.Welcomes)
                    {
                        // A new tank where the server placed it: nothing of the dead one's inputs or drawing is carried over.
                        _predictedWelcome = Connection.Welcomes;
                        Prediction.Reset(server);
                    }
                    else
                    {
                        Prediction.Correct(server, s.LastInputTick);
                    }

                    break;
                case WireEntityKind.Tank:
                case WireEntityKind.Bullet when e.Owner != own:
                    Others.Add(e.Id, s.Tick, new PuppetPose(new Vector2(e.X, e.Y), e.Rotation, e.Aim));
                    break;
                case WireEntityKind.Bullet:
                    if (_seenOwnBullets.Add(e.Id)) ReplaceLocal(OwnShotPosition(e));
                    break;
            }
        }

        // What the server no longer shows goes at once.
        _scratch.Clear();
        foreach (ushort id in _tanks.Keys) if (!state.ContainsKey(id)) _scratch.Add(id);
        foreach (int id in _scratch)
        {
            GameObject.Destroy(_tanks[(ushort)id].gameObject);
            _tanks.Remove((ushort)id);
            Others.Remove(id);
            if (id == own) _own = null;
        }

        _scratch.Clear();
        foreach (int id in _shots.Keys) if (id > 0 && !state.ContainsKey((ushort)id)) _scratch.Add(id);
        foreach (int id in _scratch)
        {
            GameObject.Destroy(_shots[id].gameObject);
            _shots.Remove(id);
            Others.Remove(id);
            _seenOwnBullets.Remove((ushort)id);
        }

        _scratch.Clear();
        foreach (ushort id in _pickups.Keys) if (!state.ContainsKey(id)) _scratch.Add(id);
        foreach (int id in _scratch)
        {
            GameObject.Destroy(_pickups[(ushort)id].gameObject);
            _pickups.Remove((ushort)id);
        }
    }

    // The own tank's server bullet where it stands in the client's present: the server's state is as of its last
    // applied input, the drawn own tank as of the newest input sent, so the bullet is carried on by the difference.
    private Vector2 OwnShotPosition(in WireEntity e)
    {
        int ahead = Math.Max(0, InputTick - 1 - _lastApplied);
        return new Vector2(e.X, e.Y) + new Vector2(e.VelX, e.VelY) * (ahead / (float)NetProtocol.TickRate);
    }

    private void ReplaceLocal(Vector2 at)
    {
        int best = -1;
        float bestDistance = MatchDistance;
        for (int i = 0; i < _local.Count; i++)
        {
            float d = Vector2.Distance(_local[i].Position, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        if (best < 0) return;
        DropShot(_local[best].Id);
        _local.RemoveAt(best);
    }

    private void Draw()
    {
        ushort own = OwnTankId;
        double at = Clock.Tick;
        foreach (WireEntity e in _state.Values)
        {
            switch (e.Kind)
            {
                case WireEntityKind.Tank:
                    PuppetTank tank = TankFor(e.Id);
                    (string name, _) = NameOf(e.NameId);
                    tank.Dress(e, name, e.Id == own, DarkFloor);
                    if (e.Id == own)
                    {
                        _own = tank;
                        tank.Place(Prediction.DrawnPosition, Prediction.DrawnDegrees);
                    }
                    else if (Others.TrySample(e.Id, at, out PuppetPose pose))
                    {
                        tank.Place(pose.Position, pose.Rotation);
                    }

                    break;
                case WireEntityKind.Bullet:
                    SpriteRenderer shot = Shot(e.Id, OwnerType(e.Owner));
                    if (e.Owner == own) shot.transform.position = new Vector3(OwnShotPosition(e), 0f);
                    else if (Others.TrySample(e.Id, at, out PuppetPose b)) shot.transform.position = new Vector3(b.Position, 0f);
                    break;
                case WireEntityKind.Pickup:
                    PickupFor(e).transform.position = new Vector3(e.X, e.Y, 0f);
                    break;
            }
        }

        // Local bullets fly on until the server's own takes their place or they outlive the round trip.
        int patience = Connection.RoundTripMs * NetProtocol.TickRate / 1000 + 2 * NetProtocol.SnapshotEveryTicks + 6;
        for (int i = _local.Count - 1; i >= 0; i--)
        {
            LocalShot s = _local[i];
            s.Position += s.Velocity;
            _local[i] = s;
            if (InputTick - s.FiredAt > patience || InputTick - s.FiredAt > 60)
            {
                DropShot(s.Id);
                _local.RemoveAt(i);
                continue;
            }

            if (_shots.TryGetValue(s.Id, out SpriteRenderer? r)) r.transform.position = new Vector3(s.Position, 0f);
        }
    }

    private byte OwnerType(ushort owner) => _state.TryGetValue(owner, out WireEntity t) ? t.TankType : (byte)0;

    private PuppetTank TankFor(ushort id)
    {
        if (_tanks.TryGetValue(id, out PuppetTank? t)) return t;
        t = PuppetTank.Make("Tank" + id, PuppetParent);
        _tanks.Add(id, t);
        return t;
    }

    private SpriteRenderer Shot(int id, byte type)
    {
        if (_shots.TryGetValue(id, out SpriteRenderer? r)) return r;
        GameObject o = PuppetParent is null ? new GameObject("Bullet" + id) : SceneParts.Child(PuppetParent, "Bullet" + id);
        r = o.AddComponent<SpriteRenderer>();
        TankSkin[] skins = TankSprites.Skins;
        r.sprite = skins[Math.Clamp((int)type, 0, skins.Length - 1)].bulletSkin ?? PickupSprites.Bullet;
        r.sortingOrder = DrawLayers.Bullet;
        _shots.Add(id, r);
        return r;
    }

    private void DropShot(int id)
    {
        if (!_shots.Remove(id, out SpriteRenderer? r)) return;
        GameObject.Destroy(r.gameObject);
    }

    private SpriteRenderer PickupFor(in WireEntity e)
    {
        if (_pickups.TryGetValue(e.Id, out SpriteRenderer? r)) return r;
        GameObject o = PuppetParent is null ? new GameObject("Pickup" + e.Id) : SceneParts.Child(PuppetParent, "Pickup" + e.Id);
        r = o.AddComponent<SpriteRenderer>();
        r.sprite = PickupSprite(e.PickupKind);
        r.sortingOrder = DrawLayers.Pickup;
        _pickups.Add(e.Id, r);
        return r;
    }

    /// <summary>The sprite of a pickup of wire kind <paramref name="kind"/>: 1 ammunition feed, 2 cannon feed, 3 coin, 4 health.</summary>
    public static Sprite PickupSprite(byte kind) => kind switch
    {
        1 => PickupSprites.BulletFeed,
        2 => PickupSprites.CanonFeed,
        3 => PickupSprites.Coin,
        _ => PickupSprites.Health,
    };

    private record struct LocalShot(int Id, Vector2 Position, Vector2 Velocity, int FiredAt);
}
