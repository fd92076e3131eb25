using System.Numerics;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Opponents;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Scenes;
using Ferrox.Tanks;
using Ferrox.Tests.Scenes;
using Ferrox.Tests.Tanks;

namespace Ferrox.Tests.Opponents;

/// <summary>
/// The difficulty setting as the match feels it: Standard is the game's own numbers (a shot every 0.2 s, fire opened at
/// once, the hull turning 12 × the tick length of the way, 3 health a second); Relaxed softens the opponents and
/// heals the player faster, Hard the reverse. Kept in the store, it holds across a retry and a relaunch.
/// </summary>
public sealed class DifficultyTests
{
    private static void Choose(Difficulty level) => GameSettingsKeeper.Ensure().Difficulty = level;

    // Volleys of an opponent with shooting on over 3 s: every 0.2 s at Standard, 0.25 s Relaxed, 0.15 s Hard.
    [Theory]
    [InlineData(Difficulty.Relaxed, 12)]
    [InlineData(Difficulty.Standard, 15)]
    [InlineData(Difficulty.Hard, 20)]
    public void Opponents_fire_at_the_levels_rate(Difficulty level, int volleys)
    {
        using var w = new OpponentWorld();
        Choose(level);
        w.Player.isActive = true;
        AIPlayer ai = w.Place(new Vector3(20f, 20f, 0f));
        OpponentWorld.Still(ai);
        w.Host.Step();
        int before = ai._bullets;
        ai.EnableShooting(true);
        w.Host.RunFor(3.0);
        Assert.Equal(volleys, before - ai._bullets);
    }

    // The player's tank drives into the sensing area of a tank with ammunition: at once at Standard and Hard, after
    // 0.5 s at Relaxed, its cannons switch on.
    [Theory]
    [InlineData(Difficulty.Relaxed, false)]
    [InlineData(Difficulty.Standard, true)]
    [InlineData(Difficulty.Hard, true)]
    public void Opponents_open_fire_on_the_player_at_once_or_after_the_levels_delay(Difficulty level, bool atOnce)
    {
        using var w = new OpponentWorld();
        Choose(level);
        AIPlayer ai = w.Place(OpponentWorld.PlayerCorner + new Vector3(5f, 0f, 0f));
        OpponentWorld.Still(ai);
        w.Host.Step(3);
        Assert.Same(w.Player.gameObject, ai.target);
        Assert.Equal(atOnce, ai.canonRefs[0].autoShooting);
        w.Host.RunFor(0.4);
        Assert.Equal(atOnce, ai.canonRefs[0].autoShooting);
        w.Host.RunFor(0.15);
        Assert.True(ai.canonRefs[0].autoShooting);
    }

    // A tank facing +y whose way lies along −x (90° away) turns one tick's share: 12 × 1/60 of the gap at Standard,
    // scaled by the level only while its target is the player's tank.
    [Theory]
    [InlineData(Difficulty.Relaxed, true, 10.8f)]
    [InlineData(Difficulty.Standard, true, 18f)]
    [InlineData(Difficulty.Hard, true, 28.8f)]
    [InlineData(Difficulty.Relaxed, false, 18f)]
    [InlineData(Difficulty.Hard, false, 18f)]
    public void Opponents_turn_on_the_player_at_the_levels_pace(Difficulty level, bool targetIsPlayer, float degrees)
    {
        using var w = new OpponentWorld();
        Choose(level);
        AIPlayer ai = w.Place(OpponentWorld.PlayerCorner + new Vector3(30f, 0f, 0f));
        w.Host.Step();
        var decoy = new GameObject("decoy");
        decoy.transform.position = ai.transform.position - new Vector3(10f, 0f, 0f);
        ai.target = targetIsPlayer ? w.Player.gameObject : decoy;
        ai.canMove = false;
        ai.Direction = new Vector3(-1f, 0f, 0f);
        ai.transform.rotation = Quaternion.Identity;
        w.Host.Step();
        Vector3 up = ai.transform.up;
        float turned = MathF.Atan2(-up.X, up.Y) * (180f / MathF.PI);
        Assert.Equal(degrees, turned, 2);
    }

    // 50 of 100 health, the regeneration timer at 0, 3 s: 3 ticks of +3 at Standard, 4 at Relaxed, 2 at Hard.
    [Theory]
    [InlineData(Difficulty.Relaxed, 62f)]
    [InlineData(Difficulty.Standard, 59f)]
    [InlineData(Difficulty.Hard, 56f)]
    public void The_players_health_comes_back_at_the_levels_pace(Difficulty level, float after)
    {
        using var world = new TankWorld(withPlayer: false);
        Choose(level);
        Player p = ArenaParts.AddPlayerTank(null, world.Stick, Vector3.Zero);
        p.GetComponent<SpawnShield>()!.Drop();
        world.Settle();
        p.health = 50f;
        p._time2 = 0f;
        world.Host.RunFor(3.0);
        Assert.Equal(after, p.health, 3);
    }

    [Fact]
    public void The_first_launch_plays_Standard_and_a_chosen_level_holds_across_a_retry_and_a_relaunch()
    {
        using var game = new FreshGame(seed: 21);
        HeadlessHost host = game.Host;
        GameSceneFlow.LoadAndStartMatch(host);
        host.RunFor(1.5);
        AssertMatchAt(Difficulty.Standard);

        UIHandler.Instance!.LeaveMatch();
        host.Step();
        GameSettingsKeeper.Current!.Difficulty = Difficulty.Hard;
        SceneManager.ReloadActiveScene();
        GameSceneFlow.StartMatch(host);
        host.RunFor(1.5);
        AssertMatchAt(Difficulty.Hard);

        // A relaunch reads the store afresh.
        Assert.Equal(Difficulty.Hard, GameSettings.Load(Prefs.Active).Difficulty);
        Assert.Equal(Difficulty.Standard, GameSettings.Load(new InMemoryPreferenceStore()).Difficulty);
    }

    // The match just begun: the player's tank shielded and regenerating at the level's pace, every opponent placed at it.
    private static void AssertMatchAt(Difficulty level)
    {
        DifficultyRules rules = DifficultyTable.For(level);
        Player p = Player.Instance!;
        Assert.True(p.GetComponent<SpawnShield>()!.IsUp, "the player's tank began the match unshielded");
        Assert.Equal(rules.RegenInterval, p._interval2);
        List<AIPlayer> ais = AiHandler.Instance!.ais;
        Assert.Equal(AiHandler.OfflineCount, ais.Count);
        Assert.All(ais, ai => Assert.Equal(rules, ai.rules));
        Assert.All(ais, ai => Assert.All(ai.GetComponentsInChildren<Canon>(true), c => Assert.Equal(rules.FireInterval, c.bulletIntervalToCreate)));
    }
}
