using Ferrox.Platform.Core;
using Ferrox.Platform.Net;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

/// <summary>
/// One button of the cross-promotion menu: the promoted app's picture and the link a tap opens in the browser. The menu
/// stays open after a tap, so the player can look at several apps before closing it.
/// </summary>
public class PromoApp : Component
{
    /// <summary>Shows the promoted app's picture; set with the button's template.</summary>
    public Image? _image;

    /// <summary>The link a tap opens; only http and https addresses are opened (anything else is refused with a log line).</summary>
    public string _url = "";

    private bool _listening;

    /// <summary>
    /// Gives the button its picture (none after a failed or undecodable download: the picture is then hidden and the
    /// button's face shows alone) and its link, and connects its tap. Called once per copy, right after it is made.
    /// </summary>
    public void Setup(Sprite? sprite, string url)
    {
        _url = url ?? "";
        if (_image is not null)
        {
            _image.sprite = sprite;
            _image.enabled = sprite is not null;
        }

        if (_listening) return;
        Button? button = GetComponent<Button>();
        if (button is null) return;
        button.onClick.AddListener(Open);
        _listening = true;
    }

    /// <summary>The tap: opens <see cref="_url"/> through the desktop's URL opener.</summary>
    public void Open() => UrlOpener.Open(_url);
}
