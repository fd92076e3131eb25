using Ferrox.Desktop;
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Scenes;

/// <summary>
/// In a player's first match, the control hints panel and the F3 frame statistics line cover no gauge and no control of
/// the gameplay page, at 1280×720 and at 1920×1080 (both 16:9: one canvas layout, two window scales for the F3 line).
/// </summary>
public sealed class HudLayoutTests : IDisposable
{
    private readonly FreshGame game = new(seed: 11);

    public HudLayoutTests()
    {
        GameSceneFlow.LoadAndStartMatch(game.Host);
        game.Host.Step(3);
    }

    public void Dispose() => game.Dispose();

    private GameObject Page() => game.Host.Engine.Scene.Roots.Single(r => r.name == "UIHandler").FindChild("Canvas/Gameplay")!;

    // What must stay uncovered: the gauges, the minimap, the top list and the rank line, and every control of the page
    // (the stick, the fire button, the pause button), named with their rectangles in canvas pixels.
    private static List<(string Name, CanvasRect Rect)> Uncovered(GameObject page)
    {
        var list = new List<(string, CanvasRect)>();
        foreach (string name in new[] { "Gauges", "Minimap", "TopList", "Rank" })
        {
            GameObject o = page.FindChild(name)!;
            Assert.True(o.activeInHierarchy, name + " is not shown");
            list.Add((name, UILayout.RectOf(o)));
        }

        foreach (Button b in page.GetComponentsInChildren<Button>()) list.Add((b.name, UILayout.RectOf(b)));
        foreach (Joystick j in page.GetComponentsInChildren<Joystick>()) list.Add((j.name, UILayout.RectOf(j)));
        Assert.Contains(list, e => e.Item1 == "Pause");
        Assert.Contains(list, e => e.Item1 == "Fire");
        Assert.Contains(list, e => e.Item1 == "Joystick");
        return list;
    }

    private static bool Overlap(CanvasRect a, CanvasRect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Fact]
    public void The_control_hints_of_a_first_match_cover_no_gauge_or_control()
    {
        GameObject page = Page();
        ControlHints hints = page.GetComponentsInChildren<ControlHints>().Single();
        Assert.True(hints.Showing);
        CanvasRect panel = UILayout.RectOf(hints.panel);
        foreach ((string name, CanvasRect rect) in Uncovered(page))
        {
            Assert.False(Overlap(panel, rect), "the hints panel " + panel + " covers " + name + " " + rect);
        }

        // Nor the middle of the view, where the camera keeps the player's tank (two units either way at 54 canvas pixels a unit).
        Assert.True(panel.yMax < 540f - 2f * 54f, "the hints panel reaches up to " + panel.yMax);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_frame_statistics_line_covers_no_gauge_control_or_the_hints(int width, int height)
    {
        GameObject page = Page();
        float size = StatsOverlay.TextSize(height);
        // A bound for the line's width: 44 characters ("fps 144   tick 12.34 ms   frame 123.45 ms" and more) at 0.6 em.
        (float x, float y, float w, float h) = StatsOverlay.Box(height, 44 * 0.6f * size);
        float scale = 1080f / height;
        Assert.Equal(1920f / 1080f, width / (float)height, 3);
        var box = new CanvasRect(x * scale, (height - y - h) * scale, w * scale, h * scale);
        Assert.True(box.x >= 0f && box.y >= 0f, "off the window");

        var covered = Uncovered(page);
        covered.Add(("ControlHints", UILayout.RectOf(page.GetComponentsInChildren<ControlHints>().Single().panel)));
        foreach ((string name, CanvasRect rect) in covered)
        {
            Assert.False(Overlap(box, rect), "the F3 line " + box + " covers " + name + " " + rect);
        }
    }
}
