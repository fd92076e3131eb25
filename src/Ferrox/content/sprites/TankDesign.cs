namespace Ferrox.Content;

/// <summary>
/// The look of one tank type: its hull outline, where its tracks run, its turret and its barrels. Units are the
/// tank's own (scale 1, front up); the hull fits inside about 1 × 1.3 units.
/// </summary>
internal sealed class TankDesign
{
    /// <summary>Type name, for sprite names and the log.</summary>
    public required string Name { get; init; }

    /// <summary>The hull body's outline.</summary>
    public required SpritePainter.Sdf Body { get; init; }

    /// <summary>Half-size of a box around the body.</summary>
    public float BodyReachX { get; init; } = 0.5f;

    public float BodyReachY { get; init; } = 0.72f;

    /// <summary>Track boxes (centre x, centre y, half width, half length); mirrored to the left side.</summary>
    public (float X, float Y, float HalfW, float HalfL)[] Tracks { get; init; } = [(0.38f, 0f, 0.1f, 0.6f)];

    /// <summary>Distance between tread bars along a track.</summary>
    public float TreadPitch { get; init; } = 0.1f;

    /// <summary>Turret corners (0 for a round turret) and radius.</summary>
    public int TurretSides { get; init; }

    public float TurretRadius { get; init; } = 0.24f;

    /// <summary>Angle of the turret's first corner in degrees.</summary>
    public float TurretTurn { get; init; } = 90f;

    /// <summary>Barrel half width and length from the turret centre.</summary>
    public float BarrelHalfW { get; init; } = 0.06f;

    public float BarrelLength { get; init; } = 0.7f;

    /// <summary>A wider tip at the muzzle.</summary>
    public bool MuzzleBrake { get; init; }

    /// <summary>Engine grille lines at the back of the hull.</summary>
    public bool Grille { get; init; } = true;

    /// <summary>Two lights at the front corners, at this y (0: none).</summary>
    public float LightsY { get; init; }

    public float LightsX { get; init; } = 0.2f;

    /// <summary>Bullet outline: 0 round, 1 long shell, 2 diamond.</summary>
    public int BulletShape { get; init; }

    /// <summary>Bullet colour, 0xRRGGBB.</summary>
    public uint BulletColor { get; init; } = 0xF5C542;
}
