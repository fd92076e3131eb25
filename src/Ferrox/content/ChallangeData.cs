namespace Ferrox;

/// <summary>
/// One rung of the challenge ladder: the target a challenge match sets. A rung sets one target; one that sets several
/// runs a check per target, each paying and advancing the ladder on its own. A rung with no target above 0 never
/// completes.
/// </summary>
public class ChallangeData
{
    /// <summary>Seconds to survive; above 0 makes this a survival target.</summary>
    public int timeToSurvive;

    /// <summary>Score to reach; above 0 makes this a score target.</summary>
    public int taregetScore;

    /// <summary>Tanks to destroy; above 0 makes this a kill target.</summary>
    public int targetsToKill;
}
