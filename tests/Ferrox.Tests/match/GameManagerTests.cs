/*
 * Drives the match manager in a headless tank world whose clock moves only when a test steps the
 * host. A test arranges the world, steps or runs it, then reads the manager's fields, the label
 * texts and the scene back. The first step does the manager's start work, so scales and positions
 * that it measures must be set before it. The arena rectangle, the play count and the background
 * index are class-wide, so they are read from the type and not from the world's manager.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Tests.Tanks;

namespace Ferrox.Tests.Match;

/// <summary>The match manager: the arena rectangle, the start step, the refresh timer, the keys and the gauges.</summary>
public sealed class GameManagerTests
{
    /// <summary>
    /// The expected numbers fit, per axis, a high side of half the floor less half the tank, and a
    /// low side of minus half the floor plus the tank plus 0.5. Floor 60 with tank 2 gives 30 - 1 =
    /// 29 and -30 + 2 + 0.5 = -27.5. The third row uses unequal tank scales, so mixing up the axes
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 1f, 1f, 49.5f, -48.5f, 49.5f, -48.5f)]
    [InlineData(60f, 40f, 2f, 2f, 29f, -27.5f, 19f, -17.5f)]
    [InlineData(100f, 50f, 1f, 0.5f, 49.5f, -48.5f, 24.75f, -24f)]
    public void The_arena_rectangle_comes_from_the_floor_and_the_player_tank_scale(
        float floorX, float floorY, float tankX, float tankY, float maxX, float minX, float maxY, float minY)
    {
        using var world = new TankWorld();
        world.Floor.transform.localScale = new Vector3(floorX, floorY, 1f);
        world.Player.transform.localScale = new Vector3(tankX, tankY, 1f);
        world.Host.Step();
        Assert.Equal([maxX, minX, maxY, minY], GameManager.Bounds);
    }

    // A spawn point asked for before any match manager has measured the arena is a fault in the caller's order of
    // steps: it says so, where the empty rectangle alone gave a bare null dereference.
    [Fact]
    public void A_spawn_point_before_the_arena_is_measured_fails_with_a_clear_message()
    {
        using HeadlessHost host = FreshGame.NewHost();
        // Shows that nothing has measured the arena yet; otherwise the call below would have a
        // rectangle to draw from.
        Assert.Null(GameManager.bounderies);
        var e = Assert.Throws<InvalidOperationException>(() => GameManager.RandomArenaPoint());
        Assert.Contains("arena rectangle is not measured", e.Message);
    }

    [Fact]
    public void The_start_step_lists_the_player_hides_the_banners_counts_the_match_and_writes_rank_5()
    {
        using var world = new TankWorld();
        // Moved before the first step, because the start step records this height in alertOrgPos.
        world.Banner.transform.position = new Vector3(0f, 380f, 0f);
        world.Host.Step();
        Assert.Equal([world.Player], world.Manager.allPlayersList);
        Assert.False(world.Banner.activeSelf);
        Assert.False(world.Warning.activeSelf);
        Assert.Equal(380f, world.Manager.alertOrgPos.Y);
        Assert.Equal(1, GameManager.playsCount);
        // The background is one of three, so the next check follows the index drawn instead of
        // expecting a fixed material.
        Assert.InRange(GameManager.bgindex, 0, 2);
        Assert.Same(world.Manager.bgmats[GameManager.bgindex], world.Floor.GetComponent<MeshRenderer>()!.material);
        Assert.Equal("5. Player : 0", world.RankLine.text);
    }

    [Fact]
    public void The_tank_list_is_rebuilt_first_after_half_a_second_then_every_two_seconds()
    {
        using var world = new TankWorld();
        world.Host.Step();
        var rebuilt = new List<double>();
        List<BasePlayer> last = world.Manager.allPlayersList;
        while (world.Host.Now < 5.0)
        {
            // Read before the step, so the time noted is that of the tick's start: 29/60 s for the
            // 30th step, which is 0.5 less one tick.
            double now = world.Host.Now;
            world.Host.Step();
            // A refresh puts a new list in place, so a changed reference reveals it even when the
            // content is equal.
            if (!ReferenceEquals(last, world.Manager.allPlayersList)) rebuilt.Add(now);
            last = world.Manager.allPlayersList;
        }

        // The frame step of tick k has counted k + 1 ticks of time; the first refresh is on the 30th frame step.
        double tick = world.Tick;
        Assert.Equal(3, rebuilt.Count);
        Assert.Equal(0.5 - tick, rebuilt[0], 6);
        Assert.Equal(2.5 - tick, rebuilt[1], 6);
        Assert.Equal(4.5 - tick, rebuilt[2], 6);
        Assert.Equal([world.Player], world.Manager.allPlayersList);
        Assert.Equal("5. Player : 0", world.RankLine.text);
    }

    [Fact]
    public void While_the_player_tank_is_gone_nothing_is_refreshed()
    {
        using var world = new TankWorld();
        world.Host.Step();
        GameObject.DestroyImmediate(world.Player.gameObject);
        List<BasePlayer> list = world.Manager.allPlayersList;
        world.Host.RunFor(3.0);
        Assert.Same(list, world.Manager.allPlayersList);
        // The timer runs on past the 2 s interval while the list stays the same object.
        Assert.True(world.Manager.sec > 2.9f);
    }

    /// <summary>
    /// The fill is points / 60 and is not capped: 80 points give 1.333.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f / 6f)]
    [InlineData(30f, 0.5f)]
    [InlineData(60f, 1f)]
    [InlineData(80f, 80f / 60f)]
    public void The_gauges_show_the_rounds_and_the_cannon_points_over_sixty(float points, float fill)
    {
        using var world = new TankWorld(canonPoints: points);
        world.Settle();
        world.Player._bullets = 23;
        world.Host.Step();
        Assert.Equal("23", world.Ammunition.text);
        Assert.Equal(fill, world.CanonBar.fillAmount, 4);
    }

    [Fact]
    public void The_fire_entry_point_fires_one_volley()
    {
        using var world = new TankWorld();
        world.Settle();
        world.Manager.Shoot(false);
        Assert.Equal(1, LiveBullets());
    }

    [Fact]
    public void Key_1_writes_a_diagnostic_draw()
    {
        using var world = new TankWorld();
        world.Settle();
        world.Host.Input.Press(Key.Alpha1);
        world.Host.Step();
        // The draw logs two lines with this prefix; the second carries the number right after it,
        // and the parse throws on anything else.
        List<string> lines = world.Host.Log!.InfoLines.Where(l => l.StartsWith("_____________", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        int value = int.Parse(lines[1]["_____________".Length..]);
        Assert.InRange(value, 0, 10);
    }

    [Fact]
    public void The_diagnostic_draw_keeps_to_its_three_bands()
    {
        using var world = new TankWorld();
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(GameManager.GetRandomValue());
        // Set equality works both ways: no value outside 0 to 10, and none of the eleven missing
        // after 2000 draws. How often each band comes up is not checked.
        Assert.Equal(Enumerable.Range(0, 11).ToHashSet(), seen);
    }

    /// <summary>
    /// Looks at scene roots only, and skips inactive objects, so a bullet switched off does not
    /// count.
    /// </summary>
    private static int LiveBullets() =>
        Engine.Current.Scene.Roots.Count(r => r.activeInHierarchy && r.GetComponent<Bullet>() is not null);
}
