/*
 * Runs the built game as a separate process, normally inside xvfb-run, and judges it by its exit
 * code, its output and the files it leaves. One test decodes the saved picture and counts colours,
 * one gives the game X servers that lack what OpenGL needs, and one makes the write of the picture
 * fail. All of them build a ProcessStartInfo, run it through RunWithTimeout and keep their files
 * in a scratch folder that Dispose clears.
 */
using System.Diagnostics;
using System.Reflection;
using Ferrox.Tests.Replay;

namespace Ferrox.Tests.Desktop;

/// <summary>
/// Starts the real desktop executable under Xvfb (or the display there is) with a screenshot option and checks the
/// picture it saves. In CI (CI=true) a missing Xvfb fails the test; elsewhere it is skipped when no display can be had.
/// </summary>
[Collection(VirtualDisplay.Name)]
public sealed class DesktopScreenshotTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly ScratchFolder _scratch = new("ferrox-shot-");

    private string Dir => _scratch.Path;

    public void Dispose() => _scratch.Dispose();

    // An X authority file of the test's own for xvfb-run: without one it makes a folder of its own, and a failure to
    // remove that folder after the game ended turns the game's exit code into 5.
    private string AuthFile()
    {
        string file = Path.Combine(Dir, "Xauthority");
        // An empty file is enough to start with; one that already exists is kept.
        if (!File.Exists(file)) File.WriteAllBytes(file, []);
        return file;
    }

    [SkippableFact]
    public void The_window_draws_a_scene_and_saves_a_picture_of_it_that_is_not_one_flat_colour()
    {
        string? xvfbRun = DesktopProcess.FindOnPath("xvfb-run");
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        // With a display but no xvfb-run the test still goes ahead, starting dotnet directly on
        // that display.
        if (xvfbRun is null && !hasDisplay)
        {
            // This must come before the skip, or a CI machine without Xvfb would report a skipped
            // test instead of a failure.
            Assert.False(ci, "CI must run the window test: install xvfb and xauth (.ci/run does)");
            Skip.If(true, "no display and no xvfb-run");
        }

        string dll = DesktopProcess.Dll();
        string shot = Path.Combine(Dir, "shot.png");
        string dataDir = Path.Combine(Dir, "data");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // No --quit-after is given, so the test also relies on the game ending by itself once the
        // screenshot is taken.
        string[] gameArgs = [dll, "--data-dir", dataDir, "--seed", "7", "--screenshot", shot, "--screenshot-after", "2"];

        var psi = new ProcessStartInfo
        {
            FileName = xvfbRun ?? dotnet,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (xvfbRun is not null)
        {
            // For xvfb-run, -a picks a free display number, -f names the authority file and -s
            // holds the server's arguments as one string. What follows is the command to run, so
            // dotnet must come last here and the game's arguments after it.
            foreach (string a in (string[])["-a", "-f", AuthFile(), "-s", "-screen 0 1280x720x24", dotnet]) psi.ArgumentList.Add(a);
        }

        foreach (string a in gameArgs) psi.ArgumentList.Add(a);

        (int exit, string output) = RunWithTimeout(psi);

        Assert.True(exit == 0, "the game exited with " + exit + ":\n" + output);
        // Exit code 0 is not enough: an exception that was caught and only printed must fail the
        // test too.
        Assert.DoesNotContain("Exception in ", output);
        Assert.True(File.Exists(shot), "no screenshot was written:\n" + output);
        Assert.True(File.Exists(Path.Combine(dataDir, "ferrox.log")), "the log was not written to the data folder");

        PngImage png = PngImage.Read(File.ReadAllBytes(shot));
        Assert.InRange(png.Width, 320, 8192);
        Assert.InRange(png.Height, 180, 8192);
        var counts = new Dictionary<uint, int>();
        int samples = 0;
        // Every third pixel in both directions is sampled, about one in nine. A 1280x720 picture
        // gives 427 x 240 = 102480 samples.
        for (int y = 0; y < png.Height; y += 3)
        {
            for (int x = 0; x < png.Width; x += 3)
            {
                // Setting the lowest byte to the same value everywhere makes pixels that differ
                // only there count as one colour.
                uint c = png.Pixel(x, y) | 0xFF;
                counts[c] = counts.GetValueOrDefault(c) + 1;
                samples++;
            }
        }

        Assert.True(counts.Count >= 16, "only " + counts.Count + " colours in the screenshot");
        // The count of colours alone would pass a nearly blank picture with a little detail in it.
        // With 102480 samples the commonest colour must stay below 92232.
        Assert.True(counts.Values.Max() < samples * 0.9, "one colour covers over 90% of the screenshot");
    }

    /// <summary>
    /// The first server has its GLX extension switched off, the second has a depth of only 8 bits;
    /// both must lead to the same message.
    /// </summary>
    [SkippableTheory]
    [InlineData("-screen 0 1280x720x24 -extension GLX")]
    [InlineData("-screen 0 1280x720x8")]
    public void A_display_without_opengl_is_refused_with_a_reason_before_the_window_opens(string server)
    {
        string? xvfbRun = DesktopProcess.FindOnPath("xvfb-run");
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        // Unlike the picture test, an existing display does not help here, since the case depends
        // on how the server is started.
        Assert.False(xvfbRun is null && ci, "CI must run the window test: install xvfb and xauth (.ci/run does)");
        Skip.If(xvfbRun is null, "no xvfb-run");

        string dataDir = Path.Combine(Dir, "data");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo { FileName = xvfbRun!, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // --quit-after ends the game soon if the window opens after all, so a failure shows as a
        // wrong exit code rather than a timeout.
        foreach (string a in (string[])["-a", "-f", AuthFile(), "-s", server, dotnet, DesktopProcess.Dll(), "--data-dir", dataDir, "--quit-after", "1"]) psi.ArgumentList.Add(a);

        (int exit, string output) = RunWithTimeout(psi);

        Assert.True(exit == 1, "the game exited with " + exit + ":\n" + output);
        const string said = "The window cannot be opened: the X display has no OpenGL (GLX) extension";
        Assert.Contains(said, output);
        // The reason must reach the log as well, so the data folder and its log have to be ready
        // before the display is checked.
        Assert.Contains(said, File.ReadAllText(Path.Combine(dataDir, "ferrox.log")));
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_the_systems_reason()
    {
        Skip.IfNot(File.Exists("/dev/full"), "no /dev/full here");
        string? xvfbRun = DesktopProcess.FindOnPath("xvfb-run");
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Assert.False(xvfbRun is null && ci, "CI must run the window test: install xvfb and xauth (.ci/run does)");
        Skip.If(xvfbRun is null, "no xvfb-run");

        // The file is a full disk: the folder exists, the write itself fails.
        string shot = Path.Combine(Dir, "full.png");
        // The link gives the device a name ending in .png, which the option parser insists on.
        // Writing through it reaches /dev/full, where each write fails for lack of space.
        File.CreateSymbolicLink(shot, "/dev/full");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var psi = new ProcessStartInfo { FileName = xvfbRun!, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in (string[])["-a", "-f", AuthFile(), "-s", "-screen 0 1280x720x24", dotnet, DesktopProcess.Dll(), "--data-dir", Path.Combine(Dir, "data"),
            "--screenshot", shot, "--screenshot-after", "0.2"])
        {
            psi.ArgumentList.Add(a);
        }

        (int exit, string output) = RunWithTimeout(psi);

        Assert.True(exit == 1, "the game exited with " + exit + ":\n" + output);
        Assert.Contains("Screenshot could not be written to " + shot + ": No space left on device", output);
    }

    private static (int Exit, string Output) RunWithTimeout(ProcessStartInfo psi) => DesktopProcess.RunInterleaved(psi, Timeout);
}
