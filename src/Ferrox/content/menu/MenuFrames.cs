using Ferrox.Platform;
using static Ferrox.SpritePainter;

namespace Ferrox;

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
        return p.ToSprite("menu button " + style + " " + width + "x" + height);
    }

    public static Sprite Panel(int width, int height)
    {
        var p = MenuPaint.Canvas(width, height);
        float m = MathF.Min(width, height);
        float hx = width * 0.5f - 0.5f, hy = height * 0.5f - 0.5f;
        float r = MathF.Min(Math.Clamp(m * 0.07f, 4f, 36f), MathF.Min(hx, hy));
        float hair = MathF.Max(1f, m * 0.006f);
        float border = Math.Clamp(m * 0.012f, 1.5f, 4f);
        Sdf shape = (x, y) => RoundBox(x, y, 0f, 0f, hx, hy, r);

        // The translucent body reaches halfway under the border so no seam shows between them.
        MenuPaint.Fill(p, (x, y) => shape(x, y) + hair + border * 0.5f, Color.FromHex(0x121821, 0.84f));
        MenuPaint.Fill(p, (x, y) => MathF.Max(shape(x, y), -(shape(x, y) + hair)), Color.FromHex(0x07090C, 0.9f));
        MenuPaint.Fill(p, (x, y) => MathF.Max(shape(x, y) + hair, -(shape(x, y) + hair + border)), Color.FromHex(0xD5DEE8, 0.78f));
        // A lighter band under the top edge and a rivet in each corner: a plate of the arena's armour.
        float band = MathF.Max(2f, m * 0.05f);
        MenuPaint.Fill(p, (x, y) => MathF.Max(shape(x, y) + hair + border, hy - hair - border - band - y), Color.FromHex(0xFFFFFF, 0.05f));
        if (m >= 48f)
        {
            float rivet = Math.Clamp(m * 0.01f, 1.5f, 4f);
            float inset = r * 0.55f + border + hair + rivet + 2f;
            for (int k = 0; k < 4; k++)
            {
                float rx = (k % 2 == 0 ? -1f : 1f) * (hx - inset), ry = (k < 2 ? -1f : 1f) * (hy - inset);
                MenuPaint.Draw(p, (x, y) => Circle(x, y, rx, ry, rivet), rx, ry, rivet + 2f, rivet + 2f, Color.FromHex(0x6D7784, 0.8f),
                    Color.FromHex(0x07090C, 0.8f), 1f);
            }
        }

        return p.ToSprite("menu panel " + width + "x" + height);
    }
}
