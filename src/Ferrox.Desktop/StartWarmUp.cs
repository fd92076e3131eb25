using Ferrox.Content;
using Ferrox.Platform.Logging;

namespace Ferrox.Desktop;

/// <summary>
/// Paints the pictures the first pages need on worker threads while the main thread probes the display and opens the
/// window, the audio device and the font (together some hundreds of milliseconds that would otherwise come first).
/// Each picture is made once per process behind a thread-safe lazy value, so a scene that asks before a worker is done
/// waits only for what is left, and none is made twice. The pictures draw no random numbers: a seeded match is the
/// same with or without this.
/// </summary>
internal static class StartWarmUp
{
    public static void Begin()
    {
        // The tank sprites, then the window's icon painted from them.
        Run(() =>
        {
            TankSprites.PaintAll();
            _ = GameIcon.WindowPictures;
        });
        Run(() => MenuSprites.Backdrop.Paint());
        Run(() => Array.ForEach(MenuSprites.LoadingSlides, s => s.Paint()));
        Run(() =>
        {
            MenuSprites.Title.Paint();
            MenuSprites.Crowd.Paint();
            MenuSprites.Classic.Paint();
            MenuSprites.Ladder.Paint();
            MenuSprites.Shop.Paint();
            MenuSprites.Video.Paint();
            MenuSprites.SoundOn.Paint();
            MenuSprites.SoundOff.Paint();
        });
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
