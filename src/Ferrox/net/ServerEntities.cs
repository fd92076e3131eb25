using System.Numerics;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Tanks;

namespace Ferrox.Net;

/// <summary>
/// The arena as snapshots carry it, gathered once per snapshot tick for every client: each live tank, bullet and pickup
/// with a net id that stays the same for the entity's life (a bullet's life is one flight; a pooled tank or pickup
/// that comes back gets a new id), and the name ids of the tanks' names. A client's snapshot is the part of this list
/// inside its view (<see cref="InView"/>).
/// </summary>
public sealed class ServerEntities
{
    private readonly Dictionary<GameObject, (ushort Id, int Life, int Seen)> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ushort> _inUse = [];
    private readonly List<WireEntity> _all = [];
    private readonly List<GameObject> _gone = [];
    private ushort _nextId = 1;
    private int _pass;

    /// <summary>Every entity gathered by the last <see cref="Gather"/>, tanks first, quantized.</summary>
    public IReadOnlyList<WireEntity> All => _all;

    /// <param name="names">The tanks' names' ids (kept across matches: a name in play keeps its id).</param>
    public ServerEntities(ServerNameTable? names = null) => Names = names ?? new ServerNameTable();

    /// <summary>The name ids of the tanks' names: those in play and those just gone.</summary>
    public ServerNameTable Names { get; }

    /// <summary>The net id of a tank gathered last, or 0.</summary>
    public ushort IdOf(GameObject? obj) => obj is not null && _ids.TryGetValue(obj, out var e) && e.Seen == _pass ? e.Id : (ushort)0;

    /// <summary>The net id <paramref name="obj"/> has or gets (a tank just placed, before the next gathering sees it).</summary>
    public ushort Claim(GameObject obj) => IdFor(obj, 0);

    /// <summary>Forgets every id (a new match's scene has new objects).</summary>
    public void Reset()
    {
        _ids.Clear();
        _inUse.Clear();
        _all.Clear();
    }

    /// <summary>
    /// Gathers the tanks of <paramref name="tanks"/> and every bullet and pickup of the scene: the scene's roots (bullets
    /// and pooled pickups live there) and everything under <paramref name="arena"/> (the feed and the coins), but not the
    /// pages and other roots' insides, which hold none.
    /// </summary>
    public void Gather(IEnumerable<BasePlayer> tanks, GameObject? arena) => Gather([.. tanks], arena);

    /// <inheritdoc cref="Gather(IEnumerable{BasePlayer}, GameObject?)"/>
    public void Gather(List<BasePlayer> tanks, GameObject? arena)
    {
        _pass++;
        _all.Clear();
        for (int i = 0; i < tanks.Count; i++)
        {
            BasePlayer t = tanks[i];
            GameObject o = t.gameObject;
            if (!GameObject.Exists(o) || !o.activeInHierarchy) continue;
            bool person = t.isPerson || t is Player;
            SpawnShield? shield = o.GetComponent<SpawnShield>();
            bool shielded = shield is { IsUp: true };
            ushort nameId = Names.Use(t._name, person, _pass);
            var e = new WireEntity
            {
                Id = IdFor(o, 0),
                Kind = WireEntityKind.Tank,
                X = t.transform.position.X,
                Y = t.transform.position.Y,
                Rotation = RemoteDriver.FacingDegrees(t.transform),
                Health = t.health,
                MaxHealth = t.maxHealth,
                TankType = (byte)Math.Clamp(t.upgradeIndex, 0, 255),
                Skin = (byte)Math.Clamp(t.skinIndex, 0, 255),
                Level = (byte)Math.Clamp(t.canSkinIndex, 0, 255),
                Person = person,
                Shielded = shielded,
                ShieldGoing = shielded && shield!.Remaining < SpawnShield.BlinkSeconds,
                NameId = nameId,
            };
            e.Aim = e.Rotation; // the cannons sit on the hull
            _all.Add(e.Quantized());
        }

        Names.Sweep(_pass);
        foreach (GameObject root in Engine.Current.Scene.Roots) Visit(root, ReferenceEquals(root, arena));

        // Ids of objects gone since the last pass are free again.
        _gone.Clear();
        foreach (var (o, e) in _ids)
        {
            if (e.Seen != _pass) _gone.Add(o);
        }

        foreach (GameObject o in _gone)
        {
            _inUse.Remove(_ids[o].Id);
            _ids.Remove(o);
        }

        _gone.Clear();
    }

    /// <summary>The entities inside the view rectangle centred on <paramref name="centre"/>.</summary>
    public List<WireEntity> InView(Vector2 centre, float halfWidth, float halfHeight)
    {
        var list = new List<WireEntity>();
        InView(centre, halfWidth, halfHeight, list);
        return list;
    }

    /// <summary>The entities inside the view rectangle centred on <paramref name="centre"/>, into <paramref name="into"/> (emptied first).</summary>
    public void InView(Vector2 centre, float halfWidth, float halfHeight, List<WireEntity> into)
    {
        into.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            WireEntity e = _all[i];
            if (MathF.Abs(e.X - centre.X) <= halfWidth && MathF.Abs(e.Y - centre.Y) <= halfHeight) into.Add(e);
        }
    }

    private void Visit(GameObject o, bool descend)
    {
        if (!o.activeInHierarchy) return;
        switch (o.tag)
        {
            case Tags.Player or Tags.Opponent:
                return; // tanks are gathered from the tank list; nothing else lives inside them
            case Tags.PlayerBullet or Tags.OpponentBullet:
                if (o.GetComponent<Bullet>() is { } b) AddBullet(o, b);
                return;
            case Tags.BulletFeed:
                AddPickup(o, 1);
                return;
            case Tags.CanonFeed:
                AddPickup(o, 2);
                return;
            case Tags.Coin:
                AddPickup(o, 3);
                return;
            case Tags.Health:
                AddPickup(o, 4);
                return;
        }

        if (!descend) return;
        IReadOnlyList<GameObject> children = o.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], true);
    }

    private void AddBullet(GameObject o, Bullet b)
    {
        if (b.direction == Vector3.Zero) return; // resting at its cannon
        float perSecond = b.speed * NetProtocol.TickRate;
        ushort owner = b.master is { } m ? IdOf(m.gameObject) : (ushort)0;
        _all.Add(new WireEntity
        {
            Id = IdFor(o, b.flights),
            Kind = WireEntityKind.Bullet,
            X = o.transform.position.X,
            Y = o.transform.position.Y,
            VelX = b.direction.X * perSecond,
            VelY = b.direction.Y * perSecond,
            Owner = owner,
        });
    }

    private void AddPickup(GameObject o, byte kind)
    {
        _all.Add(new WireEntity
        {
            Id = IdFor(o, 0),
            Kind = WireEntityKind.Pickup,
            X = o.transform.position.X,
            Y = o.transform.position.Y,
            PickupKind = kind,
        });
    }

    private ushort IdFor(GameObject o, int life)
    {
        if (_ids.TryGetValue(o, out var e) && e.Life == life && e.Seen >= _pass - 1)
        {
            _ids[o] = (e.Id, life, _pass);
            return e.Id;
        }

        if (_ids.TryGetValue(o, out e)) _inUse.Remove(e.Id);
        ushort id = NextFreeId();
        _ids[o] = (id, life, _pass);
        return id;
    }

    private ushort NextFreeId()
    {
        for (int tries = 0; tries < 65535; tries++)
        {
            ushort id = _nextId;
            _nextId = _nextId == ushort.MaxValue ? (ushort)1 : (ushort)(_nextId + 1);
            if (_inUse.Add(id)) return id;
        }

        throw new InvalidOperationException("every net id is in use");
    }
}
