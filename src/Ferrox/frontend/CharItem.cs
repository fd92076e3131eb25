using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.UI;

namespace Ferrox;

/// <summary>
/// One tank card of the shop: a preview of the type (hull, and the turret top in its child "Top") and its six skin
/// buttons, each showing its skin (a child image "Skin" with its own "Top"). The skin buttons work only once the type
/// is owned; until then they are dimmed to half opacity. A skin button shows its skin on the preview and asks the shop
/// for its price.
/// </summary>
public class CharItem : Component
{
    /// <summary>Opacity of a card that is not the one on show (a wide window shows the neighbours at its edges).</summary>
    public const float NeighbourAlpha = 0.35f;

    /// <summary>Opacity of the skin buttons while the type is not owned.</summary>
    public const float LockedAlpha = 0.5f;

    /// <summary>The tank type of this card (0..14).</summary>
    public int serial;

    /// <summary>The preview image, with a child image named "Top" for the turret top.</summary>
    public Image? tankModel;

    /// <summary>The parent of the skin buttons; its <see cref="CanvasGroup"/> dims them while the type is not owned.</summary>
    public GameObject? skinbtnsParent;

    /// <summary>The skin buttons in hierarchy order, collected at start.</summary>
    public Button[] skinbuttons = [];

    /// <summary>The card's own group: only the card on show takes the pointer.</summary>
    public CanvasGroup? cardGroup;

    protected override void Start()
    {
        skinbuttons = skinbtnsParent?.GetComponentsInChildren<Button>(includeInactive: true) ?? [];
        Refresh();
        ShowSkin(0);
    }

    /// <summary>Puts every skin on its button, lets the buttons work exactly when the type is owned, and shows skin 0.</summary>
    public void Refresh()
    {
        UpgradeHandler? shop = UpgradeHandler.Instance;
        if (shop is null) return;
        bool owned = shop.IsOwned(serial);
        TankSkin? skins = SkinsOf(shop);
        for (int k = 0; k < skinbuttons.Length; k++)
        {
            Button b = skinbuttons[k];
            if (skins is not null) Paint(b.gameObject.FindChild("Skin")?.GetComponent<Image>(), skins, k);
            b.interactable = owned;
        }

        CanvasGroup? group = skinbtnsParent?.GetComponent<CanvasGroup>();
        if (group is not null) group.alpha = owned ? 1f : LockedAlpha;
        ShowSkin(0);
    }

    /// <summary>A skin button (0..5): the preview shows that skin and the shop shows its price or selects it.</summary>
    public void SelectSkin(int index)
    {
        Log.Info(serial + "  " + index);
        if (index is < 0 or >= UpgradeHandler.SkinsPerType) return;
        ShowSkin(index);
        UpgradeHandler.Instance?.SelectSkinPrice(index);
    }

    /// <summary>Called by the shop every frame: the card on show is at full opacity and takes the pointer, the others not.</summary>
    public void SetShown(bool shown)
    {
        if (cardGroup is null) return;
        cardGroup.interactable = shown;
        cardGroup.alpha = shown ? 1f : NeighbourAlpha;
    }

    private void ShowSkin(int skin)
    {
        UpgradeHandler? shop = UpgradeHandler.Instance;
        TankSkin? skins = shop is null ? null : SkinsOf(shop);
        if (skins is not null) Paint(tankModel, skins, skin);
    }

    private TankSkin? SkinsOf(UpgradeHandler shop) =>
        serial >= 0 && serial < shop.skinUpgrades.Length ? shop.skinUpgrades[serial] : null;

    // The still hull frame of the skin on the image, its turret top on the image's child "Top".
    private static void Paint(Image? hull, TankSkin skins, int skin)
    {
        if (hull is null || skin < 0) return;
        if (skin < skins.bodies.Length && skins.bodies[skin].bodySkins.Length > 0) hull.sprite = skins.bodies[skin].bodySkins[0];
        Image? top = hull.gameObject.FindChild("Top")?.GetComponent<Image>();
        if (top is not null && skin < skins.topSkins.Length) top.sprite = skins.topSkins[skin];
    }
}
