using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Replay;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// The online-styled match of <see cref="MatchOnlineScenario"/> with the match recorder attached, as every match in
/// the window and in <c>--headless</c> runs is: the difference in tick time is what recording costs. At the end the
/// match is left, so its file is written; --verbose reports its size and bytes per tick.
/// </summary>
internal sealed class MatchOnlineRecordedScenario : MatchOnlineScenario
{
    private MatchRecorder? _recorder;
    private TimedFeed? _timed;
    private string? _folder;
    private string? _written;

    public override string Name => "match-online-recorded";

    public override void Build(HeadlessHost host, BenchOptions options)
    {
        _folder = Directory.CreateTempSubdirectory("ferrox-bench-replays-").FullName;
        _recorder = new MatchRecorder(host.Engine, _folder);
        // The recorder's own work each tick, timed apart from the match (which the match seed makes another match).
        _timed = new TimedFeed(_recorder);
        host.Engine.InputFeed = _timed;
        base.Build(host, options);
    }

    public override IEnumerable<string> Describe()
    {
        foreach (string line in base.Describe()) yield return line;
        if (_written is not null) yield return _written;
        if (_timed is { Calls: > 0 } t)
        {
            yield return "recorder: " + (t.Seconds * 1000.0 / t.Calls).ToString("0.00000", System.Globalization.CultureInfo.InvariantCulture)
                + " ms per tick over " + t.Calls + " ticks";
        }
    }

    public override string? Problem(HeadlessHost host)
    {
        // The match's checks first, while it still runs: leaving it below ends it on purpose.
        string? problem = base.Problem(host);
        if (_recorder is not null)
        {
            if (_recorder.Recording && UIHandler.Instance is { } ui)
            {
                ui.LeaveMatch();
                host.Step();
            }

            _recorder.WaitForWrites();
            long ticks = Math.Max(1, _recorder.TicksRecorded);
            _written = "recorded: " + _recorder.Written + " file(s), " + _recorder.BytesWritten + " bytes over " + _recorder.TicksRecorded
                + " ticks (" + (_recorder.BytesWritten / (double)ticks).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)
                + " bytes per tick; " + (_recorder.BytesWritten * 10800 / ticks) + " bytes for 3 minutes)";
            _recorder.Dispose();
        }

        // Leaving pays the wallet, whose "-->> AddCoins" line goes to the error channel by design; an exception does not pass.
        if (problem is null && host.Log is { } log)
        {
            string? thrown = log.ErrorLines.FirstOrDefault(l => l.StartsWith("Exception", StringComparison.Ordinal));
            if (thrown is not null) problem = "leaving the match: " + thrown;
            else log.Clear();
        }

        if (_folder is not null) Directory.Delete(_folder, recursive: true);
        return problem;
    }
}

/// <summary>Passes every tick's input and the match's calls on to the recorder, timing its input step.</summary>
internal sealed class TimedFeed(MatchRecorder recorder) : IInputFeed, IMatchObserver
{
    private long _elapsed;

    public long Calls { get; private set; }

    public double Seconds => _elapsed / (double)System.Diagnostics.Stopwatch.Frequency;

    public void Feed(InputFrame frame, Engine engine)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        recorder.Feed(frame, engine);
        _elapsed += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        Calls++;
    }

    public bool DrawsSeed => recorder.DrawsSeed;

    public void MatchBegan(MatchRun match) => recorder.MatchBegan(match);

    public void MatchEnded(MatchRun match, bool sceneUnloading) => recorder.MatchEnded(match, sceneUnloading);
}
