using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox;

/// <summary>
/// The coin balance on a front-end page, in plain decimal digits. It listens to <see cref="StoreManager.coinsUpdatedEvent"/>
/// while its page is shown and shows the stored balance each time the page opens, so it is right whenever it can be
/// seen. It stops listening when its page is hidden and when it is destroyed (a scene reload destroys it), so the
/// listener list does not grow with every page shown.
/// </summary>
public class CoinsStatus : Component
{
    /// <summary>The label that shows the balance; the scene may set it, else the first label on this object or below.</summary>
    public Label? txt;

    private bool _listening;

    /// <summary>Listener of <see cref="StoreManager.coinsUpdatedEvent"/>: shows the balance; nothing when the label is gone.</summary>
    public void updateCoins()
    {
        if (!LabelExists(txt)) return;
        txt.text = StoreManager.GetCoins().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Stops listening to balance changes; the next enable listens again. Calling it twice does nothing more.</summary>
    public void Disable()
    {
        if (!_listening) return;
        StoreManager.coinsUpdatedEvent -= updateCoins;
        _listening = false;
    }

    /// <summary>Each time the page is shown: listen (once, however often it is enabled), find the label, show the balance.</summary>
    protected override void OnEnable()
    {
        if (!_listening)
        {
            StoreManager.coinsUpdatedEvent += updateCoins;
            _listening = true;
        }

        // A label destroyed since it was found counts as unset; an inactive child label still counts, it shows the
        // balance once activated.
        if (!LabelExists(txt)) txt = GetComponentInChildren<Label>(true);
        updateCoins();
    }

    protected override void OnDisable() => Disable();

    protected override void OnDestroy() => Disable();

    // A label destroyed with its object, or removed from an object that lives on.
    private static bool LabelExists([NotNullWhen(true)] Label? label) =>
        label is not null && GameObject.Exists(label.gameObject) && label.gameObject.Components.Contains(label);
}
