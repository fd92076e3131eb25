using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Weapons;

/// <summary>
/// The arena rectangle as the pickups, the tanks and the opponent director use it: where things are put down and what
/// a tank's centre is held within. It lives here, in the lowest layer that reads it; the match manager measures it
/// at its start step and writes it through <c>GameManager.bounderies</c>, which forwards here.
/// </summary>
public static class ArenaBounds
{
    /// <summary>Largest x, smallest x, largest y, smallest y (world units); empty until the first match measures it.</summary>
    public static float[]? Rectangle
    {
        get => WeaponValues.Current.Bounderies;
        set => WeaponValues.Current.Bounderies = value;
    }

    /// <summary>
    /// The rectangle, for code that runs only inside a match whose manager has measured it (the spawn points).
    /// Throws <see cref="InvalidOperationException"/> when no match has measured it yet.
    /// </summary>
    public static float[] Measured =>
        Rectangle ?? throw new InvalidOperationException("the arena rectangle is not measured yet: no match manager has started");

    /// <summary>A uniformly random point of the rectangle, edges included, at z = 0 (x drawn first, from the game's stream).</summary>
    public static Vector3 RandomPoint()
    {
        float[] b = Measured;
        return new Vector3(Rng.Range(b[1], b[0]), Rng.Range(b[3], b[2]), 0f);
    }

    /// <summary><paramref name="p"/> held inside the rectangle, z kept; unchanged while no rectangle is measured.</summary>
    public static Vector3 Clamp(Vector3 p)
    {
        float[]? b = Rectangle;
        if (b is null || b.Length < 4) return p;
        return new Vector3(Math.Clamp(p.X, b[1], b[0]), Math.Clamp(p.Y, b[3], b[2]), p.Z);
    }
}
