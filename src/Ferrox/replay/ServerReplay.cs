using Ferrox.Net;
using Ferrox.Platform;
using Ferrox.Platform.Core;

namespace Ferrox.Replay;

/// <summary>
/// Plays a networked match's tape again, headless and without the network: an engine of its own starting at the tick the
/// arena was built at, the server's match code fed the tape's people, joins, leaves and input frames at their ticks,
/// for the tape's number of ticks; then the state hash, which a faithful replay finds equal to the tape's. It runs on a
/// thread of its own, so the engine current on the caller's thread stays current.
/// </summary>
public static class ServerReplay
{
    /// <summary>The state hash at the end of <paramref name="tape"/>'s last tick, played again.</summary>
    public static ulong Play(ServerTape tape)
    {
        ulong hash = 0;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                var engine = new Engine(tape.TickLength, tape.Seed, tape.FirstTick) { Preferences = new InMemoryPreferenceStore() };
                engine.MakeCurrent();
                using var driver = new ServerDriver(tape);
                driver.Begin();
                for (long i = 0; i < tape.Ticks; i++) engine.Tick();
                hash = StateHash.Of(engine.Scene);
            }
            catch (Exception e)
            {
                failure = e;
            }
        }, 16 * 1024 * 1024) { Name = "server replay" };
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("the tape could not be played again", failure);
        return hash;
    }

    /// <summary>True when <paramref name="tape"/> played again ends in the hash it recorded.</summary>
    public static bool Matches(ServerTape tape) => Play(tape) == tape.EndHash;
}
