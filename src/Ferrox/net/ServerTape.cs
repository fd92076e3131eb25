using LiteNetLib.Utils;

namespace Ferrox.Net;

/// <summary>
/// A networked match as its server played it, enough to play it again without the network: the game stream's seed
/// and the engine tick the arena was built at, the game's class-wide values then, and every person's presence, joins,
/// leaves and applied input frames by tick; then how many ticks the match ran and the state hash it ended in (the
/// recorder fills the hash). Written and read with the wire's own writer and reader; a damaged file is refused.
/// </summary>
public sealed class ServerTape
{
    /// <summary>The file's first bytes and its version.</summary>
    public const uint FileMagic = 0x5054_5846; // "FXTP"

    public const ushort FormatVersion = 2;

    /// <summary>The oldest version read: version 1 had no <see cref="ServerTapeEntryKind.PlayAgain"/> entries.</summary>
    public const ushort OldestFormatVersion = 1;

    /// <summary>Entries a tape may hold (a long match of many people changes input often).</summary>
    public const int MaxEntries = 4_000_000;

    public int Seed { get; init; }

    public long FirstTick { get; init; }

    public double TickLength { get; init; } = 1.0 / NetProtocol.TickRate;

    public string GameVersion { get; init; } = Ferrox.Content.GameVersion.Number;

    /// <summary>The game's class-wide plain values when the arena was built, by name.</summary>
    public IReadOnlyList<(string Name, int Value)> ClassWide { get; init; } = [];

    /// <summary>The server's options that decide the match: tanks in the arena, and the match length told to people.</summary>
    public int Tanks { get; init; } = NetProtocol.TanksInArena;

    public List<ServerTapeEntry> Entries { get; } = [];

    /// <summary>The most entries <see cref="Add"/> keeps (at most <see cref="MaxEntries"/>, what a file may hold).</summary>
    public int Limit { get; init; } = MaxEntries;

    /// <summary>True once an entry past <see cref="Limit"/> was dropped: the tape no longer plays the match again.</summary>
    public bool Cut { get; private set; }

    /// <summary>Keeps <paramref name="entry"/>, or drops it and marks the tape <see cref="Cut"/> when it is full.</summary>
    public void Add(ServerTapeEntry entry)
    {
        if (Entries.Count >= Math.Min(Limit, MaxEntries))
        {
            Cut = true;
            return;
        }

        Entries.Add(entry);
    }

    /// <summary>Ticks the match ran, from <see cref="FirstTick"/>; set when the tape ends.</summary>
    public long Ticks { get; set; }

    /// <summary>The state hash at the end of the match's last tick; set by whoever keeps the tape.</summary>
    public ulong EndHash { get; set; }

    public byte[] ToBytes()
    {
        var w = new NetDataWriter();
        w.Put(FileMagic);
        w.Put(FormatVersion);
        WireWriter.Text(w, GameVersion, 32);
        w.Put(Seed);
        w.Put(FirstTick);
        w.Put(TickLength);
        w.Put(Tanks);
        w.Put(Ticks);
        w.Put(EndHash);
        w.Put(ClassWide.Count);
        foreach (var (name, value) in ClassWide)
        {
            WireWriter.Text(w, name, 128);
            w.Put(value);
        }

        w.Put(Entries.Count);
        foreach (ServerTapeEntry e in Entries)
        {
            w.Put(e.Tick);
            w.Put((byte)e.Kind);
            w.Put(e.PersonId);
            switch (e.Kind)
            {
                case ServerTapeEntryKind.Present or ServerTapeEntryKind.Join:
                    WireWriter.Text(w, e.Name, 64);
                    w.Put(e.TankType);
                    w.Put(e.Skin);
                    break;
                case ServerTapeEntryKind.Frame:
                    w.Put(e.Frame.Tick);
                    w.Put(e.Frame.DriveX);
                    w.Put(e.Frame.DriveY);
                    w.Put(e.Frame.AimX);
                    w.Put(e.Frame.AimY);
                    w.Put((byte)(e.Frame.Fire ? 1 : 0));
                    break;
            }
        }

        return w.CopyData();
    }

    /// <summary>The tape in <paramref name="bytes"/>, or null when they are not a whole tape of this version.</summary>
    public static ServerTape? TryParse(byte[] bytes)
    {
        var reader = new NetDataReader(bytes);
        var r = new WireReader(reader);
        if (r.UInt() != FileMagic) return null;
        ushort format = r.UShort();
        if (format is < OldestFormatVersion or > FormatVersion) return null;
        string version = r.Text(32);
        int seed = r.Int();
        long first = r.Long();
        double tickLength = r.Double();
        int tanks = r.IntIn(1, 255);
        long ticks = r.Long();
        ulong hash = (ulong)r.Long();
        if (!r.Ok || !(tickLength > 0 && tickLength < 1) || ticks < 0) return null;
        int n = r.IntIn(0, 4096);
        var classWide = new List<(string, int)>();
        for (int i = 0; i < n && r.Ok; i++) classWide.Add((r.Text(128), r.Int()));
        var tape = new ServerTape { Seed = seed, FirstTick = first, TickLength = tickLength, GameVersion = version, ClassWide = classWide, Tanks = tanks, Ticks = ticks, EndHash = hash };
        int entries = r.IntIn(0, MaxEntries);
        for (int i = 0; i < entries && r.Ok; i++)
        {
            long tick = r.Long();
            var kind = (ServerTapeEntryKind)r.Byte();
            int person = r.Int();
            switch (kind)
            {
                case ServerTapeEntryKind.Present or ServerTapeEntryKind.Join:
                    tape.Entries.Add(new ServerTapeEntry(tick, kind, person, r.Text(64), r.Int(), r.Int()));
                    break;
                case ServerTapeEntryKind.Leave:
                case ServerTapeEntryKind.PlayAgain when format >= 2:
                    tape.Entries.Add(new ServerTapeEntry(tick, kind, person));
                    break;
                case ServerTapeEntryKind.Frame:
                    var f = new PersonInputFrame(r.Int(), r.Float(), r.Float(), r.Float(), r.Float(), r.Bool());
                    tape.Entries.Add(new ServerTapeEntry(tick, kind, person, Frame: f));
                    break;
                default:
                    r.Fail();
                    break;
            }
        }

        return r.Done ? tape : null;
    }
}
