using Ferrox.Platform.Ads;

namespace Ferrox.Services;

/// <summary>A sponsor interstitial: a card the player can close after <see cref="SponsorBreaks.InterstitialCloseAfter"/> s.</summary>
internal sealed class SponsorInterstitial(SponsorBreaks breaks, string adUnitId)
    : SponsorAd(breaks, SponsorFormat.Interstitial, adUnitId), IInterstitialAd;
