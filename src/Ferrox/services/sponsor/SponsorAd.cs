using Ferrox.Platform.Ads;
using Ferrox.Platform.Core;

namespace Ferrox.Services;

/// <summary>
/// What a sponsor interstitial and a sponsor rewarded ad share: loading on a worker thread after a short random delay,
/// the network's hold-back after the last show of the same kind, one show per handle, and release. The main thread
/// calls every operation; the worker only flips the loaded flag or raises the load-failed event.
/// </summary>
internal abstract class SponsorAd
{
    // Game time tolerance of the hold-back: tick times are whole multiples of the tick length.
    private const double Tolerance = 1e-6;

    private volatile bool _filled;
    private volatile bool _destroyed;
    private bool _shown;
    private int _generation;
    private double _fillAt = double.NegativeInfinity;

    protected SponsorAd(SponsorBreaks breaks, SponsorFormat format, string adUnitId)
    {
        Breaks = breaks;
        Format = format;
        AdUnitId = adUnitId;
    }

    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    public SponsorFormat Format { get; }

    public string AdUnitId { get; }

    /// <summary>The request of the last load, if any.</summary>
    public AdRequest? Request { get; private set; }

    public bool IsLoaded => _filled && !_shown && !_destroyed && Time.timeAsDouble + Tolerance >= _fillAt;

    public double FillsIn => _shown || _destroyed ? 0 : Math.Max(0, _fillAt - Time.timeAsDouble);

    protected SponsorBreaks Breaks { get; }

    public void LoadAd(AdRequest request)
    {
        if (_destroyed || _shown) return;
        Request = request;
        _filled = false;
        _fillAt = Breaks.FillTime(Format);
        int generation = ++_generation;
        (TimeSpan delay, bool fails) = Breaks.DrawLoad();
        Breaks.RunOnWorker(async () =>
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay).ConfigureAwait(false);

            // A newer load, or a release, makes this one moot.
            if (generation != Volatile.Read(ref _generation) || _destroyed) return;
            if (fails) OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs("no sponsor break to fill " + AdUnitId));
            else _filled = true;
        });
    }

    public void Show()
    {
        if (!IsLoaded) return;
        if (Breaks.Present(this)) _shown = true;
    }

    public void Destroy() => _destroyed = true;
}
