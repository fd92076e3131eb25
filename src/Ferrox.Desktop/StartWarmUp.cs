using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform.Logging;

namespace Ferrox.Desktop;

/// <summary>
/// Paints the pictures the first pages need on worker threads while the main thread probes the display and opens the
/// window, the audio device and the font (together some hundreds of milliseconds that would otherwise come first).
/// Each picture is made once per process behind a thread-safe lazy value, so a scene that asks before a worker is done
/// waits only for what is left, and none is made twice. The pictures draw no random numbers: a seeded match is the
/// same with or without this.
/// </summary>
/// <remarks>
/// The button faces and panels are painted at the exact pixel size each widget asks for (about 10 ms each, 46 of
/// them in the game scene: most of what building the scene costs), so <see cref="ButtonFaces"/> and
/// <see cref="PanelFrames"/> list the sizes the game scene asks for, each painted on a worker of its own. A size the
/// scene asks for that is not listed is painted when asked, as before; a test keeps the lists equal to the scene's.
/// </remarks>
internal static class StartWarmUp
{
    /// <summary>Every button face the game scene shows, by style and size in pixels.</summary>
    public static readonly (ButtonStyle Style, int Width, int Height)[] ButtonFaces =
    [
        (ButtonStyle.Accent, 360, 120), (ButtonStyle.Accent, 380, 130), (ButtonStyle.Accent, 400, 130), (ButtonStyle.Accent, 40, 40),
        (ButtonStyle.Accent, 440, 120), (ButtonStyle.Accent, 600, 210), (ButtonStyle.Danger, 340, 110), (ButtonStyle.Danger, 440, 96),
        (ButtonStyle.Danger, 520, 110), (ButtonStyle.Neutral, 100, 100), (ButtonStyle.Neutral, 112, 112), (ButtonStyle.Neutral, 130, 130),
        (ButtonStyle.Neutral, 260, 90), (ButtonStyle.Neutral, 300, 110), (ButtonStyle.Neutral, 440, 96), (ButtonStyle.Neutral, 48, 48),
        (ButtonStyle.Neutral, 640, 96), (ButtonStyle.Neutral, 64, 64), (ButtonStyle.Neutral, 90, 64), (ButtonStyle.Primary, 320, 130),
        (ButtonStyle.Primary, 380, 120), (ButtonStyle.Primary, 440, 120), (ButtonStyle.Primary, 520, 110), (ButtonStyle.Primary, 560, 120),
        (ButtonStyle.Primary, 600, 210), (ButtonStyle.Secondary, 130, 170), (ButtonStyle.Secondary, 320, 130),
        (ButtonStyle.Secondary, 340, 110), (ButtonStyle.Secondary, 360, 64), (ButtonStyle.Secondary, 440, 104),
        (ButtonStyle.Secondary, 520, 110), (ButtonStyle.Secondary, 560, 120),
        // The main page's row of three and the "Play online" page.
        (ButtonStyle.Accent, 400, 120), (ButtonStyle.Accent, 500, 110), (ButtonStyle.Neutral, 700, 96), (ButtonStyle.Primary, 500, 110),
        (ButtonStyle.Secondary, 410, 120), (ButtonStyle.Secondary, 940, 70),
    ];

    /// <summary>Every panel the game scene shows, by size in pixels.</summary>
    public static readonly (int Width, int Height)[] PanelFrames =
    [
        (1100, 130), (1100, 680), (1200, 76), (1300, 700), (1780, 1000), (380, 100), (440, 560), (520, 170), (760, 640),
        (820, 460), (820, 560), (900, 190), (900, 760), (1020, 820), (780, 820),
    ];

    public static void Begin()
    {
        // The tank sprites come first, with the whole pool to themselves (they paint their types side by side): the
        // backdrop, the loading slides, the shop and the icon are painted from them. What needs no tank starts beside.
        Run(() =>
        {
            TankSprites.PaintAll();
            AfterTanks();
        });
        Run(() => MenuSprites.Title.Paint());
        Run(() =>
        {
            MenuSprites.Crowd.Paint();
            MenuSprites.Classic.Paint();
            MenuSprites.Ladder.Paint();
            MenuSprites.Shop.Paint();
            MenuSprites.Video.Paint();
            MenuSprites.SoundOn.Paint();
            MenuSprites.SoundOff.Paint();
            _ = SettingsPage.Gear;
        });
    }

    // Queued once the tank sprites are made: first the loading slides (the longest picture painted from the tanks, and
    // the game scene's build waits for it), what the loading popup and the main page show, then the frames of every
    // page, the largest first (so the last worker to finish is not the one that started the biggest picture late).
    private static void AfterTanks()
    {
        Run(() => Parallel.ForEach(MenuSprites.LoadingSlides, s => s.Paint()));
        Run(() => MenuSprites.Backdrop.Paint());
        foreach ((int w, int h) in PanelFrames.OrderByDescending(p => p.Width * p.Height))
        {
            Run(() => MenuSprites.Panel(w, h).Paint());
        }

        foreach ((ButtonStyle style, int w, int h) in ButtonFaces.OrderByDescending(b => b.Width * b.Height))
        {
            Run(() => MenuSprites.Button(style, w, h).Paint());
        }

        Run(() =>
        {
            MenuSprites.Boost.Paint();
            MenuSprites.Pause.Paint();
            MenuSprites.Replay.Paint();
            MenuSprites.Quit.Paint();
        });
        Run(() => _ = GameIcon.WindowPictures);
    }

    private static void Run(Action paint) => _ = Task.Run(() =>
    {
        try
        {
            paint();
        }
        catch (Exception e)
        {
            // The scene will ask again on the main thread and meet the same fault there, where it is handled.
            Log.Error("Warming up the pictures failed: " + e.GetType().Name + ": " + e.Message);
        }
    });
}
