namespace Ferrox.Bench.Scenarios;

/// <summary>
/// How a benchmark body moves: a heading turning at a steady rate and a speed in world units per tick, bouncing off
/// the edges of a square arena. The engine's movers and the raw world's bodies use the same motion, so both worlds
/// see the same traffic.
/// </summary>
internal struct Motion(float heading, float speedPerTick, float turnPerTick, float halfArena)
{
    public float Heading = heading;
    public readonly float Speed = speedPerTick;
    public readonly float Turn = turnPerTick;
    public readonly float HalfArena = halfArena;

    /// <summary>Where a body now at (x, y) goes this tick; turns the heading and bounces it at the edges.</summary>
    public void Advance(ref float x, ref float y)
    {
        Heading += Turn;
        float dx = MathF.Cos(Heading) * Speed;
        float dy = MathF.Sin(Heading) * Speed;
        if (MathF.Abs(x + dx) > HalfArena)
        {
            dx = -dx;
            Heading = MathF.Atan2(dy, dx);
        }

        if (MathF.Abs(y + dy) > HalfArena)
        {
            dy = -dy;
            Heading = MathF.Atan2(dy, dx);
        }

        x += dx;
        y += dy;
    }
}
