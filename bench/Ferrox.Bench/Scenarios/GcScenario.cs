namespace Ferrox.Bench.Scenarios;

/// <summary>
/// The collector over one long online-styled match: the match of <see cref="MatchOnlineScenario"/>, its player kept
/// alive, measured for 10 minutes of game time. Its line's gc0/gc1/gc2 and gc_max_pause_ms fields are the figures
/// (the goal: no gen-1 or gen-2 collection, no pause over 2 ms).
/// </summary>
internal sealed class GcScenario : MatchOnlineScenario
{
    public const int GameMinutes = 10;

    public override string Name => "gc";

    public override int MeasuredTicks => GameMinutes * 60 * 60;
}
