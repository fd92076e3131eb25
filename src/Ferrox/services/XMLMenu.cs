using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Xml;
using Ferrox.Platform.Core;
using Ferrox.Platform.Imaging;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Net;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.Routines;
using Ferrox.Scenes;

/// <summary>
/// Runs in the first scene while the loading popup shows. Downloads the cross-promotion catalogue from
/// <see cref="_link"/>, copies the rate-prompt settings of every entry into the ad manager, and for each entry whose
/// show flag is exactly "1" opens the promotion menu with one <see cref="PromoApp"/> button (its picture downloaded
/// from the entry). The close button shows 4 s of game time after the entry's picture request completed; closing
/// the menu goes on to the game scene. Every other outcome goes on to the game scene at once: no address, a failed
/// download, a catalogue that does not parse or holds no usable entry, a flag other than "1".
/// </summary>
/// <remarks>
/// The catalogue is input from the network: DTDs are refused and nothing outside the document is ever resolved (no
/// external entity, no entity expansion), and its body and pictures are capped by <see cref="WebRequest"/> and
/// <see cref="PictureDecoder"/>. Each entry is read by position: its first six child nodes are the link, the picture
/// address, the show flag, the rate level, the rate text and a sixth value nothing reads.
/// </remarks>
public class XMLMenu : Component
{
    /// <summary>The entries of a catalogue: every app element that is a child of an apps element, in document order.</summary>
    public const string EntryPath = "//apps/app";

    /// <summary>Child nodes an entry needs.</summary>
    public const int EntryFields = 6;

    /// <summary>Game seconds from an entry's picture request completing to its close button showing.</summary>
    public const float CloseButtonDelay = 4f;

    /// <summary>Promo buttons in one row of the menu; more start a new row below.</summary>
    public const int ButtonsPerRow = 4;

    /// <summary>Canvas pixels between the centres of neighbouring promo buttons.</summary>
    public static readonly Vector2 ButtonPitch = new(380f, 380f);

    /// <summary>The catalogue's address; empty when none is configured, and the first scene then goes on at once.</summary>
    public string _link = "";

    /// <summary>One promo button, carrying a <see cref="PromoApp"/>.</summary>
    public Template? _promoButton;

    /// <summary>Where the promo buttons are placed.</summary>
    public GameObject? _parent;

    /// <summary>The promotion menu panel; hidden until an entry asks for it.</summary>
    public GameObject? _menuadd;

    /// <summary>The menu's close button; hidden until <see cref="CallClosebutton"/> shows it.</summary>
    public GameObject? _closemenuadbutton;

    protected override void Start() => StartRoutine(Download());

    /// <summary>The close button's action: hides the menu and goes on to the game scene.</summary>
    public void closemenuad()
    {
        if (GameObject.Exists(_menuadd)) _menuadd!.SetActive(false);
        NextScene();
    }

    /// <summary>
    /// Reads a catalogue's text, an entry at a time; a routine, since each shown entry waits for its picture. Ends after
    /// the last entry; going on to the game scene does not end it.
    /// </summary>
    public IEnumerator ProcessXML(string text)
    {
        XmlNodeList? entries = ReadEntries(text);
        if (entries is null) yield break;
        if (entries.Count == 0)
        {
            Log.Info("The catalogue has no entry: going on to the game");
            NextScene();
            yield break;
        }

        foreach (XmlNode entry in entries.Cast<XmlNode>().ToArray())
        {
            XmlNode[] fields = entry.ChildNodes.Cast<XmlNode>().Take(EntryFields).ToArray();
            if (fields.Length < EntryFields)
            {
                Log.Info("A catalogue entry has " + fields.Length + " of its " + EntryFields + " values: going on to the game");
                NextScene();
                continue;
            }

            StoreRateSettings(fields);
            if (fields[2].InnerText != "1")
            {
                NextScene();
                continue;
            }

            WebRequest picture = WebRequest.GetBytes(fields[1].InnerText);
            yield return Wait.Request(picture);
            Sprite? sprite = null;
            if (picture.IsNetworkError || picture.IsHttpError)
            {
                Log.Error("error");
                Log.Info("Promoted app's picture not fetched from " + Printable(picture.Url) + ": " + picture.Error);
                NextScene();
            }
            else if (PictureDecoder.TryDecode(picture.Bytes, out PixelImage? image, out string why))
            {
                sprite = new Sprite("promo " + Printable(fields[0].InnerText), image, 100f, new Vector2(0.5f, 0.5f));
            }
            else
            {
                Log.Info("Promoted app's picture not shown (" + why + "): its button has no picture");
            }

            StartRoutine(CallClosebutton());
            if (GameObject.Exists(_menuadd)) _menuadd!.SetActive(true);
            AddButton(sprite, fields[0].InnerText);
        }
    }

    /// <summary>One per shown entry: waits <see cref="CloseButtonDelay"/> seconds of game time, then shows the close button.</summary>
    public IEnumerator CallClosebutton()
    {
        yield return Wait.Seconds(CloseButtonDelay);
        if (GameObject.Exists(_closemenuadbutton)) _closemenuadbutton!.SetActive(true);
    }

    private IEnumerator Download()
    {
        if (string.IsNullOrWhiteSpace(_link))
        {
            Log.Info("No catalogue address set: going on to the game");
            NextScene();
            yield break;
        }

        WebRequest request = WebRequest.GetText(_link.Trim());
        yield return Wait.Request(request);
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Error("error");
            Log.Info("Catalogue not fetched from " + Printable(request.Url) + ": " + request.Error);
            NextScene();
            yield break;
        }

        IEnumerator reading = ProcessXML(request.Text);
        while (reading.MoveNext()) yield return reading.Current;
        Log.Info("Loading Menu Ad");
    }

    /// <summary>The catalogue's entries, or null (with a log line, and on to the game) when the text is no safe XML.</summary>
    private XmlNodeList? ReadEntries(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersFromEntities = 1024,
        };
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text ?? ""), settings);
            document.Load(reader);
            return document.SelectNodes(EntryPath);
        }
        catch (XmlException e)
        {
            Log.Info("The catalogue is not readable XML (" + e.Message + "): going on to the game");
            NextScene();
            return null;
        }
    }

    // Positions 4 to 6, stored before the flag is looked at: the last entry read decides them.
    private static void StoreRateSettings(XmlNode[] fields)
    {
        AdManager? ads = AdManager.Instance;
        if (ads is null) return;
        ads.Adsinpagesnum = fields[5].InnerText;
        ads.Ratelvlnum = int.TryParse(fields[3].InnerText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level) ? level : 0;
        ads.Ratetext = fields[4].InnerText;
    }

    private void AddButton(Sprite? sprite, string link)
    {
        if (_promoButton is null || !GameObject.Exists(_parent)) return;
        GameObject copy = GameObject.Instantiate(_promoButton, _parent);
        copy.name = "PromoApp" + (_parent!.transform.childCount - 1);
        copy.GetComponent<PromoApp>()?.Setup(sprite, link);

        // Every button moves along so the rows stay centred in the panel.
        int count = _parent.transform.childCount;
        for (int i = 0; i < count; i++) _parent.transform.GetChild(i).localPosition = new Vector3(Slot(i, count), 0f);
    }

    /// <summary>Where button <paramref name="index"/> of <paramref name="count"/> sits: rows of <see cref="ButtonsPerRow"/>, centred.</summary>
    private static Vector2 Slot(int index, int count)
    {
        int rows = (count + ButtonsPerRow - 1) / ButtonsPerRow;
        int row = index / ButtonsPerRow;
        int inRow = row < rows - 1 ? ButtonsPerRow : count - row * ButtonsPerRow;
        int column = index % ButtonsPerRow;
        return new Vector2((column - (inRow - 1) * 0.5f) * ButtonPitch.X, ((rows - 1) * 0.5f - row) * ButtonPitch.Y);
    }

    // Without a manager (a scene built without one) the game scene is still reached.
    private static void NextScene()
    {
        if (AdManager.Instance is { } ads) ads.Callnextscene();
        else SceneManager.LoadScene(ArenaScene.BuildIndex);
    }

    private static string Printable(string text)
    {
        string line = new(text.Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());
        return line.Length > 200 ? line[..200] + "..." : line;
    }
}
