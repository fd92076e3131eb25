using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// The online-styled match's rules with many tanks (<c>--tanks N</c>, 210 by default: the player and N − 1 opponents)
/// on a floor whose area grows with the count: 100 × 100 units per 21 tanks, as the ordinary match has (210 tanks:
/// side 100 × √10 ≈ 316 units), the borders moved out with it. The director is asked for the extra opponents while its
/// first creation runs, so they arrive one per candidate point like the others (about 10.5 s for 210); the warm-up
/// grows with the count so the arena has filled before the measured ticks.
/// </summary>
internal sealed class StressScenario : MatchOnlineScenario
{
    public const int DefaultTanks = 210;

    /// <summary>The ordinary match's tanks: the director is never asked for fewer.</summary>
    public const int FewestTanks = 1 + AiHandler.OnlineCount;

    private int _tanks = DefaultTanks;

    public override string Name => "stress";

    protected override int Tanks => _tanks;

    public override int WarmupTicks => 600 + 3 * _tanks;

    public override int MeasuredTicks => 1800;

    public override void Build(HeadlessHost host, BenchOptions options)
    {
        _tanks = options.Tanks ?? DefaultTanks;
        base.Build(host, options);
    }

    protected override void Shape(HeadlessHost host, BenchOptions options)
    {
        float side = 100f * MathF.Sqrt(_tanks / (float)FewestTanks);
        GameObject arena = SceneManager.GetActiveScene().Roots.First(r => r.name == "Arena");
        arena.FindChild("Floor")!.transform.localScale = new Vector3(side, side, 1f);
        // As the arena builder lays them: inner faces at x, y = side / 2 and at 1 − side / 2, one unit thick.
        float high = side * 0.5f;
        float low = 1f - side * 0.5f;
        float length = side + 2f;
        Wall(arena, "BorderRight", new Vector3(high + 0.5f, 0f, 0f), new Vector2(1f, length));
        Wall(arena, "BorderLeft", new Vector3(low - 0.5f, 0f, 0f), new Vector2(1f, length));
        Wall(arena, "BorderTop", new Vector3(0f, high + 0.5f, 0f), new Vector2(length, 1f));
        Wall(arena, "BorderBottom", new Vector3(0f, low - 0.5f, 0f), new Vector2(length, 1f));
        // The arena waits behind the menus until the scripted player's match begins; then the director's start step
        // sets 20 on the match's first tick, and the rest are added while its first creation runs.
        if (!host.RunUntil(() => AiHandler.Instance is not null, 30.0)) throw new InvalidOperationException("the match did not begin");
        host.Step();
        AiHandler director = AiHandler.Instance ?? throw new InvalidOperationException("the match has no opponent director");
        director.totalToCreate += _tanks - 1 - AiHandler.OnlineCount;
    }

    private static void Wall(GameObject arena, string name, Vector3 centre, Vector2 size)
    {
        GameObject wall = arena.FindChild(name)!;
        wall.transform.localPosition = centre;
        wall.transform.localScale = new Vector3(size, 1f);
    }
}
