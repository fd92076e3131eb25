using Ferrox.Platform;

namespace Ferrox;

/// <summary>
/// A picture composed from finished images: floor tiles repeated across it, tank and pickup sprites set down at a
/// scale and a turn, painted layers laid over it, and a darkening towards the edges. Positions are pixels from the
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
        byte[] src = tile.Pixels;
        int tw = tile.Width, th = tile.Height;
        Span<float> c = stackalloc float[4];
        for (int py = 0; py < Height; py++)
        {
            float sy = (py + 0.5f - offsetY) / scale - 0.5f;
            for (int px = 0; px < Width; px++)
            {
                float sx = (px + 0.5f - offsetX) / scale - 0.5f;
                int x0 = (int)MathF.Floor(sx), y0 = (int)MathF.Floor(sy);
                float fx = sx - x0, fy = sy - y0;
                c.Clear();
                Accumulate(src, tw, Wrap(x0, tw), Wrap(y0, th), (1f - fx) * (1f - fy), c);
                Accumulate(src, tw, Wrap(x0 + 1, tw), Wrap(y0, th), fx * (1f - fy), c);
                Accumulate(src, tw, Wrap(x0, tw), Wrap(y0 + 1, th), (1f - fx) * fy, c);
                Accumulate(src, tw, Wrap(x0 + 1, tw), Wrap(y0 + 1, th), fx * fy, c);
                Blend((py * Width + px) * 4, c, tint, null);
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

    /// <summary>Lays a painted layer of the picture's own size over it.</summary>
    public void Over(SpritePainter layer)
    {
        if (layer.Width != Width || layer.Height != Height) throw new ArgumentException("a layer must be the size of the picture", nameof(layer));
        byte[] src = layer.ToSprite("layer").Image.Pixels;
        Span<float> c = stackalloc float[4];
        for (int i = 0; i < src.Length; i += 4)
        {
            float a = src[i + 3] / 255f;
            if (a <= 0f) continue;
            c[0] = src[i] / 255f * a;
            c[1] = src[i + 1] / 255f * a;
            c[2] = src[i + 2] / 255f * a;
            c[3] = a;
            Blend(i, c, Color.white, null);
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
        byte[] src = image.Pixels;
        int sw = image.Width, sh = image.Height;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        float reach = 0.5f * scale * MathF.Sqrt(sw * sw + sh * sh) + 1f;
        float hx = Width * 0.5f, hy = Height * 0.5f;
        int x0 = Math.Max(0, (int)MathF.Floor(hx + cx - reach)), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(hx + cx + reach));
        int y0 = Math.Max(0, (int)MathF.Floor(hy - cy - reach)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(hy - cy + reach));
        Span<float> c = stackalloc float[4];
        for (int py = y0; py <= y1; py++)
        {
            float ry = hy - (py + 0.5f) - cy;
            for (int px = x0; px <= x1; px++)
            {
                float rx = px + 0.5f - hx - cx;
                // Back into the image's own frame: turned by -angle, then to its pixels (rows from the top).
                float ux = (cos * rx + sin * ry) / scale, uy = (-sin * rx + cos * ry) / scale;
                float sx = ux + sw * 0.5f - 0.5f, sy = sh * 0.5f - uy - 0.5f;
                if (sx <= -1f || sy <= -1f || sx >= sw || sy >= sh) continue;
                int ix = (int)MathF.Floor(sx), iy = (int)MathF.Floor(sy);
                float fx = sx - ix, fy = sy - iy;
                c.Clear();
                if (ix >= 0 && iy >= 0) Accumulate(src, sw, ix, iy, (1f - fx) * (1f - fy), c);
                if (ix + 1 < sw && iy >= 0) Accumulate(src, sw, ix + 1, iy, fx * (1f - fy), c);
                if (ix >= 0 && iy + 1 < sh) Accumulate(src, sw, ix, iy + 1, (1f - fx) * fy, c);
                if (ix + 1 < sw && iy + 1 < sh) Accumulate(src, sw, ix + 1, iy + 1, fx * fy, c);
                if (c[3] > 0f) Blend((py * Width + px) * 4, c, tint, flat);
            }
        }
    }

    private static int Wrap(int i, int n) => ((i % n) + n) % n;

    // Adds one source pixel, its colour weighted by its alpha, into c (r, g, b premultiplied, then a).
    private static void Accumulate(byte[] src, int width, int x, int y, float weight, Span<float> c)
    {
        int i = (y * width + x) * 4;
        float a = src[i + 3] / 255f * weight;
        c[0] += src[i] / 255f * a;
        c[1] += src[i + 1] / 255f * a;
        c[2] += src[i + 2] / 255f * a;
        c[3] += a;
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
