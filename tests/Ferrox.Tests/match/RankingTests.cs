/*
 * Pins the order in which the match manager ranks tanks, the timing of its leaderboard, and the
 * life of its alert banner and ammunition warning. Each test builds its own RankingWorld, mostly
 * turns a compact string into tanks with Parse, and then either calls GameManager.SortByScore
 * directly or starts one of the manager's routines. A routine runs up to its first wait as soon as
 * StartRoutine is called; after that, game time passes in w.Run, so the durations in a test add
 * up. The list must be in allPlayersList before setPlayersLB is started, because the walk takes
 * its tanks from there.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Scenes;

namespace Ferrox.Tests.Match;

public class RankingTests
{
    // "P:10,A:30" is the player with score 10, then opponent A with 30, in list order.
    [Theory]
    [InlineData("P:10,A:30,B:30,C:5", "A,B,P,C")]
    [InlineData("P:5,A:5,B:9", "B,A,P")] // the swap that lifts B sends the player behind A
    [InlineData("P:1,A:2,B:3,C:4", "C,B,A,P")]
    [InlineData("P:3,A:3,B:3", "P,A,B")] // ties alone are never swapped
    [InlineData("A:5,B:7,C:5,D:7", "B,D,C,A")] // C ends ahead of A: ties keep the order the exchanges leave
    [InlineData("P:0", "P")]
    public void Exchange_sort_orders_by_score_and_leaves_ties_where_the_swaps_put_them(string tanks, string expected)
    {
        // First case traced: A passes P (A,P,B,C); B ties with A and stays; then B passes P in the
        // second place, giving A,B,P,C.
        using var w = new RankingWorld();
        List<BasePlayer> list = Parse(w, tanks);
        GameManager.SortByScore(list);
        // The player is recognised by reference because its name in this world is "Me", not the
        // "P" of the test strings.
        Assert.Equal(expected, string.Join(",", list.Select(t => t == w.Player ? "P" : t._name)));
    }

    // Many tanks on few scores (ties everywhere), shuffled or nearly in order, as a big match's list is between walks.
    [Theory]
    [InlineData(1, 40, 6, false)]
    [InlineData(2, 120, 25, false)]
    [InlineData(3, 120, 25, true)]
    [InlineData(4, 7, 3, true)]
    public void The_sort_leaves_the_order_the_plain_exchange_sort_leaves(int seed, int count, int distinctScores, bool nearlySorted)
    {
        using var w = new RankingWorld();
        // The fixed seed gives the same scores on each run, so a failing case can be repeated.
        var random = new Random(seed);
        // Scores are multiples of 5: with 6 distinct values they run from 0 to 25, so 40 tanks
        // must share places.
        var scores = Enumerable.Range(0, count).Select(_ => random.Next(distinctScores) * 5).ToList();
        if (nearlySorted)
        {
            scores.Sort((a, b) => b.CompareTo(a));
            // Adding 5 lifts an entry by one score step, enough to tie with or pass a neighbour in
            // the descending list. The three picks may hit the same entry more than once.
            for (int k = 0; k < 3; k++) scores[random.Next(count)] += 5;
        }

        // The names T0, T1 and so on are unique and never "P", so every entry becomes an opponent
        // and comparing names at the end compares the tanks themselves.
        List<BasePlayer> list = Parse(w, string.Join(",", scores.Select((s, k) => "T" + k + ":" + s)));
        // This copies the list but not the tanks. SortByScore reorders the list it is given, so
        // without a separate copy the result would be compared with itself.
        var expected = new List<BasePlayer>(list);
        for (int i = 0; i < expected.Count; i++)
        {
            for (int j = i + 1; j < expected.Count; j++)
            {
                // The comparison is strict, so equal scores are not exchanged. With >= the tied
                // tanks would end in another order and the expectation would no longer describe
                // the plain exchange sort.
                if (expected[j].Score > expected[i].Score) (expected[i], expected[j]) = (expected[j], expected[i]);
            }
        }

        GameManager.SortByScore(list);
        Assert.Equal(expected.Select(t => t._name), list.Select(t => t._name));
    }

    [Fact]
    public void Walk_writes_the_rank_line_at_once_and_fills_empty_rows_every_0_3_s()
    {
        using var w = new RankingWorld();
        List<BasePlayer> list = Parse(w, "P:10,A:30,B:30,C:5");
        w.Manager.allPlayersList = list;
        // Before any walk the line already reads place 5, so the next check proves that the walk
        // rewrote it.
        Assert.StartsWith("5. Me : ", w.RankLine.text);
        w.Manager.StartRoutine(w.Manager.setPlayersLB());
        Assert.Equal("3. Me : 10", w.RankLine.text);
        // rank counts from zero while the line counts from one: the player stands behind A and B
        // at index 2, shown as 3.
        Assert.Equal(2, w.Manager.rank);

        // Rows come 0.3 s apart, at about 0.3, 0.6, 0.9 and 1.2 s. The runs stop between those
        // moments, at 0.25, 0.35, 0.65, 0.95 and 1.25 s, so tick rounding cannot change the
        // result.
        w.Run(0.25);
        Assert.Empty(w.ShownRows());
        w.Run(0.1);
        Assert.Equal(["1. A : 30"], w.ShownRows());
        w.Run(0.3);
        Assert.Equal(["1. A : 30", "2. B : 30"], w.ShownRows());
        w.Run(0.3);
        Assert.Equal(3, w.ShownRows().Length);
        w.Run(0.3);
        Assert.Equal(["1. A : 30", "2. B : 30", "3. Me : 10", "4. C : 5"], w.ShownRows());
        Assert.Equal("3. Me : 10", w.RankLine.text);
        Assert.Equal(2, w.Manager.rank);
    }

    [Fact]
    public void Rows_show_names_and_scores_as_they_are_when_written()
    {
        using var w = new RankingWorld();
        List<BasePlayer> list = Parse(w, "P:10,A:30");
        w.Manager.allPlayersList = list;
        w.Manager.StartRoutine(w.Manager.setPlayersLB());
        Assert.Same(w.Player, list[1]); // sorted at once
        // The scores change after the sort but before the first row is written. 45 and 12 keep the
        // same order, so the test isolates when the text is read from when the order is set.
        list[0]._score = 45;
        w.Player._score = 12;
        // 0.7 s covers both rows, due at 0.3 and 0.6 s.
        w.Run(0.7);
        Assert.Equal(["1. A : 45", "2. Me : 12"], w.ShownRows());
        Assert.Equal("2. Me : 12", w.RankLine.text);
    }

    // Below the last of the 5 rows the rank line still shows the player's true place (it used to show 5).
    [Theory]
    [InlineData(6, 7)]
    [InlineData(7, 8)]
    [InlineData(12, 21)]
    [InlineData(5, 9)]
    [InlineData(1, 9)]
    public void Rank_line_shows_the_true_place_below_the_visible_rows(int place, int tanks)
    {
        using var w = new RankingWorld();
        var list = new List<BasePlayer> { w.Player };
        // The player's score falls in the gap left between opponents. For place 6 it is 945: T1 to
        // T5 have 990 down to 950, and T6 drops by an extra 10 to 930, so exactly five tanks are
        // ahead.
        w.Player._score = 1000 - place * 10 + 5;
        for (int i = 1; i < tanks; i++) list.Add(w.Opponent("T" + i, 1000 - i * 10 - (i >= place ? 10 : 0)));
        w.Manager.allPlayersList = list;
        w.Manager.StartRoutine(w.Manager.setPlayersLB());
        // A walk spends 0.3 s on each tank, including those without a visible row, so the run
        // grows with the field: 21 tanks need 6.3 s.
        w.Run(tanks * 0.3 + 0.1);

        Assert.Equal(place + ". Me : " + w.Player._score, w.RankLine.text);
        Assert.Equal(place - 1, w.Manager.rank);
        Assert.Equal(Math.Min(tanks, RankingWorld.Rows), w.ShownRows().Length);
        string[] withPlayer = w.ShownRows().Where(r => r.Contains(". Me : ")).ToArray();
        // Inside the five rows the player appears once, with the same text as the rank line; below
        // them no row may carry the player.
        Assert.Equal(place <= RankingWorld.Rows ? [w.RankLine.text] : [], withPlayer);
    }

    // The match manager refreshes every 2 s and a walk of 10 tanks takes 3 s, so walks overlap; each one ends with the
    // player's place, not with whatever an overlapping walk reset the shared rank to.
    [Fact]
    public void Overlapping_walks_keep_the_true_place_on_the_rank_line()
    {
        using var w = new RankingWorld();
        var directorObject = new GameObject("director");
        AiHandler director = directorObject.AddComponent(new AiHandler(OpponentSetup.Opponent));
        director.enabled = false; // no creation: the list below is the whole field
        // The scores 101 to 109 all beat the player's 7, so the true place is 10, below the
        // visible rows.
        for (int i = 1; i <= 9; i++) director.ais.Add(w.Opponent("T" + i, 100 + i));
        w.Player._score = 7;
        w.RefreshFromNow();

        // The run ends at 11.7 s. Refreshes come at 0.5, 2.5, 4.5, 6.5, 8.5 and 10.5 s; the walk
        // begun at 8.5 s ends near 11.5 s, while the one from 10.5 s is still under way.
        w.Run(0.5 + 2 * 4 + 3.2);

        Assert.Equal("10. Me : 7", w.RankLine.text);
        Assert.Equal(["1. T9 : 109", "2. T8 : 108", "3. T7 : 107", "4. T6 : 106", "5. T5 : 105"], w.ShownRows());
    }

    [Theory]
    [InlineData(0, "Maxim is eliminated")]
    [InlineData(1, "Elyse joined")]
    public void Online_alert_slides_in_with_the_image_of_its_kind_and_hides_after_1_5_s(int kind, string text)
    {
        using var w = new RankingWorld(online: true);
        // The resting place is read before the alert starts, since showing it moves the banner 10
        // units to the left at once.
        Vector3 rest = w.Manager.alertOrgPos;
        Assert.False(w.Banner.activeSelf);

        w.Manager.StartRoutine(w.Manager.ShowAlert(kind, text));

        Assert.True(w.Banner.activeSelf);
        Assert.Same(w.BannerImages[kind], w.Banner.GetComponent<Image>()!.sprite);
        Assert.Equal(text, w.BannerText.text);
        Assert.Equal(rest.X - 10f, w.Banner.transform.position.X, 3);
        Assert.False(w.Manager.isAvail);
        w.Run(0.65);
        Assert.Equal(rest.X, w.Banner.transform.position.X, 3);
        Assert.Equal(rest.Y, w.Banner.transform.position.Y, 3);
        // The total is now 1.4 s, just before the banner hides; the next run passes 1.5 s.
        w.Run(0.75);
        Assert.True(w.Banner.activeSelf);
        w.Run(0.15);
        Assert.False(w.Banner.activeSelf);
        Assert.True(w.Manager.isAvail);
    }

    // The banner is busy for 1.5 s per accepted alert in every match; offline it shows nothing while busy.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Alert_raised_while_the_banner_is_busy_is_dropped(bool firstOnline)
    {
        using var w = new RankingWorld(online: firstOnline);
        w.Manager.StartRoutine(w.Manager.ShowAlert(0, "First is eliminated"));
        Assert.Equal(firstOnline, w.Banner.activeSelf);

        w.Run(1.0);
        // Going online here means that, in the offline case too, the busy banner is the one thing
        // left that can stop the second alert.
        GameManager.isOnline = true;
        w.Manager.StartRoutine(w.Manager.ShowAlert(1, "Second joined"));
        Assert.Equal(firstOnline, w.Banner.activeSelf);
        Assert.NotEqual("Second joined", w.BannerText.text);

        // 1.6 s after the first alert the banner is free again, so the third is accepted. Had the
        // dropped alert restarted the 1.5 s, the banner would still be busy.
        w.Run(0.6);
        Assert.False(w.Banner.activeSelf);
        w.Manager.StartRoutine(w.Manager.ShowAlert(1, "Third joined"));
        Assert.True(w.Banner.activeSelf);
        Assert.Equal("Third joined", w.BannerText.text);
    }

    [Fact]
    public void Ammunition_warning_requested_three_times_in_a_second_shows_once_for_4_s()
    {
        using var w = new RankingWorld();
        Assert.False(w.Warning.activeSelf);
        for (int i = 0; i < 3; i++)
        {
            w.Manager.StartRoutine(w.Manager.ShowBulletsWarning());
            Assert.True(w.Warning.activeSelf);
            w.Run(0.3);
        }

        // 0.9 s in: still fading in from the first request, not restarted.
        Assert.InRange(w.WarningGroup.alpha, 0.8f, 0.95f);
        // At 1.1 s the one-second fade-in is complete.
        w.Run(0.2);
        Assert.Equal(1f, w.WarningGroup.alpha, 3);
        w.Run(1.5); // 2.6 s: fading out since 2 s
        Assert.Equal(0f, w.WarningGroup.alpha, 3);
        Assert.True(w.Warning.activeSelf);
        w.Run(1.3); // 3.9 s
        Assert.True(w.Warning.activeSelf);
        w.Run(0.2); // 4.1 s: gone, though the last request came at 0.6 s
        Assert.False(w.Warning.activeSelf);

        // Once hidden, the warning can be requested again and starts from full transparency.
        w.Manager.StartRoutine(w.Manager.ShowBulletsWarning());
        Assert.True(w.Warning.activeSelf);
        Assert.Equal(0f, w.WarningGroup.alpha, 3);
    }

    [Fact]
    public void Match_start_hides_banner_and_warning_and_the_rank_line_reads_place_5()
    {
        using var w = new RankingWorld(online: true);
        Assert.False(w.Banner.activeSelf);
        Assert.False(w.Warning.activeSelf);
        Assert.Equal("5. Me : 0", w.RankLine.text);
    }

    /// <summary>
    /// Builds the tanks in the order written, which matters because ties depend on the starting
    /// order. "P" sets the score of the world's single player, so it may occur once at most; other
    /// names create a new opponent each. An entry without a whole number after the colon throws.
    /// </summary>
    private static List<BasePlayer> Parse(RankingWorld w, string tanks)
    {
        var list = new List<BasePlayer>();
        foreach (string entry in tanks.Split(','))
        {
            string[] parts = entry.Split(':');
            int score = int.Parse(parts[1]);
            if (parts[0] == "P")
            {
                w.Player._score = score;
                list.Add(w.Player);
            }
            else
            {
                list.Add(w.Opponent(parts[0], score));
            }
        }

        return list;
    }
}
