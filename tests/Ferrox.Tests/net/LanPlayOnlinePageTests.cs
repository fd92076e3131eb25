/*
 * Drives the "Play online" page inside a whole front-end world with simulated keys, typed
 * characters and clicks, and reads the result from the page, the UI's current page and recorded
 * calls. Open brings the page up with its LAN query aimed at loopback; tests then replace the
 * page's joiner or host callback to see what it would have started. Input takes effect when the
 * host is stepped, so keys and typed text are followed by a step before anything is checked. The
 * hosting tests go on into a match to see whether the callback runs, and how often.
 */
using System.Net;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Tests.Frontend;

namespace Ferrox.Tests.Net;

/// <summary>The "Play online" page in the game scene: the way in and out, the LAN list it shows, joining by address, hosting.</summary>
public sealed class LanPlayOnlinePageTests
{
    /// <summary>
    /// Records the addresses it is asked to join and connects to nothing, so a test can check both
    /// what was asked and that nothing was.
    /// </summary>
    private sealed class Joiner : IJoin
    {
        public readonly List<HostAddress> Asked = [];

        public void Join(HostAddress address) => Asked.Add(address);
    }

    /// <summary>
    /// Needs a world that shows the main page, as it goes in through that page's button. The
    /// targets are set before the press, so the page's first query already goes to the test's port.
    /// </summary>
    private static PlayOnlinePage Open(FrontEndWorld w, int? lanPort = null)
    {
        PlayOnlinePage page = w.Object("UIHandler/Canvas/PlayOnlinePage").GetComponent<PlayOnlinePage>()!;
        // Every test's own answerer, on a port of its own; none: a port nothing listens on.
        page.targets = () => [new IPEndPoint(LanBroadcast.LoopbackBroadcast, lanPort ?? 9)];
        w.Press("MainPage/PlayOnline");
        w.Host.Step();
        Assert.Equal(PlayOnlinePage.PageIndex, w.Ui.currentPage);
        return page;
    }

    /// <summary>
    /// Goes through the input queue, as real typing does, so the field has to be focused first and
    /// the step is what delivers the characters. With an empty text it does no more than focus the
    /// field.
    /// </summary>
    private static void Type(FrontEndWorld w, PlayOnlinePage page, string text)
    {
        page.AddressField.ActivateInputField();
        w.Host.Input.TypedCharacters.AddRange(text.Select(c => (int)c));
        w.Host.Step();
    }

    [Fact]
    public void The_main_page_opens_it_and_Back_and_Escape_return_to_the_main_page()
    {
        using var w = new FrontEndWorld();
        PlayOnlinePage page = Open(w);
        page.BackButton.Click();
        Assert.Equal(UIHandler.MainPage, w.Ui.currentPage);

        // Opened again to try the second way out. Escape is pressed and released in separate
        // steps, so the game sees one full key stroke.
        Open(w);
        w.Host.Input.Press(Key.Escape);
        w.Host.Step();
        w.Host.Input.Release(Key.Escape);
        w.Host.Step();
        Assert.Equal(UIHandler.MainPage, w.Ui.currentPage);
        Assert.Empty(page.Servers);
    }

    [Fact]
    public void A_server_on_the_network_shows_as_a_row_with_name_people_and_ping_and_a_click_fills_the_field()
    {
        using var server = new LanAnswerer("Ann's match", people: 2, max: 16);
        using var w = new FrontEndWorld();
        PlayOnlinePage page = Open(w, server.Port);
        // The condition also polls the server, which answers nothing by itself; without that the
        // list would stay empty until the 10 s run out.
        Assert.True(w.Host.RunUntil(() =>
        {
            server.Poll();
            return page.RowButtons[0].gameObject.activeSelf;
        }, 10.0), "the server never showed in the list");

        GameObject row = page.RowButtons[0].gameObject;
        Assert.Equal("Ann's match", row.FindChild("Name")!.GetComponent<Ferrox.Platform.UI.Label>()!.text);
        Assert.Equal("2/16", row.FindChild("People")!.GetComponent<Ferrox.Platform.UI.Label>()!.text);
        Assert.EndsWith(" ms", row.FindChild("Ping")!.GetComponent<Ferrox.Platform.UI.Label>()!.text);
        // One server must fill one row: the second stays hidden, and so does the notice for an
        // empty list.
        Assert.False(page.RowButtons[1].gameObject.activeSelf);
        Assert.False(w.Object("UIHandler/Canvas/PlayOnlinePage/List/Empty").activeSelf);

        // Asked again (every 2 s) while the page shows; the budget leaves the real loopback socket time on a busy machine.
        int asked = server.Queries;
        // The result is not used here, because the assertion after it checks the same count. The
        // budget is five refresh periods, though one more query is enough.
        w.Host.RunUntil(() =>
        {
            server.Poll();
            return server.Queries > asked;
        }, PlayOnlinePage.RefreshSeconds * 5);
        Assert.True(server.Queries > asked, "no second query");

        page.RowButtons[0].Click();
        Assert.Equal("127.0.0.1:" + server.Port, page.AddressField.text);
    }

    /// <summary>
    /// The three cases fail for different reasons, and the page must name the right one: no text at
    /// all, a port above 65535, and a space inside the name.
    /// </summary>
    [Theory]
    [InlineData("", "Type a server's address")]
    [InlineData("host:99999", "Not a port")]
    [InlineData("a b", "Not a host name")]
    public void Join_with_a_text_that_is_no_address_says_why_and_joins_nothing(string typed, string reason)
    {
        using var w = new FrontEndWorld();
        PlayOnlinePage page = Open(w);
        var joiner = new Joiner();
        page.joiner = joiner;
        Type(w, page, typed);
        page.JoinButton.Click();

        Assert.Contains(reason, page.Status.text, StringComparison.Ordinal);
        Assert.Empty(joiner.Asked);
    }

    [Fact]
    public void Join_hands_the_typed_address_to_the_client_and_Enter_in_the_field_joins_too()
    {
        using var w = new FrontEndWorld();
        PlayOnlinePage page = Open(w);
        var joiner = new Joiner();
        page.joiner = joiner;
        Type(w, page, "127.0.0.1:28250");
        page.JoinButton.Click();
        Assert.Equal([new HostAddress("127.0.0.1", 28250)], joiner.Asked);
        Assert.Contains("Joining 127.0.0.1:28250", page.Status.text, StringComparison.Ordinal);

        // Typing nothing focuses the field again, which Enter needs. The text is then set
        // directly, replacing the first address instead of adding to it.
        Type(w, page, "");
        page.AddressField.text = "localhost";
        w.Host.Input.Press(Key.Enter);
        w.Host.Step();
        w.Host.Input.Release(Key.Enter);
        w.Host.Step();
        // Looks at the last request, since the one made with the button is still in the list. A
        // name without a port gets the default port.
        Assert.Equal(new HostAddress("localhost", HostAddress.DefaultPort), joiner.Asked[^1]);
    }

    [Fact]
    public void Without_a_network_client_Join_says_so()
    {
        using var w = new FrontEndWorld();
        PlayOnlinePage page = Open(w);
        page.joiner = null;
        page.AddressField.text = "127.0.0.1";
        page.JoinButton.Click();
        Assert.Contains("not available", page.Status.text, StringComparison.Ordinal);
    }

    [Fact]
    public void Host_a_match_starts_the_online_match_with_its_server_added_as_the_match_begins()
    {
        using var w = new FrontEndWorld();
        PlayOnlinePage page = Open(w);
        var added = new List<(GameObject Arena, MatchRun Match)>();
        page.host = (arena, match) => added.Add((arena, match));
        page.HostButton.Click();

        Assert.True(w.WaitForMatch());
        Assert.True(GameManager.isOnline);
        (GameObject arena, MatchRun match) = Assert.Single(added);
        // The callback must get the very arena and match that the UI is running, because the
        // server is attached to that arena.
        Assert.Same(w.Ui.maingameObject, arena);
        Assert.Same(w.Ui.Match, match);
        // The request is used up once the match has begun. If it stayed set, the next online match
        // would be hosted too.
        Assert.Null(w.Ui.onlineMatchBegins);
    }

    [Fact]
    public void A_host_request_turned_down_says_why_and_never_hosts_a_later_match()
    {
        // Starts without a network, so the host request is refused. The callback counts its calls,
        // and the count must still be 0 after a later match has begun.
        using var w = new FrontEndWorld(network: false);
        w.Host.RunFor(2);
        PlayOnlinePage page = Open(w);
        int hosted = 0;
        page.host = (_, _) => hosted++;
        page.HostButton.Click();
        Assert.Contains("No network", page.Status.text, StringComparison.Ordinal);

        // With the network back the player leaves the page and plays the crowded arena from the main page: not hosted.
        w.NetworkUp = true;
        w.Host.RunFor(4);
        page.BackButton.Click();
        w.Press("MainPage/CrowdedArena");
        Assert.True(w.WaitForMatch());
        Assert.Equal(0, hosted);
    }

    [Fact]
    public void A_host_request_that_reached_the_boost_offer_is_dropped_when_the_player_goes_back_to_the_main_page()
    {
        using var w = new FrontEndWorld();
        // With this count the click on Host leads to the reward offer and not straight to the
        // match, as the check below confirms. The request is then still waiting, and going back to
        // the main page must drop it.
        UIHandler.gameviews = 3;
        PlayOnlinePage page = Open(w);
        int hosted = 0;
        page.host = (_, _) => hosted++;
        page.HostButton.Click();
        Assert.Equal(UIHandler.RewardOfferPage, w.Ui.currentPage);
        w.Ui.ShowPage(UIHandler.MainPage);
        w.Press("MainPage/CrowdedArena");
        Assert.True(w.WaitForMatch());
        Assert.Equal(0, hosted);
    }

    [Fact]
    public void Letters_typed_into_the_address_field_do_not_switch_the_sound()
    {
        using var w = new FrontEndWorld();
        PlayOnlinePage page = Open(w);
        // Both settings are noted first and compared afterwards, so the test holds whatever state
        // the sound was in.
        bool music = SoundManager.ismutemusic, effects = SoundManager.ismutesound;
        page.AddressField.ActivateInputField();
        foreach (Key k in new[] { Key.M, Key.N })
        {
            w.Host.Input.Press(k);
            // A real key stroke gives both a key press and a character. Both are sent in the same
            // step, so the field gets its letter while the sound shortcuts have their chance to
            // react wrongly.
            w.Host.Input.TypedCharacters.Add(k == Key.M ? 'm' : 'n');
            w.Host.Step();
            w.Host.Input.Release(k);
            w.Host.Step();
        }

        Assert.Equal("mn", page.AddressField.text);
        Assert.Equal(music, SoundManager.ismutemusic);
        Assert.Equal(effects, SoundManager.ismutesound);
    }

    [Fact]
    public void A_click_that_ends_the_edit_joins_only_when_it_is_on_Join()
    {
        using var w = new FrontEndWorld();
        PlayOnlinePage page = Open(w);
        var joiner = new Joiner();
        page.joiner = joiner;
        w.PointerClick("PlayOnlinePage/Address/Field");
        Assert.True(page.AddressField.isFocused);
        w.Host.Input.TypedCharacters.AddRange("127.0.0.1".Select(c => (int)c));
        w.Host.Step();

        // Clicking elsewhere takes the focus from the field and ends the edit. That must not count
        // as Enter, or going back would join the typed address.
        w.PointerClick("PlayOnlinePage/Back");
        Assert.Empty(joiner.Asked);
        Assert.Equal(UIHandler.MainPage, w.Ui.currentPage);
        w.Ui.ShowPage(PlayOnlinePage.PageIndex);
        w.PointerClick("PlayOnlinePage/Address/Field");
        w.PointerClick("PlayOnlinePage/Address/Join");
        // The address was not typed again, so the field kept it while the page was away. Exactly
        // one request is expected: the click on Join ends the edit and presses the button, and
        // must not join twice.
        Assert.Equal([new HostAddress("127.0.0.1", HostAddress.DefaultPort)], joiner.Asked);
    }
}
