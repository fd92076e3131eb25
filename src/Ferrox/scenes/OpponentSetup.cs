using Ferrox.Content;
using Ferrox.Match;
using Ferrox.Platform.Core;

namespace Ferrox.Scenes;

/// <summary>
/// The arena's opponents, added by the arena builder: the opponent tank template (hull tagged "Opponent", cannons
/// firing opponent bullets, the 16 × 16 sensing area on the layer rays ignore) and the director that places them from
/// the pool.
/// </summary>
public static class OpponentSetup
{
    // Made once, on first use by any engine (a test on another thread, a replay): never replaced afterwards.
    private static readonly Lazy<Template> opponent = new(() => TankTemplate.Create(Tags.Opponent, Tags.Opponent, BulletType.opponent, parts => new AIPlayer(parts), Configure));

    /// <summary>The opponent tank template; one recipe for the whole program (the pool keys its copies by it).</summary>
    public static Template Opponent => opponent.Value;

    /// <summary>Adds the director under <paramref name="arenaRoot"/>.</summary>
    public static AiHandler AddTo(GameObject arenaRoot)
    {
        return SceneParts.Child(arenaRoot, "AiHandler").AddComponent(new AiHandler(Opponent));
    }

    // The sensing area is the root's first child. It holds no room in the arena, so the spawn test looks through it.
    private static void Configure(AIPlayer tank, GameObject root)
    {
        _ = tank;
        if (root.Children.Count > 0) root.Children[0].layer = AiHandler.IgnoreRaycastLayer;
    }
}
