/*
 * Exercises HostAddress.TryParse with accepted texts, refused texts and over-long names, then
 * checks that ToString writes a form that TryParse reads back to an equal address.
 */
using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>The address a player types on the "Play online" page: what is taken, and what is refused with a reason.</summary>
public sealed class LanAddressTests
{
    /// <summary>
    /// A text without a port gets the default, 27960. Several colons without brackets are read as a
    /// bare IPv6 address, so an IPv6 address needs brackets to carry a port. Outer blanks are
    /// trimmed, a trailing dot is kept, and 1 and 65535 are the outermost ports taken.
    /// </summary>
    [Theory]
    [InlineData("192.168.1.20", "192.168.1.20", 27960)]
    [InlineData("  192.168.1.20:28000 ", "192.168.1.20", 28000)]
    [InlineData("game-host.example.org", "game-host.example.org", 27960)]
    [InlineData("localhost:1", "localhost", 1)]
    [InlineData("host.:65535", "host.", 65535)]
    [InlineData("[::1]:28000", "::1", 28000)]
    [InlineData("[fe80::1]", "fe80::1", 27960)]
    [InlineData("::1", "::1", 27960)]
    [InlineData("2001:db8::7", "2001:db8::7", 27960)]
    public void An_address_is_read_as_host_and_port(string text, string host, int port)
    {
        Assert.True(HostAddress.TryParse(text, HostAddress.DefaultPort, out HostAddress a, out string error), error);
        Assert.Equal(new HostAddress(host, port), a);
    }

    [Theory]
    [InlineData("", "Type a server's address")]
    [InlineData("   ", "Type a server's address")]
    [InlineData("host:0", "Not a port")]
    [InlineData("host:65536", "Not a port")]
    [InlineData("host:-1", "Not a port")]
    [InlineData("host:+80", "Not a port")]
    [InlineData("host: 80", "Not a port")]
    [InlineData("host:", "Not a port")]
    [InlineData(":27960", "needs a host")]
    [InlineData("bad host", "Not a host name")]
    [InlineData("host;rm -rf", "Not a host name")]
    [InlineData("-host", "Not a host name")]
    [InlineData("a..b", "Not a host name")]
    [InlineData("hôte", "Not a host name")]
    [InlineData("http://host", "Not a port")]
    [InlineData("[::1", "closing ]")]
    [InlineData("[::1]x", "only :port")]
    [InlineData("[host]:80", "Only an IPv6 address")]
    [InlineData("[::1]:99999", "Not a port")]
    [InlineData("1:2:3:zz", "Not an address")]
    public void A_text_that_is_no_address_is_refused_with_a_reason(string text, string reason)
    {
        Assert.False(HostAddress.TryParse(text, HostAddress.DefaultPort, out _, out string error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_text_past_the_longest_name_is_refused_before_it_is_read()
    {
        Assert.False(HostAddress.TryParse(new string('a', HostAddress.MaxLength + 1), 27960, out _, out string error));
        Assert.Contains("too long", error, StringComparison.Ordinal);
        // The first label has 64 letters, one more than DNS allows; only the refusal is checked
        // here, not its reason.
        Assert.False(HostAddress.TryParse(new string('a', 64) + ".com", 27960, out _, out _));
    }

    [Theory]
    [InlineData("1.2.3.4", 27960, "1.2.3.4:27960")]
    [InlineData("::1", 28000, "[::1]:28000")]
    public void An_address_reads_back_as_it_parses(string host, int port, string text)
    {
        var a = new HostAddress(host, port);
        Assert.Equal(text, a.ToString());
        // The default port passed here is 1, so a ToString that left out the port would come back
        // with 1 and fail the comparison.
        Assert.True(HostAddress.TryParse(a.ToString(), 1, out HostAddress again, out _));
        Assert.Equal(a, again);
    }
}
