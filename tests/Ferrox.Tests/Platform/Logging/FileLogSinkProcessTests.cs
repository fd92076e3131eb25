/*
 * Starts real headless game processes on a temporary data folder and checks what they leave in its
 * log file. One test runs two processes at once and compares each one's stderr with the lines
 * carrying its process id in the shared file. The other puts a named pipe where the log belongs
 * and checks that the game still finishes. Processes must have exited before their output and the
 * file are compared.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.RegularExpressions;
using Ferrox.Tests.Replay;

namespace Ferrox.Tests.Platform.Logging;

/// <summary>
/// The log file shared by two game processes on one data folder: every line of both kept whole, each tagged with its
/// process. Here, not with the engine's tests, because it starts the desktop executable.
/// </summary>
public sealed partial class FileLogSinkProcessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each test its own
    /// folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ferrox-log-" + Guid.NewGuid().ToString("N"));

    public FileLogSinkProcessTests() => Directory.CreateDirectory(_dir);

    private string LogPath => Path.Combine(_dir, "ferrox.log");

    public void Dispose()
    {
        try
        {
            // Clean-up is best effort: an IOException here must not turn a passed test into a
            // failed one.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task Two_game_processes_on_one_data_folder_keep_every_line_of_both()
    {
        string dll = DesktopProcess.Dll();
        // The dotnet command line sets DOTNET_HOST_PATH to its own host; when it is unset or
        // empty, the one on the PATH is used.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var runs = new List<(Process Process, Task<string> Stderr)>();
        for (int i = 0; i < 2; i++)
        {
            var psi = new ProcessStartInfo(dotnet) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string a in (string[])[dll, "--headless", "--quit-after", "40", "--seed", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir])
            {
                psi.ArgumentList.Add(a);
            }

            Process p = Process.Start(psi)!;
            // Both streams are drained from the start, since a child blocks once a redirected pipe
            // is full and would then never exit.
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
                // Without the kill, a hung game would outlive the test and keep using the folder.
                p.Kill(entireProcessTree: true);
                Assert.Fail("a game process did not quit within 60 s");
            }

            said.Add(await stderr.WaitAsync(TimeSpan.FromSeconds(10)));
        }

        string[] file = File.ReadAllLines(LogPath);
        for (int i = 0; i < runs.Count; i++)
        {
            // Everything a process logs goes to stderr and to the file alike, so its count in the file is known.
            Process p = runs[i].Process;
            // Dropping empty pieces matters: the text after the final newline would otherwise
            // count as one more line.
            string[] lines = said[i].Split('\n', StringSplitOptions.RemoveEmptyEntries);
            string tag = "[" + p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "] ";
            int kept = file.Count(l => l.Contains(tag, StringComparison.Ordinal));
            Assert.True(lines.Length >= 3, "process " + p.Id + " logged only:\n" + said[i]);
            // Equality catches both lost and doubled lines.
            Assert.Equal(lines.Length, kept);
            p.Dispose();
        }

        // A line broken up by the other process would leave a piece without the time, process id
        // and channel at its start.
        Assert.All(file, l => Assert.Matches(LinePattern(), l));
    }

    [SkippableFact]
    public void A_named_pipe_as_the_log_costs_one_line_and_the_game_plays_on()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "named pipes are made with mkfifo");
        using (Process mkfifo = Process.Start("mkfifo", LogPath)) mkfifo.WaitForExit();
        Skip.IfNot(File.Exists(LogPath), "mkfifo is not installed");

        // No reader on the pipe: opening it for writing would wait for one forever.
        (int exit, string stdout, string stderr) = Replay.DesktopProcess.Run("--headless", "--quit-after", "5", "--seed", "4", "--data-dir", _dir);

        Assert.Equal(0, exit);
        Assert.Contains("matches=", stdout);
        // Exactly one stderr line may name the log file, so a notice repeated for each logged line
        // fails here.
        string notice = Assert.Single(stderr.Split('\n'), l => l.Contains("ferrox.log", StringComparison.Ordinal));
        Assert.Contains("named pipe", notice);
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.db")), "the store was not opened after the log");
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[\d+\] (INFO |ERROR) ")]
    private static partial Regex LinePattern();
}
