using Ferrox.Net;

namespace Ferrox.Frontend;

/// <summary>
/// What the "Play online" page's "Join" hands the address to: the game's network client, which connects, shows its own
/// progress and refusals, and takes the player into the server's match. The scene gives the page one
/// (<see cref="PlayOnlinePage.joiner"/>).
/// </summary>
public interface IJoin
{
    /// <summary>Starts joining the server at <paramref name="address"/> (parsed and checked by the page).</summary>
    void Join(HostAddress address);
}
