/*
 * Runs a LanBrowser against LanAnswerer servers over real loopback sockets and checks which
 * answers become rows, how rows are ordered, updated and dropped, and which targets are sent to. A
 * test starts the browser, calls Query, and then lets Until poll both ends on the test's own
 * thread, since neither end handles a datagram unless polled. The staleness test passes in its own
 * clock, so no real waiting is needed there. The name-cleaning test needs no socket: it writes a
 * ServerInfo to bytes and reads it back.
 */
using System.Diagnostics;
using System.Net;
using Ferrox.Net;
using LiteNetLib.Utils;

namespace Ferrox.Tests.Net;

/// <summary>The LAN list against a server's LAN side on loopback: what it lists, how it times the answer, what it drops.</summary>
public sealed class LanBrowserTests
{
    // Polls both ends in real time until the condition holds (at most 5 s).
    private static bool Until(Func<bool> done, LanBrowser browser, params LanAnswerer[] servers)
    {
        // Real time, because the datagrams cross real sockets. The servers are polled before the
        // browser, so an answer sent in this round may already be read in it, and the condition is
        // checked after both.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            foreach (LanAnswerer s in servers) s.Poll();
            browser.Poll();
            if (done()) return true;
            Thread.Sleep(2);
        }

        return false;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_server_on_loopback_is_listed_with_what_it_says_and_a_ping(bool broadcast)
    {
        using var server = new LanAnswerer("Ann's match", people: 3, max: 16, hearsBroadcast: broadcast);
        IPAddress to = broadcast ? LanBroadcast.LoopbackBroadcast : IPAddress.Loopback;
        using var browser = new LanBrowser([new IPEndPoint(to, server.Port)]);
        Assert.True(browser.Start());
        browser.Query();

        Assert.True(Until(() => browser.Servers.Count == 1, browser, server), "no answer listed");
        LanServer s = browser.Servers[0];
        Assert.Equal("Ann's match", s.Name);
        Assert.Equal("3/16", s.PeopleText);
        Assert.Equal(new IPEndPoint(IPAddress.Loopback, server.Port), s.Endpoint);
        Assert.Equal("127.0.0.1:" + server.Port, s.Address.ToString());
        Assert.True(s.Joinable);
        Assert.InRange(s.PingMs, 0.0, 2000.0);
        Assert.EndsWith(" ms", s.PingText);
    }

    [Fact]
    public void Two_servers_are_two_rows_by_name_and_a_second_answer_updates_a_row_in_place()
    {
        using var zed = new LanAnswerer("Zed's match", hearsBroadcast: true);
        using var amy = new LanAnswerer("Amy's match", hearsBroadcast: true);
        // Zed is asked first, so the order Amy, Zed below comes from sorting by name and not from
        // the order of targets. Both servers share one address and differ by port alone, which is
        // what keeps them two rows.
        using var browser = new LanBrowser([new IPEndPoint(LanBroadcast.LoopbackBroadcast, zed.Port), new IPEndPoint(LanBroadcast.LoopbackBroadcast, amy.Port)]);
        Assert.True(browser.Start());
        browser.Query();
        Assert.True(Until(() => browser.Servers.Count == 2, browser, zed, amy));
        Assert.Equal(["Amy's match", "Zed's match"], browser.Servers.Select(s => s.Name));

        amy.Info = amy.Info with { People = 9 };
        browser.Query();
        // Waits for the new count in row 0, Amy's. A second answer added as a new row would make
        // the count below 3.
        Assert.True(Until(() => browser.Servers[0].People == 9, browser, zed, amy));
        Assert.Equal(2, browser.Servers.Count);
    }

    [Fact]
    public void A_server_that_stops_answering_leaves_the_list_once_stale_and_not_before()
    {
        // The browser reads this variable through the lambda, so time moves when the test adds to
        // it. It stands still during Until, which makes the row's age exact in the steps below.
        double now = 100;
        using var server = new LanAnswerer(hearsBroadcast: false);
        using var browser = new LanBrowser([new IPEndPoint(IPAddress.Loopback, server.Port)], () => now);
        Assert.True(browser.Start());
        browser.Query();
        Assert.True(Until(() => browser.Servers.Count == 1, browser, server));

        server.Silent = true;
        // The row's age is now half a second under the limit and must survive; the further second
        // puts it half a second over, and it must go.
        now += LanBrowser.StaleSeconds - 0.5;
        browser.DropStale();
        Assert.Single(browser.Servers);
        now += 1;
        // Taken just before the drop, so the comparison shows that removing a row raises Version,
        // by which a reader can tell that the list changed.
        int version = browser.Version;
        browser.DropStale();
        Assert.Empty(browser.Servers);
        Assert.True(browser.Version > version, "the list's change was not told");
    }

    /// <summary>
    /// Replies built from the query that came in, so that all but one thing is right in the middle
    /// cases: the wrong stamp is the real one plus 1000, and the short answer has the right stamp
    /// but lacks its last three bytes. The last case sends the query's own bytes back.
    /// </summary>
    public static TheoryData<string, Func<ServerQuery, byte[]>> Forgeries => new()
    {
        { "garbage", _ => [1, 2, 3, 4, 5] },
        { "a stamp never sent", q => Bytes(new ServerInfo("Forged", 1, 16, 27960, "0.9.0", NetProtocol.Version, q.Stamp + 1000)) },
        { "cut short", q => Bytes(new ServerInfo("Short", 1, 16, 27960, "0.9.0", NetProtocol.Version, q.Stamp))[..^3] },
        { "a query instead", q => Bytes(q) },
    };

    [Theory]
    [MemberData(nameof(Forgeries))]
    public void An_answer_that_is_no_answer_to_a_query_sent_is_not_listed(string what, Func<ServerQuery, byte[]> reply)
    {
        using var server = new LanAnswerer(hearsBroadcast: false) { Reply = reply };
        using var browser = new LanBrowser([new IPEndPoint(IPAddress.Loopback, server.Port)]);
        Assert.True(browser.Start());
        browser.Query();
        // Waiting for Unreadable to rise proves that the reply arrived and was turned down; an
        // empty list alone would also pass if nothing had come.
        Assert.True(Until(() => browser.Unreadable > 0, browser, server), what + ": no reply arrived");
        Assert.Empty(browser.Servers);
    }

    [Fact]
    public void Under_the_loopback_marker_a_target_off_loopback_is_never_sent_to()
    {
        IPEndPoint lan = new(IPAddress.Parse("192.168.1.255"), 27960), lo = new(LanBroadcast.LoopbackBroadcast, 27960);
        using var browser = new LanBrowser([lan, lo], loopbackOnly: true);
        Assert.Equal([lo], browser.AllowedTargets);
        Assert.True(browser.Start());
        browser.Query();
        // Two targets were given and one query counted, so the address off loopback is left out of
        // the sending as well as out of AllowedTargets.
        Assert.Equal(1, browser.QueriesSent);
    }

    /// <summary>
    /// Unwanted characters are taken out with nothing put in their place, so "Tab\tand" becomes
    /// "Taband". U+202E, the right-to-left override, is a format character and not a control one,
    /// so a check for control characters alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("Ann's match", "Ann's match")]
    [InlineData("Evil\nserver\r", "Evilserver")]
    [InlineData("\u202Ehctam s'nnA", "hctam s'nnA")]
    [InlineData("Tab\tand\u0007bell", "Tabandbell")]
    public void A_listed_server_s_name_and_version_come_without_control_or_format_characters(string sent, string shown)
    {
        // The same text is put after "0.9.0" and a line break, so one case covers both fields: the
        // version must come back as "0.9.0" followed directly by the cleaned name.
        ServerInfo read = ServerInfo.TryRead(new NetDataReader(Bytes(new ServerInfo(sent, 1, 16, 27960, "0.9.0\n" + sent, NetProtocol.Version, 7))))!;
        Assert.Equal(shown, read.Name);
        Assert.Equal("0.9.0" + shown, read.GameVersion);
    }

    private static byte[] Bytes(ServerInfo info)
    {
        var w = new NetDataWriter();
        info.Write(w);
        return w.CopyData();
    }

    private static byte[] Bytes(ServerQuery q)
    {
        var w = new NetDataWriter();
        q.Write(w);
        return w.CopyData();
    }
}
