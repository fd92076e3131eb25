using System.Globalization;
using System.Text.RegularExpressions;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Match;

/// <summary>
/// The top list under the manager's own refreshes (the first at 0.5 s, then every 2 s) while scores change: what the
/// player can read on the rows and the rank line at every tick, not only at the end of a walk.
/// </summary>
public partial class RankingRefreshTests
{
    // Opponents, rows, seed of the hits, hits per second, seconds before the first hit, seconds between an opponent
    // leaving and a newcomer (0: none leave), and whether the player's score drops back to 0 once (a new tank type's
    // set-up).
    public static TheoryData<int, int, int, double, double, double, bool> Matches => new()
    {
        { 15, 5, 1, 20.0, 0.0, 0.0, false }, // the offline match: 16 tanks, walks of 4.8 s overlap
        { 15, 5, 6, 20.0, 2.1, 0.0, false }, // the same, fire opening only once the first walk has filled the rows
        { 20, 5, 2, 40.0, 0.0, 3.0, false }, // the online-styled match with eliminations and newcomers
        { 9, 10, 3, 30.0, 0.0, 0.0, true }, // as many rows as tanks: every row in play
        { 20, 10, 4, 60.0, 0.0, 1.7, true }, // ten rows under heavy fire, overlapping walks all over the rows
        { 3, 5, 5, 15.0, 0.0, 2.3, false }, // fewer tanks than rows
    };

    // After every tick the visible rows are the top ones, numbered from 1, with no tank twice, highest score first.
    [Theory]
    [MemberData(nameof(Matches))]
    public void Visible_rows_never_show_a_tank_twice_and_read_highest_score_first_at_every_tick(
        int opponents, int rows, int seed, double hitsPerSecond, double quiet, double turnover, bool playerReset)
    {
        using var w = new RankingWorld(rows: rows);
        AiHandler director = w.StillDirector();
        int named = 0;
        for (int i = 0; i < opponents; i++) director.ais.Add(w.Opponent("T" + ++named, 10 * (i % 4)));
        w.Player._score = 15;
        var hits = new Random(seed);
        double tick = 1.0 / 60.0;
        double nextTurnover = turnover;
        bool reset = !playerReset;
        w.RefreshFromNow();
        double start = w.Host.Now;
        int ticks = 0;
        while (w.Host.Now - start < 14.0)
        {
            double t = w.Host.Now - start;
            if (t >= quiet && hits.NextDouble() < hitsPerSecond * tick)
            {
                int who = hits.Next(director.ais.Count + 1);
                BasePlayer shooter = who == director.ais.Count ? w.Player : director.ais[who];
                shooter.Score += 5 * (1 + hits.Next(4));
            }

            if (turnover > 0 && t >= nextTurnover && director.ais.Count > 1)
            {
                // An opponent dies (back to the pool) and a newcomer with a fresh score takes its slot.
                int slot = hits.Next(director.ais.Count);
                GameObject.DestroyImmediate(director.ais[slot].gameObject);
                director.ais[slot] = w.Opponent("T" + ++named, hits.Next(3) * 5);
                nextTurnover += turnover;
            }

            if (!reset && t >= 6.0)
            {
                w.Player.Score = 0;
                reset = true;
            }

            w.Host.Step();
            ticks++;
            AssertRowsConsistent(w, t);
        }

        // The walks did write: the rows hold the field's top tanks.
        Assert.Equal(Math.Min(rows, opponents + 1), w.ShownRows().Length);
        Assert.True(ticks > 800);
    }

    // The first walk of a match fills the empty rows one by one, 0.3 s apart from 0.8 s; a score change that keeps the
    // order does not hurry it.
    [Fact]
    public void First_fill_of_the_empty_rows_appears_row_by_row()
    {
        using var w = new RankingWorld();
        AiHandler director = w.StillDirector();
        for (int i = 1; i <= 7; i++) director.ais.Add(w.Opponent("T" + i, 100 - i * 10));
        w.Player._score = 5;
        w.RefreshFromNow();

        w.Run(0.5 + 0.25);
        Assert.Empty(w.ShownRows());
        w.Run(0.1);
        Assert.Equal(["1. T1 : 90"], w.ShownRows());
        director.ais[2].Score += 5; // T3: 70 → 75, still below T2
        w.Run(0.3);
        Assert.Equal(["1. T1 : 90", "2. T2 : 80"], w.ShownRows());
        w.Run(0.3);
        Assert.Equal(["1. T1 : 90", "2. T2 : 80", "3. T3 : 75"], w.ShownRows());
        w.Run(0.6);
        Assert.Equal(["1. T1 : 90", "2. T2 : 80", "3. T3 : 75", "4. T4 : 60", "5. T5 : 50"], w.ShownRows());
    }

    // Once the rows are filled, a tank that climbed past others is shown in its new place with every row below it
    // moved down in the same tick, 0.3 s after the refresh, not one row per 0.3 s.
    [Fact]
    public void A_climb_past_filled_rows_moves_every_visible_row_at_once()
    {
        using var w = new RankingWorld();
        AiHandler director = w.StillDirector();
        for (int i = 1; i <= 6; i++) director.ais.Add(w.Opponent("T" + i, 100 - i * 10));
        w.Player._score = 0;
        w.RefreshFromNow();
        w.Run(0.5 + 7 * 0.3 + 0.05);
        Assert.Equal(["1. T1 : 90", "2. T2 : 80", "3. T3 : 70", "4. T4 : 60", "5. T5 : 50"], w.ShownRows());

        director.ais[5].Score = 85; // T6 from sixth to second
        w.Run(2.5 - (0.5 + 7 * 0.3 + 0.05) + 0.25); // just before the second walk's first step
        Assert.Equal("2. T2 : 80", w.ShownRows()[1]);
        w.Run(0.1);
        Assert.Equal(["1. T1 : 90", "2. T6 : 85", "3. T2 : 80", "4. T3 : 70", "5. T4 : 60"], w.ShownRows());
        Assert.Equal("7. Me : 0", w.RankLine.text);
    }

    // The rank line shows the player's place from the first refresh on (0.5 s), at every tick of the 4.8 s walk that
    // follows and after it, never the "5." placeholder once the first refresh has sorted the list.
    [Theory]
    [InlineData(12, 16)]
    [InlineData(1, 16)]
    [InlineData(5, 21)]
    [InlineData(16, 16)]
    public void Rank_line_shows_the_true_place_from_the_first_refresh_on(int place, int tanks)
    {
        using var w = new RankingWorld();
        AiHandler director = w.StillDirector();
        w.Player._score = 1000 - place * 10 + 5;
        for (int i = 1; i < tanks; i++) director.ais.Add(w.Opponent("T" + i, 1000 - i * 10 - (i >= place ? 10 : 0)));
        w.RefreshFromNow();
        string expected = place + ". Me : " + w.Player._score;

        Assert.StartsWith("5. Me : ", w.RankLine.text);
        w.Host.Step(29); // the refresh comes on the 30th tick
        Assert.StartsWith("5. Me : ", w.RankLine.text);
        double start = w.Host.Now;
        while (w.Host.Now - start < 6.0)
        {
            w.Host.Step();
            Assert.Equal(expected, w.RankLine.text);
        }

        Assert.Equal(place - 1, w.Manager.rank);
    }

    // When the field shrinks below the rows, the rows past its end go: they would show a tank that has left, possibly
    // again in a row of its own or above a higher score.
    [Fact]
    public void Rows_past_a_shrunken_field_are_hidden()
    {
        using var w = new RankingWorld();
        AiHandler director = w.StillDirector();
        for (int i = 1; i <= 5; i++) director.ais.Add(w.Opponent("T" + i, 100 - i * 10));
        w.Player._score = 0;
        w.RefreshFromNow();
        w.Run(0.5 + 6 * 0.3 + 0.05);
        Assert.Equal(["1. T1 : 90", "2. T2 : 80", "3. T3 : 70", "4. T4 : 60", "5. T5 : 50"], w.ShownRows());

        GameObject.DestroyImmediate(director.ais[0].gameObject);
        GameObject.DestroyImmediate(director.ais[1].gameObject);
        director.ais.RemoveRange(0, 2);
        w.Run(2.5 - (0.5 + 6 * 0.3 + 0.05) + 0.35);
        Assert.Equal(["1. T3 : 70", "2. T4 : 60", "3. T5 : 50", "4. Me : 0"], w.ShownRows());
        Assert.Equal("4. Me : 0", w.RankLine.text);
    }

    /// <summary>
    /// The shown rows are a run from the top, each "place. name : score" with its own place, no name twice and no
    /// score above the one of the row before.
    /// </summary>
    private static void AssertRowsConsistent(RankingWorld w, double t)
    {
        bool gap = false;
        var names = new HashSet<string>();
        int previous = int.MaxValue;
        for (int k = 0; k < w.Rows_.Count; k++)
        {
            Label row = w.Rows_[k];
            if (!row.gameObject.activeSelf)
            {
                gap = true;
                continue;
            }

            string at = "row " + (k + 1) + " at " + t.ToString("0.000", CultureInfo.InvariantCulture) + " s: \"" + row.text + "\"";
            Assert.False(gap, at + " below a hidden row");
            System.Text.RegularExpressions.Match m = RowPattern().Match(row.text);
            Assert.True(m.Success, at);
            Assert.True(int.Parse(m.Groups[1].Value) == k + 1, at + " out of place");
            Assert.True(names.Add(m.Groups[2].Value), at + " shows a tank already shown above");
            int score = int.Parse(m.Groups[3].Value);
            Assert.True(score <= previous, at + " shows more than the row above");
            previous = score;
        }
    }

    [GeneratedRegex(@"^(\d+)\. (.+) : (-?\d+)$")]
    private static partial Regex RowPattern();
}
