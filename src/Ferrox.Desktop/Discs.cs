using Ferrox.Platform.Rendering;

namespace Ferrox.Desktop;

/// <summary>Round white images with a one-pixel soft edge, tinted when drawn.</summary>
internal static class Discs
{
    public static PixelImage Dot(int size) => Make(size, (d, r) => Math.Clamp(r - d, 0f, 1f));

    /// <summary>A circle outline whose width is a fraction of the diameter.</summary>
    public static PixelImage Ring(int size, float thickness)
    {
        float half = size * thickness * 0.5f;
        return Make(size, (d, r) =>
        {
            float mid = r - half - 1f;
            return Math.Clamp(half - MathF.Abs(d - mid) + 0.5f, 0f, 1f);
        });
    }

    private static PixelImage Make(int size, Func<float, float, float> coverage)
    {
        var img = new PixelImage(size, size);
        float r = size * 0.5f - 0.5f;
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                img.SetPixel(x, y, new Color(1f, 1f, 1f, coverage(d, r)));
            }
        }

        return img;
    }
}
