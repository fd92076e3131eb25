using System.Diagnostics;

namespace Ferrox.Tests.Platform.Prefs;

/// <summary>
/// A second game process on a shared preference file (tests/Ferrox.PrefsProbe), started and waiting for "go". Its
/// standard error is read as it comes, so a chatty probe never stalls on a full pipe.
/// </summary>
internal sealed class ProbeProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _stderr;

    private ProbeProcess(Process process)
    {
        _process = process;
        _stderr = process.StandardError.ReadToEndAsync();
    }

    /// <summary>Starts the probe with <c>db key-or-mode count --wait-go</c> and waits for its "ready".</summary>
    public static Task<ProbeProcess> StartReady(string db, string keyOrMode, int count) =>
        Start(db, keyOrMode, count.ToString(System.Globalization.CultureInfo.InvariantCulture), "--wait-go");

    /// <summary>Starts the probe as a game holding the store open (<c>db --serve</c>) and waits for its "ready".</summary>
    public static Task<ProbeProcess> StartServing(string db) => Start(db, "--serve");

    /// <summary>The probe's process id.</summary>
    public int Id => _process.Id;

    /// <summary>Sends one command line to a serving probe and returns the value it answers.</summary>
    public async Task<int> Ask(string command)
    {
        await _process.StandardInput.WriteLineAsync(command);
        await _process.StandardInput.FlushAsync();
        string line = await ReadLine();
        Assert.True(int.TryParse(line, out int value), "probe answered: " + line);
        return value;
    }

    /// <summary>Ends the probe at once with SIGKILL, as a crash would, and waits until it is gone.</summary>
    public void KillNow()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    internal static async Task<ProbeProcess> Start(string db, params string[] arguments)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(ProbeDll());
        start.ArgumentList.Add(db);
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        var probe = new ProbeProcess(Process.Start(start) ?? throw new InvalidOperationException("the probe did not start"));
        try
        {
            Assert.Equal("ready", await probe.ReadLine());
            return probe;
        }
        catch
        {
            probe.Dispose();
            throw;
        }
    }

    /// <summary>Starts every probe's work at (nearly) the same moment.</summary>
    public static async Task Go(IEnumerable<ProbeProcess> probes)
    {
        foreach (ProbeProcess p in probes) await p._process.StandardInput.WriteLineAsync("go");
    }

    /// <summary>Waits for the probe to end and returns the last value it printed; fails the test when it failed.</summary>
    public async Task<int> LastValue()
    {
        string last = await ReadLine();
        using var exit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await _process.WaitForExitAsync(exit.Token);
        Assert.True(_process.ExitCode == 0, "probe failed: " + await _stderr);
        Assert.True(int.TryParse(last, out int value), "probe printed: " + last + "\n" + await _stderr);
        return value;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    private async Task<string> ReadLine()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        string? line = await _process.StandardOutput.ReadLineAsync(timeout.Token);
        return line ?? "(probe ended: " + await _stderr + ")";
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    // The probe is built beside the tests by a project reference: its output folder is the tests' own, with the
    // project's folder name swapped (bin/Ferrox.Tests/debug with an artifacts path, tests/Ferrox.Tests/bin/Debug/...
    // without one).
    private static string ProbeDll()
    {
        char sep = Path.DirectorySeparatorChar;
        string[] parts = AppContext.BaseDirectory.TrimEnd(sep).Split(sep);
        int i = Array.LastIndexOf(parts, "Ferrox.Tests");
        Assert.True(i >= 0, "cannot find the probe from " + AppContext.BaseDirectory);
        parts[i] = "Ferrox.PrefsProbe";
        string dll = Path.Combine(string.Join(sep, parts), "Ferrox.PrefsProbe.dll");
        Assert.True(File.Exists(dll), "the probe is not built: " + dll);
        return dll;
    }
}
