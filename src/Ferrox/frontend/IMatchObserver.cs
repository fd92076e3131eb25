namespace Ferrox.Frontend;

/// <summary>
/// Told when a match begins and ends (<see cref="MatchRun"/>). The engine's input feed implements it when it cares (the
/// match recorder, a replay); the match finds it there as it begins.
/// </summary>
public interface IMatchObserver
{
    /// <summary>The observer wants a fresh match seed drawn from the game stream as a match begins (a recorder).</summary>
    bool DrawsSeed => false;

    /// <summary>The seed the beginning match must restart the game stream from (a replay's recorded one), else null.</summary>
    int? RecordedSeed => null;

    /// <summary>The loading page began <paramref name="match"/> (during a tick, on the main thread), its seed already in the streams.</summary>
    void MatchBegan(MatchRun match);

    /// <summary>
    /// <paramref name="match"/> ended, once: its game-over or challenge-complete page showed (<paramref name="sceneUnloading"/>
    /// false: its state is final at the end of the tick), or its scene is being unloaded (true: its arena still stands
    /// now, but not for long).
    /// </summary>
    void MatchEnded(MatchRun match, bool sceneUnloading);

    /// <summary>The feed plays a recording (a replay), so what the match credits is not real.</summary>
    bool PlaysRecording => false;
}
