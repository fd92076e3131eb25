namespace Ferrox.Platform.Net;

/// <summary>How the machine could reach the internet, judged from its network interfaces alone (no traffic is sent).</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
