namespace Ferrox;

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

    /// <summary>Samples <paramref name="shape"/> over the box from (left, bottom), <paramref name="w"/> × <paramref name="h"/> pixels, of an image of the given size.</summary>
    public DistanceField(float left, float bottom, float w, float h, int imageWidth, int imageHeight, SpritePainter.Sdf shape)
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
            for (int col = 0; col < _width; col++) _d[row * _width + col] = shape(_x0 + col + 0.5f - _halfX, y);
        }
    }

    /// <summary>The distance at the sampled pixel centre nearest (x, y).</summary>
    public float At(float x, float y)
    {
        int col = (int)MathF.Floor(x + _halfX) - _x0;
        int row = (int)MathF.Floor(_halfY - y) - _y0;
        return (uint)col < (uint)_width && (uint)row < (uint)_height ? _d[row * _width + col] : Far;
    }
}
