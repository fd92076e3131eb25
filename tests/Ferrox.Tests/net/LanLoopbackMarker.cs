using System.Runtime.CompilerServices;
using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>
/// Sets the loopback marker for the whole test run, before any test runs: every LAN query the tests make, and every
/// game process they start (which inherits the variable), goes to 127.255.255.255 and never to a real interface's
/// broadcast address. <see cref="LanBroadcastTests"/> checks it holds.
/// </summary>
internal static class LanLoopbackMarker
{
    [ModuleInitializer]
    internal static void Set() => Environment.SetEnvironmentVariable(LanBroadcast.LoopbackOnlyVariable, "1");
}
