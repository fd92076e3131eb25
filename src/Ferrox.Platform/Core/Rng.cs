namespace Ferrox.Platform;

/// <summary>
/// The one random source of the game. Every draw goes through it so a seed (<c>--seed N</c>, or a test's seed)
/// replays a match. Whole-number draws include the lower bound and exclude the upper one (a draw below 100 yields
/// 0..99); real draws can return both ends.
/// </summary>
public static class Rng
{
    // 2^24 + 1 equally likely steps from 0 to 1 inclusive: every float step is reachable, both ends included.
    private const int RealSteps = 1 << 24;
    private static Random _random = new(Environment.TickCount);

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A whole number in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A real number in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A real number in [0, 1], both ends included.</summary>
    public static float value => _random.Next(0, RealSteps + 1) / (float)RealSteps;
}
