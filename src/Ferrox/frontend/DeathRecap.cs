using System.Globalization;
using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Platform.Core;
using Ferrox.Services;
using Ferrox.Tanks;

namespace Ferrox.Frontend;

/// <summary>
/// What the game-over page tells about the player's death besides score, kills and coins: which tank destroyed the
/// player's tank (its name and tank type, and whether by a shell or by ramming), how long the match lasted and the best
/// score. It sits on the player's tank: the tank's contact step reports each damaging contact through
/// <see cref="RecordHit"/> while the tank still has health, so the hit that brought it to 0 is the one kept; the death
/// routine stops the clock with <see cref="MarkDeath"/> and fills the page with <see cref="ShowOn"/>. Its clock starts
/// when the match's play starts (it observes the match); a tank in an arena shown without a match starts it at its own
/// start step.
/// </summary>
public class DeathRecap : Component, IMatchObserver, IHitLog
{
    /// <summary>What the recap says when the last hit came from a shell whose tank is not known.</summary>
    public const string UnknownShooter = "a stray shell";

    /// <summary>Name of the tank that dealt the last hit; empty when none is known.</summary>
    public string killerName = "";

    /// <summary>The tank type's name of that tank; empty when none is known.</summary>
    public string killerType = "";

    /// <summary>True when the last hit was a ram, false for a shell.</summary>
    public bool rammed;

    /// <summary>True once a hit was recorded.</summary>
    public bool hit;

    /// <summary>Game time (seconds) when the match's play started (else the tank's start step).</summary>
    public double startedAt;

    // True once a match told the clock when its play started.
    private bool _startedByMatch;

    /// <summary>Game time of the death, or a negative value while the tank lives.</summary>
    public double diedAt = -1.0;

    /// <summary>Seconds the match lasted: up to the death, or up to now while the tank lives.</summary>
    public double MatchSeconds => Math.Max(0.0, (diedAt >= 0.0 ? diedAt : Time.timeAsDouble) - startedAt);

    /// <summary>"Destroyed by" for a shell, "Rammed by" for a ram.</summary>
    public string Cause => rammed ? "Rammed by" : "Destroyed by";

    /// <summary>The killer's line: its name and tank type ("Kestrel (Armor)"), or <see cref="UnknownShooter"/>.</summary>
    public string KillerLine
    {
        get
        {
            if (killerName.Length == 0) return UnknownShooter;
            return killerType.Length == 0 ? killerName : killerName + " (" + killerType + ")";
        }
    }

    /// <summary>
    /// A match's length as hours, minutes and seconds, two digits each ("00:03:07"); whole seconds, rounded down;
    /// a negative or not-a-number length shows as "00:00:00". Matches of 100 hours and more show all their hours.
    /// </summary>
    public static string FormatDuration(double seconds)
    {
        long s = double.IsNaN(seconds) || seconds <= 0 ? 0 : (long)Math.Min(Math.Floor(seconds), long.MaxValue / 2);
        return (s / 3600).ToString("00", CultureInfo.InvariantCulture) + ":" + (s / 60 % 60).ToString("00", CultureInfo.InvariantCulture)
            + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        if (!_startedByMatch) startedAt = Time.timeAsDouble;
    }

    /// <summary>The match's play started: the clock counts from then.</summary>
    public void MatchPlayStarted(MatchRun match)
    {
        if (match.PlayStartedAt is not double at) return;
        startedAt = at;
        _startedByMatch = true;
    }

    /// <summary>
    /// Called by the player's tank for a contact that damages it, before the damage: <paramref name="other"/> is the
    /// opponent's shell ("OppBullet") or the opponent's hull ("Opponent"). A hit on a tank that has no health left
    /// changes nothing, so the hit that destroyed it stays the recorded one. The shooter's name and type are copied now:
    /// the opponent may be back in the pool under another name by the time the page shows.
    /// </summary>
    public void RecordHit(GameObject other, BasePlayer victim)
    {
        if (other is null || victim is null || victim.health <= 0f || diedAt >= 0.0) return;
        bool ram = other.tag == Tags.Opponent;
        BasePlayer? by = ram ? other.GetComponent<BasePlayer>() : other.GetComponent<Bullet>()?.master;
        hit = true;
        rammed = ram;
        bool known = by is not null && GameObject.Exists(by.gameObject);
        killerName = known ? NameText.Cut(by!._name) : "";
        killerType = known ? TypeName(by!.upgradeIndex) : "";
    }

    /// <summary>Stops the match clock: the death routine calls it as the tank is destroyed.</summary>
    public void MarkDeath()
    {
        if (diedAt < 0.0) diedAt = Time.timeAsDouble;
    }

    /// <summary>
    /// Fills the recap of the game-over page of <paramref name="ui"/> (when it has one): the killer, the match's length
    /// and the best score (the stored record, or <paramref name="score"/> when that is higher, as when the record could
    /// not be written).
    /// </summary>
    public void ShowOn(UIHandler? ui, int score)
    {
        if (ui is null || ui.pages.Length <= UIHandler.GameOverPage) return;
        GameObject? page = ui.pages[UIHandler.GameOverPage];
        DeathRecapView? view = GameObject.Exists(page) ? page!.GetComponentInChildren<DeathRecapView>(true) : null;
        if (view is null) return;
        int best = Math.Max(PlayerRecords.Current.BestScore, score);
        view.Show(Cause, KillerLine, FormatDuration(MatchSeconds), best.ToString(CultureInfo.InvariantCulture));
    }

    // The type names of the shop's cards end in a blank for some types; the recap shows them without it.
    private static string TypeName(int type)
    {
        UpgradeHandler? tables = UpgradeHandler.Instance;
        return tables is null ? "" : tables.NameOf(type).Trim();
    }
}
