using Ferrox.Platform.Core;

namespace Ferrox.Frontend;

/// <summary>
/// A shop mark that shows what the next match is played with: on a skin button, while that skin of that tank type is
/// the selected one (<see cref="UpgradeHandler.selectedUpgrade"/> and <see cref="UpgradeHandler.selectedType"/>); on
/// a card (<see cref="skin"/> −1), while its tank type is selected. It follows the choice every frame, whichever
/// control changed it.
/// </summary>
public class EquippedMark : Component
{
    /// <summary>The tank type of the card the mark is on (0..14).</summary>
    public readonly int tank;

    /// <summary>The skin of the button the mark is on (0..5), or −1 for the card's own mark.</summary>
    public readonly int skin;

    /// <summary>The mark itself (a child of the button or card), shown exactly while <see cref="Shows"/> holds.</summary>
    public readonly GameObject mark;

    /// <summary>Shows <paramref name="mark"/> while <paramref name="tank"/> (and <paramref name="skin"/>, unless −1) is the one played with.</summary>
    public EquippedMark(int tank, int skin, GameObject mark)
    {
        this.tank = tank;
        this.skin = skin;
        this.mark = mark;
    }

    /// <summary>True while the tank type, and the skin for a skin's mark, is the one the next match is played with.</summary>
    public bool Shows => UpgradeHandler.selectedUpgrade == tank && (skin < 0 ? !PreviewsAnotherSkin() : UpgradeHandler.selectedType == skin);

    // The card's preview shows a skin looked at but not bought (its price is up): the card's "Equipped" would read as
    // if that skin were the one equipped, so only the skin button of the equipped skin keeps its mark meanwhile.
    private bool PreviewsAnotherSkin() =>
        UpgradeHandler.Instance is { } shop && UpgradeHandler.upgradeIndex == tank && shop.selectedSkin != UpgradeHandler.selectedType;

    protected override void OnEnable() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        bool on = Shows;
        if (mark is not null && mark.activeSelf != on) mark.SetActive(on);
    }
}
