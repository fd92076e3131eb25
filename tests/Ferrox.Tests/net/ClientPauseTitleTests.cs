/*
 * Runs one theory over three kinds of match and checks the pause overlay's title in each. The
 * joined case plays a client against a test server and returns early; the local and hosted cases
 * share a front-end world and are started through its pages. All of them end in TitleAfterPause,
 * which opens the overlay and reads its label.
 */
using System.Net;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Tests.Frontend;

namespace Ferrox.Tests.Net;

/// <summary>
/// Escape's overlay says what it is: "Paused" over a local match, which stands still under it, and "Match menu" over a
/// networked match, joined or hosted, which goes on under it (and goes on while the window has not the focus).
/// </summary>
public sealed class ClientPauseTitleTests
{
    [Theory]
    [InlineData("local", MenuKeys.PausedTitle)]
    [InlineData("hosted", MenuKeys.MatchMenuTitle)]
    [InlineData("joined", MenuKeys.MatchMenuTitle)]
    public void The_overlay_s_title_says_whether_the_match_stands_still(string match, string title)
    {
        if (match == "joined")
        {
            using var server = new ClientTestServer();
            using var client = new ClientMatch(server.Port);
            Assert.True(ClientMatch.Run(server, [client], 5, () => client.World?.OwnTank is not null), "the client never joined");
            Assert.True(ClientMatchPages.GoesOn(UIHandler.Instance));
            Assert.Equal(title, TitleAfterPause(UIHandler.Instance!));
            return;
        }

        using var w = new FrontEndWorld();
        if (match == "hosted")
        {
            PlayOnlinePage page = w.Object("UIHandler/Canvas/PlayOnlinePage").GetComponent<PlayOnlinePage>()!;
            // Both delegates must be replaced before the Host click below, so that the page uses
            // the loopback target and hosts with these options.
            page.targets = () => [new IPEndPoint(LanBroadcast.LoopbackBroadcast, 9)];
            page.host = (arena, _) => HostedMatch.AddTo(arena, HostedMatch.OptionsFor("Ann", port: 0));
            w.Press("MainPage/PlayOnline");
            w.Host.Step();
            page.HostButton.Click();
        }
        else
        {
            w.Ui.PlayGame(false);
            // The reward offer can come up in place of the match, so it is skipped before the wait
            // below.
            if (w.Ui.currentPage == UIHandler.RewardOfferPage) w.Press("RewardOfferPage/Panel/Skip");
        }

        Assert.True(w.WaitForMatch(), "the match did not begin");
        w.Host.Step();
        Assert.Equal(match == "hosted", PlayOnlinePage.Hosting(w.Ui));
        Assert.Equal(match == "hosted", ClientMatchPages.GoesOn(w.Ui));
        Assert.Equal(title, TitleAfterPause(w.Ui));
        // Checked after TitleAfterPause, which leaves the menu open: only the local match may have
        // stopped the engine.
        Assert.Equal(match == "local", w.Host.Engine.Paused);
        w.Ui.GetComponent<MenuKeys>()!.Resume();
    }

    /// <summary>
    /// Pauses and does not resume, so the caller decides when the overlay closes.
    /// </summary>
    private static string TitleAfterPause(UIHandler ui)
    {
        MenuKeys keys = ui.GetComponent<MenuKeys>()!;
        keys.Pause();
        Assert.True(keys.IsPaused);
        return keys.pauseOverlay!.FindChild("Panel")!.FindChild("Title")!.GetComponent<Ferrox.Platform.UI.Label>()!.text;
    }
}
