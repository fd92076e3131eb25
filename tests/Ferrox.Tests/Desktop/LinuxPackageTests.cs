using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Ferrox.Content;
using Ferrox.Tests.Replay;

namespace Ferrox.Tests.Desktop;

/// <summary>
/// The Linux package as a player gets it: dist/ferrox-VERSION-linux-x64.tar.gz (made by scripts/package; .ci/run makes
/// it before the tests) is unpacked into a fresh folder outside the repository and run with an environment that has
/// no dotnet on PATH, no DOTNET_ROOT and nothing else of the build's. A native library left out of the archive, or a
/// type the trimmer took away, makes the game fail or log an exception here. In CI (CI=true) a missing package fails;
/// elsewhere the tests are skipped until one is made. FERROX_PACKAGE names another archive.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed partial class LinuxPackageTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    private readonly ScratchFolder _scratch = new("ferrox-package-");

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
    public void The_unpacked_game_says_its_version_without_dotnet()
    {
        string exe = Unpack();
        (int exit, string output) = Run(exe, ["--version"]);
        Assert.True(exit == 0, "exit " + exit + ":\n" + output);
        Assert.Matches(@"^Ferrox " + Regex.Escape(GameVersion.Number) + @" \([0-9a-f]{7,40}, \d{4}-\d{2}-\d{2}\)\s*$", output);
    }

    [SkippableFact]
    public void The_unpacked_game_plays_headless_for_two_minutes_without_an_exception()
    {
        string exe = Unpack();
        string data = Path.Combine(Dir, "data-headless");
        (int exit, string output) = Run(exe, ["--headless", "--autoplay", "--quit-after", "120", "--seed", "5", "--data-dir", data]);
        Assert.True(exit == 0, "exit " + exit + ":\n" + output);
        System.Text.RegularExpressions.Match summary = Regex.Match(output, @"^matches=(\d+) deaths=\d+ kills=\d+ exceptions=(\d+) .*hash=0x[0-9a-f]+\s*$", RegexOptions.Multiline);
        Assert.True(summary.Success, "no summary line:\n" + output);
        Assert.Equal("0", summary.Groups[2].Value);
        Assert.True(int.Parse(summary.Groups[1].Value) >= 1, summary.Value);
        Assert.DoesNotContain("Exception", File.ReadAllText(Path.Combine(data, "ferrox.log")));
    }

    // A recording made in the package must replay in a game built another way, and the other way round: the package's
    // Native AOT code and this build's JIT code play one seeded match to one state (its kills, deaths and state hash).
    [SkippableFact]
    public void The_unpacked_game_plays_a_seeded_match_to_the_state_this_build_plays_it_to()
    {
        string exe = Unpack();
        string[] args = ["--headless", "--seed", "21", "--quit-after", "180"];
        (int exit, string output) = Run(exe, [.. args, "--data-dir", Path.Combine(Dir, "data-seeded")]);
        Assert.True(exit == 0, "exit " + exit + ":\n" + output);
        System.Text.RegularExpressions.Match packaged = SummaryLine().Match(output);
        Assert.True(packaged.Success, "no summary line:\n" + output);

        (int jitExit, string jitOutput, string jitErrors) = DesktopProcess.Run([.. args, "--data-dir", Path.Combine(Dir, "data-jit")]);
        Assert.True(jitExit == 0, "this build's game: exit " + jitExit + ":\n" + jitOutput + jitErrors);
        System.Text.RegularExpressions.Match built = SummaryLine().Match(jitOutput);
        Assert.True(built.Success, "no summary line from this build's game:\n" + jitOutput);
        Assert.True(packaged.Value.TrimEnd() == built.Value.TrimEnd(),
            "the package:\n  " + packaged.Value.TrimEnd() + "\nthis build (JIT):\n  " + built.Value.TrimEnd());
    }

    [SkippableFact]
    public void The_unpacked_game_opens_its_window_on_the_main_page_and_saves_a_picture_that_is_not_blank()
    {
        string exe = Unpack();
        string? xvfbRun = DesktopProcess.FindOnPath("xvfb-run");
        Assert.False(xvfbRun is null && Ci, "CI must run the window test: install xvfb and xauth (.ci/run does)");
        Skip.If(xvfbRun is null, "no xvfb-run");
        string data = Path.Combine(Dir, "data-window");
        string shot = Path.Combine(Dir, "main.png");
        (int exit, string output) = Run(xvfbRun!, ["-a", "-f", AuthFile(), "-s", "-screen 0 1280x720x24", exe, "--data-dir", data, "--screenshot", shot, "--screenshot-after", "2"]);

        Assert.True(exit == 0, "exit " + exit + ":\n" + output);
        string log = File.ReadAllText(Path.Combine(data, "ferrox.log"));
        Assert.DoesNotContain("Exception", log);
        Assert.Contains("Main page first drawn", log);
        Assert.Contains("Window icon set", log);
        PngImage png = PngImage.Read(File.ReadAllBytes(shot));
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var counts = new Dictionary<uint, int>();
        int samples = 0;
        for (int y = 0; y < png.Height; y += 3)
        {
            for (int x = 0; x < png.Width; x += 3)
            {
                uint c = png.Pixel(x, y) | 0xFF;
                counts[c] = counts.GetValueOrDefault(c) + 1;
                samples++;
            }
        }

        Assert.True(counts.Count >= 64, "only " + counts.Count + " colours in the picture");
        Assert.True(counts.Values.Max() < samples * 0.6, "one colour covers over 60% of the picture");
    }

    [GeneratedRegex(@"^matches=\d+ .* hash=0x[0-9a-f]{16}\s*$", RegexOptions.Multiline)]
    private static partial Regex SummaryLine();

    private static bool Ci => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Unpacks the archive into this test's folder (with tar, as a player would) and returns the executable.</summary>
    private string Unpack()
    {
        Skip.IfNot(RuntimeInformation.IsOSPlatform(OSPlatform.Linux) && RuntimeInformation.OSArchitecture == Architecture.X64, "the package is for linux-x64");
        string? archive = Environment.GetEnvironmentVariable("FERROX_PACKAGE");
        if (string.IsNullOrEmpty(archive))
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
            Assert.NotNull(dir);
            archive = Path.Combine(dir!.FullName, "dist", "ferrox-" + GameVersion.Number + "-linux-x64.tar.gz");
        }

        if (!File.Exists(archive))
        {
            Assert.False(Ci, "CI must check the package: " + archive + " is missing (scripts/package linux-x64 makes it; .ci/run does)");
            Skip.If(true, "no package made: " + archive);
        }

        string into = Path.Combine(Dir, "unpacked");
        Directory.CreateDirectory(into);
        var tar = new ProcessStartInfo("tar") { UseShellExecute = false, RedirectStandardError = true };
        foreach (string a in (string[])["-xzf", archive, "-C", into]) tar.ArgumentList.Add(a);
        using (Process p = Process.Start(tar)!)
        {
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Assert.True(p.ExitCode == 0, "tar failed: " + err);
        }

        string folder = Assert.Single(Directory.GetDirectories(into));
        Assert.Equal("ferrox-" + GameVersion.Number + "-linux-x64", Path.GetFileName(folder));
        foreach (string part in (string[])["ferrox", "libraylib.so", "libe_sqlite3.so", "README.txt", "ferrox.desktop", "ferrox.png", "LICENSE",
                     "THIRD-PARTY-NOTICES.md", "dotnet-THIRD-PARTY-NOTICES.txt"])
        {
            Assert.True(File.Exists(Path.Combine(folder, part)), part + " is missing from the package");
        }

        // The game's licence, and a notice for every library the package holds.
        string licence = File.ReadAllText(Path.Combine(folder, "LICENSE"));
        Assert.StartsWith("MIT License", licence, StringComparison.Ordinal);
        Assert.Contains("Copyright (c) 2026 the Ferrox developers", licence, StringComparison.Ordinal);
        string notices = File.ReadAllText(Path.Combine(folder, "THIRD-PARTY-NOTICES.md"));
        foreach (string library in (string[])["raylib", "Raylib-cs", "Aether.Physics2D", "Microsoft.Data.Sqlite", "SQLitePCLRaw", "SQLite is Public Domain",
                     "StbImageSharp", "LiteNetLib", ".NET runtime", "Microsoft Public License", "Apache License", "Version 2.0"])
        {
            Assert.Contains(library, notices, StringComparison.Ordinal);
        }

        Assert.Contains(".NET Runtime uses third-party libraries", File.ReadAllText(Path.Combine(folder, "dotnet-THIRD-PARTY-NOTICES.txt")), StringComparison.Ordinal);

        PngImage icon = PngImage.Read(File.ReadAllBytes(Path.Combine(folder, "ferrox.png")));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        return Path.Combine(folder, "ferrox");
    }

    /// <summary>
    /// Runs a program with a player's environment: HOME in this test's folder, and a PATH of links to the system's
    /// programs without dotnet (the links stand in for /usr/bin and /bin, where the build machine's dotnet lives).
    /// </summary>
    private (int Exit, string Output) Run(string program, string[] args)
    {
        string bin = Path.Combine(Dir, "bin");
        if (!Directory.Exists(bin))
        {
            Directory.CreateDirectory(bin);
            foreach (string system in (string[])["/usr/local/bin", "/usr/bin", "/bin"])
            {
                if (!Directory.Exists(system)) continue;
                foreach (string file in Directory.GetFiles(system))
                {
                    string name = Path.GetFileName(file);
                    string link = Path.Combine(bin, name);
                    if (name == "dotnet" || File.Exists(link) || Directory.Exists(link)) continue;
                    File.CreateSymbolicLink(link, file);
                }
            }
        }

        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Dir };
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment.Clear();
        string home = Path.Combine(Dir, "home");
        Directory.CreateDirectory(home);
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = bin;
        psi.Environment["LANG"] = "C.UTF-8";
        Assert.Null(DesktopProcess.FindOnPath("dotnet", bin));

        return DesktopProcess.RunInterleaved(psi, Timeout);
    }
}
