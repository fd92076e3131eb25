using System.Diagnostics.CodeAnalysis;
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

    public const ushort FormatVersion = 3;

    /// <summary>
    /// The oldest version read. Versions 1 and 2 were recorded before the opponents' sensing areas were answered by the
    /// physics world's query, which tells their entries a tick sooner: those matches play out otherwise now, so their
    /// tapes are refused with their version rather than replayed to an end they never had.
    /// </summary>
    public const ushort OldestFormatVersion = 3;

    /// <summary>Entries a tape may hold (a long match of many people changes input often).</summary>
    public const int MaxEntries = 4_000_000;

    /// <summary>The largest tape file read: <see cref="MaxEntries"/> input frames of 34 bytes each are 136 MB.</summary>
    public const long MaxFileBytes = 160L * 1024 * 1024;

    /// <summary>Ticks a tape may claim: three hours at the game's tick, as a match recording.</summary>
    public const long MaxTicks = 3L * 60 * 60 * NetProtocol.TickRate;

    /// <summary>The engine tick a tape's arena may have been built at: a server running for decades at the game's tick.</summary>
    public const long MaxFirstTick = 1L << 40;

    // The fewest bytes a class-wide value (an empty name and its value) and an entry (tick, kind, person) take.
    private const int MinClassWideBytes = 2 + 4;
    private const int MinEntryBytes = 8 + 1 + 4;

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
    public static ServerTape? TryParse(byte[] bytes) => TryRead(bytes, out ServerTape? tape, out _) ? tape : null;

    /// <summary>
    /// Reads the tape in <paramref name="bytes"/>. False, with what is wrong in <paramref name="problem"/> (a phrase that
    /// follows the file's name, e.g. "is cut short"), for anything but a whole tape of a version read here whose every
    /// count fits both the bytes that follow it and what a server's match can hold: its ticks, its entries, its people
    /// in the arena at once. Never throws for what the bytes hold.
    /// </summary>
    public static bool TryRead(byte[] bytes, [NotNullWhen(true)] out ServerTape? tape, out string problem)
    {
        tape = null;
        var reader = new NetDataReader(bytes);
        var r = new WireReader(reader);
        if (r.UInt() != FileMagic)
        {
            problem = "is not a server match tape";
            return false;
        }

        ushort format = r.UShort();
        if (!r.Ok || format is < OldestFormatVersion or > FormatVersion)
        {
            problem = "is a server match tape of format " + format + "; this game reads " +
                      (OldestFormatVersion == FormatVersion ? "format " + FormatVersion : "formats " + OldestFormatVersion + " to " + FormatVersion);
            return false;
        }

        string version = r.Text(32);
        int seed = r.Int();
        long first = r.Long();
        double tickLength = r.Double();
        int tanks = r.IntIn(1, 255);
        long ticks = r.Long();
        ulong hash = (ulong)r.Long();
        int n = r.IntIn(0, 4096);
        if (!r.Ok)
        {
            problem = "is cut short or damaged";
            return false;
        }

        if (!(tickLength >= 0.001 && tickLength <= 0.5) || first < 0 || first > MaxFirstTick)
        {
            problem = "is damaged: its tick length or first tick is out of range";
            return false;
        }

        if (ticks < 0 || ticks > MaxTicks)
        {
            problem = "claims " + ticks + " ticks, more than a server match tape may hold (" + MaxTicks + ", 3 hours)";
            return false;
        }

        if ((long)n * MinClassWideBytes > r.Left)
        {
            problem = "is damaged: it claims " + n + " class-wide values, more than its " + bytes.Length + " bytes hold";
            return false;
        }

        var classWide = new List<(string, int)>(n);
        for (int i = 0; i < n && r.Ok; i++) classWide.Add((r.Text(128), r.Int()));
        int entries = r.Int();
        if (!r.Ok)
        {
            problem = "is cut short or damaged";
            return false;
        }

        if (entries < 0 || entries > MaxEntries || (long)entries * MinEntryBytes > r.Left)
        {
            problem = "is damaged: it claims " + entries + " entries, more than its " + bytes.Length + " bytes hold or a tape may hold (" + MaxEntries + ")";
            return false;
        }

        var read = new ServerTape { Seed = seed, FirstTick = first, TickLength = tickLength, GameVersion = version, ClassWide = classWide, Tanks = tanks, Ticks = ticks, EndHash = hash };
        // Who is in the arena as the entries go: a person joins once and leaves once, and never more are in than the
        // arena has tanks (the live server takes no more).
        var present = new HashSet<int>();
        for (int i = 0; i < entries && r.Ok; i++)
        {
            long tick = r.Long();
            var kind = (ServerTapeEntryKind)r.Byte();
            int person = r.Int();
            switch (kind)
            {
                case ServerTapeEntryKind.Present or ServerTapeEntryKind.Join:
                    read.Entries.Add(new ServerTapeEntry(tick, kind, person, PersonName.Clean(r.Text(64)), r.Int(), r.Int()));
                    if (!present.Add(person))
                    {
                        problem = "is damaged: person " + person + " joins twice";
                        return false;
                    }

                    if (present.Count > tanks)
                    {
                        problem = "is damaged: it has more people in the arena at once than its " + tanks + " tanks";
                        return false;
                    }

                    break;
                case ServerTapeEntryKind.Leave:
                    present.Remove(person);
                    read.Entries.Add(new ServerTapeEntry(tick, kind, person));
                    break;
                case ServerTapeEntryKind.PlayAgain:
                    read.Entries.Add(new ServerTapeEntry(tick, kind, person));
                    break;
                case ServerTapeEntryKind.Frame:
                    var f = new PersonInputFrame(r.Int(), r.Float(), r.Float(), r.Float(), r.Float(), r.Bool());
                    read.Entries.Add(new ServerTapeEntry(tick, kind, person, Frame: f));
                    break;
                default:
                    r.Fail();
                    break;
            }
        }

        if (!r.Ok)
        {
            problem = "is cut short or damaged";
            return false;
        }

        if (!r.Done)
        {
            problem = "is damaged: it holds more than a server match tape";
            return false;
        }

        tape = read;
        problem = "";
        return true;
    }
}
