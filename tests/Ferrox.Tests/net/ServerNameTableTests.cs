using Ferrox.Net;

namespace Ferrox.Tests.Net;

/// <summary>
/// The server's name ids over a long life: ids of names no tank bears any more are freed and given again, the table
/// stays small however many people came and went, and a client never sees an id's old name on a tank that now bears
/// another.
/// </summary>
public sealed class ServerNameTableTests
{
    [Fact]
    public void Seventy_thousand_names_coming_and_going_keep_the_table_small_and_every_held_id_distinct()
    {
        // Twenty tanks, one of which takes a new person's name every tick: more distinct names than a 16-bit id has.
        var table = new ServerNameTable();
        var ids = new ushort[20];
        for (int pass = 1; pass <= 70_000; pass++)
        {
            for (int t = 0; t < ids.Length; t++)
            {
                string name = t == pass % ids.Length ? "person" + pass : "tank" + t + "-" + (pass - (pass - t + ids.Length) % ids.Length);
                ids[t] = table.Use(name, person: t == pass % ids.Length, pass);
                Assert.NotEqual(0, ids[t]);
            }

            table.Sweep(pass);
            table.ForgetNew();
            table.ForgetFreed();
            Assert.Equal(ids.Length, ids.Distinct().Count());
            Assert.True(table.Count <= ids.Length * (table.HoldPasses + 31), "the table holds " + table.Count + " ids");
        }

        Assert.True(table.Given > ushort.MaxValue, "no id was given again");
        foreach (var (id, name, _) in table.Held()) Assert.Equal(id, table.Use(name, name.StartsWith("person", StringComparison.Ordinal), 70_000));
    }

    [Fact]
    public void A_freed_id_is_not_given_again_while_a_name_event_for_it_is_on_its_way()
    {
        var table = new ServerNameTable(maxId: 2, holdPasses: 1);
        ushort a = table.Use("Ana", true, 1);
        table.Unsettle(a);
        table.Sweep(40); // Ana gone, her id freed
        Assert.Equal([a], table.Freed);
        ushort b = table.Use("Bo", true, 40);
        ushort c = table.Use("Cy", true, 40);
        Assert.NotEqual(a, b);
        Assert.Equal(0, c); // the only other id is still on its way to someone: no name rather than a wrong one
        table.Settle(a);
        Assert.Equal(a, table.Use("Cy", true, 41));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(25)]
    public void Computer_tanks_renamed_over_and_over_never_show_an_ids_old_name_on_the_clients(int boLossPercent)
    {
        // Few ids, so they are freed and given again many times in the run; two people play throughout, Bo behind a
        // link that drops some of what the server sends (a lost name comes again after snapshots sent behind it).
        using var world = new ServerWorld(nameIds: 400);
        using var link = new LossyLink(world.Port, boLossPercent, seed: 5);
        using var ana = new WireClient(world.Port, name: "Ana");
        using var bo = new WireClient(link.Port, name: "Bo");
        world.Host.Engine.TickEnded += _ => link.Pump();
        Assert.True(world.StepUntil(() => world.Server.People.Count(p => p.Tank is not null) == 2, 5, ana, bo));

        // Every name each tank (by net id) bore on the server, and what the clients showed, checked after each tick.
        var bore = new Dictionary<ushort, HashSet<string>>();
        var shown = new List<(ushort Tank, string Name, int Round)>();
        int round = 0, named = 0;
        var wrong = new List<string>();
        foreach (WireClient c in new[] { ana, bo })
        {
            c.SnapshotSeen = state =>
            {
                foreach (WireEntity e in state.Values)
                {
                    if (e.Kind == WireEntityKind.Tank && e.NameId != 0) shown.Add((e.Id, c.Names.GetValueOrDefault(e.NameId, "(untold)"), round));
                }
            };
        }

        for (int tick = 0; tick < 45 * 60; tick++)
        {
            if (tick % 30 == 0)
            {
                round++;
                int k = 0;
                foreach (AIPlayer t in world.Server.Tanks().OfType<AIPlayer>().Where(t => !t.isPerson).ToArray()) t._name = "r" + round + "-" + k++;
            }

            world.Step(ana, bo);
            foreach (BasePlayer t in world.Server.Tanks())
            {
                ushort id = world.Server.NetIdOf(t.gameObject);
                if (id != 0) (bore.TryGetValue(id, out var names) ? names : bore[id] = []).Add(t._name);
            }

            // A name shown must be one the tank bore, and a renamed tank's at most one renaming old.
            foreach (var (tank, name, at) in shown)
            {
                named++;
                bool fresh = !name.StartsWith('r') || name.IndexOf('-') is not (> 1 and int dash) || !int.TryParse(name[1..dash], out int r) || r >= at - 1;
                if (!bore.TryGetValue(tank, out var names) || !names.Contains(name) || !fresh) wrong.Add("round " + at + ": tank " + tank + " shown as " + name);
            }

            shown.Clear();
            Assert.True(world.Server.NameTable.Count <= 400);
        }

        Assert.True(world.Server.NameTable.Given > 2 * 400, "ids were given " + world.Server.NameTable.Given + " times");
        Assert.True(named > 2_000, "only " + named + " named tanks were seen");
        Assert.True(wrong.Count == 0, wrong.Count + " stale names, first: " + string.Join("; ", wrong.Take(5)));
        Assert.Equal(2, world.Server.PeopleCount);
        Assert.True(boLossPercent == 0 || link.Dropped > 200, "the link dropped only " + link.Dropped);
    }
}
