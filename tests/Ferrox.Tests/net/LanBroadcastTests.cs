/*
 * Checks how the addresses for the LAN query are chosen from a given setting, an environment
 * variable, the loopback marker and the interfaces' broadcast addresses. Most tests call
 * LanBroadcast.Targets with a made-up environment from Env and the fixed list in TwoNetworks, so
 * the result does not depend on the machine's variables or adapters. The first test instead reads
 * the real process environment, which LanLoopbackMarker sets when the test assembly loads. The
 * last two tests cover the mask arithmetic behind an interface's broadcast address and the
 * command-line option that carries a target.
 */
using System.Net;
using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>Where the LAN query goes: the setting, the interfaces' default, and the loopback marker that keeps the tests off every real network.</summary>
public sealed class LanBroadcastTests
{
    /// <summary>
    /// Stands in for the environment. A name not in the list makes FirstOrDefault return the
    /// default tuple, whose Value is null, so it reads as a variable that is not set; Env() with no
    /// arguments is an environment without the marker.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// The first address comes twice on purpose, as when two adapters sit on one network: the tests
    /// expect two targets from these three, in first-seen order.
    /// </summary>
    private static readonly Func<IEnumerable<IPAddress>> TwoNetworks =
        () => [IPAddress.Parse("192.168.1.255"), IPAddress.Parse("10.0.255.255"), IPAddress.Parse("192.168.1.255")];

    [Fact]
    public void This_test_run_carries_the_marker_and_every_default_target_is_loopback()
    {
        Assert.True(LanBroadcast.LoopbackOnly(), LanBroadcast.LoopbackOnlyVariable + " is not set for the test run");
        IReadOnlyList<IPEndPoint> targets = LanBroadcast.Targets(null);
        IPEndPoint only = Assert.Single(targets);
        Assert.Equal(new IPEndPoint(LanBroadcast.LoopbackBroadcast, HostAddress.DefaultPort), only);
        Assert.All(new LanSettings().Targets(), t => Assert.True(IPAddress.IsLoopback(t.Address), t + " is off loopback"));
    }

    [Fact]
    public void Without_the_marker_the_default_is_each_interface_broadcast_once_on_the_port()
    {
        IReadOnlyList<IPEndPoint> targets = LanBroadcast.Targets(null, 4000, Env(), TwoNetworks);
        Assert.Equal(["192.168.1.255:4000", "10.0.255.255:4000"], targets.Select(t => t.ToString()));
    }

    [Fact]
    public void Without_the_marker_and_without_interfaces_the_limited_broadcast_is_used()
    {
        IPEndPoint only = Assert.Single(LanBroadcast.Targets(null, 27960, Env(), () => []));
        Assert.Equal(new IPEndPoint(IPAddress.Broadcast, 27960), only);
    }

    /// <summary>
    /// Runs with the marker set. A target without a port takes the 27960 passed to Targets, one
    /// with a port keeps its own, and a null variable counts as not set.
    /// </summary>
    [Theory]
    [InlineData("127.255.255.255", null, "127.255.255.255:27960")]
    [InlineData("127.0.0.1:28000", null, "127.0.0.1:28000")]
    [InlineData(null, "127.255.255.255:28001", "127.255.255.255:28001")]
    // The command line wins over the variable.
    [InlineData("127.0.0.2", "127.255.255.255:28001", "127.0.0.2:27960")]
    public void A_loopback_setting_is_taken_under_the_marker(string? given, string? variable, string expected)
    {
        Func<string, string?> env = Env((LanBroadcast.LoopbackOnlyVariable, "1"), (LanBroadcast.EnvironmentVariable, variable!));
        Assert.Equal(expected, Assert.Single(LanBroadcast.Targets(given, 27960, env, TwoNetworks)).ToString());
    }

    [Theory]
    [InlineData("192.168.1.255")]
    [InlineData("255.255.255.255:27960")]
    [InlineData("10.1.2.3")]
    public void Under_the_marker_an_address_off_loopback_is_refused_for_the_loopback_broadcast(string given)
    {
        Func<string, string?> env = Env((LanBroadcast.LoopbackOnlyVariable, "1"));
        Assert.Equal("127.255.255.255:27960", Assert.Single(LanBroadcast.Targets(given, 27960, env, TwoNetworks)).ToString());
    }

    [Fact]
    public void Without_the_marker_a_given_address_replaces_the_interfaces()
    {
        Assert.Equal("192.168.7.255:27961", Assert.Single(LanBroadcast.Targets("192.168.7.255:27961", 27960, Env(), TwoNetworks)).ToString());
    }

    [Theory]
    [InlineData("not an address")]
    [InlineData("example.com")]
    [InlineData("::1")]
    [InlineData("127.0.0.1:0")]
    public void A_setting_that_is_no_IPv4_address_is_refused(string text)
    {
        Assert.False(LanBroadcast.TryParseTarget(text, 27960, out _, out string error));
        Assert.NotEmpty(error);
        // A bad variable costs a log line; the default stands.
        Func<string, string?> env = Env((LanBroadcast.EnvironmentVariable, text));
        Assert.Equal(["192.168.1.255:27960", "10.0.255.255:27960"], LanBroadcast.Targets(null, 27960, env, TwoNetworks).Select(t => t.ToString()));
    }

    [Theory]
    [InlineData("192.168.1.20", "255.255.255.0", "192.168.1.255")]
    [InlineData("10.20.30.40", "255.0.0.0", "10.255.255.255")]
    [InlineData("172.16.5.9", "255.255.240.0", "172.16.15.255")]
    [InlineData("192.168.1.20", "255.255.255.254", null)]
    [InlineData("192.168.1.20", "255.255.255.255", null)]
    public void An_interface_broadcast_is_its_address_with_the_host_bits_set(string address, string mask, string? expected)
    {
        Assert.Equal(expected, LanBroadcast.BroadcastOf(IPAddress.Parse(address), IPAddress.Parse(mask))?.ToString());
    }

    [Theory]
    [InlineData("--lan-broadcast", "127.255.255.255:28000", null)]
    [InlineData("--lan-broadcast=192.168.1.255", null, null)]
    [InlineData("--lan-broadcast", "example.org", "not an IPv4 address")]
    [InlineData("--lan-broadcast", "127.0.0.1:70000", "Not a port")]
    public void The_command_line_takes_an_IPv4_target_and_refuses_anything_else(string option, string? value, string? refusal)
    {
        // A null value means the option and its target are one argument joined by "=", so the
        // expected target is then cut from the option itself.
        string[] args = value is null ? [option] : [option, value];
        bool ok = Ferrox.Desktop.DesktopOptions.TryParse(args, out Ferrox.Desktop.DesktopOptions o, out string error);
        if (refusal is null)
        {
            Assert.True(ok, error);
            Assert.Equal(value ?? option.Split('=')[1], o.LanBroadcast);
        }
        else
        {
            Assert.False(ok);
            Assert.Contains(refusal, error, StringComparison.Ordinal);
            // The refusal has to stay on one line.
            Assert.DoesNotContain("\n", error, StringComparison.Ordinal);
        }
    }
}
