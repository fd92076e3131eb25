using System.Net;
using System.Net.Sockets;

namespace Ferrox.Tests.Net;

/// <summary>
/// A bad link on loopback between one client and a server: clients connect to <see cref="Port"/>, and every datagram is
/// passed on to the server and back, except a seeded share of the server's, which is dropped (a reliable message then
/// comes again after the snapshots sent behind it). Pumped by the test between steps, on the test's thread.
/// </summary>
internal sealed class LossyLink : IDisposable
{
    private readonly UdpClient _front = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly UdpClient _back = new(new IPEndPoint(IPAddress.Loopback, 0));
    private readonly IPEndPoint _server;
    private readonly Random _random;
    private readonly int _dropPercent;
    private IPEndPoint? _client;

    public LossyLink(int serverPort, int dropPercent, int seed)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _dropPercent = dropPercent;
        _random = new Random(seed);
    }

    public int Port => ((IPEndPoint)_front.Client.LocalEndPoint!).Port;

    public int Dropped { get; private set; }

    /// <summary>Passes on what came each way since the last pump.</summary>
    public void Pump()
    {
        while (_front.Available > 0)
        {
            IPEndPoint? from = null;
            byte[] bytes = _front.Receive(ref from);
            _client = from;
            _back.Send(bytes, bytes.Length, _server);
        }

        while (_back.Available > 0)
        {
            IPEndPoint? from = null;
            byte[] bytes = _back.Receive(ref from);
            if (_client is null) continue;
            if (_random.Next(100) < _dropPercent)
            {
                Dropped++;
                continue;
            }

            _front.Send(bytes, bytes.Length, _client);
        }
    }

    public void Dispose()
    {
        _front.Dispose();
        _back.Dispose();
    }
}
