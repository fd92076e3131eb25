using System.Diagnostics;
using System.Globalization;
using Ferrox.Platform;

namespace Ferrox.Desktop;

/// <summary>
/// Asks fontconfig (<c>fc-match -f '%{file}' sans</c>) for the system's sans-serif font file, once when the window
/// opens. The answer is awaited for at most <see cref="Timeout"/>: a query that hangs (a stuck font cache, a wedged
/// file system) is killed with every process it started, and the game starts with raylib's built-in font.
/// </summary>
internal static class SystemFont
{
    /// <summary>How long the start waits for fc-match; a cold font cache takes a second or two.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// A readable .ttf or .otf file named by <paramref name="command"/> (fc-match, or a stand-in in tests), or null
    /// (logged) when the command is missing, fails, hangs past <paramref name="timeout"/> or names no such file.
    /// </summary>
    public static string? Find(string command, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo(command, ["-f", "%{file}", "sans"])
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
            Log.Info("No font query (" + command + ": " + e.Message + "); using raylib's built-in font");
            return null;
        }

        if (p is null) return null;
        using (p)
        {
            var clock = Stopwatch.StartNew();
            Task<string> output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // The output ends when every process holding the pipe is gone, which a child left behind can delay too.
            bool done = p.WaitForExit(timeout) && output.Wait(Remaining(timeout, clock));
            if (!done)
            {
                Stop(p);
                Log.Error(command + " did not answer within " + timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)
                    + " s and was stopped; using raylib's built-in font");
                return null;
            }

            string file = output.Result.Trim();
            string ext = Path.GetExtension(file).ToLowerInvariant();
            if (p.ExitCode == 0 && File.Exists(file) && (ext == ".ttf" || ext == ".otf")) return file;
            Log.Info(command + " named no TrueType or OpenType file (exit " + p.ExitCode + ", \"" + Shorten(file) + "\"); using raylib's built-in font");
            return null;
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
