using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Core;

/// <summary>
/// Runs the engine without a window: tests, the benchmark and the <c>--headless</c> mode step it by hand.
/// Creating a host makes its engine current, seeds <see cref="Rng"/> and (by default) captures the log: the lines
/// logged while its engine is current, not another engine's on another thread.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(double tickLength = 1.0 / 60.0, int seed = 12345, bool captureLog = true)
    {
        Engine = new Engine(tickLength, seed);
        if (captureLog)
        {
            Log = new CaptureLogSink();
            Engine.AddLogSink(Log);
        }
    }

    public Engine Engine { get; }

    /// <summary>The captured log, or null when the host was made without capture.</summary>
    public CaptureLogSink? Log { get; }

    /// <summary>What the next tick's input snapshot sees.</summary>
    public InputState Input => Engine.InputState;

    public double Now => Engine.Now;

    public void Step() => Engine.Tick();

    public void Step(int ticks)
    {
        for (int i = 0; i < ticks; i++) Engine.Tick();
    }

    /// <summary>Runs whole ticks covering the given span of game time.</summary>
    public void RunFor(double seconds)
    {
        long ticks = (long)Math.Ceiling(seconds / Engine.TickLength - 1e-9);
        for (long i = 0; i < ticks; i++) Engine.Tick();
    }

    /// <summary>Runs ticks until the condition holds or the time limit in game seconds passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        double end = Engine.Now + maxSeconds;
        while (!condition())
        {
            if (Engine.Now >= end) return false;
            Engine.Tick();
        }

        return true;
    }

    public void LoadScene(int buildIndex) => SceneManager.LoadScene(buildIndex);

    public void Dispose()
    {
        if (Log is not null) Engine.RemoveLogSink(Log);
    }
}
