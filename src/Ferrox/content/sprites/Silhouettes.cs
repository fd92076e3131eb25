using System.Runtime.CompilerServices;
using Ferrox.Platform.Rendering;

namespace Ferrox.Content;

/// <summary>
/// White silhouettes of sprites: every pixel white, with the sprite's own opacity, at the sprite's size, pixels per unit
/// and pivot, so drawn over it the silhouette covers exactly its shape (the player's hit flash). Made once per sprite
/// on first use and kept as long as the sprite lives, like the rest of the generated content: the desktop host uploads
/// each sprite once, so a silhouette made afresh for every match would pile up there.
/// </summary>
public static class Silhouettes
{
    private static readonly ConditionalWeakTable<Sprite, Sprite> Made = [];

    /// <summary>The white silhouette of <paramref name="sprite"/>.</summary>
    public static Sprite Of(Sprite sprite) => Made.GetValue(sprite, Make);

    // Painted when first drawn, from the sprite's pixels then (a run without a window paints neither).
    private static Sprite Make(Sprite source) =>
        new(source.name + " silhouette", source.Width, source.Height, () => White(source.Image), source.pixelsPerUnit, source.pivot);

    private static PixelImage White(PixelImage from)
    {
        var image = new PixelImage(from.Width, from.Height);
        byte[] src = from.Pixels, dst = image.Pixels;
        for (int i = 0; i < src.Length; i += 4)
        {
            dst[i] = dst[i + 1] = dst[i + 2] = 255;
            dst[i + 3] = src[i + 3];
        }

        return image;
    }
}
