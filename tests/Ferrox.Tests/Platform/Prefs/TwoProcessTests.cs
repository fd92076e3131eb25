using System.Diagnostics;
using Ferrox.Platform;

namespace Ferrox.Tests.Platform.Prefs;

/// <summary>Two game processes sharing one preference file, as when the game is started twice.</summary>
public sealed class TwoProcessTests : IDisposable
{
    private const int PerProcess = 500;
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public async Task Two_processes_adding_to_one_key_lose_no_increment()
    {
        string db = _folder.File("prefs.db");
        using (var store = new SqlitePreferenceStore(db)) store.SetInt("totalCoins", 0);

        Process[] probes = [StartProbe(db), StartProbe(db)];
        try
        {
            // Both open the store first, then both start adding at the same moment.
            foreach (Process p in probes) Assert.Equal("ready", await ReadLine(p));
            foreach (Process p in probes) await p.StandardInput.WriteLineAsync("go");

            var lasts = new List<int>();
            foreach (Process p in probes)
            {
                string last = await ReadLine(p);
                using var exit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                await p.WaitForExitAsync(exit.Token);
                Assert.True(p.ExitCode == 0, "probe failed: " + await p.StandardError.ReadToEndAsync());
                lasts.Add(int.Parse(last));
            }

            // The process that finished last saw every increment of both.
            Assert.Equal(2 * PerProcess, lasts.Max());
        }
        finally
        {
            foreach (Process p in probes)
            {
                if (!p.HasExited) p.Kill(entireProcessTree: true);
                p.Dispose();
            }
        }

        // The probes exit without closing the store: what they committed is in the file regardless.
        using var reopened = new SqlitePreferenceStore(db);
        Assert.Equal(2 * PerProcess, reopened.GetInt("totalCoins"));
    }

    private static Process StartProbe(string db)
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
        start.ArgumentList.Add("totalCoins");
        start.ArgumentList.Add(PerProcess.ToString());
        start.ArgumentList.Add("--wait-go");
        return Process.Start(start) ?? throw new InvalidOperationException("the probe did not start");
    }

    private static async Task<string> ReadLine(Process p)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        string? line = await p.StandardOutput.ReadLineAsync(timeout.Token);
        return line ?? "(probe ended: " + await p.StandardError.ReadToEndAsync() + ")";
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
