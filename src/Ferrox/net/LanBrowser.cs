using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Ferrox.Platform.Logging;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// The LAN list's ears: one unconnected endpoint that sends the LAN query to each broadcast target and collects the
/// servers' answers, each with its round trip (from the query whose stamp the answer echoes to the answer; an answer
/// echoing no stamp of the last few queries is not taken). Polled on the engine's
/// thread (<see cref="Poll"/>, every frame while the list shows), so the answers are read there and nowhere else. A
/// server that has not answered for <see cref="StaleSeconds"/> leaves the list at the next <see cref="DropStale"/>.
/// Under the loopback marker (<see cref="LanBroadcast.LoopbackOnly"/>) a target off loopback is never sent to.
/// </summary>
public sealed class LanBrowser : IDisposable
{
    /// <summary>Seconds without an answer after which a server leaves the list (more than two 2 s refreshes).</summary>
    public const double StaleSeconds = 5.0;

    /// <summary>Most servers kept; answers from more are ignored until some leave.</summary>
    public const int MaxServers = 64;

    private readonly IReadOnlyList<IPEndPoint> _targets;
    private readonly Func<double> _clock;
    private readonly bool _loopbackOnly;
    private readonly List<LanServer> _servers = [];
    private readonly EventBasedNetListener _listener = new();
    private readonly NetDataWriter _writer = new();
    // Send times of the last queries by their stamps, oldest first; an answer is timed against its own query.
    private readonly Queue<(long Stamp, double At)> _sent = new();
    private NetManager? _manager;
    private long _nextStamp = 1;
    private double _polledAt = double.NaN;

    /// <summary>Queries whose answers are still taken (at one query per 2 s, the last 10 s).</summary>
    public const int QueriesRemembered = 5;

    /// <param name="targets">Where each query goes (see <see cref="LanBroadcast.Targets"/>).</param>
    /// <param name="clock">Seconds, only ever growing; the process's monotonic clock by default.</param>
    /// <param name="loopbackOnly">Never send off loopback; the process's marker by default.</param>
    public LanBrowser(IReadOnlyList<IPEndPoint> targets, Func<double>? clock = null, bool? loopbackOnly = null)
    {
        _targets = targets;
        _clock = clock ?? (() => Stopwatch.GetElapsedTime(0).TotalSeconds);
        _loopbackOnly = loopbackOnly ?? LanBroadcast.LoopbackOnly();
        _listener.NetworkReceiveUnconnectedEvent += OnAnswer;
    }

    /// <summary>The servers heard from, by name (then address).</summary>
    public IReadOnlyList<LanServer> Servers => _servers;

    /// <summary>Grows whenever the list changes (a server came, went or answered again).</summary>
    public int Version { get; private set; }

    /// <summary>Queries sent so far (one per target per <see cref="Query"/>).</summary>
    public int QueriesSent { get; private set; }

    /// <summary>Answers that could not be read (not a server's answer, or damaged).</summary>
    public int Unreadable { get; private set; }

    /// <summary>The targets, with those refused under the loopback marker left out.</summary>
    public IEnumerable<IPEndPoint> AllowedTargets => _targets.Where(t => !_loopbackOnly || IPAddress.IsLoopback(t.Address));

    /// <summary>Opens the endpoint (on loopback when every target is there); false, logged, when the socket cannot open.</summary>
    public bool Start()
    {
        if (_manager is not null) return true;
        var manager = new NetManager(_listener)
        {
            UnconnectedMessagesEnabled = true,
            IPv6Enabled = false,
            UnsyncedEvents = false,
        };
        IPAddress bind = _targets.Count > 0 && _targets.All(t => IPAddress.IsLoopback(t.Address)) ? IPAddress.Loopback : IPAddress.Any;
        // Manual mode: no threads of LiteNetLib's own; Poll reads the socket on the caller's thread.
        if (!manager.StartInManualMode(bind, IPAddress.IPv6Any, 0))
        {
            Log.Error("LAN list: no UDP socket could be opened on " + bind);
            return false;
        }

        _manager = manager;
        return true;
    }

    /// <summary>Sends the LAN query to every allowed target; the round trip of the answers counts from here.</summary>
    public void Query()
    {
        if (_manager is null) return;
        long stamp = _nextStamp++;
        _writer.Reset();
        new ServerQuery(NetProtocol.Version, stamp).Write(_writer);
        _sent.Enqueue((stamp, _clock()));
        while (_sent.Count > QueriesRemembered) _sent.Dequeue();
        foreach (IPEndPoint target in _targets)
        {
            if (_loopbackOnly && !IPAddress.IsLoopback(target.Address))
            {
                Log.Error("LAN query to " + target + " not sent: this run keeps its traffic on loopback");
                continue;
            }

            _manager.SendUnconnectedMessage(_writer, target);
            QueriesSent++;
        }
    }

    /// <summary>Reads the answers that arrived (on the caller's thread).</summary>
    public void Poll()
    {
        if (_manager is null) return;
        double now = _clock();
        int elapsedMs = double.IsNaN(_polledAt) ? 0 : (int)Math.Clamp((now - _polledAt) * 1000.0, 0, 1000);
        _polledAt = now;
        _manager.ManualUpdate(elapsedMs);
        _manager.PollEvents();
    }

    /// <summary>Drops the servers not heard from for <see cref="StaleSeconds"/>.</summary>
    public void DropStale()
    {
        double now = _clock();
        if (_servers.RemoveAll(s => now - s.SeenAt > StaleSeconds) > 0) Version++;
    }

    public void Dispose()
    {
        _manager?.Stop();
        _manager = null;
    }

    private bool TryQueryTime(long stamp, out double at)
    {
        foreach ((long s, double t) in _sent)
        {
            if (s != stamp) continue;
            at = t;
            return true;
        }

        at = 0;
        return false;
    }

    private void OnAnswer(IPEndPoint from, NetPacketReader reader, UnconnectedMessageType type)
    {
        try
        {
            if (type != UnconnectedMessageType.BasicMessage || ServerInfo.TryRead(reader) is not { } answer
                || !TryQueryTime(answer.Stamp, out double sentAt))
            {
                Unreadable++;
                return;
            }

            double now = _clock();
            double ping = Math.Max(0, (now - sentAt) * 1000.0);
            var endpoint = new IPEndPoint(from.Address.IsIPv4MappedToIPv6 ? from.Address.MapToIPv4() : from.Address, answer.Port);
            var server = new LanServer(endpoint, answer.Name, answer.People, answer.MaxPeople, answer.GameVersion, ping, now)
            {
                ProtocolVersion = answer.ProtocolVersion,
            };
            int at = _servers.FindIndex(s => s.Endpoint.Equals(endpoint));
            if (at >= 0) _servers[at] = server;
            else if (_servers.Count < MaxServers) _servers.Add(server);
            else return;
            // By name, then address: the rows stay put from one refresh to the next while pings change.
            _servers.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name) is int c and not 0 ? c : string.CompareOrdinal(a.Endpoint.ToString(), b.Endpoint.ToString()));
            Version++;
        }
        finally
        {
            reader.Recycle();
        }
    }
}
