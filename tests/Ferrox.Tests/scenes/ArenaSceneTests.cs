/*
 * Checks a running classic match by reading the live scene, after the constructor has loaded the
 * game and begun a match from its main page. A test usually steps the host a few ticks first, so
 * that start-up work and physics have run, then looks at objects through Live, GameManager and the
 * path lookup at the end. Those statics name the current game's objects, so one game must be
 * disposed before another test's begins. The floor test alone reads materials built on the spot.
 */
using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Scenes;
using Ferrox.Tests.Tanks;

namespace Ferrox.Tests.Scenes;

/// <summary>The game scene once a match began from its main page: the arena, its borders, the player's tank, the gameplay page.</summary>
public sealed class ArenaSceneTests : IDisposable
{
    private readonly FreshGame game = new(seed: 31);
    private readonly HeadlessHost host;

    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so every case begins its own
    /// match from the same seed.
    /// </summary>
    public ArenaSceneTests()
    {
        host = game.Host;
        GameSceneFlow.LoadAndStartMatch(host);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_classic_match_from_the_main_page_runs_the_arena_with_the_player_tank()
    {
        host.Step(3);
        Assert.Equal(ArenaScene.BuildIndex, SceneManager.GetActiveScene().buildIndex);
        Player player = Live.Player;
        Assert.NotNull(player);
        Assert.True(player.gameObject.activeInHierarchy);
        Assert.Equal("Player", player.tag);
        Assert.Equal(Vector3.Zero, player.transform.position);
        // The order is right, left, top, bottom. The spans are 49.5 + 48.5 = 98 units, centred on
        // 0.5, so the tank's start at the origin is slightly off centre.
        Assert.Equal([49.5f, -48.5f, 49.5f, -48.5f], GameManager.Bounds);
        Assert.Equal(3, Live.Manager.bgmats.Length);
        Assert.Equal(10f, Camera.main!.orthographicSize);
        Assert.Contains("Setplayerskin0 type 0", host.Log!.InfoLines);
    }

    [Fact]
    public void The_tank_template_holds_its_parts_in_order()
    {
        host.Step();
        Player p = Live.Player;
        GameObject root = p.gameObject;
        Assert.NotNull(root.GetComponent<Rigidbody2D>());
        BoxCollider2D hull = root.GetComponent<BoxCollider2D>()!;
        Assert.False(hull.isTrigger);
        Assert.True(hull.solid);
        BoxCollider2D sense = root.Children[0].GetComponent<BoxCollider2D>()!;
        Assert.True(sense.isTrigger);
        Assert.Equal(new Vector2(16f, 16f), sense.size);
        Assert.Same(p._body, root.GetComponentInChildren<SpriteRenderer>());
        Assert.Equal(6, p.canonsHave.Length);
        // Level index 0 carries one Canon and index 5 carries six. Passing true counts those on
        // hidden objects too, so the check does not depend on which level is showing.
        for (int level = 0; level < 6; level++) Assert.Equal(level + 1, p.canonsHave[level].GetComponentsInChildren<Canon>(true).Length);
        Assert.Equal("LevelUp", p.effects[0].gameObject.name);
        Assert.Equal(CanvasMode.World, p.textCanvas.mode);
        Assert.Equal(FillMethod.Horizontal, p.progressBar.fillMethod);
        Assert.Same(GameManager.instance, Object(("Arena/GameManager")).GetComponent<GameManager>());
    }

    /// <summary>
    /// The first four rows start at the middle of each side; the last tries the bottom wall again
    /// away from the middle.
    /// </summary>
    [Theory]
    [InlineData(49.5f, 0f, 1f, 0f)]
    [InlineData(-48.5f, 0f, -1f, 0f)]
    [InlineData(0f, 49.5f, 0f, 1f)]
    [InlineData(0f, -48.5f, 0f, -1f)]
    [InlineData(30f, -48.5f, 0f, -1f)]
    public void Each_border_stands_half_a_tank_beyond_its_bound(float x, float y, float dx, float dy)
    {
        host.Step(2);
        RaycastHit2D[] hits = Physics2D.RaycastAll(new Vector2(x, y), new Vector2(dx, dy), 3f);
        // The ray may hit other colliders first, so the wall is picked by tag. With no wall within
        // 3 units, First throws and the test fails.
        RaycastHit2D wall = hits.First(h => h.collider?.gameObject.tag == "border");
        Assert.Equal(ArenaScene.TankReach, wall.distance, 3);
    }

    [Fact]
    public void A_tank_clamped_against_a_border_and_facing_it_touches_it()
    {
        host.Step(2);
        var touched = new List<string>();
        BasePlayer probe = TankWorld.Tank<BasePlayer>("Opponent", new Vector3(-48.5f, 10f, 0f));
        // A quarter turn about Z takes the tank's up direction (0, 1) to (-1, 0), towards the left
        // wall whose bound it stands on.
        probe.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        probe.gameObject.AddComponent<ContactLog>().Seen = touched;
        host.Step(3);
        Assert.Contains("border", touched);
    }

    [Fact]
    public void The_dark_floor_is_choice_1()
    {
        Material[] mats = ArenaParts.FloorMaterials();
        float[] light = mats.Select(m => Luminance(m.mainTexture!)).ToArray();
        Assert.True(light[1] < 0.3f);
        Assert.True(light[0] > 0.6f);
        Assert.True(light[2] > 0.6f);
        float repeats = ArenaScene.FloorSize / ArenaSprites.TileUnits;
        Assert.All(mats, m => Assert.Equal(new Vector2(repeats, repeats), m.tiling));
    }

    [Fact]
    public void The_gameplay_page_holds_the_stick_the_fire_button_the_gauges_and_five_hidden_rows()
    {
        host.Step();
        GameManager gm = Live.Manager;
        Assert.Same(Live.Player.leftJoystick, Object("UIHandler/Canvas/Gameplay/Controls/Joystick").GetComponent<Joystick>());
        Assert.NotNull(Object("UIHandler/Canvas/Gameplay/Controls/Fire").GetComponent<Button>());
        Assert.Single(gm.playerProps);
        Assert.NotNull(gm.canonLvlProgress);
        Assert.Equal(FillMethod.Horizontal, gm.canonLvlProgress.fillMethod);
        Assert.Equal(GameplayHud.TopListRows, gm.playerStatsList.Count);
        Assert.All(gm.playerStatsList, row => Assert.False(row.gameObject.activeSelf));
        // A missing object counts as shown through ?? true, so the check fails on null as well as
        // on a visible banner.
        Assert.False(gm.Alert?.activeSelf ?? true, "no hidden alert banner");
        Assert.False(gm.bulletsWarning?.activeSelf ?? true, "no hidden ammunition warning");
        Assert.Equal(2, gm.AlertImgs.Length);
        Assert.Equal(3, UIHandler.Instance!.pagesInfo[1].fields.Length);
    }

    [Fact]
    public void A_match_runs_with_opponents_pickups_and_the_top_list()
    {
        host.RunFor(6.0);
        Assert.DoesNotContain(host.Log!.ErrorLines, l => l.StartsWith("Exception", StringComparison.Ordinal));
        Assert.True(Live.Director.ais.Count >= 10);
        GameManager gm = Live.Manager;
        Assert.True(gm.allPlayersList.Count > 1);
        Assert.True(gm.playerStatsList[0].gameObject.activeSelf);
        Assert.Matches(@"^1\. .+ : \d+$", gm.playerStatsList[0].text);
        Assert.Equal(Live.Player._bullets.ToString(), gm.playerProps[0].text);
    }

    [Fact]
    public void Reloading_the_scene_starts_a_fresh_match_and_counts_it()
    {
        host.Step(2);
        Player first = Live.Player;
        SceneManager.ReloadActiveScene();
        GameSceneFlow.StartMatch(host);
        host.Step(2);
        Assert.NotSame(first, GameManager.MainPlayer);
        Assert.True(first.gameObject.IsDestroyed);
        // The constructor's match is the first play and the one started after the reload is the
        // second.
        Assert.Equal(2, GameManager.playsCount);
    }

    /// <summary>
    /// Splits only at the first slash: "Arena/GameManager" gives the root "Arena" and the child
    /// path "GameManager". Single throws unless exactly one root has the name, while a child that
    /// isn't found comes back as null.
    /// </summary>
    private GameObject Object(string path)
    {
        string[] parts = path.Split('/', 2);
        GameObject root = host.Engine.Scene.Roots.Single(r => r.name == parts[0]);
        return parts.Length == 1 ? root : root.FindChild(parts[1])!;
    }

    /// <summary>
    /// Averages weighted brightness over four-byte pixels, ignoring the fourth byte. The weights
    /// add up to 1, so 255, 255, 255 gives 1 and black gives 0. An empty image gives NaN, which
    /// fails either comparison.
    /// </summary>
    private static float Luminance(Sprite s)
    {
        byte[] px = s.Image.Pixels;
        double sum = 0;
        for (int i = 0; i < px.Length; i += 4) sum += (0.2126 * px[i] + 0.7152 * px[i + 1] + 0.0722 * px[i + 2]) / 255.0;
        return (float)(sum / (px.Length / 4));
    }

    private sealed class ContactLog : Component
    {
        public List<string> Seen = [];

        protected internal override void OnContactEnter(Contact contact) => Seen.Add(contact.gameObject.tag);
    }
}
