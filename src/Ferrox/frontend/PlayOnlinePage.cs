using System.Net;
using System.Numerics;
using Ferrox.Content;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Frontend;

/// <summary>
/// The "Play online" page (page 10), opened from the main page, left with Back or Escape. On the left the servers found
/// on this network (name, people, ping), asked again every <see cref="RefreshSeconds"/> while the page shows; a click
/// on one puts its address into the field. On the right the address field (a host name or IP address, with :port when
/// it is not 27960), "Join", which hands the parsed address to <see cref="joiner"/>, and "Host a match", which starts
/// the online match in this window with a server in it that others on the network see and join. A typed address
/// that is no address says why under the field and joins nothing.
/// </summary>
public sealed class PlayOnlinePage : Component
{
    /// <summary>The page's index among the page controller's pages.</summary>
    public const int PageIndex = 10;

    /// <summary>Seconds between two LAN queries while the page shows.</summary>
    public const float RefreshSeconds = 2f;

    /// <summary>Rows of the server list; more servers than this are not shown.</summary>
    public const int Rows = 8;

    /// <summary>What the list says while nothing answered.</summary>
    public const string Searching = "Looking for matches on this network...";

    private readonly Button[] _rows = new Button[Rows];
    private readonly Label[] _names = new Label[Rows];
    private readonly Label[] _people = new Label[Rows];
    private readonly Label[] _pings = new Label[Rows];
    private readonly Label _empty;
    private readonly Label _status;
    private LanBrowser? _browser;
    private int _shownVersion = -1;

    /// <summary>The page controller.</summary>
    public readonly UIHandler ui;

    /// <summary>The network client "Join" hands the address to; without one, joining says it cannot.</summary>
    public IJoin? joiner;

    /// <summary>
    /// Where the LAN query goes (the engine's <see cref="LanSettings"/> by default), read each time the page opens.
    /// </summary>
    public Func<IReadOnlyList<IPEndPoint>> targets = () => LanSettings.Current.Targets();

    /// <summary>What "Host a match" adds to the arena as the online match begins: the server of the match (handed in by the scene).</summary>
    public Action<GameObject, MatchRun>? host;

    public InputField AddressField { get; }

    public Button JoinButton { get; }

    public Button HostButton { get; }

    public Button BackButton { get; }

    /// <summary>The list's rows, top first; a row shows while a server fills it.</summary>
    public IReadOnlyList<Button> RowButtons => _rows;

    /// <summary>The line under the field: why an address was refused, or what is being done.</summary>
    public Label Status => _status;

    /// <summary>The servers the list shows now, by name (empty while the page is hidden).</summary>
    public IReadOnlyList<LanServer> Servers => _browser?.Servers ?? [];

    /// <summary>True while the address field takes typed keys (the page's other keys then do nothing).</summary>
    public bool Typing => AddressField.isFocused;

    /// <summary>True while <paramref name="ui"/>'s "Play online" page shows and its address field takes typed keys (M and N then type).</summary>
    public static bool TypingOn(UIHandler? ui) =>
        ui is not null && ui.currentPage == PageIndex && ui.pages.Length > PageIndex
        && ui.pages[PageIndex]?.GetComponent<PlayOnlinePage>() is { Typing: true };

    /// <summary>
    /// True while <paramref name="ui"/>'s arena holds the open server of a hosted match: the match then never freezes
    /// (pause overlay, lost focus), or the people in it would be dropped after 5 s of silence.
    /// </summary>
    public static bool Hosting(UIHandler? ui) => ui?.maingameObject?.GetComponent<HostedMatch>() is { Hosting: true };

    /// <summary>
    /// Builds the page under <paramref name="canvas"/>, hidden, with what "Join" hands the address to and what "Host a
    /// match" adds to the arena (none: the page says it cannot); its component is returned.
    /// </summary>
    public static PlayOnlinePage Build(GameObject canvas, UIHandler ui, IJoin? joiner = null, Action<GameObject, MatchRun>? host = null)
    {
        GameObject page = Page(canvas, "PlayOnlinePage");
        Picture(page, "Backdrop", MenuSprites.Backdrop);
        PlayOnlinePage view = page.AddComponent(new PlayOnlinePage(page, ui));
        view.joiner = joiner;
        view.host = host;
        return view;
    }

    private PlayOnlinePage(GameObject page, UIHandler ui)
    {
        this.ui = ui;
        Text(page, "Title", "Play online", Top, new Vector2(0f, -90f), new Vector2(1000f, 110f), 80f, Gold, outline: true);
        BackButton = Button(page, "Back", "Back", ButtonStyle.Neutral, TopLeft, new Vector2(190f, -90f), new Vector2(300f, 110f), Back);

        GameObject list = Panel(page, "List", Centre, new Vector2(-410f, -60f), new Vector2(1020f, 820f));
        Text(list, "Caption", "Matches on this network", Top, new Vector2(0f, -56f), new Vector2(960f, 60f), 44f, Paper);
        Text(list, "NameHead", "Name", Top, new Vector2(-250f, -118f), new Vector2(420f, 40f), 30f, Muted, TextAlign.Left);
        Text(list, "PeopleHead", "People", Top, new Vector2(180f, -118f), new Vector2(160f, 40f), 30f, Muted);
        Text(list, "PingHead", "Ping", Top, new Vector2(360f, -118f), new Vector2(160f, 40f), 30f, Muted);
        for (int i = 0; i < Rows; i++)
        {
            int row = i;
            var at = new Vector2(0f, -185f - i * 78f);
            Button b = Button(list, "Row" + i, "", ButtonStyle.Secondary, Top, at, new Vector2(940f, 70f), () => Pick(row), fontSize: 30f);
            _names[i] = Text(b.gameObject, "Name", "", Centre, new Vector2(-190f, 0f), new Vector2(500f, 56f), 34f, Color.white, TextAlign.Left, outline: true);
            _people[i] = Text(b.gameObject, "People", "", Centre, new Vector2(180f, 0f), new Vector2(160f, 56f), 34f, Color.white, outline: true);
            _pings[i] = Text(b.gameObject, "Ping", "", Centre, new Vector2(360f, 0f), new Vector2(160f, 56f), 34f, Color.white, outline: true);
            b.gameObject.SetActive(false);
            _rows[i] = b;
        }

        _empty = Text(list, "Empty", Searching, Centre, new Vector2(0f, 40f), new Vector2(940f, 120f), 36f, Muted);

        GameObject side = Panel(page, "Address", Centre, new Vector2(545f, -60f), new Vector2(780f, 820f));
        Text(side, "Caption", "Join by address", Top, new Vector2(0f, -56f), new Vector2(720f, 60f), 44f, Paper);
        GameObject fieldObj = Widget(side, "Field", Top, new Vector2(0f, -160f), new Vector2(700f, 96f));
        fieldObj.AddComponent<Image>().sprite = MenuSprites.Button(ButtonStyle.Neutral, 700, 96);
        InputField field = fieldObj.AddComponent<InputField>();
        field.characterLimit = 64;
        field.textLabel = Text(fieldObj, "Text", "", Centre, Vector2.Zero, new Vector2(660f, 80f), 44f, Color.white, outline: true);
        field.placeholder = Text(fieldObj, "Placeholder", "host or host:port", Centre, Vector2.Zero, new Vector2(660f, 80f), 40f, Muted);
        // Enter in the field joins; an edit ended by a click elsewhere (Join, Back, a row) does not join by itself.
        field.onEndEdit = _ =>
        {
            if (Input.GetKeyDown(Key.Enter)) Join();
        };
        AddressField = field;
        _status = Text(side, "Status", "", Top, new Vector2(0f, -262f), new Vector2(720f, 96f), 28f, Muted);
        JoinButton = Button(side, "Join", "Join", ButtonStyle.Primary, Top, new Vector2(0f, -380f), new Vector2(500f, 110f), Join);
        Text(side, "HostNote", "Or play here and let others on your network join you:", Top, new Vector2(0f, -500f),
            new Vector2(720f, 80f), 28f, Muted);
        HostButton = Button(side, "Host", "Host a match", ButtonStyle.Accent, Top, new Vector2(0f, -600f), new Vector2(500f, 110f), HostMatch,
            MenuSprites.Crowd);
        // From the keys the focus starts on Join (the field is reached with Tab or a click).
        JoinButton.gameObject.AddComponent<DefaultFocus>();
    }

    protected override void OnEnable()
    {
        _status.text = "";
        _empty.text = Searching;
        _shownVersion = -1;
        StartBrowsing();
        ShowRows();
        InvokeRepeating(Ask, RefreshSeconds, RefreshSeconds);
    }

    protected override void OnDisable()
    {
        CancelInvoke(Ask);
        _browser?.Dispose();
        _browser = null;
        AddressField.DeactivateInputField();
    }

    protected override void OnDestroy() => _browser?.Dispose();

    protected override void Update()
    {
        if (_browser is null) return;
        _browser.Poll();
        if (_browser.Version != _shownVersion) ShowRows();
    }

    /// <summary>Timed call while the page shows: servers that stopped answering leave the list, then everyone is asked again.</summary>
    public void Ask()
    {
        if (_browser is null) return;
        _browser.DropStale();
        _browser.Query();
        ShowRows();
    }

    /// <summary>Back (and Escape): the main page.</summary>
    public void Back() => ui.ShowPage(UIHandler.MainPage);

    /// <summary>A row of the list: its server's address goes into the field, ready for "Join".</summary>
    public void Pick(int row)
    {
        IReadOnlyList<LanServer> servers = Servers;
        if (row < 0 || row >= servers.Count) return;
        AddressField.text = servers[row].Address.ToString();
        _status.text = ClientText.Line(servers[row].Name, ClientText.ServerNameCodePoints) + ": press Join";
        _status.color = Muted;
    }

    /// <summary>"Join": the field's address, when it is one, goes to the network client; otherwise the line under the field says why.</summary>
    public void Join()
    {
        if (!HostAddress.TryParse(AddressField.text, HostAddress.DefaultPort, out HostAddress address, out string error))
        {
            Say(error, refused: true);
            return;
        }

        if (joiner is null)
        {
            Say("Joining a server is not available in this build", refused: true);
            Log.Error("Join " + address + ": no network client in this scene");
            return;
        }

        Say("Joining " + address + "...", refused: false);
        Log.Info("Join " + address);
        joiner.Join(address);
    }

    /// <summary>
    /// "Host a match": the online match starts in this window as from the main page (loading page, or the boost offer
    /// every third match), and as it begins <see cref="host"/> adds the match's server to the arena. A request the page
    /// controller turns down (no network, no name) says why here and hosts nothing later.
    /// </summary>
    public void HostMatch()
    {
        if (host is null)
        {
            Say("Hosting a match is not available in this build", refused: true);
            return;
        }

        if (!GameManager.isNetActive)
        {
            Say("No network found: others could not reach your match", refused: true);
            return;
        }

        Action<GameObject, MatchRun> add = host;
        ui.onlineMatchBegins = match =>
        {
            if (ui.maingameObject is { } arena) add(arena, match);
        };
        Log.Info("Host a match");
        ui.PlayGame(true);
        if (ui.currentPage is UIHandler.LoadingPage or UIHandler.RewardOfferPage) return;
        ui.onlineMatchBegins = null;
        Say(ui.playerNameTxt is { text: UIHandler.NamePrompt }
            ? "Give your tank a name on the main page first"
            : "The match could not start", refused: true);
    }

    private void Say(string text, bool refused)
    {
        _status.text = text;
        _status.color = refused ? Color.FromHex(0xFF7A66) : Paper;
    }

    private void StartBrowsing()
    {
        _browser?.Dispose();
        _browser = new LanBrowser(targets());
        if (!_browser.Start())
        {
            _empty.text = "The network list could not start (see the log)";
            return;
        }

        _browser.Query();
    }

    /// <summary>
    /// A row's name: the server's own, cleaned and cut to the row (any machine on the network may answer), and for one
    /// this game cannot join, why: the game version it runs, or its protocol when only that differs.
    /// </summary>
    public static string RowName(LanServer server)
    {
        string version = ClientText.Line(server.GameVersion, ClientText.VersionCodePoints);
        string why = version != GameVersion.Number ? " (Ferrox " + version + ")"
            : !server.Joinable ? " (protocol " + server.ProtocolVersion.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")" : "";
        int room = why.Length == 0 ? ClientText.ServerNameCodePoints : Math.Max(8, ClientText.ServerNameCodePoints - why.Length);
        return ClientText.Line(server.Name, room) + why;
    }

    private void ShowRows()
    {
        IReadOnlyList<LanServer> servers = Servers;
        _shownVersion = _browser?.Version ?? -1;
        for (int i = 0; i < Rows; i++)
        {
            bool shown = i < servers.Count;
            if (shown)
            {
                _names[i].text = RowName(servers[i]);
                _people[i].text = servers[i].PeopleText;
                _pings[i].text = servers[i].PingText;
            }

            if (_rows[i].gameObject.activeSelf != shown) _rows[i].gameObject.SetActive(shown);
        }

        _empty.gameObject.SetActive(servers.Count == 0);
    }
}
