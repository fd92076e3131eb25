using Ferrox.Platform.Ads;
using Ferrox.Platform.Core;

namespace Ferrox.Services;

/// <summary>
/// Builds the ad manager's kept object with its settings and its ads network (sponsor breaks unless one is given).
/// A scene builder calls <see cref="AddTo"/> once per build: the first manager of the process registers and stays
/// across every load; one built by a later load destroys its own object at its creation.
/// </summary>
public static class AdManagerSetup
{
    public const string PackageName = "com.ferrox.tanks";
    public const string InterstitialUnitId = "ferrox-sponsor-interstitial";
    public const string RewardedUnitId = "ferrox-sponsor-rewarded";

    /// <summary>The test device marked besides the emulator while test mode is on (32 hexadecimal digits).</summary>
    public const string TestDeviceId = "3F7A2C9E5B1D4A6F8E0C2B4D6F8A1C3E";

    /// <summary>Challenge level of the rate prompt until the cross-promotion catalogue says otherwise.</summary>
    public const int RateLevel = 3;

    public const string RateText = "Enjoying Ferrox? A few stars in the store help us build more tanks.";

    /// <summary>
    /// Builds the manager's object as a root of the current scene. <paramref name="network"/> makes the ads network for
    /// the new object (sponsor breaks when none is given; tests pass their own); <paramref name="loadingPopup"/> is the
    /// first scene's popup; <paramref name="storePage"/> the game's store page (null for none); <paramref name="unattended"/>
    /// tells whether the scripted player drives (none: never); <paramref name="shopPrice"/> tells the sponsor cards a tank
    /// type's price in the shop, or null when the player has it (see <see cref="SponsorBreaks.ShopPrice"/>). Returns the manager
    /// built, which is already destroyed when another one was registered.
    /// </summary>
    public static AdManager AddTo(Func<GameObject, IAdsSdk>? network = null, GameObject? loadingPopup = null, string? storePage = null,
        Func<bool>? unattended = null, Func<int, int?>? shopPrice = null)
    {
        Engine engine = Engine.Current;
        AdManager ads;

        // Inside a build, so the creation step sees every setting.
        engine.BeginBuild();
        try
        {
            var obj = new GameObject("AdManager");
            ads = obj.AddComponent<AdManager>();
            ads.PackageName = PackageName;
            ads.StorePage = storePage;
            ads._interstitialUnitId = InterstitialUnitId;
            ads._rewardedUnitId = RewardedUnitId;
            ads.testDeviceId = TestDeviceId;
            ads.Ratelvlnum = RateLevel;
            ads.Ratetext = RateText;
            ads.Loadingpopup = loadingPopup;
            if (unattended is not null) ads.unattended = unattended;
            ads.adsSdk = network is null ? new SponsorBreaks(obj, shopPrice: shopPrice) : network(obj);
        }
        finally
        {
            engine.EndBuild();
        }

        return ads;
    }
}
