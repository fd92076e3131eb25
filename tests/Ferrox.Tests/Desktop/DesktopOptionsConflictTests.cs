/*
 * Covers two kinds of refusal that happen at different stages. Window options beside --headless
 * already fail in TryParse, whatever their order, while a screenshot's folder is judged afterwards
 * by ScreenshotFolderProblem, which needs the data folder's path. The folder cases run against a
 * scratch tree made anew for each test case, in which only "shots" exists.
 */
using Ferrox.Desktop;

namespace Ferrox.Tests.Desktop;

/// <summary>
/// Options that cannot act together are refused at the start rather than ignored: the window's options with
/// <c>--headless</c>, and a screenshot into a folder that does not exist outside the data folder.
/// </summary>
public sealed class DesktopOptionsConflictTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ferrox-opts-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// "data" and "missing" are left out on purpose: the first must be accepted although it does
    /// not exist yet, the second refused.
    /// </summary>
    public DesktopOptionsConflictTests() => Directory.CreateDirectory(Path.Combine(_dir, "shots"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(new[] { "--headless", "--screenshot", "a.png" }, "--screenshot")]
    [InlineData(new[] { "--screenshot=a.png", "--screenshot-after", "2", "--headless" }, "--screenshot")]
    [InlineData(new[] { "--headless", "--demo" }, "--demo")]
    [InlineData(new[] { "--page", "2", "--headless" }, "--page")]
    [InlineData(new[] { "--headless", "--window-size", "800x600" }, "--window-size")]
    [InlineData(new[] { "--headless", "--fullscreen" }, "--fullscreen")]
    [InlineData(new[] { "--headless", "--windowed" }, "--windowed")]
    public void The_windows_options_are_refused_with_headless(string[] args, string named)
    {
        // In the second row --screenshot-after is present too, yet the message must name
        // --screenshot.
        Assert.False(DesktopOptions.TryParse(args, out _, out string error));
        Assert.StartsWith(named + " needs the window", error);
        Assert.Contains("--headless", error);
    }

    [Theory]
    [InlineData("--headless --quit-after 5 --seed 3 --online --data-dir /tmp/x")]
    [InlineData("--headless --autoplay")]
    [InlineData("--screenshot a.png --page 2 --demo --window-size 800x600 --fullscreen")]
    public void Options_that_act_together_are_still_taken(string line)
    {
        Assert.True(DesktopOptions.TryParse(line.Split(' '), out _, out string error), error);
    }

    /// <summary>
    /// "data-not" begins with the same letters as "data" but is a sibling, so a plain text prefix
    /// test would wrongly accept it. "data/../missing" starts inside the data folder but resolves
    /// to "missing", so the path must be normalised before it is compared.
    /// </summary>
    [Theory]
    [InlineData("shots/a.png", true)]
    [InlineData("a.png", true)]
    [InlineData("data/new/deeper/a.png", true)]
    [InlineData("data-not/a.png", false)]
    [InlineData("missing/a.png", false)]
    [InlineData("data/../missing/a.png", false)]
    public void A_screenshot_folder_must_exist_unless_it_lies_in_the_data_folder(string relative, bool accepted)
    {
        string path = Path.Combine(_dir, relative);
        Assert.True(DesktopOptions.TryParse(["--screenshot", path], out DesktopOptions o, out string error), error);

        string? problem = o.ScreenshotFolderProblem(Path.Combine(_dir, "data"));

        if (accepted)
        {
            Assert.Null(problem);
        }
        else
        {
            Assert.NotNull(problem);
            // The message gives the resolved folder: for "data/../missing/a.png" that is the
            // "missing" folder directly under the scratch folder.
            Assert.Contains("the folder " + Path.GetDirectoryName(Path.GetFullPath(path)) + " does not exist", problem);
        }

        // Checked for accepted rows as well: asking about a folder must not create it.
        Assert.False(Directory.Exists(Path.Combine(_dir, "missing")), "checking made a folder");
    }

    [Fact]
    public void Without_a_screenshot_no_folder_is_checked()
    {
        Assert.True(DesktopOptions.TryParse([], out DesktopOptions o, out _));
        Assert.Null(o.ScreenshotFolderProblem(_dir));
    }
}
