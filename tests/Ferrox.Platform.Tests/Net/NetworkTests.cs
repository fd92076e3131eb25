/*
 * Checks how Network turns a machine's interfaces into a reachability value. The table test passes
 * made-up snapshots straight to Network.Classify, so its results do not depend on the machine
 * running it. The other test reads the static Network.Reachability with an override set, and
 * clears the override afterwards.
 */
using System.Net;
using System.Net.NetworkInformation;
using Ferrox.Platform.Net;

namespace Ferrox.Tests.Platform.Net;

/// <summary>
/// ReachabilityOverride is static, and xUnit does not run the tests of one collection in parallel
/// with each other, so they cannot see each other's override.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class NetworkTests
{
    /// <summary>
    /// Leaving out the addresses gives an empty array, which the "up with no address" row uses.
    /// </summary>
    private static InterfaceSnapshot Nic(NetworkInterfaceType type, OperationalStatus status, params string[] addresses) =>
        new(type, status, addresses.Select(IPAddress.Parse).ToArray());

    /// <summary>
    /// In these rows a wired or wireless interface counts only if it is up and has an address
    /// beyond the link-local ones (fe80::, 169.254.x.x). The Ppp modem counts even with status
    /// Unknown, while loopback with that status does not. The last row lists the modem first, so
    /// taking the first usable interface would give the wrong answer.
    /// </summary>
    public static TheoryData<string, InterfaceSnapshot[], NetworkReachability> Machines => new()
    {
        { "no interfaces", [], NetworkReachability.NotReachable },
        {
            "loopback only",
            [Nic(NetworkInterfaceType.Loopback, OperationalStatus.Unknown, "127.0.0.1", "::1")],
            NetworkReachability.NotReachable
        },
        {
            "cable plugged in",
            [
                Nic(NetworkInterfaceType.Loopback, OperationalStatus.Unknown, "127.0.0.1"),
                Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "192.0.2.2", "fe80::1"),
            ],
            NetworkReachability.ReachableViaLocalAreaNetwork
        },
        {
            "IPv6 only",
            [Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "2001:db8::5", "fe80::5")],
            NetworkReachability.ReachableViaLocalAreaNetwork
        },
        {
            "up but only link-local addresses",
            [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up, "fe80::fc:ff:fe00:1", "169.254.10.20")],
            NetworkReachability.NotReachable
        },
        {
            "an address on an interface that is down",
            [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Down, "192.0.2.2")],
            NetworkReachability.NotReachable
        },
        {
            "up with no address",
            [Nic(NetworkInterfaceType.Ethernet, OperationalStatus.Up)],
            NetworkReachability.NotReachable
        },
        {
            "a mobile broadband modem",
            [Nic(NetworkInterfaceType.Ppp, OperationalStatus.Unknown, "10.64.1.7")],
            NetworkReachability.ReachableViaCarrierDataNetwork
        },
        {
            "modem and wireless: the wireless wins",
            [
                Nic(NetworkInterfaceType.Wwanpp, OperationalStatus.Up, "10.64.1.7"),
                Nic(NetworkInterfaceType.Wireless80211, OperationalStatus.Up, "192.168.1.9"),
            ],
            NetworkReachability.ReachableViaLocalAreaNetwork
        },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Reachability_follows_the_interfaces(string label, InterfaceSnapshot[] interfaces, NetworkReachability expected)
    {
        // Assert.True is used because it takes a message: a failure then names the row by its
        // label.
        Assert.True(expected == Network.Classify(interfaces), label);
    }

    [Fact]
    public void An_override_answers_instead_of_the_interfaces()
    {
        try
        {
            Network.ReachabilityOverride = () => NetworkReachability.NotReachable;
            Assert.Equal(NetworkReachability.NotReachable, Network.Reachability);
            // Two different answers in turn show that the override is asked again on each read,
            // and at least one of them must differ from the machine's real state.
            Network.ReachabilityOverride = () => NetworkReachability.ReachableViaLocalAreaNetwork;
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Network.Reachability);
        }
        finally
        {
            Network.ReachabilityOverride = null;
        }
    }
}
