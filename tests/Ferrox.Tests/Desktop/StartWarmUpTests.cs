using Ferrox.Content;
using Ferrox.Desktop;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Tests.Frontend;

namespace Ferrox.Tests.Desktop;

/// <summary>
/// The window's start paints the main page's button faces and panels on workers from two lists of sizes, so the first
/// frame shows the main page without painting on the main thread; a size the lists miss is painted while the first frame
/// waits, and a listed size the main page does not show is held in memory for nothing until some page shows it. So the
/// lists must be exactly the sizes the main page shows once the game has started.
/// </summary>
public sealed class StartWarmUpTests
{
    [Fact]
    public void The_warm_up_paints_exactly_the_frames_the_main_page_shows()
    {
        using var world = new FrontEndWorld();
        // Past the page's entrance, so every widget it brings in is there.
        world.Host.RunFor(3.0);
        Assert.Equal(UIHandler.MainPage, world.Ui.currentPage);
        var shown = new SortedSet<string>(StringComparer.Ordinal);
        foreach (GameObject root in world.Host.Engine.Scene.Roots)
        {
            foreach (Image image in root.GetComponentsInChildren<Image>(includeInactive: false))
            {
                if (image.gameObject.activeInHierarchy && image.sprite is { } s && (s.name.StartsWith("menu button ", StringComparison.Ordinal) || s.name.StartsWith("menu panel ", StringComparison.Ordinal)))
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

    [Fact]
    public async Task Its_task_ends_only_once_every_picture_it_queued_is_painted()
    {
        // The window collects the painting's scratch when this task ends: ending early would leave the later pictures'
        // scratch (the loading slides', the backdrop's, the frames') for the first frame to carry.
        int collections = 0;
        await StartWarmUp.Begin(() => Interlocked.Increment(ref collections)).WaitAsync(TimeSpan.FromMinutes(2));
        // The collections between the painting's stretches have run by then too.
        Assert.Equal(2, Volatile.Read(ref collections));

        var pictures = new List<Sprite> { MenuSprites.Title, MenuSprites.Backdrop, MenuSprites.Crowd, MenuSprites.Classic, MenuSprites.Ladder, MenuSprites.Shop, MenuSprites.Video, MenuSprites.SoundOn, MenuSprites.SoundOff };
        pictures.AddRange(MenuSprites.LoadingSlides);
        foreach ((ButtonStyle style, int w, int h) in StartWarmUp.ButtonFaces) pictures.Add(MenuSprites.Button(style, w, h));
        foreach ((int w, int h) in StartWarmUp.PanelFrames) pictures.Add(MenuSprites.Panel(w, h));
        string[] unpainted = pictures.Where(s => s.PaintCount == 0).Select(s => s.name).ToArray();
        Assert.True(unpainted.Length == 0, "not painted when the warm-up ended: " + string.Join(", ", unpainted));
    }
}
