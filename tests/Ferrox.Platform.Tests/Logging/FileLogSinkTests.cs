/*
 * Runs FileLogSink against real files in a temporary directory of its own for each test case, made
 * by the constructor and deleted by Dispose. Most tests write through a sink, close it, then read
 * the file back. The others first put a link to /dev/full or a named pipe at LogPath, to see how
 * opening and writing fail. One test also installs its sink in the static Log, which Dispose
 * therefore resets.
 */
using Ferrox.Platform.Logging;

namespace Ferrox.Tests.Platform.Logging;

/// <summary>
/// The log file: every line tagged with its process, lines of several writers (two sinks here; two game processes in
/// the game's tests, FileLogSinkProcessTests) all kept whole, and a file that cannot take more (a full disk) failing
/// cleanly.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class FileLogSinkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ferrox-log-" + Guid.NewGuid().ToString("N"));

    public FileLogSinkTests() => Directory.CreateDirectory(_dir);

    private string LogPath => Path.Combine(_dir, "ferrox.log");

    public void Dispose()
    {
        // Log outlives the test instance, so sinks set by a test would otherwise stay in it for
        // whatever runs next in the process.
        Log.SetSinks(new StderrLogSink());
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Each_line_carries_the_time_the_process_and_the_channel()
    {
        // The block closes the sink before the file is read, so the result does not hang on
        // flushing or file sharing.
        using (var sink = new FileLogSink(LogPath))
        {
            sink.Write(LogChannel.Info, "hello");
            sink.Write(LogChannel.Error, "trouble");
        }

        string[] lines = File.ReadAllLines(LogPath);
        string pid = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(2, lines.Length);
        // INFO is padded with a second space so that messages start in the same column as after
        // ERROR.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[" + pid + @"\] INFO  hello$", lines[0]);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[" + pid + @"\] ERROR trouble$", lines[1]);
    }

    [Fact]
    public void Two_writers_on_one_file_keep_every_line_of_both_and_what_was_there()
    {
        File.WriteAllText(LogPath, "from an earlier run\n");
        // Two sinks hold two descriptors on one file, as two processes do; each writes in turn.
        using (var a = new FileLogSink(LogPath))
        using (var b = new FileLogSink(LogPath))
        {
            for (int i = 0; i < 50; i++)
            {
                a.Write(LogChannel.Info, "a " + i);
                // The tail grows from 0 to 343 characters. Each descriptor has its own file
                // position, so a sink that wrote at its own instead of at the file's end would
                // overwrite the other's lines.
                b.Write(LogChannel.Info, "b " + i + new string('~', i * 7));
            }
        }

        string[] lines = File.ReadAllLines(LogPath);
        Assert.Equal("from an earlier run", lines[0]);
        Assert.Equal(101, lines.Length);
        for (int i = 0; i < 50; i++)
        {
            // One thread alternates the writes, so the order is fixed: the old line is 0, then "a
            // i" is at 1 + 2i and "b i" at 2 + 2i, ending at 99 and 100.
            Assert.EndsWith("INFO  a " + i, lines[1 + i * 2]);
            Assert.EndsWith("INFO  b " + i + new string('~', i * 7), lines[2 + i * 2]);
        }
    }

    [SkippableFact]
    public void A_full_disk_fails_the_write_with_the_reason_and_closing_does_not_throw()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        File.CreateSymbolicLink(LogPath, "/dev/full");
        // /dev/full can be opened and fails only when written to, so the constructor has to
        // succeed here.
        var sink = new FileLogSink(LogPath);

        IOException e = Assert.Throws<IOException>(() => sink.Write(LogChannel.Info, "lost"));
        Assert.Contains("No space left on device", e.Message);

        sink.Dispose();
        sink.Dispose();
        sink.Write(LogChannel.Info, "after closing: ignored");
    }

    [SkippableFact]
    public void The_log_drops_a_file_on_a_full_disk_and_the_game_goes_on_logging_elsewhere()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        File.CreateSymbolicLink(LogPath, "/dev/full");
        var capture = new CaptureLogSink();
        using var file = new FileLogSink(LogPath);
        Log.SetSinks(capture, file);

        Log.Info("one");
        Log.Info("two");

        // The file sink fails on "one". The capture still gets both lines, and the single error
        // line shows that "two" brought no second notice.
        Assert.Equal(["one", "two"], capture.InfoLines);
        string notice = Assert.Single(capture.ErrorLines);
        Assert.Contains(Path.GetFullPath(LogPath), notice);
        Assert.Contains("No space left on device", notice);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_named_pipe_is_refused_at_once_with_or_without_a_reader(bool withReader)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "named pipes are made with mkfifo");
        Run("mkfifo", LogPath).WaitForExit();
        Skip.IfNot(File.Exists(LogPath), "mkfifo is not installed");
        // The reader is a process of its own, as a player's `cat ferrox.log` would be; with it the open succeeds and
        // only the type check on the descriptor refuses the pipe.
        using System.Diagnostics.Process? reader = withReader ? Run("sh", "-c", "exec cat \"$0\" > /dev/null", LogPath) : null;
        // Nothing signals that cat has opened the pipe, so this pause gives it time to become the
        // reader.
        if (reader is not null) Thread.Sleep(300);

        Task<FileLogSink> opening = Task.Run(() => new FileLogSink(LogPath));
        // Opening a pipe for writing can block until a reader comes, hence the separate task and
        // the time limit. Waiting on the handle only tells whether the task ended, whereas
        // Task.Wait would throw the refusal here.
        bool ended = ((IAsyncResult)opening).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
        if (!ended) File.Delete(LogPath);
        // The reader is killed before the assertions, so a failing one does not leave it running.
        reader?.Kill();

        Assert.True(ended, "opening a named pipe as the log blocked");
        AggregateException e = Assert.Throws<AggregateException>(() => opening.Result);
        IOException refused = Assert.IsType<IOException>(e.InnerException);
        Assert.Contains("named pipe", refused.Message);
    }

    [Fact]
    public void A_missing_file_is_made_and_an_existing_one_written_at_its_end()
    {
        // The directory "deeper" does not exist yet, so the sink has to make it as well as the
        // file.
        string nested = Path.Combine(_dir, "deeper", "ferrox.log");
        using (var sink = new FileLogSink(nested)) sink.Write(LogChannel.Info, "first");
        using (var sink = new FileLogSink(nested)) sink.Write(LogChannel.Info, "second");

        string[] lines = File.ReadAllLines(nested);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("first", lines[0]);
        Assert.EndsWith("second", lines[1]);
    }

    private static System.Diagnostics.Process Run(string file, params string[] args)
    {
        // ArgumentList keeps each argument whole, so a temporary path with spaces needs no
        // quoting.
        var psi = new System.Diagnostics.ProcessStartInfo(file) { UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        return System.Diagnostics.Process.Start(psi)!;
    }
}
