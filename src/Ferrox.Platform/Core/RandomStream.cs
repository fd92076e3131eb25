namespace Ferrox.Platform.Core;

/// <summary>
/// One seeded sequence of random draws, owned by an engine. The engine has two: the game's (<see cref="Rng"/>), whose
/// draws decide a match, and the visual one (<see cref="VisualRng"/>) for particles, shake and loading slides, so a
/// purely visual change never shifts the game's sequence. Whole-number draws include the lower bound and exclude the
/// upper one (a draw below 100 yields 0..99); real draws can return both ends.
/// </summary>
public sealed class RandomStream
{
    // 2^24 + 1 equally likely steps from 0 to 1 inclusive: every float step is reachable, both ends included.
    private const int RealSteps = 1 << 24;
    private Random _random;

    public RandomStream(int seed)
    {
        Seed(seed);
    }

    /// <summary>The seed the sequence last restarted from.</summary>
    public int CurrentSeed { get; private set; }

    /// <summary>Draws taken since the last restart (a replay compares it to tell where two runs parted).</summary>
    public long Draws { get; private set; }

    /// <summary>Restarts the sequence from a seed.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_random))]
    public void Seed(int seed)
    {
        // System.Random with a seed keeps one fixed algorithm across runtime versions, so two processes agree.
        _random = new Random(seed);
        CurrentSeed = seed;
        Draws = 0;
    }

    /// <summary>A whole number in [min, max); returns min when max ≤ min (and draws nothing).</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        Draws++;
        return _random.Next(min, max);
    }

    /// <summary>A real number in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A real number in [0, 1], both ends included.</summary>
    public float Value
    {
        get
        {
            Draws++;
            return _random.Next(0, RealSteps + 1) / (float)RealSteps;
        }
    }
}
