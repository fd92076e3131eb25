using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Scenes;

namespace Ferrox.Match;

/// <summary>
/// The minimap in a corner of the gameplay page: the arena rectangle (<see cref="GameManager.bounderies"/>) drawn as an
/// outlined square, the player's tank as a white diamond, every opponent in play as a red disc and the top-listed tank
/// (<see cref="GameManager.allPlayersList"/>, first entry after the sort) ringed in gold. The markers move every tick;
/// opponent markers are made as the opponent list grows and are reused afterwards, so a running match makes no garbage.
/// </summary>
public class Minimap : Component
{
    /// <summary>Side of the player's marker, an opponent's marker and the leader's ring in canvas pixels.</summary>
    public const float PlayerMarkSize = 26f;
    public const float OpponentMarkSize = 16f;
    public const float LeaderMarkSize = 34f;

    /// <summary>The square the arena rectangle maps onto; markers are placed relative to its centre.</summary>
    public readonly UIRect area;

    /// <summary>Parent of the opponent markers (under <see cref="area"/>, below the leader ring and the player's marker).</summary>
    public readonly GameObject dots;

    public readonly GameObject playerMark;

    public readonly GameObject leaderMark;

    /// <summary>A minimap drawn on <paramref name="area"/>, with the opponent markers under <paramref name="dots"/>.</summary>
    public Minimap(UIRect area, GameObject dots, GameObject playerMark, GameObject leaderMark)
    {
        this.area = area;
        this.dots = dots;
        this.playerMark = playerMark;
        this.leaderMark = leaderMark;
    }

    private readonly List<GameObject> _dots = [];

    /// <summary>Opponent markers made so far (shown or hidden).</summary>
    public int MarkerCount => _dots.Count;

    /// <summary>The opponent markers shown after the last update.</summary>
    public int ShownOpponents { get; private set; }

    /// <summary>Side of the square the arena maps onto, and the frame around it, in canvas pixels.</summary>
    public const float MapSide = 250f;
    public const float FrameMargin = 14f;

    /// <summary>
    /// Builds the minimap under the gameplay page <paramref name="page"/>, at the top-left under the gauges: a dark
    /// panel (so it reads the same on every floor), the arena's outline, and the markers.
    /// </summary>
    public static Minimap Build(GameObject page)
    {
        float side = MapSide + 2f * FrameMargin;
        GameObject panel = MenuWidgets.Widget(page, "Minimap", new Vector2(0f, 1f), new Vector2(30f + side * 0.5f, -GameplayHud.GaugesBottom - 20f - side * 0.5f),
            new Vector2(side, side));
        panel.AddComponent<Image>().color = Color.FromHex(0x0E1013, 0.78f);
        GameObject mapArea = MenuWidgets.Widget(panel, "Area", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MapSide, MapSide));
        Outline(mapArea, Color.FromHex(0xE9E6DA));

        GameObject dots = MenuWidgets.Widget(mapArea, "Opponents", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MapSide, MapSide));
        GameObject leaderMark = Mark(mapArea, "Leader", HudSprites.LeaderMark, LeaderMarkSize);
        GameObject playerMark = Mark(mapArea, "Player", HudSprites.PlayerMark, PlayerMarkSize);
        return panel.AddComponent(new Minimap(mapArea.GetComponent<UIRect>()!, dots, playerMark, leaderMark));
    }

    /// <summary>
    /// Where a tank's centre at <paramref name="world"/> lies on a map of <paramref name="size"/> canvas pixels, as an
    /// offset from the map's centre (y up). <paramref name="bounds"/> is the arena rectangle in the match manager's
    /// order (largest x, smallest x, largest y, smallest y): its corners land on the map's corners. Points outside are
    /// held at the map's edge; a rectangle with no width (or height) puts every point on the middle line.
    /// </summary>
    public static Vector2 MapPoint(Vector3 world, float[] bounds, Vector2 size)
    {
        float u = Fraction(world.X, bounds[1], bounds[0]);
        float v = Fraction(world.Y, bounds[3], bounds[2]);
        return new Vector2((u - 0.5f) * size.X, (v - 0.5f) * size.Y);
    }

    protected override void Update()
    {
        float[]? bounds = GameManager.bounderies;
        if (bounds is null || bounds.Length < 4 || area is null) return;
        Vector2 size = area.size;

        Player? player = GameManager.MainPlayer;
        bool playerShown = Shown(player);
        Show(playerMark, playerShown);
        if (playerShown) Place(playerMark, player!.transform.position, bounds, size);

        int shown = 0;
        List<AIPlayer>? ais = AiHandler.Instance?.ais;
        if (ais is not null)
        {
            for (int i = 0; i < ais.Count; i++)
            {
                AIPlayer ai = ais[i];
                if (!Shown(ai)) continue;
                Dot(shown++, ai.transform.position, bounds);
            }
        }

        HideDotsFrom(shown);

        GameManager? gm = GameManager.instance;
        BasePlayer? top = gm is not null && gm.allPlayersList.Count > 0 ? gm.allPlayersList[0] : null;
        bool leaderShown = Shown(top);
        Show(leaderMark, leaderShown);
        if (leaderShown) Place(leaderMark, top!.transform.position, bounds, size);
    }

    /// <summary>
    /// Shows opponent marker <paramref name="index"/> (made when the count first reaches it) at <paramref name="world"/>
    /// on a map of the arena rectangle <paramref name="bounds"/>. A networked match's client, whose tanks are not the
    /// local match's, places its markers through this and the two below.
    /// </summary>
    public void Dot(int index, Vector3 world, float[] bounds)
    {
        while (_dots.Count <= index) _dots.Add(MakeDot(_dots.Count));
        GameObject dot = _dots[index];
        Show(dot, true);
        Place(dot, world, bounds, area.size);
    }

    /// <summary>Hides the opponent markers from <paramref name="shown"/> on, and counts the ones before as shown.</summary>
    public void HideDotsFrom(int shown)
    {
        for (int i = shown; i < _dots.Count; i++) Show(_dots[i], false);
        ShownOpponents = Math.Min(shown, _dots.Count);
    }

    /// <summary>Shows <paramref name="mark"/> (the player's marker or the leader's ring) at <paramref name="world"/>, or hides it when null.</summary>
    public void Mark(GameObject mark, Vector3? world, float[] bounds)
    {
        Show(mark, world is not null);
        if (world is Vector3 w) Place(mark, w, bounds, area.size);
    }

    // A tank in play: its object exists and is shown, and it has not died.
    private static bool Shown(BasePlayer? tank) =>
        tank is not null && GameObject.Exists(tank.gameObject) && tank.gameObject.activeInHierarchy && tank.isActive;

    private static void Show(GameObject? o, bool on)
    {
        if (o is not null && o.activeSelf != on) o.SetActive(on);
    }

    private static void Place(GameObject mark, Vector3 world, float[] bounds, Vector2 size) =>
        mark.transform.localPosition = new Vector3(MapPoint(world, bounds, size), 0f);

    private static float Fraction(float value, float low, float high)
    {
        float span = high - low;
        if (!(span > 0f)) return 0.5f;
        return Math.Clamp((value - low) / span, 0f, 1f);
    }

    // The arena's edge: four lines of 3 pixels along the sides of the map's square.
    private static void Outline(GameObject mapArea, Color color)
    {
        const float w = 3f;
        float h = MapSide * 0.5f;
        Line("EdgeTop", new Vector2(0f, h), new Vector2(MapSide + w, w));
        Line("EdgeBottom", new Vector2(0f, -h), new Vector2(MapSide + w, w));
        Line("EdgeLeft", new Vector2(-h, 0f), new Vector2(w, MapSide + w));
        Line("EdgeRight", new Vector2(h, 0f), new Vector2(w, MapSide + w));

        void Line(string name, Vector2 at, Vector2 size) =>
            MenuWidgets.Widget(mapArea, name, new Vector2(0.5f, 0.5f), at, size).AddComponent<Image>().color = color;
    }

    private static GameObject Mark(GameObject parent, string name, Sprite sprite, float size)
    {
        GameObject o = MenuWidgets.Widget(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        o.AddComponent<Image>().sprite = sprite;
        o.SetActive(false);
        return o;
    }

    private GameObject MakeDot(int index)
    {
        GameObject dot = SceneParts.Child(dots, "Opponent" + index);
        dot.AddComponent<UIRect>().size = new Vector2(OpponentMarkSize, OpponentMarkSize);
        dot.AddComponent<Image>().sprite = HudSprites.OpponentMark;
        return dot;
    }
}
