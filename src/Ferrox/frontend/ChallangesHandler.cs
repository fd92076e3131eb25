using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Tweens;
using Ferrox.Platform.UI;
using Ferrox.Services;

namespace Ferrox;

/// <summary>
/// The challenge ladder. <see cref="StartChallenge"/> picks the player's current rung from the stored progress
/// ("challangesDone", the index of the next rung), shows the target on the gameplay page's overlay and schedules a
/// check for each target, first 6 s after the start (about 3 s into the match, the loading page takes the rest) and
/// then once a second. A check that finds its target met hides the player's tank, shows the challenge-complete page,
/// pays <see cref="RewardCoins"/>, stores the next rung and, at the rung the cross-promotion catalogue names, offers the
/// rate prompt a second later. Past the top of the ladder every start plays a random rung. It observes the match the
/// page controller begins: its rewards are paid through that match, and a match that ends on the game-over page stops
/// the checks at once (as the next check would have, finding the tank destroyed).
/// </summary>
/// <remarks>
/// While a target is not met, every run of its check sets <see cref="GameManager.isChallengeMode"/> false, so a Retry
/// after a failed challenge goes back to the menus; a completion sets it true again, so Retry goes straight on to the
/// next rung. Once the player's tank has been destroyed the checks stop and leave the flag as the last one set it: a
/// dead player's survival time does not run on over the game-over page, and a death before the first check still
/// restarts the same rung.
/// </remarks>
public class ChallangesHandler : Component, IMatchObserver
{
    /// <summary>Coins a completed challenge pays.</summary>
    public const int RewardCoins = 200;

    /// <summary>Seconds from the start to the first check, then between two checks.</summary>
    public const float FirstCheckSeconds = 6f;
    public const float CheckPeriodSeconds = 1f;

    /// <summary>The description panel leaves after this many seconds, sliding to local x = <see cref="DetailsAwayX"/> over 1 s.</summary>
    public const float DetailsStaySeconds = 5f;
    public const float DetailsSlideSeconds = 1f;
    public const float DetailsAwayX = 1500f;

    /// <summary>Seconds from a completion to the rate prompt's offer.</summary>
    public const float RatePromptDelay = 1f;

    /// <summary>Preference that holds "true" once the player has answered the rate prompt.</summary>
    public const string RatedKey = PlayerRecords.RatedKey;

    /// <summary>The handler of the current scene; set when it is created.</summary>
    public static ChallangesHandler? instance
    {
        get => FrontendValues.Current.ChallangesHandler;
        set => FrontendValues.Current.ChallangesHandler = value;
    }

    /// <summary>The ladder, index = level; scene data.</summary>
    public ChallangeData[] _challanges = [];

    /// <summary>Index of the challenge being played; after a completion, the next level.</summary>
    public int challengeLevel;

    /// <summary>The challenge overlay on the gameplay page; hidden until a challenge starts.</summary>
    public GameObject? challengeUI;

    /// <summary>Progress: time left, points missing or tanks missing.</summary>
    public Label? timerTxt;

    /// <summary>The target's description; its parent panel slides away a few seconds into the match.</summary>
    public Label? detailsTxt;

    /// <summary>The survival target during the match.</summary>
    public Label? ingameDetail;

    /// <summary>Time left of a survival target.</summary>
    public TimeSpan tsp;

    // The tank a completion took out of the arena (alive, unlike a destroyed one).
    private Player? hiddenPlayer;

    // The match last begun in this scene (the one a challenge plays in), and whether a target's check still runs.
    private MatchRun? match;
    private bool checking;

    // The record this start plays. Each check reads its own target from it: a completion advances challengeLevel, so
    // a record with two targets would otherwise have its other check read the next rung's record (or one past the
    // ladder's end).
    private ChallangeData running = new();

    /// <summary>The record the running challenge plays (an empty one before a start).</summary>
    public ChallangeData Running => running;

    /// <summary>The number of the rung being played, from 1: the level it started at, not the one a completion stored.</summary>
    public int RunningNumber { get; private set; }

    /// <summary>Targets of the running challenge met so far (a record with two targets pays for each).</summary>
    public int Completions { get; private set; }

    /// <summary>
    /// What the game-over page says about the challenge: "Challenge 4 failed" when a challenge is running and none of
    /// its targets was met (the game-over page shows only when the player's tank was destroyed); otherwise null.
    /// </summary>
    public string? FailedVerdict => IsRunning && Completions == 0 ? "Challenge " + Number(RunningNumber) + " failed" : null;

    /// <summary>True from <see cref="StartChallenge"/> until the scene is left.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>
    /// The rung the next start plays: the stored progress (absent or below 0: the first rung). At or past the ladder's
    /// length the next start draws a random rung.
    /// </summary>
    public int StoredLevel => PlayerRecords.Current.ChallengeLevel;

    /// <summary>True when the stored progress is past the top of the ladder, so the next start plays a random rung.</summary>
    public bool PastLadder => StoredLevel >= _challanges.Length;

    protected override void Awake()
    {
        challengeUI?.SetActive(false);
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Called by the page controller as the loading page opens: picks the rung, shows the overlay with the target and
    /// schedules its checks. Starts once per scene; a scene without a ladder starts nothing.
    /// </summary>
    public void StartChallenge()
    {
        if (IsRunning) return;
        if (_challanges.Length == 0)
        {
            Log.Error("No challenge ladder in this scene");
            return;
        }

        IsRunning = true;
        challengeLevel = StoredLevel;
        if (challengeLevel >= _challanges.Length) challengeLevel = Rng.Range(0, _challanges.Length);

        challengeUI?.SetActive(true);
        if (timerTxt is not null) timerTxt.text = "";
        if (ingameDetail is not null) ingameDetail.text = "";
        if (detailsTxt?.transform.parent is Transform panel)
        {
            Tween.MoveLocalX(panel, DetailsAwayX, DetailsSlideSeconds).SetDelay(DetailsStaySeconds);
        }

        Log.Info("challenge level " + challengeLevel);
        ChallangeData c = _challanges[challengeLevel] ?? new ChallangeData();
        running = c;
        RunningNumber = challengeLevel + 1;
        checking = c.timeToSurvive > 0 || c.taregetScore > 0 || c.targetsToKill > 0;
        if (c.timeToSurvive > 0)
        {
            tsp = TimeSpan.FromSeconds(c.timeToSurvive);
            SetTimer(Clock(tsp));
            InvokeRepeating(RunTimer, FirstCheckSeconds, CheckPeriodSeconds);
            SetDetails("Survive for " + Number(c.timeToSurvive) + " seconds");
        }

        if (c.taregetScore > 0)
        {
            InvokeRepeating(ValidateScore, FirstCheckSeconds, CheckPeriodSeconds);
            SetDetails("Score " + Number(c.taregetScore));
        }

        if (c.targetsToKill > 0)
        {
            InvokeRepeating(ValidateKills, FirstCheckSeconds, CheckPeriodSeconds);
            SetDetails("Destroy " + Number(c.targetsToKill) + " Tanks");
        }
    }

    /// <summary>The survival check, once a second: one second off the time left, and completion when none is left.</summary>
    public void RunTimer()
    {
        if (!CheckGoesOn(out Player? player)) return;
        ChallangeData c = running;
        if (ingameDetail is not null) ingameDetail.text = "Survive for " + Number(c.timeToSurvive) + " seconds";
        tsp -= TimeSpan.FromSeconds(1);
        if (tsp < TimeSpan.Zero) tsp = TimeSpan.Zero;
        SetTimer(Clock(tsp));
        if (tsp > TimeSpan.Zero)
        {
            GameManager.isChallengeMode = false;
            return;
        }

        Complete(RunTimer, player);
    }

    /// <summary>The score check, once a second: the points still missing, and completion at the target.</summary>
    public void ValidateScore()
    {
        if (!CheckGoesOn(out Player? player)) return;
        ChallangeData c = running;
        SetTimer("Score " + Number((long)c.taregetScore - player.Score));
        if (player.Score < c.taregetScore)
        {
            GameManager.isChallengeMode = false;
            return;
        }

        Complete(ValidateScore, player);
    }

    /// <summary>The kill check, once a second: the tanks still to destroy, and completion at the target.</summary>
    public void ValidateKills()
    {
        if (!CheckGoesOn(out Player? player)) return;
        ChallangeData c = running;
        SetTimer("Destroy " + Number((long)c.targetsToKill - player.kills) + " Tanks");
        if (player.kills < c.targetsToKill)
        {
            GameManager.isChallengeMode = false;
            return;
        }

        Complete(ValidateKills, player);
    }

    /// <summary>
    /// Timed call a second after a completion: at the rung the ads manager names, and while the player has not answered
    /// the prompt yet, shows the rate prompt.
    /// </summary>
    public void Callratepopup()
    {
        AdManager? ads = AdManager.Instance;
        if (ads is null || challengeLevel != ads.Ratelvlnum) return;
        if (PlayerRecords.Current.Rated) return;
        RatePopHandler? prompt = RatePopHandler.instance;
        if (prompt is null || !GameObject.Exists(prompt.gameObject))
        {
            Log.Error("No rate prompt in this scene");
            return;
        }

        // The manager outlives scenes; the object it holds is the one the current scene's prompt registered.
        GameObject? popup = GameObject.Exists(ads.Ratepopup) ? ads.Ratepopup : prompt.gameObject;
        popup!.SetActive(true);
        prompt.Open();
    }


    // A check runs on while the player's tank is in the match. Once the tank has been destroyed every check stops, and
    // the challenge flag stays as the last check left it. The death switches the hull's collider off at once (its
    // health may regenerate during the second before the game-over page, so health alone does not tell); a tank this
    // handler took out of the arena after a completion is not a destroyed one, and a record's other checks run on.
    // While no live tank is registered there is nothing to check.
    private bool CheckGoesOn([NotNullWhen(true)] out Player? player)
    {
        player = GameManager.MainPlayer;
        if (player is null || !GameObject.Exists(player.gameObject)) return false;
        bool destroyed = player.health <= 0f
            || (!ReferenceEquals(player, hiddenPlayer) && (!player.gameObject.activeInHierarchy || player._collider is { enabled: false }));
        if (!destroyed) return true;
        StopChecks();
        Log.Info("challenge lost at level " + challengeLevel);
        return false;
    }

    /// <summary>A match began in this scene: the challenge, if one starts, plays in it.</summary>
    public void MatchBegan(MatchRun begun) => match = begun;

    /// <summary>
    /// The match ended. On its game-over page (the player's tank destroyed) the checks stop now, as the next one would
    /// have; after a completion the record's other checks run on, and an unloading scene takes them with it.
    /// </summary>
    public void MatchEnded(MatchRun ended, bool sceneUnloading)
    {
        if (sceneUnloading || !checking || !ReferenceEquals(ended, match) || !GameObject.Exists(gameObject)) return;
        CheckGoesOn(out _);
    }

    private void StopChecks()
    {
        checking = false;
        CancelInvoke(RunTimer);
        CancelInvoke(ValidateScore);
        CancelInvoke(ValidateKills);
    }

    // The target met by the check that found it: the tank leaves the arena, the page with the results, the coins, the
    // next rung stored, and the flag that sends Retry straight into it. The player is the live tank the check found.
    private void Complete(Action check, Player player)
    {
        Completions++;
        hiddenPlayer = player;
        player.hideplayer();
        UIHandler? ui = UIHandler.Instance;
        ui?.ShowPage(UIHandler.ChallengeCompletePage);
        if (ui is not null)
        {
            Label[] fields = ui.FieldsOf(UIHandler.ChallengeCompletePage);
            if (fields.Length > 0) fields[0].text = "Score : " + Number(player.Score);
            if (fields.Length > 1) fields[1].text = "Kills : " + Number(player.kills);
            if (fields.Length > 2) fields[2].text = "Coins : " + Number(RewardCoins);
        }

        if (match is { SceneLeft: false } paying) paying.Pay(RewardCoins, true);
        else StoreManager.AddCoins(RewardCoins, true);
        CancelInvoke(check);
        challengeLevel++;
        PlayerRecords.Current.KeepChallengeLevel(challengeLevel);

        AnalyticsInit.CountLevel(challengeLevel);
        GameManager.isChallengeMode = true;
        Invoke(Callratepopup, RatePromptDelay);
    }

    private void SetTimer(string text)
    {
        if (timerTxt is not null) timerTxt.text = text;
    }

    private void SetDetails(string text)
    {
        if (detailsTxt is not null) detailsTxt.text = text;
    }

    // hh:mm:ss, two digits each.
    private static string Clock(TimeSpan span)
    {
        long total = (long)span.TotalSeconds;
        return (total / 3600).ToString("00", CultureInfo.InvariantCulture) + ":" + (total / 60 % 60).ToString("00", CultureInfo.InvariantCulture)
            + ":" + (total % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
}
