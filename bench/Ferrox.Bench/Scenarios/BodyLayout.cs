namespace Ferrox.Bench.Scenarios;

/// <summary>Where one benchmark body starts and how it moves; both worlds are built from the same list.</summary>
internal readonly record struct BodyLayout(BodyKind Kind, float X, float Y, Motion Motion)
{
    public static BodyLayout Random(BodyKind kind, Random random, float speed, float turn)
    {
        float half = EngineScenario.HalfArena - 1f;
        float x = (float)(random.NextDouble() * 2 - 1) * half;
        float y = (float)(random.NextDouble() * 2 - 1) * half;
        float heading = (float)(random.NextDouble() * Math.Tau);
        float turnRate = turn * (random.Next(2) == 0 ? -1 : 1);
        return new BodyLayout(kind, x, y, new Motion(heading, speed, turnRate, EngineScenario.HalfArena));
    }
}
