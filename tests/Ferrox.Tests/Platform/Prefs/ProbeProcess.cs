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
    public static async Task<ProbeProcess> StartReady(string db, string keyOrMode, int count)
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
        start.ArgumentList.Add(keyOrMode);
        start.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        start.ArgumentList.Add("--wait-go");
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
