using System.Globalization;
using System.Net;
using Ferrox.Net;
using Ferrox.Platform.Core;

namespace Ferrox.Bench.Scenarios;

/// <summary>
/// A dedicated server's tick with a full house: the server's own arena (the crowded arena with no player's tank) on
/// loopback, 16 scripted people speaking the wire protocol (<see cref="ScriptedPerson"/>: four input frames every tick
/// with the snapshot ack) and the 4 computer tanks that fill the places of twenty. The timed tick is the server's
/// whole tick: the match, the people's tanks steered by their input, 30 snapshots a second per person, the events.
/// Besides the tick it reports each person's bytes per second down and up (LiteNetLib's datagrams, over the measured
/// game seconds) and how many server ticks lie between a person sending an input frame and the server applying it
/// (the people are pumped between ticks, so 0 ms of latency). It fails unless, before and after the measured ticks,
/// all 16 people are on with a tank each, the arena holds 20 tanks of which 4 are computer tanks, and every person has
/// had snapshots in the last few ticks; and when a person was dropped or a snapshot could not be read. The people's
/// tanks are kept at full health after every tick (outside the timed window), as the match scenarios keep the player's.
/// </summary>
internal sealed class ServerScenario : Scenario
{
    public const int People = 16;
    public const int ComputerTanks = 4;

    private readonly List<ScriptedPerson> _people = [];
    private readonly List<int> _delays = [];
    // Per person: the server tick at which each input frame (by its tick number) was sent, oldest first.
    private readonly List<Queue<(int Frame, long SentAt)>> _inFlight = [];
    private ServerDriver? _driver;
    private long _downAtStart, _upAtStart;
    private long _downAtEnd, _upAtEnd;
    private int _measuredTicks;
    private string _seen = "";

    public override string Name => "server";

    public override int WarmupTicks => 600;

    public override int MeasuredTicks => 3600;

    public override void Build(HeadlessHost host, BenchOptions options)
    {
        Environment.SetEnvironmentVariable(LanBroadcast.LoopbackOnlyVariable, "1");
        var serverOptions = new ServerOptions { Address = IPAddress.Loopback, Port = 0, MaxPeople = People, Name = "Bench server" };
        if (!IPAddress.IsLoopback(serverOptions.Address)) throw new InvalidOperationException("the bench's server must listen on loopback only");
        _driver = new ServerDriver(serverOptions);
        _driver.Begin();
        if (!host.RunUntil(() => _driver.Server.MatchNumber > 0, 10.0))
            throw new InvalidOperationException("the server's first match did not start within 10 s");

        var at = new IPEndPoint(IPAddress.Loopback, _driver.Server.Port);
        for (int i = 0; i < People; i++)
        {
            _people.Add(new ScriptedPerson(at, "Bench" + (i + 1).ToString("00", CultureInfo.InvariantCulture), 1000 + i));
            _inFlight.Add(new Queue<(int, long)>());
        }
    }

    public override double? AfterTick()
    {
        _driver!.AfterTick();
        long tick = Engine.Current.TickCount;
        int stepMs = (int)Math.Round(Time.deltaTime * 1000f);
        ServerArena server = _driver.Server;
        // Hits still land; only the deaths that would take a person's tank out of the arena for a while never come
        // (as the match scenarios keep the player's tank), so the measured arena holds its 16 people throughout.
        foreach (ServerPerson sp in server.People)
        {
            if (sp.Tank is { health: > 0f } t) t.health = t.maxHealth;
        }

        for (int i = 0; i < _people.Count; i++)
        {
            ScriptedPerson p = _people[i];
            p.Receive(stepMs);
            if (Measuring) NoteApplied(i, server, tick);
            int frame = (int)tick + 1;
            p.Send(frame);
            if (Measuring && p.NewestSent == frame) _inFlight[i].Enqueue((frame, tick));
        }

        if (Measuring)
        {
            _measuredTicks++;
            _downAtEnd = _people.Sum(p => p.BytesDown);
            _upAtEnd = _people.Sum(p => p.BytesUp);
        }

        return null;
    }

    // The frames of person i the server has applied by the end of tick `tick`: each one's delay in server ticks.
    private void NoteApplied(int i, ServerArena server, long tick)
    {
        string name = "Bench" + (i + 1).ToString("00", CultureInfo.InvariantCulture);
        ServerPerson? sp = server.People.FirstOrDefault(s => s.Name == name);
        if (sp is null) return;
        int applied = sp.Driver.LastAppliedTick;
        Queue<(int Frame, long SentAt)> q = _inFlight[i];
        while (q.Count > 0 && q.Peek().Frame <= applied)
        {
            (int _, long sentAt) = q.Dequeue();
            _delays.Add((int)(tick - sentAt));
        }
    }

    public override string? BeforeMeasuring(HeadlessHost host)
    {
        string? problem = Check("before measuring");
        _downAtStart = _people.Sum(p => p.BytesDown);
        _upAtStart = _people.Sum(p => p.BytesUp);
        return problem;
    }

    // What the scenario says it measures: everyone on with a tank, 20 tanks of which 4 computer tanks, snapshots flowing.
    private string? Check(string when)
    {
        ServerArena server = _driver!.Server;
        long tick = Engine.Current.TickCount;
        int people = server.PeopleCount;
        int withTanks = server.People.Count(p => p.Tank is { } t && GameObject.Exists(t.gameObject) && t.gameObject.activeInHierarchy);
        int tanks = server.Tanks().Count();
        int computer = tanks - withTanks;
        int flowing = _people.Count(p => p.Connected && p.NewestSnapshot >= tick - 4 * NetProtocol.SnapshotEveryTicks);
        _seen = "people=" + people + " with_tanks=" + withTanks + " tanks=" + tanks + " computer_tanks=" + computer + " snapshots_flowing=" + flowing;
        if (_people.FirstOrDefault(p => p.DisconnectReason is not null) is { } gone) return when + ": a person was dropped (" + gone.DisconnectReason + ")";
        if (people != People || withTanks != People) return when + ": " + People + " people with a tank each wanted, " + _seen;
        if (tanks != NetProtocol.TanksInArena || computer != ComputerTanks)
            return when + ": " + NetProtocol.TanksInArena + " tanks with " + ComputerTanks + " computer tanks wanted, " + _seen;
        if (flowing != People) return when + ": snapshots did not reach every person, " + _seen;
        if (_people.Sum(p => p.Unreadable) is int bad and > 0) return when + ": " + bad + " snapshots could not be read";
        return null;
    }

    public override string? Problem(HeadlessHost host)
    {
        string? problem = _driver is null ? "no server" : Check("after measuring");
        if (problem is null && _measuredTicks > 0 && _delays.Count == 0) problem = "no input frame was applied while measuring";
        foreach (ScriptedPerson p in _people) p.Dispose();
        _people.Clear();
        _driver?.Dispose();
        return problem;
    }

    public override string? LineFields
    {
        get
        {
            CultureInfo inv = CultureInfo.InvariantCulture;
            double seconds = _measuredTicks / (double)NetProtocol.TickRate;
            if (seconds <= 0) return _seen.Length > 0 ? _seen : null;
            double down = (_downAtEnd - _downAtStart) / seconds / People;
            double up = (_upAtEnd - _upAtStart) / seconds / People;
            int[] d = [.. _delays.Order()];
            string delay = d.Length == 0 ? "input_delay_ticks_median=- input_delay_ticks_max=-"
                : "input_delay_ticks_median=" + d[d.Length / 2].ToString(inv) + " input_delay_ticks_p99=" + d[(int)((d.Length - 1) * 0.99)].ToString(inv)
                  + " input_delay_ticks_max=" + d[^1].ToString(inv);
            return _seen + " down_bytes_per_s_per_client=" + down.ToString("0", inv) + " up_bytes_per_s_per_client=" + up.ToString("0", inv) + " " + delay;
        }
    }

    public override IEnumerable<string> Describe()
    {
        if (_driver is null) yield break;
        ServerCounters c = _driver.Server.Counters;
        yield return _seen + ", " + _delays.Count + " input frames timed";
        yield return "server counters: inputs=" + c.Inputs + " snapshots=" + c.Snapshots + " snapshot_bytes=" + c.SnapshotBytes
            + " malformed=" + c.Malformed + " oversized=" + c.Oversized + " rate_limited=" + c.RateLimited + " refused=" + c.Refused;
    }
}
