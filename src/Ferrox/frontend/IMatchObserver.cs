using Ferrox.Services;

namespace Ferrox.Frontend;

/// <summary>
/// Told what a match (<see cref="MatchRun"/>) goes through: it began, its play started, it paid coins, it ended. The
/// engine's input feed implements it when it cares (the match recorder, a replay: the match finds it there as it begins
/// and lets it decide the seed); the page controller gives the match the scene's other observers (the challenge checks,
/// the analytics counters, the death recap, the controls panel). Each is told on the main thread, during a tick or
/// between ticks as the page controller acts; what an observer does not need it leaves as it is.
/// </summary>
public interface IMatchObserver : IPlaybackFeed
{
    /// <summary>The observer wants a fresh match seed drawn from the game stream as a match begins (a recorder).</summary>
    bool DrawsSeed => false;

    /// <summary>The seed the beginning match must restart the game stream from (a replay's recorded one), else null.</summary>
    int? RecordedSeed => null;

    /// <summary>The loading page began <paramref name="match"/> (during a tick, on the main thread), its seed already in the streams.</summary>
    void MatchBegan(MatchRun match)
    {
    }

    /// <summary>The play area of <paramref name="match"/> showed (its loading page over): once, and never after its end.</summary>
    void MatchPlayStarted(MatchRun match)
    {
    }

    /// <summary><paramref name="match"/> paid <paramref name="coins"/> into the wallet (a death's score, a challenge's reward), already credited.</summary>
    void MatchPaid(MatchRun match, int coins)
    {
    }

    /// <summary>
    /// <paramref name="match"/> ended, once: its game-over or challenge-complete page showed (<paramref name="sceneUnloading"/>
    /// false: its state is final at the end of the tick), or its scene is being unloaded (true: its arena still stands
    /// now, but not for long).
    /// </summary>
    void MatchEnded(MatchRun match, bool sceneUnloading)
    {
    }
}
