using System.Net;
using Ferrox.Net;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Ferrox.Tests.Net;

/// <summary>
/// A server's LAN side alone, on a free port: answers each LAN query with its <see cref="Info"/> (the query's stamp
/// echoed), or with <see cref="Reply"/>'s bytes when set. Bound to loopback's broadcast address 127.255.255.255 when
/// <paramref name="hearsBroadcast"/> (a socket bound to 127.0.0.1 does not hear it; one bound there hears only it, and
/// answers from 127.0.0.1), else to 127.0.0.1; never to another interface. It answers only the sender, on loopback.
/// </summary>
internal sealed class LanAnswerer : IDisposable
{
    private readonly NetManager _manager;
    private readonly NetDataWriter _writer = new();

    public LanAnswerer(string name = "Ann's match", int people = 3, int max = 16, bool hearsBroadcast = true)
    {
        Info = new ServerInfo(name, people, max, 0, "0.9.0", NetProtocol.Version, 0);
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += (from, reader, type) =>
        {
            ServerQuery? q = ServerQuery.TryRead(reader);
            reader.Recycle();
            if (q is null || Silent) return;
            _writer.Reset();
            if (Reply is { } reply) _writer.Put(reply(q));
            else (Info with { Port = Port, Stamp = q.Stamp }).Write(_writer);
            Queries++;
            _manager!.SendUnconnectedMessage(_writer, from);
        };
        _manager = new NetManager(listener) { UnconnectedMessagesEnabled = true, BroadcastReceiveEnabled = true, IPv6Enabled = false };
        Assert.True(_manager.Start(hearsBroadcast ? LanBroadcast.LoopbackBroadcast : IPAddress.Loopback, IPAddress.IPv6Loopback, 0), "no free UDP port");
    }

    public ServerInfo Info { get; set; }

    /// <summary>Bytes sent in place of the answer (a damaged or forged one).</summary>
    public Func<ServerQuery, byte[]>? Reply { get; set; }

    /// <summary>When true, queries go unanswered (a server that went away).</summary>
    public bool Silent { get; set; }

    public int Queries { get; private set; }

    public int Port => _manager.LocalPort;

    /// <summary>
    /// Answers what came in, after a millisecond of real time: the query and its answer travel through real loopback
    /// sockets, which a game stepped as fast as the machine goes outruns on a busy machine (the page then gives up on a
    /// silent server before its answer lands).
    /// </summary>
    public void Poll()
    {
        Thread.Sleep(1);
        _manager.PollEvents();
    }

    public void Dispose() => _manager.Stop();
}
