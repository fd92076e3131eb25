using System.Net;
using System.Net.Sockets;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Net;

/// <summary>
/// "Host a match": the server of a match played in this window. Added to the arena by the "Play online" page as the
/// online match begins (its loading page); when the arena shows (the match starts) it opens a <see cref="ServerArena"/>
/// on a child object, listening on <see cref="ServerOptions.Address"/> and <see cref="ServerOptions.Port"/> (the window
/// listens on every address of the machine, so the LAN list's broadcast reaches it), and the people who join play in this arena beside the host's tank. When the arena
/// hides (the host's game over) or the scene is left, the server closes: the people are told "The server closed the
/// match". A port that cannot be had is logged and the match plays on unhosted.
/// </summary>
public sealed class HostedMatch : Component
{
    /// <summary>
    /// Entries the tape of a hosted match's people keeps (about 5 MB written, more than the host's recording of the match
    /// may hold): a longer one is cut and the match goes unrecorded, rather than the tape growing without end.
    /// </summary>
    public const int MaxTapedEntries = 150_000;

    private readonly ServerOptions _options;
    private readonly ServerTape? _playback;
    private GameObject? _holder;

    /// <param name="options">Where the server listens and what it is called.</param>
    /// <param name="playback">The people of a recorded hosted match, to play again instead of listening (a replay of the
    /// host's match): no socket opens and the tape's people join, leave and drive at the ticks it recorded.</param>
    public HostedMatch(ServerOptions options, ServerTape? playback = null)
    {
        _options = playback is null ? options : options with { Tanks = playback.Tanks };
        _playback = playback;
    }

    /// <summary>
    /// The people of this hosted match as the server taped them from its opening (joins, leaves, applied input, new
    /// tanks after deaths, by tick); kept after the server closes, for the host's recording of the match. Null when the
    /// server did not open or a tape is being played.
    /// </summary>
    public ServerTape? Tape { get; private set; }

    /// <summary>The server while the hosted match runs; null before, after, or when its port could not be had.</summary>
    public ServerArena? Server { get; private set; }

    /// <summary>
    /// True while this match is hosted: its server is open, or a recorded hosted match's people are being played again
    /// (a replay of the host's match, which goes on under the match menu as the match itself did).
    /// </summary>
    public bool Hosting => Server is { IsRunning: true } || (_playback is not null && Server is not null);

    /// <summary>Why the server did not open, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// The options of a match hosted by <paramref name="hostName"/>: "NAME's match" in the LAN list, the game's port,
    /// listening on <paramref name="bind"/>: every address of the machine by default (the window's "Host a match", which
    /// the LAN list's broadcast must reach), 127.0.0.1 in the tests.
    /// </summary>
    public static ServerOptions OptionsFor(string hostName, int port = NetProtocol.DefaultPort, IPAddress? bind = null) => new()
    {
        Address = bind ?? IPAddress.Any,
        Port = port,
        Name = PersonName.Clean(hostName) + "'s match",
        Log = line => Log.Info("Hosted match: " + line),
    };

    /// <summary>Adds the server of a hosted match to <paramref name="arena"/>; it opens when the arena shows.</summary>
    public static HostedMatch AddTo(GameObject arena, ServerOptions options) => arena.AddComponent(new HostedMatch(options));

    /// <summary>Adds to <paramref name="arena"/> the server of a recorded hosted match, playing <paramref name="people"/> again.</summary>
    public static HostedMatch PlayBackIn(GameObject arena, ServerTape people) =>
        arena.AddComponent(new HostedMatch(OptionsFor("Replay", 0) with { Address = IPAddress.Loopback, Log = null }, people));

    protected override void Start() => Open();

    protected override void OnDisable() => Close();

    protected override void OnDestroy() => Close();

    private void Open()
    {
        if (Server is not null) return;
        var server = new ServerArena(_options, _playback);
        if (_playback is null)
        {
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
        }

        _holder = new GameObject("HostedServer");
        _holder.SetParent(gameObject);
        Server = _holder.AddComponent(server);
        // The tape of its people from the opening on (the seed and the class-wide values are the host's recording's).
        server.BeginTape(0, [], MaxTapedEntries);
        Tape = server.Tape;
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
