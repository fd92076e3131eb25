using System.Numerics;
using Ferrox.Match;
using Ferrox.Tests.Scenes;

namespace Ferrox.Tests.Match;

/// <summary>The minimap: where a tank lands on it, and what it shows in a running match.</summary>
public sealed class MinimapTests
{
    private static readonly float[] Arena = [49.5f, -48.5f, 49.5f, -48.5f];
    private static readonly Vector2 Map = new(250f, 250f);

    [Theory]
    [InlineData(49.5f, 49.5f, 125f, 125f)]     // top-right corner of the arena rectangle
    [InlineData(-48.5f, 49.5f, -125f, 125f)]   // top-left
    [InlineData(-48.5f, -48.5f, -125f, -125f)] // bottom-left
    [InlineData(49.5f, -48.5f, 125f, -125f)]   // bottom-right
    [InlineData(0.5f, 0.5f, 0f, 0f)]           // the rectangle's centre (not the floor's: the low sides reach less far)
    [InlineData(80f, -90f, 125f, -125f)]       // beyond the corner: held at the map's edge
    public void A_tank_lands_where_it_is_in_the_arena(float x, float y, float mapX, float mapY)
    {
        Vector2 at = Minimap.MapPoint(new Vector3(x, y, 0f), Arena, Map);
        Assert.Equal(mapX, at.X, 3);
        Assert.Equal(mapY, at.Y, 3);
    }

    [Fact]
    public void An_arena_with_no_width_puts_tanks_on_the_middle_line()
    {
        Vector2 at = Minimap.MapPoint(new Vector3(3f, 49.5f, 0f), [1f, 1f, 49.5f, -48.5f], Map);
        Assert.Equal(new Vector2(0f, 125f), at);
    }

    [Fact]
    public void In_a_match_the_player_every_opponent_in_play_and_the_leader_are_marked()
    {
        using var game = new FreshGame(online: true);
        GameSceneFlow.LoadAndStartMatch(game.Host, online: true);
        game.Host.RunFor(3.0);
        Minimap map = UIHandler.Instance!.GetComponentInChildren<Minimap>(true)!;
        Player p = Live.Player;

        foreach ((float x, float y) in new[] { (49.5f, 49.5f), (-48.5f, -48.5f) })
        {
            p.transform.position = new Vector3(x, y, 0f);
            game.Host.Step();
            Vector3 mark = map.playerMark.transform.localPosition;
            Assert.True(map.playerMark.activeSelf);
            Assert.Equal(MathF.Sign(x) * Minimap.MapSide * 0.5f, mark.X, 0);
            Assert.Equal(MathF.Sign(y) * Minimap.MapSide * 0.5f, mark.Y, 0);
        }

        int inPlay = Live.Director.ais.Count(a => a.gameObject.activeInHierarchy && a.isActive);
        Assert.True(inPlay > 0);
        Assert.Equal(inPlay, map.ShownOpponents);
        Assert.Equal(inPlay, map.dots.Children.Count(d => d.activeSelf));

        BasePlayer top = Live.Manager.allPlayersList[0];
        Vector3 expected = new(Minimap.MapPoint(top.transform.position, GameManager.Bounds, map.area.size), 0f);
        Assert.True(map.leaderMark.activeSelf);
        // The map is drawn from positions of this tick's start: a tank may have moved on by a tick's travel since.
        Assert.True(Vector3.Distance(expected, map.leaderMark.transform.localPosition) < 2f);

        // Opponents that go out of play leave the map; their markers stay made for the next ones.
        int made = map.MarkerCount;
        Live.Director.DestroyAllAIs();
        game.Host.Step();
        Assert.Equal(0, map.ShownOpponents);
        Assert.Equal(made, map.MarkerCount);
    }
}
