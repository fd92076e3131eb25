namespace Ferrox.Platform.Core;

/// <summary>
/// The game's random source: every draw that can change a match goes through it, so a seed (<c>--seed N</c>, a test's
/// seed, a recorded match's seed) replays the match. It forwards to the current engine's game stream
/// (<see cref="Engine.Random"/>). Whole-number draws include the lower bound and exclude the upper one (a draw below
/// 100 yields 0..99); real draws can return both ends. Purely visual draws use <see cref="VisualRng"/>.
/// </summary>
public static class Rng
{
    /// <summary>Restarts the current engine's game sequence from a seed.</summary>
    public static void Seed(int seed) => Engine.Current.Random.Seed(seed);

    /// <summary>A whole number in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => Engine.Current.Random.Range(min, max);

    /// <summary>A real number in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Engine.Current.Random.Range(min, max);

    /// <summary>A real number in [0, 1], both ends included.</summary>
    public static float value => Engine.Current.Random.Value;
}
