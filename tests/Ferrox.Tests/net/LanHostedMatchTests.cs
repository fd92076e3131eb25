/*
 * Plays a hosted match from the menu on and checks the server inside it from outside, with a
 * LanBrowser and a WireClient over loopback. Host does the common start: it opens the page,
 * replaces its host callback, clicks the button and waits until the match and its server run.
 * Until then steps the game and the outside end in turn on one thread, because the server lives in
 * the game's arena and the test drives both. The last test does its own start, since there the
 * server must fail to open.
 */
using System.Diagnostics;
using System.Net;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Tests.Frontend;

namespace Ferrox.Tests.Net;

/// <summary>
/// "Host a match" in the game scene: the online match runs in the window with a server in its arena, which the LAN list
/// finds and a person joins; the host's game over closes it. The server takes a free port of its own on 127.0.0.1 (the
/// window's listens on every address; the LAN list's query reaches this one at its own address).
/// </summary>
public sealed class LanHostedMatchTests
{
    /// <summary>
    /// Returns a match in play with its server open. The caller owns the world and must dispose it,
    /// which the tests do with a using block around the rest of their steps.
    /// </summary>
    private static (FrontEndWorld World, HostedMatch Hosted) Host()
    {
        var w = new FrontEndWorld();
        PlayOnlinePage page = w.Object("UIHandler/Canvas/PlayOnlinePage").GetComponent<PlayOnlinePage>()!;
        page.targets = () => [new IPEndPoint(LanBroadcast.LoopbackBroadcast, 9)];
        HostedMatch? hosted = null;
        // Runs when the match begins, not at the click, so hosted stays null until WaitForMatch
        // has returned. Port 0 lets the system pick a free port; tests read the real one from
        // Server.Port.
        page.host = (arena, _) => hosted = HostedMatch.AddTo(arena, HostedMatch.OptionsFor("Ann", port: 0, bind: IPAddress.Loopback));
        w.Press("MainPage/PlayOnline");
        w.Host.Step();
        page.HostButton.Click();
        Assert.True(w.WaitForMatch(), "the hosted match did not begin");
        w.Host.Step();
        Assert.NotNull(hosted);
        Assert.True(hosted!.Server is { IsRunning: true }, "the server did not open: " + hosted.Problem);
        return (w, hosted);
    }

    /// <summary>
    /// Each round moves the outside end first and the game second, so what a client or browser just
    /// sent can be handled in the same round. The limit is ten seconds of real time, however much
    /// game time passes.
    /// </summary>
    private static bool Until(FrontEndWorld w, Func<bool> done, Action each)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            each();
            w.Host.Step();
            if (done()) return true;
        }

        return false;
    }

    [Fact]
    public void The_hosted_match_is_seen_in_the_LAN_list_under_the_host_s_name_and_a_person_joins_it()
    {
        (FrontEndWorld w, HostedMatch hosted) = Host();
        using (w)
        {
            int port = hosted.Server!.Port;
            using var browser = new LanBrowser([new IPEndPoint(IPAddress.Loopback, port)]);
            Assert.True(browser.Start());
            browser.Query();
            Assert.True(Until(w, () => browser.Servers.Count == 1, browser.Poll), "the hosted match was not listed");
            Assert.Equal("Ann's match", browser.Servers[0].Name);
            // The host plays in it: one person of 17 places (16 who join and the host).
            Assert.Equal("1/17", browser.Servers[0].PeopleText);

            using var ben = new WireClient(port, "Ben");
            Assert.True(Until(w, () => ben.OwnTank is not null, () => ben.Step()), "the person got no tank in the host's arena");
            // This one person is Ben. The host is not in PeopleCount, although the list's 1/17
            // above counted him before anyone had joined.
            Assert.Equal(1, hosted.Server.PeopleCount);
            Assert.True(GameManager.MainPlayer is { health: > 0f }, "the host's own tank is not in the match");
        }
    }

    [Fact]
    public void The_host_s_game_over_closes_the_server_and_tells_the_people_on_it()
    {
        (FrontEndWorld w, HostedMatch hosted) = Host();
        using (w)
        {
            using var ben = new WireClient(hosted.Server!.Port, "Ben");
            Assert.True(Until(w, () => ben.Welcome is not null, () => ben.Step()));
            w.LoseMatch(score: 10);
            Assert.Equal(UIHandler.GameOverPage, w.Ui.currentPage);
            // The server is gone as soon as the match is lost, without further steps; hosted
            // itself remains and can still be asked.
            Assert.Null(hosted.Server);
            // Either sign will do: the closing event or the lost connection, whichever the client
            // sees.
            Assert.True(Until(w, () => ben.Lost is not null || ben.Events.Any(e => e.Kind == ServerEventKind.Closing), () => ben.Step()),
                "the person was not told the server closed");
        }
    }

    [Fact]
    public void The_pause_overlay_of_a_hosted_match_does_not_freeze_it_and_the_people_stay_on()
    {
        (FrontEndWorld w, HostedMatch hosted) = Host();
        using (w)
        {
            using var ben = new WireClient(hosted.Server!.Port, "Ben");
            Assert.True(Until(w, () => ben.OwnTank is not null, () => ben.Step()));
            // Pausing must show the overlay while the engine keeps running, because the server is
            // stepped with the engine and would fall silent if it stopped.
            MenuKeys keys = w.Ui.GetComponent<MenuKeys>()!;
            keys.Pause();
            Assert.True(keys.IsPaused);
            Assert.False(w.Host.Engine.Paused);
            Assert.True(PlayOnlinePage.Hosting(w.Ui));

            // Longer than the 5 s a silent server takes to lose its people.
            double before = w.Host.Now;
            // 7 * 60 steps of a sixtieth of a second make 7 s of game time; the check below asks
            // for 6.9 to leave room for rounding. Ben is stepped as well, so that he does not go
            // silent himself.
            for (int i = 0; i < 7 * 60; i++)
            {
                ben.Step();
                w.Host.Step();
            }

            Assert.True(w.Host.Now - before > 6.9, "the hosted match stood still");
            Assert.True(ben.Connected, "the person was dropped while the host paused");
            Assert.Equal(1, hosted.Server!.PeopleCount);
            keys.Resume();
        }
    }

    [Fact]
    public void A_port_that_cannot_be_had_is_said_and_the_match_plays_on_unhosted()
    {
        // Holds a port for the whole test. The match is then told to use this same port on the
        // same address, so its server cannot bind.
        using var taken = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int port = ((IPEndPoint)taken.Client.LocalEndPoint!).Port;
        using var w = new FrontEndWorld();
        PlayOnlinePage page = w.Object("UIHandler/Canvas/PlayOnlinePage").GetComponent<PlayOnlinePage>()!;
        HostedMatch? hosted = null;
        page.host = (arena, _) => hosted = HostedMatch.AddTo(arena, HostedMatch.OptionsFor("Ann", port, IPAddress.Loopback));
        w.Press("MainPage/PlayOnline");
        w.Host.Step();
        page.HostButton.Click();
        Assert.True(w.WaitForMatch());
        w.Host.RunFor(1);

        // The HostedMatch object exists even though its server does not, and its Problem names the
        // port. The failure is also logged as an error, while the match goes on and the page does
        // not report hosting.
        Assert.Null(hosted!.Server);
        Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), hosted.Problem);
        Assert.Contains(w.Host.Log!.ErrorLines, l => l.Contains("not hosted", StringComparison.Ordinal));
        Assert.True(w.InMatch);
        Assert.False(PlayOnlinePage.Hosting(w.Ui));
    }
}
