using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Replay;
using Xunit.Abstractions;

namespace Ferrox.Tests.Replay;

/// <summary>A match steered twin-stick (the aim changing every tick, as a moving mouse makes it) replays to its hash.</summary>
public class AimReplayTests(ITestOutputHelper output)
{
    [Trait(TestCategory.Key, TestCategory.Soak)]
    [Fact]
    public void A_match_aimed_every_tick_replays_to_its_hash_and_keeps_its_aim()
    {
        (MatchRecording rec, long size) = PlayedMatch.Record(seed: 19, online: false, ticks: 60 * 60, (host, t) =>
        {
            if (t % 45 == 0) host.Input.Drive = new Vector2(MathF.Cos(t * 0.37f), MathF.Sin(t * 0.37f));
            // The cursor circles the tank slowly; now and then it rests on it (no aim for a moment).
            host.Input.Aim = t % 600 < 40 ? Vector2.Zero : new Vector2(MathF.Cos(t * 0.021f), MathF.Sin(t * 0.021f));
            if (t % 13 == 0) host.Input.Press(Key.Space);
            if (t % 13 == 2) host.Input.Release(Key.Space);
            host.Input.FireHeld = t % 200 is > 150 and < 190;
        });
        output.WriteLine("recording: " + size + " bytes for " + rec.Ticks + " ticks");

        bool aimed = false;
        using (InputTrackReader input = rec.OpenInput())
        {
            for (long t = 0; t < rec.Ticks && !aimed; t++)
            {
                input.AdvanceTo(t);
                aimed = input.Current.Aim != Vector2.Zero;
            }
        }

        Assert.True(aimed, "no tick of the recording aims");
        PlayedMatch.ReplaysToItsHash(rec);
    }
}
