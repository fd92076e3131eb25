using System.Numerics;
using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Scenes;

namespace Ferrox.Tests.Scenes;

/// <summary>The striped walls meet in clean corners: no wall runs past another's outer face, and the stripes join.</summary>
public sealed class ArenaBorderTests
{
    private readonly record struct Rect(float Left, float Right, float Bottom, float Top);

    private static Rect RectOf(GameObject w)
    {
        Vector3 c = w.transform.position, s = w.transform.localScale;
        return new Rect(c.X - s.X * 0.5f, c.X + s.X * 0.5f, c.Y - s.Y * 0.5f, c.Y + s.Y * 0.5f);
    }

    [Fact]
    public void The_four_walls_end_on_each_other_s_outer_faces_and_their_stripes_run_on()
    {
        using var game = new FreshGame();
        GameObject[] walls = ArenaParts.AddBorders(new GameObject("arena"));
        Rect right = RectOf(walls[0]), left = RectOf(walls[1]), top = RectOf(walls[2]), bottom = RectOf(walls[3]);

        // The top and bottom walls run from the left wall's outer face to the right wall's; the side walls from the
        // bottom wall's outer face to the top wall's: every corner is one square, covered by both walls, nothing beyond.
        foreach (Rect across in new[] { top, bottom })
        {
            Assert.Equal(left.Left, across.Left, 4);
            Assert.Equal(right.Right, across.Right, 4);
        }

        foreach (Rect side in new[] { left, right })
        {
            Assert.Equal(bottom.Bottom, side.Bottom, 4);
            Assert.Equal(top.Top, side.Top, 4);
        }

        // The band's 45° stripes repeat every half tile along x + y; laid from each wall's top-left corner, they join
        // where the walls overlap when those corners lie whole half tiles apart along x − y (the drawn y runs down).
        float period = HudSprites.BandTileUnits * 0.5f;
        float Phase(Rect r) => ((r.Left - r.Top) % period + period) % period;
        float first = Phase(right);
        Assert.All(new[] { left, top, bottom }, r => Assert.Equal(first, Phase(r), 3));

        // The material repeats the band once per world unit along each wall.
        foreach (GameObject w in walls)
        {
            Material m = w.GetComponent<MeshRenderer>()!.material;
            Assert.Equal(new Vector2(w.transform.localScale.X, w.transform.localScale.Y) / HudSprites.BandTileUnits, m.tiling);
        }
    }
}
