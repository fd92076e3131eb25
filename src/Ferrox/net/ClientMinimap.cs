using System.Numerics;
using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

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
    private readonly List<GameObject> _dots = [];

    public ClientMinimap(ClientWorld world, Minimap map)
    {
        _world = world;
        _map = map;
    }

    /// <summary>Red discs shown after the last update.</summary>
    public int ShownOthers { get; private set; }

    protected override bool UpdateWhilePaused => true;

    protected override void Update()
    {
        float[]? bounds = _world.Prediction.Bounds;
        if (bounds is null || _map.area is null) return;
        Vector2 size = _map.area.size;
        ushort own = _world.OwnTankId;

        Vector2? ownAt = _world.OwnTank is not null ? _world.OwnPosition : null;
        Show(_map.playerMark, ownAt is not null);
        if (ownAt is Vector2 o) Place(_map.playerMark, o, bounds, size);

        int shown = 0;
        foreach (var (id, tank) in _world.Tanks)
        {
            if (id == own || !GameObject.Exists(tank.gameObject)) continue;
            Vector3 p = tank.transform.position;
            Dot(shown++, new Vector2(p.X, p.Y), bounds, size);
        }

        IReadOnlyList<ServerTopRow> rows = _world.TopRows;
        for (int i = 0; i < rows.Count; i++)
        {
            ServerTopRow r = rows[i];
            if (r.TankId == 0 || r.TankId == own || _world.Tanks.ContainsKey(r.TankId)) continue;
            Dot(shown++, new Vector2(r.X, r.Y), bounds, size);
        }

        for (int i = shown; i < _dots.Count; i++) Show(_dots[i], false);
        ShownOthers = shown;

        Vector2? leader = null;
        if (rows.Count > 0)
        {
            ServerTopRow top = rows[0];
            if (top.TankId == own && ownAt is Vector2 mine) leader = mine;
            else if (_world.Tanks.TryGetValue(top.TankId, out PuppetTank? t)) leader = new Vector2(t.transform.position.X, t.transform.position.Y);
            else if (top.TankId != own) leader = new Vector2(top.X, top.Y);
        }

        Show(_map.leaderMark, leader is not null);
        if (leader is Vector2 l) Place(_map.leaderMark, l, bounds, size);
    }

    private void Dot(int index, Vector2 at, float[] bounds, Vector2 size)
    {
        if (index == _dots.Count) _dots.Add(MakeDot(index));
        GameObject dot = _dots[index];
        Show(dot, true);
        Place(dot, at, bounds, size);
    }

    private GameObject MakeDot(int index)
    {
        GameObject dot = SceneParts.Child(_map.dots, "Tank" + index);
        dot.AddComponent<UIRect>().size = new Vector2(Minimap.OpponentMarkSize, Minimap.OpponentMarkSize);
        dot.AddComponent<Image>().sprite = HudSprites.OpponentMark;
        return dot;
    }

    private static void Show(GameObject? o, bool on)
    {
        if (o is not null && o.activeSelf != on) o.SetActive(on);
    }

    private static void Place(GameObject mark, Vector2 world, float[] bounds, Vector2 size) =>
        mark.transform.localPosition = new Vector3(Minimap.MapPoint(new Vector3(world, 0f), bounds, size), 0f);
}
