using System.Numerics;
using Ferrox.Platform.Rendering;
using static Ferrox.Content.SpritePainter;

namespace Ferrox.Content;

/// <summary>
/// The tank sprite tables, generated once on first use and shared by every scene: for each of the fifteen tank
/// types, two track frames and a top for each of its six skins, a cannon image for each cannon level and a bullet.
/// Hulls, tops and cannons share one frame: the image centre is the tank's centre and the front is up, so the three
/// layers line up at any rotation. Hulls and tops are 1.5 units square, cannon images 1.75 units (fanned barrels reach
/// further), at 64 pixels per unit.
/// </summary>
public static class TankSprites
{
    public const float PixelsPerUnit = 64f;
    public const int HullPixels = 96;
    public const int CanonPixels = 112;
    public const int BulletPixels = 24;

    private const float OutlineUnits = 0.032f;

    private static readonly Color Outline = Color.FromHex(0x18181C);
    private static readonly Color TrackFill = Color.FromHex(0x4A4A4F);
    private static readonly Color TreadFill = Color.FromHex(0x2A2A2E);
    private static readonly Color GrilleFill = Color.FromHex(0x2E2E33, 0.55f);
    private static readonly Color LightFill = Color.FromHex(0xFFF1A8);
    private static readonly Color BarrelFill = Color.FromHex(0x6F7B88);
    private static readonly Color MuzzleFill = Color.FromHex(0x464E58);

    private static readonly Lazy<TankSkin[]> Table = new(BuildAll);
    private static readonly Lazy<Sprite> ShadowSprite = new(MakeShadow);

    /// <summary>The sprite table by tank type (15 entries; 6 skins, 6 cannon levels each).</summary>
    public static TankSkin[] Skins => Table.Value;

    /// <summary>The soft shadow drawn under every tank.</summary>
    public static Sprite Shadow => ShadowSprite.Value;

    // Each type's sprites are painted together (they share measured shapes), the first time any of them is asked for
    // its pixels: a run without a window, which never draws a tank, paints none. The painted table is kept packed
    // (PackedSprites): of the fifteen types' 14 MB of pixels a session draws a few.
    private static readonly Lazy<Lazy<TankSkin>[]> Painted = new(() => TankDesigns.All.Select(d => new Lazy<TankSkin>(() => Packed(BuildType(d)))).ToArray());

    /// <summary>
    /// Paints every type now, side by side on the machine's cores (the window's start does this on a worker, so no
    /// tank is painted on the main thread when it first shows).
    /// </summary>
    public static void PaintAll()
    {
        _ = Skins;
        Lazy<TankSkin>[] types = Painted.Value;
        Parallel.For(0, types.Length, t => _ = types[t].Value);
    }

    private static TankSkin[] BuildAll()
    {
        Lazy<TankSkin>[] painted = Painted.Value;
        var all = new TankSkin[TankDesigns.All.Length];
        for (int t = 0; t < all.Length; t++) all[t] = Later(TankDesigns.All[t], painted[t]);
        return all;
    }

    // The type's table of sprites, each of the size and name its painting gives it, with its pixels taken from the
    // painted type when first asked for.
    private static TankSkin Later(TankDesign d, Lazy<TankSkin> painted)
    {
        Sprite Of(string name, int pixels, Func<TankSkin, Sprite> pick) =>
            new(name, pixels, pixels, () => PackedSprites.Take(pick(painted.Value)), PixelsPerUnit);

        int skins = SkinPalette.All.Length;
        var type = new TankSkin
        {
            bodies = new BodySkin[skins],
            topSkins = new Sprite[skins],
            canonSkins = new Sprite[CanonLayout.LevelCount],
            bulletSkin = Of(d.Name + " bullet", BulletPixels, p => p.bulletSkin!),
        };
        for (int s = 0; s < skins; s++)
        {
            int skin = s;
            string look = d.Name + " " + SkinPalette.All[s].Name;
            type.bodies[s] = new BodySkin
            {
                bodySkins =
                [
                    Of(look + " hull 0", HullPixels, p => p.bodies[skin].bodySkins[0]),
                    Of(look + " hull 1", HullPixels, p => p.bodies[skin].bodySkins[1]),
                ],
            };
            type.topSkins[s] = Of(look + " top", HullPixels, p => p.topSkins[skin]);
        }

        for (int level = 0; level < CanonLayout.LevelCount; level++)
        {
            int l = level;
            type.canonSkins[level] = Of(d.Name + " cannons " + level, CanonPixels, p => p.canonSkins[l]);
        }

        return type;
    }

    // The same table with every sprite's pixels packed.
    private static TankSkin Packed(TankSkin painted)
    {
        var packed = new TankSkin
        {
            bodies = new BodySkin[painted.bodies.Length],
            topSkins = Array.ConvertAll(painted.topSkins, PackedSprites.Pack),
            canonSkins = Array.ConvertAll(painted.canonSkins, PackedSprites.Pack),
            bulletSkin = PackedSprites.Pack(painted.bulletSkin!),
        };
        for (int s = 0; s < painted.bodies.Length; s++)
        {
            packed.bodies[s] = new BodySkin { bodySkins = Array.ConvertAll(painted.bodies[s].bodySkins, PackedSprites.Pack) };
        }

        return packed;
    }

    private static TankSkin BuildType(TankDesign d)
    {
        int skins = SkinPalette.All.Length;
        var type = new TankSkin
        {
            bodies = new BodySkin[skins],
            topSkins = new Sprite[skins],
            canonSkins = new Sprite[CanonLayout.LevelCount],
            bulletSkin = MakeBullet(d),
        };

        // Every shape of the type is measured once; the skins only paint the measured shapes in their colours.
        SpritePainter[] tracks = [MakeTracks(d, 0), MakeTracks(d, 1)];
        var hull = new HullShapes(d, tracks[0]);
        var top = new TopShapes(d, new SpritePainter(HullPixels, PixelsPerUnit));
        for (int s = 0; s < skins; s++)
        {
            SkinPalette palette = SkinPalette.All[s];
            type.bodies[s] = new BodySkin
            {
                bodySkins = [hull.Paint(tracks[0], palette, d.Name + " " + palette.Name + " hull 0"), hull.Paint(tracks[1], palette, d.Name + " " + palette.Name + " hull 1")],
            };
            type.topSkins[s] = top.Paint(palette, d.Name + " " + palette.Name + " top");
        }

        for (int level = 0; level < CanonLayout.LevelCount; level++) type.canonSkins[level] = MakeCannons(d, level);
        return type;
    }

    /// <summary>The tracks of a hull, tread bars shifted by half a pitch in frame 1 so they seem to roll.</summary>
    private static SpritePainter MakeTracks(TankDesign d, int frame)
    {
        var p = new SpritePainter(HullPixels, PixelsPerUnit);
        foreach ((float tx, float ty, float hw, float hl) in d.Tracks)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float cx = side * tx;
                p.Draw((x, y) => RoundBox(x, y, cx, ty, hw, hl, 0.04f), cx, ty, hw, hl, TrackFill, Outline, OutlineUnits);
                float pitch = d.TreadPitch;
                float start = ty - hl + pitch * (0.5f + 0.5f * frame);
                for (float by = start; by < ty + hl - 0.02f; by += pitch)
                {
                    float cy = by;
                    p.Fill((x, y) => MathF.Max(RoundBox(x, y, cx, cy, hw - OutlineUnits, 0.017f, 0f), MathF.Abs(y - ty) - hl + OutlineUnits),
                        cx, cy, hw, 0.03f, TreadFill);
                }
            }
        }

        return p;
    }

    /// <summary>A hull's body, paint pattern, grille and lights, measured once and painted per skin over the tracks.</summary>
    private sealed class HullShapes
    {
        private readonly ShapeMask _body;
        private readonly ShapeMask?[] _patterns = new ShapeMask?[SkinPalette.All.Length];
        private readonly List<ShapeMask> _grille = [];
        private readonly List<ShapeMask> _lights = [];

        public HullShapes(TankDesign d, SpritePainter p)
        {
            _body = p.Measure((x, y) => d.Body(x, y), 0f, 0f, d.BodyReachX, d.BodyReachY, OutlineUnits);
            float inset = OutlineUnits * 1.1f;
            foreach (SkinPalette palette in SkinPalette.All)
            {
                if (Pattern(palette.PatternKind) is { } pattern)
                {
                    _patterns[palette.PatternKind] = p.Measure((x, y) => MathF.Max(pattern(x, y), d.Body(x, y) + inset),
                        0f, 0f, d.BodyReachX, d.BodyReachY, 0f);
                }
            }

            if (d.Grille)
            {
                for (int k = 0; k < 3; k++)
                {
                    float gy = -0.44f + k * 0.07f;
                    _grille.Add(p.Measure((x, y) => MathF.Max(RoundBox(x, y, 0f, gy, 0.16f, 0.016f, 0.01f), d.Body(x, y) + inset), 0f, gy, 0.17f, 0.03f, 0f));
                }
            }

            if (d.LightsY != 0f)
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    float lx = side * d.LightsX, ly = d.LightsY;
                    _lights.Add(p.Measure((x, y) => Circle(x, y, lx, ly, 0.05f), lx, ly, 0.06f, 0.06f, 0.02f));
                }
            }

        }

        public Sprite Paint(SpritePainter tracks, SkinPalette palette, string name)
        {
            SpritePainter p = tracks.Copy();
            p.Paint(_body, palette.Body, Outline);
            if (_patterns[palette.PatternKind] is { } pattern) p.Paint(pattern, palette.Pattern, palette.Pattern);
            foreach (ShapeMask m in _grille) p.Paint(m, GrilleFill, GrilleFill);
            foreach (ShapeMask m in _lights) p.Paint(m, LightFill, Outline);
            return p.ToSprite(name);
        }
    }

    /// <summary>The turret top and its hatch, measured once and painted per skin.</summary>
    private sealed class TopShapes
    {
        private readonly SpritePainter _blank;
        private readonly ShapeMask _turret;
        private readonly ShapeMask _hatch;

        public TopShapes(TankDesign d, SpritePainter blank)
        {
            _blank = blank;
            Vector2 c = CanonLayout.TurretCentre;
            float r = d.TurretRadius;
            float turn = d.TurretTurn * (MathF.PI / 180f);
            Sdf turret = d.TurretSides >= 3
                ? (x, y) => Regular(x, y, c.X, c.Y, r, d.TurretSides, turn)
                : (x, y) => Circle(x, y, c.X, c.Y, r);
            _turret = blank.Measure(turret, c.X, c.Y, r + 0.02f, r + 0.02f, OutlineUnits);
            float hx = c.X + r * 0.3f, hy = c.Y - r * 0.35f, hr = r * 0.32f;
            _hatch = blank.Measure((x, y) => Circle(x, y, hx, hy, hr), hx, hy, hr, hr, 0.022f);
        }

        public Sprite Paint(SkinPalette palette, string name)
        {
            SpritePainter p = _blank.Copy();
            p.Paint(_turret, palette.Turret, Outline);
            p.Paint(_hatch, palette.Hatch, Outline);
            return p.ToSprite(name);
        }
    }

    // Paint patterns, clipped to the body by the caller.
    private static Sdf? Pattern(int kind) => kind switch
    {
        1 => static (x, y) => MathF.Min(
            MathF.Min(MathF.Min(Circle(x, y, -0.18f, 0.3f, 0.09f), Circle(x, y, 0.16f, 0.12f, 0.11f)), Circle(x, y, -0.1f, -0.2f, 0.1f)),
            MathF.Min(MathF.Min(Circle(x, y, 0.22f, -0.4f, 0.08f), Circle(x, y, -0.26f, -0.46f, 0.07f)), Circle(x, y, 0.06f, 0.5f, 0.07f))),
        2 => static (x, y) =>
        {
            const float period = 0.24f;
            float u = (x + y) * 0.7071f;
            float m = ((u % period) + period) % period;
            return MathF.Abs(m - period * 0.5f) - 0.045f;
        },
        3 => static (x, _) => MathF.Abs(x) - 0.09f,
        4 => static (x, y) =>
        {
            float ax = MathF.Abs(x);
            // Two bars meeting at the front centre, pointing forward.
            return Segment(ax, y, 0f, 0.52f, 0.34f, 0.16f, 0.06f);
        },
        5 => static (x, _) => x,
        _ => null,
    };

    /// <summary>The barrels of one cannon level, as <see cref="CanonLayout"/> places them.</summary>
    private static Sprite MakeCannons(TankDesign d, int level)
    {
        var p = new SpritePainter(CanonPixels, PixelsPerUnit);
        float hw = d.BarrelHalfW, len = d.BarrelLength;
        for (int i = 0; i < CanonLayout.CountAt(level); i++)
        {
            Vector2 b = CanonLayout.Position(level, i);
            float a = CanonLayout.Angle(level, i) * (MathF.PI / 180f);
            var dir = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            Vector2 mid = b + dir * (len * 0.5f);
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            // The box around a turned barrel: its half-extents along x and y after the turn.
            float rx = MathF.Abs(cos) * hw + MathF.Abs(sin) * len * 0.5f, ry = MathF.Abs(sin) * hw + MathF.Abs(cos) * len * 0.5f;
            p.Draw((x, y) => TurnedBox(x, y, mid.X, mid.Y, hw, len * 0.5f, 0.015f, cos, sin), mid.X, mid.Y, rx, ry, BarrelFill, Outline, OutlineUnits);
            float tipHalfW = d.MuzzleBrake ? hw * 1.7f : hw * 1.3f;
            float tipHalfL = d.MuzzleBrake ? 0.06f : 0.04f;
            Vector2 tip = b + dir * (len - tipHalfL);
            float tx = MathF.Abs(cos) * tipHalfW + MathF.Abs(sin) * tipHalfL, ty = MathF.Abs(sin) * tipHalfW + MathF.Abs(cos) * tipHalfL;
            p.Draw((x, y) => TurnedBox(x, y, tip.X, tip.Y, tipHalfW, tipHalfL, 0.01f, cos, sin), tip.X, tip.Y, tx, ty, MuzzleFill, Outline, OutlineUnits);
        }

        return p.ToSprite(d.Name + " cannons " + level);
    }

    private static Sprite MakeBullet(TankDesign d)
    {
        var p = new SpritePainter(BulletPixels, PixelsPerUnit);
        Color fill = Color.FromHex(d.BulletColor);
        Sdf shape = d.BulletShape switch
        {
            1 => static (x, y) => RoundBox(x, y, 0f, 0f, 0.07f, 0.15f, 0.07f),
            2 => static (x, y) => Regular(x, y, 0f, 0f, 0.15f, 4, MathF.PI / 2f),
            _ => static (x, y) => Circle(x, y, 0f, 0f, 0.13f),
        };
        p.Draw(shape, 0f, 0f, 0.17f, 0.17f, fill, Outline, 0.03f);
        p.Fill((x, y) => Circle(x, y, -0.035f, 0.045f, 0.035f), -0.035f, 0.045f, 0.04f, 0.04f, Color.white.WithAlpha(0.75f));
        return p.ToSprite(d.Name + " bullet");
    }

    private static Sprite MakeShadow()
    {
        var p = new SpritePainter(HullPixels, PixelsPerUnit);
        p.Soft((x, y) => RoundBox(x, y, 0f, 0f, 0.46f, 0.6f, 0.2f), 0.14f, Color.black.WithAlpha(0.38f));
        return p.ToSprite("tank shadow");
    }
}
