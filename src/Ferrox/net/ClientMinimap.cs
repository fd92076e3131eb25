using System.Numerics;
using Ferrox.Match;
using Ferrox.Platform.Core;

namespace Ferrox.Net;

/// <summary>
/// The gameplay page's minimap in a networked match, drawn on the local match's own minimap widgets (whose own
/// component stands aside): the arena rectangle the welcome gave, the own tank as the white diamond where it is drawn,
/// every other tank as a red disc, and the top-listed tank ringed in gold. Tanks in the client's view are placed where
/// they are drawn; the others where the last top list (about once a second) said they stood. Markers are made as the
/// count grows and reused.
/// </summary>
public sealed class ClientMinimap : Component
{
    private readonly ClientWorld _world;
    private readonly Minimap _map;

    public ClientMinimap(ClientWorld world, Minimap map)
    {
        _world = world;
        _map = map;
    }

    protected override bool UpdateWhilePaused => true;

    protected override void Update()
    {
        float[]? bounds = _world.Prediction.Bounds;
        if (bounds is null || _map.area is null) return;
        ushort own = _world.OwnTankId;
        Vector3? ownAt = _world.OwnTank is not null && _world.OwnPosition is Vector2 o ? new Vector3(o, 0f) : null;
        _map.Mark(_map.playerMark, ownAt, bounds);

        int shown = 0;
        foreach (var (id, tank) in _world.Tanks)
        {
            if (id == own || !GameObject.Exists(tank.gameObject)) continue;
            _map.Dot(shown++, tank.transform.position, bounds);
        }

        IReadOnlyList<ServerTopRow> rows = _world.TopRows;
        for (int i = 0; i < rows.Count; i++)
        {
            ServerTopRow r = rows[i];
            if (r.TankId == 0 || r.TankId == own || _world.Tanks.ContainsKey(r.TankId)) continue;
            _map.Dot(shown++, new Vector3(r.X, r.Y, 0f), bounds);
        }

        _map.HideDotsFrom(shown);

        Vector3? leader = null;
        if (rows.Count > 0)
        {
            ServerTopRow top = rows[0];
            if (top.TankId == own) leader = ownAt;
            else if (_world.Tanks.TryGetValue(top.TankId, out PuppetTank? t)) leader = t.transform.position;
            else leader = new Vector3(top.X, top.Y, 0f);
        }

        _map.Mark(_map.leaderMark, leader, bounds);
    }
}
