using Ferrox.Platform.Ads;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.UI;

namespace Ferrox.Services;

/// <summary>
/// The desktop's ads network: sponsor breaks, full-screen cards drawn by the game that present its own content (a
/// tank of the shop, the challenge ladder, a kind of match), one card of a shuffled <see cref="Deck"/> per break. It behaves as a phone's network does where the
/// game can tell: a load takes a short random time on a worker thread, the earned-reward event comes from a worker
/// thread, and fill is limited: a rewarded break fills again only <see cref="RewardedFillInterval"/> seconds after
/// the last one was shown, an interstitial <see cref="InterstitialFillInterval"/> seconds after the last one (at most one
/// card between matches in any five minutes of play), so breaks are neither a coin farm nor a nag. Until then a loaded handle reports not loaded.
/// </summary>
/// <remarks>
/// The cards sit on a screen canvas under <see cref="Owner"/> (the ad manager's kept object), drawn above every page,
/// so a scene reload happens behind an open card. Randomness (load delays, failures, card content) comes from the
/// provider's own generator (load delays, failures) and from the engine's visual stream (the deck, a card's art), never
/// from the match's seeded one.
/// </remarks>
public sealed class SponsorBreaks : IAdsSdk
{
    /// <summary>Game seconds after a rewarded show before the next rewarded break fills.</summary>
    public const double RewardedFillInterval = 90;

    /// <summary>Game seconds after an interstitial show before the next interstitial fills.</summary>
    public const double InterstitialFillInterval = 300;

    /// <summary>Game seconds before an interstitial card can be closed.</summary>
    public const float InterstitialCloseAfter = 3f;

    /// <summary>Game seconds a rewarded card must stay open to pay.</summary>
    public const float RewardedWatchTime = 5f;

    /// <summary>Sorting order of the card canvas: above every page of the game.</summary>
    public const int CanvasSortingOrder = Ferrox.Content.DrawLayers.SponsorCanvas;

    private readonly Random _random;
    private readonly List<Task> _workers = [];
    private readonly double[] _lastShown = [double.NegativeInfinity, double.NegativeInfinity];
    private GameObject? _canvas;
    private SponsorCard? _card;
    private bool _closing;
    private volatile bool _initialized;

    /// <summary>
    /// A provider whose cards go under <paramref name="owner"/>; <paramref name="seed"/> fixes its draws (tests);
    /// <paramref name="shopPrice"/> tells a tank type's price in the shop, or null when the player has it already (none:
    /// a tank card names no price).
    /// </summary>
    public SponsorBreaks(GameObject owner, int? seed = null, Func<int, int?>? shopPrice = null)
    {
        Owner = owner;
        ShopPrice = shopPrice;
        _random = seed is int s ? new Random(s) : new Random();
        // Made now, so its clock has started long before the first card needs it.
        CardCanvas();
    }

    /// <summary>The order of the cards; lives as long as the provider (the whole run).</summary>
    public SponsorDeck Deck { get; } = new();

    /// <summary>A tank type's price in the shop, or null when the player has it already; none when no shop was given.</summary>
    public Func<int, int?>? ShopPrice { get; }

    /// <summary>The kept object the card canvas is built under.</summary>
    public GameObject Owner { get; }

    /// <summary>Shortest real time a load takes.</summary>
    public TimeSpan MinLoadDelay { get; set; } = TimeSpan.FromSeconds(0.3);

    /// <summary>Longest real time a load takes.</summary>
    public TimeSpan MaxLoadDelay { get; set; } = TimeSpan.FromSeconds(1.2);

    /// <summary>Chance (0..1) that a load ends without an ad; 0 by default.</summary>
    public double LoadFailureChance { get; set; }

    /// <summary>True once <see cref="Initialize"/> has completed.</summary>
    public bool IsInitialized => _initialized;

    /// <summary>The card on screen, if any.</summary>
    public SponsorCard? CurrentCard => _card is { IsClosed: false } ? _card : null;

    public bool IsShowingAd => CurrentCard is not null || _closing;

    public void Initialize(Action onComplete) => RunOnWorker(() =>
    {
        _initialized = true;
        onComplete();
        return Task.CompletedTask;
    });

    public IInterstitialAd CreateInterstitial(string adUnitId) => new SponsorInterstitial(this, adUnitId);

    public IRewardedAd CreateRewarded(string adUnitId) => new SponsorRewarded(this, adUnitId);

    /// <summary>
    /// Waits, up to <paramref name="bound"/> of real time, until every load and event started so far has finished on
    /// its worker; true when they all did. For tests and an orderly exit; the game never waits.
    /// </summary>
    public bool WaitForWorkers(TimeSpan bound)
    {
        Task[] pending;
        lock (_workers) pending = _workers.ToArray();
        return Task.WaitAll(pending, bound);
    }

    /// <summary>The game time from which an ad of that kind may fill: the hold-back after the last show of its kind.</summary>
    internal double FillTime(SponsorFormat format) =>
        _lastShown[(int)format] + (format == SponsorFormat.Rewarded ? RewardedFillInterval : InterstitialFillInterval);

    /// <summary>The delay and outcome of one load, drawn on the main thread (the generator is not thread-safe).</summary>
    internal (TimeSpan Delay, bool Fails) DrawLoad()
    {
        TimeSpan min = MinLoadDelay, max = MaxLoadDelay < MinLoadDelay ? MinLoadDelay : MaxLoadDelay;
        TimeSpan delay = min + (max - min) * _random.NextDouble();
        bool fails = LoadFailureChance > 0 && _random.NextDouble() < LoadFailureChance;
        return (delay, fails);
    }

    /// <summary>Runs work on a worker thread and keeps its task until it is done.</summary>
    internal void RunOnWorker(Func<Task> work)
    {
        Task task = Task.Run(async () =>
        {
            try
            {
                await work().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                Log.Exception(e, "sponsor break worker");
            }
        });
        lock (_workers)
        {
            _workers.RemoveAll(static t => t.IsCompleted);
            _workers.Add(task);
        }
    }

    /// <summary>Puts the ad's card on screen; false (nothing shown) while another card is open.</summary>
    internal bool Present(SponsorAd ad)
    {
        if (CurrentCard is not null || !GameObject.Exists(Owner))
        {
            Log.Info("Sponsor break not shown: another one is on screen");
            return false;
        }

        _lastShown[(int)ad.Format] = Time.timeAsDouble;
        _card = SponsorCardArt.Build(CardCanvas(), this, ad, Deck.Draw());
        return true;
    }

    /// <summary>
    /// Called by a card as it closes; it still counts as on screen up to the next end of a tick (the rest of this tick,
    /// or the next one when closed between ticks), so the key that closed it does nothing more. Tick ends come while
    /// the game is paused too.
    /// </summary>
    internal void CardClosed(SponsorCard card)
    {
        if (card != _card) return;
        _card = null;
        if (_closing || !Engine.HasCurrent) return;
        _closing = true;
        Engine engine = Engine.Current;
        void Ended(Engine e)
        {
            e.TickEnded -= Ended;
            _closing = false;
        }

        engine.TickEnded += Ended;
    }

    private GameObject CardCanvas()
    {
        if (GameObject.Exists(_canvas)) return _canvas!;
        _canvas = new GameObject("SponsorBreaks");
        _canvas.SetParent(Owner, worldPositionStays: false);
        Canvas canvas = _canvas.AddComponent<Canvas>();
        canvas.mode = CanvasMode.Screen;
        canvas.sortingOrder = CanvasSortingOrder;
        _canvas.AddComponent(new SponsorCardClock(this));
        return _canvas;
    }
}
