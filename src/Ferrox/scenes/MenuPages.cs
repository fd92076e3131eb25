/*
 * Assembles the whole menu front end in one pass. Build has one helper make each page's object
 * tree, files the page in an array under its own page index, and gives that array to the
 * UIHandler, which shows pages by index. A helper returns its page and passes out the controls
 * made inside it, since Build still needs them for the default focus, the result labels and the
 * returned MenuPages; labels and objects that only the controller uses go straight into its
 * fields. The gameplay page must exist beforehand, and the settings page must be built before the
 * gear that opens it. The click handlers capture the controller or a page and do their work only
 * when pressed, so they can be wired before ui.pages is set.
 */
using System.Numerics;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Services;
using static Ferrox.Content.MenuWidgets;

namespace Ferrox.Scenes;

/// <summary>
/// Builds the front end's pages on the screen canvas and wires them to the page controller: the main page, the loading
/// page, the reward offer, the game-over page, the shop and challenge-complete frames and the gameplay page's extras (top
/// list button, pause button); the pause overlay and the quit question above them are <see cref="MenuDialogs"/>. The
/// buttons it makes are kept in <see cref="MenuPages"/> for the keyboard, the scripted player and the tests.
/// </summary>
public sealed class MenuPages
{
    /// <summary>Sorting order of the canvas of the pause overlay and the quit question (above the pages, below sponsor cards).</summary>
    public const int DialogCanvasOrder = DrawLayers.DialogCanvas;

    /// <summary>
    /// Starts a match with PlayGame(true). The scripted player presses it when its turn is for an
    /// online match.
    /// </summary>
    public required Button CrowdedArena { get; init; }

    /// <summary>
    /// Starts a match with PlayGame(false), and carries the main page's default focus through
    /// MenuDefaults.
    /// </summary>
    public required Button ClassicArena { get; init; }

    public required Button Challenges { get; init; }

    /// <summary>
    /// Opens the shop by page index, while GameOverShop goes through ui.GoToUpgrade.
    /// </summary>
    public required Button Shop { get; init; }

    /// <summary>
    /// The main page's button only. The game-over and shop pages make their own with the same
    /// helper, and of those just the caption label is kept, in a field of the controller.
    /// </summary>
    public required Button CoinVideo { get; init; }

    /// <summary>
    /// Named after the state it pictures, not after what it does: pressing it calls ui.SoundOff.
    /// </summary>
    public required Button SoundOnButton { get; init; }

    /// <summary>
    /// The counterpart of SoundOnButton: it pictures silence, and pressing it calls ui.SoundOn.
    /// </summary>
    public required Button SoundOffButton { get; init; }

    public required Button WatchBoost { get; init; }

    /// <summary>
    /// Plays on without the sponsor break. The scripted player presses this one, never WatchBoost.
    /// </summary>
    public required Button SkipBoost { get; init; }

    public required Button Retry { get; init; }

    public required Button GameOverShop { get; init; }

    /// <summary>The game-over page's "Watch replay" (under the panel; usable once the match's recording is complete).</summary>
    public required Button WatchReplay { get; init; }

    /// <summary>
    /// Returns to the main page. The scripted player also ends its shop visit here, once it has
    /// nothing left to press or has used up MaxShopPresses.
    /// </summary>
    public required Button ShopBack { get; init; }

    /// <summary>
    /// Made by the same builder as Retry, so its click runs ui.Retry too; only the caption and the
    /// page differ.
    /// </summary>
    public required Button NextChallenge { get; init; }

    /// <summary>
    /// Sits on the gameplay page and reaches the menu keys through the controller's object at each
    /// press; without a MenuKeys component there, a press does nothing.
    /// </summary>
    public required Button PauseButton { get; init; }





    /// <summary>The main page's gear, opening the settings page (the pause overlay has its own, in <see cref="MenuDialogs"/>).</summary>
    public required Button SettingsButton { get; init; }


    /// <summary>The settings page.</summary>
    public required SettingsPage SettingsView { get; init; }

    /// <summary>The shop page's content, handed to the shop controller by the scene.</summary>
    public required ShopPage ShopView { get; init; }

    /// <summary>The main page's "Play online" and the page it opens (the LAN list, joining by address, hosting).</summary>
    public required Button PlayOnline { get; init; }

    public required PlayOnlinePage PlayOnlineView { get; init; }



    /// <summary>Builds every page under <paramref name="canvas"/> (the gameplay page, already built, is <paramref name="hud"/>).</summary>
    public static MenuPages Build(UIHandler ui, GameObject canvas, GameplayHud hud)
    {
        // The length comes from PlayOnlinePage.PageIndex, so that must stay the highest index
        // filed below; a page with a higher one would throw here. An index that gets no page stays
        // null.
        var pages = new GameObject?[PlayOnlinePage.PageIndex + 1];
        pages[UIHandler.MainPage] = BuildMain(ui, canvas, out Label[] scores, out MainButtons main);
        pages[UIHandler.GameOverPage] = BuildGameOver(ui, canvas, out Label[] results, out Button retry, out Button gameOverShop, out Button watchReplay);
        pages[UIHandler.ShopPage] = BuildShop(ui, canvas, out ShopPage shopView, out Button shopBack);
        // Built earlier by GameplayHud, so it is only filed here; its extra buttons are added
        // further down.
        pages[UIHandler.GameplayPage] = hud.Page;
        pages[UIHandler.LoadingPage] = BuildLoading(ui, canvas);
        pages[UIHandler.ChallengeCompletePage] = BuildChallengeComplete(ui, canvas, out Label[] challenge, out Button nextChallenge);
        pages[UIHandler.RewardOfferPage] = BuildRewardOffer(ui, canvas, out Button watchBoost, out Button skipBoost);
        SettingsPage settingsView = SettingsPage.Build(canvas, ui, GameSettingsKeeper.Ensure());
        pages[SettingsPage.PageIndex] = settingsView.gameObject;
        // "Join" takes the player into the server's match; "Host a match": the server goes on the arena as the online
        // match begins, named after the player's tank.
        PlayOnlinePage playOnlineView = PlayOnlinePage.Build(canvas, ui, new PageJoin(),
            (arena, _) => HostedMatch.AddTo(arena, HostedMatch.OptionsFor(PlayerRecords.Current.Name(UIHandler.DefaultName))));
        pages[PlayOnlinePage.PageIndex] = playOnlineView.gameObject;
        // Made here and not in BuildMain because its click needs the finished settings page. At x
        // 250 and 130 wide it spans 185 to 315, which leaves 20 pixels to the sound button ending
        // at 165.
        Button settingsButton = IconButton(pages[UIHandler.MainPage]!, "Settings", SettingsPage.Gear, ButtonStyle.Neutral, TopLeft, new Vector2(250f, -90f), 130f,
            () => settingsView.Open(fromPause: false));
        // Reads Play1 and Play2 from the shop view, so the shop page has to be built by now.
        MenuDefaults.MarkPages(main.ClassicArena, retry, shopView, nextChallenge, skipBoost);
        // The labels are told apart by position alone: entry 0 holds the best and last score,
        // entries 1 and 2 the score, kills and coins of the game-over and challenge-complete
        // pages. Reordering them would put numbers under the wrong heading.
        ui.pagesInfo = [new PageFields { fields = scores }, new PageFields { fields = results }, new PageFields { fields = challenge }];
        Button pauseButton = BuildGameplayExtras(ui, hud);
        PanelMotion.Gameplay(hud.Page);
        // GameplayHud.Build leaves its page active, so it is hidden here until the controller
        // shows it.
        hud.Page.SetActive(false);
        ui.pages = pages;
        // The parent of both the stick and the fire button, so switching this one object switches
        // the two together.
        ui.joysticks = hud.Controls;
        // The panel with its rows and its Hide button. The rank line is a child of the page
        // instead, so it stays when the panel is hidden.
        ui.leaderBoard = hud.TopListPanel;
        return new MenuPages
        {
            CrowdedArena = main.CrowdedArena,
            ClassicArena = main.ClassicArena,
            Challenges = main.Challenges,
            Shop = main.Shop,
            CoinVideo = main.CoinVideo,
            SoundOnButton = main.SoundOn,
            SoundOffButton = main.SoundOff,
            WatchBoost = watchBoost,
            SkipBoost = skipBoost,
            Retry = retry,
            GameOverShop = gameOverShop,
            WatchReplay = watchReplay,
            ShopBack = shopBack,
            NextChallenge = nextChallenge,
            PauseButton = pauseButton,
            SettingsButton = settingsButton,
            SettingsView = settingsView,
            ShopView = shopView,
            PlayOnline = main.PlayOnline,
            PlayOnlineView = playOnlineView,
        };
    }

    // The main page's buttons, in the order they are made.
    private readonly record struct MainButtons(Button CrowdedArena, Button ClassicArena, Button Challenges, Button Shop, Button CoinVideo,
        Button SoundOn, Button SoundOff, Button PlayOnline);

    /// <summary>
    /// Besides its out values, this fills the controller's fields for the name input, the coin
    /// caption, the two sound faces and the network alert, so the controller has them only after
    /// this has run.
    /// </summary>
    private static GameObject BuildMain(UIHandler ui, GameObject canvas, out Label[] scores, out MainButtons buttons)
    {
        GameObject page = Page(canvas, "MainPage");
        Picture(page, "Backdrop", MenuSprites.Backdrop);
        // Icon takes a single number for the size, so the wide title gets its real 800 by 200
        // afterwards.
        Icon(page, "Title", MenuSprites.Title, Top, new Vector2(0f, -125f), 800f).GetComponent<UIRect>()!.size = new Vector2(800f, 200f);

        Text(page, "NameCaption", "Tank name", Centre, new Vector2(0f, 282f), new Vector2(640f, 46f), 36f, Muted);
        GameObject nameObj = Widget(page, "NameField", Centre, new Vector2(0f, 220f), new Vector2(640f, 96f));
        nameObj.AddComponent<Image>().sprite = MenuSprites.Button(ButtonStyle.Neutral, 640, 96);
        InputField field = nameObj.AddComponent<InputField>();
        field.characterLimit = 16;
        field.text = UIHandler.DefaultName;
        field.textLabel = Text(nameObj, "Text", field.text, Centre, Vector2.Zero, new Vector2(600f, 80f), 52f, Color.white, outline: true);
        field.placeholder = Text(nameObj, "Placeholder", "Type a name", Centre, Vector2.Zero, new Vector2(600f, 80f), 46f, Muted);
        // The text the event passes is dropped: EnterName takes no argument, and the controller
        // holds the field itself through playerNameTxt.
        field.onEndEdit = _ => ui.EnterName();
        ui.playerNameTxt = field;
        // Under the field: said when a name was cut to the field's 16 characters.
        Label note = Text(page, "NameNote", NameText.LimitNote, Centre, new Vector2(0f, 150f), new Vector2(640f, 40f), 30f, Gold, outline: true);
        nameObj.AddComponent(new NameLimitNote(field, note));

        // The two arena buttons are 600 wide and centred at -330 and 330, so they span -630 to -30
        // and 30 to 630, with a gap of 60. The row below is laid out to the same outer edges.
        Button crowdedArena = ModeButton(page, "CrowdedArena", "Crowded Arena", "20 computer tanks\narrivals and eliminations",
            MenuSprites.Crowd, ButtonStyle.Accent, -330f, () => ui.PlayGame(true));
        Button classicArena = ModeButton(page, "ClassicArena", "Classic Arena", "15 computer tanks\nthe classic match",
            MenuSprites.Classic, ButtonStyle.Primary, 330f, () => ui.PlayGame(false));
        // Challenges, "Play online" and Shop share the row under the two arenas, together as wide as the arenas' row.
        Button challenges = Button(page, "Challenges", "Challenges", ButtonStyle.Secondary, Centre, new Vector2(-425f, -200f), new Vector2(410f, 120f),
            ui.PlayChallenge, MenuSprites.Ladder);
        challenges.gameObject.AddComponent(new ChallengeButton(CaptionOf(challenges)));
        // Spans -200 to 200, leaving 20 pixels to Challenges, which ends at -220, and to Shop,
        // which starts at 220. Widening one of the three means moving the others.
        Button playOnline = Button(page, "PlayOnline", "Play online", ButtonStyle.Accent, Centre, new Vector2(0f, -200f), new Vector2(400f, 120f),
            () => ui.ShowPage(PlayOnlinePage.PageIndex), MenuSprites.Crowd);
        Button shop = Button(page, "Shop", "Shop", ButtonStyle.Secondary, Centre, new Vector2(425f, -200f), new Vector2(410f, 120f),
            () => ui.ShowPage(UIHandler.ShopPage), MenuSprites.Shop);

        var best = Text(page, "BestScore", "Your best Score : 0", Centre, new Vector2(0f, -320f), new Vector2(900f, 56f), 44f, Gold, outline: true);
        var last = Text(page, "LastScore", "Your last Score : 0", Centre, new Vector2(0f, -380f), new Vector2(900f, 50f), 38f, Paper, outline: true);

        Wallet(page, TopRight, new Vector2(-230f, -80f));
        // The caption label lands in a controller field of its own for each page that has this
        // button. An out argument needs a field, so _rewardTxt cannot be turned into a property
        // without changing this call.
        Button coinVideo = CoinVideoButton(page, ui, TopRight, new Vector2(-230f, -205f), out ui._rewardTxt);

        GameObject sound = Widget(page, "Sound", TopLeft, new Vector2(100f, -90f), new Vector2(130f, 130f));
        // Both faces fill the same square, and each one's click asks for the opposite of the state
        // it pictures.
        Button soundOn = SoundFace(sound, "SoundOn", MenuSprites.SoundOn, ui.SoundOff);
        Button soundOff = SoundFace(sound, "SoundOff", MenuSprites.SoundOff, ui.SoundOn);
        // Neither face is hidden here; the controller receives both objects so that it can switch
        // between them.
        ui.sounOn = soundOn.gameObject;
        ui.soundOff = soundOff.gameObject;

        GameObject alert = Widget(page, "NetAlert", Bottom, new Vector2(0f, 90f), new Vector2(1300f, 110f));
        alert.AddComponent<Image>().color = Color.FromHex(0x8E1F17, 0.85f);
        Text(alert, "Text", "No network found. The crowded arena needs a connection; the classic arena plays offline.", Centre,
            Vector2.Zero, new Vector2(1260f, 90f), 36f, Color.white);
        alert.SetActive(false);
        ui.netAlert = alert;

        // The version, small in the bottom-right corner (for a player's bug report).
        Text(page, "Version", "v" + GameVersion.Number, new Vector2(1f, 0f), new Vector2(-130f, 34f), new Vector2(220f, 40f), 26f, Muted, TextAlign.Right);

        PanelMotion.Main(page);
        ReminderBanner.AddTo(page);
        // Best first, then last: the controller receives these as the first entry of pagesInfo,
        // where only the order tells them apart.
        scores = [best, last];
        // Matched by position, and every argument is a Button, so two swapped ones would still
        // compile and wire the wrong control.
        buttons = new MainButtons(crowdedArena, classicArena, challenges, shop, coinVideo, soundOn, soundOff, playOnline);
        return page;
    }

    /// <summary>
    /// A large button with a second line of text: the caption is lifted to make room, and the
    /// detail goes below it, right of centre to clear the icon.
    /// </summary>
    private static Button ModeButton(GameObject page, string name, string title, string detail, Sprite icon, ButtonStyle style, float x, Action click)
    {
        var size = new Vector2(600f, 210f);
        Button b = Button(page, name, title, style, Centre, new Vector2(x, 20f), size, click, icon, 60f);
        Label caption = CaptionOf(b);
        // Added to the position Button chose, so the caption keeps its sideways placement and only
        // rises by 28.
        caption.transform.localPosition += new Vector3(0f, 28f, 0f);
        Text(b.gameObject, "Detail", detail, Centre, new Vector2(95f, -50f), new Vector2(390f, 76f), 30f, Color.white);
        return b;
    }

    /// <summary>
    /// Each page that shows the balance gets its own panel and its own CoinsStatus, which holds the
    /// label; the "0" is just the starting text.
    /// </summary>
    private static void Wallet(GameObject page, Vector2 anchor, Vector2 position)
    {
        GameObject wallet = Panel(page, "Wallet", anchor, position, new Vector2(380f, 100f));
        Icon(wallet, "Coin", PickupSprites.Coin, new Vector2(0f, 0.5f), new Vector2(60f, 0f), 70f);
        Label balance = Text(wallet, "Balance", "0", Centre, new Vector2(40f, 0f), new Vector2(260f, 80f), 56f, Gold, TextAlign.Left, outline: true);
        CoinsStatus status = wallet.AddComponent<CoinsStatus>();
        status.txt = balance;
    }

    /// <summary>
    /// Builds a button with two lines: the caption, handed back so that the caller can store it in
    /// the controller, and a smaller status line that BreakReadiness holds together with the
    /// button.
    /// </summary>
    private static Button CoinVideoButton(GameObject page, UIHandler ui, Vector2 anchor, Vector2 position, out Label? rewardText)
    {
        var size = new Vector2(380f, 130f);
        // The caption starts empty; its label is what leaves through rewardText.
        Button b = Button(page, "CoinVideo", "", ButtonStyle.Accent, anchor, position, size, ui.WatchGetCoins, MenuSprites.Video);
        Label caption = CaptionOf(b);
        caption.transform.localPosition += new Vector3(0f, 20f, 0f);
        caption.fontSize = 46f;
        rewardText = caption;
        Label status = Text(b.gameObject, "Status", "", Centre, new Vector2(48f, -36f), new Vector2(270f, 40f), 26f, Color.white);
        b.gameObject.AddComponent(new BreakReadiness(status, b));
        return b;
    }

    /// <summary>
    /// Built by hand rather than with the Button helper, because the sprite is the entire face and
    /// there is no caption.
    /// </summary>
    private static Button SoundFace(GameObject holder, string name, Sprite sprite, Action click)
    {
        GameObject o = Fill(holder, name);
        o.AddComponent<Image>().sprite = sprite;
        Button b = o.AddComponent<Button>();
        b.onClick.AddListener(click);
        return b;
    }

    private static GameObject BuildLoading(UIHandler ui, GameObject canvas)
    {
        GameObject page = Page(canvas, "LoadingPage");
        Picture(page, "Backdrop", MenuSprites.Backdrop);
        GameObject slides = Fill(page, "Slides");
        // Collects every slide, although all start hidden; the order follows the art, so slide i
        // shows art[i].
        var shown = new List<GameObject>();
        Sprite[] art = MenuSprites.LoadingSlides;
        for (int i = 0; i < art.Length; i++)
        {
            Image slide = Picture(slides, "Slide" + i, art[i]);
            slide.preserveAspect = true;
            slide.gameObject.SetActive(false);
            shown.Add(slide.gameObject);
        }

        ui.loadingSlides = [.. shown];
        GameObject bar = Widget(page, "Bar", Bottom, new Vector2(0f, 110f), new Vector2(1100f, 130f));
        bar.AddComponent<Image>().sprite = MenuSprites.Panel(1100, 130);
        // The controller keeps this label, so the text given here is only what shows before its
        // first update.
        ui.loadingTxt = Text(bar, "Text", "Connecting 0%", Centre, Vector2.Zero, new Vector2(1040f, 100f), 66f, Gold, outline: true);
        PanelMotion.Loading(page);
        return page;
    }

    private static GameObject BuildRewardOffer(UIHandler ui, GameObject canvas, out Button watchBoost, out Button skipBoost)
    {
        GameObject page = Page(canvas, "RewardOfferPage");
        Picture(page, "Backdrop", MenuSprites.Backdrop);
        GameObject panel = Panel(page, "Panel", Centre, Vector2.Zero, new Vector2(1100f, 680f));
        Icon(panel, "Boost", MenuSprites.Boost, Top, new Vector2(0f, -110f), 150f);
        Text(panel, "Title", "Boosted start", Top, new Vector2(0f, -240f), new Vector2(1000f, 100f), 78f, Gold, outline: true);
        Text(panel, "Body", "Watch a short sponsor break and start the next match\nwith your cannons one level up.", Centre,
            new Vector2(0f, -10f), new Vector2(1000f, 130f), 42f, Paper);
        watchBoost = Button(panel, "Watch", "Watch", ButtonStyle.Accent, Centre, new Vector2(-250f, -200f), new Vector2(440f, 120f),
            ui.WatchBeforeGame, MenuSprites.Video);
        // Centred under the Watch button at the same x: the button ends at -260 and this line
        // starts at -268. BreakReadiness gets both the line and the button.
        Label status = Text(panel, "Status", "", Centre, new Vector2(-250f, -290f), new Vector2(440f, 44f), 30f, Muted);
        watchBoost.gameObject.AddComponent(new BreakReadiness(status, watchBoost));
        // Calls PlayGame without an argument, unlike the arena buttons, which name the kind of
        // match.
        skipBoost = Button(panel, "Skip", "No thanks, play", ButtonStyle.Primary, Centre, new Vector2(250f, -200f), new Vector2(440f, 120f),
            () => ui.PlayGame());
        PanelMotion.RewardOffer(page);
        return page;
    }

    private static GameObject BuildGameOver(UIHandler ui, GameObject canvas, out Label[] fields, out Button retry, out Button shop,
        out Button watchReplay)
    {
        GameObject page = ResultPage(canvas, "GameOverPage", "Tank destroyed", "Retry", ui, out fields, out retry, out shop);
        watchReplay = ReplayButton.AddTo(page, ui);
        Wallet(page, TopRight, new Vector2(-230f, -80f));
        // The returned button is not kept; it works through its own click handler, and the
        // controller needs only the caption.
        CoinVideoButton(page, ui, TopRight, new Vector2(-230f, -205f), out ui._lfrewardTxt);
        DeathRecapView.Build(page);
        PanelMotion.Result(page);
        return page;
    }

    private static GameObject BuildShop(UIHandler ui, GameObject canvas, out ShopPage shopView, out Button shopBack)
    {
        GameObject page = Page(canvas, "ShopPage");
        Picture(page, "Backdrop", MenuSprites.Backdrop);
        shopView = ShopPage.Build(page, ui);
        shopBack = Button(page, "Back", "Back", ButtonStyle.Neutral, TopLeft, new Vector2(190f, -90f), new Vector2(300f, 110f),
            () => ui.ShowPage(UIHandler.MainPage));
        Wallet(page, TopRight, new Vector2(-230f, -80f));
        CoinVideoButton(page, ui, TopRight, new Vector2(-230f, -205f), out ui._lcrewardTxt);
        PanelMotion.Shop(page);
        return page;
    }

    private static GameObject BuildChallengeComplete(UIHandler ui, GameObject canvas, out Label[] fields, out Button next)
    {
        // The shop button is discarded as an out value but still stands on the page and works; no
        // property of MenuPages exposes it.
        GameObject page = ResultPage(canvas, "ChallengeCompletePage", "Challenge complete", "Next challenge", ui, out fields, out next, out _);
        PanelMotion.Result(page);
        return page;
    }

    // A page that ends a match: a panel over the backdrop with its title, the three result lines, the button that plays
    // on (Retry) and the shop button.
    private static GameObject ResultPage(GameObject canvas, string name, string title, string playOn, UIHandler ui, out Label[] fields,
        out Button retry, out Button shop)
    {
        GameObject page = Page(canvas, name);
        page.GetComponent<Image>()!.color = Veil;
        Picture(page, "Backdrop", MenuSprites.Backdrop);
        GameObject panel = Panel(page, "Panel", Centre, new Vector2(0f, 20f), new Vector2(900f, 760f));
        Text(panel, "Title", title, Top, new Vector2(0f, -90f), new Vector2(860f, 110f), 76f, Gold, outline: true);
        fields = ResultTexts(panel);
        // Both result pages name this object "Retry" and run ui.Retry, whatever playOn says, so
        // the controller's Retry serves a lost match and a completed challenge alike.
        retry = Button(panel, "Retry", playOn, ButtonStyle.Primary, Centre, new Vector2(-200f, -260f), new Vector2(380f, 120f), ui.Retry);
        shop = Button(panel, "Shop", "Shop", ButtonStyle.Accent, Centre, new Vector2(200f, -260f), new Vector2(360f, 120f), ui.GoToUpgrade,
            MenuSprites.Shop);
        return page;
    }

    // Score, kills and coins, one line each.
    private static Label[] ResultTexts(GameObject panel)
    {
        // The length must match the three lines the controller is given per result page: index 0
        // score, 1 kills, 2 coins.
        var fields = new Label[3];
        for (int i = 0; i < fields.Length; i++)
        {
            // Lines are 90 apart and 80 high: y is 150, 60 and -30, so the last ends at -70, well
            // above the buttons, whose top edge is at -200. The coins line alone is gold.
            fields[i] = Text(panel, "Text" + i, "", Centre, new Vector2(0f, 150f - i * 90f), new Vector2(800f, 80f), 60f,
                i == 2 ? Gold : Paper, outline: true);
        }

        return fields;
    }

    // The gameplay page's own buttons: pause (top centre) and the top list's hide and show buttons.
    private static Button BuildGameplayExtras(UIHandler ui, GameplayHud hud)
    {
        // The menu keys are looked up at the press, not now, so they may be added to the
        // controller's object after the pages are built.
        Button pause = IconButton(hud.Page, "Pause", MenuSprites.Pause, ButtonStyle.Neutral, Top, new Vector2(0f, -60f), 100f,
            () => ui.GetComponent<MenuKeys>()?.Pause());
        // A child of the panel it hides, so it disappears along with it.
        Button(hud.TopListPanel, "Hide", "x", ButtonStyle.Neutral, TopRight, new Vector2(-32f, -30f), new Vector2(48f, 48f),
            () => ui.ShowLeaderboard(false), fontSize: 36f);
        // A child of the page and not of the panel, otherwise hiding the list would take away the
        // way to bring it back. It lies within the panel's own corner, so the two are meant to
        // take turns.
        Button show = Button(hud.Page, "ShowTopList", "Top list", ButtonStyle.Neutral, TopRight, new Vector2(-160f, -70f), new Vector2(260f, 90f),
            () => ui.ShowLeaderboard(true), fontSize: 38f);
        // Handed over as an object so that the controller can switch it against the panel; it is
        // not hidden here.
        ui.lbBtn = show.gameObject;
        return pause;
    }
}
