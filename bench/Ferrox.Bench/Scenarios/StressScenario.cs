using System.Numerics;
using Ferrox.Platform;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// The online-styled match's rules with 210 tanks (the player and 209 opponents) on a floor of ten times the area
/// (side 100 × √10 ≈ 316 units, the borders moved out with it). The director is asked for the extra opponents while
/// its first creation runs, so they arrive one per candidate point like the others (about 10.5 s).
/// </summary>
internal sealed class StressScenario : MatchOnlineScenario
{
    public const int Tanks = 210;

    private static readonly float Side = 100f * MathF.Sqrt(10f);

    public override string Name => "stress";

    public override int WarmupTicks => 1200;

    public override int MeasuredTicks => 1800;

    protected override void Shape(HeadlessHost host)
    {
        GameObject arena = SceneManager.GetActiveScene().Roots.First(r => r.name == "Arena");
        arena.FindChild("Floor")!.transform.localScale = new Vector3(Side, Side, 1f);
        // As the arena builder lays them: inner faces at x, y = side / 2 and at 1 − side / 2, one unit thick.
        float high = Side * 0.5f;
        float low = 1f - Side * 0.5f;
        float length = Side + 2f;
        Wall(arena, "BorderRight", new Vector3(high + 0.5f, 0f, 0f), new Vector2(1f, length));
        Wall(arena, "BorderLeft", new Vector3(low - 0.5f, 0f, 0f), new Vector2(1f, length));
        Wall(arena, "BorderTop", new Vector3(0f, high + 0.5f, 0f), new Vector2(length, 1f));
        Wall(arena, "BorderBottom", new Vector3(0f, low - 0.5f, 0f), new Vector2(length, 1f));
        // The arena waits behind the menus until the scripted player's match begins; then the director's start step
        // sets 20 on the match's first tick, and the rest are added while its first creation runs.
        if (!host.RunUntil(() => AiHandler.Instance is not null, 30.0)) throw new InvalidOperationException("the match did not begin");
        host.Step();
        AiHandler director = AiHandler.Instance ?? throw new InvalidOperationException("the match has no opponent director");
        director.totalToCreate += Tanks - 1 - AiHandler.OnlineCount;
    }

    private static void Wall(GameObject arena, string name, Vector3 centre, Vector2 size)
    {
        GameObject wall = arena.FindChild(name)!;
        wall.transform.localPosition = centre;
        wall.transform.localScale = new Vector3(size, 1f);
    }
}
