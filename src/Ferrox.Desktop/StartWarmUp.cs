using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Rendering;

namespace Ferrox.Desktop;

/// <summary>
/// Paints the pictures the first frame shows (the main page) on worker threads while the main thread probes the display
/// and opens the window, the audio device and the font (together some hundreds of milliseconds that would otherwise
/// come first). Each picture is made once per process behind a thread-safe lazy value, so a scene that asks before a
/// worker is done waits only for what is left, and none is made twice. The pictures draw no random numbers: a seeded
/// match is the same with or without this.
/// </summary>
/// <remarks>
/// Only the main page's button faces and panels are painted ahead (<see cref="ButtonFaces"/>, <see cref="PanelFrames"/>;
/// a test keeps the lists equal to what the main page shows). The other pages' frames (about 30 MB of pixels, most of
/// them on pages a session may never open) are painted when a page first shows them, side by side on the pool
/// (<see cref="UIDrawer"/>), and go to the GPU in the same frame, so their pixels are never held for long.
/// </remarks>
internal static class StartWarmUp
{
    /// <summary>Every button face the main page shows, by style and size in pixels.</summary>
    public static readonly (ButtonStyle Style, int Width, int Height)[] ButtonFaces =
    [
        (ButtonStyle.Accent, 380, 130), (ButtonStyle.Accent, 600, 210), (ButtonStyle.Neutral, 130, 130), (ButtonStyle.Neutral, 640, 96),
        (ButtonStyle.Primary, 600, 210), (ButtonStyle.Accent, 400, 120), (ButtonStyle.Secondary, 410, 120),
    ];

    /// <summary>Every panel the main page shows, by size in pixels.</summary>
    public static readonly (int Width, int Height)[] PanelFrames = [(380, 100)];

    /// <summary>
    /// Starts the painting; the task ends when every picture queued here is painted (or failed, which is logged).
    /// <paramref name="collect"/> runs on the worker between the painting's two big stretches, once the tank sprites are
    /// painted and once the loading slides are: each leaves tens of megabytes of scratch behind (the tanks' painters,
    /// the slides' canvases), which would otherwise pile up with the next one's while the window opens.
    /// </summary>
    public static Task Begin(Action? collect = null)
    {
        // The tank sprites come first, with the whole pool to themselves (they paint their types side by side): the
        // backdrop, the loading slides, the shop and the icon are painted from them. What needs no tank starts beside.
        Task tanks = Task.Run(() =>
        {
            try
            {
                TankSprites.PaintAll();
                collect?.Invoke();
            }
            catch (Exception e)
            {
                Failed(e);
                return Task.CompletedTask;
            }

            return Task.WhenAll(AfterTanks(collect));
        });
        Task title = Run(() => MenuSprites.Title.Paint());
        Task icons = Run(() =>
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
        return Task.WhenAll(tanks, title, icons);
    }

    // Queued once the tank sprites are made: the loading slides (painted from the tanks), the main page's backdrop,
    // then its frames, the largest first (so the last worker to finish is not the one that started the biggest picture
    // late).
    private static List<Task> AfterTanks(Action? collect)
    {
        // One after another: each slide paints through some 9 MB of scratch canvases, and the loading page that shows
        // them comes only when a match is chosen, long after these are done.
        List<Task> queued =
        [
            Run(() =>
            {
                foreach (Sprite slide in MenuSprites.LoadingSlides) slide.Paint();
                collect?.Invoke();
            }),
            Run(() => MenuSprites.Backdrop.Paint()),
        ];
        foreach ((int w, int h) in PanelFrames.OrderByDescending(p => p.Width * p.Height))
        {
            queued.Add(Run(() => MenuSprites.Panel(w, h).Paint()));
        }

        foreach ((ButtonStyle style, int w, int h) in ButtonFaces.OrderByDescending(b => b.Width * b.Height))
        {
            queued.Add(Run(() => MenuSprites.Button(style, w, h).Paint()));
        }

        queued.Add(Run(() => _ = GameIcon.WindowPictures));
        return queued;
    }

    // A task that never fails: a fault is logged.
    private static Task Run(Action paint) => Task.Run(() =>
    {
        try
        {
            paint();
        }
        catch (Exception e)
        {
            Failed(e);
        }
    });

    // The scene will ask again on the main thread and meet the same fault there, where it is handled.
    private static void Failed(Exception e) => Log.Error("Warming up the pictures failed: " + e.GetType().Name + ": " + e.Message);
}
