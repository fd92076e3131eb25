using Ferrox.Platform.Rendering;
using static Ferrox.Content.SpritePainter;

namespace Ferrox.Content;

/// <summary>
/// The menu icons, 128 × 128 pixels each: a light glyph with a dark outline, coloured where the colour tells
/// something (the red cross of sound off, the gold trophy, the green player tank), so each reads on any button face
/// and on the backdrop. Shapes are laid out in pixels from the image centre, y up, and keep clear of the corners.
/// </summary>
internal static class MenuIcons
{
    private const int Size = MenuSprites.IconPixels;
    private const float Line = 5f;

    private static readonly Color Outline = Color.FromHex(0x18181C);
    private static readonly Color Glyph = Color.FromHex(0xF6F2E6);
    private static readonly Color Gold = Color.FromHex(0xF2C230);
    private static readonly Color DeepGold = Color.FromHex(0xC98A12);
    private static readonly Color Orange = Color.FromHex(0xF0A22A);
    private static readonly Color Red = Color.FromHex(0xE0413A);
    private static readonly Color PlayerGreen = Color.FromHex(0x6E9E3A);
    private static readonly Color PlayerTurret = Color.FromHex(0x93C25A);

    public static Sprite SoundOn()
    {
        var p = MenuPaint.Canvas(Size, Size);
        Speaker(p, -14f);
        foreach (float r in new[] { 20f, 40f })
        {
            MenuPaint.Draw(p, (x, y) => MenuPaint.Arc(x, y, -8f, 0f, 1f, 0f, r, 0.8f, 6.5f), Glyph, Outline, Line);
        }

        return MenuPaint.Finish(p, "icon sound on");
    }

    public static Sprite SoundOff()
    {
        var p = MenuPaint.Canvas(Size, Size);
        Speaker(p, -14f);
        Sdf cross = (x, y) => MathF.Min(Segment(x, y, 14f, -18f, 44f, 14f, 7f), Segment(x, y, 14f, 14f, 44f, -18f, 7f));
        MenuPaint.Draw(p, (x, y) => cross(x, y + 2f), Red, Outline, Line);
        return MenuPaint.Finish(p, "icon sound off");
    }

    public static Sprite Video()
    {
        var p = MenuPaint.Canvas(Size, Size);
        // A stand, the screen's bezel, the screen, then the play triangle.
        MenuPaint.Draw(p, (x, y) => MathF.Min(RoundBox(x, y, 0f, -40f, 24f, 6f, 3f), RoundBox(x, y, 0f, -30f, 7f, 8f, 1f)), Glyph, Outline, Line);
        MenuPaint.Draw(p, (x, y) => RoundBox(x, y, 0f, 6f, 56f, 38f, 12f), Glyph, Outline, Line);
        MenuPaint.Draw(p, (x, y) => RoundBox(x, y, 0f, 6f, 44f, 27f, 6f), Color.FromHex(0x24364E), Outline, 2.5f);
        float[] play = [-12f, 24f, -12f, -12f, 20f, 6f];
        MenuPaint.Draw(p, (x, y) => Polygon(x, y, play) - 3f, Orange, Outline, Line - 1f);
        return MenuPaint.Finish(p, "icon video");
    }

    public static Sprite Ladder()
    {
        var p = MenuPaint.Canvas(Size, Size);
        // Handles, base and stem, then the cup over them; a chevron on the cup and a glint on its left side.
        Sdf handles = (x, y) => MathF.Max(MathF.Abs(Circle(MathF.Abs(x), y, 34f, 26f, 13f)) - 5f, 26f - MathF.Abs(x));
        Sdf foot = (x, y) => MathF.Min(MathF.Min(RoundBox(x, y, 0f, -46f, 30f, 8f, 3f), RoundBox(x, y, 0f, -33f, 18f, 6f, 2f)),
            RoundBox(x, y, 0f, -14f, 7f, 16f, 1f));
        Sdf cup = (x, y) => MathF.Max(Circle(x, y, 0f, 36f, 36f), y - 50f);
        MenuPaint.Draw(p, handles, Gold, Outline, Line);
        MenuPaint.Draw(p, foot, DeepGold, Outline, Line);
        MenuPaint.Draw(p, cup, Gold, Outline, Line);
        MenuPaint.Draw(p, (x, y) => MathF.Min(Segment(x, y, -14f, 20f, 0f, 34f, 5.5f), Segment(x, y, 0f, 34f, 14f, 20f, 5.5f)), Glyph, Outline,
            3f);
        MenuPaint.Fill(p, (x, y) => MathF.Max(Segment(x, y, -20f, 40f, -24f, 22f, 3f), cup(x, y) + 7f), Color.FromHex(0xFFF0B0, 0.9f));
        return MenuPaint.Finish(p, "icon ladder");
    }

    public static Sprite Shop()
    {
        var p = MenuPaint.Canvas(Size, Size);
        // A tag pointing to the top left, with its hole and a string, and a coin on it.
        float[] tag = Turned([-48f, 0f, -24f, 28f, 44f, 28f, 44f, -28f, -24f, -28f], -0.785398f, 4f, -4f);
        (float hx, float hy) = TurnPoint(-26f, 0f, -0.785398f, 4f, -4f);
        MenuPaint.Draw(p, (x, y) => Segment(x, y, hx, hy, hx - 10f, hy + 20f, 2.5f), Glyph, Outline, 2f);
        MenuPaint.Draw(p, (x, y) => MathF.Max(Polygon(x, y, tag) - 5f, -Circle(x, y, hx, hy, 7f)), Orange, Outline, Line);
        (float cx, float cy) = TurnPoint(12f, 0f, -0.785398f, 4f, -4f);
        MenuPaint.Draw(p, (x, y) => Circle(x, y, cx, cy, 20f), Color.FromHex(0xF7D046), Outline, 4f);
        MenuPaint.Fill(p, (x, y) => Circle(x, y, cx, cy, 12f), Color.FromHex(0xD89A16));
        MenuPaint.Fill(p, (x, y) => RoundBox(x, y, cx, cy, 3f, 8f, 1.5f), Color.FromHex(0xFFF1B8));
        return MenuPaint.Finish(p, "icon shop");
    }

    public static Sprite Crowd()
    {
        var p = MenuPaint.Canvas(Size, Size);
        Color grey = Color.FromHex(0x8A9099), greyTop = Color.FromHex(0xB4BAC2);
        Color red = Color.FromHex(0xC0392B), redTop = Color.FromHex(0xE0675A);
        MiniTank(p, -36f, 35f, 38f, -2.4f, red, redTop);
        MiniTank(p, 37f, 36f, 38f, 2.3f, grey, greyTop);
        MiniTank(p, -38f, -34f, 38f, -0.9f, grey, greyTop);
        MiniTank(p, 37f, -35f, 38f, 0.8f, red, redTop);
        MiniTank(p, 0f, 0f, 50f, 0.25f, PlayerGreen, PlayerTurret);
        return MenuPaint.Finish(p, "icon crowd");
    }

    public static Sprite Classic()
    {
        var p = MenuPaint.Canvas(Size, Size);
        Sdf outer = (x, y) => RoundBox(x, y, 0f, 0f, 56f, 56f, 12f);
        Sdf inner = (x, y) => RoundBox(x, y, 0f, 0f, 42f, 42f, 3f);
        MenuPaint.Fill(p, inner, Color.FromHex(0xE6DCC0));
        MenuPaint.Draw(p, (x, y) => MathF.Max(outer(x, y), -inner(x, y)), Color.FromHex(0x9AA0A8), Outline, Line);
        // Joints between the wall's blocks: across the wall, staggered from side to side.
        Sdf joints = (x, y) =>
        {
            float along = MathF.Abs(x) > MathF.Abs(y) ? y : x;
            float shift = MathF.Abs(x) > MathF.Abs(y) ? 0f : 14f;
            float m = ((along + shift) % 28f + 28f) % 28f;
            return MathF.Max(MathF.Abs(m - 14f) - 1.5f, MathF.Max(outer(x, y) + Line, -inner(x, y) + 1f));
        };
        MenuPaint.Fill(p, joints, Color.FromHex(0x5E646C));
        MiniTank(p, 0f, -1f, 56f, 0.35f, PlayerGreen, PlayerTurret);
        return MenuPaint.Finish(p, "icon classic");
    }

    public static Sprite Boost()
    {
        var p = MenuPaint.Canvas(Size, Size);
        float[] burst = MenuPaint.Star(0f, 0f, 61f, 44f, 12, MathF.PI / 2f);
        MenuPaint.Draw(p, (x, y) => Polygon(x, y, burst), Orange, Outline, Line);
        MenuPaint.Fill(p, (x, y) => Circle(x, y, 0f, 0f, 34f), Color.FromHex(0xFFC94D));
        foreach (float cy in new[] { 14f, -12f })
        {
            MenuPaint.Draw(p, (x, y) => MathF.Min(Segment(x, y, -20f, cy - 12f, 0f, cy + 8f, 7.5f), Segment(x, y, 0f, cy + 8f, 20f, cy - 12f, 7.5f)),
                Glyph, Outline, Line);
        }

        return MenuPaint.Finish(p, "icon boost");
    }

    public static Sprite Pause()
    {
        var p = MenuPaint.Canvas(Size, Size);
        MenuPaint.Draw(p, (x, y) => MathF.Min(RoundBox(x, y, -18f, 0f, 12f, 40f, 4f), RoundBox(x, y, 18f, 0f, 12f, 40f, 4f)), Glyph, Outline, Line);
        return MenuPaint.Finish(p, "icon pause");
    }

    public static Sprite Quit()
    {
        var p = MenuPaint.Canvas(Size, Size);
        // A ring open at the top, and the bar through its opening.
        Sdf ring = (x, y) => MenuPaint.Arc(x, y, 0f, -4f, 0f, -1f, 40f, 2.55f, 7.5f);
        MenuPaint.Draw(p, (x, y) => MathF.Min(ring(x, y), Segment(x, y, 0f, 6f, 0f, 48f, 7.5f)), Glyph, Outline, Line);
        return MenuPaint.Finish(p, "icon quit");
    }

    /// <summary>Watch replay: a ring turning back on itself (an arrow head at its right end) round a play triangle.</summary>
    public static Sprite Replay()
    {
        var p = MenuPaint.Canvas(Size, Size);
        // The ring's gap faces the upper right; its right end carries the head, pointing up (anticlockwise).
        Sdf ring = (x, y) => MenuPaint.Arc(x, y, 0f, 0f, -0.7071f, -0.7071f, 42f, 2.45f, 7f);
        float[] head = [27f, 4f, 57f, 4f, 42f, 26f];
        float[] play = [-14f, 20f, -14f, -20f, 20f, 0f];
        MenuPaint.Draw(p, (x, y) => MathF.Min(ring(x, y), MathF.Min(Polygon(x, y, head) - 1f, Polygon(x, y, play) - 2f)), Glyph, Outline, Line);
        return MenuPaint.Finish(p, "icon replay");
    }

    /// <summary>A speaker facing right, its back at <paramref name="left"/> + 6 from the centre.</summary>
    private static void Speaker(SpritePainter p, float left)
    {
        float[] cone = [left - 12f, 14f, left + 14f, 38f, left + 14f, -38f, left - 12f, -14f];
        Sdf shape = (x, y) => MathF.Min(RoundBox(x, y, left - 24f, 0f, 14f, 16f, 3f), Polygon(x, y, cone) - 3f);
        MenuPaint.Draw(p, shape, Glyph, Outline, Line);
    }

    /// <summary>
    /// A small tank seen from above, <paramref name="size"/> pixels long, centred on (cx, cy), its front turned by
    /// <paramref name="angle"/> radians from straight up (counter-clockwise).
    /// </summary>
    private static void MiniTank(SpritePainter p, float cx, float cy, float size, float angle, Color body, Color turret)
    {
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle), k = size;
        float reach = size * 0.75f;
        // Shapes in the tank's own frame, one unit its length, front up.
        Sdf Local(Sdf shape) => (x, y) =>
        {
            float dx = (x - cx) / k, dy = (y - cy) / k;
            return shape(cos * dx + sin * dy, -sin * dx + cos * dy) * k;
        };
        float line = Math.Clamp(size * 0.09f, 2.5f, 4f);
        MenuPaint.Draw(p, Local((x, y) => RoundBox(MathF.Abs(x), y, 0.33f, -0.02f, 0.11f, 0.46f, 0.05f)), cx, cy, reach, reach,
            Color.FromHex(0x4A4A4F), Outline, line);
        MenuPaint.Draw(p, Local((x, y) => RoundBox(x, y, 0f, -0.02f, 0.27f, 0.4f, 0.07f)), cx, cy, reach, reach, body, Outline, line);
        MenuPaint.Draw(p, Local((x, y) => RoundBox(x, y, 0f, 0.3f, 0.055f, 0.26f, 0.02f)), cx, cy, reach, reach, Color.FromHex(0x6F7B88),
            Outline, line * 0.8f);
        MenuPaint.Draw(p, Local((x, y) => Circle(x, y, 0f, -0.04f, 0.19f)), cx, cy, reach, reach, turret, Outline, line);
    }

    /// <summary>Flat (x, y) pairs turned by <paramref name="angle"/> about the origin, then moved by (dx, dy).</summary>
    private static float[] Turned(float[] v, float angle, float dx, float dy)
    {
        var result = new float[v.Length];
        for (int i = 0; i < v.Length; i += 2) (result[i], result[i + 1]) = TurnPoint(v[i], v[i + 1], angle, dx, dy);
        return result;
    }

    private static (float X, float Y) TurnPoint(float x, float y, float angle, float dx, float dy)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return (c * x - s * y + dx, s * x + c * y + dy);
    }
}
