using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using static Ferrox.Content.SpritePainter;

namespace Ferrox.Content;

/// <summary>
/// Paints button faces and panels at the exact pixel size asked, so a Label's text sits on them unstretched. Every
/// measure (corner radius, outline, bevel, lip) follows the shorter side, so a square 140-pixel button and a long
/// 560 × 120 one look alike.
/// </summary>
internal static class MenuFrames
{
    private static readonly Color Outline = Color.FromHex(0x18181C);

    // Face, top bevel and bottom lip of each style, in the order of ButtonStyle.
    private static readonly (uint Face, uint Bevel, uint Lip)[] Styles =
    [
        (0x4FA838, 0x86D160, 0x2C6B1E),
        (0x3F77AE, 0x79A9DA, 0x244A73),
        (0xF0A22A, 0xFFD266, 0xA55A14),
        (0xD3413A, 0xF27B6C, 0x85201D),
        (0x858B94, 0xB7BCC3, 0x4F545B),
    ];

    public static Sprite Button(ButtonStyle style, int width, int height)
    {
        (uint face, uint bevel, uint lip) = Styles[(int)style];
        var p = MenuPaint.Canvas(width, height);
        float m = MathF.Min(width, height);
        // The drop below the button: its shadow shows there.
        float drop = MathF.Max(1f, MathF.Round(m * 0.05f));
        float top = height * 0.5f - 0.5f, bottom = -height * 0.5f + drop;
        float hx = width * 0.5f - 0.5f, hy = (top - bottom) * 0.5f, cy = (top + bottom) * 0.5f;
        float r = MathF.Min(m * 0.2f, MathF.Min(hx, hy));
        float ow = Math.Clamp(m * 0.035f, 1f, 6f);
        float lipH = MathF.Max(1f, m * 0.07f);

        MenuPaint.Soft(p, (x, y) => RoundBox(x, y, 0f, cy - drop * 0.8f, hx - drop * 0.5f, hy, r), MathF.Max(1.5f, drop * 1.2f),
            Color.black.WithAlpha(0.4f));
        // The outlined body in the lip's colour, then the face above the lip, then the bevel along the face's top.
        MenuPaint.Draw(p, (x, y) => RoundBox(x, y, 0f, cy, hx, hy, r), Color.FromHex(lip), Outline, ow);
        float faceTop = top - ow, faceBottom = bottom + ow + lipH;
        float fhx = hx - ow, fhy = MathF.Max(0.5f, (faceTop - faceBottom) * 0.5f), fcy = (faceTop + faceBottom) * 0.5f;
        float fr = MathF.Max(0f, MathF.Min(r - ow, MathF.Min(fhx, fhy)));
        Sdf faceShape = (x, y) => RoundBox(x, y, 0f, fcy, fhx, fhy, fr);
        MenuPaint.Fill(p, faceShape, Color.FromHex(face));
        float bevelH = MathF.Max(1f, (faceTop - faceBottom) * 0.2f);
        MenuPaint.Fill(p, (x, y) => MathF.Max(faceShape(x, y), faceTop - bevelH - y), Color.FromHex(bevel));
        // A faint sheen just under the bevel, fading the step into the face.
        MenuPaint.Fill(p, (x, y) => MathF.Max(faceShape(x, y) + ow, MathF.Abs(y - (faceTop - bevelH * 1.5f)) - bevelH * 0.5f),
            Color.FromHex(bevel, 0.35f));
        return MenuPaint.Finish(p, "menu button " + style + " " + width + "x" + height);
    }

    public static Sprite Panel(int width, int height)
    {
        float m = MathF.Min(width, height);
        float hx = width * 0.5f - 0.5f, hy = height * 0.5f - 0.5f;
        float r = MathF.Min(Math.Clamp(m * 0.07f, 4f, 36f), MathF.Min(hx, hy));
        float hair = MathF.Max(1f, m * 0.006f);
        float border = Math.Clamp(m * 0.012f, 1.5f, 4f);
        float band = MathF.Max(2f, m * 0.05f);
        Color body = Color.FromHex(0x121821, 0.84f), edge = Color.FromHex(0x07090C, 0.9f), rim = Color.FromHex(0xD5DEE8, 0.78f);
        Color sheen = Color.FromHex(0xFFFFFF, 0.05f);
        float sheenFrom = hy - hair - border - band;
        // A rivet in each corner of a panel big enough to show them: a plate of the arena's armour.
        bool rivets = m >= 48f;
        float rivet = Math.Clamp(m * 0.01f, 1.5f, 4f);
        float inset = r * 0.55f + border + hair + rivet + 2f;
        float rivetX = hx - inset, rivetY = hy - inset;
        Color rivetFill = Color.FromHex(0x6D7784, 0.8f), rivetEdge = Color.FromHex(0x07090C, 0.8f);

        // A panel can cover most of the screen, so it is worked out in one pass, one distance per pixel: the
        // translucent body (reaching halfway under the border so no seam shows), a dark hairline edge, the light
        // border inside it, a faint lighter band under the top edge and the rivets.
        var img = new PixelImage(width, height);
        byte[] px = img.Pixels;
        for (int row = 0; row < height; row++)
        {
            float y = height * 0.5f - (row + 0.5f);
            for (int col = 0; col < width; col++)
            {
                float x = col + 0.5f - width * 0.5f;
                float d = RoundBox(x, y, 0f, 0f, hx, hy, r);
                if (d >= 0.5f) continue;
                float inHair = Cover(d + hair), inBorder = Cover(d + hair + border);
                var pixel = new Rgba();
                pixel.Over(body, Cover(d + hair + border * 0.5f));
                pixel.Over(edge, Cover(d) - inHair);
                pixel.Over(rim, inHair - inBorder);
                if (y > sheenFrom) pixel.Over(sheen, inBorder * Math.Clamp(y - sheenFrom, 0f, 1f));
                if (rivets)
                {
                    float dr = Circle(MathF.Abs(x), MathF.Abs(y), rivetX, rivetY, rivet);
                    pixel.Over(rivetEdge, Cover(dr));
                    pixel.Over(rivetFill, Cover(dr + 1f));
                }

                pixel.Write(px, (row * width + col) * 4);
            }
        }

        return new Sprite("menu panel " + width + "x" + height, img, MenuSprites.PixelsPerUnit);
    }

    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>One pixel being composed, straight alpha.</summary>
    private struct Rgba
    {
        private float _r, _g, _b, _a;

        public void Over(Color c, float coverage)
        {
            float sa = c.a * coverage;
            if (sa <= 0f) return;
            float a = sa + _a * (1f - sa);
            float keep = _a * (1f - sa);
            _r = (c.r * sa + _r * keep) / a;
            _g = (c.g * sa + _g * keep) / a;
            _b = (c.b * sa + _b * keep) / a;
            _a = a;
        }

        public readonly void Write(byte[] px, int i)
        {
            px[i] = ToByte(_r);
            px[i + 1] = ToByte(_g);
            px[i + 2] = ToByte(_b);
            px[i + 3] = ToByte(_a);
        }

        private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
    }
}
