using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Scenes;

namespace Ferrox.Replay;

/// <summary>
/// Plays a recorded match again on an engine of its own: the engine starts at the recorded tick with the match seed,
/// the preference store holds the values the match read, the class-wide values are as they stood at the request, the
/// game scene is loaded and a <see cref="ReplayDirector"/> asks for the match the way the player did. Every tick's
/// input is then replaced with the recorded one. After <see cref="MatchRecording.Ticks"/> ticks the session is
/// <see cref="Finished"/> and <see cref="Matches"/> tells whether the state hash came out as recorded. Nothing is
/// recorded during a replay, and neither sponsor breaks, the catalogue nor the menus' scripted player take part.
/// The host steps it (<see cref="Step"/>, or <see cref="RunToEnd"/> as fast as it goes) and disposes it when done.
/// </summary>
public sealed class ReplaySession : IInputFeed, IMatchObserver, IDisposable
{
    private readonly InputTrackReader _input;
    private bool _fed;
    private bool _disposed;
    private ulong? _unloadHash;

    private ReplaySession(MatchRecording recording)
    {
        Recording = recording;
        _input = recording.OpenInput();
        Engine = new Engine(recording.TickLength, recording.MatchSeed, recording.FirstTick)
        {
            // Recorded pointer positions hit the same widgets in a layout of the recorded size, whatever the window.
            ScreenCanvasSize = recording.CanvasSize,
            Preferences = PreferencesOf(recording.Preferences),
        };
    }

    /// <summary>The recording being played.</summary>
    public MatchRecording Recording { get; }

    /// <summary>The replay's engine (current from <see cref="Start"/> on); the host ticks it through <see cref="Step"/>.</summary>
    public Engine Engine { get; }

    /// <summary>Recorded ticks played so far (ticks a viewer held the replay for do not count).</summary>
    public long TicksPlayed { get; private set; }

    /// <summary>Ticks still to play.</summary>
    public long TicksLeft => Recording.Ticks - TicksPlayed;

    /// <summary>True once every recorded tick has been played.</summary>
    public bool Finished => TicksPlayed >= Recording.Ticks;

    /// <summary>The state hash at the end of the last tick played (the end hash once <see cref="Finished"/>).</summary>
    public ulong Hash { get; private set; }

    /// <summary>True when the replay has finished with the state hash the match ended with.</summary>
    public bool Matches => Finished && Hash == Recording.EndHash;

    /// <summary>True once the replayed match asked for its match the way the recording did.</summary>
    public bool MatchStarted { get; private set; }

    /// <summary>
    /// Builds the replay: class-wide values and preferences as recorded, a fresh engine, the game scene and the
    /// director. The engine has its own preference store (an in-memory one holding what the match read: watching never
    /// touches the stored wallet) and the recorded screen canvas size. The class-wide values set are the replay engine's
    /// own (<see cref="ClassWideValues"/>): the engine that was current before keeps its own untouched.
    /// </summary>
    public static ReplaySession Start(MatchRecording recording)
    {
        var session = new ReplaySession(recording);
        Engine engine = session.Engine;
        engine.MakeCurrent();
        ClassWideValues.SetPlain(recording.ClassWide);
        Autopilot.RestartAfterDeath = false;
        engine.InputFeed = session;
        engine.TickEnded += session.OnTickEnded;
        Game.RegisterScenes();
        SceneManager.LoadScene(ArenaScene.BuildIndex);
        // Made last, so its start step runs after the page controller's.
        new GameObject(ReplayDirector.ObjectName).AddComponent(new ReplayDirector(session));
        return session;
    }

    /// <summary>Plays one tick (nothing once finished).</summary>
    public void Step()
    {
        if (Finished) return;
        Engine.Tick();
    }

    /// <summary>Plays every tick left, as fast as the machine goes; returns <see cref="Matches"/>.</summary>
    public bool RunToEnd()
    {
        while (!Finished) Engine.Tick();
        return Matches;
    }

    public void Feed(InputFrame frame, Engine engine)
    {
        long tick = TicksPlayed;
        _input.AdvanceTo(tick);
        frame.CopyFrom(_input.Current);
        _fed = true;
        if (tick == 0 && Recording.RequestedInTick)
        {
            // The request tick's presses and clicks made the request; the director makes it here instead.
            frame.Pressed.Clear();
            frame.Typed.Clear();
            frame.PointerDown = frame.PointerUp = false;
        }
    }

    /// <summary>
    /// The recorded match restarts the game and visual streams from the recorded seed, as when it was recorded (so the
    /// loading page shows the slide the match showed); a later request in the replay leaves them be.
    /// </summary>
    public int? RecordedSeed => MatchStarted ? null : Recording.MatchSeed;

    public void MatchBegan(MatchRun match) => MatchStarted = true;

    /// <summary>A session plays a recording.</summary>
    public bool PlaysRecording => true;

    /// <summary>True when <paramref name="engine"/> is playing a recording (its input is a replay's): nothing it credits is real.</summary>
    public static bool IsReplay(Engine engine) => engine.InputFeed is ReplaySession or ReplayHold { Inner: ReplaySession };

    public void MatchEnded(MatchRun match, bool sceneUnloading)
    {
        // As the recorder did: an unloading scene is hashed before its arena goes.
        if (sceneUnloading && TicksPlayed == Recording.Ticks - 1) _unloadHash = StateHash.Of(Engine.Scene);
    }

    /// <summary>Stops following the replay's ticks (the engine and its scene are left to the collector).</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _input.Dispose();
        Engine.TickEnded -= OnTickEnded;
        if (ReferenceEquals(Engine.InputFeed, this)) Engine.InputFeed = null;
    }

    // The replay's own store: an in-memory one holding what the match read.
    private static InMemoryPreferenceStore PreferencesOf(IReadOnlyList<RecordedPreference> values)
    {
        var store = new InMemoryPreferenceStore();
        foreach (RecordedPreference p in values) p.WriteTo(store);
        return store;
    }

    private void OnTickEnded(Engine engine)
    {
        // A tick the viewer held (no recorded frame used) is not one of the recording's.
        if (!_fed) return;
        _fed = false;
        TicksPlayed++;
        if (Finished) Hash = _unloadHash ?? StateHash.Of(engine.Scene);
    }
}
