using System.Diagnostics;
using System.Globalization;
using Ferrox.Platform.Logging;

namespace Ferrox.Desktop;

/// <summary>
/// Asks fontconfig for font files: once when the window opens for the system's sans-serif font
/// (<c>fc-match -f '%{file}\n%{charset}\n' sans</c>), and later, from a worker, for a font that holds a character the
/// first font lacks (pattern <c>sans:charset=6226</c>). Every answer is awaited for at most <see cref="Timeout"/>: a query
/// that hangs (a stuck font cache, a wedged file system) is killed with every process it started, and the game goes on
/// with what it has (raylib's built-in font at start).
/// </summary>
internal static class SystemFont
{
    /// <summary>How long a query is awaited; a cold font cache takes a second or two.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>The pattern of the first font: the system's sans-serif choice.</summary>
    public const string SansPattern = "sans";

    /// <summary>
    /// A readable .ttf or .otf file named by <paramref name="command"/> (fc-match, or a stand-in in tests) for "sans", or
    /// null (logged) when the command is missing, fails, hangs past <paramref name="timeout"/> or names no such file.
    /// </summary>
    public static string? Find(string command, TimeSpan timeout) => FindSans(command, timeout).Answer?.File;

    /// <summary>As <see cref="Find"/>, with the file's characters and whether the query hung; the problem is logged.</summary>
    public static FontQueryResult FindSans(string command, TimeSpan timeout)
    {
        FontQueryResult r = Query(command, SansPattern, timeout);
        if (r.Problem is not null)
        {
            if (r.TimedOut) Log.Error(r.Problem + "; using raylib's built-in font");
            else Log.Info(r.Problem + "; using raylib's built-in font");
        }

        return r;
    }

    /// <summary>The fontconfig pattern for a sans-serif font holding <paramref name="codepoint"/>.</summary>
    public static string PatternFor(int codepoint) => SansPattern + ":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs <paramref name="command"/> for <paramref name="pattern"/> and reads its answer: the first line a font file
    /// (.ttf or .otf that exists), the second the characters it holds. Logs nothing (it may run on a worker): the
    /// result says what went wrong, and <see cref="FontQueryResult.Stuck"/> when the command hung and was stopped.
    /// <paramref name="cancel"/> (the window closing) stops a query under way, with every process it started.
    /// </summary>
    public static FontQueryResult Query(string command, string pattern, TimeSpan timeout, CancellationToken cancel = default)
    {
        var psi = new ProcessStartInfo(command, ["-f", "%{file}\\n%{charset}\\n", pattern])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        Process? p;
        try
        {
            p = Process.Start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return new FontQueryResult(null, "No font query (" + command + ": " + e.Message + ")", Stuck: true);
        }

        if (p is null) return new FontQueryResult(null, "No font query (" + command + " did not start)", Stuck: true);
        using (p)
        {
            var clock = Stopwatch.StartNew();
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // The output ends when every process holding the pipe is gone, which a child left behind can delay too.
            bool done;
            try
            {
                done = p.WaitForExitAsync(cancel).Wait(timeout) && output.Wait(Remaining(timeout, clock), cancel);
            }
            catch (Exception e) when (e is AggregateException or OperationCanceledException)
            {
                Stop(p);
                return new FontQueryResult(null, command + " was stopped: the window closed", Stuck: true);
            }

            if (!done)
            {
                Stop(p);
                return new FontQueryResult(null, command + " did not answer within "
                    + timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s and was stopped", Stuck: true, TimedOut: true);
            }

            string text = output.Result;
            int nl = text.IndexOf('\n');
            string file = (nl < 0 ? text : text[..nl]).Trim();
            string ext = Path.GetExtension(file).ToLowerInvariant();
            if (p.ExitCode == 0 && File.Exists(file) && (ext == ".ttf" || ext == ".otf"))
            {
                string rest = nl < 0 ? "" : text[(nl + 1)..];
                CodepointRanges? charset = rest.Trim().Length == 0 ? null : CodepointRanges.Parse(rest);
                return new FontQueryResult(new FontAnswer(file, charset), null, Stuck: false);
            }

            return new FontQueryResult(null, command + " named no TrueType or OpenType file (exit " + p.ExitCode + ", \"" + Shorten(file) + "\")",
                Stuck: false);
        }
    }

    private static TimeSpan Remaining(TimeSpan timeout, Stopwatch clock)
    {
        TimeSpan left = timeout - clock.Elapsed;
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    private static void Stop(Process p)
    {
        try
        {
            p.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // It ended on its own meanwhile, or cannot be ended by us: either way the game does not wait for it.
        }
    }

    private static string Shorten(string s) => s.Length <= 200 ? s : s[..200] + "…";
}
