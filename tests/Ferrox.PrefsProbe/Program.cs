// Usage: Ferrox.PrefsProbe <db path> <key> <count> [--wait-go]
// Adds 1 to <key> <count> times through the SQLite preference store, one transaction each, then prints the last
// value. With --wait-go it prints "ready" once the store is open and waits for a line on stdin before adding, so
// two probes started by a test add at the same time. It exits without closing the store, as a crashed game would.
using System.Globalization;
using Ferrox.Platform;

if (args.Length < 3 || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < 0)
{
    Console.Error.WriteLine("usage: Ferrox.PrefsProbe <db path> <key> <count> [--wait-go]");
    return 2;
}

Log.SetSinks(new StderrLogSink());
var store = new SqlitePreferenceStore(args[0]);
if (args.Length > 3 && args[3] == "--wait-go")
{
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    Console.In.ReadLine();
}

int last = 0;
for (int i = 0; i < count; i++) last = store.AddInt(args[1], 1);
Console.Out.WriteLine(last.ToString(CultureInfo.InvariantCulture));
Console.Out.Flush();
GC.KeepAlive(store);
return 0;
