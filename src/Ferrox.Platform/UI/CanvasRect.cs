using System.Numerics;

namespace Ferrox.Platform.UI;

/// <summary>A widget's rectangle in canvas pixels: (<see cref="x"/>, <see cref="y"/>) is its bottom-left corner, y up.</summary>
public readonly record struct CanvasRect(float x, float y, float width, float height)
{
    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 min => new(x, y);

    public Vector2 max => new(xMax, yMax);

    public Vector2 size => new(width, height);

    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);

    /// <summary>The point at a fraction of the rectangle (0..1 from the bottom-left).</summary>
    public Vector2 PointAt(Vector2 fraction) => new(x + width * fraction.X, y + height * fraction.Y);

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
}
