/*
 * Checks the join address parser directly, then through the desktop command line, where a refused
 * address has to fail the whole option parse.
 */
using Ferrox.Desktop;
using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>The address a player types or gives <c>--join</c>: a host, a host and a port, an IPv6 address with or without one.</summary>
public sealed class ClientJoinAddressTests
{
    /// <summary>
    /// Ports 1 and 65535 are the ends of the accepted range. An IPv6 host comes back without its
    /// brackets, and a bare "::1" is all host, its last colon starting no port.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1", NetProtocol.DefaultPort)]
    [InlineData("127.0.0.1:28101", "127.0.0.1", 28101)]
    [InlineData("  localhost:1 ", "localhost", 1)]
    [InlineData("[::1]:65535", "::1", 65535)]
    [InlineData("::1", "::1", NetProtocol.DefaultPort)]
    [InlineData("[::1]", "::1", NetProtocol.DefaultPort)]
    public void A_good_address_gives_its_host_and_port(string text, string host, int port)
    {
        Assert.True(ClientJoinRequest.TryParseAddress(text, out string h, out int p));
        Assert.Equal((host, port), (h, p));
    }

    /// <summary>
    /// A colon with nothing after it is refused, not given the default port, and 0 and 65536 fall
    /// just outside the range.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(":28101")]
    [InlineData("host:0")]
    [InlineData("host:65536")]
    [InlineData("host:-1")]
    [InlineData("host:12ab")]
    [InlineData("host:")]
    [InlineData("[::1")]
    [InlineData("[::1]x")]
    public void A_bad_address_is_refused(string text) => Assert.False(ClientJoinRequest.TryParseAddress(text, out _, out _));

    [Theory]
    [InlineData("--join", "127.0.0.1:28101", true)]
    [InlineData("--join", "host:99999", false)]
    public void The_join_option_takes_only_an_address(string option, string value, bool ok)
    {
        Assert.Equal(ok, DesktopOptions.TryParse([option, value], out DesktopOptions o, out string error));
        // Join keeps the text as given, port included, not the split host.
        if (ok) Assert.Equal(value, o.Join);
        else Assert.Contains("--join", error);
    }
}
