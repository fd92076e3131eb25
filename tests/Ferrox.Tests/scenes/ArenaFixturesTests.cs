using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Scenes;
using Ferrox.Tests.Frontend;
using Ferrox.Tests.Match;
using Ferrox.Tests.Opponents;
using Ferrox.Tests.Tanks;
using Ferrox.Tests.Weapons;

namespace Ferrox.Tests.Scenes;

/// <summary>
/// The test arenas against the game scene: every fixture that builds an arena ends with the arena rectangle the game
/// scene's match manager measures, and the walls it builds stand where the game scene's stand, so a test cannot run
/// on numbers of its own.
/// </summary>
public sealed class ArenaFixturesTests
{
    /// <summary>A wall as the tests see it: its name, where it stands, its size, and its box.</summary>
    private readonly record struct Wall(string Name, Vector3 Position, Vector3 Scale, Vector2 Box);

    public static TheoryData<string, bool> Fixtures => new()
    {
        { nameof(OpponentWorld), true },
        { nameof(TankWorld), false },
        { nameof(RankingWorld), false },
        { nameof(WeaponsWorld), false },
        { nameof(FrontEndWorld), true },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_fixture_arena_has_the_game_scenes_rectangle_and_walls(string fixture, bool hasWalls)
    {
        (float[] sceneBounds, Wall[] sceneWalls) = GameScene();
        Assert.Equal(ArenaParts.Bounds(), sceneBounds);
        Assert.Equal(4, sceneWalls.Length);

        using IDisposable world = Build(fixture);
        Assert.Equal(sceneBounds, GameManager.bounderies);
        Wall[] walls = Walls(Engine.Current);
        if (hasWalls)
        {
            Assert.Equal(sceneWalls, walls);
        }
        else
        {
            Assert.Empty(walls);
        }
    }

    [Fact]
    public void The_walls_stand_half_a_tank_beyond_the_rectangle_the_manager_measures()
    {
        (float[] b, Wall[] walls) = GameScene();
        float reach = ArenaScene.TankReach;
        float half = ArenaScene.BorderThickness * 0.5f;
        Dictionary<string, Wall> byName = walls.ToDictionary(w => w.Name);
        Assert.Equal(b[0] + reach, byName["BorderRight"].Position.X - half);
        Assert.Equal(b[1] - reach, byName["BorderLeft"].Position.X + half);
        Assert.Equal(b[2] + reach, byName["BorderTop"].Position.Y - half);
        Assert.Equal(b[3] - reach, byName["BorderBottom"].Position.Y + half);
    }

    // The game scene as the scene manager builds it, into a match so its manager has measured the arena.
    private static (float[] Bounds, Wall[] Walls) GameScene()
    {
        using var game = new FreshGame(seed: 5);
        GameSceneFlow.LoadAndStartMatch(game.Host);
        game.Host.Step();
        return ((float[])GameManager.Bounds.Clone(), Walls(game.Host.Engine));
    }

    // Each fixture as its tests build it, run until its match manager has started (or, without one, as it is).
    private static IDisposable Build(string fixture)
    {
        switch (fixture)
        {
            case nameof(OpponentWorld):
                return new OpponentWorld();
            case nameof(TankWorld):
                var tanks = new TankWorld();
                tanks.Settle();
                return tanks;
            case nameof(RankingWorld):
                return new RankingWorld();
            case nameof(WeaponsWorld):
                return new WeaponsWorld();
            case nameof(FrontEndWorld):
                var front = new FrontEndWorld();
                front.Ui.PlayGame(false);
                if (front.Ui.currentPage == UIHandler.RewardOfferPage) front.Press("RewardOfferPage/Panel/Skip");
                Assert.True(front.WaitForMatch(), "the match did not begin");
                front.Host.Step();
                return front;
            default:
                throw new ArgumentOutOfRangeException(nameof(fixture), fixture, "no such fixture");
        }
    }

    // Every object tagged "border" in the scene, shown or hidden, in a fixed order.
    private static Wall[] Walls(Engine engine) =>
    [
        .. engine.Scene.Roots
            .SelectMany(r => r.GetComponentsInChildren<BoxCollider2D>(true))
            .Where(c => c.gameObject.tag == "border")
            .Select(c => new Wall(c.gameObject.name, c.transform.position, c.transform.localScale, c.size))
            .OrderBy(w => w.Name, StringComparer.Ordinal),
    ];
}
