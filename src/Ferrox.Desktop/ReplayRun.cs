using Ferrox.Platform;

namespace Ferrox.Desktop;

/// <summary>
/// <c>--replay FILE --headless</c>: plays a match recording as fast as the machine ticks and prints one line,
/// <c>replay ticks=N hash=0x… recorded=0x… match=yes|no</c>. Exit code 0 when the replay ends with the recorded hash,
/// 1 when it does not, 2 when the file is refused (the reason on stderr).
/// </summary>
internal static class ReplayRun
{
    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        if (!MatchRecording.TryLoad(path, out MatchRecording? recording, out string problem))
        {
            errors.WriteLine("Ferrox: " + problem);
            return 2;
        }

        using ReplaySession replay = ReplaySession.Start(recording);
        bool matches = replay.RunToEnd();
        output.WriteLine("replay ticks=" + replay.TicksPlayed + " hash=" + StateHash.Format(replay.Hash) + " recorded="
            + StateHash.Format(recording.EndHash) + " match=" + (matches ? "yes" : "no"));
        return matches ? 0 : 1;
    }
}
