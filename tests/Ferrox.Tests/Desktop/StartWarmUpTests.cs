using Ferrox.Content;
using Ferrox.Desktop;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Ferrox.Tests.Frontend;

namespace Ferrox.Tests.Desktop;

/// <summary>
/// The window's start paints the game scene's button faces and panels on workers from two lists of sizes; a page that
/// asks for a size the lists miss is painted on the main thread while the window waits, and a listed size no page asks
/// for is painted for nothing. So the lists must be exactly the sizes the game scene shows.
/// </summary>
public sealed class StartWarmUpTests
{
    [Fact]
    public void The_warm_up_paints_exactly_the_frames_the_game_scene_shows()
    {
        using var world = new FrontEndWorld();
        var shown = new SortedSet<string>(StringComparer.Ordinal);
        foreach (GameObject root in world.Host.Engine.Scene.Roots)
        {
            foreach (Image image in root.GetComponentsInChildren<Image>(includeInactive: true))
            {
                if (image.sprite is { } s && (s.name.StartsWith("menu button ", StringComparison.Ordinal) || s.name.StartsWith("menu panel ", StringComparison.Ordinal)))
                {
                    shown.Add(s.name);
                }
            }
        }

        var listed = new SortedSet<string>(StringComparer.Ordinal);
        foreach ((ButtonStyle style, int w, int h) in StartWarmUp.ButtonFaces) listed.Add(MenuSprites.Button(style, w, h).name);
        foreach ((int w, int h) in StartWarmUp.PanelFrames) listed.Add(MenuSprites.Panel(w, h).name);

        Assert.True(shown.SetEquals(listed),
            "shown but not warmed: " + string.Join(", ", shown.Except(listed)) + "; warmed but not shown: " + string.Join(", ", listed.Except(shown)));
        Assert.Equal(StartWarmUp.ButtonFaces.Length + StartWarmUp.PanelFrames.Length, listed.Count);
    }
}
