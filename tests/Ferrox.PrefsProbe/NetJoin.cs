using System.Diagnostics;
using System.Net;
using Ferrox.Net;
using LiteNetLib;
using LiteNetLib.Utils;

/// <summary>
/// <c>Ferrox.PrefsProbe PORT --join NAME</c>: a person's game in a process of its own, for the server tests that end a
/// client as a crash would. It joins the server on 127.0.0.1:PORT, prints "ready" once welcomed, then drives in a
/// circle and fires, 60 input packets a second, until it is killed (or two minutes pass, or the server goes).
/// </summary>
internal static class NetJoin
{
    public static int Run(int port, string name)
    {
        var listener = new EventBasedNetListener();
        var net = new NetManager(listener) { ChannelsCount = NetProtocol.ChannelsCount, IPv6Enabled = false, AutoRecycle = true, DisconnectTimeout = NetProtocol.DisconnectTimeoutMs };
        NetPeer? server = null;
        bool welcomed = false, lost = false;
        int newest = -1;
        listener.PeerConnectedEvent += p => server = p;
        listener.PeerDisconnectedEvent += (_, _) => lost = true;
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            if (reader.AvailableBytes == 0) return;
            switch ((WireMessage)reader.PeekByte())
            {
                case WireMessage.Welcome when !welcomed:
                    welcomed = ServerWelcome.TryRead(reader) is not null;
                    if (welcomed) Console.Out.WriteLine("ready");
                    Console.Out.Flush();
                    break;
                case WireMessage.Snapshot:
                    if (ServerSnapshot.TryRead(reader) is { } s && s.Tick > newest) newest = s.Tick;
                    break;
            }
        };
        if (!net.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Loopback, 0)) return 1;
        var hello = new NetDataWriter();
        new PersonHello(NetProtocol.Version, Ferrox.Content.GameVersion.Number, name, 1, 0).Write(hello);
        net.Connect(new IPEndPoint(IPAddress.Loopback, port), hello);
        var frames = new List<PersonInputFrame>();
        var writer = new NetDataWriter();
        var clock = Stopwatch.StartNew();
        for (int tick = 0; clock.Elapsed < TimeSpan.FromMinutes(2) && !lost; tick++)
        {
            net.ManualUpdate(16);
            net.PollEvents();
            if (welcomed && server is { ConnectionState: ConnectionState.Connected })
            {
                float a = tick * 0.05f;
                frames.Insert(0, new PersonInputFrame(tick, MathF.Cos(a), MathF.Sin(a), 0f, 0f, tick % 30 < 10));
                if (frames.Count > NetProtocol.InputFramesPerPacket) frames.RemoveAt(frames.Count - 1);
                writer.Reset();
                new PersonInput(newest, frames).Write(writer);
                server.Send(writer, NetProtocol.UnreliableChannel, DeliveryMethod.Sequenced);
                net.ManualUpdate(0);
            }

            Thread.Sleep(16);
        }

        net.Stop();
        return welcomed ? 0 : 1;
    }
}
