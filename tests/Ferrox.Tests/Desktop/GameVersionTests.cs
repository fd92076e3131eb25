/*
 * Reads the one version number from Directory.Build.props and checks that the game, the recordings
 * and the desktop assembly carry it, then checks the form of the version line and the parsing of
 * --version. The number is found by walking up from the test's output folder, so the tests must
 * run from inside the source tree.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Ferrox.Content;
using Ferrox.Desktop;
using Ferrox.Replay;

namespace Ferrox.Tests.Desktop;

public sealed class GameVersionTests
{
    /// <summary>The number written once for the whole build (the Version property of Directory.Build.props).</summary>
    private static string BuildPropsVersion()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        XDocument props = XDocument.Load(Path.Combine(dir!.FullName, "Directory.Build.props"));
        // Single throws when there is no Version element or more than one, so a second copy of the
        // number fails the test.
        return props.Descendants("Version").Single().Value.Trim();
    }

    [Fact]
    public void The_game_the_window_and_the_recordings_all_carry_the_one_version_number()
    {
        string number = BuildPropsVersion();
        Assert.Equal(number, GameVersion.Number);
        Assert.Equal(new Version(number).ToString(3), new Version(MatchRecording.CurrentGameVersion).ToString(3));
        Assert.Equal(number, typeof(DesktopOptions).Assembly.GetName().Version!.ToString(3));
    }

    [Fact]
    public void The_version_line_names_the_number_the_commit_and_the_build_day()
    {
        System.Text.RegularExpressions.Match m = Regex.Match(GameVersion.Line, @"^Ferrox (\d+\.\d+\.\d+) \(([0-9a-f]{7,40}|unknown), (\d{4}-\d{2}-\d{2}|unknown)\)$");
        Assert.True(m.Success, GameVersion.Line);
        Assert.Equal(GameVersion.Number, m.Groups[1].Value);
        // Built from a clone here, so the stamp is there.
        Assert.NotEqual("unknown", GameVersion.BuildDate);
    }

    [Theory]
    [InlineData(new[] { "--version" }, true, "")]
    [InlineData(new[] { "--version=1" }, false, "--version takes no value")]
    public void The_version_option_is_read(string[] args, bool ok, string error)
    {
        Assert.Equal(ok, DesktopOptions.TryParse(args, out DesktopOptions o, out string said));
        Assert.Equal(error, said);
        // A refused option must also leave the Version flag unset.
        Assert.Equal(ok, o.Version);
    }
}
