/*
 * Holds the table of hull, track, turret, barrel and bullet settings from which the tank sprites
 * are painted, one entry per tank type. Most hulls are corner lists that Mirror completes once,
 * when the class is initialised; the Body functions hand them to Polygon for each pixel measured,
 * while the remaining hulls combine boxes or use a circle. TankSprites goes through the table by
 * index, measures each Body once and paints it over the tracks in every skin.
 */
using static Ferrox.Content.SpritePainter;

namespace Ferrox.Content;

/// <summary>
/// The fifteen tank types' looks. Each has its own hull silhouette, so a type reads at a glance even in the
/// opponents' colours: from the light scout (0) to the broad fortress (14), heavier types are broader or longer.
/// </summary>
internal static class TankDesigns
{
    /// <summary>
    /// Mirror walks the list backwards and skips points at x = 0, so these five points become eight
    /// corners, with nose and tail centre not doubled.
    /// </summary>
    private static readonly float[] WedgeHull = Mirror(0f, 0.66f, 0.34f, 0.28f, 0.34f, -0.52f, 0.26f, -0.6f, 0f, -0.6f);
    /// <summary>
    /// Has eight real corners; the points at x = 0 lie on the flat front and back edges.
    /// </summary>
    private static readonly float[] HexHull = Mirror(0f, 0.6f, 0.16f, 0.6f, 0.36f, 0.3f, 0.36f, -0.3f, 0.16f, -0.6f, 0f, -0.6f);
    /// <summary>
    /// At 0.47 wide it covers the tracks' outer edge (0.36 + 0.1 = 0.46), so mainly their ends
    /// show.
    /// </summary>
    private static readonly float[] SkirtHull = Mirror(0f, 0.6f, 0.3f, 0.6f, 0.47f, 0.44f, 0.47f, -0.5f, 0.36f, -0.62f, 0f, -0.62f);
    /// <summary>
    /// The sides at 0.24 just meet the tracks' inner edge (0.33 - 0.09).
    /// </summary>
    private static readonly float[] LanceHull = Mirror(0f, 0.72f, 0.12f, 0.7f, 0.24f, 0.55f, 0.24f, -0.62f, 0.18f, -0.7f, 0f, -0.7f);
    /// <summary>
    /// The corners are cut by 0.22 both ways, which bares the track ends there.
    /// </summary>
    private static readonly float[] OctaHull = Mirror(0f, 0.52f, 0.2f, 0.52f, 0.42f, 0.3f, 0.42f, -0.3f, 0.2f, -0.52f, 0f, -0.52f);
    /// <summary>
    /// Widens from 0.2 in front to 0.42 behind, so the tracks show most at the front.
    /// </summary>
    private static readonly float[] BulldogHull = Mirror(0f, 0.58f, 0.2f, 0.58f, 0.42f, -0.45f, 0.34f, -0.6f, 0f, -0.6f);
    /// <summary>
    /// The blade reaches exactly the default BodyReachX 0.5 and BodyReachY 0.72; a larger one needs
    /// a larger reach too, as Measure stops about two pixels beyond that box.
    /// </summary>
    private static readonly float[] PlowHull = Mirror(0f, 0.72f, 0.5f, 0.72f, 0.5f, 0.6f, 0.3f, 0.54f, 0.3f, -0.55f, 0.22f, -0.62f, 0f, -0.62f);
    /// <summary>
    /// Both ends are single points on the centre line, so Mirror adds just two corners, six in all.
    /// </summary>
    private static readonly float[] RhombusHull = Mirror(0f, 0.7f, 0.38f, 0.1f, 0.38f, -0.2f, 0f, -0.66f);
    /// <summary>
    /// The tail is notched between its fins; Polygon finds the inside by edge crossings, so hollow
    /// outlines work.
    /// </summary>
    private static readonly float[] ArrowHull = Mirror(0f, 0.72f, 0.3f, 0.2f, 0.26f, -0.32f, 0.46f, -0.62f, 0.14f, -0.52f, 0f, -0.58f);
    /// <summary>
    /// At the waist 0.14 of each track shows, against 0.08 beside the wider ends.
    /// </summary>
    private static readonly float[] BastionHull = Mirror(0f, 0.62f, 0.44f, 0.62f, 0.44f, 0.22f, 0.38f, 0.22f, 0.38f, -0.22f, 0.44f, -0.22f, 0.44f, -0.62f, 0f, -0.62f);
    /// <summary>
    /// The tracks reach 0.58, so 0.1 shows beyond each side.
    /// </summary>
    private static readonly float[] FortressHull = Mirror(0f, 0.66f, 0.26f, 0.66f, 0.48f, 0.42f, 0.48f, -0.42f, 0.26f, -0.66f, 0f, -0.66f);

    /// <summary>
    /// The index is the tank type, so moving an entry changes which tank a type number shows.
    /// Omitted properties keep TankDesign's defaults. TurretTurn sets where the first corner
    /// points: 90 degrees puts it in front, while 45 with four sides or 22.5 with eight gives a
    /// flat front.
    /// </summary>
    public static readonly TankDesign[] All =
    [
        new()
        {
            // The half-size includes the rounding, so the hull ends at 0.3 and 0.56. TurretSides
            // stays 0, which makes TopShapes draw a circle.
            Name = "Scout", Body = (x, y) => RoundBox(x, y, 0f, 0f, 0.3f, 0.56f, 0.1f),
            LightsY = 0.48f, BulletColor = 0xF5C542,
        },
        new()
        {
            Name = "Wedge", Body = (x, y) => Polygon(x, y, WedgeHull), Tracks = [(0.39f, -0.04f, 0.1f, 0.55f)],
            TurretSides = 6, BarrelHalfW = 0.055f, BulletShape = 1, BulletColor = 0xFF8A3D,
        },
        new()
        {
            Name = "Hex", Body = (x, y) => Polygon(x, y, HexHull), Tracks = [(0.41f, 0f, 0.09f, 0.5f)],
            TurretSides = 8, TurretRadius = 0.23f, BulletShape = 2, BulletColor = 0x6EE7F2,
        },
        new()
        {
            Name = "Skirt", Body = (x, y) => Polygon(x, y, SkirtHull), Tracks = [(0.36f, 0f, 0.1f, 0.66f)],
            TurretSides = 4, TurretTurn = 45f, TurretRadius = 0.27f, MuzzleBrake = true, BulletColor = 0xB7F25A,
        },
        new()
        {
            Name = "Lancer", Body = (x, y) => Polygon(x, y, LanceHull), Tracks = [(0.33f, 0f, 0.09f, 0.66f)],
            TurretRadius = 0.2f, BarrelLength = 0.85f, BarrelHalfW = 0.045f, BulletShape = 1, BulletColor = 0xF25A5A,
        },
        new()
        {
            Name = "Octa", Body = (x, y) => Polygon(x, y, OctaHull), Tracks = [(0.43f, 0f, 0.09f, 0.48f)],
            TurretSides = 8, TurretRadius = 0.27f, TurretTurn = 22.5f, LightsY = 0.42f, LightsX = 0.14f, BulletColor = 0xC77DFF,
        },
        new()
        {
            Name = "Bulldog", Body = (x, y) => Polygon(x, y, BulldogHull), Tracks = [(0.42f, -0.02f, 0.1f, 0.56f)],
            TurretRadius = 0.28f, BarrelHalfW = 0.075f, BarrelLength = 0.62f, BulletShape = 2, BulletColor = 0xFFD166,
        },
        new()
        {
            Name = "Plow", Body = (x, y) => Polygon(x, y, PlowHull), Tracks = [(0.38f, -0.06f, 0.1f, 0.52f)],
            TurretSides = 6, TurretTurn = 0f, MuzzleBrake = true, BulletColor = 0x4DD4AC,
        },
        new()
        {
            Name = "Rhombus", Body = (x, y) => Polygon(x, y, RhombusHull), Tracks = [(0.42f, -0.02f, 0.09f, 0.55f)],
            TurretSides = 4, TurretTurn = 90f, TurretRadius = 0.26f, BulletShape = 1, BulletColor = 0xFF6FB5,
        },
        new()
        {
            Name = "Twin",
            Body = (x, y) => MathF.Min(
                MathF.Min(RoundBox(x, y, 0.22f, 0f, 0.14f, 0.6f, 0.12f), RoundBox(x, y, -0.22f, 0f, 0.14f, 0.6f, 0.12f)),
                RoundBox(x, y, 0f, -0.05f, 0.3f, 0.3f, 0.05f)),
            Tracks = [(0.41f, 0f, 0.08f, 0.56f)], TurretSides = 5, TurretRadius = 0.25f, LightsY = 0.52f, LightsX = 0.22f,
            BulletShape = 2, BulletColor = 0x9BE564,
        },
        new()
        {
            Name = "Arrow", Body = (x, y) => Polygon(x, y, ArrowHull), Tracks = [(0.38f, 0f, 0.09f, 0.46f)],
            TurretSides = 3, TurretTurn = 90f, TurretRadius = 0.28f, BarrelLength = 0.78f, Grille = false,
            BulletShape = 1, BulletColor = 0x5AB8F2,
        },
        new()
        {
            Name = "Bastion", Body = (x, y) => Polygon(x, y, BastionHull), Tracks = [(0.44f, 0f, 0.08f, 0.64f)],
            TurretSides = 4, TurretTurn = 45f, TurretRadius = 0.3f, BarrelHalfW = 0.07f, MuzzleBrake = true,
            BulletColor = 0xFF9F1C,
        },
        new()
        {
            Name = "Hover", Body = (x, y) => Circle(x, y, 0f, 0f, 0.46f), BodyReachY = 0.6f,
            Tracks = [(0.36f, 0.38f, 0.1f, 0.14f), (0.36f, -0.38f, 0.1f, 0.14f)], TreadPitch = 0.07f,
            TurretSides = 0, TurretRadius = 0.22f, Grille = false, BulletShape = 2, BulletColor = 0x7CF2E0,
        },
        new()
        {
            Name = "Cross",
            Body = (x, y) => MathF.Min(RoundBox(x, y, 0f, 0f, 0.2f, 0.66f, 0.06f), RoundBox(x, y, 0f, 0f, 0.47f, 0.2f, 0.06f)),
            Tracks = [(0.36f, 0f, 0.09f, 0.6f)], TurretSides = 8, TurretRadius = 0.24f, TurretTurn = 22.5f,
            BulletShape = 1, BulletColor = 0xE8E8E8,
        },
        new()
        {
            Name = "Fortress", Body = (x, y) => Polygon(x, y, FortressHull), Tracks = [(0.46f, 0f, 0.12f, 0.66f)],
            TurretSides = 8, TurretRadius = 0.31f, TurretTurn = 22.5f, BarrelHalfW = 0.075f, BarrelLength = 0.74f,
            MuzzleBrake = true, LightsY = 0.56f, LightsX = 0.2f, BulletColor = 0xFF4D4D,
        },
    ];
}
