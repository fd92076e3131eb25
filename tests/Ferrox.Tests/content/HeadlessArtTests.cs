using Ferrox.Content;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;
using Ferrox.Scenes;

namespace Ferrox.Tests.Content;

/// <summary>A run with no window draws nothing, so it paints none of the pages' art (their big panels and pictures) and no tank.</summary>
/// <remarks>
/// The sprites are painted once per process and shared by every engine, so a test beside this one that draws (the
/// window's warm-up, a sprite test) would be counted as this run's painting: these run alone.
/// </remarks>
[Collection(ProcessAlone.Name)]
public sealed class HeadlessArtTests
{
    // The pages' pictures and every tank sprite of the type tables.
    private static List<Sprite> PageArt() =>
        SceneManager.GetActiveScene().Roots
            .SelectMany(r => r.GetComponentsInChildren<Image>(includeInactive: true))
            .Select(i => i.sprite)
            .OfType<Sprite>()
            .Concat(TankSprites.Skins.SelectMany(t => t.bodies.SelectMany(b => b.bodySkins).Concat(t.topSkins).Concat(t.canonSkins).Append(t.bulletSkin!)))
            .Distinct()
            .ToList();

    [Fact]
    public void The_menu_pages_and_a_match_paint_no_art_headless()
    {
        using var game = new FreshGame(seed: 3);
        HeadlessHost host = game.Host;
        Game.RegisterScenes();
        host.LoadScene(ArenaScene.BuildIndex);
        host.Step();
        List<Sprite> art = PageArt();
        // What a test before this one painted stays painted; what the pages built and showed here must add nothing.
        Dictionary<Sprite, int> before = art.ToDictionary(s => s, s => s.PaintCount);
        Assert.Contains(art, s => s.Width * s.Height >= 1_000_000);

        UIHandler.Instance!.PlayGame(false);
        if (UIHandler.Instance.currentPage == UIHandler.RewardOfferPage) UIHandler.Instance.PlayGame();
        host.RunFor(10.0);
        UIHandler.Instance!.LeaveMatch();
        host.RunFor(2.0);

        foreach (Sprite s in PageArt())
        {
            Assert.True(before.GetValueOrDefault(s) == s.PaintCount, s.name + " was painted headless");
            // The menus' frames and pictures, and the tanks, hold pixels only where a test before this one painted them.
            if (s.name.StartsWith("menu ", StringComparison.Ordinal) || s.Width == TankSprites.HullPixels) Assert.True(!s.HoldsPixels || s.PaintCount > 0, s.name + " holds pixels it never drew");
        }
    }

    [Fact]
    public void A_panel_holds_no_pixels_until_drawn_and_paints_the_same_ones_again_after_upload()
    {
        // A size no page asks for, so this test is the first to ask.
        Sprite panel = MenuSprites.Panel(1237, 611);

        Assert.False(panel.HoldsPixels);
        Assert.Equal((1237, 611), (panel.Width, panel.Height));
        byte[] painted = panel.Image.Pixels;
        panel.ReleasePixels();
        Assert.False(panel.HoldsPixels);
        Assert.Equal(painted, panel.Image.Pixels);
        Assert.Same(panel, MenuSprites.Panel(1237, 611));
    }
}
