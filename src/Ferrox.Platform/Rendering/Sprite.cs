using System.Numerics;
using Ferrox.Platform.UI;

namespace Ferrox.Platform.Rendering;

/// <summary>
/// An image to draw, with the number of its pixels per world unit and its pivot (0..1 from the bottom-left).
/// Each sprite has a process-wide id the desktop host keys its textures by.
/// </summary>
public sealed class Sprite
{
    private static int _nextId;

    public Sprite(string name, PixelImage image, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        this.name = name;
        Image = image;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Id = Interlocked.Increment(ref _nextId);
    }

    public string name { get; }

    public PixelImage Image { get; }

    public float pixelsPerUnit { get; }

    public Vector2 pivot { get; }

    public int Id { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Image.Width / pixelsPerUnit, Image.Height / pixelsPerUnit);

    public override string ToString() => name;
}
