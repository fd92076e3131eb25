using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Desktop;

/// <summary>
/// <c>--server</c>: a dedicated server with no window and no audio. It plays one crowded-arena match after another in
/// real time (60 ticks a second), ten minutes each, with computer tanks in every place no person holds, and prints one
/// line per join, leave, refusal and match end on stdout. It runs until Ctrl+C or SIGTERM (or <c>--quit-after</c>
/// seconds), then closes the match (the people on it are told "The server closed the match") and exits with 0; a port
/// it cannot have exits with 1.
/// </summary>
internal static class ServerRun
{
    // Ticks the loop may fall behind real time before it stops trying to catch up (a stalled machine).
    private const int MaxBehindTicks = 15;

    public static int Run(DesktopOptions options, TextWriter output)
    {
        int seed = options.Seed ?? Environment.TickCount;
        using var host = new HeadlessHost(1.0 / NetProtocol.TickRate, seed, captureLog: false);
        TextWriter lines = TextWriter.Synchronized(output);
        var serverOptions = new ServerOptions
        {
            Port = options.Port ?? NetProtocol.DefaultPort,
            MaxPeople = options.MaxPlayers ?? NetProtocol.DefaultMaxPeople,
            Name = options.ServerName ?? "Ferrox server",
            Log = line =>
            {
                lines.WriteLine(line);
                lines.Flush();
            },
        };
        Log.Info("Server run: seed " + seed + ", port " + serverOptions.Port);
        using var driver = new ServerDriver(serverOptions);
        try
        {
            driver.Begin();
        }
        catch (SocketException e)
        {
            Console.Error.WriteLine("Ferrox: cannot listen on UDP port " + serverOptions.Port + ": " + e.Message);
            return 1;
        }

        int stop = 0;
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            Volatile.Write(ref stop, 1);
        }

        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        var clock = Stopwatch.StartNew();
        long ticks = 0;
        double? quitAfter = options.QuitAfter;
        while (Volatile.Read(ref stop) == 0 && (quitAfter is null || host.Now < quitAfter.Value - 1e-9))
        {
            host.Step();
            driver.AfterTick();
            ticks++;
            double ahead = ticks / (double)NetProtocol.TickRate - clock.Elapsed.TotalSeconds;
            if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(ahead - 0.001));
            else if (-ahead * NetProtocol.TickRate > MaxBehindTicks) ticks = (long)(clock.Elapsed.TotalSeconds * NetProtocol.TickRate);
        }

        driver.Close("The server closed the match");
        lines.WriteLine("server stopped after " + driver.Server.MatchNumber + " matches");
        lines.Flush();
        return 0;
    }

    /// <summary>Why the server options do not go together, or null.</summary>
    internal static string? Conflict(DesktopOptions o)
    {
        if (!o.Server)
        {
            if (o.Port is not null) return "--port needs --server";
            if (o.MaxPlayers is not null) return "--max-players needs --server";
            if (o.ServerName is not null) return "--name needs --server";
            return null;
        }

        if (o.Headless) return "--server and --headless are two different runs; leave one of them out";
        if (o.ReplayPath is not null) return "--server and --replay are two different runs; leave one of them out";
        if (o.Autoplay) return "--server has no player of its own to play; leave out --autoplay";
        if (DesktopOptions.WindowOnly(o) is string windowOption) return windowOption + " needs the window, and --server opens none; leave one of them out";
        return null;
    }

    internal static string? ParsePort(DesktopOptions o, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
            return "\"" + value + "\" is not a port from 1 to 65535";
        o.Port = port;
        return null;
    }

    internal static string? ParseMaxPlayers(DesktopOptions o, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > NetProtocol.TanksInArena)
            return "\"" + value + "\" is not a number of people from 1 to " + NetProtocol.TanksInArena;
        o.MaxPlayers = n;
        return null;
    }
}
