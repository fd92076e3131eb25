using System.Numerics;
using Ferrox.Platform;

namespace Ferrox.Tests.Weapons;

/// <summary>
/// A headless engine for the weapon and pickup tests: seeded, with a known arena rectangle, and failing the test on
/// any exception a component step logged. Class-wide registrations are cleared on both ends.
/// </summary>
internal sealed class WeaponsWorld : IDisposable
{
    public static readonly float[] Arena = [10f, -10f, 8f, -8f];

    public WeaponsWorld(int ticksPerSecond = 60, int seed = 4242)
    {
        ResetStatics();
        Host = new HeadlessHost(1.0 / ticksPerSecond, seed);
        Prefs.Store = new InMemoryPreferenceStore();
        GameManager.bounderies = (float[])Arena.Clone();
    }

    public HeadlessHost Host { get; }

    public double Tick => Host.Engine.TickLength;

    /// <summary>Runs ticks until game time has passed <paramref name="seconds"/> (the tick at that time included).</summary>
    public void RunThrough(double seconds)
    {
        while (Host.Now <= seconds + 1e-9) Host.Step();
    }

    /// <summary>Runs ticks while game time is below <paramref name="seconds"/> (the tick at that time not run).</summary>
    public void RunUntilBefore(double seconds)
    {
        while (Host.Now < seconds - 1e-9) Host.Step();
    }

    /// <summary>Gives tank type <paramref name="type"/> the bullet speed <paramref name="speed"/> (units per tick).</summary>
    public static void SetBulletSpeed(int type, float speed)
    {
        UpgradeHandler handler = UpgradeHandler.Instance ?? new GameObject("upgrades").AddComponent<UpgradeHandler>();
        UpgradeHandler.Instance = handler;
        while (handler.upgrades.Length <= type) handler.upgrades = [.. handler.upgrades, new TankUpgrade()];
        handler.upgrades[type].bulletSpeed = speed;
    }

    public static GameObject Tagged(string name, string tag, Vector3 position)
    {
        var o = new GameObject(name) { tag = tag };
        o.transform.position = position;
        return o;
    }

    public void Dispose()
    {
        List<string> exceptions = Host.Log!.ErrorLines.Where(l => l.StartsWith("Exception", StringComparison.Ordinal)).ToList();
        Host.Dispose();
        ResetStatics();
        Assert.True(exceptions.Count == 0, "logged exceptions:\n" + string.Join("\n", exceptions));
    }

    // Every class-wide value the tanks read (the selected tank type builds a player's tank, the coin counter, the
    // registrations), so no test sees what an earlier one left.
    private static void ResetStatics() => Tanks.TankWorld.ResetStatics();
}
