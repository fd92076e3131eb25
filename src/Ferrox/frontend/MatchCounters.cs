namespace Ferrox.Frontend;

/// <summary>
/// The analytics counters' observer of a match: as its play starts, counts it under its kind (a challenge, else the
/// crowded arena, else the classic one) by the match-wide flags it started with. Holds nothing.
/// </summary>
public sealed class MatchCounters : IMatchObserver
{
    public void MatchPlayStarted(MatchRun match) => AnalyticsInit.CountMatch(GameManager.isChallengeMode, GameManager.isOnline);
}
