/*
 * Checks on two levels how text from a server ends up on screen. The theories call
 * ClientText.Line, ClientText.Wrapped and PlayOnlinePage.RowName directly with small inputs. The
 * facts send hostile text over loopback, from ClientTestServer or a LanAnswerer, and read what the
 * client's labels and values then hold. Each fact first waits until the text has shown, since
 * packets take some ticks to arrive, and only then asserts. AssertShown holds the shared rule for
 * a shown text, and the limits come from ClientText's constants.
 */
using System.Globalization;
using System.Text;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Platform.UI;
using Ferrox.Tests.Frontend;

namespace Ferrox.Tests.Net;

/// <summary>
/// What a server writes is shown cleaned and cut to its field: names over the tanks and in the top list, banners, the
/// killer on the game-over recap, a refusal's reason, and a server's name in the LAN list. The server here is hostile:
/// new lines, direction overrides, zero-width and private-use characters, broken UTF-16 and texts far too long.
/// </summary>
public sealed class ClientTextTests
{
    // Everything a hostile server would put in a text, around a long run of wide letters.
    private const string Hostile = "Evil\u0000\n\r\u202E\u200B\uFEFF\uE000\u2028" + "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW" + "\u0007\t";

    /// <summary>
    /// Whitespace and invisible characters are treated differently: a run of blanks and line breaks
    /// becomes one space and is trimmed at the ends, while direction overrides, zero-width
    /// characters, private-use characters and lone surrogates vanish without leaving a space. In
    /// the accent row, a to o are 15 code points, e is the 16th and its accent the 17th, so with a
    /// limit of 16 both go and 15 letters remain.
    /// </summary>
    public static TheoryData<string?, int, string> Lines => new()
    {
        { null, 16, "" },
        { "Ana\nBo", 16, "Ana Bo" },
        { "  a \t\r\n  b  ", 16, "a b" },
        { "\u202Eevil\u202C", 16, "evil" },
        { "\uD800x\uDC00y", 16, "xy" }, // unpaired surrogates
        { "\uE000pua\u200Bzw", 16, "puazw" },
        { "Ñandú 🚀", 16, "Ñandú 🚀" },
        { "abcdefghijklmnopqrstuvwxyz", 16, "abcdefghijklmnop" },
        // A cut keeps whole characters: the accent stays with its letter, or both go.
        { "abcdefghijklmnoe\u0301", 16, "abcdefghijklmno" },
        { "abc defghijklmno pqr", 16, "abc defghijklmno" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_cleaned_and_cut_on_whole_characters(string? raw, int max, string shown) =>
        Assert.Equal(shown, ClientText.Line(raw, max));

    /// <summary>
    /// With 9 per line, "one two" takes 7 and adding " three" would make 13, so "three" starts line
    /// two; "three four" would be 10, and as only two lines are allowed "four" is dropped. A word
    /// longer than a line is cut to it and its rest is lost: "averyver" is 8 letters, and "end"
    /// follows on the next line. Line breaks in the raw text count as plain spaces.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 9, 2, "one two\nthree")]
    [InlineData("averyveryverylongword end", 8, 3, "averyver\nend")]
    [InlineData("a\n\n\n\n\nb", 10, 4, "a b")]
    public void A_notice_is_broken_into_lines_at_spaces(string raw, int perLine, int lines, string shown) =>
        Assert.Equal(shown, ClientText.Wrapped(raw, perLine, lines));

    /// <summary>
    /// Each row differs from this game in the version or in the protocol, not in both; a null
    /// version stands for the game's own. In the last row the name gives way so that the reason
    /// behind it stays whole.
    /// </summary>
    [Theory]
    [InlineData("Ann's match", null, 0, "Ann's match")]
    [InlineData("Ann's match", "0.0.7", 0, "Ann's match (Ferrox 0.0.7)")]
    [InlineData("Ann's match", null, -1, "Ann's match (protocol {0})")]
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW", null, -1, "WWWWWWWWWWWWWWW (protocol {0})")]
    public void A_LAN_row_says_why_a_server_cannot_be_joined(string name, string? version, int protocolBehind, string shown)
    {
        int protocol = NetProtocol.Version + protocolBehind;
        var server = new LanServer(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 27960), name, 1, 16,
            version ?? Ferrox.Content.GameVersion.Number, 12, 0) { ProtocolVersion = protocol };
        string row = PlayOnlinePage.RowName(server);
        // The {0} in the expected text is filled with the protocol computed above, so the rows
        // stay right when NetProtocol.Version changes.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, shown, protocol), row);
        Assert.InRange(row.Length, 1, ClientText.ServerNameCodePoints);
    }

    [Fact]
    public void A_hostile_server_s_names_banners_and_top_list_are_shown_cleaned_and_cut()
    {
        using var server = new ClientTestServer(bots: 1);
        using var client = new ClientMatch(server.Port);
        // The join must be complete before People.Single() below, because the server adds a person
        // only when it accepts the connection.
        Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null), "the client never joined");
        ClientWorld world = client.World!;
        ClientTestServer.Person person = server.People.Single();
        ushort bot = server.Bots[0].Id;
        // The server named this tank "Bot10" at the join; this later event on the same ordered
        // channel replaces that name.
        server.Send(person, new ServerEvent(ServerEventKind.Name) { Id = bot, Text = Hostile });
        server.Send(person, new ServerEvent(ServerEventKind.TopList)
        {
            Rows = [new ServerTopRow(Hostile, 90, false, bot), new ServerTopRow(Hostile, 5, true, person.TankId)],
        });
        server.Send(person, new ServerEvent(ServerEventKind.Banner) { Text = Hostile + Hostile + Hostile });
        ClientPageParts hud = client.Pages!.Parts;
        // All three texts must have arrived before any is checked. The second row being active
        // shows that the whole top list is in.
        Assert.True(ClientMatch.Run(server, [client], 3,
            () => world.Tanks.TryGetValue(bot, out var t) && t.ShownName.StartsWith("Evil", StringComparison.Ordinal)
                && hud.Rows[1].gameObject.activeSelf && hud.AlertText.text.StartsWith("Evil", StringComparison.Ordinal)), "the texts never showed");

        AssertShown(world.Tanks[bot].ShownName, ClientText.NameCodePoints);
        AssertShown(hud.AlertText.text, ClientText.BannerCodePoints);
        AssertShown(hud.Rows[0].text, ClientText.NameCodePoints + 12); // "1. " + name + " : 90"
        AssertShown(hud.RankLine.text, ClientText.NameCodePoints + 12);
        // The unprintable run after "Evil" shrinks to one space, so "Evil " uses 5 code points and
        // the W's fill the rest.
        Assert.Equal("Evil " + new string('W', ClientText.NameCodePoints - 5), world.NameOf(bot).Name);
        Assert.Equal("Evil WWW", ClientText.Line(Hostile, 8));

        // The death by a hostile killer: the recap names it cleaned.
        server.Send(person, new ServerEvent(ServerEventKind.Kill) { Text = Hostile, Other = "Tester", Id = person.TankId });
        // From here the server leaves this tank out of its snapshots and sends no own-tank part,
        // which agrees with the death event that follows.
        person.Alive = false;
        server.Send(person, new ServerEvent(ServerEventKind.OwnDeath) { Score = 5 });
        Assert.True(ClientMatch.Run(server, [client], 3, () => UIHandler.Instance?.currentPage == UIHandler.GameOverPage), "no game-over page");
        IEnumerable<string> texts = UIHandler.Instance!.pages[UIHandler.GameOverPage].GetComponentsInChildren<Label>(true).Select(l => l.text);
        Assert.Contains(texts, t => t.StartsWith("Evil W", StringComparison.Ordinal));
        Assert.All(texts, t => Assert.DoesNotContain(t, char.IsControl));
    }

    [Fact]
    public void A_hostile_refusal_s_reason_shows_cleaned_in_at_most_four_lines()
    {
        using var server = new ClientTestServer { RefusalText = string.Concat(Enumerable.Repeat(Hostile + " ", 6)) };
        using var client = new ClientMatch(server.Port);
        Assert.True(ClientMatch.Run(server, [client], 3, () => client.Pages?.Notice.Length > 0), "no notice came");
        // The lines are checked one by one because AssertShown refuses control characters, and the
        // line break itself is one.
        string[] lines = client.Pages!.Notice.Split('\n');
        Assert.InRange(lines.Length, 1, ClientText.NoticeLines);
        foreach (string line in lines) AssertShown(line, ClientText.NoticeLineCodePoints);
        // The stored message is checked whole, so it must hold no line breaks, unlike the notice.
        AssertShown(ClientValues.Of(client.Engine)!.LastMessage, ClientText.NoticeCodePoints);
    }

    [Fact]
    public void A_server_s_name_in_the_LAN_list_is_cleaned_and_cut_to_its_row()
    {
        using var server = new LanAnswerer("Ann\u0085\u202E" + new string('W', 60));
        using var w = new FrontEndWorld();
        PlayOnlinePage page = w.Object("UIHandler/Canvas/PlayOnlinePage").GetComponent<PlayOnlinePage>()!;
        // Set before the page is opened, so that its search goes to the answerer's port on
        // loopback.
        page.targets = () => [new System.Net.IPEndPoint(LanBroadcast.LoopbackBroadcast, server.Port)];
        w.Press("MainPage/PlayOnline");
        Assert.True(w.Host.RunUntil(() =>
        {
            // The answerer is polled inside the wait's condition, so it can reply while the page
            // is searching.
            server.Poll();
            return page.RowButtons[0].gameObject.activeSelf;
        }, 10.0), "the server never showed in the list");
        string shown = page.RowButtons[0].gameObject.FindChild("Name")!.GetComponent<Label>()!.text;
        // Neither U+0085 nor U+202E leaves a space here, so "Ann" takes 3 code points and the W's
        // get the others.
        Assert.Equal("Ann" + new string('W', ClientText.ServerNameCodePoints - 3), shown);
    }

    // Nothing but printable characters, within the field's code points.
    private static void AssertShown(string text, int maxCodePoints)
    {
        Assert.NotEmpty(text);
        // Enumerating runes turns an unpaired surrogate into U+FFFD, which is why the replacement
        // character is refused below as a sign of broken UTF-16.
        foreach (Rune r in text.EnumerateRunes())
        {
            UnicodeCategory c = Rune.GetUnicodeCategory(r);
            Assert.False(c is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.PrivateUse or UnicodeCategory.LineSeparator
                || r == Rune.ReplacementChar, $"U+{r.Value:X4} in \"{text}\"");
        }

        // Counts code points, not UTF-16 units, so an emoji made of a surrogate pair counts once.
        Assert.InRange(text.EnumerateRunes().Count(), 1, maxCodePoints);
    }
}
