using Ferrox.Platform.Ads;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Net;
using Ferrox.Services;

/// <summary>
/// The game's one owner of the ads network. It lives on an object kept across scene loads, starts the network once,
/// keeps one interstitial and one rewarded ad loading ahead of need, shows them when a page asks, and hands the reward
/// of a watched video to the receiver chosen by <see cref="rewardType"/>. It also carries what several services share:
/// the move from the first scene to the game scene, the store link, the rate prompt's object and its two settings.
/// Reached through <see cref="Instance"/>.
/// </summary>
/// <remarks>
/// Each ad is requested once at start and once after each show. An ad whose load failed is requested again
/// <see cref="RetryDelay"/> seconds later, so one bad moment of the network does not cost the rest of the run.
/// The network's events may arrive on any thread; they are brought onto the main thread before anything else.
/// A break never covers play: a match asked for while a break is on screen waits for it (<see cref="AfterBreak"/>), and
/// a break that shows while an arena is live or its loading page counts down pauses the game until it closes.
/// </remarks>
public class AdManager : Component
{
    /// <summary>Game seconds between a failed load and the next request of the same ad.</summary>
    public const float RetryDelay = 30f;

    /// <summary>Game seconds a match must have lasted for a card between matches to follow it.</summary>
    public const double ShortMatchSeconds = 60;

    /// <summary>The registered manager; empty until the first one is created.</summary>
    public static AdManager? _instance
    {
        get => ServiceValues.Current.AdManager;
        set => ServiceValues.Current.AdManager = value;
    }

    /// <summary>
    /// The kind of reward the next watched video pays: 0 pre-match boost, 1 coins, 2 video skin; anything else pays
    /// nothing. -1 at start; the caller sets it right before <see cref="ShowRewarded"/>, and it is never reset here.
    /// </summary>
    public static int rewardType
    {
        get => ServiceValues.Current.RewardType;
        set => ServiceValues.Current.RewardType = value;
    }

    /// <summary>Every request marks the test devices while set.</summary>
    public bool _testMode = true;

    /// <summary>Application identifier of the game's store page.</summary>
    public string PackageName = "";

    /// <summary>
    /// The game's store page, an http or https address (the desktop's <c>--store-url</c> or FERROX_STORE_URL), or null
    /// for none: the game has no store page of its own, so by default rating opens nothing.
    /// </summary>
    public string? StorePage;

    public string _interstitialUnitId = "";

    public string _rewardedUnitId = "";

    /// <summary>The current interstitial; replaced by every request.</summary>
    public IInterstitialAd? _interstitialView;

    /// <summary>The current rewarded ad; replaced by every request (a video still on screen keeps its handler).</summary>
    public IRewardedAd? _rewardedView;

    /// <summary>The first scene's loading popup, hidden by <see cref="Callnextscene"/>.</summary>
    public GameObject? Loadingpopup;

    /// <summary>The rate prompt's object; the challenge ladder shows it before opening the prompt.</summary>
    public GameObject? Ratepopup;

    /// <summary>Challenge level at which the rate prompt is offered; the cross-promotion catalogue may overwrite it.</summary>
    public int Ratelvlnum;

    /// <summary>Body text of the rate prompt; the cross-promotion catalogue may overwrite it.</summary>
    public string Ratetext = "";

    /// <summary>Written from the cross-promotion catalogue; nothing reads it.</summary>
    public string Adsinpagesnum = "";

    /// <summary>The test device marked besides the emulator: 32 hexadecimal digits.</summary>
    public string testDeviceId = "";

    /// <summary>The ads network; set with the object, before its creation step.</summary>
    public IAdsSdk? adsSdk;

    /// <summary>Whether the scripted player drives (<c>--autoplay</c>, <c>--headless</c>), asked when a card could show.</summary>
    public Func<bool> unattended = () => false;

    // Game time at which a failed ad is requested again; NaN while no retry waits.
    private double _interstitialRetryAt = double.NaN;
    private double _rewardedRetryAt = double.NaN;

    // Set by the first Callnextscene: the first scene is left once.
    private bool _leftFirstScene;

    // What waits for the break on screen to close (a match asked for meanwhile), in the order asked.
    private readonly List<Action> _afterBreak = [];

    // True while this manager holds the game paused under a break.
    private bool _pausedForBreak;

    // The main-thread queue of the engine this manager lives in, taken when it is made: an ad's events may come on any
    // thread, with or without the engine's execution context.
    private readonly MainThreadQueue _mainThread = MainThread.Queue;

    /// <summary>
    /// The registered manager. When none is registered, the first live one in the loaded scene is registered and
    /// returned; empty when there is none.
    /// </summary>
    public static AdManager? Instance
    {
        get
        {
            if (_instance is null && Engine.HasCurrent)
            {
                _instance = FindLive<AdManager>();
            }

            return _instance;
        }
    }

    /// <summary>A rewarded video is loaded and can be shown now.</summary>
    public bool IsRewardedReady => _rewardedView?.IsLoaded ?? false;

    /// <summary>
    /// Game seconds until the next rewarded video can be shown at the earliest: 0 when one is ready or about to be.
    /// Counts the network's hold-back after the last show and a retry still waiting after a failed load.
    /// </summary>
    public double RewardedReadyIn
    {
        get
        {
            if (_rewardedView is null || _rewardedView.IsLoaded) return 0;
            double wait = _rewardedView.FillsIn;
            if (!double.IsNaN(_rewardedRetryAt)) wait = Math.Max(wait, _rewardedRetryAt - Time.timeAsDouble);
            return Math.Max(0, wait);
        }
    }

    /// <summary>A full-screen ad is on screen (and through the tick it closed in): pages leave Escape to it.</summary>
    public bool IsShowingBreak => adsSdk?.IsShowingAd ?? false;

    /// <summary>True while the game stands paused because a break covers a live arena.</summary>
    public bool HoldsGameForBreak => _pausedForBreak;

    // Runs while the game is paused: it is what lifts the pause of a break.
    protected override bool UpdateWhilePaused => true;

    protected override void Awake()
    {
        if (_instance is { } other && other != this && GameObject.Exists(other.gameObject))
        {
            GameObject.DestroyImmediate(gameObject);
            return;
        }

        _instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        if (adsSdk is null)
        {
            Log.Error("AdManager has no ads network: no ads this run");
            return;
        }

        adsSdk.Initialize(() => { });
        RequestRewarded();
        RequestInterstitial();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // Every tick, paused or not: a break over a live arena holds the game; a closed one lets it go and releases the
    // starts that waited for it (on the main-thread queue, so they run early in the next tick, as a reward does).
    protected override void Update()
    {
        if (IsShowingBreak)
        {
            HoldArena();
            return;
        }

        if (_pausedForBreak)
        {
            _pausedForBreak = false;
            Engine.Current.Paused = false;
            Log.Info("Sponsor break closed: the match goes on");
        }

        if (_afterBreak.Count == 0) return;
        Action[] waiting = [.. _afterBreak];
        _afterBreak.Clear();
        foreach (Action start in waiting) _mainThread.Post(start);
    }

    /// <summary>
    /// Runs <paramref name="then"/> now when no break is on screen; otherwise once the break has closed, early in a
    /// later tick. The page controller starts a match through here, so none begins under a card.
    /// </summary>
    public void AfterBreak(Action then)
    {
        if (!IsShowingBreak)
        {
            then();
            return;
        }

        _afterBreak.Add(then);
    }

    /// <summary>
    /// The card between matches (Retry): shown only after a match of at least <see cref="ShortMatchSeconds"/> of play,
    /// never to the scripted player (nobody watches it, and its real-time load would make a seeded run differ), and
    /// at most once in the network's hold-back (five minutes of play with sponsor breaks).
    /// </summary>
    public void ShowInterstitialAfterMatch(double matchSeconds)
    {
        if (unattended()) return;
        if (matchSeconds < ShortMatchSeconds - 1e-6)
        {
            Log.Info("No sponsor break after a match of " + matchSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s");
            return;
        }

        ShowInterstitial();
    }

    /// <summary>Shows the interstitial if one is loaded, then destroys it and requests the next.</summary>
    public void ShowInterstitial()
    {
        // The player switched the cards between matches off in the settings (rewarded breaks stay: the player asks for those).
        if (PlayerSettings.Current is { SponsorCards: false }) return;
        IInterstitialAd? ad = _interstitialView;
        if (ad is null || !ad.IsLoaded) return;
        ad.Show();
        ad.Destroy();
        RequestInterstitial();
        Log.Info("ShowInterstitial ");
        if (IsShowingBreak) HoldArena();
    }

    /// <summary>Shows the rewarded video if one is loaded and requests the next; the caller sets <see cref="rewardType"/> first.</summary>
    public void ShowRewarded()
    {
        IRewardedAd? ad = _rewardedView;
        bool loaded = ad?.IsLoaded ?? false;
        Log.Info("ShowRewarded " + loaded);
        if (!loaded) return;
        ad!.Show();
        RequestRewarded();
        if (IsShowingBreak) HoldArena();
    }

    /// <summary>
    /// Attached to the earned-reward event of every rewarded ad; may be called on any thread. Reads neither argument:
    /// the reward is the game's own, paid on the main thread at the next tick.
    /// </summary>
    public void OnRewardedEarned(object? sender, AdRewardEventArgs args) => _mainThread.Post(PayReward);

    /// <summary>
    /// Leaves the first scene for the game scene (build index 1), then hides the loading popup. Only the first call
    /// loads: one catalogue may ask several times (an entry not shown, a failed picture, the close button), and a
    /// second load would rebuild the game scene under the player.
    /// </summary>
    public void Callnextscene()
    {
        if (_leftFirstScene) return;
        _leftFirstScene = true;
        SceneManager.LoadScene(1);
        if (GameObject.Exists(Loadingpopup)) Loadingpopup!.SetActive(false);
    }

    /// <summary>Opens the game's store page in the browser; with none set, opens nothing and says so in the log.</summary>
    public void RateUS()
    {
        if (string.IsNullOrWhiteSpace(StorePage))
        {
            Log.Info("No store page is set: nothing to open");
            return;
        }

        UrlOpener.Open(StorePage);
    }

    // A break over a live arena (the gameplay page, or a loading page counting down to a match) pauses the game, as
    // the pause overlay does: nothing moves, nothing is hit, and the loading routine's wait stands still.
    private void HoldArena()
    {
        if (_pausedForBreak || !Engine.HasCurrent || Engine.Current.Paused) return;
        if (ServiceValues.Current.Pages is not { ArenaLive: true }) return;
        _pausedForBreak = true;
        Engine.Current.Paused = true;
        Log.Info("Sponsor break over a live match: the match is paused until it closes");
    }

    private void RequestInterstitial()
    {
        if (adsSdk is null) return;
        CancelInvoke(RequestInterstitial);
        _interstitialRetryAt = double.NaN;
        IInterstitialAd ad = adsSdk.CreateInterstitial(_interstitialUnitId);
        ad.OnAdFailedToLoad += (_, e) => _mainThread.Post(() => OnInterstitialFailed(ad, e.Message));
        _interstitialView = ad;
        ad.LoadAd(BuildAdRequest());
    }

    private void RequestRewarded()
    {
        if (adsSdk is null) return;
        CancelInvoke(RequestRewarded);
        _rewardedRetryAt = double.NaN;
        IRewardedAd ad = adsSdk.CreateRewarded(_rewardedUnitId);
        ad.OnUserEarnedReward += OnRewardedEarned;
        ad.OnAdFailedToLoad += (_, e) => _mainThread.Post(() => OnRewardedFailed(ad, e.Message));
        _rewardedView = ad;
        ad.LoadAd(BuildAdRequest());
    }

    private AdRequest BuildAdRequest()
    {
        var request = new AdRequestBuilder();
        if (_testMode)
        {
            request.AddTestDevice(AdRequest.SimulatorDevice);
            request.AddTestDevice(testDeviceId);
        }

        return request.Build();
    }

    // On the main thread. A failure of a handle already replaced is old news.
    private void OnInterstitialFailed(IInterstitialAd ad, string message)
    {
        if (ad != _interstitialView || !GameObject.Exists(gameObject)) return;
        Log.Error("Interstitial not loaded (" + message + "); requested again in " + RetryDelay + " s");
        _interstitialRetryAt = Time.timeAsDouble + RetryDelay;
        Invoke(RequestInterstitial, RetryDelay);
    }

    private void OnRewardedFailed(IRewardedAd ad, string message)
    {
        if (ad != _rewardedView || !GameObject.Exists(gameObject)) return;
        Log.Error("Rewarded video not loaded (" + message + "); requested again in " + RetryDelay + " s");
        _rewardedRetryAt = Time.timeAsDouble + RetryDelay;
        Invoke(RequestRewarded, RetryDelay);
    }

    // On the main thread: the receiver is looked up now, as the first live object of its class.
    private static void PayReward()
    {
        switch (rewardType)
        {
            case 0:
                FindLive<IMatchRewards>()?.BeforeGameReward();
                break;
            case 1:
                FindLive<IMatchRewards>()?.RewardCallback();
                break;
            case 2:
                FindLive<ISkinReward>()?.RewardVideoSkin();
                break;
        }
    }

    /// <summary>The first active component of the type in the loaded scene, in hierarchy order.</summary>
    private static T? FindLive<T>() where T : class
    {
        foreach (GameObject root in SceneManager.GetActiveScene().Roots)
        {
            T? found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }

        return null;
    }
}
