using System.Diagnostics;
using Ferrox.Desktop;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Tests.Desktop;

/// <summary>
/// The font query the window makes at start, through stand-ins for fc-match (small shell scripts): an answer is used,
/// anything else falls back to the built-in font, and a query that hangs is stopped, its children too, in time.
/// </summary>
public sealed class SystemFontTests : IDisposable
{
    /// <summary>
    /// The hang test looks for "0.4 s" in the error line, so this value and that text change
    /// together.
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(400);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ferrox-font-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = FreshGame.NewHost();
    private readonly CaptureLogSink _log;

    public SystemFontTests()
    {
        Directory.CreateDirectory(_dir);
        // Log is there because NewHost captures the log unless told otherwise.
        _log = _host.Log!;
    }

    public void Dispose()
    {
        _host.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The rows cover an extension in either case, an existing file that is no font, a font name
    /// with no file behind it, and an empty answer.
    /// </summary>
    [SkippableTheory]
    [InlineData("Sans.ttf", "Sans.ttf")]
    [InlineData("Sans.OTF", "Sans.OTF")]
    [InlineData("fonts.conf", null)]
    [InlineData("missing.ttf", null)]
    [InlineData("", null)]
    public void The_file_fc_match_names_is_used_when_it_is_a_font_that_exists(string named, string? expected)
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-ins are shell scripts");
        // The files are empty, so a found font is accepted here by name and existence, not by
        // content.
        foreach (string f in (string[])["Sans.ttf", "Sans.OTF", "fonts.conf"]) File.WriteAllText(Path.Combine(_dir, f), "");
        // An empty name must stay empty: Path.Combine would turn it into the folder itself, which
        // exists.
        string answer = named.Length == 0 ? "" : Path.Combine(_dir, named);
        string fake = Script("printf '%s' '" + answer + "'");

        string? found = SystemFont.Find(fake, TimeSpan.FromSeconds(10));

        Assert.Equal(expected is null ? null : Path.Combine(_dir, expected), found);
    }

    [SkippableFact]
    public void A_failing_or_missing_query_falls_back_to_the_built_in_font()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-ins are shell scripts");
        File.WriteAllText(Path.Combine(_dir, "Sans.ttf"), "");

        // The path printed is a font that exists, so only the exit code 3 can make this null.
        Assert.Null(SystemFont.Find(Script("printf '%s' '" + Path.Combine(_dir, "Sans.ttf") + "'; exit 3"), TimeSpan.FromSeconds(10)));
        Assert.Null(SystemFont.Find(Path.Combine(_dir, "no-such-command"), TimeSpan.FromSeconds(10)));
        // One line for the failing script and one for the command that does not exist.
        Assert.Equal(2, _log.InfoLines.Count(l => l.Contains("built-in font", StringComparison.Ordinal)));
    }

    /// <summary>
    /// In the first row exec makes the queried process itself the sleeper; in the second the shell
    /// waits on a background child and writes that child's id to a file named after the script.
    /// </summary>
    [SkippableTheory]
    [InlineData("exec sleep 30")]
    [InlineData("sleep 30 & echo $! > \"$0.child\"; wait")]
    // It ends at once but leaves a child holding its output open: the answer never completes.
    [InlineData("printf '/x.ttf'; sleep 3 & exit 0")]
    public void A_query_that_hangs_is_stopped_with_its_children_and_the_start_goes_on(string body)
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-ins are shell scripts");
        string fake = Script(body);
        var clock = Stopwatch.StartNew();

        string? found = SystemFont.Find(fake, Short);

        Assert.Null(found);
        // Far above the 0.4 s limit but well under the 30 s sleeps, so waiting for those to finish
        // would fail here.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the query took " + clock.Elapsed);
        Assert.Contains(_log.ErrorLines, l => l.Contains("did not answer within 0.4 s", StringComparison.Ordinal));
        // Only the second row's script writes this file.
        if (File.Exists(fake + ".child"))
        {
            int child = int.Parse(File.ReadAllText(fake + ".child").Trim(), System.Globalization.CultureInfo.InvariantCulture);
            // Polled, because a killed process can take a moment to disappear.
            Assert.True(SpinWait.SpinUntil(() => Gone(child), TimeSpan.FromSeconds(3)), "the query's child " + child + " still runs");
        }
    }

    [SkippableFact]
    public void The_answer_gives_the_file_and_the_characters_it_holds_as_fontconfig_writes_them()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-ins are shell scripts");
        string cjk = Path.Combine(_dir, "Fallback.ttf");
        File.WriteAllText(cjk, "");
        // Answers like fc-match -f '%{file}\n%{charset}\n' PATTERN, choosing by the pattern it is given.
        string fake = Script("case \"$3\" in *charset=6226*) printf '%s\\n3000-303f 4e00-9fff\\n' '" + cjk + "';; *) exit 1;; esac");

        FontQueryResult r = SystemFont.Query(fake, SystemFont.PatternFor(0x6226), TimeSpan.FromSeconds(10));

        Assert.Equal("sans:charset=6226", SystemFont.PatternFor(0x6226));
        Assert.Equal(cjk, r.Answer?.File);
        // 6226 lies inside 4e00-9fff and 3000 is the first of 3000-303f, so a range's start counts
        // as held; 41 is in neither range.
        Assert.True(r.Answer!.Charset!.Contains(0x6226));
        Assert.True(r.Answer.Charset.Contains(0x3000));
        Assert.False(r.Answer.Charset.Contains(0x41));
        Assert.False(r.Stuck);
        // A plain "sans" takes the script's other branch, which exits with 1, so there is no
        // answer.
        Assert.Null(SystemFont.Query(fake, "sans", TimeSpan.FromSeconds(10)).Answer);
    }

    [SkippableFact]
    public void A_query_under_way_when_the_window_closes_is_stopped_with_its_process()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-ins are shell scripts");
        // exec keeps the process id, so the one written first is still the sleeper's.
        string fake = Script("echo $$ > \"$0.pid\"; exec sleep 30");
        // The token fires after 0.3 s while the query's own limit is 20 s, so ending within 5 s
        // shows that the token stopped it.
        using var closing = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        var clock = Stopwatch.StartNew();

        FontQueryResult r = SystemFont.Query(fake, SystemFont.PatternFor(0x6226), TimeSpan.FromSeconds(20), closing.Token);

        Assert.True(r.Stuck);
        Assert.Null(r.Answer);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the query took " + clock.Elapsed);
        int pid = int.Parse(File.ReadAllText(fake + ".pid").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(SpinWait.SpinUntil(() => Gone(pid), TimeSpan.FromSeconds(3)), "the query's process " + pid + " still runs");
    }

    /// <summary>No such process, or only its exit status is left (a zombie waiting for its new parent).</summary>
    private static bool Gone(int pid)
    {
        try
        {
            string stat = File.ReadAllText("/proc/" + pid + "/stat");
            // The state letter follows the name in parentheses, and the name may itself hold a
            // parenthesis, hence the last one: in "4321 (sleep) Z 1" it is at 11, and 11 + 2 is
            // the Z.
            return stat[(stat.LastIndexOf(')') + 2)..].StartsWith('Z');
        }
        catch (IOException)
        {
            // With the process gone its /proc entry is missing, and the exceptions for a missing
            // file or folder are IOExceptions.
            return true;
        }
    }

    private string Script(string body)
    {
        // A random name lets one test write several scripts without overwriting one.
        string path = Path.Combine(_dir, "fc-" + Guid.NewGuid().ToString("N")[..8]);
        File.WriteAllText(path, "#!/bin/sh\n" + body + "\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
