using System.Globalization;
using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Net;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.UI;

namespace Ferrox.Replay;

/// <summary>
/// Records every match an engine plays into the <c>replays</c> folder of the data folder. Made by the host once, before
/// the first scene, it becomes the engine's input feed and taps the preference store. At a play request
/// (<see cref="MatchRun.Begin"/>) the match draws its seed from the game stream for it (<see cref="DrawsSeed"/>) and
/// restarts the stream from it, and the recorder keeps the setup; then it keeps each tick's input (changes only); when the match ends it takes the state hash (at
/// the end of the tick its last page showed in, or as the scene starts unloading) and writes the file on a worker, keeping the
/// newest <see cref="Keep"/> files. A write that fails is logged once and the game goes on.
/// </summary>
public sealed class MatchRecorder : IInputFeed, IMatchObserver, IReplayShelf, IDisposable
{
    /// <summary>The name of the data folder's subfolder that holds the recordings.</summary>
    public const string FolderName = "replays";

    /// <summary>Recordings kept by default; older ones are deleted after each write.</summary>
    public const int DefaultKeep = 20;

    private readonly Engine _engine;
    private readonly PreferenceTap _tap;

    // The engine's own store before the tap went in (null: the process's), given back on disposal.
    private readonly IPreferenceStore? _untapped;
    private readonly InputFrame _lastFrame = new();
    private readonly object _gate = new();
    private Task _writes = Task.CompletedTask;
    private InputTrack? _track;
    private MatchRecording? _setup;
    private bool _ending;
    private bool _failureLogged;
    private int _sequence;
    private int _written;
    private bool _disposed;
    private bool _inTick;
    private long _tickCountAtFeed;
    private readonly List<PausedSpan> _pauses = [];
    private UIHandler? _pages;

    /// <param name="engine">The engine whose matches are recorded; the recorder becomes its input feed.</param>
    /// <param name="folder">The folder the files go into (created when missing).</param>
    /// <param name="keep">How many of the newest recordings the folder keeps.</param>
    /// <param name="maxTicks">The longest match recorded, in ticks (at most <see cref="MatchRecording.MaxTicks"/>, what a file may hold).</param>
    public MatchRecorder(Engine engine, string folder, int keep = DefaultKeep, long maxTicks = MatchRecording.MaxTicks)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxTicks, 1);
        MaxTicks = Math.Min(maxTicks, MatchRecording.MaxTicks);
        _engine = engine;
        Folder = folder;
        Keep = keep;
        // The engine's own store is tapped (the process's when it has none), so two recorded games never share a tap.
        _untapped = engine.Preferences;
        _tap = new PreferenceTap(engine.Preferences ?? Prefs.Store);
        engine.Preferences = _tap;
        engine.InputFeed = this;
        engine.TickEnded += OnTickEnded;
    }

    /// <summary>The <c>replays</c> folder of a data folder.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FolderName);

    public string Folder { get; }

    public int Keep { get; }

    /// <summary>The longest match recorded, in ticks: a match that runs longer is dropped (one log line) and goes on unrecorded.</summary>
    public long MaxTicks { get; }

    /// <summary>True from a play request until the match's file is handed to the writer.</summary>
    public bool Recording => _track is not null;

    /// <summary>Files written so far (read after <see cref="WaitForWrites"/>).</summary>
    public int Written => Volatile.Read(ref _written);

    /// <summary>The last recording handed to the writer, or null before the first.</summary>
    public MatchRecording? LastRecording { get; private set; }

    /// <summary>The last match's recording is complete (none is being made now): the game-over page can show it again.</summary>
    public bool HasLastMatch => !Recording && LastRecording is not null;

    /// <summary>
    /// Shows the last match's recording again on <paramref name="engine"/> (<see cref="ReplayTheater.Watch"/>), once it
    /// is complete.
    /// </summary>
    public void WatchLastMatch(Engine engine)
    {
        if (!Recording && LastRecording is MatchRecording last) ReplayTheater.Watch(engine, last);
    }

    /// <summary>The path of the last recording handed to the writer, or null before the first.</summary>
    public string? LastPath { get; private set; }

    /// <summary>Bytes of every file handed to the writer, summed.</summary>
    public long BytesWritten { get; private set; }

    /// <summary>Ticks recorded into every file handed to the writer, summed.</summary>
    public long TicksRecorded { get; private set; }

    public void Feed(InputFrame frame, Engine engine)
    {
        // The game sees the pointer at the recorded resolution, so a replay puts it exactly where it was.
        InputTrack.Quantize(frame);
        _inTick = true;
        _tickCountAtFeed = engine.TickCount;
        _lastFrame.CopyFrom(frame);
        if (_track is not null && _track.Ticks >= MaxTicks)
        {
            // Longer than a recording may be (hours left on the pause page): this match goes unrecorded.
            Log.Info("This match has run past " + MaxTicks + " ticks: it is not recorded");
            _track = null;
            _setup = null;
            _ending = false;
        }

        _track?.Add(frame);
    }

    /// <summary>A recorded match restarts the game stream from a seed of its own, which the recording keeps.</summary>
    public bool DrawsSeed => true;

    public void MatchBegan(MatchRun match)
    {
        if (_track is not null) Finish();
        int seed = match.Seed ?? throw new InvalidOperationException("a recorded match begins with a seed");
        _tap.BeginMatch(AlwaysRecordedKeys());
        _pages = match.Pages;
        _setup = new MatchRecording
        {
            TickLength = _engine.TickLength,
            FirstTick = match.FirstTick,
            MatchSeed = seed,
            Kind = match.Kind,
            StartCanonPoints = match.Pages._player is { } p ? p._canonStrength : 0f,
            Autopilot = Ferrox.Match.Autopilot.Enabled,
            RequestedInTick = _inTick,
            CanvasSize = UILayout.ScreenCanvasSize,
            ClassWide = [.. ClassWideValues.Plain()],
        };
        _track = new InputTrack();
        _pauses.Clear();
        // A request during a tick: that tick's input was taken before it and opens the track. A request between ticks
        // (a host or a test calling the page controller) belongs to the next tick, whose input opens it.
        if (_inTick) _track.Add(_lastFrame);
        _ending = false;
    }

    public void MatchEnded(MatchRun match, bool sceneUnloading)
    {
        if (_track is null) return;
        // An unloading scene is hashed while its arena still stands: the ticks so far are the match (a host's reload
        // between ticks adds none, and one during a tick ends in the tick already fed).
        if (sceneUnloading) Finish();
        else _ending = true;
    }

    /// <summary>Waits until every file handed to the writer is written (or failed); true when done within the time.</summary>
    public bool WaitForWrites(TimeSpan? timeout = null)
    {
        Task writes;
        lock (_gate) writes = _writes;
        return writes.Wait(timeout ?? TimeSpan.FromSeconds(30));
    }

    /// <summary>Stops recording (a match still running is not written), waits for the writer and gives back the store.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _engine.TickEnded -= OnTickEnded;
        if (ReferenceEquals(_engine.InputFeed, this)) _engine.InputFeed = null;
        if (ReferenceEquals(_engine.Preferences, _tap)) _engine.Preferences = _untapped;
        _track = null;
        WaitForWrites();
    }

    // Keys the game reads before any scene is built (the window's settings and key bindings), which the tap may not see.
    private static IEnumerable<string> AlwaysRecordedKeys()
    {
        foreach (BoundAction a in KeyBindings.Actions) yield return GameSettings.BindingKeyPrefix + a;
        yield return SoundManager.MusicVolumeKey;
        yield return SoundManager.EffectsVolumeKey;
        yield return GameEnums.ProfileName;
        yield return GameEnums.totalCoins;
        // The window loads its settings before the recorder watches the store: the level must be kept all the same.
        yield return GameSettings.DifficultyKey;
    }

    private void OnTickEnded(Engine engine)
    {
        // A tick in which game time stood still was a paused one (ticks the engine ran paused do not advance it).
        if (_track is { Ticks: > 0 } && engine.TickCount == _tickCountAtFeed && _inTick) NotePaused(_track.Ticks - 1);
        _inTick = false;
        if (_ending && _track is not null) Finish();
    }

    // Tick index (of the track) ran paused: it lengthens the last span when it follows it.
    private void NotePaused(long index)
    {
        if (_pauses.Count > 0 && _pauses[^1].End == index) _pauses[^1] = _pauses[^1] with { Ticks = _pauses[^1].Ticks + 1 };
        else if (_pauses.Count < MatchRecording.MaxPauses) _pauses.Add(new PausedSpan(index, 1));
    }

    private void Finish()
    {
        InputTrack track = _track!;
        MatchRecording setup = _setup!;
        ServerTape? people = PeopleOf(_pages, setup.FirstTick, _engine.TickCount);
        _pages = null;
        _track = null;
        _setup = null;
        _ending = false;
        if (people is { Cut: true })
        {
            Log.Info("This hosted match's people changed their input more often than a recording may hold: it is not written");
            return;
        }

        var rec = new MatchRecording
        {
            TickLength = setup.TickLength,
            FirstTick = setup.FirstTick,
            MatchSeed = setup.MatchSeed,
            Kind = setup.Kind,
            StartCanonPoints = setup.StartCanonPoints,
            Autopilot = setup.Autopilot,
            RequestedInTick = setup.RequestedInTick,
            CanvasSize = setup.CanvasSize,
            ClassWide = setup.ClassWide,
            Preferences = _tap.EndMatch(),
            Ticks = track.Ticks,
            EndHash = StateHash.Of(_engine.Scene),
            PackedInput = track.Packed(),
            Pauses = [.. _pauses],
            People = people,
        };
        byte[] bytes = rec.ToBytes();
        if (bytes.Length > MatchRecording.MaxFileBytes)
        {
            Log.Info("This match's recording would be " + bytes.Length + " bytes, more than a recording may be: it is not written");
            return;
        }

        string name = "match-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-"
            + (++_sequence).ToString("D5", CultureInfo.InvariantCulture) + MatchRecording.FileExtension;
        string path = Path.Combine(Folder, name);
        LastRecording = rec;
        LastPath = path;
        BytesWritten += bytes.Length;
        TicksRecorded += rec.Ticks;
        lock (_gate) _writes = _writes.ContinueWith(_ => Write(path, bytes), TaskScheduler.Default);
    }

    // The people of the match when it was hosted from the window: a copy of the tape its server began in this match
    // (the newest, should the arena hold the servers of earlier ones), as far as it has run; null when not hosted.
    private static ServerTape? PeopleOf(UIHandler? pages, long firstTick, long tickNow)
    {
        if (pages?.maingameObject is not { } arena || !GameObject.Exists(arena)) return null;
        ServerTape? found = null;
        foreach (HostedMatch hosted in arena.GetComponents<HostedMatch>())
        {
            if (hosted.Tape is { } t && t.FirstTick >= firstTick && (found is null || t.FirstTick > found.FirstTick)) found = t;
        }

        if (found is null) return null;
        if (found.Cut) return found;
        var copy = new ServerTape
        {
            Seed = found.Seed,
            FirstTick = found.FirstTick,
            TickLength = found.TickLength,
            GameVersion = found.GameVersion,
            ClassWide = found.ClassWide,
            Tanks = found.Tanks,
            Ticks = Math.Max(0, tickNow - found.FirstTick),
        };
        copy.Entries.AddRange(found.Entries);
        return copy;
    }

    // On the writer: the file, then the oldest files beyond the kept number.
    private void Write(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            MatchRecording.WriteAtomically(path, bytes);
            Interlocked.Increment(ref _written);
            string[] files = Directory.GetFiles(Folder, "match-*" + MatchRecording.FileExtension);
            Array.Sort(files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length - Keep; i++) File.Delete(files[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (_failureLogged) return;
            _failureLogged = true;
            Log.Error("Match recordings cannot be written into " + Folder + " (" + e.Message + "); matches go on unrecorded.");
        }
    }
}
