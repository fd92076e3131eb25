using Ferrox.Platform;
using Ferrox.Platform.Core;

namespace Ferrox.Frontend;

/// <summary>
/// Brings in the stored values when the preference file, locked by another program at launch, opens later in the run.
/// Until then the pages showed defaults (0 coins, the default name, only the first tank owned), and the shop would buy
/// against them. On the main page or in the shop the scene reloads onto the main page as soon as the file is open, so
/// every page reads the stored coins, name, records and tanks; anywhere else (a match, the game-over page) it waits
/// for one of those pages or for the reload that ends the match, which reads them anyway. Checked once a tick: the
/// store's flag is set on its own writer thread.
/// </summary>
public sealed class StoreArrival : Component
{
    private bool _awaiting;

    /// <summary>True when the scene was built while the stored values were still awaited and has not reloaded since.</summary>
    public bool Awaiting => _awaiting;

    protected override void Awake() => _awaiting = Prefs.Active.IsAwaitingFile;

    protected override void Update()
    {
        if (!_awaiting || Prefs.Active.IsAwaitingFile) return;
        UIHandler? ui = UIHandler.Instance;
        if (ui is null) return;
        if (ui.IsLeaving)
        {
            // A reload is on its way already; the new scene reads the stored values.
            _awaiting = false;
            return;
        }

        if (ui.currentPage is not (UIHandler.MainPage or UIHandler.ShopPage)) return;
        _awaiting = false;
        ui.ReloadOntoMainPage("The stored preferences are open now: the pages are built again to show them");
    }
}
