using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Scenes;
using Ferrox.Tests.Scenes;
using Ferrox.Weapons;

namespace Ferrox.Tests.Weapons;

/// <summary>
/// No pickup is ever put or flown outside the walls: feed, coins and the health burst of an opponent destroyed beside a
/// wall or in a corner. The walls' inner rectangle is read from the walls the game builds, not restated.
/// </summary>
public sealed class PickupPlacementTests
{
    // The inner faces of the four walls of the game's arena: (largest x, smallest x, largest y, smallest y).
    private static float[] WallsInside()
    {
        var arena = new GameObject("walls");
        GameObject[] walls = ArenaParts.AddBorders(arena);
        float Face(GameObject w, int axis, int side)
        {
            Vector3 c = w.transform.position;
            Vector3 s = w.transform.localScale;
            return axis == 0 ? c.X + side * s.X * 0.5f : c.Y + side * s.Y * 0.5f;
        }

        float[] inside = [Face(walls[0], 0, -1), Face(walls[1], 0, 1), Face(walls[2], 1, -1), Face(walls[3], 1, 1)];
        GameObject.DestroyImmediate(arena);
        return inside;
    }

    private static void AssertInside(float[] walls, Vector3 p, string what)
    {
        Assert.True(p.X <= walls[0] && p.X >= walls[1] && p.Y <= walls[2] && p.Y >= walls[3],
            what + " at " + p + " lies outside the walls (" + string.Join(", ", walls) + ")");
    }

    [Theory]
    [InlineData(49.5f, 0f)]
    [InlineData(-48.5f, 10f)]
    [InlineData(5f, 49.5f)]
    [InlineData(-20f, -48.5f)]
    [InlineData(49.5f, 49.5f)]
    [InlineData(-48.5f, -48.5f)]
    [InlineData(49.5f, -48.5f)]
    [InlineData(-48.5f, 49.5f)]
    [InlineData(51f, 52f)] // a wreck pushed past the bound on its last tick
    [InlineData(0f, 0f)]
    public void A_burst_by_a_wall_or_in_a_corner_lands_and_flies_inside_the_walls(float x, float y)
    {
        var wreck = new Vector3(x, y, 0f);
        for (int seed = 1; seed <= 25; seed++)
        {
            using var world = new WeaponsWorld(seed: seed);
            float[] walls = WallsInside();
            var o = new GameObject("health generator");
            HealthGenerator g = o.AddComponent(new HealthGenerator(PickupTemplates.Health));
            world.Host.Step();
            g.GenerateFeedIn(2, wreck);
            GameObject[] pickups = o.Children.Where(c => c.activeSelf).ToArray();
            Assert.Equal(3, pickups.Length);
            for (int tick = 0; tick < 60; tick++)
            {
                foreach (GameObject p in pickups) AssertInside(walls, p.transform.position, "a health pickup (seed " + seed + ", tick " + tick + ")");
                world.Host.Step();
            }

            Vector3 inner = HealthGenerator.InsideArena(wreck);
            foreach (GameObject p in pickups)
            {
                // Still within 4 units of the wreck's place in the arena, on each axis.
                Assert.InRange(p.transform.position.X, inner.X - 4f, inner.X + 4f);
                Assert.InRange(p.transform.position.Y, inner.Y - 4f, inner.Y + 4f);
            }
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(40)]
    public void In_a_match_feed_coins_and_the_bursts_of_opponents_destroyed_at_the_walls_stay_inside(int seed)
    {
        using var game = new FreshGame(seed: seed);
        HeadlessHost host = game.Host;
        GameSceneFlow.LoadAndStartMatch(host);
        host.Step(2);
        float[] walls = WallsInside();
        float[] b = GameManager.Bounds;
        Vector3[] edges =
        [
            new(b[0], b[2], 0f), new(b[1], b[3], 0f), new(b[0], b[3], 0f), new(b[1], b[2], 0f),
            new(b[0], 0f, 0f), new(b[1], 5f, 0f), new(-7f, b[2], 0f), new(12f, b[3], 0f),
        ];

        int killed = 0;
        for (int second = 0; second < 24; second++)
        {
            // Each second an opponent in play is put against a wall (or in a corner) and destroyed there.
            AIPlayer? ai = Live.Director.ais.FirstOrDefault(a => a.gameObject.activeInHierarchy && a.isActive);
            if (ai is not null)
            {
                ai.transform.position = edges[killed % edges.Length];
                ai.Die(true);
                killed++;
            }

            for (int tick = 0; tick < 60; tick++)
            {
                host.Step();
                // Nobody steers the player's tank, and the opponents' fire would end the match before the 24 s on
                // some seeds: it is kept whole, as the drops at the walls are what is watched here.
                if (GameManager.MainPlayer is { health: > 0f } player) player.health = player.maxHealth;
                foreach (Feed f in Live.Manager.transform.parent!.gameObject.GetComponentsInChildren<Feed>()) AssertInside(walls, f.transform.position, "feed");
                foreach (Coin c in Live.Manager.transform.parent!.gameObject.GetComponentsInChildren<Coin>()) AssertInside(walls, c.transform.position, "a coin");
                foreach (HealthPickup h in HealthGenerator.instance!.gameObject.GetComponentsInChildren<HealthPickup>())
                {
                    AssertInside(walls, h.transform.position, "a health pickup");
                }
            }
        }

        Assert.True(killed >= 16, "only " + killed + " opponents were destroyed at the walls");
        Assert.NotEmpty(HealthGenerator.instance!.gameObject.GetComponentsInChildren<HealthPickup>());
    }
}
