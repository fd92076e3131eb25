namespace Ferrox.Content;

/// <summary>
/// A shape's distances sampled once at the pixel centres of a box of an image (pixels from the image centre, y up, as
/// <see cref="MenuPaint"/> lays out shapes), so a costly shape read many times over (swept into an extruded side,
/// shifted for a glint) is worked out only once per pixel. Reads are taken at the nearest sampled centre, exact for
/// pixel centres shifted by whole pixels; outside the box a shape is far away.
/// </summary>
internal sealed class DistanceField
{
    private const float Far = 1e4f;

    private readonly float[] _d;
    private readonly int _x0;
    private readonly int _y0;
    private readonly int _width;
    private readonly int _height;
    private readonly float _halfX;
    private readonly float _halfY;

    /// <summary>
    /// Samples <paramref name="shape"/> over the box from (left, bottom), <paramref name="w"/> × <paramref name="h"/>
    /// pixels, of an image of the given size. Distances are exact within <paramref name="exactWithin"/> pixels of the
    /// edge; further out only their sign and that they are at least that far are kept, which lets a row skip ahead
    /// (a distance changes by at most one per pixel).
    /// </summary>
    public DistanceField(float left, float bottom, float w, float h, int imageWidth, int imageHeight, float exactWithin, SpritePainter.Sdf shape)
    {
        _halfX = imageWidth * 0.5f;
        _halfY = imageHeight * 0.5f;
        // Image columns and rows (rows from the top) the box covers.
        _x0 = Math.Max(0, (int)MathF.Floor(left + _halfX));
        int x1 = Math.Min(imageWidth - 1, (int)MathF.Ceiling(left + w + _halfX));
        _y0 = Math.Max(0, (int)MathF.Floor(_halfY - (bottom + h)));
        int y1 = Math.Min(imageHeight - 1, (int)MathF.Ceiling(_halfY - bottom));
        _width = Math.Max(0, x1 - _x0 + 1);
        _height = Math.Max(0, y1 - _y0 + 1);
        _d = new float[_width * _height];
        for (int row = 0; row < _height; row++)
        {
            float y = _halfY - (_y0 + row + 0.5f);
            int at = row * _width;
            for (int col = 0; col < _width;)
            {
                float d = shape(_x0 + col + 0.5f - _halfX, y);
                _d[at + col++] = d;
                // The next pixels are at least |d| - k from the edge: while that keeps them out of the exact band, they
                // take that bound with d's sign instead of being worked out.
                int skip = (int)(MathF.Abs(d) - exactWithin);
                for (int k = 1; k <= skip && col < _width; k++) _d[at + col++] = d > 0f ? d - k : d + k;
            }
        }
    }

    private DistanceField(DistanceField like)
    {
        _x0 = like._x0;
        _y0 = like._y0;
        _width = like._width;
        _height = like._height;
        _halfX = like._halfX;
        _halfY = like._halfY;
        _d = new float[like._d.Length];
    }

    /// <summary>
    /// The shape swept along a straight path: the union of its copies moved by (k·dx, k·dy) whole pixels for k from 0
    /// to <paramref name="steps"/> (dy up, as positions are): an extruded side.
    /// </summary>
    public DistanceField Swept(int dx, int dy, int steps)
    {
        var swept = new DistanceField(this);
        for (int row = 0; row < _height; row++)
        {
            for (int col = 0; col < _width; col++)
            {
                float d = Far;
                for (int k = 0; k <= steps; k++)
                {
                    // A copy moved right and up by (k·dx, k·dy) covers this pixel where the original covers the one
                    // left of it and below it (rows count downwards).
                    int c = col - k * dx, r = row + k * dy;
                    if ((uint)c < (uint)_width && (uint)r < (uint)_height) d = MathF.Min(d, _d[r * _width + c]);
                }

                swept._d[row * _width + col] = d;
            }
        }

        return swept;
    }

    /// <summary>The distance at the sampled pixel centre nearest (x, y).</summary>
    public float At(float x, float y)
    {
        int col = (int)MathF.Floor(x + _halfX) - _x0;
        int row = (int)MathF.Floor(_halfY - y) - _y0;
        return (uint)col < (uint)_width && (uint)row < (uint)_height ? _d[row * _width + col] : Far;
    }
}
