using System.Diagnostics;
using Ferrox.Platform.Core;
using Ferrox.Scenes;
using Ferrox.Services;

namespace Ferrox;

/// <summary>
/// Drives the front end round and round on a headless host, as a player who keeps losing at once would: the main page's
/// classic-arena button, the loading page, a match whose player tank is destroyed as soon as it is set up, the game-over
/// page, Retry, and the reloaded scene's main page (the shop, every third match, is left by its Back button; a sponsor
/// break, should one show, is closed with its close button once it may be). Used by
/// the front-end soak test and the reload benchmark; it times each reload from Retry to the main page being ready.
/// </summary>
public sealed class RetryCycle
{
    // Game seconds allowed for one step of the cycle before it counts as stuck.
    private const double StepLimitSeconds = 15;

    private readonly HeadlessHost host;

    public RetryCycle(HeadlessHost host) => this.host = host;

    /// <summary>Whole cycles done (each ended on a ready main page).</summary>
    public int Cycles { get; private set; }

    /// <summary>Milliseconds of the last reload: the Retry press, the scene rebuilt, and the tick that opens the main page.</summary>
    public double LastReloadMs { get; private set; }

    /// <summary>Bytes the main thread allocated during the last reload.</summary>
    public long LastReloadBytes { get; private set; }

    /// <summary>Launches the game (the first scene, which goes on to the game scene at once) and runs until its main page shows.</summary>
    public void Begin()
    {
        Game.RegisterScenes();
        host.LoadScene(Game.FirstScene);
        Require(host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == ArenaScene.BuildIndex, StepLimitSeconds), "the first scene did not go on");
        host.Step();
        ToMainPage();
    }

    /// <summary>One cycle: a match lost at once, then Retry back to the main page.</summary>
    public void RunOnce()
    {
        UIHandler ui = Current();
        ui.PlayGame(false);
        if (ui.currentPage == UIHandler.RewardOfferPage) ui.PlayGame();
        Require(host.RunUntil(() => GameManager.MainPlayer is { } p && p.gameObject.activeInHierarchy, StepLimitSeconds), "the match did not begin");
        // Past the tank's set-up (0.01 s after it is created), then a hit it cannot survive.
        host.RunFor(0.05);
        Player player = GameManager.MainPlayer ?? throw new InvalidOperationException("retry cycle: the player's tank is gone");
        player.health = 1f;
        player.StartRoutine(player.makeDamage(0f));
        Require(host.RunUntil(() => ui.currentPage == UIHandler.GameOverPage, StepLimitSeconds), "no game-over page");

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        ui.Retry();
        host.Step();
        LastReloadMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        LastReloadBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Require(!ReferenceEquals(ui, UIHandler.Instance), "Retry did not reload the scene");
        ToMainPage();
        Cycles++;
    }

    // The shop page (every third match) goes back to the main page as its Back button does.
    private void ToMainPage()
    {
        CloseBreak();
        UIHandler ui = Current();
        if (ui.currentPage == UIHandler.ShopPage) ui.ShowPage(UIHandler.MainPage);
        Require(ui.currentPage == UIHandler.MainPage, "the scene did not open on the main page but on " + ui.currentPage);
    }

    // As a player: wait until the card on screen may be closed, then press its close button.
    private void CloseBreak()
    {
        if (AdManager.Instance?.adsSdk is not SponsorBreaks { CurrentCard: { } card }) return;
        Require(host.RunUntil(() => card.IsClosable, StepLimitSeconds), "the sponsor break could not be closed");
        card.CloseButton.Click();
        host.Step();
    }

    private static UIHandler Current() => UIHandler.Instance ?? throw new InvalidOperationException("no page controller in the scene");

    private static void Require(bool condition, string what)
    {
        if (!condition) throw new InvalidOperationException("retry cycle: " + what);
    }
}
