using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using Ferrox.Content;
using Ferrox.Frontend;
using Ferrox.Match;
using Ferrox.Net;

namespace Ferrox.Replay;

/// <summary>
/// One recorded match: how it began (the setup a replay rebuilds), its input tick by tick, how many ticks it ran and
/// the state hash it ended with. Stored as a versioned binary file:
/// magic "FXRP", format version (2 bytes), game version, the length of the body (4 bytes), the body (setup, tick
/// count, end hash, the packed input track, the spans of paused ticks), and an FNV-1a checksum (8 bytes) over
/// everything before it. Reading it never holds more than the file and one tick's input: the track is checked and
/// played as it unpacks (<see cref="InputTrackReader"/>), and every count is capped.
/// </summary>
public sealed class MatchRecording
{
    /// <summary>The version of the file layout this build writes and reads.</summary>
    // 2 added the drive direction of the keys and a gamepad's stick to every tick's input; 3 the aim direction; 4 the
    // spans of ticks the match spent paused (and 5, the same with a hosted match's people). 6 keeps 4's layout, but the
    // opponents' sensing areas became the physics world's own overlap query (entries a tick sooner), so a match
    // recorded before plays out otherwise: such a file is refused with the version it has rather than replayed to
    // another end. 5 is never given a new meaning, so a hosted recording of before is refused by its version too.
    public const ushort FormatVersion = 6;

    /// <summary>
    /// The layout of a recording that also holds the people of a hosted match (<see cref="People"/>, after the pauses);
    /// a recording without people is written as <see cref="FormatVersion"/>. Both are read.
    /// </summary>
    public const ushort PeopleFormatVersion = 7;

    /// <summary>The file name ending of a recording.</summary>
    public const string FileExtension = ".fxreplay";

    /// <summary>
    /// The largest file a recording may be: a 3-minute match takes a few kilobytes, at most 64 KB, so this holds
    /// <see cref="MaxTicks"/> of the busiest input (a recording larger still is not written).
    /// </summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>The most ticks a recording may hold: three hours at 60 ticks a second (a longer match is not recorded).</summary>
    public const long MaxTicks = 3L * 60 * 60 * 60;

    /// <summary>The most paused spans a recording keeps (pauses beyond them count as play).</summary>
    public const int MaxPauses = 4096;

    /// <summary>
    /// The longest sentence <see cref="TryLoad"/> gives: with the executable's "Ferrox: " before it, one line of at
    /// most 300 characters, whatever the file's name or the version it claims.
    /// </summary>
    public const int MaxProblemLength = 292;

    // A file name or a claimed version is shown to this many characters at most in a problem.
    private const int MaxShownName = 160;
    private const int MaxShownVersion = 32;

    private static readonly byte[] Magic = "FXRP"u8.ToArray();
    private const int MaxNameBytes = 1 << 20;
    private const int MaxEntries = 65536;

    /// <summary>The version of the game that recorded the match (a replay needs the same rules).</summary>
    public string GameVersion { get; init; } = CurrentGameVersion;

    /// <summary>Seconds per tick of the recording engine.</summary>
    public double TickLength { get; init; }

    /// <summary>The engine's tick count when the match was asked for; a replay's engine starts there.</summary>
    public long FirstTick { get; init; }

    /// <summary>The seed the game's random stream restarted from at the play request.</summary>
    public int MatchSeed { get; init; }

    public MatchKind Kind { get; init; }

    /// <summary>The player tank's cannon points right after the request (a boosted start's 20).</summary>
    public float StartCanonPoints { get; init; }

    /// <summary>True when the scripted player drove the tank.</summary>
    public bool Autopilot { get; init; }

    /// <summary>
    /// True when the match was asked for during a tick (a click, a key, a start step): that tick's presses made the
    /// request, and a replay, whose director makes it, leaves them out. False for a request between ticks.
    /// </summary>
    public bool RequestedInTick { get; init; }

    /// <summary>The screen canvas size (<see cref="UILayout.ScreenCanvasSize"/>) the recorded pointer positions belong to.</summary>
    public Vector2 CanvasSize { get; init; }

    /// <summary>The class-wide values at the request (<see cref="ClassWideValues"/>).</summary>
    public IReadOnlyList<(string Name, int Value)> ClassWide { get; init; } = [];

    /// <summary>The stored preferences the match read, as it found them.</summary>
    public IReadOnlyList<RecordedPreference> Preferences { get; init; } = [];

    /// <summary>Ticks the match ran, from the request tick to the tick it ended in, both included (paused ticks count).</summary>
    public long Ticks { get; init; }

    /// <summary>The state hash (<see cref="StateHash"/>) at the end of the last tick.</summary>
    public ulong EndHash { get; init; }

    /// <summary>The input track, packed (<see cref="InputTrack.Packed"/>); a read file's is a view into the file's bytes, not a copy.</summary>
    public ReadOnlyMemory<byte> PackedInput { get; init; } = ReadOnlyMemory<byte>.Empty;

    /// <summary>The runs of ticks the match spent paused, in order, apart and within <see cref="Ticks"/>.</summary>
    public IReadOnlyList<PausedSpan> Pauses { get; init; } = [];

    /// <summary>
    /// A hosted match's people as its server taped them (joins, leaves, applied input and new tanks, by tick from the
    /// tape's own first tick), taken when the match was hosted from the window, whether anyone joined or not; a replay
    /// brings them back through a server playing the tape beside the host's tank. Null for a match not hosted.
    /// </summary>
    public ServerTape? People { get; init; }

    /// <summary>Ticks of <see cref="Ticks"/> the match spent paused.</summary>
    public long PausedTicks => Pauses.Sum(p => p.Ticks);

    /// <summary>Ticks the match was played (not paused): what a replay's length counts.</summary>
    public long PlayTicks => Ticks - PausedTicks;

    /// <summary>The game version this build writes: the game assembly's version.</summary>
    public static string CurrentGameVersion { get; } = typeof(MatchRecording).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>A reader of the input, tick by tick from the request tick (0); the caller disposes it.</summary>
    public InputTrackReader OpenInput() => new(PackedInput, Ticks);

    /// <summary>The whole file.</summary>
    public byte[] ToBytes()
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(TickLength);
            w.Write(FirstTick);
            w.Write(MatchSeed);
            w.Write((byte)Kind);
            w.Write(StartCanonPoints);
            w.Write(Autopilot);
            w.Write(RequestedInTick);
            w.Write(CanvasSize.X);
            w.Write(CanvasSize.Y);
            w.Write7BitEncodedInt(ClassWide.Count);
            foreach ((string name, int value) in ClassWide)
            {
                w.Write(name);
                w.Write(value);
            }

            w.Write7BitEncodedInt(Preferences.Count);
            foreach (RecordedPreference p in Preferences)
            {
                w.Write(p.Key);
                w.Write(p.IsString);
                if (p.IsString) w.Write(p.StringValue);
                else w.Write(p.IntValue);
            }

            w.Write(Ticks);
            w.Write(EndHash);
            w.Write7BitEncodedInt(PackedInput.Length);
            w.Write(PackedInput.Span);
            // Each span as the ticks since the last one ended, then its length.
            w.Write7BitEncodedInt(Pauses.Count);
            long end = 0;
            foreach (PausedSpan p in Pauses)
            {
                w.Write7BitEncodedInt64(p.Start - end);
                w.Write7BitEncodedInt64(p.Ticks);
                end = p.End;
            }

            if (People is not null)
            {
                byte[] people = People.ToBytes();
                w.Write7BitEncodedInt(people.Length);
                w.Write(people);
            }
        }

        using var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(People is null ? FormatVersion : PeopleFormatVersion);
            w.Write(GameVersion);
            w.Write((int)body.Length);
            w.Write(body.GetBuffer(), 0, (int)body.Length);
            w.Flush();
            w.Write(Checksum(file.GetBuffer().AsSpan(0, (int)file.Length)));
        }

        return file.ToArray();
    }

    /// <summary>
    /// Reads a recording from <paramref name="path"/>. False, with one sentence for the player in
    /// <paramref name="problem"/>, when there is none to read: a missing file, a folder, an empty, cut-short, damaged or
    /// oversized file, or one of another format or game version. Never throws for what the file holds.
    /// </summary>
    public static bool TryLoad(string path, [NotNullWhen(true)] out MatchRecording? recording, out string problem)
    {
        bool read = TryLoadFrom(path, out recording, out problem);
        problem = ProblemText.OneLine(problem, MaxProblemLength);
        return read;
    }

    /// <summary>As <see cref="TryLoad"/>, from the bytes of a file; <paramref name="name"/> names it in the message.</summary>
    public static bool TryParse(byte[] bytes, string name, [NotNullWhen(true)] out MatchRecording? recording, out string problem)
    {
        bool read = TryParseShown(bytes, ProblemText.Shown(name, MaxShownName), out recording, out problem);
        problem = ProblemText.OneLine(problem, MaxProblemLength);
        return read;
    }

    private static bool TryLoadFrom(string path, [NotNullWhen(true)] out MatchRecording? recording, out string problem)
    {
        recording = null;
        string name = ProblemText.Shown(path, MaxShownName);
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                problem = name + " is a folder, not a match recording.";
                return false;
            }

            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problem = "No match recording at " + name + ".";
                return false;
            }

            if (info.Length == 0)
            {
                problem = name + " is empty: it holds no match recording.";
                return false;
            }

            if (info.Length > MaxFileBytes)
            {
                problem = name + " is " + info.Length + " bytes, too large for a match recording.";
                return false;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "Cannot read " + name + ": " + e.Message;
            return false;
        }

        return TryParseShown(bytes, name, out recording, out problem);
    }

    private static bool TryParseShown(byte[] bytes, string name, [NotNullWhen(true)] out MatchRecording? recording, out string problem)
    {
        recording = null;
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            problem = name + " is not a match recording.";
            return false;
        }

        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes, writable: false), Encoding.UTF8);
            reader.ReadBytes(Magic.Length);
            ushort format = reader.ReadUInt16();
            if (format != FormatVersion && format != PeopleFormatVersion)
            {
                problem = name + " was recorded in format version " + format + "; this game reads versions " + FormatVersion + " and "
                          + PeopleFormatVersion + ".";
                return false;
            }

            string gameVersion = ReadString(reader);
            if (gameVersion != CurrentGameVersion)
            {
                problem = name + " was recorded by game version " + ProblemText.Shown(gameVersion, MaxShownVersion, keepEnd: false) + "; this is version "
                    + CurrentGameVersion + ".";
                return false;
            }

            int bodyLength = reader.ReadInt32();
            long bodyStart = reader.BaseStream.Position;
            if (bodyLength < 0 || bodyStart + bodyLength + sizeof(ulong) > bytes.Length)
            {
                problem = name + " is cut short: the match recording is incomplete.";
                return false;
            }

            if (bodyStart + bodyLength + sizeof(ulong) < bytes.Length)
            {
                problem = name + " is damaged: it holds more than a match recording.";
                return false;
            }

            int end = (int)(bodyStart + bodyLength);
            if (BitConverter.ToUInt64(bytes, end) != Checksum(bytes.AsSpan(0, end)))
            {
                problem = name + " is damaged: its checksum does not match.";
                return false;
            }

            recording = ReadBody(reader, bytes, gameVersion, withPeople: format == PeopleFormatVersion);
            if (reader.BaseStream.Position != end) throw new InvalidDataException("the body's length is wrong");
            InputTrackReader.Check(recording.PackedInput, recording.Ticks);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException
            or ArgumentException or OverflowException)
        {
            recording = null;
            problem = name + " is damaged: " + (e is InvalidDataException ? e.Message : "its contents do not read as a match recording") + ".";
            return false;
        }
    }

    /// <summary>Writes the file to <paramref name="path"/> (through a temporary file, so a reader never sees half of it).</summary>
    public void Save(string path) => WriteAtomically(path, ToBytes());

    internal static void WriteAtomically(string path, byte[] bytes)
    {
        string temp = path + ".part";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the folder refused the write in the first place.
            }

            throw;
        }
    }

    // `file` is the whole file `r` reads.
    private static MatchRecording ReadBody(BinaryReader r, byte[] file, string gameVersion, bool withPeople)
    {
        double tickLength = r.ReadDouble();
        if (!(tickLength > 0) || !double.IsFinite(tickLength)) throw new InvalidDataException("its tick length is not a positive number");
        long firstTick = r.ReadInt64();
        if (firstTick < 0) throw new InvalidDataException("its first tick is negative");
        int seed = r.ReadInt32();
        byte kind = r.ReadByte();
        if (!Enum.IsDefined((MatchKind)kind)) throw new InvalidDataException("its match kind is unknown");
        float canon = r.ReadSingle();
        bool autopilot = r.ReadBoolean();
        bool inTick = r.ReadBoolean();
        var canvas = new Vector2(r.ReadSingle(), r.ReadSingle());
        if (!(canvas.X > 0f) || !(canvas.Y > 0f) || !float.IsFinite(canvas.X) || !float.IsFinite(canvas.Y))
        {
            throw new InvalidDataException("its canvas size is not usable");
        }

        int classWideCount = ReadCount(r);
        var classWide = new List<(string, int)>(classWideCount);
        for (int i = 0; i < classWideCount; i++) classWide.Add((ReadString(r), r.ReadInt32()));
        int prefCount = ReadCount(r);
        var prefs = new List<RecordedPreference>(prefCount);
        for (int i = 0; i < prefCount; i++)
        {
            string key = ReadString(r);
            bool isString = r.ReadBoolean();
            prefs.Add(isString ? new RecordedPreference(key, true, true, 0, ReadString(r)) : new RecordedPreference(key, true, false, r.ReadInt32(), ""));
        }

        long ticks = r.ReadInt64();
        if (ticks < 1 || ticks > MaxTicks) throw new InvalidDataException("its tick count " + ticks + " is out of range");
        ulong hash = r.ReadUInt64();
        int packedLength = r.Read7BitEncodedInt();
        if (packedLength < 0 || packedLength > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException("its input is cut short");
        // The file's own bytes, not a copy: a long recording is held once.
        var packed = new ReadOnlyMemory<byte>(file, (int)r.BaseStream.Position, packedLength);
        r.BaseStream.Position += packedLength;
        List<PausedSpan> pauses = ReadPauses(r, ticks);
        ServerTape? people = null;
        if (withPeople)
        {
            int length = r.Read7BitEncodedInt();
            // Within the file (itself at most MaxFileBytes, as the writer keeps it).
            if (length < 1 || length > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException("its people are cut short");
            if (!ServerTape.TryRead(r.ReadBytes(length), out people, out string why)) throw new InvalidDataException("its people's tape " + why);
        }

        return new MatchRecording
        {
            People = people,
            GameVersion = gameVersion,
            TickLength = tickLength,
            FirstTick = firstTick,
            MatchSeed = seed,
            Kind = (MatchKind)kind,
            StartCanonPoints = canon,
            Autopilot = autopilot,
            RequestedInTick = inTick,
            CanvasSize = canvas,
            ClassWide = classWide,
            Preferences = prefs,
            Ticks = ticks,
            EndHash = hash,
            PackedInput = packed,
            Pauses = pauses,
        };
    }

    private static List<PausedSpan> ReadPauses(BinaryReader r, long ticks)
    {
        int n = r.Read7BitEncodedInt();
        // Two bytes at least a span: a count beyond what follows is no count.
        if (n < 0 || n > MaxPauses || n > (r.BaseStream.Length - r.BaseStream.Position) / 2) throw new InvalidDataException("its count of pauses is out of range");
        var pauses = new List<PausedSpan>(n);
        long end = 0;
        for (int i = 0; i < n; i++)
        {
            long gap = r.Read7BitEncodedInt64();
            long length = r.Read7BitEncodedInt64();
            if (gap < 0 || length < 1 || gap > ticks - end || length > ticks - end - gap) throw new InvalidDataException("a pause outside the match");
            if (i > 0 && gap == 0) throw new InvalidDataException("two pauses that are one");
            var span = new PausedSpan(end + gap, length);
            pauses.Add(span);
            end = span.End;
        }

        return pauses;
    }

    // A count is checked against what could possibly follow before anything is made for it.
    private static int ReadCount(BinaryReader r)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > MaxEntries || n > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException("a count is out of range");
        return n;
    }

    private static string ReadString(BinaryReader r)
    {
        long at = r.BaseStream.Position;
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > MaxNameBytes || n > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException("a text is out of range");
        r.BaseStream.Position = at;
        return r.ReadString();
    }

    /// <summary>FNV-1a, 64 bits.</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
