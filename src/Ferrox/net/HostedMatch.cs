using System.Net;
using System.Net.Sockets;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Net;

/// <summary>
/// "Host a match": the server of a match played in this window. Added to the arena by the "Play online" page as the
/// online match begins (its loading page); when the arena shows (the match starts) it opens a <see cref="ServerArena"/>
/// on a child object, listening on every address of the machine on <see cref="ServerOptions.Port"/> (so the LAN
/// list's broadcast reaches it), and the people who join play in this arena beside the host's tank. When the arena
/// hides (the host's game over) or the scene is left, the server closes: the people are told "The server closed the
/// match". A port that cannot be had is logged and the match plays on unhosted.
/// </summary>
public sealed class HostedMatch : Component
{
    private readonly ServerOptions _options;
    private GameObject? _holder;

    public HostedMatch(ServerOptions options) => _options = options;

    /// <summary>The server while the hosted match runs; null before, after, or when its port could not be had.</summary>
    public ServerArena? Server { get; private set; }

    /// <summary>Why the server did not open, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>The options of a match hosted by <paramref name="hostName"/>: "NAME's match" in the LAN list, the game's port.</summary>
    public static ServerOptions OptionsFor(string hostName, int port = NetProtocol.DefaultPort) => new()
    {
        Address = IPAddress.Any,
        Port = port,
        Name = PersonName.Clean(hostName) + "'s match",
        Log = line => Log.Info("Hosted match: " + line),
    };

    /// <summary>Adds the server of a hosted match to <paramref name="arena"/>; it opens when the arena shows.</summary>
    public static HostedMatch AddTo(GameObject arena, ServerOptions options) => arena.AddComponent(new HostedMatch(options));

    protected override void Start() => Open();

    protected override void OnDisable() => Close();

    protected override void OnDestroy() => Close();

    private void Open()
    {
        if (Server is not null) return;
        var server = new ServerArena(_options);
        try
        {
            server.Open();
        }
        catch (SocketException e)
        {
            Problem = "UDP port " + _options.Port + " cannot be had (" + e.SocketErrorCode + "): the match is not hosted";
            Log.Error("Hosted match: " + Problem);
            return;
        }

        _holder = new GameObject("HostedServer");
        _holder.SetParent(gameObject);
        Server = _holder.AddComponent(server);
    }

    private void Close()
    {
        if (Server is null) return;
        Server.Close("The server closed the match");
        Server = null;
        if (_holder is not null && GameObject.Exists(_holder)) GameObject.Destroy(_holder);
        _holder = null;
    }
}
