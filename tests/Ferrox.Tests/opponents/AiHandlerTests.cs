using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Physics;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tests.Opponents;

public class AiHandlerTests
{
    [Theory]
    [InlineData(false, 15)]
    [InlineData(true, 20)]
    public void Match_start_creates_its_opponents_each_listed_once_and_named_from_its_table(bool online, int count)
    {
        using var w = new OpponentWorld(director: true, online: online);
        w.Host.RunFor(2.0);

        List<AIPlayer> ais = w.Director.ais;
        Assert.Equal(count, ais.Count);
        Assert.Equal(count, ais.Distinct().Count());
        Assert.Equal(count, OpponentWorld.ActiveOpponents().Count);
        Assert.Equal(0, w.Director.totalToCreate);
        string[] table = online ? NameTables.LoadMultiplayerNames() : NameTables.LoadAiNames();
        var shown = table.Select(AiHandler.ShownName).ToHashSet();
        Assert.All(ais, ai => Assert.Contains(ai._name, shown));
        Assert.All(ais, ai => Assert.Equal(ai._name, ai.myName.text));
        Assert.InRange(w.Director.randMaxScore, 500, 1999);
        Assert.All(ais, ai => Assert.InRange(ai.Score, 100, w.Director.randMaxScore - 1));
        Assert.InRange(ais.Count(ai => !ai.isAlwaysMove), 1, count - 1);
        Assert.Equal(online ? ais[^1]._name : null, w.Director.lastName);
        Assert.False(w.Banner.activeSelf);
    }

    [Theory]
    [InlineData("234Abraham", "234Ab")]
    [InlineData("Maximilian66", "Maxim")]
    [InlineData("Alana", "Alana")]
    [InlineData("Aldo", "Aldo")]
    [InlineData("Bo", "Bo")]
    public void Names_of_5_characters_or_more_are_cut_to_5(string name, string shown)
    {
        Assert.Equal(shown, AiHandler.ShownName(name));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Names_are_white_on_the_dark_floor_and_black_on_the_others(int floor, bool white)
    {
        Color expected = white ? Color.white : Color.black;
        Assert.Equal(expected, AiHandler.NameColor(floor));

        // The floor of this match, whatever the start step drew; the opponents placed from now on are labelled for it.
        using var w = new OpponentWorld(director: true);
        GameManager.bgindex = floor;
        int placedBefore = w.Director.ais.Count;
        w.Host.RunFor(1.5);
        List<AIPlayer> placed = w.Director.ais.Skip(placedBefore).ToList();
        Assert.True(placed.Count >= 10, placed.Count + " opponents placed");
        Assert.All(placed, ai => Assert.Equal(expected, ai.myName.color));
    }

    [Fact]
    public void Online_death_shows_the_elimination_then_the_replacement_arrives_and_is_announced_4_s_after()
    {
        using var w = new OpponentWorld(director: true, online: true);
        w.Host.RunFor(2.0);
        AIPlayer victim = w.Director.ais[3];
        victim.health = 5f;
        victim.StartRoutine(victim.makeDamage(false));
        double died = w.Host.Now;
        Assert.True(w.Banner.activeSelf);
        Assert.Equal(victim._name + " is eliminated", w.BannerText.text);
        Assert.Equal(19, OpponentWorld.ActiveOpponents().Count);

        Assert.True(w.Host.RunUntil(() => OpponentWorld.ActiveOpponents().Count == 20, 3.5));
        Assert.InRange(w.Host.Now - died, 2.99, 3.5);
        Assert.True(w.Host.RunUntil(() => w.BannerText.text.EndsWith(" joined"), 2.0));
        Assert.InRange(w.Host.Now - died, 3.99, 4.05);
        Assert.Equal(w.Director.lastName + " joined", w.BannerText.text);
        Assert.Equal(20, w.Director.ais.Distinct().Count());
    }

    // Fault mended: a second replacement's point used to replace a first one still waiting, so one dead opponent
    // never came back. Both points are kept now, and both are placed once clear.
    [Fact]
    public void Two_replacements_waiting_at_once_are_both_placed()
    {
        using var w = new OpponentWorld(director: true);
        w.Host.RunFor(2.0);
        GameObject blocker = Blocker(w, Vector3.Zero, 100f);
        Kill(w.Director.ais[0]);
        w.Host.RunFor(0.2);
        Kill(w.Director.ais[1]);
        w.Host.RunFor(4.0);
        Assert.Equal(2, w.Director.PendingReplacements);
        Assert.Equal(13, OpponentWorld.ActiveOpponents().Count);

        GameObject.Destroy(blocker);
        Assert.True(w.Host.RunUntil(() => OpponentWorld.ActiveOpponents().Count == 15, 0.5));
        Assert.Equal(0, w.Director.PendingReplacements);
    }

    // Fault mended: a replacement point on something that never moves (a feed, a health pickup) used to wait forever;
    // after more than 1 s blocked it is drawn anew.
    [Fact]
    public void Replacement_point_blocked_by_a_lying_object_is_drawn_anew_after_1_s()
    {
        using var w = new OpponentWorld(director: true);
        w.Host.RunFor(2.0);
        GameObject blocker = Blocker(w, Vector3.Zero, 100f);
        Kill(w.Director.ais[0]);
        w.Host.RunFor(3.2);
        Assert.Equal(1, w.Director.PendingReplacements);
        Vector3 point = w.Director.randomPos;
        // Only the point itself stays covered, as by a pickup lying on it.
        GameObject.DestroyImmediate(blocker);
        Blocker(w, point, 2f);
        double shrunk = w.Host.Now;

        Assert.True(w.Host.RunUntil(() => OpponentWorld.ActiveOpponents().Count == 15, 2.0), "the replacement never came");
        Assert.InRange(w.Host.Now - shrunk, 0.0, 1.3);
        AIPlayer arrived = w.Director.ais[0];
        Assert.True(Vector2.Distance(new Vector2(arrived.transform.position.X, arrived.transform.position.Y), new Vector2(point.X, point.Y)) > 1f);
    }

    [Fact]
    public void Replacement_point_on_the_players_tank_waits_for_the_player_to_drive_away()
    {
        using var w = new OpponentWorld(director: true);
        w.Host.RunFor(2.0);
        GameObject blocker = Blocker(w, Vector3.Zero, 100f);
        Kill(w.Director.ais[0]);
        w.Host.RunFor(3.2);
        Vector3 point = w.Director.randomPos;
        w.Player.transform.position = point + new Vector3(0f, -0.3f, 0f);
        w.Host.Step(); // the tank's body reaches its new place in this tick's physics step
        GameObject.DestroyImmediate(blocker);
        w.Host.RunFor(3.0);

        Assert.Equal(1, w.Director.PendingReplacements);
        Assert.Equal(point, w.Director.randomPos);
        w.Player.transform.position = OpponentWorld.PlayerCorner;
        Assert.True(w.Host.RunUntil(() => w.Director.PendingReplacements == 0, 0.5));
        Assert.True(Vector3.Distance(point, w.Director.ais[0].transform.position) < 0.5f);
    }

    // Fault mended: an opponent that died during the first creation and came back from the pool for it was listed a
    // second time (one tank in two rows). It still counts toward the first creation, and is listed once.
    [Fact]
    public void Opponent_reused_during_the_first_creation_is_listed_once_and_the_arena_still_fills()
    {
        using var w = new OpponentWorld(director: true);
        Assert.True(w.Host.RunUntil(() => w.Director.ais.Count == 1, 0.5));
        AIPlayer early = w.Director.ais[0];
        Kill(early);
        Assert.True(w.Host.RunUntil(() => early.gameObject.activeSelf, 0.5), "the pool should hand the dead tank out again");
        Assert.True(w.Host.RunUntil(() => w.Director.totalToCreate == 0, 2.0));

        Assert.Equal(w.Director.ais.Count, w.Director.ais.Distinct().Count());
        Assert.Single(w.Director.ais, a => a == early);
        Assert.Equal(14, OpponentWorld.ActiveOpponents().Count);
        Assert.True(w.Host.RunUntil(() => OpponentWorld.ActiveOpponents().Count == 15, 4.0));
        Assert.Equal(15, w.Director.ais.Distinct().Count());
        Assert.Equal(15, w.Director.ais.Count);
        Assert.All(OpponentWorld.ActiveOpponents(), a => Assert.Contains(a, w.Director.ais));
    }

    [Fact]
    public void Replacement_still_comes_after_every_opponent_was_deactivated()
    {
        using var w = new OpponentWorld(director: true);
        w.Host.RunFor(2.0);
        Kill(w.Director.ais[0]);
        w.Host.RunFor(1.0);
        w.Director.DestroyAllAIs();
        Assert.Empty(OpponentWorld.ActiveOpponents());
        Assert.True(w.Host.RunUntil(() => OpponentWorld.ActiveOpponents().Count == 1, 2.5));
    }

    // A still, non-solid box tagged nothing in particular: it blocks spawn points like a pickup lying there.
    private static GameObject Blocker(OpponentWorld w, Vector3 centre, float size)
    {
        var o = new GameObject("blocker");
        o.transform.position = centre;
        BoxCollider2D box = o.AddComponent<BoxCollider2D>();
        box.size = new Vector2(size, size);
        box.solid = false;
        w.Host.Step();
        return o;
    }

    private static void Kill(AIPlayer ai)
    {
        ai.health = 5f;
        ai.StartRoutine(ai.makeDamage(false));
    }
}
