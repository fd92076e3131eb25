namespace Ferrox;

/// <summary>What one tank type brings to a tank: its maximum health and the speed of its bullets.</summary>
public class TankUpgrade
{
    /// <summary>Maximum health of a tank of this type; a tank starts each life with it. Always above 0.</summary>
    public float health = 100f;

    /// <summary>World units per tick that the bullets of this type's cannons travel.</summary>
    public float bulletSpeed = 0.2f;
}
