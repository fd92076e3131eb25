using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.UI;

namespace Ferrox.Services;

/// <summary>
/// The scripted player's hand on the promotion menu (<c>--autoplay</c>, <c>--headless</c>): once the menu's close
/// button shows, it presses it, so an unattended run goes on to the game scene and plays. Added by the first scene only
/// while the scripted player drives.
/// </summary>
public class PromoAutoClose : Component
{
    /// <summary>The first scene's promotion menu.</summary>
    public XMLMenu? menu;

    // Whether the scripted player drives, asked every tick.
    private readonly Func<bool> _scripted;

    private bool _pressed;

    /// <param name="scripted">Whether the scripted player drives (the first scene gives the host's switch).</param>
    public PromoAutoClose(Func<bool> scripted) => _scripted = scripted;

    protected override void Update()
    {
        if (_pressed || menu is null || !_scripted()) return;
        GameObject? close = menu._closemenuadbutton;
        if (!GameObject.Exists(close) || !close!.activeInHierarchy) return;
        _pressed = true;
        Log.Info("Autoplay closes the promotion menu");
        if (close.GetComponent<Button>() is { } button) button.Click();
        else menu.closemenuad();
    }
}
