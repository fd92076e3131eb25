using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// The scripted player's hands on the menus (<c>--autoplay</c>, <c>--headless</c>, the soaks): on the main page it
/// presses a mode button, first for the kind of match the host chose, then the other kind each time, and the challenge
/// button on every third visit; it carries on past the reward offer, goes
/// back from the shop, and with <see cref="Autopilot.RestartAfterDeath"/> presses Retry on the game-over and
/// challenge-complete pages. It presses the real buttons, so the play flow runs as for a person. Each page is given
/// <see cref="DwellSeconds"/> first, as a person would read it.
/// </summary>
public class MenuAutopilot : Component
{
    /// <summary>Seconds a page shows before the scripted player presses on.</summary>
    public const float DwellSeconds = 0.5f;

    /// <summary>The main page's challenge button is pressed on every this many visits (counted by the matches played).</summary>
    public const int ChallengeEvery = 3;

    public UIHandler? ui;

    public MenuPages? pages;

    private int page = -1;
    private float shownFor;

    protected override void Update()
    {
        if (ui is null || pages is null || ui.IsLeaving) return;
        if (ui.currentPage != page)
        {
            page = ui.currentPage;
            shownFor = 0f;
        }

        shownFor += Time.deltaTime;
        if (shownFor < DwellSeconds) return;
        shownFor = float.NegativeInfinity; // once per showing of a page
        switch (page)
        {
            case UIHandler.MainPage:
                // Every third visit (the third, sixth, ... match of the run) a challenge; otherwise the first match in
                // the kind the host chose, then the other kind each time. A completed challenge goes straight on to
                // the next rung without the main page, so a run that keeps winning climbs the ladder.
                if ((GameManager.playsCount + 1) % ChallengeEvery == 0)
                {
                    pages.Challenges.Click();
                    break;
                }

                bool online = GameManager.playsCount == 0 ? GameManager.isOnline : !GameManager.isOnline;
                (online ? pages.CrowdedArena : pages.ClassicArena).Click();
                break;
            case UIHandler.RewardOfferPage:
                pages.SkipBoost.Click();
                break;
            case UIHandler.ShopPage:
                pages.ShopBack.Click();
                break;
            case UIHandler.GameOverPage:
                if (Autopilot.RestartAfterDeath) pages.Retry.Click();
                break;
            case UIHandler.ChallengeCompletePage:
                if (Autopilot.RestartAfterDeath) pages.NextChallenge.Click();
                break;
        }
    }
}
