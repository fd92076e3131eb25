using System.Numerics;
using Ferrox.Platform.UI;

namespace Ferrox.Platform.Rendering;

/// <summary>
/// An image to draw, with the number of its pixels per world unit and its pivot (0..1 from the bottom-left).
/// Each sprite has a process-wide id the desktop host keys its textures by.
/// A sprite made from a painter holds no pixels until they are first asked for (a headless run, which draws nothing,
/// never paints it), and may drop them again once the host has them on the GPU (<see cref="ReleasePixels"/>): the
/// painter makes the same pixels if they are asked for once more.
/// </summary>
public sealed class Sprite
{
    private static int _nextId;

    private readonly Func<PixelImage>? _paint;
    private readonly object? _gate;
    private PixelImage? _image;

    public Sprite(string name, PixelImage image, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        this.name = name;
        _image = image;
        Width = image.Width;
        Height = image.Height;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Id = Interlocked.Increment(ref _nextId);
    }

    /// <summary>
    /// A sprite of <paramref name="width"/> × <paramref name="height"/> pixels whose pixels <paramref name="paint"/>
    /// makes when they are first asked for (on whichever thread asks; two at once wait for one painting). The painter
    /// must give the same pixels every time, at that size.
    /// </summary>
    public Sprite(string name, int width, int height, Func<PixelImage> paint, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        this.name = name;
        _paint = paint;
        _gate = new object();
        Width = width;
        Height = height;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Id = Interlocked.Increment(ref _nextId);
    }

    public string name { get; }

    /// <summary>Width in pixels (known without painting).</summary>
    public int Width { get; }

    /// <summary>Height in pixels (known without painting).</summary>
    public int Height { get; }

    /// <summary>The pixels, painted now if the sprite holds none.</summary>
    /// <exception cref="InvalidOperationException">The painter gave an image of another size.</exception>
    public PixelImage Image
    {
        get
        {
            PixelImage? image = Volatile.Read(ref _image);
            if (image is not null) return image;
            lock (_gate!)
            {
                if (_image is not null) return _image;
                image = _paint!();
                if (image.Width != Width || image.Height != Height)
                {
                    throw new InvalidOperationException("sprite " + name + " was painted at " + image.Width + "x" + image.Height + ", not " + Width + "x" + Height);
                }

                PaintCount++;
                Volatile.Write(ref _image, image);
                return image;
            }
        }
    }

    /// <summary>
    /// Paints the pixels now unless they were painted before (a warm-up on a worker thread, ahead of the first draw);
    /// pixels the host has already taken and dropped are not painted again.
    /// </summary>
    public void Paint()
    {
        if (_paint is null) return;
        lock (_gate!)
        {
            if (PaintCount == 0) _ = Image;
        }
    }

    /// <summary>True while the sprite holds its pixels.</summary>
    public bool HoldsPixels => Volatile.Read(ref _image) is not null;

    /// <summary>How many times the painter has run (0 for a sprite made from pixels).</summary>
    public int PaintCount { get; private set; }

    /// <summary>
    /// Drops the pixels of a painted sprite (the host calls it once they are uploaded); the next read of
    /// <see cref="Image"/> paints them again. A sprite made from pixels keeps them: nothing could make them again.
    /// </summary>
    public void ReleasePixels()
    {
        if (_paint is null) return;
        lock (_gate!) _image = null;
    }

    public float pixelsPerUnit { get; }

    public Vector2 pivot { get; }

    public int Id { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Width / pixelsPerUnit, Height / pixelsPerUnit);

    public override string ToString() => name;
}
