using System.Diagnostics;
using System.Reflection;

namespace Ferrox.Tests.Replay;

/// <summary>Runs the built desktop executable (Ferrox.Desktop.dll through dotnet) headless and collects what it prints.</summary>
internal static class DesktopProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public static (int Exit, string Out, string Err) Run(params string[] args) => RunWith(new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Run"/>, with <paramref name="environment"/> added to the game's environment.</summary>
    public static (int Exit, string Out, string Err) RunWith(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo { FileName = dotnet, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach ((string name, string value) in environment) psi.Environment[name] = value;
        psi.ArgumentList.Add(Dll());
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within " + Timeout);
        }

        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Starts <paramref name="psi"/> (its output streams are redirected here) and returns its exit code with what it
    /// printed on both streams, in the order it printed them; a run longer than <paramref name="timeout"/> is killed and
    /// fails the test with what it printed so far.
    /// </summary>
    public static (int Exit, string Output) RunInterleaved(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var process = new Process { StartInfo = psi };
        var output = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (output) output.AppendLine(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (output) output.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) Assert.Fail("the game did not end within " + timeout.TotalSeconds + " s:\n" + output);
        }

        process.WaitForExit();
        lock (output) return (process.ExitCode, output.ToString());
    }

    /// <summary>
    /// The desktop executable the build made: the path baked into this assembly by the test project, else the usual
    /// places beside this test's output (artifacts layout or bin folders). Only the host's folder can run it (the test's
    /// own folder holds a copy of the assembly without its runtime files).
    /// </summary>
    public static string Dll()
    {
        var candidates = new List<string>();
        string? baked = typeof(DesktopProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "FerroxDesktopPath")?.Value;
        if (!string.IsNullOrEmpty(baked)) candidates.Add(baked);
        string here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        string sep = Path.DirectorySeparatorChar.ToString();
        candidates.Add(Path.Combine(here.Replace(sep + "Ferrox.Tests" + sep, sep + "Ferrox.Desktop" + sep), "Ferrox.Desktop.dll"));
        candidates.Add(Path.Combine(here.Replace(sep + "tests" + sep + "Ferrox.Tests" + sep, sep + "src" + sep + "Ferrox.Desktop" + sep), "Ferrox.Desktop.dll"));
        string? found = candidates.FirstOrDefault(c => File.Exists(c) && File.Exists(Path.ChangeExtension(c, ".runtimeconfig.json")));
        Assert.True(found is not null, "Ferrox.Desktop.dll not built; looked in:\n" + string.Join("\n", candidates));
        return found!;
    }

    /// <summary>
    /// The full path of the program <paramref name="name"/> in a folder of <paramref name="path"/> (a PATH value; the
    /// process's own PATH when null), or null.
    /// </summary>
    public static string? FindOnPath(string name, string? path = null)
    {
        foreach (string dir in (path ?? Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string file = Path.Combine(dir, name);
            if (File.Exists(file)) return file;
        }

        return null;
    }
}
