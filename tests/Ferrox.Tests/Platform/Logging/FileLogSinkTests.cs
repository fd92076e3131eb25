/*
 * Exercises the log file sink directly, through the static Log, and through two running games. The
 * direct tests write to a file in a temporary folder, close the sinks and read the lines back. The
 * full disk tests link the log path to /dev/full, a Linux device that opens normally but refuses
 * writes for lack of space. Log's sinks are shared by the whole process, so Dispose puts a stderr
 * sink back after each test before deleting the folder.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Ferrox.Platform;

namespace Ferrox.Tests.Platform.Logging;

/// <summary>
/// The log file: every line tagged with its process, lines of several writers (two sinks here, two game processes
/// in the last test) all kept whole, and a file that cannot take more (a full disk) failing cleanly.
/// </summary>
public sealed partial class FileLogSinkTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ferrox-log-" + Guid.NewGuid().ToString("N"));

    public FileLogSinkTests() => Directory.CreateDirectory(_dir);

    private string LogPath => Path.Combine(_dir, "ferrox.log");

    public void Dispose()
    {
        // Sinks set by a test would otherwise stay in place for whatever logs next in this
        // process.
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
        // The sink is closed at the end of this block, before the file is read.
        using (var sink = new FileLogSink(LogPath))
        {
            sink.Write(LogChannel.Info, "hello");
            sink.Write(LogChannel.Error, "trouble");
        }

        string[] lines = File.ReadAllLines(LogPath);
        string pid = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(2, lines.Length);
        // The channel is padded to five characters, so INFO is followed by two spaces and ERROR by
        // one.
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
                // The tail grows by 7 characters a round, from 0 to 343, so a writer relying on
                // its own stale file position would overwrite the other's text.
                b.Write(LogChannel.Info, "b " + i + new string('~', i * 7));
            }
        }

        string[] lines = File.ReadAllLines(LogPath);
        Assert.Equal("from an earlier run", lines[0]);
        // One line from before plus 50 from each sink.
        Assert.Equal(101, lines.Length);
        for (int i = 0; i < 50; i++)
        {
            Assert.EndsWith("INFO  a " + i, lines[1 + i * 2]);
            Assert.EndsWith("INFO  b " + i + new string('~', i * 7), lines[2 + i * 2]);
        }
    }

    [SkippableFact]
    public void A_full_disk_fails_the_write_with_the_reason_and_closing_does_not_throw()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        File.CreateSymbolicLink(LogPath, "/dev/full");
        // Not in a using block, because closing after a failed write is itself under test.
        var sink = new FileLogSink(LogPath);

        // The error must surface from Write itself, not be held back in a buffer until the sink is
        // closed.
        IOException e = Assert.Throws<IOException>(() => sink.Write(LogChannel.Info, "lost"));
        Assert.Contains("No space left on device", e.Message);

        sink.Dispose();
        // A second Dispose must do nothing, and a write after it must return without throwing.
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
        // The capturing sink stands beside the failing one, so it shows both the ordinary lines
        // and the notice about the failure.
        Log.SetSinks(capture, file);

        Log.Info("one");
        Log.Info("two");

        Assert.Equal(["one", "two"], capture.InfoLines);
        // Two messages but one error: the file sink is dropped at its first failure, so "two"
        // never reaches it.
        string notice = Assert.Single(capture.ErrorLines);
        // The notice names the path the sink was given, not the device the link leads to.
        Assert.Contains(Path.GetFullPath(LogPath), notice);
        Assert.Contains("No space left on device", notice);
    }

    [Fact]
    public async Task Two_game_processes_on_one_data_folder_keep_every_line_of_both()
    {
        string dll = DesktopDll();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var runs = new List<(Process Process, Task<string> Stderr)>();
        for (int i = 0; i < 2; i++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // Seeds 1 and 2 give the processes different games, while the shared data folder makes
            // them write to one log.
            foreach (string a in (string[])[dll, "--headless", "--quit-after", "40", "--seed", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir])
            {
                psi.ArgumentList.Add(a);
            }

            Process p = Process.Start(psi)!;
            // Unread output could fill the pipe and stall the game, so stdout is drained even
            // though its text is not used.
            _ = p.StandardOutput.ReadToEndAsync();
            runs.Add((p, p.StandardError.ReadToEndAsync()));
        }

        var said = new List<string>();
        foreach ((Process p, Task<string> stderr) in runs)
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try
            {
                await p.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("a game process did not quit within 60 s");
            }

            // The exit alone does not end the read, which finishes when the stream closes; the
            // limit keeps that wait bounded.
            said.Add(await stderr.WaitAsync(TimeSpan.FromSeconds(10)));
        }

        string[] file = File.ReadAllLines(LogPath);
        for (int i = 0; i < runs.Count; i++)
        {
            // Everything a process logs goes to stderr and to the file alike, so its count in the file is known.
            Process p = runs[i].Process;
            string[] lines = said[i].Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // The process id in brackets separates the two games' lines in the shared file, in the
            // form the sink writes it.
            string tag = "[" + p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "] ";
            int kept = file.Count(l => l.Contains(tag, StringComparison.Ordinal));
            Assert.True(lines.Length >= 3, "process " + p.Id + " logged only:\n" + said[i]);
            // Fewer lines in the file than on stderr means some were lost, more means some were
            // written twice.
            Assert.Equal(lines.Length, kept);
            p.Dispose();
        }

        // Counting tags would miss a stray fragment, so every line must also begin with a full
        // prefix.
        Assert.All(file, l => Assert.Matches(LinePattern(), l));
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[\d+\] (INFO |ERROR) ")]
    private static partial Regex LinePattern();

    /// <summary>The desktop executable the build made (its path is baked into this test assembly).</summary>
    private static string DesktopDll()
    {
        // The build stores the path as assembly metadata under this key; a missing or empty value
        // fails the test here, before any process starts.
        string? baked = typeof(FileLogSinkTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "FerroxDesktopPath")?.Value;
        Assert.False(string.IsNullOrEmpty(baked), "the test assembly does not name the desktop executable");
        return baked!;
    }
}
