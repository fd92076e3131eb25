using Ferrox.Platform.Core;

namespace Ferrox.Tanks;

/// <summary>A component on the player's tank that keeps what hit it and when it died (the front end's death recap).</summary>
public interface IHitLog
{
    /// <summary>A hit on <paramref name="victim"/> by <paramref name="other"/> (an opponent bullet or a ramming opponent), before its damage.</summary>
    void RecordHit(GameObject other, BasePlayer victim);

    /// <summary>The tank's death sequence began.</summary>
    void MarkDeath();
}
