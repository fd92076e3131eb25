/*
 * Checks what the static Log does when a sink throws from Write. The constructor makes a
 * CaptureLogSink the only sink, and the tests then add or substitute ThrowingSinks. The captured
 * lines show both what a working sink still receives and the notice about the broken one. Dispose
 * puts a StderrLogSink back, because Log is shared by the whole process.
 */
using Ferrox.Platform.Logging;

namespace Ferrox.Tests.Platform.Logging;

/// <summary>
/// A sink that throws, whatever it throws, never reaches the caller of the log: it is dropped after one notice and
/// the other sinks go on receiving every line.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class LogSinkFailureTests : IDisposable
{
    private readonly CaptureLogSink _capture = new();

    public LogSinkFailureTests() => Log.SetSinks(_capture);

    public void Dispose() => Log.SetSinks(new StderrLogSink());

    /// <summary>
    /// ArgumentOutOfRangeException and ObjectDisposedException take a name here, not a message, so
    /// the test looks for failure.Message rather than these strings.
    /// </summary>
    public static TheoryData<Exception> Failures => new()
    {
        new IOException("No space left on device"),
        new ArgumentOutOfRangeException("count"),
        new InvalidOperationException("stream closed"),
        new ObjectDisposedException("writer"),
        new UnauthorizedAccessException("read-only"),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_throwing_sink_is_dropped_after_one_notice_and_the_others_get_every_line(Exception failure)
    {
        var broken = new ThrowingSink(failure);
        Log.AddSink(broken);

        Log.Info("first");
        Log.Exception(new InvalidOperationException("a fault in a component"), "a step");
        Log.Error("third");

        Assert.Equal(1, broken.Calls);
        Assert.Equal(["first"], _capture.InfoLines);
        // The exception and "third" are captured as error lines too, so the prefix picks out the
        // notice.
        string notice = Assert.Single(_capture.ErrorLines, l => l.StartsWith("The log ", StringComparison.Ordinal));
        Assert.Contains(nameof(ThrowingSink), notice);
        Assert.Contains(failure.Message, notice);
        Assert.Contains(_capture.ErrorLines, l => l.StartsWith("Exception in a step", StringComparison.Ordinal));
        Assert.Contains("third", _capture.ErrorLines);
    }

    [Fact]
    public void Sinks_that_all_fail_leave_a_log_that_still_takes_lines()
    {
        // The capture is replaced as well, so no sink can take a notice. The test has no assertion
        // and passes if neither call throws.
        Log.SetSinks(new ThrowingSink(new IOException("gone")), new ThrowingSink(new IOException("gone too")));

        Log.Info("nobody hears this");
        Log.Error("nor this");
    }

    [Fact]
    public void A_sink_failing_on_many_threads_at_once_gives_one_notice()
    {
        var broken = new ThrowingSink(new IOException("full"));
        Log.AddSink(broken);

        Parallel.For(0, 64, i => Log.Info("line " + i));

        // Several threads may be inside the broken sink before it is dropped, so the test counts
        // notices, not calls.
        Assert.Single(_capture.ErrorLines, l => l.StartsWith("The log ", StringComparison.Ordinal));
        Assert.Equal(64, _capture.InfoLines.Count);
    }

    private sealed class ThrowingSink(Exception failure) : ILogSink
    {
        private int _calls;

        public int Calls => _calls;

        public void Write(LogChannel channel, string line)
        {
            Interlocked.Increment(ref _calls);
            throw failure;
        }
    }
}
