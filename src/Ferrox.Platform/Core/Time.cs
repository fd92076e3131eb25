namespace Ferrox.Platform.Core;

/// <summary>
/// Game time. The simulation advances in fixed ticks (1/60 s by default); <see cref="deltaTime"/> is the tick length
/// and <see cref="time"/> the game time of the tick being run, in seconds. Named as the game's code expects.
/// </summary>
public static class Time
{
    /// <summary>Length of one tick in seconds (1/60 unless the host chose another).</summary>
    public static float deltaTime => (float)Engine.Current.TickLength;

    /// <summary>Game time of the current tick in seconds: ticks run so far × tick length.</summary>
    public static float time => (float)Engine.Current.Now;

    /// <summary>Game time as a double, for timers that must not drift.</summary>
    public static double timeAsDouble => Engine.Current.Now;

    /// <summary>Number of ticks run since the engine started.</summary>
    public static long frameCount => Engine.Current.TickCount;
}
