using System.Collections;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform;
using Ferrox.Platform.Audio;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Net;
using Ferrox.Platform.Routines;
using Ferrox.Platform.Tweens;
using Ferrox.Platform.UI;
using Ferrox.Services;

namespace Ferrox;

/// <summary>
/// The front-end controller of the game scene. It owns the full-screen pages and shows exactly one at a time, takes the
/// player from the main page into a match through the loading page (every third request through the reward-offer page
/// first), offers the sponsor-break rewards (a boosted start, coins), checks the network for the online-styled match,
/// stores the nickname and switches the sound. A match is left by reloading the whole scene; the class-wide values
/// here, in <see cref="GameManager"/> and in <see cref="UpgradeHandler"/> survive the reload and decide which page the
/// new scene opens on. Page indices: 0 main, 1 game over, 2 shop, 3 gameplay, 6 loading, 7 challenge complete,
/// 8 reward offer.
/// </summary>
public class UIHandler : Component, IPageController, IMatchRewards
{
    public const int MainPage = 0;
    public const int GameOverPage = 1;
    public const int ShopPage = 2;
    public const int GameplayPage = 3;
    public const int LoadingPage = 6;
    public const int ChallengeCompletePage = 7;
    public const int RewardOfferPage = 8;

    /// <summary>The name field's text that means "no name typed yet": a play request with it focuses the field instead.</summary>
    public const string NamePrompt = "Your Name";

    /// <summary>What the name field shows when no name was ever stored.</summary>
    public const string DefaultName = "Player";

    /// <summary>Seconds the loading page shows before an online-styled match, and before every other match.</summary>
    public const float OnlineLoadingSeconds = 6f;
    public const float OfflineLoadingSeconds = 3f;

    /// <summary>Seconds of the loading text's reveal.</summary>
    public const float RevealSeconds = 3f;

    /// <summary>The loading text once revealed.</summary>
    public const string LoadingText = "Connecting 100%";

    /// <summary>Seconds the network alert stays up, and its fade from full opacity to its resting one.</summary>
    public const float AlertSeconds = 3f;
    public const float AlertFadeSeconds = 1f;

    /// <summary>The network check: first 1 s after start-up, then every 3 s until the network is found.</summary>
    public const float FirstCheckSeconds = 1f;
    public const float CheckPeriodSeconds = 3f;

    /// <summary>Cannon points of a boosted start (level 1 of the cannon ladder at once).</summary>
    public const float BoostCanonPoints = 20f;

    /// <summary>Coin-video payouts: the first pays 1000, each later one 1000 more, at most 3000.</summary>
    public const int RewardStep = 1000;
    public const int RewardMax = 3000;

    /// <summary>The controller of the current scene; set when it is created.</summary>
    public static UIHandler? Instance
    {
        get => ServiceValues.Current.Pages as UIHandler;
        set => ServiceValues.Current.Pages = value;
    }

    /// <summary>Score of the player's last death; 0 at process start, written by the player's death sequence.</summary>
    public static int lastcore
    {
        get => FrontendValues.Current.LastScore;
        set => FrontendValues.Current.LastScore = value;
    }

    /// <summary>Play-request counter: 1 at process start, +1 per match entered, back to 1 when the reward offer shows.</summary>
    public static int gameviews
    {
        get => FrontendValues.Current.GameViews;
        set => FrontendValues.Current.GameViews = value;
    }

    /// <summary>Coins paid by the next coin video: 1000, then 2000, then 3000 for every later one; lives for the process.</summary>
    public static int reward
    {
        get => FrontendValues.Current.Reward;
        set => FrontendValues.Current.Reward = value;
    }

    /// <summary>Page objects by page index; an entry may be empty where the scene has no page of that index.</summary>
    public GameObject?[] pages = [];

    /// <summary>Text fields per page: 0 main (best, last score), 1 game over, 2 challenge complete (score, kills, coins).</summary>
    public PageFields[] pagesInfo = [];

    /// <summary>Root of the arena and its match objects: shown when a match begins, hidden by the game-over page.</summary>
    public GameObject? maingameObject;

    /// <summary>The on-screen controls (stick, fire button): active only while the gameplay page shows.</summary>
    public GameObject? joysticks;

    /// <summary>The nickname field.</summary>
    public InputField? playerNameTxt;

    /// <summary>The network alert panel; its image fades from full opacity to its resting one when the alert shows.</summary>
    public GameObject? netAlert;

    /// <summary>The two faces of the sound button.</summary>
    public GameObject? sounOn;
    public GameObject? soundOff;

    /// <summary>The in-match top-list panel and the button that opens it again.</summary>
    public GameObject? leaderBoard;
    public GameObject? lbBtn;

    /// <summary>The loading page's pictures; one is shown per match.</summary>
    public GameObject[] loadingSlides = [];

    /// <summary>The loading page's text.</summary>
    public Label? loadingTxt;

    /// <summary>The scene's player tank.</summary>
    public Player? _player;

    /// <summary>Three labels showing the coins of the next coin video.</summary>
    public Label? _rewardTxt;
    public Label? _lcrewardTxt;
    public Label? _lfrewardTxt;

    /// <summary>
    /// Set by the "Play online" page's "Host a match" for the next online match only: called as that match begins (its
    /// loading page), then dropped; dropped too when the main page shows first.
    /// </summary>
    public Action<MatchRun>? onlineMatchBegins;

    private bool leaving;
    private bool startHeld;
    private readonly MatchCounters counters = new();
    private readonly List<IMatchObserver> observers = [];
    private float alertRestingAlpha = -1f;

    /// <summary>Index of the page last shown; -1 before any.</summary>
    public int currentPage { get; private set; } = -1;

    /// <summary>The match this page controller's loading page began; null before it.</summary>
    public MatchRun? Match { get; private set; }

    /// <summary>True from a play request that started the loading page until the scene is left.</summary>
    public bool MatchRequested => Match is not null;

    /// <summary>Game seconds of play of the match last ended in this scene (0 before any): pauses do not count.</summary>
    public double MatchSeconds => Match?.PlaySeconds ?? 0;

    /// <summary>True once <see cref="Retry"/> (or a leave) asked for the reload; later requests do nothing.</summary>
    public bool IsLeaving => leaving;

    /// <summary>
    /// Adds <paramref name="observer"/> to those every match this page controller begins from now on tells, after the
    /// scene's own (see <see cref="MatchObservers"/>); it lasts as long as this scene.
    /// </summary>
    public void Observe(IMatchObserver observer)
    {
        ArgumentNullException.ThrowIfNull(observer);
        if (!observers.Contains(observer)) observers.Add(observer);
    }

    /// <summary>
    /// The observers a match begun here is given, after the engine's input feed: the challenge checks, the analytics
    /// counters, the death recap of the player's tank, the gameplay page's controls panel, then those added with
    /// <see cref="Observe"/>. A scene without one of them gives none in its place.
    /// </summary>
    public IEnumerable<IMatchObserver?> MatchObservers()
    {
        yield return ChallangesHandler.instance;
        yield return counters;
        yield return _player?.GetComponent<DeathRecap>();
        GameObject? gameplay = GameplayPage < pages.Length ? pages[GameplayPage] : null;
        yield return GameObject.Exists(gameplay) ? gameplay!.GetComponentInChildren<ControlHints>(true) : null;
        foreach (IMatchObserver o in observers) yield return o;
    }
    int IPageController.ShownPage => currentPage;

    bool IPageController.ArenaLive => !IsLeaving && (currentPage == GameplayPage || (currentPage == LoadingPage && MatchRequested));

    protected override void Awake()
    {
        Instance = this;
        joysticks?.SetActive(false);
        lbBtn?.SetActive(false);
        CheckSoundBtn();
        ShowReward();
    }

    protected override void Start()
    {
        InvokeRepeating(ConnectionCheck, FirstCheckSeconds, CheckPeriodSeconds);
        if (UpgradeHandler.canReloadGame)
        {
            ShowPage(ShopPage);
            UpgradeHandler.canReloadGame = false;
            Log.Info("From reload");
        }
        else if (GameManager.isChallengeMode)
        {
            PlayChallenge();
        }
        else
        {
            ShowPage(MainPage);
        }

        if (playerNameTxt is not null) playerNameTxt.text = StoredNameForField(playerNameTxt);
    }

    protected override void OnDestroy()
    {
        Match?.End(sceneUnloading: true);
        if (Instance == this) Instance = null;
    }

    // The stored name as the name field shows it: cut to the field's limit.
    private static string StoredNameForField(InputField field) =>
        NameText.Cut(PlayerRecords.Current.Name(DefaultName), field.characterLimit > 0 ? field.characterLimit : int.MaxValue);

    /// <summary>Hides every page, shows page <paramref name="index"/>, and runs what that page needs on opening.</summary>
    public void ShowPage(int index)
    {
        if (index is GameOverPage or ChallengeCompletePage)
            Match?.End(sceneUnloading: false);

        currentPage = index;
        for (int i = 0; i < pages.Length; i++)
        {
            GameObject? page = pages[i];
            if (GameObject.Exists(page)) page!.SetActive(i == index);
        }

        joysticks?.SetActive(false);
        SoundManager? sound = SoundManager.obj;
        switch (index)
        {
            case MainPage:
                onlineMatchBegins = null;
                Label[] main = FieldsOf(MainPage);
                if (main.Length > 0) main[0].text = "Your best Score : " + PlayerRecords.Current.BestScore;
                if (main.Length > 1) main[1].text = "Your last Score : " + lastcore;
                SetMusicVolume(sound, 1f);
                sound?.PlaySource1Clip(0, 0f);
                sound?.PlayBgOf(0, true, 2f);
                break;
            case GameOverPage:
                maingameObject?.SetActive(false);
                SetMusicVolume(sound, 1f);
                sound?.PlayBgOf(1, false, 0f);
                ChallengeVerdict.ShowOn(this);
                Log.Info("--playsCount " + GameManager.playsCount);
                break;
            case ShopPage:
                SetMusicVolume(sound, 0.3f);
                if (sound is not null && !sound.IsSourcePlaying(FirstMusicSource(sound))) sound.PlayBgOf(0, true, 0f);
                if (UpgradeHandler.Instance is not null) UpgradeHandler.resetAllIndexes();
                break;
            case GameplayPage:
                joysticks?.SetActive(true);
                sound?.StopBgM();
                break;
        }
    }

    /// <summary>Timed call: hides the alert, then asks the machine whether it reaches the internet.</summary>
    public void ConnectionCheck()
    {
        netAlert?.SetActive(false);
        if (Network.Reachability != NetworkReachability.NotReachable)
        {
            GameManager.isNetActive = true;
            // Found once: the check does not run again in this scene.
            CancelInvoke(ConnectionCheck);
        }
        else
        {
            GameManager.isNetActive = false;
        }
    }

    /// <summary>A mode button: the online-styled match (true) or the offline one (false).</summary>
    public void PlayGame(bool _isOnline)
    {
        if (BusyStarting()) return;
        GameManager.isChallengeMode = false;
        if (NameMissing()) return;
        GameManager.isOnline = _isOnline;
        if (_isOnline && !GameManager.isNetActive)
        {
            ShowNetAlert();
            return;
        }

        Log.Info("-- gameviews " + gameviews + " " + gameviews % 2);
        if (gameviews % 3 != 0)
        {
            ShowPage(LoadingPage);
            StartWhenNoBreak(() => StartLoading(_isOnline ? OnlineLoadingSeconds : OfflineLoadingSeconds, MatchKind.Standard));
        }
        else
        {
            ShowPage(RewardOfferPage);
            gameviews = 1;
        }
    }

    /// <summary>Starts a match in the last chosen mode (the reward offer's "carry on").</summary>
    public void PlayGame() => PlayGame(GameManager.isOnline);

    /// <summary>
    /// The challenge button (and the start-up of a scene reloaded straight into the next challenge): an offline match
    /// with the challenge flag on, the loading page, the ladder's current rung started (its timings count from here),
    /// then 3 s of loading. A challenge never shows the reward offer. In a scene without a challenge handler the match
    /// is a classic one and the flag stays off.
    /// </summary>
    public void PlayChallenge()
    {
        if (BusyStarting()) return;
        if (NameMissing()) return;
        GameManager.isOnline = false;
        ChallangesHandler? ladder = ChallangesHandler.instance;
        GameManager.isChallengeMode = ladder is not null;
        ShowPage(LoadingPage);
        StartWhenNoBreak(() =>
        {
            if (ladder is not null) ladder.StartChallenge();
            else Log.Error("No challenge handler in this scene: a classic match instead");
            StartLoading(OfflineLoadingSeconds, MatchKind.Challenge);
        });
    }

    /// <summary>The reward offer's watch control: the pre-match boost, if a sponsor break is ready.</summary>
    public void WatchBeforeGame()
    {
        if (BusyStarting()) return;
        AdManager.rewardType = 0;
        AdManager.Instance?.ShowRewarded();
    }

    /// <summary>A pre-match boost video was watched to the end: the match starts with 20 cannon points, after 3 s of loading.</summary>
    public void BeforeGameReward()
    {
        if (BusyStarting()) return;
        ShowPage(LoadingPage);
        if (_player is not null) _player._canonStrength = BoostCanonPoints;
        StartWhenNoBreak(() => StartLoading(OfflineLoadingSeconds, MatchKind.Boosted));
    }

    /// <summary>
    /// The loading page: one slide chosen at random, the text revealed to "Connecting 100%" over 3 s, then after
    /// <paramref name="_delay"/> seconds the arena shows (the match begins) with the gameplay page.
    /// </summary>
    public IEnumerator ShowplayArea(int _delay) => ShowplayArea((float)_delay);

    private IEnumerator ShowplayArea(float delay)
    {
        foreach (GameObject slide in loadingSlides) slide?.SetActive(false);
        if (loadingSlides.Length > 0) loadingSlides[VisualRng.Range(0, loadingSlides.Length)]?.SetActive(true);
        if (loadingTxt is not null) Tween.Text(loadingTxt, LoadingText, RevealSeconds);
        yield return Wait.Seconds(delay);
        maingameObject?.SetActive(true);
        ShowPage(GameplayPage);
        Match?.PlayStarted();
        gameviews++;
    }

    /// <summary>
    /// The game-over page's "Watch replay": the match just lost, shown again in place of the page (pause, 2× speed,
    /// leave) until the viewer leaves, then this page as it was. Nothing happens while the reload is on its way or when
    /// no recording of the match is at hand.
    /// </summary>
    public void WatchReplay()
    {
        if (leaving) return;
        if (MatchHooks.Shelf is { HasLastMatch: true } shelf) shelf.WatchLastMatch(Engine.Current);
    }

    /// <summary>
    /// The game-over and challenge-complete pages: after every third match outside challenges the reloaded scene opens
    /// the shop; an interstitial sponsor break shows if one is ready and the match lasted a minute or more (never
    /// more than one in five minutes of play); then the scene reloads. Acts once: the reload is already on its way.
    /// </summary>
    public void Retry()
    {
        if (leaving) return;
        leaving = true;
        Log.Info("Retry");
        if (GameManager.playsCount % 3 == 0 && !GameManager.isChallengeMode) UpgradeHandler.canReloadGame = true;
        AdManager.Instance?.ShowInterstitialAfterMatch(MatchSeconds);
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    /// <summary>Leads to the shop: the reloaded scene opens on the shop page.</summary>
    public void GoToUpgrade()
    {
        if (leaving) return;
        UpgradeHandler.canReloadGame = true;
        Retry();
    }

    /// <summary>
    /// Leaves a running match for the main page (the pause overlay's Leave): the scene reloads with nothing paid, no
    /// sponsor break and no shop visit.
    /// </summary>
    public void LeaveMatch() => ReloadOntoMainPage("Leave match");

    /// <summary>
    /// Reloads the scene onto the main page with nothing paid, no sponsor break and no shop visit, after writing
    /// <paramref name="logLine"/>. Acts once, like <see cref="Retry"/>.
    /// </summary>
    public void ReloadOntoMainPage(string logLine)
    {
        if (leaving) return;
        leaving = true;
        GameManager.isChallengeMode = false;
        UpgradeHandler.canReloadGame = false;
        Log.Info(logLine);
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    /// <summary>The coin-video button: coins, if a sponsor break is ready.</summary>
    public void WatchGetCoins()
    {
        AdManager.rewardType = 1;
        AdManager.Instance?.ShowRewarded();
    }

    /// <summary>A coin video was watched to the end: pays <see cref="reward"/>, then the next one pays 1000 more (at most 3000).</summary>
    public void RewardCallback()
    {
        StoreManager.AddCoins(reward, true);
        reward = Math.Clamp(reward + RewardStep, RewardStep, RewardMax);
        ShowReward();
    }

    /// <summary>
    /// The nickname field's end of edit: stores its text under the profile name. An empty or blank name is not stored
    /// (a tank must be called something); the field shows the stored name again.
    /// </summary>
    public void EnterName()
    {
        if (playerNameTxt is null) return;
        string name = playerNameTxt.text.Trim();
        if (name.Length == 0)
        {
            playerNameTxt.text = StoredNameForField(playerNameTxt);
            return;
        }

        playerNameTxt.text = name;
        try
        {
            PlayerRecords.Current.KeepName(name);
        }
        catch (PreferenceStoreException e)
        {
            Log.Error("Name not stored: " + e.Message);
        }
    }

    /// <summary>Timed call: hides the network alert.</summary>
    public void HideAlert() => netAlert?.SetActive(false);

    /// <summary>The top-list panel shows exactly when <paramref name="action"/> is true; the button that opens it, when false.</summary>
    public void ShowLeaderboard(bool action)
    {
        leaderBoard?.SetActive(action);
        lbBtn?.SetActive(!action);
    }

    /// <summary>Music and effects on together.</summary>
    public void SoundOn()
    {
        SoundManager.obj?.EnableSounds();
        SoundManager.obj?.EnableMusic();
        CheckSoundBtn();
    }

    /// <summary>Music and effects off together.</summary>
    public void SoundOff()
    {
        SoundManager.obj?.DisableMusic();
        SoundManager.obj?.DisableSounds();
        CheckSoundBtn();
    }

    /// <summary>The sound button's face follows the effects switch.</summary>
    public void CheckSoundBtn()
    {
        sounOn?.SetActive(!SoundManager.ismutesound);
        soundOff?.SetActive(SoundManager.ismutesound);
    }

    /// <summary>The rate button: the game's store page.</summary>
    public void Rate() => AdManager.Instance?.RateUS();

    /// <summary>
    /// The text fields of a page from <see cref="pagesInfo"/>: the main page's (best, last score), the game-over
    /// page's and the challenge-complete page's (score, kills, coins); none for any other page or a scene without them.
    /// </summary>
    public Label[] FieldsOf(int page)
    {
        int entry = page switch
        {
            MainPage => 0,
            GameOverPage => 1,
            ChallengeCompletePage => 2,
            _ => -1,
        };
        return entry >= 0 && entry < pagesInfo.Length ? pagesInfo[entry].fields : [];
    }

    // A play request while the loading page runs, or after the scene was asked to reload, starts nothing more.
    private bool BusyStarting() => leaving || MatchRequested || startHeld;

    // A sponsor break still on screen (a boosted start's card, a card between matches) holds the match: the loading
    // page shows behind the card and the match's start runs once the card is closed, so no match begins under a card
    // and a recording begins with the match.
    private void StartWhenNoBreak(Action start)
    {
        if (AdManager.Instance is not { } ads)
        {
            start();
            return;
        }

        startHeld = true;
        ads.AfterBreak(() =>
        {
            if (!GameObject.Exists(gameObject) || leaving) return;
            startHeld = false;
            start();
        });
    }

    private bool NameMissing()
    {
        if (playerNameTxt is null || playerNameTxt.text != NamePrompt) return false;
        playerNameTxt.ActivateInputField();
        return true;
    }

    // The match begins here (with a recorder or a replay, the game stream restarts from its seed).
    private void StartLoading(float delay, MatchKind kind)
    {
        Match = MatchRun.Begin(Engine.Current, this, kind, MatchObservers());
        if (onlineMatchBegins is { } begins && GameManager.isOnline && kind != MatchKind.Challenge)
        {
            onlineMatchBegins = null;
            begins(Match);
        }

        StartRoutine(ShowplayArea(delay));
    }

    private void ShowNetAlert()
    {
        if (netAlert is null) return;
        netAlert.SetActive(true);
        CancelInvoke(HideAlert);
        Image? image = netAlert.GetComponent<Image>();
        if (image is not null)
        {
            if (alertRestingAlpha < 0f) alertRestingAlpha = image.color.a;
            Tween.Kill(image);
            image.color = image.color with { a = 1f };
            Tween.Fade(image, alertRestingAlpha, AlertFadeSeconds);
        }

        Invoke(HideAlert, AlertSeconds);
    }

    private void ShowReward()
    {
        string text = reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_rewardTxt is not null) _rewardTxt.text = text;
        if (_lcrewardTxt is not null) _lcrewardTxt.text = text;
        if (_lfrewardTxt is not null) _lfrewardTxt.text = text;
    }

    private static AudioSource? FirstMusicSource(SoundManager sound) => sound.MUSICSOURCE.Length > 0 ? sound.MUSICSOURCE[0] : null;

    private static void SetMusicVolume(SoundManager? sound, float volume)
    {
        if (sound is not null && FirstMusicSource(sound) is AudioSource source) source.volume = volume;
    }
}
