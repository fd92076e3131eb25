using System.Globalization;
using Ferrox.Net;
using Ferrox.Platform.Logging;

namespace Ferrox.Replay;

/// <summary>
/// Keeps every match a server plays: as each match's tape ends (<see cref="ServerArena.MatchTaped"/>) it takes the state
/// hash of the arena as the match left it and writes the tape into the replays folder on a worker, keeping the newest
/// <see cref="Keep"/> server tapes. A write that fails is logged once and the server goes on.
/// </summary>
public sealed class ServerRecorder : IDisposable
{
    /// <summary>The file name's ending of a server tape.</summary>
    public const string FileExtension = ".fxtape";

    private readonly ServerArena _server;
    private readonly object _gate = new();
    private Task _writes = Task.CompletedTask;
    private bool _failureLogged;
    private int _sequence;

    public ServerRecorder(ServerArena server, string folder, int keep = MatchRecorder.DefaultKeep)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, 1);
        _server = server;
        Folder = folder;
        Keep = keep;
        server.MatchTaped += OnTaped;
    }

    public string Folder { get; }

    public int Keep { get; }

    /// <summary>The last tape ended, with its hash; null before the first.</summary>
    public ServerTape? LastTape { get; private set; }

    public string? LastPath { get; private set; }

    /// <summary>Waits until every tape handed to the writer is written (or failed).</summary>
    public bool WaitForWrites(TimeSpan? timeout = null)
    {
        Task writes;
        lock (_gate) writes = _writes;
        return writes.Wait(timeout ?? TimeSpan.FromSeconds(30));
    }

    public void Dispose()
    {
        _server.MatchTaped -= OnTaped;
        WaitForWrites();
    }

    private void OnTaped(ServerTape tape)
    {
        tape.EndHash = StateHash.Current();
        LastTape = tape;
        if (tape.Cut)
        {
            Log.Info("A server match's tape ran past " + tape.Limit + " entries: it would not play the match again and is not written");
            return;
        }

        byte[] bytes = tape.ToBytes();
        string path = Path.Combine(Folder, "server-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + "-"
            + (++_sequence).ToString("D5", CultureInfo.InvariantCulture) + FileExtension);
        LastPath = path;
        lock (_gate) _writes = _writes.ContinueWith(_ => Write(path, bytes), TaskScheduler.Default);
    }

    private void Write(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            MatchRecording.WriteAtomically(path, bytes);
            string[] files = Directory.GetFiles(Folder, "server-*" + FileExtension);
            Array.Sort(files, StringComparer.Ordinal);
            for (int i = 0; i < files.Length - Keep; i++) File.Delete(files[i]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (_failureLogged) return;
            _failureLogged = true;
            Log.Error("Server tapes cannot be written into " + Folder + " (" + e.Message + "); matches go on unrecorded.");
        }
    }
}
