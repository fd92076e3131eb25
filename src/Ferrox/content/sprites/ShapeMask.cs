namespace Ferrox.Content;

/// <summary>
/// How much of each pixel of a box a shape covers (0..1): <see cref="Outer"/> for the whole shape, <see cref="Inner"/>
/// for the part inside its outline (absent for a shape without one). Rows run from the box's top-left.
/// </summary>
internal sealed class ShapeMask
{
    public ShapeMask(int x, int y, int width, int height, bool outlined)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Outer = new float[width * height];
        Inner = outlined ? new float[width * height] : null;
    }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public float[] Outer { get; }

    public float[]? Inner { get; }
}
