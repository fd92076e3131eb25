namespace Ferrox.Frontend;

/// <summary>
/// Told by the page controller when a match is asked for and when it ends. The engine's input feed implements it when
/// it cares (the match recorder, a replay); <see cref="MatchHooks"/> finds it there, so the game keeps no list of
/// observers of its own.
/// </summary>
public interface IMatchObserver
{
    /// <summary>The loading page began for a match of <paramref name="kind"/> (during a tick, on the main thread).</summary>
    void PlayRequested(UIHandler ui, MatchKind kind);

    /// <summary>
    /// The game-over or challenge-complete page showed (<paramref name="sceneUnloading"/> false: the match's state is
    /// final at the end of the tick), or the scene of a requested match is being unloaded (true: its arena still stands
    /// now, but not for long).
    /// </summary>
    void MatchEnded(UIHandler ui, bool sceneUnloading);

    /// <summary>The feed plays a recording (a replay), so what the match credits is not real.</summary>
    bool PlaysRecording => false;
}
