using System.Diagnostics;
using System.Globalization;
using Ferrox.Content;
using Ferrox.Platform.Logging;

namespace Ferrox.Desktop;

/// <summary>
/// Notes once per run how long the launch took, from the process's start: to the first drawn frame ("First frame after
/// 420 ms", whatever it shows), and to the first frame that shows the main page ("Main page first drawn 850 ms after
/// the process started"). Once the game scene is up (its tank sprites made) it runs <see cref="GameSceneDrawn"/> once:
/// work the window can wait for, such as its icon. Right after the first frame it starts making the game's sounds on a
/// worker (<see cref="Sounds"/>): a few hundred milliseconds of work that would otherwise compete with the first frame,
/// and that the game scene does not wait for.
/// </summary>
internal sealed class ColdStart
{
    private bool _firstNoted;
    private bool _mainNoted;
    private bool _sceneNoted;
    private readonly TaskCompletionSource<SoundSet> _sounds = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The game's sound set, begun on a worker after the first frame.</summary>
    public Task<SoundSet> Sounds => _sounds.Task;

    /// <summary>Run once, after the first frame drawn with the game scene up.</summary>
    public Action? GameSceneDrawn { get; init; }

    /// <summary>Called after every drawn frame; cheap once the lines are written.</summary>
    public void AfterFrame()
    {
        if (!_firstNoted)
        {
            _firstNoted = true;
            if (SinceStart() is string ms) Log.Info("First frame after " + ms + " ms");
            _ = Task.Run(MakeSounds);
        }

        if (UIHandler.Instance is not { } ui) return;
        if (!_sceneNoted)
        {
            _sceneNoted = true;
            GameSceneDrawn?.Invoke();
        }

        if (_mainNoted || ui.currentPage != UIHandler.MainPage) return;
        _mainNoted = true;
        if (SinceStart() is string main) Log.Info("Main page first drawn " + main + " ms after the process started");
    }

    private void MakeSounds()
    {
        try
        {
            _sounds.SetResult(GameSounds.Shared);
        }
        catch (Exception e)
        {
            // The scene's sound manager makes them again on the main thread and logs it.
            _sounds.SetException(e);
        }
    }

    /// <summary>Milliseconds since the process started, or null when the system does not tell.</summary>
    private static string? SinceStart()
    {
        try
        {
            using Process self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
