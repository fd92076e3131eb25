namespace Ferrox.Content;

/// <summary>
/// The test the game's seconds counters share (shot timers, regeneration, stop-and-go, the top-list refresh). A counter
/// that sums the tick length lands a hair below its interval (30 × 1/60 s sums to 0.49999…, 10 × 1/50 s to
/// 0.19999997); the tolerance keeps the event on the first tick at or past the interval. It is far below one tick at
/// any tick rate.
/// </summary>
internal static class GameTimer
{
    public const float Tolerance = 1e-4f;

    /// <summary>True once <paramref name="elapsed"/> seconds have reached <paramref name="interval"/>.</summary>
    public static bool Due(float elapsed, float interval) => elapsed >= interval - Tolerance;
}
