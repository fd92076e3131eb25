using Ferrox.Desktop;

namespace Ferrox.Tests.Desktop;

/// <summary>
/// Which font draws each character of a name, from fontconfig's answers (made up here, so no CJK font need be
/// installed): the first font for what it holds, the file fontconfig names for the rest when that file holds the
/// character, a box when none does, nothing for joiners and variation selectors; a stuck fontconfig asks no more.
/// </summary>
public sealed class FontFallbackTests
{
    private static readonly FontAnswer Sans = new("/fonts/Sans.ttf", CodepointRanges.Parse("20-7e a0-24f 300-36f 2013-2026 2713"));
    private static readonly FontAnswer Cjk = new("/fonts/Cjk.ttf", CodepointRanges.Parse("20 3000-303f 4e00-9fff"));
    private static readonly FontAnswer Emoji = new("/fonts/Emoji.ttf", CodepointRanges.Parse("1f300-1f6ff"));

    private static FontQueryResult Named(FontAnswer a) => new(a, null, Stuck: false);

    // A fontconfig that names the CJK font for CJK, the emoji font for emoji and the sans font for anything else
    // (as fc-match does when nothing holds a character: its best match by the rest of the pattern).
    private static FontQueryResult Fontconfig(int cp) =>
        Named(cp is >= 0x3000 and <= 0x9FFF ? Cjk : cp >= 0x1F300 ? Emoji : Sans);

    private static int[] Resolve(FontFallback f, string text) => text.EnumerateRunes().Select(r => f.Resolve(r.Value)).ToArray();

    // Answers every pending question as the fake fontconfig would, through the worker's batch.
    private static void AnswerAll(FontFallback f, List<int>? asked = null)
    {
        List<int> questions = f.TakeQuestions();
        foreach ((int cp, FontQueryResult r) in FontFallback.Ask(questions, c =>
                 {
                     asked?.Add(c);
                     return Fontconfig(c);
                 }))
        {
            f.Answer(cp, r);
        }
    }

    [Fact]
    public void A_japanese_name_is_drawn_with_the_font_fontconfig_names_for_it_after_one_question()
    {
        var f = new FontFallback(Sans, canAsk: true);

        Assert.Equal([FontFallback.Pending, FontFallback.Pending, FontFallback.Pending], Resolve(f, "戦車長"));
        var asked = new List<int>();
        AnswerAll(f, asked);

        Assert.Equal([0x6226], asked);
        Assert.Equal([1, 1, 1], Resolve(f, "戦車長"));
        Assert.Equal(["/fonts/Sans.ttf", "/fonts/Cjk.ttf"], f.Files);
        // Once known, the font draws the file's other characters without asking.
        Assert.Equal([0, 1, 0], Resolve(f, "A中b"));
        Assert.False(f.HasQuestions);
    }

    public static TheoryData<string, string, int[]> Mixed => new()
    {
        { "ASCII", "Tank 7", [0, 0, 0, 0, 0, 0] },
        { "Latin with a combining mark", "e\u0301", [0, 0] },
        { "CJK after Latin", "Ace戦", [0, 0, 0, 1] },
        { "an emoji, a surrogate pair", "🙂", [1] },
        // The joiner and the variation selector draw nothing; the hearts and the thumb are drawn by what holds them.
        { "an emoji with a variation selector", "❤\uFE0F", [FontFallback.None, FontFallback.Invisible] },
        { "a joined emoji", "👩\u200D🚒", [1, FontFallback.Invisible, 1] },
        { "CJK then an emoji", "戦🙂", [1, 2] },
        // Nothing holds Linear B: fontconfig names the sans font, which does not hold it: a box.
        { "a character no font holds", "\U00010000", [FontFallback.None] },
    };

    [Theory]
    [MemberData(nameof(Mixed))]
    public void Each_character_gets_the_font_that_holds_it_or_a_box_or_nothing(string what, string text, int[] faces)
    {
        var f = new FontFallback(Sans, canAsk: true);
        Resolve(f, text);
        AnswerAll(f);

        int[] got = Resolve(f, text);

        Assert.True(faces.SequenceEqual(got), what + ": " + string.Join(", ", got));
    }

    [Fact]
    public void With_the_built_in_font_only_ascii_and_latin_1_are_its_own()
    {
        var f = new FontFallback(null, canAsk: true);

        Assert.Equal([0, 0, FontFallback.Pending], Resolve(f, "Aé✓"));
        AnswerAll(f);

        Assert.Equal([0, 0, 1], Resolve(f, "Aé✓"));
        Assert.Equal([null, "/fonts/Sans.ttf"], f.Files);
    }

    [Fact]
    public void Without_fontconfig_nothing_is_asked_and_what_the_first_font_lacks_is_a_box()
    {
        var f = new FontFallback(null, canAsk: false);

        Assert.Equal([0, FontFallback.None, FontFallback.None], Resolve(f, "A戦🙂"));
        Assert.False(f.HasQuestions);
    }

    [Fact]
    public void A_query_that_hangs_closes_the_asking_and_the_pending_characters_become_boxes()
    {
        var f = new FontFallback(Sans, canAsk: true);
        Resolve(f, "戦🙂");
        var asked = new List<int>();
        var stuck = new FontQueryResult(null, "fc-match did not answer within 5 s and was stopped", Stuck: true, TimedOut: true);

        foreach ((int cp, FontQueryResult r) in FontFallback.Ask(f.TakeQuestions(), c =>
                 {
                     asked.Add(c);
                     return stuck;
                 }))
        {
            f.Answer(cp, r);
        }

        Assert.Single(asked);
        Assert.True(f.Closed);
        Assert.Equal([FontFallback.None, FontFallback.None, FontFallback.None], Resolve(f, "戦🙂長"));
        Assert.False(f.HasQuestions);
    }

    [Fact]
    public void A_glyph_the_named_font_draws_without_ink_is_a_box()
    {
        var f = new FontFallback(Sans, canAsk: true);
        Resolve(f, "🙂");
        AnswerAll(f);
        int version = f.Version;

        f.Refuse(0x1F642);

        Assert.Equal(FontFallback.None, f.Resolve(0x1F642));
        Assert.True(f.Version > version);
    }

    [Fact]
    public void Past_the_question_budget_new_characters_are_boxes()
    {
        var f = new FontFallback(Sans, canAsk: true);
        for (int i = 0; i < FontFallback.MaxQuestions; i++) Assert.Equal(FontFallback.Pending, f.Resolve(0x10000 + i));

        Assert.Equal(FontFallback.None, f.Resolve(0x20000));
        Assert.Equal(FontFallback.MaxQuestions, f.TakeQuestions().Count);
    }

    [Theory]
    [InlineData("20-7e a0-2e9", 0x41, true)]
    [InlineData("20-7e a0-2e9", 0x7F, false)]
    [InlineData("20-7e a0-2e9", 0x2E9, true)]
    [InlineData("4e00-9fff 20", 0x20, true)]
    [InlineData("zz 41 g-h 110000", 0x41, true)]
    [InlineData("zz 41 g-h 110000", 0x110000, false)]
    [InlineData("", 0x41, false)]
    public void Fontconfig_charsets_are_read_as_ranges(string charset, int cp, bool holds)
    {
        Assert.Equal(holds, CodepointRanges.Parse(charset).Contains(cp));
    }
}
