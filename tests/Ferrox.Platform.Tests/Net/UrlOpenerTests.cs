/*
 * Checks which addresses UrlOpener.Open passes on and in what form. The constructor puts a
 * recorder in the static UrlOpener.Launcher and adds a capturing sink to Log, so each test can
 * compare what would have started with what was logged. Dispose undoes both.
 */
using System.ComponentModel;
using System.Diagnostics;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Net;

namespace Ferrox.Tests.Platform.Net;

/// <summary>The opener is replaced by a recorder: no browser is started.</summary>
[Collection(ProcessWide.Name)]
public sealed class UrlOpenerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the launcher from before
    /// the replacement.
    /// </summary>
    private readonly Action<ProcessStartInfo> _realLauncher = UrlOpener.Launcher;
    private readonly List<ProcessStartInfo> _started = [];
    private readonly CaptureLogSink _log = new();

    public UrlOpenerTests()
    {
        UrlOpener.Launcher = _started.Add;
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        UrlOpener.Launcher = _realLauncher;
        Log.RemoveSink(_log);
    }

    /// <summary>
    /// The expected argument is the normalised address: a bare host gains a slash, and space, | and
    /// ` are escaped, while ; $ and parentheses stay.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store?id=com.ferrox.tanks", "https://example.com/store?id=com.ferrox.tanks")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("https://example.com/a b;$(touch x)|`id`", "https://example.com/a%20b;$(touch%20x)%7C%60id%60")]
    public void A_web_address_is_handed_over_as_one_argument_without_a_shell(string url, string argument)
    {
        UrlOpener.Open(url);

        ProcessStartInfo start = Assert.Single(_started);
        if (OperatingSystem.IsWindows())
        {
            Assert.True(start.UseShellExecute);
            Assert.Equal(argument, start.FileName);
        }
        else
        {
            Assert.False(start.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
            Assert.Equal([argument], start.ArgumentList);
            // Process.Start throws if both Arguments and ArgumentList are filled.
            Assert.Equal("", start.Arguments);
        }

        Assert.Empty(_log.ErrorLines);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:player@example.com")]
    [InlineData("ftp://example.com/x")]
    [InlineData("example.com/store")]
    [InlineData("--help")]
    [InlineData("http://")]
    [InlineData("   ")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_else_is_refused_and_logged(string? url)
    {
        UrlOpener.Open(url!);

        Assert.Empty(_started);
        // Null and blank input must give the same single refusal line, not an exception.
        Assert.Single(_log.ErrorLines, l => l.StartsWith("Not opening", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        // Process.Start reports a missing program with this exception type, and code 2 means file
        // not found.
        UrlOpener.Launcher = _ => throw new Win32Exception(2, "No such file or directory");

        UrlOpener.Open("https://example.com/");

        Assert.Single(_log.ErrorLines, l => l.Contains("Could not open https://example.com/", StringComparison.Ordinal));
    }
}
