using System.Reflection;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Replay;

namespace Ferrox.Tests;

/// <summary>
/// Two games in one process: two engines on two threads in lockstep, each playing matches with the scripted player
/// (one online-styled, one classic, different seeds, wallets and sound switches). Each ends in the state hash it ends in
/// when played alone, its class-wide values go through the same numbers at every tick, and every object they name
/// belongs to its own engine. A class-wide value held for the whole process again would be written by both games.
/// </summary>
public sealed class TwoGamesTests
{
    private const int Ticks = 45 * 60;

    private sealed record Setup(string Name, int Seed, bool Online, int Coins, bool MuteMusic);

    private sealed class Played
    {
        public readonly List<string> Values = [];
        public readonly List<string> Foreign = [];
        public ulong Hash;
        public int Matches;
    }

    private static readonly Setup[] Games =
    [
        new("left", Seed: 101, Online: true, Coins: 500, MuteMusic: false),
        new("right", Seed: 202, Online: false, Coins: 9000, MuteMusic: true),
    ];

    [Fact]
    public void Two_games_on_two_threads_end_as_each_ends_alone()
    {
        Played[] alone = Games.Select(g => Play(g, null)).ToArray();

        var together = new Played[2];
        Exception?[] failures = new Exception?[2];
        using var lockstep = new Barrier(2);
        var threads = new Thread[2];
        for (int n = 0; n < 2; n++)
        {
            int who = n;
            threads[n] = new Thread(() =>
            {
                try
                {
                    together[who] = Play(Games[who], lockstep);
                }
                catch (Exception e)
                {
                    failures[who] = e;
                    lockstep.RemoveParticipant();
                }
            });
            threads[n].Start();
        }

        foreach (Thread t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(3)), "a game's thread did not finish");
        Assert.Null(failures[0]);
        Assert.Null(failures[1]);
        for (int i = 0; i < 2; i++)
        {
            string who = Games[i].Name;
            Assert.True(alone[i].Matches >= 2, who + " played too few matches to tell: " + alone[i].Matches);
            Assert.True(together[i].Foreign.Count == 0, who + " names objects of the other game: " + string.Join(", ", together[i].Foreign.Distinct()));
            int differ = Enumerable.Range(0, alone[i].Values.Count).FirstOrDefault(k => alone[i].Values[k] != together[i].Values[k], -1);
            Assert.True(differ < 0, who + " at tick " + differ + ":\nalone    " + (differ < 0 ? "" : alone[i].Values[differ])
                + "\ntogether " + (differ < 0 ? "" : together[i].Values[differ]));
            Assert.Equal(StateHash.Format(alone[i].Hash), StateHash.Format(together[i].Hash));
        }

        // The two games differ, so a value they shared would have shown.
        Assert.NotEqual(alone[0].Values[^1], alone[1].Values[^1]);
    }

    private static Played Play(Setup setup, Barrier? lockstep)
    {
        var played = new Played();
        using var game = new FreshGame(seed: setup.Seed, online: setup.Online);
        HeadlessHost host = game.Host;
        Prefs.SetInt(GameEnums.totalCoins, setup.Coins);
        SoundManager.ismutemusic = setup.MuteMusic;
        using var driver = new MatchDriver(setup.Online, matchSeconds: 15);
        driver.Begin();
        for (int t = 0; t < Ticks; t++)
        {
            lockstep?.SignalAndWait();
            host.Step();
            driver.AfterTick();
            played.Values.Add(Describe());
            if (t % 60 == 0) Foreign(host.Engine, played.Foreign);
        }

        played.Matches = driver.CompletedMatches;
        played.Hash = StateHash.Of(host.Engine.Scene);
        Foreign(host.Engine, played.Foreign);
        return played;
    }

    // The plain values by name, and which references are set.
    private static string Describe() =>
        string.Join(" ", ClassWideValues.Plain().Select(p => p.Name + "=" + p.Value))
        + " set:" + string.Join(",", References().Where(r => r.Value is not null).Select(r => r.Name));

    // Class-wide references (and listeners) that point at an object of another engine than this one.
    private static void Foreign(Engine own, List<string> into)
    {
        foreach ((string name, object? value) in References())
        {
            IEnumerable<object?> targets = value is Delegate d ? d.GetInvocationList().Select(x => x.Target) : [value];
            foreach (object? target in targets)
            {
                if (target is Component c && !ReferenceEquals(c.gameObject.Engine, own)) into.Add(name);
            }
        }
    }

    private static IEnumerable<(string Name, object? Value)> References()
    {
        yield return ("StoreManager.coinsUpdatedEvent", StoreManager.Listeners);
        yield return ("RatePopHandler.RateSuccessCallBack", RatePopHandler.RateListeners);
        foreach (string name in ClassWideValues.Names)
        {
            string[] parts = name.Split('.');
            Type owner = typeof(Game).Assembly.GetTypes().Single(t => t.Name == parts[0]);
            const BindingFlags Static = BindingFlags.Static | BindingFlags.Public;
            // A property as the game declares them, or a field should one be declared so again.
            (Type? type, object? value) = owner.GetProperty(parts[1], Static) is { } p ? (p.PropertyType, p.GetValue(null))
                : owner.GetField(parts[1], Static) is { } f ? (f.FieldType, f.GetValue(null))
                : (null, null);
            if (type is not null && !type.IsValueType && type != typeof(string[]) && type != typeof(float[])) yield return (name, value);
        }
    }
}
