using Ferrox.Platform.Core;

namespace Ferrox.Frontend;

/// <summary>
/// One match, from the tick its loading page begins to its last page (game over, challenge complete) or the scene
/// unloading: its kind, its seed, when it began and ended, and the coins it paid. Begun by the page controller
/// (<see cref="Begin"/>), held as its game's current match (<see cref="FrontendValues.Match"/>) until the next one
/// begins. It tells its observers, in order, as it begins, as play starts, at every payment and as it ends (once):
/// first the engine's input feed when that is one (a match recorder, a replay: it decides the seed), then those the
/// page controller gives it (the challenge checks, the analytics counters, the death recap's clock, the controls panel).
/// </summary>
public sealed class MatchRun
{
    private readonly Engine _engine;
    private readonly IMatchObserver[] _observers;

    private MatchRun(Engine engine, UIHandler pages, MatchKind kind, int? seed, IMatchObserver[] observers)
    {
        _engine = engine;
        _observers = observers;
        Pages = pages;
        Kind = kind;
        Seed = seed;
        FirstTick = engine.TickCount;
        StartedAt = engine.Now;
    }

    /// <summary>How the match was asked for.</summary>
    public MatchKind Kind { get; }

    /// <summary>
    /// The seed the game stream restarted from as the match began (drawn for a recorder, a replay's recorded one); null
    /// when nothing observes the match and the stream simply went on.
    /// </summary>
    public int? Seed { get; }

    /// <summary>The engine's tick count when the loading page began.</summary>
    public long FirstTick { get; }

    /// <summary>Game seconds when the loading page began.</summary>
    public double StartedAt { get; }

    /// <summary>Game seconds when the play area showed (after the loading page); null before.</summary>
    public double? PlayStartedAt { get; private set; }

    /// <summary>The engine's tick count in which the match ended; null until then.</summary>
    public long? EndTick { get; private set; }

    /// <summary>Game seconds when the match ended; null until then.</summary>
    public double? EndedAt { get; private set; }

    /// <summary>True once the last page showed or the scene was left.</summary>
    public bool Ended => EndTick is not null;

    /// <summary>True once the match's scene was left: coins earned later are not the match's.</summary>
    public bool SceneLeft { get; private set; }

    /// <summary>Coins the match paid (the score's reward, a challenge's reward), summed.</summary>
    public int Payout { get; private set; }

    /// <summary>Game seconds of play, from the play area showing to the end; 0 unless both happened.</summary>
    public double PlaySeconds => PlayStartedAt is double a && EndedAt is double b ? b - a : 0;

    /// <summary>The page controller that asked for the match.</summary>
    public UIHandler Pages { get; }

    /// <summary>Who the match tells of its begin, play start, payments and end, in the order they are told.</summary>
    public IReadOnlyList<IMatchObserver> Observers => _observers;

    /// <summary>The match observer of <paramref name="engine"/>: its input feed, when that is one (a recorder, a replay).</summary>
    public static IMatchObserver? ObserverOf(Engine engine) => engine.InputFeed as IMatchObserver;

    /// <summary>
    /// Begins a match of <paramref name="kind"/> on <paramref name="engine"/> as <paramref name="pages"/> starts its
    /// loading page (during a tick, on the main thread). With an input feed that observes matches, the game stream
    /// restarts from the match seed (the feed's recorded one, else one drawn from the stream) and the visual stream from
    /// one derived from it, so a recording plays again the same; without one the streams go on untouched. The match
    /// becomes the game's current one and its observers are told: the feed first, then <paramref name="observers"/> in
    /// their order (a null entry is skipped, one given twice is told once).
    /// </summary>
    public static MatchRun Begin(Engine engine, UIHandler pages, MatchKind kind, IEnumerable<IMatchObserver?>? observers = null)
    {
        IMatchObserver? observer = ObserverOf(engine);
        int? seed = observer?.RecordedSeed ?? (observer is { DrawsSeed: true } ? Rng.Range(0, int.MaxValue) : null);
        if (seed is int s)
        {
            Rng.Seed(s);
            engine.VisualRandom.Seed(Engine.VisualSeedFor(s));
        }

        var told = new List<IMatchObserver>();
        foreach (IMatchObserver? o in observers is null ? [observer] : observers.Prepend(observer))
        {
            if (o is not null && !told.Contains(o)) told.Add(o);
        }

        var match = new MatchRun(engine, pages, kind, seed, [.. told]);
        FrontendValues.Of(engine).Match = match;
        foreach (IMatchObserver o in match._observers) o.MatchBegan(match);
        return match;
    }

    /// <summary>Notes the tick the play area showed in (the loading page over) and tells the observers, the first time only.</summary>
    public void PlayStarted()
    {
        if (Ended || PlayStartedAt is not null) return;
        PlayStartedAt = _engine.Now;
        foreach (IMatchObserver o in _observers) o.MatchPlayStarted(this);
    }

    /// <summary>
    /// Ends the match: the last page showed (<paramref name="sceneUnloading"/> false: its state is final at the end of
    /// the tick) or its scene is being unloaded (true: the arena still stands now). The first call ends it and tells the
    /// observer; later ones only note that the scene was left.
    /// </summary>
    public void End(bool sceneUnloading)
    {
        if (sceneUnloading) SceneLeft = true;
        if (Ended) return;
        EndTick = _engine.TickCount;
        EndedAt = _engine.Now;
        foreach (IMatchObserver o in _observers) o.MatchEnded(this, sceneUnloading);
    }

    /// <summary>
    /// Pays <paramref name="coins"/> into the wallet as <see cref="StoreManager.AddCoins"/> does, adds
    /// them to <see cref="Payout"/> and tells the observers; <paramref name="toastEnable"/> as there.
    /// </summary>
    public void Pay(int coins, bool toastEnable)
    {
        Payout = (int)Math.Clamp((long)Payout + coins, int.MinValue, int.MaxValue);
        StoreManager.AddCoins(coins, toastEnable);
        foreach (IMatchObserver o in _observers) o.MatchPaid(this, coins);
    }
}
