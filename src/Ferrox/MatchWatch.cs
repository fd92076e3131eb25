using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox;

/// <summary>
/// Watches matches from outside, once per tick, for the headless runs (the soak, <c>--headless</c>): how many
/// matches were played, the player's deaths and kills, exceptions logged, the longest wait from an opponent's death to
/// the arena being back at full strength, and how often the top list held one tank twice. It reads only what any
/// player could see (the tanks in the scene, the list behind the rows), not the director's own bookkeeping.
/// </summary>
public sealed class MatchWatch : IDisposable
{
    private readonly ExceptionCounter exceptions = new();
    private readonly Queue<double> deaths = new();
    private readonly HashSet<BasePlayer> seen = [];
    private HashSet<AIPlayer> isActive = [];
    private HashSet<AIPlayer> wasActive = [];
    private GameManager? match;
    private UIHandler? pages;
    private BasePlayer? player;
    private List<BasePlayer>? lastList;
    private int target;
    private bool filled;
    private bool playerDown;
    private int matchKills;

    public MatchWatch() => Log.AddSink(exceptions);

    /// <summary>Matches that have started.</summary>
    public int Matches { get; private set; }

    /// <summary>Scene reloads seen (a new page controller after the first).</summary>
    public int Reloads { get; private set; }

    /// <summary>Times the player's tank was destroyed.</summary>
    public int Deaths { get; private set; }

    /// <summary>Opponents the player destroyed, over all matches.</summary>
    public int Kills { get; private set; }

    /// <summary>Exceptions the engine caught and logged since the watch began.</summary>
    public int Exceptions => exceptions.Count;

    /// <summary>Longest time in game seconds from an opponent's death until a tank took its place.</summary>
    public double MaxOpponentGap { get; private set; }

    /// <summary>Entries, summed over every rebuilt top list, that repeated a tank already in that list.</summary>
    public int DuplicateRows { get; private set; }

    /// <summary>Opponents that died while the player was alive.</summary>
    public int OpponentDeaths { get; private set; }

    /// <summary>Matches that ended in a completed challenge (the player's tank taken out of the arena alive).</summary>
    public int ChallengesCompleted { get; private set; }

    /// <summary>
    /// True once the current match's player tank has been destroyed (its death routine may still run) or taken out of
    /// the arena by a completed challenge.
    /// </summary>
    public bool PlayerDown => playerDown;

    /// <summary>Opponents active in the arena at the last observation.</summary>
    public int ActiveOpponents => isActive.Count;

    /// <summary>The one summary line a headless run prints at its end.</summary>
    public string Summary()
    {
        double gap = Math.Max(MaxOpponentGap, OldestPendingAge());
        return "matches=" + Matches + " deaths=" + Deaths + " kills=" + (Kills + matchKills) + " exceptions=" + Exceptions
            + " max_opponent_gap_s=" + gap.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)
            + " duplicate_rows=" + DuplicateRows + " reloads=" + Reloads;
    }

    /// <summary>Call after every tick.</summary>
    public void Observe()
    {
        UIHandler? ui = UIHandler.Instance;
        if (ui is not null && !ReferenceEquals(ui, pages))
        {
            if (pages is not null) Reloads++;
            pages = ui;
        }

        // A match left for the menus ends there: deaths it had not replaced count with the age they reached then, not
        // with the time the menus and the loading page took before the next match.
        if (match is not null && (match.gameObject is null || match.gameObject.IsDestroyed)) Settle(Time.timeAsDouble);
        GameManager? gm = GameManager.instance;
        if (gm is null || gm.gameObject is null || gm.gameObject.IsDestroyed) return;
        if (!ReferenceEquals(gm, match)) BeginMatch(gm);
        BasePlayer? main = GameManager.MainPlayer;
        if (main is null) return;
        if (!ReferenceEquals(main, player))
        {
            player = main;
            playerDown = false;
        }

        if (main is Player p) matchKills = p.kills;
        if (!playerDown && main.health <= 0f)
        {
            playerDown = true;
            Deaths++;
            Settle(Time.timeAsDouble);
        }
        else if (!playerDown && !main.gameObject.activeInHierarchy)
        {
            // A completed challenge took the tank out of the arena, and every opponent with it: the match is over
            // without a death, and those opponents are not deaths waiting for a replacement.
            playerDown = true;
            ChallengesCompleted++;
            Settle(Time.timeAsDouble);
            isActive.Clear();
        }

        CheckList(gm.allPlayersList);
        if (playerDown) return;
        CountOpponents();
    }

    /// <summary>The deaths still waiting for their replacement: the oldest one's age counts as a gap too.</summary>
    private double OldestPendingAge() => deaths.Count == 0 || playerDown ? 0 : Time.timeAsDouble - deaths.Peek();

    private void BeginMatch(GameManager gm)
    {
        Settle(Time.timeAsDouble);
        Kills += matchKills;
        matchKills = 0;
        match = gm;
        player = null;
        lastList = null;
        isActive.Clear();
        wasActive.Clear();
        filled = false;
        playerDown = false;
        deaths.Clear();
        target = GameManager.isOnline ? AiHandler.OnlineCount : AiHandler.OfflineCount;
        Matches++;
    }

    // Deaths not replaced when the match ends count with the age they reached.
    private void Settle(double now)
    {
        while (deaths.Count > 0)
        {
            MaxOpponentGap = Math.Max(MaxOpponentGap, now - deaths.Dequeue());
        }
    }

    // Compares the opponents active now with those of the last tick, so a death and an arrival in the same tick are
    // both seen: each tank that left is a death, each that came is a replacement for the oldest death not yet replaced.
    private void CountOpponents()
    {
        (wasActive, isActive) = (isActive, wasActive);
        isActive.Clear();
        IReadOnlyList<GameObject> roots = SceneManager.GetActiveScene().Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            GameObject o = roots[i];
            if (o.activeInHierarchy && o.GetComponent<AIPlayer>() is { } ai) isActive.Add(ai);
        }

        if (!filled)
        {
            if (isActive.Count >= target) filled = true;
            return;
        }

        double now = Time.timeAsDouble;
        foreach (AIPlayer gone in wasActive)
        {
            if (isActive.Contains(gone)) continue;
            deaths.Enqueue(now);
            OpponentDeaths++;
        }

        foreach (AIPlayer came in isActive)
        {
            if (wasActive.Contains(came) || deaths.Count == 0) continue;
            MaxOpponentGap = Math.Max(MaxOpponentGap, now - deaths.Dequeue());
        }
    }

    private void CheckList(List<BasePlayer>? list)
    {
        if (list is null || ReferenceEquals(list, lastList)) return;
        lastList = list;
        seen.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not null && !seen.Add(list[i])) DuplicateRows++;
        }
    }

    public void Dispose() => Log.RemoveSink(exceptions);

    private sealed class ExceptionCounter : ILogSink
    {
        private int count;

        public int Count => Volatile.Read(ref count);

        public void Write(LogChannel channel, string line)
        {
            if (channel == LogChannel.Error && line.StartsWith("Exception", StringComparison.Ordinal)) Interlocked.Increment(ref count);
        }
    }
}
