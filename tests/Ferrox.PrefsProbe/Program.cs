// Usage: Ferrox.PrefsProbe <db path> <key> <count> [--wait-go]
//        Ferrox.PrefsProbe <db path> --wallet <count> [--wait-go]
//        Ferrox.PrefsProbe <db path> --serve
//        Ferrox.PrefsProbe <port> --join <name>      (a person's game on a local server; see NetJoin)
// The first form adds 1 to <key> <count> times through the SQLite preference store, one transaction each. The second
// moves coins through the game's wallet <count> times: a credit of 5, then a debit of 2 (net +3 each time). Both then
// print the value the file holds once the writes they had to keep in memory (while the other held the lock) are
// stored. With --wait-go the probe prints "ready" once the store is open and waits for a line
// on stdin before starting, so two probes started by a test run at the same time. It exits without closing the
// store, as a crashed game would. The third form is a game holding the store open: it prints "ready", then answers
// each line "add KEY N" (AddInt) and "get KEY" (GetInt) on stdin with the value, until stdin ends or it is killed.
using System.Globalization;
using Ferrox;
using Ferrox.Platform;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

if (args.Length == 2 && args[1] == "--serve") return Serve(args[0]);
if (args.Length == 3 && args[1] == "--join" && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int joinPort)) return NetJoin.Run(joinPort, args[2]);

if (args.Length < 3 || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < 0)
{
    Console.Error.WriteLine("usage: Ferrox.PrefsProbe <db path> (<key> | --wallet) <count> [--wait-go]");
    return 2;
}

bool wallet = args[1] == "--wallet";

// The wallet writes a line per credit; only other errors matter here, and a full stderr pipe must not stall the probe.
Log.SetSinks(wallet ? new SkipCreditLines(new StderrLogSink()) : new StderrLogSink());
var store = new SqlitePreferenceStore(args[0]);
if (args.Length > 3 && args[3] == "--wait-go")
{
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    Console.In.ReadLine();
}

int last = 0;
if (wallet)
{
    // The wallet's cache and listeners belong to a game, and a game to its engine.
    _ = new Engine();
    Prefs.Store = store;
    for (int i = 0; i < count; i++)
    {
        StoreManager.AddCoins(5, true);
        StoreManager.DeductCoins(2);
    }

    last = StoreManager.totalCoins;
}
else
{
    for (int i = 0; i < count; i++) last = store.AddInt(args[1], 1);
}

// A write that met the other probe's lock for longer than the store's wait is stored in the background: wait for it
// as a player's game would by playing on, then read what the file holds.
if (!store.WaitUntilStored(TimeSpan.FromSeconds(30)))
{
    Console.Error.WriteLine("writes still kept in memory after 30 s");
    return 1;
}

last = wallet ? StoreManager.GetCoins() : store.GetInt(args[1]);
Console.Out.WriteLine(last.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();
GC.KeepAlive(store);
return 0;

static int Serve(string db)
{
    Log.SetSinks(new StderrLogSink());
    var store = new SqlitePreferenceStore(db);
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    while (Console.In.ReadLine() is string line)
    {
        string[] words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int value = words switch
        {
            ["add", string key, string n] => store.AddInt(key, int.Parse(n, CultureInfo.InvariantCulture)),
            ["get", string key] => store.GetInt(key),
            _ => throw new ArgumentException("unknown command: " + line),
        };
        Console.Out.WriteLine(value.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }

    GC.KeepAlive(store);
    return 0;
}
