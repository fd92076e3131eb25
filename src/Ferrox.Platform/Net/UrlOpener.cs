using System.ComponentModel;
using System.Diagnostics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Net;

/// <summary>
/// Opens a web page in the user's browser: store pages, promoted apps. Only absolute http and https addresses are
/// opened, and the address is handed to the desktop's opener as one argument, never through a shell, so an address
/// from a downloaded catalogue cannot run anything.
/// </summary>
public static class UrlOpener
{
    private static Action<ProcessStartInfo> _processLauncher = StartProcess;

    /// <summary>
    /// Starts the opener process; tests replace it to see what would be started. Replaced while an engine is current, it
    /// is that engine's own (<see cref="Engine.UrlLauncher"/>), so tests running at once each see their own.
    /// </summary>
    internal static Action<ProcessStartInfo> Launcher
    {
        get => Engine.CurrentOrNull?.UrlLauncher ?? _processLauncher;
        set
        {
            if (Engine.CurrentOrNull is Engine engine) engine.UrlLauncher = value;
            else _processLauncher = value;
        }
    }

    public static void Open(string url)
    {
        if (!TryNormalize(url, out string? absolute))
        {
            Log.Error("Not opening \"" + Printable(url) + "\": only absolute http and https addresses are opened");
            return;
        }

        ProcessStartInfo start = CreateStartInfo(absolute);
        try
        {
            Launcher(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("Could not open " + absolute + " with " + start.FileName + ": " + e.Message);
        }
    }

    /// <summary>The address in its escaped absolute form, when it is an http or https address with a host.</summary>
    internal static bool TryNormalize(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? absolute)
    {
        absolute = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        absolute = uri.AbsoluteUri;
        return true;
    }

    internal static ProcessStartInfo CreateStartInfo(string absoluteUrl)
    {
        if (OperatingSystem.IsWindows())
        {
            // The shell's URL association, not cmd.exe: the address is not parsed as a command line.
            return new ProcessStartInfo(absoluteUrl) { UseShellExecute = true };
        }

        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(absoluteUrl);
        return start;
    }

    private static void StartProcess(ProcessStartInfo start)
    {
        // Not waited for: the opener hands the address to the browser and exits on its own.
        using Process? process = Process.Start(start);
    }

    // Keeps a refused address on one log line.
    private static string Printable(string? url)
    {
        if (url is null) return "";
        string text = new(url.Select(ch => char.IsControl(ch) ? '?' : ch).ToArray());
        return text.Length > 200 ? text[..200] + "..." : text;
    }
}
