using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using static Ferrox.Content.SpritePainter;

namespace Ferrox.Content;

/// <summary>
/// The loading slides and the menu backdrop: pictures composed from the arena's own floor tiles, tank sprites and
/// pickups, with track marks, shells and flashes painted between them. Positions are pixels from the picture's centre,
/// y up; a tank's angle is radians counter-clockwise from facing straight up, as in the arena.
/// </summary>
internal static class MenuScenes
{
    public const int SlideWidth = 640;
    public const int SlideHeight = 360;
    public const int BackdropWidth = 480;
    public const int BackdropHeight = 270;

    private static readonly Color Outline = Color.FromHex(0x18181C);
    private static readonly Color TrackMark = Color.FromHex(0x17140F, 0.16f);

    private enum Skin
    {
        Olive,
        Desert,
        Arctic,
        Crimson,
        Navy,
        Violet,
    }

    /// <summary>The four slides, each painted when its pixels are first asked for.</summary>
    public static Sprite[] LoadingSlides() =>
    [
        Slide("menu slide formation", Formation),
        Slide("menu slide volley", Volley),
        Slide("menu slide collect", Collect),
        Slide("menu slide melee", Melee),
    ];

    private static Sprite Slide(string name, Func<Sprite> paint) => MenuSprites.Deferred(name, SlideWidth, SlideHeight, paint);

    /// <summary>Five tanks rolling up and to the right in a wedge over the light floor, their tracks behind them.</summary>
    private static Sprite Formation()
    {
        var c = new MenuCanvas(SlideWidth, SlideHeight);
        c.Tile(ArenaSprites.Floor(0).Image, 3.2f, 40f, -30f, Color.white);
        const float angle = -0.35f, scale = 0.9f;
        float unit = TankSprites.PixelsPerUnit * scale;
        Vector2 ahead = Heading(angle), side = new(ahead.Y, -ahead.X);
        Vector2 lead = new(20f, 92f);
        (float Side, float Back, int Type, Skin Skin)[] wedge =
        [
            (-2.8f, 2.8f, 2, Skin.Olive), (2.8f, 2.8f, 2, Skin.Olive), (-1.4f, 1.4f, 6, Skin.Olive), (1.4f, 1.4f, 6, Skin.Olive),
            (0f, 0f, 13, Skin.Navy),
        ];
        foreach ((float s, float b, _, _) in wedge)
        {
            Vector2 at = lead + side * (s * unit) - ahead * (b * unit);
            Vector2 from = at - ahead * 520f;
            Trail(c, from, SteadyLerp.Lerp(from, at, 0.5f) + side * (s * 12f), at - ahead * (0.5f * unit), unit);
        }

        Pickup(c, PickupSprites.Coin, 210f, 120f, 0.9f);
        Pickup(c, PickupSprites.BulletFeed, 250f, -40f, 0.9f);
        Pickup(c, PickupSprites.CanonFeed, -240f, 120f, 0.9f);
        Pickup(c, PickupSprites.Coin, 280f, 40f, 0.9f);
        Pickup(c, PickupSprites.Health, -60f, 150f, 0.85f);
        foreach ((float s, float b, int type, Skin skin) in wedge)
        {
            Vector2 at = lead + side * (s * unit) - ahead * (b * unit);
            Tank(c, type, skin, type == 13 ? 2 : 1, at, scale, angle, 0);
        }

        c.Vignette(0.55f, 0.45f);
        return c.ToSprite("menu slide formation");
    }

    /// <summary>A tank on the dark floor firing a fanned volley at two others, its shells in flight and one striking home.</summary>
    private static Sprite Volley()
    {
        var c = new MenuCanvas(SlideWidth, SlideHeight);
        c.Tile(ArenaSprites.Floor(1).Image, 3.6f, -60f, 10f, Color.white);
        const int heroType = 10, level = 4;
        const float heroAngle = -1.36f, heroScale = 1.35f;
        Vector2 hero = new(-185f, -20f);
        float heroUnit = TankSprites.PixelsPerUnit * heroScale;

        Trail(c, new Vector2(-420f, -120f), new Vector2(-300f, -40f), hero - Heading(heroAngle) * (0.5f * heroUnit), heroUnit);

        Vector2 foe = new(205f, 62f), second = new(195f, -128f);
        Tank(c, 3, Skin.Crimson, 1, foe, 1.05f, 1.2f, 1);
        Tank(c, 7, Skin.Violet, 0, second, 1.0f, 0.75f, 0);
        Tank(c, heroType, Skin.Desert, level, hero, heroScale, heroAngle, 0);

        // Shells along each barrel's line, nearer ones brighter; flashes at the muzzles; sparks where they strike.
        TankDesign design = TankDesigns.All[heroType];
        var shells = new List<(Vector2 At, float Angle)>();
        for (int i = 0; i < CanonLayout.CountAt(level); i++)
        {
            float barrel = CanonLayout.Angle(level, i) * (MathF.PI / 180f);
            Vector2 dir = Heading(heroAngle + barrel);
            Vector2 tip = hero + Turn(CanonLayout.Position(level, i) + Heading(barrel) * design.BarrelLength, heroAngle) * heroUnit;
            Flash(c, tip + dir * 10f, 15f, heroAngle + barrel);
            for (int k = 0; k < 3; k++)
            {
                float along = 70f + k * 120f + (i % 2) * 45f;
                Vector2 at = tip + dir * along;
                Streak(c, at - dir * 8f, dir, 46f, 5f, Color.FromHex(design.BulletColor, 0.55f));
                shells.Add((at, heroAngle + barrel));
            }
        }

        Spark(c, foe + new Vector2(-34f, -6f), 26f);
        Spark(c, second + new Vector2(-30f, 18f), 18f);
        Sprite bullet = TankSprites.Skins[heroType].bulletSkin ?? PickupSprites.Bullet;
        foreach ((Vector2 at, float a) in shells) c.Stamp(bullet.Image, at.X, at.Y, 1.5f, a, Color.white);
        c.Vignette(0.5f, 0.5f);
        return c.ToSprite("menu slide volley");
    }

    /// <summary>A tank curving across the green floor through a trail of coins and feed, a coin flashing as it is picked up.</summary>
    private static Sprite Collect()
    {
        var c = new MenuCanvas(SlideWidth, SlideHeight);
        c.Tile(ArenaSprites.Floor(2).Image, 3.2f, 10f, 30f, Color.white);
        const float scale = 1.2f;
        float unit = TankSprites.PixelsPerUnit * scale;
        Vector2 p0 = new(-360f, -150f), p1 = new(-170f, -170f), at = new(-70f, -30f);
        Vector2 tangent = Vector2.Normalize(at - p1);
        float angle = MathF.Atan2(-tangent.X, tangent.Y);
        Trail(c, p0, p1, at - tangent * (0.5f * unit), unit);

        // What lies ahead, along the way the tank is turning.
        (Sprite Sprite, float X, float Y)[] ahead =
        [
            (PickupSprites.Coin, 40f, 60f), (PickupSprites.Coin, 95f, 98f), (PickupSprites.Coin, 150f, 128f),
            (PickupSprites.BulletFeed, 80f, -20f), (PickupSprites.CanonFeed, 180f, 30f), (PickupSprites.Health, 250f, 122f),
            (PickupSprites.BulletFeed, 230f, -110f), (PickupSprites.Coin, 280f, -40f), (PickupSprites.CanonFeed, -220f, 110f),
            (PickupSprites.Coin, -150f, 140f), (PickupSprites.Health, -20f, -140f),
        ];
        foreach ((Sprite s, float x, float y) in ahead) Pickup(c, s, x, y, 1.05f);
        Tank(c, 12, Skin.Crimson, 2, at, scale, angle, 1);
        Tank(c, 4, Skin.Arctic, 0, new Vector2(250f, 40f), 0.85f, 2.4f, 0);

        // The coin at the tank's nose: a glow and a bright ring round it as it is picked up, sparkles flying off.
        Vector2 nose = at + tangent * (0.95f * unit), coin = nose + new Vector2(0f, 10f);
        c.Soft((x, y) => Circle(x, y, coin.X, coin.Y, 24f), coin.X, coin.Y, 60f, 60f, 30f, Color.FromHex(0xFFF8D8, 0.85f));
        c.Draw((x, y) => MathF.Abs(Circle(x, y, coin.X, coin.Y, 36f)) - 2.5f, coin.X, coin.Y, 42f, 42f, Color.white.WithAlpha(0.9f),
            Color.FromHex(0xC98A12, 0.9f), 1.5f);
        Pickup(c, PickupSprites.Coin, coin.X, coin.Y, 1.25f);
        foreach ((float dx, float dy, float r) in new[] { (-44f, 30f, 11f), (40f, 42f, 9f), (50f, -6f, 7f), (-36f, -16f, 6f), (4f, 58f, 7f) })
        {
            Twinkle(c, coin.X + dx, coin.Y + dy, r);
        }

        c.Vignette(0.55f, 0.45f);
        return c.ToSprite("menu slide collect");
    }

    /// <summary>A crowded arena: tanks of many types and colours in a free-for-all, shells crossing between them.</summary>
    private static Sprite Melee()
    {
        var c = new MenuCanvas(SlideWidth, SlideHeight);
        c.Tile(ArenaSprites.Floor(0).Image, 2.6f, -20f, -50f, Color.FromHex(0xE4DED2));
        const float scale = 0.78f;
        float unit = TankSprites.PixelsPerUnit * scale;
        (float X, float Y, float Angle, int Type, Skin Skin, int Level)[] crowd =
        [
            (-230f, 95f, -2.2f, 1, Skin.Violet, 1), (-90f, 120f, 2.9f, 8, Skin.Crimson, 0), (70f, 110f, 2.2f, 5, Skin.Arctic, 2),
            (235f, 105f, 1.9f, 11, Skin.Desert, 3), (-255f, -60f, -0.7f, 9, Skin.Navy, 1), (-110f, -20f, -1.2f, 14, Skin.Olive, 3),
            (60f, -30f, 0.9f, 0, Skin.Desert, 0), (190f, -70f, 0.4f, 6, Skin.Violet, 2), (-30f, -130f, -0.2f, 3, Skin.Arctic, 1),
            (275f, -140f, 0.9f, 12, Skin.Crimson, 0),
        ];
        foreach ((float x, float y, float a, _, _, _) in crowd)
        {
            Vector2 at = new(x, y), back = -Heading(a);
            Vector2 side = new(back.Y, -back.X);
            Trail(c, at + back * 200f + side * 60f, at + back * 90f, at + back * (0.5f * unit), unit);
        }

        Pickup(c, PickupSprites.Coin, -170f, 30f, 0.8f);
        Pickup(c, PickupSprites.BulletFeed, 140f, 30f, 0.8f);
        Pickup(c, PickupSprites.CanonFeed, 130f, -130f, 0.8f);
        Pickup(c, PickupSprites.Health, -170f, -150f, 0.8f);
        foreach ((float x, float y, float a, int type, Skin skin, int level) in crowd) Tank(c, type, skin, level, new Vector2(x, y), scale, a, 0);

        var shells = new List<(Vector2 At, float Angle, int Type)>();
        foreach ((float x, float y, float a, int type, _, _) in crowd)
        {
            Vector2 dir = Heading(a), at = new Vector2(x, y) + dir * (1.7f * unit);
            Streak(c, at - dir * 6f, dir, 34f, 3.5f, Color.FromHex(TankDesigns.All[type].BulletColor, 0.5f));
            shells.Add((at, a, type));
        }

        Spark(c, new Vector2(-102f, 96f), 16f);
        Spark(c, new Vector2(172f, -50f), 14f);
        foreach ((Vector2 at, float a, int type) in shells) c.Stamp((TankSprites.Skins[type].bulletSkin ?? PickupSprites.Bullet).Image, at.X, at.Y, 1.1f, a, Color.white);
        c.Vignette(0.5f, 0.5f);
        return c.ToSprite("menu slide melee");
    }

    /// <summary>The menus' background: the light floor sunk into shadow, old tracks across it and four dark tank shapes.</summary>
    public static Sprite Backdrop()
    {
        var c = new MenuCanvas(BackdropWidth, BackdropHeight);
        c.Tile(ArenaSprites.Floor(0).Image, 2.4f, 30f, 10f, Color.FromHex(0x46546E));
        const float scale = 0.8f;
        float unit = TankSprites.PixelsPerUnit * scale;
        Color mark = Color.FromHex(0x05060A, 0.22f);
        Trail(c, new Vector2(-300f, -60f), new Vector2(-40f, -160f), new Vector2(260f, 20f), unit, mark);
        Trail(c, new Vector2(-280f, 150f), new Vector2(-60f, 40f), new Vector2(120f, 170f), unit, mark);
        Trail(c, new Vector2(300f, -150f), new Vector2(120f, -40f), new Vector2(170f, 160f), unit, mark);
        Color shade = Color.FromHex(0x07080C, 0.5f);
        (float X, float Y, float Angle, int Type, int Level, float Scale)[] shapes =
        [
            (-170f, 70f, -0.9f, 13, 2, scale), (175f, -70f, 2.5f, 6, 1, scale), (-120f, -95f, -2.2f, 2, 0, scale * 0.85f),
            (200f, 95f, 0.5f, 9, 3, scale * 0.9f),
        ];
        foreach ((float x, float y, float a, int type, int level, float s) in shapes)
        {
            TankSkin look = TankSprites.Skins[type];
            foreach (Sprite layer in new[] { look.bodies[0].bodySkins[0], look.canonSkins[level], look.topSkins[0] })
            {
                c.Silhouette(layer.Image, x, y, s, a, shade);
            }
        }

        c.Vignette(0.35f, 0.65f);
        return c.ToSprite("menu backdrop");
    }

    /// <summary>Which way a tank at <paramref name="angle"/> faces: straight up at 0, turning left as the angle grows.</summary>
    private static Vector2 Heading(float angle) => new(-MathF.Sin(angle), MathF.Cos(angle));

    private static Vector2 Turn(Vector2 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    /// <summary>One tank as the arena draws it: shadow, hull, cannons, then the turret top.</summary>
    private static void Tank(MenuCanvas c, int type, Skin skin, int level, Vector2 at, float scale, float angle, int frame)
    {
        TankSkin look = TankSprites.Skins[type];
        Vector2 shadow = at + new Vector2(3f, -5f) * scale;
        c.Stamp(TankSprites.Shadow.Image, shadow.X, shadow.Y, scale * 1.05f, angle, Color.white);
        c.Stamp(look.bodies[(int)skin].bodySkins[frame].Image, at.X, at.Y, scale, angle, Color.white);
        c.Stamp(look.canonSkins[level].Image, at.X, at.Y, scale, angle, Color.white);
        c.Stamp(look.topSkins[(int)skin].Image, at.X, at.Y, scale, angle, Color.white);
    }

    private static void Pickup(MenuCanvas c, Sprite sprite, float x, float y, float scale)
    {
        c.Stamp(sprite.Image, x + 2f, y - 3f, scale, 0f, Color.black.WithAlpha(0.25f));
        c.Stamp(sprite.Image, x, y, scale, 0f, Color.white);
    }

    private static void Trail(MenuCanvas c, Vector2 from, Vector2 via, Vector2 to, float unit) => Trail(c, from, via, to, unit, TrackMark);

    /// <summary>
    /// Tread marks of a tank of <paramref name="unit"/> pixels per tank unit along a curve from <paramref name="from"/>
    /// towards <paramref name="via"/> to <paramref name="to"/>, fading out towards its start.
    /// </summary>
    private static void Trail(MenuCanvas c, Vector2 from, Vector2 via, Vector2 to, float unit, Color color)
    {
        const int steps = 240;
        float pitch = 0.13f * unit, rail = 0.38f * unit, halfWide = 0.09f * unit, halfLong = 0.025f * unit + 0.5f;
        Vector2 last = from;
        float since = pitch;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            Vector2 pt = (1f - t) * (1f - t) * from + 2f * (1f - t) * t * via + t * t * to;
            Vector2 step = pt - last;
            float len = step.Length();
            last = pt;
            since += len;
            if (since < pitch || len <= 0f) continue;
            since = 0f;
            Vector2 d = step / len, n = new(-d.Y, d.X);
            // The bar lies across the track: its long side along n.
            Color faded = color.WithAlpha(color.a * MathF.Min(1f, t * 1.6f));
            foreach (float sideOf in new[] { -1f, 1f })
            {
                Vector2 bar = pt + n * (rail * sideOf);
                c.Fill((x, y) => TurnedBox(x, y, bar.X, bar.Y, halfWide, halfLong, 0.5f, n.X, n.Y), bar.X, bar.Y, halfWide + 2f,
                    halfWide + 2f, faded);
            }
        }
    }

    /// <summary>A tapering light streak behind a shell at <paramref name="head"/> flying along <paramref name="dir"/>.</summary>
    private static void Streak(MenuCanvas c, Vector2 head, Vector2 dir, float length, float halfWidth, Color color)
    {
        Vector2 tail = head - dir * length, n = new(-dir.Y, dir.X);
        float[] wedge = [head.X + n.X * halfWidth, head.Y + n.Y * halfWidth, head.X - n.X * halfWidth, head.Y - n.Y * halfWidth, tail.X, tail.Y];
        Vector2 mid = (head + tail) * 0.5f;
        c.Fill((x, y) => Polygon(x, y, wedge), mid.X, mid.Y, length * 0.5f + halfWidth + 2f, length * 0.5f + halfWidth + 2f, color);
    }

    /// <summary>A muzzle flash: an orange star with a pale core, stretched along the shot.</summary>
    private static void Flash(MenuCanvas c, Vector2 at, float radius, float angle)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float[] star = MenuPaint.Star(0f, 0f, radius, radius * 0.45f, 7, 0f);
        // Lengthened forwards: the star's own x (along the shot) stretched, then turned to the shot's heading.
        Sdf local = (x, y) =>
        {
            float dx = x - at.X, dy = y - at.Y;
            float across = cos * dx + sin * dy, along = -sin * dx + cos * dy;
            return Polygon(along / 1.5f, across, star);
        };
        c.Draw(local, at.X, at.Y, radius * 1.6f, radius * 1.6f, Color.FromHex(0xFFD24A, 0.95f), Color.FromHex(0xE0561E, 0.95f), 3f);
        c.Fill((x, y) => Circle(x, y, at.X, at.Y, radius * 0.35f), at.X, at.Y, radius, radius, Color.FromHex(0xFFF8D8));
    }

    /// <summary>A hit: a jagged yellow-white burst with an orange rim and a few flying chips.</summary>
    private static void Spark(MenuCanvas c, Vector2 at, float radius)
    {
        float[] burst = MenuPaint.Star(at.X, at.Y, radius, radius * 0.5f, 9, 0.3f);
        c.Draw((x, y) => Polygon(x, y, burst), at.X, at.Y, radius + 2f, radius + 2f, Color.FromHex(0xFFE27A), Color.FromHex(0xE0561E), 3f);
        c.Fill((x, y) => Circle(x, y, at.X, at.Y, radius * 0.32f), at.X, at.Y, radius, radius, Color.white);
        for (int k = 0; k < 5; k++)
        {
            float a = 0.6f + k * 1.25f, d = radius * (1.35f + 0.2f * (k % 2));
            Vector2 chip = at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
            c.Draw((x, y) => Circle(x, y, chip.X, chip.Y, 3f), chip.X, chip.Y, 5f, 5f, Color.FromHex(0xFFC94D), Outline, 1.2f);
        }
    }

    /// <summary>A four-pointed white sparkle with a dark edge.</summary>
    private static void Twinkle(MenuCanvas c, float cx, float cy, float r)
    {
        float[] star = MenuPaint.Star(cx, cy, r * 1.6f, r * 0.4f, 4, MathF.PI / 2f);
        c.Draw((x, y) => Polygon(x, y, star), cx, cy, r * 1.6f + 2f, r * 1.6f + 2f, Color.FromHex(0xFFF3B0), Color.FromHex(0x9A6A12), 2f);
    }
}
