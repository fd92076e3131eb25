using Ferrox.Frontend;
using Ferrox.Net;

namespace Ferrox.Scenes;

/// <summary>
/// The "Play online" page's "Join": the game scene is loaded anew as the client's arena of the server at the address,
/// under the name, tank type and skin the player keeps (as the command line's join does).
/// </summary>
public sealed class PageJoin : IJoin
{
    public void Join(HostAddress address) =>
        ClientValues.Join(new ClientJoinRequest(address.Host, address.Port, "", 0, 0) { FromChoices = true });
}
