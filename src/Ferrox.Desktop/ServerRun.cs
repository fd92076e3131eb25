using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Replay;
using LiteNetLib;

namespace Ferrox.Desktop;

/// <summary>
/// <c>--server</c>: a dedicated server with no window and no audio. It plays one crowded-arena match after another in
/// real time (60 ticks a second), ten minutes each, with computer tanks in every place no person holds, and prints one
/// line per join, leave, refusal and match end on stdout; each match is kept as a tape in the data folder's replays.
/// It runs until Ctrl+C or SIGTERM (or <c>--quit-after</c> seconds), then closes the match (the people on it are told
/// "The server closed the match") and exits with 0; a port it cannot have exits with 1.
/// </summary>
internal static class ServerRun
{
    // Ticks the loop may fall behind real time before it stops trying to catch up (a stalled machine).
    private const int MaxBehindTicks = 15;

    public static int Run(DesktopOptions options, string dataFolder, TextWriter output)
    {
        int seed = options.Seed ?? Environment.TickCount;
        using var host = new HeadlessHost(1.0 / NetProtocol.TickRate, seed, captureLog: false);
        // A server's matches read no stored settings (its people bring their own): every match plays with the game's
        // defaults, so its tape plays again the same anywhere.
        host.Engine.Preferences = new Ferrox.Platform.InMemoryPreferenceStore();
        TextWriter lines = TextWriter.Synchronized(output);
        var serverOptions = new ServerOptions
        {
            Port = options.Port ?? NetProtocol.DefaultPort,
            Address = options.BindAddress ?? System.Net.IPAddress.Any,
            MaxPeople = options.MaxPlayers ?? NetProtocol.DefaultMaxPeople,
            Name = options.ServerName ?? "Ferrox server",
            Log = line =>
            {
                lines.WriteLine(line);
                lines.Flush();
            },
        };
        Log.Info("Server run: seed " + seed + ", port " + serverOptions.Port);
        // The transport writes a console line for every bad datagram it drops; a stranger's noise would fill the
        // server's output. The server counts what it drops; the transport's own lines go to the log, a few a minute.
        NetDebug.Logger = new TransportLog();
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

        // Every match is kept as a tape in the data folder's replays, beside the window's recordings.
        using var recorder = new ServerRecorder(driver.Server, MatchRecorder.FolderIn(dataFolder));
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

    /// <summary>
    /// <c>--replay FILE.fxtape --headless</c>: plays a server's match tape again without the network and prints
    /// <c>replay ticks=N hash=0x… recorded=0x… match=yes|no</c>; exit 0 when the hashes match, 1 when not, 2 when the
    /// file is refused or the window was asked for.
    /// </summary>
    public static int Replay(string path, bool headless, TextWriter output, TextWriter errors)
    {
        if (!headless)
        {
            errors.WriteLine("Ferrox: a server's match tape plays only with --headless (it holds the people's input, not a view to watch)");
            return 2;
        }

        // One line of at most 300 characters, whatever the file is called or claims; the file's size is looked at before it is read.
        string name = ProblemText.Shown(path, 120);
        ServerTape? tape = null;
        string problem = "";
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) problem = "is a folder, not a server match tape";
            else if (!info.Exists) problem = "does not exist";
            else if (info.Length == 0) problem = "is empty: it holds no server match tape";
            else if (info.Length > ServerTape.MaxFileBytes) problem = "is " + info.Length + " bytes, too large for a server match tape";
            else if (!ServerTape.TryRead(File.ReadAllBytes(path), out tape, out string why)) problem = why;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine(ProblemText.OneLine("Ferrox: cannot read " + name + ": " + e.Message, 300));
            return 2;
        }

        if (tape is null)
        {
            errors.WriteLine(ProblemText.OneLine("Ferrox: " + name + " " + problem, 300));
            return 2;
        }

        ulong hash = ServerReplay.Play(tape);
        output.WriteLine("replay ticks=" + tape.Ticks + " hash=" + StateHash.Format(hash) + " recorded=" + StateHash.Format(tape.EndHash)
            + " match=" + (hash == tape.EndHash ? "yes" : "no"));
        return hash == tape.EndHash ? 0 : 1;
    }

    // The transport's lines, into the game's log at most one a second (the rest are only counted).
    private sealed class TransportLog : INetLogger
    {
        private long _lastTicks = long.MinValue;
        private int _quiet;

        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            if (level is NetLogLevel.Trace or NetLogLevel.Info) return;
            long now = Stopwatch.GetTimestamp();
            if (now - _lastTicks < Stopwatch.Frequency)
            {
                _quiet++;
                return;
            }

            _lastTicks = now;
            string text = str;
            try
            {
                if (args.Length > 0) text = string.Format(CultureInfo.InvariantCulture, str, args);
            }
            catch (FormatException)
            {
            }

            Log.Info("Transport " + level + ": " + text + (_quiet > 0 ? " (" + _quiet + " more not shown)" : ""));
            _quiet = 0;
        }
    }

    /// <summary>Why the server options do not go together, or null.</summary>
    internal static string? Conflict(DesktopOptions o)
    {
        if (!o.Server)
        {
            if (o.Port is not null) return "--port needs --server";
            if (o.MaxPlayers is not null) return "--max-players needs --server";
            if (o.ServerName is not null) return "--name needs --server";
            if (o.BindAddress is not null) return "--bind needs --server";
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

    internal static string? ParseBind(DesktopOptions o, string value)
    {
        if (!System.Net.IPAddress.TryParse(value, out System.Net.IPAddress? a) || a.AddressFamily != AddressFamily.InterNetwork)
            return "\"" + value + "\" is not an IPv4 address (e.g. 127.0.0.1 or 0.0.0.0)";
        o.BindAddress = a;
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
