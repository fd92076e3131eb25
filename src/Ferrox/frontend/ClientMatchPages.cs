using System.Globalization;
using Ferrox.Match;
using Ferrox.Net;
using Ferrox.Services;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.UI;

namespace Ferrox.Frontend;

/// <summary>
/// The pages of a networked match, beside the page controller: the loading page while the client connects, the
/// gameplay page (its health gauge, cannon bar, top list with the person mark, rank line and banners from the server's
/// events) once the welcome came, the game-over page with score, kills and coins when the own tank is destroyed (the
/// coins, twice the score, paid into the player's own wallet as a local match pays them; its Retry asks the server for a
/// new tank on the same connection and the gameplay page is back with it), and a notice with the
/// refusal's or loss's message ("The server closed the match") before going back to the main page. Esc's pause overlay
/// has "Leave match"; the match itself goes on underneath, so this runs through pauses.
/// </summary>
public sealed class ClientMatchPages : Component
{
    /// <summary>Seconds the notice of a refusal or a lost server shows before the main page.</summary>
    public const float NoticeSeconds = 1.5f;

    /// <summary>Seconds after the game-over page that the scripted player asks to play again.</summary>
    public const float RejoinSeconds = 2f;

    private readonly UIHandler _ui;
    private readonly ClientWorld _world;
    private readonly ClientPageParts _parts;
    private double _noticeUntil = double.NaN;
    private double _rejoinAt = double.NaN;
    private double _alertUntil;
    private double _warningFrom = double.NaN;
    private double _gameOverAt = double.NaN;
    private Action? _gameOverPage;
    private ushort _gaugedTank;
    private int _gaugedWelcome = -1;
    private float _gaugedHealth;
    private double _clock;
    private double _joinedAt;
    private string _killer = "";
    private bool _over;
    private bool _asked;
    private int _welcomesAtDeath;
    private IReadOnlyList<ServerTopRow> _rows = [];

    public ClientMatchPages(UIHandler ui, ClientWorld world, ClientPageParts parts)
    {
        _ui = ui;
        _world = world;
        _parts = parts;
    }

    /// <summary>The score, kills and coins of the own tank's death, once it came.</summary>
    public (int Score, int Kills, int Coins)? Result { get; private set; }

    /// <summary>True when <paramref name="ui"/>'s scene is a networked match joined as a client (which never stands still).</summary>
    public static bool Joined(UIHandler? ui) => ui is not null && ui.GetComponent<ClientMatchPages>() is not null;

    /// <summary>
    /// True when <paramref name="ui"/>'s match is networked, joined or hosted: it must go on while the window has not the
    /// focus, or the server would play on with the last input this client sent.
    /// </summary>
    public static bool GoesOn(UIHandler? ui) => Joined(ui) || PlayOnlinePage.Hosting(ui);

    /// <summary>The widgets this page writes into.</summary>
    public ClientPageParts Parts => _parts;

    /// <summary>The notice's text while it shows, else empty.</summary>
    public string Notice => _parts.Notice.activeSelf ? _parts.NoticeText.text : "";

    protected override bool UpdateWhilePaused => true;

    protected override void Start()
    {
        _world.StateChanged += OnState;
        _world.EventArrived += OnEvent;
        _world.FiredEmpty += WarnNoAmmunition;
        _ui.ShowPage(UIHandler.LoadingPage);
        if (_ui.loadingTxt is not null) _ui.loadingTxt.text = "Connecting to " + _world.Connection.Request.Address;
        _parts.Notice.SetActive(false);
        _parts.Alert.SetActive(false);
        _parts.Ammunition.text = "";
    }

    protected override void OnDestroy()
    {
        _world.StateChanged -= OnState;
        _world.EventArrived -= OnEvent;
        _world.FiredEmpty -= WarnNoAmmunition;
    }

    protected override void Update()
    {
        // Seconds counted by this page's own ticks: game time stands still under the pause overlay, the match does not.
        _clock += Engine.Current.TickLength;
        double now = _clock;
        if (!double.IsNaN(_noticeUntil) && now >= _noticeUntil)
        {
            _noticeUntil = double.NaN;
            _ui.ReloadOntoMainPage("Left the networked match: " + _parts.NoticeText.text.Replace('\n', ' '));
            return;
        }

        if (!double.IsNaN(_gameOverAt) && now >= _gameOverAt)
        {
            _gameOverAt = double.NaN;
            Action? show = _gameOverPage;
            _gameOverPage = null;
            show?.Invoke();
        }

        if (!double.IsNaN(_rejoinAt) && now >= _rejoinAt)
        {
            _rejoinAt = double.NaN;
            PlayAgain();
            if (_ui.IsLeaving) return;
        }

        // The new welcome names the new tank; once a snapshot shows it, the match goes on with it.
        if (_over && _asked && _world.Connection.Welcomes > _welcomesAtDeath && _world.OwnTank is not null) Resume();

        if (_parts.Alert.activeSelf && now >= _alertUntil) _parts.Alert.SetActive(false);
        FadeWarning(now);
        if (_world.OwnTank is WireEntity own && !_over) ShowGauges(own, _world.OwnGauges);
    }

    // Health from the tank as everyone sees it; rounds and cannon points from what only this client is told, shown as
    // a local match shows them (the count as a plain number, the bar filled by the points out of 60).
    private void ShowGauges(in WireEntity own, SnapshotOwnTank? gauges)
    {
        // The gauge flashes on a hit, as a local match's does: the same tank's health dropping (never a new tank's first sight).
        if (own.Id == _gaugedTank && _gaugedWelcome == _world.Connection.Welcomes && own.Health < _gaugedHealth) _parts.Health.Hit();
        _gaugedTank = own.Id;
        _gaugedWelcome = _world.Connection.Welcomes;
        _gaugedHealth = own.Health;
        float fraction = own.MaxHealth > 0f ? Math.Clamp(own.Health / own.MaxHealth, 0f, 1f) : 0f;
        _parts.Health.fill.fillAmount = fraction;
        _parts.Health.fill.color = HealthGauge.ColorFor(fraction);
        string line = HealthGauge.TextFor(own.Health, own.MaxHealth);
        if (_parts.Health.label.text != line) _parts.Health.label.text = line;
        if (gauges is not { } g) return;
        string rounds = g.Rounds.ToString(CultureInfo.InvariantCulture);
        if (_parts.Ammunition.text != rounds) _parts.Ammunition.text = rounds;
        _parts.CanonBar.fillAmount = Math.Clamp(g.CanonPoints / GameManager.FullCanonPoints, 0f, 1f);
    }

    /// <summary>True while the out-of-ammunition warning shows.</summary>
    public bool WarningShown => _parts.BulletsWarning.activeSelf;

    // The warning as a local match shows it: in over 1 s, held, out over 0.5 s from 2 s, gone at 4 s; a request while it
    // shows is ignored. Timed by this page's clock, since the match goes on under the pause overlay.
    private void WarnNoAmmunition()
    {
        if (_over || _parts.BulletsWarning.activeSelf) return;
        _warningFrom = _clock;
        _parts.BulletsWarning.SetActive(true);
        FadeWarning(_clock);
    }

    private void FadeWarning(double now)
    {
        if (double.IsNaN(_warningFrom)) return;
        double t = now - _warningFrom;
        if (t >= WarningSeconds || _over)
        {
            _warningFrom = double.NaN;
            _parts.BulletsWarning.SetActive(false);
            return;
        }

        float alpha = t < 1.0 ? (float)t : t < 2.0 ? 1f : (float)Math.Max(0.0, 1.0 - (t - 2.0) / 0.5);
        if (_parts.BulletsWarning.GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
    }

    /// <summary>Seconds the out-of-ammunition warning stays, as in a local match.</summary>
    public const float WarningSeconds = 4f;

    private void OnState(ClientState state)
    {
        switch (state)
        {
            case ClientState.Joined:
                Log.Info("Joined " + _world.Connection.Request.Address + " as tank " + _world.OwnTankId);
                _joinedAt = _clock;
                ClientValues.Current.Joins++;
                _ui.maingameObject?.SetActive(true);
                _ui.ShowPage(UIHandler.GameplayPage);
                break;
            case ClientState.Refused or ClientState.Lost:
                string message = state == ClientState.Lost && _world.Connection.Message.Length == 0
                    ? ClientConnection.ClosedMessage : _world.Connection.Message;
                Log.Info((state == ClientState.Refused ? "Refused: " : "Lost: ") + message);
                ShowNotice(message);
                break;
        }
    }

    private void ShowNotice(string message)
    {
        // The game-over page stays: its player has seen the match end already and leaves with its own buttons.
        if (_over) return;
        ClosePause();
        _parts.NoticeText.text = ClientText.Wrapped(message, ClientText.NoticeLineCodePoints, ClientText.NoticeLines);
        _parts.Notice.SetActive(true);
        _noticeUntil = _clock + NoticeSeconds;
    }

    // The match ended under the pause overlay (it never stops a networked match): the overlay goes with it.
    private void ClosePause()
    {
        if (_ui.GetComponent<MenuKeys>() is { IsPaused: true } keys) keys.Resume();
        Engine.Current.Paused = false;
    }

    private void OnEvent(ServerEvent e)
    {
        switch (e.Kind)
        {
            case ServerEventKind.Banner:
                Alert(e.Text);
                break;
            case ServerEventKind.Join:
                Alert(e.Text + " joined");
                break;
            case ServerEventKind.Leave:
                Alert(e.Text + " left");
                break;
            case ServerEventKind.Kill:
                if (e.Id == _world.OwnTankId) _killer = e.Text;
                Alert(e.Other + " is eliminated");
                break;
            case ServerEventKind.MatchEnd:
                Alert(e.Text.Length > 0 ? e.Text + " wins the match" : "The match is over");
                break;
            case ServerEventKind.MatchStart:
                Alert("A new match begins");
                break;
            case ServerEventKind.TopList:
                _rows = e.Rows;
                ShowTopList();
                break;
            case ServerEventKind.OwnDeath:
                GameOver(e.Score, e.Kills);
                break;
        }
    }

    private void Alert(string text)
    {
        if (_over || text.Length == 0) return;
        _parts.AlertText.text = text;
        _parts.Alert.SetActive(true);
        _alertUntil = _clock + UIHandler.AlertSeconds;
    }

    private void ShowTopList()
    {
        ushort ownId = _world.OwnTankId;
        for (int i = 0; i < _parts.Rows.Count; i++)
        {
            Label row = _parts.Rows[i];
            if (i >= _rows.Count)
            {
                row.gameObject.SetActive(false);
                continue;
            }

            ServerTopRow r = _rows[i];
            row.gameObject.SetActive(true);
            row.text = GameManager.RowText(i, (r.Person ? BasePlayer.PersonMark : "") + r.Name, r.Score);
        }

        // The own row by the own tank's net id: another person may go by the same name.
        for (int i = 0; i < _rows.Count; i++)
        {
            if (ownId != 0 && _rows[i].TankId == ownId)
            {
                _parts.RankLine.text = GameManager.RowText(i, _rows[i].Name, _rows[i].Score);
                return;
            }
        }
    }

    /// <summary>
    /// The game-over page's Retry: asks the server for a new tank on the same connection (it comes a second after the
    /// death, with a new welcome), and the gameplay page is back once the server shows it. A tank the server gave
    /// already (a new match began meanwhile) is taken at once; with the server gone, Retry goes to the main page.
    /// </summary>
    public void PlayAgain()
    {
        if (!_over || _asked || _ui.IsLeaving) return;
        if (!_world.Connection.Active)
        {
            _ui.ReloadOntoMainPage("Retry: the networked match is gone");
            return;
        }

        _asked = true;
        Log.Info("Asking to play again");
        if (_world.Connection.Welcomes == _welcomesAtDeath) _world.Connection.AskToPlayAgain();
    }

    // A new tank of the own: the gameplay page as at the join, the death's page and its killer gone.
    private void Resume()
    {
        _over = false;
        _asked = false;
        _killer = "";
        _joinedAt = _clock;
        // Each tank is a match of the player's own, as each join was (the headless line's matches).
        ClientValues.Current.Joins++;
        Log.Info("Playing again as tank " + _world.OwnTankId);
        _ui.maingameObject?.SetActive(true);
        _ui.ShowPage(UIHandler.GameplayPage);
        ShowTopList();
    }

    // The own tank's death: the game-over page as a local match shows it, and the coins paid into this player's wallet.
    private void GameOver(int score, int kills)
    {
        // A tank the server gave while this page showed (a new match began meanwhile) is the player's too: its death
        // is told and paid as any other. Another word of the death already shown changes nothing.
        if (_over && _world.Connection.Welcomes == _welcomesAtDeath) return;
        _over = true;
        _asked = false;
        _welcomesAtDeath = _world.Connection.Welcomes;
        score = Math.Max(0, score);
        kills = Math.Max(0, kills);
        // Twice the score, held within the wallet's range; worked out here, not taken from the server.
        int coins = (int)Math.Min(2L * score, int.MaxValue);
        Result = (score, kills, coins);
        ClientValues values = ClientValues.Current;
        values.Deaths++;
        values.Kills += kills;
        Log.Info("Networked match over: " + score + " kills " + kills);
        ClosePause();
        _parts.Alert.SetActive(false);
        SoundManager.obj?.StopPlayerMotionSound();
        SoundManager.obj?.PlaySource3Clip(1, 0f, " no char sound");
        string killer = _killer.Length > 0 ? _killer : "-";
        string played = DeathRecap.FormatDuration(_clock - _joinedAt);
        string best = Math.Max(PlayerRecords.Current.BestScore, score).ToString(CultureInfo.InvariantCulture);
        PlayerRecords.Current.OfferScore(score);
        StoreManager.PayMatchCoins(coins, false);
        KeptChoices.KeepLastScore(score);
        // The page a second later, as a local match shows it: the tank's explosion plays in the arena meanwhile.
        _gameOverAt = _clock + GameOverDelaySeconds;
        _gameOverPage = () =>
        {
            _ui.ShowPage(UIHandler.GameOverPage);
            Label[] fields = _ui.FieldsOf(UIHandler.GameOverPage);
            if (fields.Length > 0) fields[0].text = "Score : " + score.ToString(CultureInfo.InvariantCulture);
            if (fields.Length > 1) fields[1].text = "Kills : " + kills.ToString(CultureInfo.InvariantCulture);
            if (fields.Length > 2) fields[2].text = "Coins : " + coins.ToString(CultureInfo.InvariantCulture);
            GameObject? page = _ui.pages.Length > UIHandler.GameOverPage ? _ui.pages[UIHandler.GameOverPage] : null;
            if (GameObject.Exists(page) && page!.GetComponentInChildren<DeathRecapView>(true) is { } recap) recap.Show("Destroyed by", killer, played, best);
            if (Autopilot.Enabled && Autopilot.RestartAfterDeath) _rejoinAt = _clock + RejoinSeconds;
        };
    }

    /// <summary>Seconds from the own tank's death to the game-over page, as in a local match.</summary>
    public const float GameOverDelaySeconds = 1f;
}
