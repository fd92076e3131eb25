using System.Net;
using System.Net.NetworkInformation;

namespace Ferrox.Platform.Net;

/// <summary>What <see cref="Network"/> looks at in one network interface.</summary>
public readonly record struct InterfaceSnapshot(
    NetworkInterfaceType Type,
    OperationalStatus Status,
    IReadOnlyList<IPAddress> Addresses);
