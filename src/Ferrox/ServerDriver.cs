using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Scenes;

namespace Ferrox;

/// <summary>
/// Runs a dedicated server's matches, one after another: the online-styled arena with no player's tank in it (its tank
/// is built and put away before it wakes, so nothing of the match waits on it), the <see cref="ServerArena"/> beside it
/// on an object kept across loads, and a match that has run <see cref="MatchSeconds"/> ended (people told, the
/// arena built anew; people stay connected and get new tanks). The host ticks the engine and calls
/// <see cref="AfterTick"/> after every tick.
/// </summary>
public sealed class ServerDriver : IDisposable
{
    /// <summary>A match's length unless told otherwise: ten minutes of game time.</summary>
    public const double DefaultMatchSeconds = 600;

    private readonly ServerOptions _options;
    private readonly ServerTape? _playback;
    private ServerArena? _server;

    public ServerDriver(ServerOptions options, double matchSeconds = DefaultMatchSeconds)
    {
        _options = options;
        MatchSeconds = matchSeconds;
    }

    /// <summary>A driver that plays <paramref name="tape"/> again: its arena, its people and their input, no network.</summary>
    public ServerDriver(ServerTape tape)
    {
        _playback = tape;
        _options = new ServerOptions { Tanks = tape.Tanks, Port = 0 };
        MatchSeconds = double.PositiveInfinity;
    }

    public double MatchSeconds { get; }

    /// <summary>The server; set by <see cref="Begin"/>.</summary>
    public ServerArena Server => _server ?? throw new InvalidOperationException("the server has not begun");

    /// <summary>Matches that ran their time.</summary>
    public int CompletedMatches { get; private set; }

    /// <summary>
    /// Opens the server (throws <see cref="System.Net.Sockets.SocketException"/> when its port is taken) and loads the
    /// first arena.
    /// </summary>
    public void Begin()
    {
        GameManager.isOnline = true;
        GameManager.isNetActive = true;
        GameManager.isChallengeMode = false;
        Game.RegisterScenes();
        SceneManager.Register(ArenaScene.BuildIndex, ArenaScene.SceneName, BuildArena);
        var holder = new GameObject("Server");
        GameObject.DontDestroyOnLoad(holder);
        var server = new ServerArena(_options, _playback) { MatchLengthSeconds = (float)Math.Min(MatchSeconds, DefaultMatchSeconds) };
        if (_playback is null) server.Open();
        _server = holder.AddComponent(server);
        SceneManager.LoadScene(ArenaScene.BuildIndex);
    }

    /// <summary>Call after every tick: ends a match that has run its time and builds the next.</summary>
    public void AfterTick()
    {
        if (_server is null || !_server.IsRunning) return;
        if (_server.MatchNumber > 0 && _server.MatchSeconds >= MatchSeconds - 1e-9)
        {
            _server.EndMatch();
            CompletedMatches++;
            SceneManager.ReloadActiveScene();
        }
    }

    /// <summary>Closes the server: people are told and disconnected.</summary>
    public void Close(string message = "The server closed the match") => _server?.Close(message);

    public void Dispose() => Close();

    // The arena of every match: the game stream restarted from a seed of the match's own (kept on its tape with the
    // class-wide values), then the game scene as a window builds it, with the player's tank put away before it wakes
    // and the arena shown at once (no menus in between).
    private void BuildArena()
    {
        RandomStream stream = Engine.Current.Random;
        int seed;
        if (_playback is not null)
        {
            seed = _playback.Seed;
            ClassWideValues.SetPlain(_playback.ClassWide);
        }
        else
        {
            seed = stream.Range(int.MinValue, int.MaxValue);
        }

        stream.Seed(seed);
        _server?.BeginTape(seed, ClassWideValues.Plain());
        ArenaScene.Build();
        // The scene's creation steps wait for the build to end: the page controller is found, not yet registered.
        UIHandler? ui = null;
        foreach (GameObject root in Engine.Current.Scene.Roots)
        {
            ui ??= root.GetComponentInChildren<UIHandler>(true);
        }

        if (ui is null) return;
        ui._player?.gameObject.SetActive(false);
        ui.maingameObject?.SetActive(true);
    }
}
