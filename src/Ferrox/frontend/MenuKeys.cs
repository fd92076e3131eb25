using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.UI;

namespace Ferrox.Frontend;

/// <summary>
/// Escape on the front end, beside the page controller. On the gameplay page it pauses the match under an overlay
/// (Resume; Leave, which goes back to the main page without a payout); a second Escape resumes. On the main page it
/// asks whether to quit; a second Escape stays. On the reward offer, the shop and "Play online" it goes back to the main page, on the
/// settings page to where it was opened from. The player's pause key pauses and resumes a match as well. While
/// a sponsor break is on screen the break has the key. The pause freezes the whole engine (game time stands still), so
/// this component runs while paused.
/// </summary>
public class MenuKeys : Component
{
    /// <summary>The page controller whose pages the keys act on.</summary>
    public readonly UIHandler ui;

    /// <summary>The pause overlay and the quit question, both hidden until asked for; set once they are built (their buttons call these keys).</summary>
    public GameObject? pauseOverlay;
    public GameObject? quitDialog;

    /// <summary>The pause overlay's title: it says "Paused" where the match stands still, "Match menu" where it goes on.</summary>
    public Label? pauseTitle;

    /// <summary>The overlay's title over a match that stands still under it.</summary>
    public const string PausedTitle = "Paused";

    /// <summary>The overlay's title over a networked match (joined or hosted), which goes on under it.</summary>
    public const string MatchMenuTitle = "Match menu";

    /// <summary>The settings page: Escape goes back from it, unless it is waiting for a key (Escape then cancels that).</summary>
    public readonly SettingsPage? settingsPage;

    /// <summary>The keys of <paramref name="ui"/>'s pages, with <paramref name="settingsPage"/> when the scene has one.</summary>
    public MenuKeys(UIHandler ui, SettingsPage? settingsPage = null)
    {
        this.ui = ui;
        this.settingsPage = settingsPage;
    }

    /// <summary>True while the pause overlay shows.</summary>
    public bool IsPaused => pauseOverlay is not null && pauseOverlay.activeSelf;

    /// <summary>
    /// True while a menu is over a match that goes on under it (the match menu, or the settings page opened from it, over
    /// a networked match): the hands are off the own tank then, so it stands and a click on the menu is no shot.
    /// </summary>
    public bool HoldsTank => ClientMatchPages.GoesOn(ui) && (IsPaused || ui.currentPage == SettingsPage.PageIndex);

    protected override bool UpdateWhilePaused => true;

    protected override void Awake()
    {
        pauseOverlay?.SetActive(false);
        quitDialog?.SetActive(false);
    }

    protected override void Update()
    {
        if (ui is null || ui.IsLeaving) return;
        if (!Input.GetKeyDown(Key.Escape))
        {
            // The player's pause key (P unless rebound) pauses and resumes a match; Escape does too.
            if (ui.currentPage == UIHandler.GameplayPage && Input.GetKeyDown(GameSettingsKeeper.KeyFor(BoundAction.Pause))
                && AdManager.Instance is not { IsShowingBreak: true })
            {
                if (IsPaused) Resume();
                else Pause();
            }

            return;
        }

        if (AdManager.Instance is { IsShowingBreak: true }) return;
        if (settingsPage is { TakesEscape: true }) return;
        if (IsPaused)
        {
            Resume();
            return;
        }

        if (quitDialog is not null && quitDialog.activeSelf)
        {
            CloseQuit();
            return;
        }

        switch (ui.currentPage)
        {
            case UIHandler.GameplayPage:
                Pause();
                break;
            case UIHandler.MainPage:
                quitDialog?.SetActive(true);
                break;
            case UIHandler.RewardOfferPage:
            case UIHandler.ShopPage:
                ui.ShowPage(UIHandler.MainPage);
                break;
            case SettingsPage.PageIndex:
                settingsPage?.Back();
                break;
            case PlayOnlinePage.PageIndex:
                ui.ShowPage(UIHandler.MainPage);
                break;
        }
    }

    /// <summary>Freezes the match under the pause overlay (only while the gameplay page shows); a hosted match runs on under it.</summary>
    public void Pause()
    {
        if (ui is null || ui.currentPage != UIHandler.GameplayPage || ui.IsLeaving || pauseOverlay is null) return;
        bool hosting = PlayOnlinePage.Hosting(ui);
        if (pauseTitle is not null) pauseTitle.text = ClientMatchPages.GoesOn(ui) ? MatchMenuTitle : PausedTitle;
        pauseOverlay.SetActive(true);
        // A hosted match goes on under the overlay for the people in it; any other match stands still.
        if (!hosting) Engine.Current.Paused = true;
    }

    /// <summary>Closes the pause overlay; the match goes on where it stopped.</summary>
    public void Resume()
    {
        pauseOverlay?.SetActive(false);
        Engine.Current.Paused = false;
    }

    /// <summary>Closes the quit question.</summary>
    public void CloseQuit() => quitDialog?.SetActive(false);

    /// <summary>Ends the game: the window closes.</summary>
    public void Quit()
    {
        Log.Info("Quit from the main page");
        Engine.Current.RequestQuit();
    }
}
