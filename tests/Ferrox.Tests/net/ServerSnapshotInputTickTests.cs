using System.Numerics;
using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>
/// A snapshot's "last input applied" names the input whose travel its positions already hold: the own tank in it is
/// where the server had that tank just after that input's tick, not one tick of travel behind, so the client's
/// prediction (the server's state, then the inputs after the one named) lands where the server's tank is.
/// </summary>
public sealed class ServerSnapshotInputTickTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -1f)]
    [InlineData(-0.7f, 0.7f)]
    public void The_own_tank_in_a_snapshot_is_where_the_server_had_it_after_the_input_named(float driveX, float driveY)
    {
        using var world = new ServerWorld();
        using var ana = new WireClient(world.Port, name: "Ana");
        Assert.True(world.StepUntil(() => world.Server.People.SingleOrDefault()?.Tank is not null && ana.OwnTank is not null, 3, ana));
        ServerPerson anaP = world.Server.People.Single();

        // Where the tank stood once each input tick had moved it (the first tick that input was applied).
        var afterInput = new Dictionary<int, Vector2>();
        var offsets = new List<float>();
        var frame = new PersonInputFrame(0, driveX, driveY, driveX, driveY, false);
        int lastChecked = -1;
        for (int i = 0; i < 60; i++)
        {
            world.Host.Step();
            world.Driver.AfterTick();
            if (anaP.Tank is { } t) afterInput.TryAdd(anaP.Driver.LastAppliedTick, new Vector2(t.transform.position.X, t.transform.position.Y));
            ana.Step(frame);
            if (ana.NewestTick != lastChecked && ana.OwnTank is { } own && afterInput.TryGetValue(ana.LastInputTick, out Vector2 truth)
                && ana.LastInputTick > afterInput.Keys.Min() + 5)
            {
                lastChecked = ana.NewestTick;
                offsets.Add(Vector2.Distance(new Vector2(own.X, own.Y), truth));
            }
        }

        Assert.True(offsets.Count >= 15, "too few snapshots of the own tank while it drove: " + offsets.Count);
        // A tick's travel is 0.2 units; the positions go over the wire as floats.
        offsets.Sort();
        Assert.True(offsets[offsets.Count * 9 / 10] < 0.02f, "the own tank in the snapshots is off the server's after the input named by: " + string.Join(", ", offsets));
    }
}
