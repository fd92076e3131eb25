using Ferrox.Platform.Core;

namespace Ferrox.Weapons;

/// <summary>
/// The lifetime of one placement of a pooled health pickup. <see cref="HealthGenerator"/> calls <see cref="Place"/> each
/// time it puts the instance into the arena; 10 s later the instance goes back to the pool unless a tank took it first.
/// The instance is reused, so a timer left from an earlier placement must not cut a later one short: each placement
/// cancels the pending expiry and records its own end time, which <see cref="Expire"/> checks.
/// </summary>
public class HealthPickup : Component
{
    /// <summary>Seconds an untouched health pickup stays in the arena.</summary>
    public const float LifeSeconds = 10f;

    private const double TimeTolerance = 1e-6;

    /// <summary>Game time at which the current placement ends; meaningless while the instance is in the pool.</summary>
    public double expiresAt { get; private set; }

    /// <summary>How many times this instance has been placed.</summary>
    public int placements { get; private set; }

    /// <summary>Starts the 10 s of a new placement (any earlier placement's timer is dropped).</summary>
    public void Place()
    {
        placements++;
        expiresAt = Time.timeAsDouble + LifeSeconds;
        CancelInvoke(Expire);
        Invoke(Expire, LifeSeconds);
    }

    /// <summary>The end of a placement: back to the pool, if the instance is still out and this placement is due.</summary>
    public void Expire()
    {
        if (!gameObject.activeSelf || gameObject.IsDestroyed) return;
        if (Time.timeAsDouble < expiresAt - TimeTolerance) return;
        Pool.Return(gameObject);
    }
}
