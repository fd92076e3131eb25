using System.Globalization;
using Ferrox.Platform.Core;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// Counts, after every tick (outside the timed window), the tanks and the bullets in flight in the arena: live root
/// objects carrying a <see cref="BasePlayer"/> or a <see cref="Bullet"/>. A match scenario asks it, just before the
/// measured ticks and just after them, whether the arena held what the scenario says it measures over the last
/// <see cref="Window"/> ticks, and prints the measured ticks' mean counts in its line.
/// </summary>
internal sealed class ArenaCensus(int tanks)
{
    /// <summary>Ticks a check looks back over: an opponent's replacement takes up to 3 s, a lull between shots less.</summary>
    public const int Window = 60;

    /// <summary>Share of <see cref="Tanks"/> the window's mean must reach (a few opponents are always being replaced).</summary>
    public const double TankShare = 0.8;

    private readonly Queue<(int Tanks, int Bullets)> _recent = new();
    private long _measuredTicks;
    private long _tankSum;
    private long _bulletSum;

    /// <summary>Tanks the scenario says it measures.</summary>
    public int Tanks { get; } = tanks;

    /// <summary>Fewest tanks seen at one measured tick.</summary>
    public int FewestTanks { get; private set; } = int.MaxValue;

    /// <summary>Call after every tick; <paramref name="measured"/> while the runner times them.</summary>
    public void Count(bool measured)
    {
        (int tanks, int bullets) = Now();
        _recent.Enqueue((tanks, bullets));
        if (_recent.Count > Window) _recent.Dequeue();
        if (!measured) return;
        _measuredTicks++;
        _tankSum += tanks;
        _bulletSum += bullets;
        FewestTanks = Math.Min(FewestTanks, tanks);
    }

    /// <summary>The live tanks and the bullets in flight in the active scene now.</summary>
    public static (int Tanks, int Bullets) Now()
    {
        int tanks = 0;
        int bullets = 0;
        IReadOnlyList<GameObject> roots = SceneManager.GetActiveScene().Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            GameObject o = roots[i];
            if (!o.activeInHierarchy) continue;
            if (o.GetComponent<BasePlayer>() is { health: > 0f }) tanks++;
            else if (o.GetComponent<Bullet>() is not null) bullets++;
        }

        return (tanks, bullets);
    }

    /// <summary>Null when the last <see cref="Window"/> ticks held the tanks and some bullets; else what was wrong.</summary>
    public string? Check(string moment)
    {
        if (_recent.Count == 0) return moment + ": no tick was counted";
        double meanTanks = _recent.Average(r => r.Tanks);
        int mostBullets = _recent.Max(r => r.Bullets);
        if (meanTanks < Tanks * TankShare)
        {
            return moment + ": " + meanTanks.ToString("0.0", CultureInfo.InvariantCulture) + " tanks in the arena on average over the last "
                + _recent.Count + " ticks, not " + Tanks;
        }

        return mostBullets == 0 ? moment + ": no bullet in flight over the last " + _recent.Count + " ticks" : null;
    }

    /// <summary>The line's fields: the measured ticks' mean tanks (rounded) and bullets in flight.</summary>
    public string Fields()
    {
        long n = Math.Max(1, _measuredTicks);
        return "tanks=" + Math.Round((double)_tankSum / n).ToString(CultureInfo.InvariantCulture)
            + " bullets=" + Math.Round((double)_bulletSum / n).ToString(CultureInfo.InvariantCulture);
    }
}
