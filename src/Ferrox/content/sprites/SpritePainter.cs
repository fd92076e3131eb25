using Ferrox.Platform.Rendering;

namespace Ferrox.Content;

/// <summary>
/// Paints flat shapes with dark outlines into an RGBA buffer. Shapes are signed distance functions in world units
/// (negative inside) around the image centre, x to the right and y up (the tank's front is up). Each shape is
/// evaluated only inside the box it declares, and edges are smoothed over one pixel.
/// </summary>
internal sealed class SpritePainter
{
    private readonly float[] _px;
    private readonly float _halfX;
    private readonly float _halfY;

    public SpritePainter(int size, float pixelsPerUnit)
        : this(size, size, pixelsPerUnit)
    {
    }

    public SpritePainter(int width, int height, float pixelsPerUnit)
    {
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        _px = new float[width * height * 4];
        _halfX = width * 0.5f;
        _halfY = height * 0.5f;
    }

    /// <summary>A distance in world units from the shape's edge: negative inside.</summary>
    public delegate float Sdf(float x, float y);

    public int Width { get; }

    public int Height { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Half the image's width in world units.</summary>
    public float HalfUnits => _halfX / PixelsPerUnit;

    /// <summary>
    /// Fills the shape and rings it inside its edge with <paramref name="outline"/>, <paramref name="outlineUnits"/>
    /// wide. (cx, cy) and the reach give a box around the shape that holds all of it.
    /// </summary>
    public void Draw(Sdf sdf, float cx, float cy, float reachX, float reachY, Color fill, Color outline, float outlineUnits) =>
        Paint(Measure(sdf, cx, cy, reachX, reachY, outlineUnits), fill, outline);

    /// <summary>
    /// The coverage of a shape, measured once so it can be painted in many colours (the skins of one hull share it).
    /// </summary>
    public ShapeMask Measure(Sdf sdf, float cx, float cy, float reachX, float reachY, float outlineUnits)
    {
        float ppu = PixelsPerUnit;
        float ow = outlineUnits * ppu;
        int x0 = Math.Max(0, (int)MathF.Floor((cx - reachX) * ppu + _halfX) - 2);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling((cx + reachX) * ppu + _halfX) + 2);
        int y0 = Math.Max(0, (int)MathF.Floor(_halfY - (cy + reachY) * ppu) - 2);
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(_halfY - (cy - reachY) * ppu) + 2);
        var mask = new ShapeMask(x0, y0, Math.Max(0, x1 - x0 + 1), Math.Max(0, y1 - y0 + 1), ow > 0f);
        int k = 0;
        for (int py = y0; py <= y1; py++)
        {
            float wy = (_halfY - (py + 0.5f)) / ppu;
            for (int px = x0; px <= x1; px++, k++)
            {
                float wx = (px + 0.5f - _halfX) / ppu;
                float d = sdf(wx, wy) * ppu;
                mask.Outer[k] = Math.Clamp(0.5f - d, 0f, 1f);
                if (mask.Inner is not null) mask.Inner[k] = Math.Clamp(0.5f - (d + ow), 0f, 1f);
            }
        }

        return mask;
    }

    /// <summary>Paints a measured shape: the outline colour over its whole coverage, the fill inside the outline.</summary>
    public void Paint(ShapeMask mask, Color fill, Color outline)
    {
        int k = 0;
        for (int y = 0; y < mask.Height; y++)
        {
            int row = ((mask.Y + y) * Width + mask.X) * 4;
            for (int x = 0; x < mask.Width; x++, k++)
            {
                float outer = mask.Outer[k];
                if (outer <= 0f) continue;
                int i = row + x * 4;
                if (mask.Inner is null)
                {
                    Blend(i, fill, outer);
                    continue;
                }

                Blend(i, outline, outer);
                float inner = mask.Inner[k];
                if (inner > 0f) Blend(i, fill, inner);
            }
        }
    }

    /// <summary>A copy of this image so far, to paint different layers on top of a shared base.</summary>
    public SpritePainter Copy()
    {
        var copy = new SpritePainter(Width, Height, PixelsPerUnit);
        Array.Copy(_px, copy._px, _px.Length);
        return copy;
    }

    /// <summary>Fills the shape without an outline.</summary>
    public void Fill(Sdf sdf, float cx, float cy, float reachX, float reachY, Color fill) =>
        Draw(sdf, cx, cy, reachX, reachY, fill, fill, 0f);

    /// <summary>Fills the whole image with a soft-edged blur of the shape: for shadows.</summary>
    public void Soft(Sdf sdf, float softUnits, Color color)
    {
        float ppu = PixelsPerUnit;
        for (int py = 0; py < Height; py++)
        {
            float wy = (_halfY - (py + 0.5f)) / ppu;
            for (int px = 0; px < Width; px++)
            {
                float wx = (px + 0.5f - _halfX) / ppu;
                float t = Math.Clamp(0.5f - sdf(wx, wy) / softUnits, 0f, 1f);
                if (t > 0f) Blend((py * Width + px) * 4, color, t * t * (3f - 2f * t));
            }
        }
    }

    public Sprite ToSprite(string name)
    {
        var img = new PixelImage(Width, Height);
        byte[] dst = img.Pixels;
        for (int i = 0; i < _px.Length; i++)
        {
            float v = _px[i];
            dst[i] = v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);
        }
        return new Sprite(name, img, PixelsPerUnit);
    }

    // "Over" compositing with straight alpha.
    private void Blend(int i, Color c, float coverage)
    {
        float sa = c.a * coverage;
        if (sa <= 0f) return;
        float da = _px[i + 3];
        float a = sa + da * (1f - sa);
        float k = da * (1f - sa);
        _px[i] = (c.r * sa + _px[i] * k) / a;
        _px[i + 1] = (c.g * sa + _px[i + 1] * k) / a;
        _px[i + 2] = (c.b * sa + _px[i + 2] * k) / a;
        _px[i + 3] = a;
    }

    // ---- distance functions ----

    public static float Circle(float x, float y, float cx, float cy, float r)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    /// <summary>An axis-aligned box of half-size (hx, hy) with corners rounded by r.</summary>
    public static float RoundBox(float x, float y, float cx, float cy, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x - cx) - hx + r;
        float qy = MathF.Abs(y - cy) - hy + r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>A capsule of radius r around the segment from (ax, ay) to (bx, by).</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float pax = x - ax, pay = y - ay, bax = bx - ax, bay = by - ay;
        float h = Math.Clamp((pax * bax + pay * bay) / (bax * bax + bay * bay), 0f, 1f);
        float dx = pax - bax * h, dy = pay - bay * h;
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    /// <summary>A regular polygon of <paramref name="sides"/> corners on radius r, the first corner at angle <paramref name="rotation"/>.</summary>
    public static float Regular(float x, float y, float cx, float cy, float r, int sides, float rotation)
    {
        float qx = x - cx, qy = y - cy;
        float sector = MathF.Tau / sides;
        float a = MathF.Atan2(qy, qx) - rotation;
        a -= sector * MathF.Floor(a / sector + 0.5f);
        return MathF.Sqrt(qx * qx + qy * qy) * MathF.Cos(a) - r * MathF.Cos(sector / 2f);
    }

    /// <summary>A closed polygon given as flat (x, y) pairs, in either winding.</summary>
    public static float Polygon(float x, float y, float[] v)
    {
        int n = v.Length / 2;
        float d = (x - v[0]) * (x - v[0]) + (y - v[1]) * (y - v[1]);
        float s = 1f;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float vix = v[2 * i], viy = v[2 * i + 1], vjx = v[2 * j], vjy = v[2 * j + 1];
            float ex = vjx - vix, ey = vjy - viy;
            float wx = x - vix, wy = y - viy;
            float ee = ex * ex + ey * ey;
            float h = ee > 0f ? Math.Clamp((wx * ex + wy * ey) / ee, 0f, 1f) : 0f;
            float bx = wx - ex * h, by = wy - ey * h;
            d = MathF.Min(d, bx * bx + by * by);
            bool c1 = y >= viy, c2 = y < vjy, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }

        return s * MathF.Sqrt(d);
    }

    /// <summary>A right half outline (x ≥ 0, front to back) mirrored into the whole polygon.</summary>
    public static float[] Mirror(params float[] rightHalf)
    {
        var all = new List<float>(rightHalf);
        for (int i = rightHalf.Length - 2; i >= 0; i -= 2)
        {
            if (rightHalf[i] == 0f) continue;
            all.Add(-rightHalf[i]);
            all.Add(rightHalf[i + 1]);
        }

        return all.ToArray();
    }

    /// <summary>A box of half-size (hx, hy) turned by <paramref name="angle"/> radians about (cx, cy), rounded by r.</summary>
    public static float TurnedBox(float x, float y, float cx, float cy, float hx, float hy, float r, float angle) =>
        TurnedBox(x, y, cx, cy, hx, hy, r, MathF.Cos(angle), MathF.Sin(angle));

    /// <summary>As above with the angle's cosine and sine worked out once by the caller.</summary>
    public static float TurnedBox(float x, float y, float cx, float cy, float hx, float hy, float r, float cos, float sin)
    {
        float dx = x - cx, dy = y - cy;
        return RoundBox(cos * dx + sin * dy, -sin * dx + cos * dy, 0f, 0f, hx, hy, r);
    }
}
