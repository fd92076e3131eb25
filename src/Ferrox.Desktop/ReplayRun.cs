using Ferrox.Replay;

namespace Ferrox.Desktop;

/// <summary>
/// <c>--replay FILE --headless</c>: plays a match recording as fast as the machine ticks and prints one line,
/// <c>replay ticks=N hash=0x… recorded=0x… match=yes|no</c>. Exit code 0 when the replay ends with the recorded hash,
/// 1 when it does not. (A file that is refused never gets here: the command line gives its one line and exit code 2.)
/// </summary>
internal static class ReplayRun
{
    public static int Run(MatchRecording recording, TextWriter output)
    {
        using ReplaySession replay = ReplaySession.Start(recording);
        bool matches = replay.RunToEnd();
        output.WriteLine(ReplayTheater.SummaryOf(replay));
        return matches ? 0 : 1;
    }
}
