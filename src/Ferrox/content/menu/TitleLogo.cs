using Ferrox.Platform.Rendering;
using static Ferrox.Content.SpritePainter;

namespace Ferrox.Content;

/// <summary>
/// The title logo: "FERROX" in chunky letters cut from armour plate, 1024 × 256 pixels. Each letter is built from
/// chamfered bars with stencil gaps between its pieces, stands on a dark extruded side, and is lit gold on its upper
/// half and orange below; a brass shell with speed lines flies under the word.
/// </summary>
internal static class TitleLogo
{
    public const int Width = 1024;
    public const int Height = 256;

    private const float LetterHeight = 170f;
    private const float Stroke = 40f;
    private const float Gap = 8f;
    private const float Chamfer = 9f;
    private const float Spacing = 16f;
    private const float Baseline = -50f;
    private const float OutlineWidth = 6f;

    // The extruded side: the letter swept down and to the right, DepthSteps times by (DepthX, DepthY) pixels.
    private const int DepthX = 1;
    private const int DepthY = -2;
    private const int DepthSteps = 5;

    private static readonly Color Outline = Color.FromHex(0x18181C);
    private static readonly Color Lower = Color.FromHex(0xEE7F1E);
    private static readonly Color Upper = Color.FromHex(0xFFC23D);
    private static readonly Color Side = Color.FromHex(0x7C3410);
    private static readonly Color Shine = Color.FromHex(0xFFF0B0);

    public static Sprite Make()
    {
        var p = MenuPaint.Canvas(Width, Height);
        (char Letter, float Width)[] word = [('F', 122f), ('E', 124f), ('R', 136f), ('R', 136f), ('O', 140f), ('X', 148f)];
        float total = word.Sum(l => l.Width) + Spacing * (word.Length - 1);
        float left = -total * 0.5f;
        DrawShell(p, left - 6f, total * 0.5f + 10f);
        foreach ((char letter, float w) in word)
        {
            DrawLetter(p, Shape(letter, w), left, w);
            left += w + Spacing;
        }

        return MenuPaint.Finish(p, "menu title");
    }

    private static void DrawLetter(SpritePainter p, Sdf local, float left, float w)
    {
        const float h = LetterHeight;
        // The letter's distances are worked out once into a grid of the painter's pixel centres; the side, the face,
        // the gold half and the glint all read it, shifted by whole pixels.
        const float depthX = DepthX * DepthSteps, depthY = DepthY * DepthSteps;
        float margin = OutlineWidth + MathF.Max(MathF.Abs(depthX), MathF.Abs(depthY)) + 4f;
        var field = new DistanceField(left - margin, Baseline - margin, w + 2f * margin, h + 2f * margin, Width, Height, 14f,
            (x, y) => local(x - left, y - Baseline));
        Sdf shape = field.At;
        float cx = left + w * 0.5f, cy = Baseline + h * 0.5f;
        float rx = w * 0.5f + OutlineWidth, ry = h * 0.5f + OutlineWidth;
        MenuPaint.Draw(p, field.Swept(DepthX, DepthY, DepthSteps).At, cx + depthX * 0.5f, cy + depthY * 0.5f, rx + MathF.Abs(depthX),
            ry + MathF.Abs(depthY), Side, Outline, OutlineWidth);
        MenuPaint.Draw(p, shape, cx, cy, rx, ry, Lower, Outline, OutlineWidth);
        // The upper half lit gold, with a pale glint along the top edge of each plate.
        float split = Baseline + h * 0.52f;
        MenuPaint.Fill(p, (x, y) => MathF.Max(shape(x, y) + OutlineWidth, split - y), cx, cy, rx, ry, Upper);
        MenuPaint.Fill(p, (x, y) => MathF.Max(shape(x, y) + OutlineWidth + 3f, -(shape(x, y + 6f) + OutlineWidth + 3f)),
            cx, cy, rx, ry, Shine.WithAlpha(0.8f));
    }

    /// <summary>The letter's outline in its own frame: x from 0 to its width, y from 0 (baseline) to the letter's height.</summary>
    private static Sdf Shape(char letter, float w)
    {
        const float h = LetterHeight, t = Stroke, g = Gap, c = Chamfer;
        Sdf stem = (x, y) => MenuPaint.Chamfered(x, y, 0f, 0f, t, h, c);
        float barLeft = t + g;
        float mid = h * 0.5f;
        switch (letter)
        {
            case 'F':
                return (x, y) => MathF.Min(stem(x, y), MathF.Min(
                    MenuPaint.Chamfered(x, y, barLeft, h - t, w, h, c),
                    MenuPaint.Chamfered(x, y, barLeft, mid - t * 0.45f, w * 0.84f, mid + t * 0.45f, c)));
            case 'E':
                return (x, y) => MathF.Min(MathF.Min(stem(x, y), MenuPaint.Chamfered(x, y, barLeft, h - t, w, h, c)), MathF.Min(
                    MenuPaint.Chamfered(x, y, barLeft, mid - t * 0.45f, w * 0.84f, mid + t * 0.45f, c),
                    MenuPaint.Chamfered(x, y, barLeft, 0f, w, t, c)));
            case 'R':
            {
                // The bowl is a ⊃ open towards the stem; the leg leans out from under it to the bottom right.
                float bowlBottom = h * 0.4f;
                Sdf bowl = (x, y) => MathF.Max(
                    MenuPaint.Chamfered(x, y, barLeft, bowlBottom, w, h, c * 2.2f),
                    -MenuPaint.Chamfered(x, y, barLeft - 20f, bowlBottom + t * 0.85f, w - t, h - t, c * 0.6f));
                float legTop = bowlBottom + 1f, legX = barLeft + 8f, legW = t * 1.12f;
                float[] leg = [legX, legTop, legX + legW, legTop, w, 0f, w - legW, 0f];
                return (x, y) => MathF.Min(stem(x, y), MathF.Min(bowl(x, y), Polygon(x, y, leg)));
            }
            case 'O':
            {
                // A ring split into two halves by stencil gaps at its top and bottom.
                Sdf ring = (x, y) => MathF.Max(
                    MenuPaint.Chamfered(x, y, 0f, 0f, w, h, c * 2.6f),
                    -MenuPaint.Chamfered(x, y, t, t * 0.9f, w - t, h - t * 0.9f, c * 1.2f));
                return (x, y) => MathF.Max(ring(x, y), -(MathF.Abs(x - w * 0.5f) - g * 0.5f));
            }
            case 'X':
            {
                // Two crossing bars; the second is cut where it passes under the first.
                float bw = t * 1.2f;
                float[] rising = [0f, 0f, bw, 0f, w, h, w - bw, h];
                float[] falling = [0f, h, bw, h, w, 0f, w - bw, 0f];
                return (x, y) =>
                {
                    float a = Polygon(x, y, rising);
                    return MathF.Min(a, MathF.Max(Polygon(x, y, falling), -(a - g)));
                };
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(letter), letter, "the logo has no such letter");
        }
    }

    /// <summary>A brass shell flying to the right under the word, its nose at <paramref name="noseX"/>, speed lines behind it.</summary>
    private static void DrawShell(SpritePainter p, float tailX, float noseX)
    {
        const float cy = -98f, r = 17f;
        float bodyRight = noseX - 38f, bodyLeft = bodyRight - 78f;
        for (int k = 0; k < 3; k++)
        {
            float ly = cy + (k - 1) * 13f;
            float lx1 = bodyLeft - 16f - MathF.Abs(k - 1) * 10f;
            float lx0 = tailX + 20f + MathF.Abs(k - 1) * 150f;
            float half = k == 1 ? 4.5f : 3.5f;
            MenuPaint.Draw(p, (x, y) => Segment(x, y, lx0, ly, lx1, ly, half), (lx0 + lx1) * 0.5f, ly, (lx1 - lx0) * 0.5f + 8f, half + 4f,
                Color.FromHex(0xF3F5F7), Outline, 3f);
        }

        Sdf casing = (x, y) => MenuPaint.Chamfered(x, y, bodyLeft, cy - r, bodyRight, cy + r, 3f);
        // An ogive: two circles through the casing's corners meeting at the tip.
        float len = noseX - bodyRight, big = (len * len + r * r) / (2f * r);
        Sdf nose = (x, y) => MathF.Max(MathF.Max(Circle(x, y, bodyRight, cy - (big - r), big), Circle(x, y, bodyRight, cy + (big - r), big)),
            bodyRight - 2f - x);
        float cx = (bodyLeft + noseX) * 0.5f, rx = (noseX - bodyLeft) * 0.5f + 8f;
        MenuPaint.Draw(p, (x, y) => MathF.Min(casing(x, y), nose(x, y)), cx, cy, rx, r + 8f, Color.FromHex(0xE8B23A), Outline, 5f);
        MenuPaint.Fill(p, (x, y) => MathF.Max(nose(x, y) + 5f, bodyRight + 4f - x), cx, cy, rx, r + 8f, Color.FromHex(0xC0662A));
        MenuPaint.Fill(p, (x, y) => MenuPaint.Chamfered(x, y, bodyLeft + 8f, cy - r + 5f, bodyLeft + 16f, cy + r - 5f, 1f), cx, cy, rx, r,
            Color.FromHex(0x8A6A2A));
        MenuPaint.Fill(p, (x, y) => MenuPaint.Chamfered(x, y, bodyLeft + 24f, cy + r - 10f, bodyRight - 6f, cy + r - 6f, 1.5f), cx, cy, rx, r,
            Color.FromHex(0xFFF1B8, 0.8f));
    }
}
