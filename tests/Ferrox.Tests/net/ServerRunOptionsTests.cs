/*
 * Hands argument arrays to DesktopOptions.TryParse and checks either the values it read or the
 * exact sentence it refuses with. No server is started, so the ports and addresses are only parsed
 * here.
 */
using Ferrox.Desktop;

namespace Ferrox.Tests.Net;

/// <summary>The dedicated server's command line: its options, their ranges, and what does not go with it.</summary>
public sealed class ServerRunOptionsTests
{
    [Fact]
    public void The_server_options_are_read()
    {
        // Both ways of giving a value are mixed here, "--port 28050" as two arguments and
        // "--max-players=4" as one. "Friday night" is a single array element, so its space reaches
        // the parser intact.
        Assert.True(DesktopOptions.TryParse(["--server", "--port", "28050", "--max-players=4", "--name", "Friday night", "--bind", "127.0.0.1"], out DesktopOptions o, out string error), error);
        Assert.Equal(System.Net.IPAddress.Loopback, o.BindAddress);
        Assert.True(o.Server);
        Assert.Equal(28050, o.Port);
        Assert.Equal(4, o.MaxPlayers);
        Assert.Equal("Friday night", o.ServerName);
    }

    [Theory]
    [InlineData("--server --port 0", "--port: \"0\" is not a port from 1 to 65535")]
    [InlineData("--server --port 70000", "--port: \"70000\" is not a port from 1 to 65535")]
    [InlineData("--server --max-players 21", "--max-players: \"21\" is not a number of people from 1 to 20")]
    [InlineData("--server --max-players 0", "--max-players: \"0\" is not a number of people from 1 to 20")]
    [InlineData("--port 28050", "--port needs --server")]
    [InlineData("--name X", "--name needs --server")]
    [InlineData("--server --bind localhost", "--bind: \"localhost\" is not an IPv4 address (e.g. 127.0.0.1 or 0.0.0.0)")]
    [InlineData("--server --bind ::1", "--bind: \"::1\" is not an IPv4 address (e.g. 127.0.0.1 or 0.0.0.0)")]
    [InlineData("--server --headless", "--server and --headless are two different runs; leave one of them out")]
    [InlineData("--server --screenshot /tmp/x.png", "--screenshot needs the window, and --server opens none; leave one of them out")]
    [InlineData("--server --autoplay", "--server has no player of its own to play; leave out --autoplay")]
    public void A_bad_or_conflicting_server_option_is_refused_with_a_reason(string line, string expected)
    {
        // The line is split at each space, so a value in these rows cannot hold one. The rows sit
        // at the edges of the ranges: 0 and 21 are one step outside 1 to 20 people, and "::1" is a
        // real address but IPv6.
        Assert.False(DesktopOptions.TryParse(line.Split(' '), out _, out string error));
        // The whole message is compared, so rewording one in the parser means changing its row
        // here.
        Assert.Equal(expected, error);
    }
}
