namespace Ferrox.Content;

/// <summary>
/// Health and bullet speed of the fifteen tank types. Type 0 keeps the record's defaults (100 health, bullets at 0.2
/// units per tick); each later type has a little more of both, up to 300 health and 0.3 units per tick for type 14.
/// </summary>
public static class TankTypes
{
    public const float FirstHealth = 100f;
    public const float LastHealth = 300f;
    public const float FirstBulletSpeed = 0.2f;
    public const float LastBulletSpeed = 0.3f;

    /// <summary>A fresh table (the shop may change a scene's records without touching the next scene's).</summary>
    public static TankUpgrade[] Upgrades()
    {
        int n = UpgradeHandler.TankTypeCount;
        var table = new TankUpgrade[n];
        table[0] = new TankUpgrade();
        for (int t = 1; t < n; t++)
        {
            float k = t / (float)(n - 1);
            table[t] = new TankUpgrade
            {
                health = MathF.Round(FirstHealth + (LastHealth - FirstHealth) * k),
                bulletSpeed = MathF.Round((FirstBulletSpeed + (LastBulletSpeed - FirstBulletSpeed) * k) * 1000f) / 1000f,
            };
        }

        return table;
    }
}
