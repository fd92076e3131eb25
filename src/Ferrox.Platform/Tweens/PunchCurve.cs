namespace Ferrox.Platform.Tweens;

/// <summary>
/// The shape of a punch: an oscillation that swings out along the punch vector, back past the start, and dies away to
/// exactly 0 at the end. <c>vibrato</c> is the number of full oscillations over the tween; every half swing is weaker
/// than the one before (the first reaches the whole punch), and <c>elasticity</c> (0..1) scales the swings to the far
/// side of the start: 0 never passes the start, 1 swings as far back as out.
/// </summary>
internal static class PunchCurve
{
    public static float Evaluate(float t, int vibrato, float elasticity)
    {
        if (!(t > 0f) || t >= 1f) return 0f;
        int halfSwings = 2 * Math.Max(1, vibrato);
        float phase = t * halfSwings;
        int swing = Math.Min((int)phase, halfSwings - 1);
        float amplitude = 1f - (float)swing / halfSwings;
        float value = MathF.Sin(phase * MathF.PI) * amplitude;
        return value < 0f ? value * Math.Clamp(elasticity, 0f, 1f) : value;
    }
}
