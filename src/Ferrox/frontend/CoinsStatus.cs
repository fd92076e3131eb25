using Ferrox.Platform;

namespace Ferrox;

// Placeholder until the wallet's label lands.
public class CoinsStatus : Component
{
    public Label? txt;

    protected override void OnEnable()
    {
        txt ??= GetComponentInChildren<Label>(true);
        if (txt is not null) txt.text = StoreManager.GetCoins().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
