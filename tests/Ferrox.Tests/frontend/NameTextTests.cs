using System.Text;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Tests.Match;
using Ferrox.Tests.Tanks;

namespace Ferrox.Tests.Frontend;

/// <summary>
/// Every label that shows a name shows at most 16 code points of it, cut between whole characters as a reader sees
/// them; a huge stored name shows cut on the tank, in the top list and in the rank line, and is kept whole in the store.
/// </summary>
public sealed class NameTextTests
{
    private static readonly string Huge = string.Concat(Enumerable.Repeat("戦車長", 349_526));

    public static TheoryData<string, string, string> Cuts => new()
    {
        { "ASCII within the limit", "Player", "Player" },
        { "ASCII of exactly 16", "abcdefghijklmnop", "abcdefghijklmnop" },
        { "ASCII of 17", "abcdefghijklmnopq", "abcdefghijklmnop" },
        { "ASCII of 1 MB", new string('N', 1 << 20), "NNNNNNNNNNNNNNNN" },
        { "CJK", "戦車長", "戦車長" },
        { "CJK of 20", "戦車長戦車長戦車長戦車長戦車長戦車長戦車", "戦車長戦車長戦車長戦車長戦車長戦" },
        { "CJK of 1 MB", Huge, "戦車長戦車長戦車長戦車長戦車長戦" },
        // 16 emoji are 32 UTF-16 units but 16 code points: shown whole.
        { "16 emoji", string.Concat(Enumerable.Repeat("🙂", 16)), string.Concat(Enumerable.Repeat("🙂", 16)) },
        { "17 emoji", string.Concat(Enumerable.Repeat("🙂", 17)), string.Concat(Enumerable.Repeat("🙂", 16)) },
        { "a surrogate pair across the cut", new string('a', 15) + "🙂🙂", new string('a', 15) + "🙂" },
        // A thumb with its skin tone is two code points: at 15 + 2 it does not fit and is left out whole.
        { "an emoji with its modifier across the cut", new string('a', 15) + "👍🏽", new string('a', 15) },
        { "an emoji with its modifier within the cut", new string('a', 14) + "👍🏽x", new string('a', 14) + "👍🏽" },
        // A firefighter is woman, joiner, fire engine: three code points, one character.
        { "a joined emoji across the cut", new string('a', 14) + "👩‍🚒", new string('a', 14) },
        { "a joined emoji within the cut", new string('a', 13) + "👩‍🚒b", new string('a', 13) + "👩‍🚒" },
        // e + combining acute is one character of two code points: never an e without its accent.
        { "a combining mark across the cut", new string('a', 15) + "e\u0301", new string('a', 15) },
        { "a combining mark within the cut", new string('a', 14) + "e\u0301z", new string('a', 14) + "e\u0301" },
        { "a precomposed letter at the cut", new string('a', 15) + "éz", new string('a', 15) + "é" },
        { "one letter with 20 marks", "a" + new string('\u0301', 20), "a" + new string('\u0301', 15) },
        { "empty", "", "" },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_name_label_shows_at_most_16_code_points_of_whole_characters(string what, string name, string shown)
    {
        string cut = NameText.Cut(name);

        Assert.True(shown == cut, what + ": \"" + cut + "\"");
        Assert.True(cut.EnumerateRunes().Count() <= NameText.MaxCodePoints, what);
        Assert.Equal(NameText.IsLonger(name), cut.Length < name.Length);
    }

    [Fact]
    public void A_name_that_fits_is_shown_as_it_is_without_a_copy()
    {
        const string name = "戦車長";
        Assert.Same(name, NameText.Cut(name));
        Assert.Equal("", NameText.Cut(null));
    }

    [Fact]
    public void A_top_list_row_shows_the_cut_name()
    {
        Assert.Equal("3. 戦車長戦車長戦車長戦車長戦車長戦 : 120", GameManager.RowText(2, Huge, 120));
        Assert.Equal("1. Maxim : 5", GameManager.RowText(0, "Maxim", 5));
    }

    [Fact]
    public void A_stored_1_MB_name_is_kept_whole_and_shown_cut_on_the_tank_in_the_top_list_and_in_the_rank_line()
    {
        using var world = new FrontEndWorld();
        Prefs.SetString(GameEnums.ProfileName, Huge);
        world.Ui.PlayGame(false);
        Assert.True(world.WaitForMatch());
        // Past the tank's set-up, which starts the score at 0; then the top of the list.
        world.Host.RunFor(0.1);
        Live.Player.Score = 1000;
        // Past the first refresh of the top list (2 s) and its walk over the 16 tanks (0.3 s each).
        world.Host.RunFor(7.5);

        string cut = NameText.Cut(Huge);
        Player p = Live.Player;
        Assert.Equal(Huge, p._name);
        Assert.Equal(cut, p.myName.text);
        GameManager gm = GameManager.instance!;
        Assert.Matches("^[0-9]+\\. " + cut + " : [0-9]+$", gm.playerStat!.text);
        Assert.Contains(gm.playerStatsList, row => row.gameObject.activeSelf && row.text.Contains(cut, StringComparison.Ordinal));
        Assert.All(Labels(world), l => Assert.True(l.text.Length < 200, l.name + " shows " + l.text.Length + " characters"));
        Assert.Equal(Huge, Prefs.GetString(GameEnums.ProfileName));
    }

    [Fact]
    public void The_elimination_banner_shows_the_cut_name_and_says_is_eliminated()
    {
        using var w = new RankingWorld(online: true);
        var ai = w.Opponent("Opp", 3);
        ai._name = "Commander of the northern tank battalion";

        ai.Die(byplayer: false);

        Assert.Equal("Commander of the is eliminated", w.BannerText.text);
    }

    [Fact]
    public void The_death_recap_names_the_killer_with_at_most_16_code_points()
    {
        using var world = new TankWorld();
        DeathRecap recap = world.Player.gameObject.AddComponent<DeathRecap>();
        world.Settle();
        AIPlayer ai = TankWorld.Tank<AIPlayer>("Opponent", new System.Numerics.Vector3(30f, 30f, 0f));
        ai._name = "Commander of the northern tank battalion";
        world.Host.Step();

        recap.RecordHit(ai.gameObject, world.Player);

        Assert.Equal("Commander of the", recap.killerName);
    }

    private static List<Label> Labels(FrontEndWorld world)
    {
        var labels = new List<Label>();
        foreach (GameObject root in world.Host.Engine.Scene.Roots) labels.AddRange(root.GetComponentsInChildren<Label>(true));
        return labels;
    }
}
