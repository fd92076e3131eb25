using Ferrox.Replay;

namespace Ferrox.Tests.Replay;

/// <summary>
/// A headless soak the way <c>--headless</c> plays it (the scripted player on the tank and on the menus, match after
/// match) with a match recorder attached, into a temporary replays folder.
/// </summary>
internal sealed class SoakRecordings : IDisposable
{
    public SoakRecordings(int seed, bool online, int matches, double maxSeconds, double matchSeconds = double.PositiveInfinity)
    {
        Folder = Directory.CreateTempSubdirectory("ferrox-replays-").FullName;
        using var host = FreshGame.NewHost(1.0 / 60.0, seed);
        using var recorder = new MatchRecorder(host.Engine, Folder, keep: 100);
        using var driver = new MatchDriver(online, matchSeconds);
        driver.Begin();
        while (Paths.Count < matches && host.Now < maxSeconds)
        {
            host.Step();
            driver.AfterTick();
            if (recorder.LastPath is { } p && (Paths.Count == 0 || Paths[^1] != p)) Paths.Add(p);
        }

        recorder.WaitForWrites();
        Exceptions = FreshGame.LoggedExceptions(host);
        Summary = driver.Watch.Summary();
        BytesWritten = recorder.BytesWritten;
        TicksRecorded = recorder.TicksRecorded;
    }

    public string Folder { get; }

    /// <summary>The recordings in the order the matches ended.</summary>
    public List<string> Paths { get; } = [];

    public List<string> Exceptions { get; } = [];

    public string Summary { get; } = "";

    public long BytesWritten { get; }

    public long TicksRecorded { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
