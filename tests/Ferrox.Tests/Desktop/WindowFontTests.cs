using System.Diagnostics;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Ferrox.Tests.Replay;

namespace Ferrox.Tests.Desktop;

/// <summary>
/// The real executable in a window (under Xvfb), with a stand-in for fc-match first on the PATH: the log names the
/// font that is drawn, a damaged font file is not logged as in use, and a name in a script no font holds is drawn as
/// boxes (no CJK font need be installed). Skipped where neither Xvfb nor fc-match is there; CI has both.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class WindowFontTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly ScratchFolder _scratch = new("ferrox-fonts-");

    public WindowFontTests() => Directory.CreateDirectory(Path.Combine(Dir, "bin"));

    private string Dir => _scratch.Path;

    public void Dispose() => _scratch.Dispose();

    // An X authority file of the test's own for xvfb-run: without one it makes a folder of its own, and a failure to
    // remove that folder after the game ended turns the game's exit code into 5.
    private string AuthFile()
    {
        string file = Path.Combine(Dir, "Xauthority");
        if (!File.Exists(file)) File.WriteAllBytes(file, []);
        return file;
    }

    [SkippableFact]
    public void A_damaged_font_file_is_logged_as_not_in_use_and_the_built_in_font_as_the_one_drawn()
    {
        string broken = Path.Combine(Dir, "Broken.ttf");
        File.WriteAllBytes(broken, [0, 1, 0, 0, 0, 9, 0x80, 0, 3, 0, 0x70, 0x6F, 0x73, 0x74, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10]);
        FakeFcMatch("printf '%s\\n20-7e a0-ff\\n' '" + broken + "'");

        (int exit, string log) = Run(null);

        Assert.True(exit == 0, "exit " + exit + ":\n" + log);
        Assert.Contains("Font " + broken + " could not be loaded", log);
        Assert.Contains("Text: raylib's built-in font", log);
        Assert.DoesNotContain("Text: " + broken, log);
    }

    [SkippableFact]
    public void A_name_no_font_holds_is_drawn_as_boxes_and_the_log_says_so()
    {
        string real = RealFcMatch();
        // The system's answer for the first font; for every character asked about, a font that does not hold it.
        FakeFcMatch("case \"$3\" in *charset=*) printf '%s\\n20-7e\\n' \"$(" + real + " -f '%{file}' sans)\";; *) exec " + real + " \"$@\";; esac");

        (int exit, string log) = Run("戦車長");

        Assert.True(exit == 0, "exit " + exit + ":\n" + log);
        Assert.Contains("Text: /", log);
        Assert.Contains("Text: U+6226 is drawn as a box: no font holds it", log);
    }

    [SkippableFact]
    public void A_character_the_first_font_lacks_is_drawn_with_the_file_fontconfig_names_for_it()
    {
        string real = RealFcMatch();
        string sans = Answer(real, "sans");
        string serif = Answer(real, "serif");
        Skip.If(sans == serif || serif.Length == 0, "no second font file here");
        // The first font said to hold Latin only; asked for a Cyrillic letter, fontconfig names the serif file.
        FakeFcMatch("case \"$3\" in *charset=*) printf '%s\\n20-7e 400-4ff\\n' '" + serif + "';; *) printf '%s\\n20-7e a0-ff\\n' '" + sans + "';; esac");

        (int exit, string log) = Run("Жук");

        Assert.True(exit == 0, "exit " + exit + ":\n" + log);
        Assert.Contains("Text: " + sans, log);
        Assert.Contains("Text: characters the first font lacks are drawn with " + serif, log);
        Assert.DoesNotContain("is drawn as a box", log);
    }

    private static string Answer(string fcMatch, string pattern)
    {
        var psi = new ProcessStartInfo(fcMatch, ["-f", "%{file}", pattern]) { RedirectStandardOutput = true, UseShellExecute = false };
        using Process p = Process.Start(psi)!;
        string file = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return File.Exists(file) ? file : "";
    }

    private void FakeFcMatch(string body)
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in is a shell script");
        string path = Path.Combine(Dir, "bin", "fc-match");
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static string RealFcMatch()
    {
        string? real = DesktopProcess.FindOnPath("fc-match");
        Skip.If(real is null, "no fc-match here");
        return real!;
    }

    // The game in a window for three seconds, with the name stored first when given; its exit code and its log.
    private (int Exit, string Log) Run(string? name)
    {
        string? xvfbRun = DesktopProcess.FindOnPath("xvfb-run");
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Assert.False(xvfbRun is null && ci, "CI must run the window test: install xvfb and xauth (.ci/run does)");
        Skip.If(xvfbRun is null, "no xvfb-run");

        string data = Path.Combine(Dir, "data");
        Directory.CreateDirectory(data);
        if (name is not null) StoreName(Path.Combine(data, "prefs.db"), name);
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo { FileName = xvfbRun!, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in (string[])["-a", "-f", AuthFile(), "-s", "-screen 0 1280x720x24", dotnet, DesktopProcess.Dll(), "--data-dir", data, "--quit-after", "3"])
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["PATH"] = Path.Combine(Dir, "bin") + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
        using var process = new Process { StartInfo = psi };
        process.Start();
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not quit within " + Timeout.TotalSeconds + " s");
        }

        process.WaitForExit();
        string logFile = Path.Combine(data, "ferrox.log");
        string log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        return (process.ExitCode, log + stdout.Result + stderr.Result);
    }

    private static void StoreName(string db, string name)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using SqliteCommand cmd = c.CreateCommand();
        cmd.CommandText = "CREATE TABLE IF NOT EXISTS prefs(key TEXT PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID;"
            + "INSERT INTO prefs VALUES('_ProfileName', 'string', $name);";
        cmd.Parameters.AddWithValue("$name", name);
        cmd.ExecuteNonQuery();
    }
}
