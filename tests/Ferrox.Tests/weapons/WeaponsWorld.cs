using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Scenes;

namespace Ferrox.Tests.Weapons;

/// <summary>
/// A headless engine for the weapon and pickup tests: seeded, with the game's arena rectangle, and failing the test on
/// any exception a component step logged. Class-wide registrations are cleared on both ends.
/// </summary>
internal sealed class WeaponsWorld : IDisposable
{
    /// <summary>The game's arena rectangle, as the match manager measures it from the game's floor.</summary>
    public static readonly float[] Arena = ArenaParts.Bounds();

    private readonly FreshGame _game;

    public WeaponsWorld(int ticksPerSecond = 60, int seed = 4242)
    {
        _game = new FreshGame(1.0 / ticksPerSecond, seed);
        GameManager.bounderies = (float[])Arena.Clone();
    }

    public HeadlessHost Host => _game.Host;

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

    public void Dispose() => _game.Dispose();
}
