using Ferrox.Platform.Rendering;

namespace Ferrox.Content;

/// <summary>
/// A picture composed from finished images: floor tiles repeated across it, tank and pickup sprites set down at a
/// scale and a turn, shapes painted between them, and a darkening towards the edges. Positions are pixels from the
/// centre, x to the right and y up (as <see cref="MenuPaint"/> lays out shapes); angles are radians, counter-clockwise,
/// 0 with an image's top pointing up. Images are sampled bilinearly with their colours weighted by alpha, so edges of
/// scaled sprites do not pick up a dark fringe.
/// </summary>
internal sealed class MenuCanvas
{
    private readonly float[] _px;

    public MenuCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Covers the whole picture with <paramref name="tile"/> repeated, each copy <paramref name="scale"/> times its pixel
    /// size, one copy's top-left corner at (<paramref name="offsetX"/>, <paramref name="offsetY"/>) pixels from the
    /// picture's top-left; every colour multiplied by <paramref name="tint"/>.
    /// </summary>
    public void Tile(PixelImage tile, float scale, float offsetX, float offsetY, Color tint)
    {
        int tw = tile.Width, th = tile.Height;
        // The tile once with its colours weighted by alpha, and for each column and row of the picture the two tile
        // pixels it falls between and how far along: then each pixel is four reads.
        float[] pre = Premultiplied(tile);
        (int A, int B, float T)[] cols = Between(Width, tw, scale, offsetX);
        (int A, int B, float T)[] rows = Between(Height, th, scale, offsetY);
        Span<float> c = stackalloc float[4];
        for (int py = 0; py < Height; py++)
        {
            (int ra, int rb, float fy) = rows[py];
            for (int px = 0; px < Width; px++)
            {
                (int ca, int cb, float fx) = cols[px];
                int i00 = (ra * tw + ca) * 4, i10 = (ra * tw + cb) * 4, i01 = (rb * tw + ca) * 4, i11 = (rb * tw + cb) * 4;
                float w00 = (1f - fx) * (1f - fy), w10 = fx * (1f - fy), w01 = (1f - fx) * fy, w11 = fx * fy;
                for (int k = 0; k < 4; k++) c[k] = pre[i00 + k] * w00 + pre[i10 + k] * w10 + pre[i01 + k] * w01 + pre[i11 + k] * w11;
                if (c[3] > 0f) Blend((py * Width + px) * 4, c, tint, null);
            }
        }
    }

    /// <summary>
    /// Sets <paramref name="image"/> down centred on (cx, cy), <paramref name="scale"/> canvas pixels to each of its pixels
    /// and turned by <paramref name="angle"/>, its colours multiplied by <paramref name="tint"/>.
    /// </summary>
    public void Stamp(PixelImage image, float cx, float cy, float scale, float angle, Color tint) =>
        Place(image, cx, cy, scale, angle, tint, null);

    /// <summary>As <see cref="Stamp"/>, but every pixel of the image in <paramref name="color"/>: a silhouette.</summary>
    public void Silhouette(PixelImage image, float cx, float cy, float scale, float angle, Color color) =>
        Place(image, cx, cy, scale, angle, Color.white, color);

    /// <summary>
    /// Fills a shape (a distance in pixels, negative inside) and rings it inside its edge with
    /// <paramref name="outline"/>, <paramref name="outlinePixels"/> wide; the shape lies within (cx ± rx, cy ± ry).
    /// Edges are smoothed over one pixel.
    /// </summary>
    public void Draw(SpritePainter.Sdf shape, float cx, float cy, float rx, float ry, Color fill, Color outline, float outlinePixels)
    {
        (int x0, int y0, int x1, int y1) = Box(cx, cy, rx, ry);
        float hx = Width * 0.5f, hy = Height * 0.5f;
        for (int py = y0; py <= y1; py++)
        {
            float y = hy - (py + 0.5f);
            for (int px = x0; px <= x1; px++)
            {
                float d = shape(px + 0.5f - hx, y);
                float outer = Math.Clamp(0.5f - d, 0f, 1f);
                if (outer <= 0f) continue;
                int i = (py * Width + px) * 4;
                if (outlinePixels <= 0f)
                {
                    Paint(i, fill, outer);
                    continue;
                }

                Paint(i, outline, outer);
                float inner = Math.Clamp(0.5f - (d + outlinePixels), 0f, 1f);
                if (inner > 0f) Paint(i, fill, inner);
            }
        }
    }

    /// <summary>Fills a shape without an outline.</summary>
    public void Fill(SpritePainter.Sdf shape, float cx, float cy, float rx, float ry, Color fill) => Draw(shape, cx, cy, rx, ry, fill, fill, 0f);

    /// <summary>A soft-edged blur of a shape, fading over <paramref name="softPixels"/> across its edge: for glows and shadows.</summary>
    public void Soft(SpritePainter.Sdf shape, float cx, float cy, float rx, float ry, float softPixels, Color color)
    {
        (int x0, int y0, int x1, int y1) = Box(cx, cy, rx, ry);
        float hx = Width * 0.5f, hy = Height * 0.5f;
        for (int py = y0; py <= y1; py++)
        {
            float y = hy - (py + 0.5f);
            for (int px = x0; px <= x1; px++)
            {
                float t = Math.Clamp(0.5f - shape(px + 0.5f - hx, y) / softPixels, 0f, 1f);
                if (t > 0f) Paint((py * Width + px) * 4, color, t * t * (3f - 2f * t));
            }
        }
    }

    /// <summary>
    /// Darkens the picture towards its edges: nothing inside <paramref name="inner"/> (a fraction of the half diagonal),
    /// <paramref name="strength"/> of the colour gone at the corners.
    /// </summary>
    public void Vignette(float inner, float strength)
    {
        float hx = Width * 0.5f, hy = Height * 0.5f;
        for (int py = 0; py < Height; py++)
        {
            float dy = (py + 0.5f - hy) / hy;
            for (int px = 0; px < Width; px++)
            {
                float dx = (px + 0.5f - hx) / hx;
                float d = MathF.Sqrt((dx * dx + dy * dy) * 0.5f);
                float t = Math.Clamp((d - inner) / (1f - inner), 0f, 1f);
                float k = 1f - strength * t * t * (3f - 2f * t);
                int i = (py * Width + px) * 4;
                _px[i] *= k;
                _px[i + 1] *= k;
                _px[i + 2] *= k;
            }
        }
    }

    public Sprite ToSprite(string name)
    {
        var img = new PixelImage(Width, Height);
        byte[] dst = img.Pixels;
        for (int i = 0; i < _px.Length; i++) dst[i] = (byte)(Math.Clamp(_px[i], 0f, 1f) * 255f + 0.5f);
        return new Sprite(name, img, MenuSprites.PixelsPerUnit);
    }

    private void Place(PixelImage image, float cx, float cy, float scale, float angle, Color tint, Color? flat)
    {
        float[] pre = Premultiplied(image);
        int sw = image.Width, sh = image.Height;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        // The turned image's box: half of each side's extent along x and along y.
        float rx = scale * (MathF.Abs(cos) * sw + MathF.Abs(sin) * sh) * 0.5f, ry = scale * (MathF.Abs(sin) * sw + MathF.Abs(cos) * sh) * 0.5f;
        (int x0, int y0, int x1, int y1) = Box(cx, cy, rx, ry);
        float hx = Width * 0.5f, hy = Height * 0.5f;
        Span<float> c = stackalloc float[4];
        for (int py = y0; py <= y1; py++)
        {
            float dy = hy - (py + 0.5f) - cy;
            for (int px = x0; px <= x1; px++)
            {
                float dx = px + 0.5f - hx - cx;
                // Back into the image's own frame: turned by -angle, then to its pixels (rows from the top).
                float ux = (cos * dx + sin * dy) / scale, uy = (-sin * dx + cos * dy) / scale;
                float sx = ux + sw * 0.5f - 0.5f, sy = sh * 0.5f - uy - 0.5f;
                if (sx <= -1f || sy <= -1f || sx >= sw || sy >= sh) continue;
                int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
                float fx = sx - ix, fy = sy - iy;
                c.Clear();
                if (iy >= 0)
                {
                    if (ix >= 0) Add(pre, (iy * sw + ix) * 4, (1f - fx) * (1f - fy), c);
                    if (ix + 1 < sw) Add(pre, (iy * sw + ix + 1) * 4, fx * (1f - fy), c);
                }

                if (iy + 1 < sh)
                {
                    if (ix >= 0) Add(pre, ((iy + 1) * sw + ix) * 4, (1f - fx) * fy, c);
                    if (ix + 1 < sw) Add(pre, ((iy + 1) * sw + ix + 1) * 4, fx * fy, c);
                }

                if (c[3] > 0f) Blend((py * Width + px) * 4, c, tint, flat);
            }
        }
    }

    private static void Add(float[] pre, int i, float weight, Span<float> c)
    {
        c[0] += pre[i] * weight;
        c[1] += pre[i + 1] * weight;
        c[2] += pre[i + 2] * weight;
        c[3] += pre[i + 3] * weight;
    }

    // The picture's columns and rows (rows from the top) a box around (cx, cy) covers.
    private (int X0, int Y0, int X1, int Y1) Box(float cx, float cy, float rx, float ry)
    {
        float hx = Width * 0.5f, hy = Height * 0.5f;
        return (Math.Max(0, (int)MathF.Floor(hx + cx - rx) - 1), Math.Max(0, (int)MathF.Floor(hy - cy - ry) - 1),
            Math.Min(Width - 1, (int)MathF.Ceiling(hx + cx + rx) + 1), Math.Min(Height - 1, (int)MathF.Ceiling(hy - cy + ry) + 1));
    }

    private void Paint(int i, Color c, float coverage)
    {
        Span<float> sample = [c.r * coverage, c.g * coverage, c.b * coverage, coverage];
        Blend(i, sample, new Color(1f, 1f, 1f, c.a), null);
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    private static float[] Premultiplied(PixelImage image)
    {
        byte[] src = image.Pixels;
        var pre = new float[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            float a = src[i + 3] / 255f;
            pre[i] = src[i] / 255f * a;
            pre[i + 1] = src[i + 1] / 255f * a;
            pre[i + 2] = src[i + 2] / 255f * a;
            pre[i + 3] = a;
        }

        return pre;
    }

    // For each of n picture pixels along one axis, the repeating tile's two pixels it lies between and the weight of the second.
    private static (int A, int B, float T)[] Between(int n, int tileSize, float scale, float offset)
    {
        var result = new (int, int, float)[n];
        for (int i = 0; i < n; i++)
        {
            float s = (i + 0.5f - offset) / scale - 0.5f;
            int a = (int)MathF.Floor(s);
            result[i] = (Wrap(a, tileSize), Wrap(a + 1, tileSize), s - a);
        }

        return result;
    }

    // "Over" compositing of a premultiplied sample into the straight-alpha picture.
    private void Blend(int i, ReadOnlySpan<float> c, Color tint, Color? flat)
    {
        float sa = c[3] * tint.a;
        if (flat is Color f) sa *= f.a;
        if (sa <= 0f) return;
        float r, g, b;
        if (flat is Color k)
        {
            r = k.r;
            g = k.g;
            b = k.b;
        }
        else
        {
            r = c[0] / c[3] * tint.r;
            g = c[1] / c[3] * tint.g;
            b = c[2] / c[3] * tint.b;
        }

        float da = _px[i + 3];
        float a = sa + da * (1f - sa);
        float keep = da * (1f - sa);
        _px[i] = (r * sa + _px[i] * keep) / a;
        _px[i + 1] = (g * sa + _px[i + 1] * keep) / a;
        _px[i + 2] = (b * sa + _px[i + 2] * keep) / a;
        _px[i + 3] = a;
    }
}
