using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Net;

/// <summary>
/// The arena's cues a client draws from what the server tells it, beside its world: the explosion where a tank it saw
/// is destroyed (the kill event names the tank, whose puppet may already be gone, so where each tank was last drawn is
/// kept a while), and the level-up of its own tank (the level its snapshots carry rising): the burst of sparks at the
/// tank, the level-up sound once per level, and <see cref="OwnLevelRaised"/> for the page's "Cannons level N" line.
/// </summary>
public sealed class ClientArenaCues : Component
{
    /// <summary>Seconds an explosion stays before it is taken away (its particles are gone by then), as the player's does.</summary>
    public const float ExplosionSeconds = 1.6f;

    /// <summary>Ticks a gone tank's last drawn place is kept for a late kill event (the event is reliable, the snapshot that removed the tank is not).</summary>
    public const int KeptTicks = 180;

    // An explosion's life in ticks.
    private const int ExplosionTicks = (int)(ExplosionSeconds * 60);

    /// <summary>Name of the burst's object under the own tank's puppet.</summary>
    public const string BurstName = "LevelUpBurst";

    private readonly ClientWorld _world;
    private readonly Dictionary<ushort, (Vector2 At, long Tick)> _lastAt = [];
    private readonly List<ushort> _stale = [];

    // The tick each tank last exploded at: a tank explodes at most once while its explosion shows, however many kill
    // events a server sends for it (a flood would otherwise make an object per event).
    private readonly Dictionary<ushort, long> _explodedAt = [];
    private ushort _levelTank;
    private int _levelWelcome = -1;
    private int _level = -1;
    private long _tick;

    public ClientArenaCues(ClientWorld world) => _world = world;

    /// <summary>Raised with the new cannon level when the own tank's level rises.</summary>
    public event Action<int>? OwnLevelRaised;

    /// <summary>Explosions shown so far.</summary>
    public int Explosions { get; private set; }

    /// <summary>The networked match does not stop under the pause overlay, nor do its cues.</summary>
    protected override bool UpdateWhilePaused => true;

    protected override void Start() => _world.EventArrived += OnEvent;

    protected override void OnDestroy() => _world.EventArrived -= OnEvent;

    protected override void Update()
    {
        _tick++;
        foreach (var (id, tank) in _world.Tanks)
        {
            if (GameObject.Exists(tank.gameObject))
            {
                Vector3 p = tank.transform.position;
                _lastAt[id] = (new Vector2(p.X, p.Y), _tick);
            }
        }

        _stale.Clear();
        foreach (var (id, seen) in _lastAt)
        {
            if (_tick - seen.Tick > KeptTicks) _stale.Add(id);
        }

        foreach (ushort id in _stale) _lastAt.Remove(id);
        _stale.Clear();
        foreach (var (id, tick) in _explodedAt)
        {
            if (_tick - tick > ExplosionTicks) _stale.Add(id);
        }

        foreach (ushort id in _stale) _explodedAt.Remove(id);
        WatchLevel();
    }

    // A level seen rising on the same tank; the first sight of a tank (a join, play again, a new match) is no level-up.
    private void WatchLevel()
    {
        if (_world.OwnTank is not WireEntity own)
        {
            _level = -1;
            return;
        }

        int welcome = _world.Connection.Welcomes;
        if (own.Id != _levelTank || welcome != _levelWelcome || _level < 0)
        {
            _levelTank = own.Id;
            _levelWelcome = welcome;
            _level = own.Level;
            return;
        }

        if (own.Level <= _level)
        {
            _level = own.Level;
            return;
        }

        // One sound per level climbed, as the tank's own ladder requests it on every rung.
        for (int l = _level; l < own.Level; l++) SoundManager.obj?.PlaySource4Clip(0, 0f, false);
        _level = own.Level;
        if (_world.Tanks.TryGetValue(own.Id, out PuppetTank? puppet)) BurstOf(puppet).Play();
        OwnLevelRaised?.Invoke(own.Level);
    }

    private static ParticleEffect BurstOf(PuppetTank puppet)
    {
        GameObject? holder = puppet.gameObject.FindChild(BurstName);
        if (holder is null)
        {
            holder = SceneParts.Child(puppet.gameObject, BurstName);
            TankEffects.SetUpPlayerLevelUp(holder.AddComponent<ParticleEffect>());
        }

        return holder.GetComponent<ParticleEffect>()!;
    }

    private void OnEvent(ServerEvent e)
    {
        if (e.Kind != ServerEventKind.Kill || e.Id <= 0 || e.Id > ushort.MaxValue) return;
        var id = (ushort)e.Id;
        if (_explodedAt.ContainsKey(id)) return;
        Vector2 at;
        if (_world.Tanks.TryGetValue(id, out PuppetTank? tank) && GameObject.Exists(tank.gameObject))
        {
            Vector3 p = tank.transform.position;
            at = new Vector2(p.X, p.Y);
        }
        else if (_lastAt.TryGetValue(id, out var seen))
        {
            at = seen.At;
        }
        else
        {
            return; // never in this client's view
        }

        _lastAt.Remove(id);
        _explodedAt[id] = _tick;
        GameObject blast = GameObject.Instantiate(TankEffects.Explosion, new Vector3(at, 0f), Quaternion.Identity, _world.PuppetParent);
        GameObject.Destroy(blast, ExplosionSeconds);
        Explosions++;
    }
}
