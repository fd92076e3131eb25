using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

/// <summary>Lets a scene button show the interstitial: a click calls <see cref="AdManager.ShowInterstitial"/>.</summary>
public class ShowInterstitialAdButton : Component
{
    protected override void Start()
    {
        GetComponent<Button>()?.onClick.AddListener(() => AdManager.Instance?.ShowInterstitial());
    }
}
