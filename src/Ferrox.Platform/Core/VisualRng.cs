namespace Ferrox.Platform.Core;

/// <summary>
/// Random draws for what only shows (particles, camera shake, loading slides): the current engine's visual stream
/// (<see cref="Engine.VisualRandom"/>). Nothing a match's outcome depends on may draw here, and nothing that only shows
/// may draw from <see cref="Rng"/>, so a particle effect's settings can change without changing a seeded match.
/// Same conventions as <see cref="Rng"/>.
/// </summary>
public static class VisualRng
{
    /// <summary>A whole number in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => Engine.Current.VisualRandom.Range(min, max);

    /// <summary>A real number in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => Engine.Current.VisualRandom.Range(min, max);

    /// <summary>A real number in [0, 1], both ends included.</summary>
    public static float value => Engine.Current.VisualRandom.Value;
}
