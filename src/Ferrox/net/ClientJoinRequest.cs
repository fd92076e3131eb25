namespace Ferrox.Net;

/// <summary>
/// Everything a join needs, handed in by the page or the command line that asks for it: the server's address, the
/// player's name and the tank type and skin chosen in the shop. <see cref="SimulatedLatencyMs"/> and
/// <see cref="SimulatedLossPercent"/> let tests and trials on loopback put a bad link between client and server.
/// </summary>
public sealed record ClientJoinRequest(string Host, int Port, string Name, int TankType, int Skin)
{
    /// <summary>
    /// True when the name, tank type and skin are to be the player's own as the game keeps them (the command line's
    /// join): the scene that builds the client's arena fills them in then.
    /// </summary>
    public bool FromChoices { get; init; }

    /// <summary>The game version the hello names: this game's own, unless a test plays an older client.</summary>
    public string GameVersion { get; init; } = Ferrox.Content.GameVersion.Number;

    /// <summary>Milliseconds each message is held back each way on a simulated bad link (<see cref="ClientLinkSimulation"/>); 0 for none.</summary>
    public int SimulatedLatencyMs { get; init; }

    /// <summary>Percent of unreliable messages the simulated link drops each way; 0 for none.</summary>
    public int SimulatedLossPercent { get; init; }

    /// <summary>The host name the player typed when <see cref="Host"/> is the address it was looked up to (the join page
    /// looks names up before it joins); null when <see cref="Host"/> is what was typed.</summary>
    public string? TypedHost { get; init; }

    /// <summary>"host:port" as the player typed it, for messages.</summary>
    public string Address => ((TypedHost ?? Host).Contains(':') ? "[" + (TypedHost ?? Host) + "]" : TypedHost ?? Host) + ":" + Port;

    /// <summary>
    /// "HOST", "HOST:PORT" or "[V6]:PORT" as a host and a port (<see cref="NetProtocol.DefaultPort"/> when none is given);
    /// false when the text is empty or the port is not 1..65535.
    /// </summary>
    public static bool TryParseAddress(string? text, out string host, out int port)
    {
        bool ok = HostAddress.TryParse(text, NetProtocol.DefaultPort, out HostAddress address, out _);
        host = ok ? address.Host : "";
        port = ok ? address.Port : NetProtocol.DefaultPort;
        return ok;
    }
}
