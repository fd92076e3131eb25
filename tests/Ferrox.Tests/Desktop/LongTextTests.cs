/*
 * Checks that long text is cut before it is drawn, at two levels: TextCap's clipping of a line or
 * a list of lines, and the nickname field of the arena scene. The scene tests store a name first,
 * then load the scene and step it once, and read the field through UIHandler.Instance. They also
 * replace the static reachability override, which has to be put back afterwards.
 */
using Ferrox.Desktop;
using Ferrox.Platform;
using Ferrox.Platform.Net;
using Ferrox.Platform.UI;
using Ferrox.Scenes;

namespace Ferrox.Tests.Desktop;

/// <summary>
/// A huge stored string (a 1 MB nickname) costs the window no more than a short one: the name field shows the stored
/// name cut to its limit, and no label draws or measures more than <see cref="TextCap.MaxChars"/> characters.
/// </summary>
public sealed class LongTextTests
{
    /// <summary>
    /// An emoji here takes two UTF-16 characters. After MaxChars - 1 letters only one place is
    /// left, so the whole emoji goes; after MaxChars - 2 the first one fits exactly and the second
    /// goes.
    /// </summary>
    public static TheoryData<string, string> Clips => new()
    {
        { "Player", "Player" },
        { new string('a', TextCap.MaxChars), new string('a', TextCap.MaxChars) },
        { new string('a', 1 << 20), new string('a', TextCap.MaxChars) },
        // A pair across the cut is left out whole, never halved.
        { new string('a', TextCap.MaxChars - 1) + "🙂🙂", new string('a', TextCap.MaxChars - 1) },
        { new string('a', TextCap.MaxChars - 2) + "🙂🙂", new string('a', TextCap.MaxChars - 2) + "🙂" },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_line_is_clipped_to_the_cap_without_halving_a_character(string text, string drawn)
    {
        Assert.Equal(drawn, TextCap.Clip(text));
    }

    [Fact]
    public void A_short_line_is_drawn_as_it_is_without_a_copy()
    {
        const string text = "Retry";
        // Same compares references, so Clip must hand back its argument itself when nothing is
        // cut, not an equal string.
        Assert.Same(text, TextCap.Clip(text));
    }

    [Fact]
    public void A_label_of_many_lines_draws_its_lines_until_the_cap_is_used_up()
    {
        string[] lines = Enumerable.Repeat(new string('x', 100), 10_000).ToArray();
        var shown = new List<string>();

        TextCap.Lines(lines, shown);

        // Five whole lines use 500 characters and the sixth is cut to the 12 that remain, which
        // puts the cap at 512.
        Assert.Equal(6, shown.Count);
        Assert.Equal(TextCap.MaxChars, shown.Sum(l => l.Length));
        Assert.Equal(new string('x', 12), shown[^1]);
    }

    [Fact]
    public void A_label_of_a_few_short_lines_draws_them_all()
    {
        // The list starts with an old entry because Lines must replace its contents, not append to
        // them. The empty line must survive as a line of its own.
        var shown = new List<string> { "left over from the last label" };

        TextCap.Lines(["Classic Arena", "", "15 computer tanks"], shown);

        Assert.Equal(["Classic Arena", "", "15 computer tanks"], shown);
    }

    /// <summary>
    /// Nine pairs make 18 code points, just over the field's limit of 16; 1 &lt;&lt; 19 pairs make
    /// over a million.
    /// </summary>
    [Theory]
    [InlineData(1 << 19)]
    [InlineData(9)]
    public void A_stored_nickname_longer_than_the_field_is_shown_cut_to_it_and_kept_as_stored(int pairs)
    {
        using var game = new FreshGame();
        // Two code points a pair, one of them outside the basic plane (two UTF-16 characters).
        string stored = string.Concat(Enumerable.Repeat("Ñ🙂", pairs));
        Prefs.SetString(GameEnums.ProfileName, stored);
        Network.ReachabilityOverride = () => NetworkReachability.NotReachable;
        try
        {
            Game.RegisterScenes();
            game.Host.LoadScene(ArenaScene.BuildIndex);
            game.Host.Step();

            InputField field = UIHandler.Instance!.playerNameTxt!;
            Assert.Equal(16, field.characterLimit);
            // The limit counts code points, not UTF-16 characters: the 16 shown are eight pairs,
            // 24 characters long.
            Assert.Equal(16, field.text.EnumerateRunes().Count());
            Assert.StartsWith(field.text, stored, StringComparison.Ordinal);
            UIPointer.ShowFieldText(field);
            Assert.Equal(field.text, field.textLabel!.text);
            // Showing the cut name must not write it back over the stored one.
            Assert.Equal(stored, Prefs.GetString(GameEnums.ProfileName));
        }
        finally
        {
            // The override is static, so leaving it set would carry over into later tests.
            Network.ReachabilityOverride = null;
        }
    }

    [Fact]
    public void A_stored_nickname_within_the_limit_is_shown_whole()
    {
        using var game = new FreshGame();
        // This name has 15 code points in 16 UTF-16 characters, so it fits the limit by either
        // count.
        Prefs.SetString(GameEnums.ProfileName, "Ñandú 🙂 sixteen");
        Network.ReachabilityOverride = () => NetworkReachability.NotReachable;
        try
        {
            Game.RegisterScenes();
            game.Host.LoadScene(ArenaScene.BuildIndex);
            game.Host.Step();

            Assert.Equal("Ñandú 🙂 sixteen", UIHandler.Instance!.playerNameTxt!.text);
        }
        finally
        {
            Network.ReachabilityOverride = null;
        }
    }
}
