using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Ferrox.Net;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Replay;

namespace Ferrox.Desktop;

/// <summary>
/// <c>--join HOST[:PORT]</c>: the game opens straight into the networked match of that server, under the name, tank
/// type and skin the player keeps. In the window the player plays it (with <c>--autoplay</c> the scripted player does);
/// with <c>--headless</c> the scripted player plays it in real time (the server's clock is the wall's) until
/// <c>--quit-after</c> seconds, joining again after each death, then prints the headless line with
/// <c>net=joined|refused|lost rtt_ms=X</c> at its end.
/// </summary>
internal static class JoinRun
{
    /// <summary>Checks the option's value: a host, or a host and a port 1..65535.</summary>
    public static string? Parse(string value, Action<string> set)
    {
        if (!ClientJoinRequest.TryParseAddress(value, out _, out _)) return "give HOST or HOST:PORT (a port 1 to 65535), not \"" + value + "\"";
        set(value.Trim());
        return null;
    }

    /// <summary>The longest a host name given to <c>--join</c> is looked up for at start, as the Join page waits.</summary>
    public static readonly TimeSpan LookupTimeout = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Asks the current engine's game to open the join of <paramref name="options"/>, if it has one. A host name is
    /// looked up here, once at start and for at most <see cref="LookupTimeout"/>, so the join hands the connection an
    /// address and the engine's thread never waits on the resolver; a name not found joins nothing and says "Cannot find
    /// the server NAME" as the Join page does.
    /// </summary>
    public static void Ask(DesktopOptions options)
    {
        if (options.Join is not string address || !ClientJoinRequest.TryParseAddress(address, out string host, out int port)) return;
        string? found = LookUp(host);
        ClientValues.Current.PendingJoin = found is null || found == host
            ? new ClientJoinRequest(host, port, "", 0, 0) { FromChoices = true }
            : new ClientJoinRequest(found, port, "", 0, 0) { FromChoices = true, TypedHost = host };
    }

    // The address of a host as text: an IP address as it is, a name as the system's resolver answers it within the
    // timeout (IPv4 first), null when it has no answer in time.
    private static string? LookUp(string host)
    {
        if (IPAddress.TryParse(host, out _)) return host;
        Log.Info("Looking up " + host);
        using var cancel = new CancellationTokenSource(LookupTimeout);
        try
        {
            Task<IPAddress[]> lookup = HostAddress.SystemLookup(host, cancel.Token);
            if (!lookup.Wait(LookupTimeout)) return null;
            return HostAddress.Pick(lookup.Result)?.ToString();
        }
        catch (AggregateException)
        {
            return null;
        }
    }

    /// <summary>
    /// The game is closing: a networked match it is in is left with a goodbye, so the server frees the tank at once
    /// instead of after its timeout. Nothing happens outside a networked match.
    /// </summary>
    public static void Leave(Engine engine)
    {
        foreach (GameObject root in engine.Scene.Roots)
        {
            if (!root.IsDestroyed && root.GetComponent<ClientWorld>() is { } world) world.Connection.Leave();
        }
    }

    /// <summary>How the last join went, for the headless line: <c>net=joined|refused|lost rtt_ms=X</c>.</summary>
    public static string NetFields(ClientValues values)
    {
        string net = values.LastState switch
        {
            ClientState.Refused => "refused",
            ClientState.Lost => "lost",
            _ => values.LastJoined ? "joined" : "lost",
        };
        return "net=" + net + " rtt_ms=" + values.LastRoundTripMs.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Exit code 0 when the join reached the match and nothing threw, 1 otherwise.</summary>
    public static int RunHeadless(DesktopOptions options, string dataFolder)
    {
        _ = dataFolder;
        int seed = options.Seed ?? Environment.TickCount;
        double seconds = options.QuitAfter ?? HeadlessRun.DefaultSeconds;
        using var host = new HeadlessHost(1.0 / 60.0, seed, captureLog: false);
        Log.Info("Headless join of " + options.Join + ": " + seconds + " s");
        Ask(options);
        using var driver = new MatchDriver(online: false) { CatalogUrl = CatalogSetting.Resolve(options) };
        driver.Begin();
        var clock = Stopwatch.StartNew();
        long ticks = 0;
        ClientValues values = ClientValues.Current;
        while (host.Now < seconds - 1e-9 && !host.Engine.QuitRequested)
        {
            host.Step();
            driver.AfterTick();
            ticks++;
            // A refusal or a lost server leaves nothing to play: the line says so at once.
            if (values.LastState is ClientState.Refused or ClientState.Lost) break;
            // The server runs on the wall's clock: so does the client, a tick each 1/60 s.
            double ahead = ticks / 60.0 - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }

        ClientState? ended = values.LastState;
        Leave(host.Engine);
        values.LastState = ended;
        if (!string.IsNullOrEmpty(values.LastMessage)) Console.Error.WriteLine("Ferrox: " + values.LastMessage);
        // The watch counts local matches; a networked one's matches, deaths and kills are the client's own.
        string summary = Regex.Replace(driver.Watch.Summary(), "^matches=\\d+ deaths=\\d+ kills=\\d+",
            "matches=" + values.Joins + " deaths=" + values.Deaths + " kills=" + values.Kills);
        Console.Out.WriteLine(summary + " hash=" + StateHash.Format(StateHash.Current()) + " " + NetFields(values));
        bool joined = values.LastJoined && values.LastState is not (ClientState.Refused or ClientState.Lost);
        return driver.Watch.Exceptions == 0 && joined ? 0 : 1;
    }
}
