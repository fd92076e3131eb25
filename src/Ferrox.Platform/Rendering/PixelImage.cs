namespace Ferrox.Platform.Rendering;

/// <summary>
/// An RGBA8 pixel buffer, row by row from the top-left. Sprites are generated into these at start; the desktop host
/// uploads them as textures (headless runs never do).
/// </summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, 4 per pixel, row-major from the top-left.</summary>
    public byte[] Pixels { get; }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Color k = c.Clamped();
        Pixels[i] = (byte)MathF.Round(k.r * 255f);
        Pixels[i + 1] = (byte)MathF.Round(k.g * 255f);
        Pixels[i + 2] = (byte)MathF.Round(k.b * 255f);
        Pixels[i + 3] = (byte)MathF.Round(k.a * 255f);
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Draws c over the pixel with alpha blending.</summary>
    public void BlendPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Color d = GetPixel(x, y);
        float a = c.a + d.a * (1f - c.a);
        if (a <= 0f)
        {
            SetPixel(x, y, Color.clear);
            return;
        }

        SetPixel(x, y, new Color(
            (c.r * c.a + d.r * d.a * (1f - c.a)) / a,
            (c.g * c.a + d.g * d.a * (1f - c.a)) / a,
            (c.b * c.a + d.b * d.a * (1f - c.a)) / a,
            a));
    }

    public void Fill(Color c)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) SetPixel(x, y, c);
        }
    }
}
