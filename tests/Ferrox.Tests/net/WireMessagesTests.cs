/*
 * Proves the wire format through round trips and damaged input. A table maps a sample name to a
 * writer and to the reader for that type, and small helpers turn the name into bytes and the bytes
 * back into an object, with null meaning malformed. Theories receive only names and look the
 * delegates up, so a new sample joins the round-trip, truncation, mix-up and random-damage tests
 * at once. Hand-written byte sequences cover values the message types are not expected to produce,
 * and the last tests pin version mismatch, text cutting and stick input.
 */
using Ferrox.Net;
using LiteNetLib.Utils;

namespace Ferrox.Tests.Net;

/// <summary>
/// Every message of the wire protocol read back as written, and every wrong form of it (cut short at any byte, one byte
/// too long, another message's bytes, values no sender writes) read as malformed, never as an exception.
/// </summary>
public sealed class WireMessagesTests
{
    /// <summary>
    /// The entity passes through Quantized() at once, so the sample holds the values that method
    /// leaves, not the raw floats given here.
    /// </summary>
    private static WireEntity Tank(ushort id, float x) => new WireEntity
    {
        Id = id, Kind = WireEntityKind.Tank, X = x, Y = -40.5f, Rotation = 91.25f, Aim = 300f, Health = 73f, MaxHealth = 120f,
        TankType = 3, Skin = 7, Level = 4, Person = true, NameId = 12,
    }.Quantized();

    private static WireEntity Bullet(ushort id, ushort owner) => new()
    {
        Id = id, Kind = WireEntityKind.Bullet, X = 5f, Y = 6f, VelX = 400f, VelY = -12f, Owner = owner,
    };

    private static WireEntity Pickup(ushort id) => new() { Id = id, Kind = WireEntityKind.Pickup, X = -900f, Y = 12f, PickupKind = 2 };

    /// <summary>
    /// The base of -1 goes with the null last argument: nothing earlier to compare with, so all
    /// three entities are sent. The bullet's owner, 1, is the id of the tank in the same list.
    /// </summary>
    private static ServerSnapshot FullSnapshot() =>
        ServerSnapshot.Between(40, -1, 37, [Tank(1, 10f), Bullet(2, 1), Pickup(3)], null);

    /// <summary>Each message: a name, its bytes, and a reader that returns what it read (null when malformed).</summary>
    public static TheoryData<string> Messages => new(Samples.Keys);

    /// <summary>
    /// Samples of one message type must name the same TryRead method directly. Delegates made from
    /// the same static method compare equal, and the mix-up test relies on that to tell which
    /// samples share a reader; wrapping TryRead in a lambda per entry would break the comparison.
    /// </summary>
    private static readonly Dictionary<string, (Action<NetDataWriter> Write, Func<NetDataReader, object?> Read)> Samples = new()
    {
        ["hello"] = (w => new PersonHello(NetProtocol.Version, "0.9.0", "Ana Ñandú 🚀", 2, 5).Write(w), PersonHello.TryRead),
        ["refusal"] = (w => ServerRefusal.Full(16, 16).Write(w), ServerRefusal.TryRead),
        ["welcome"] = (w => new ServerWelcome(7, 31, 1200, 60, 1500f, 1000f, 20.5f, "Friday night", 1).Write(w), ServerWelcome.TryRead),
        ["input"] = (w => new PersonInput(38,
        [
            new PersonInputFrame(100, 1f, 0f, -0.5f, 0.25f, true), new PersonInputFrame(99, 0f, 1f, 0f, -1f, false),
            new PersonInputFrame(98, -1f, -1f, 1f, 1f, true), new PersonInputFrame(97, 0.3f, 0.3f, 0f, 0f, false),
        ]).Write(w), PersonInput.TryRead),
        ["snapshot"] = (w => FullSnapshot().Write(w), ServerSnapshot.TryRead),
        ["snapshot with the own tank"] = (w => (FullSnapshot() with { Own = new SnapshotOwnTank(37, 24) }).Write(w), ServerSnapshot.TryRead),
        ["delta"] = (w => new ServerSnapshot(44, 40, 41, [Tank(1, 12f) with { Mask = WireEntity.PositionBit }], [2, 3]).Write(w),
            ServerSnapshot.TryRead),
        ["kill"] = (w => new ServerEvent(ServerEventKind.Kill) { Text = "Ana", Other = "Rusty", Id = 9 }.Write(w), ServerEvent.TryRead),
        ["top list"] = (w => new ServerEvent(ServerEventKind.TopList)
        {
            Rows = [new ServerTopRow("Ana", 900, true, 7, -12.5f, 30.25f), new ServerTopRow("Rusty", 450, false, 11, 48f, -3f)],
        }.Write(w), ServerEvent.TryRead),
        ["own death"] = (w => new ServerEvent(ServerEventKind.OwnDeath) { Score = 120, Kills = 3, Coins = 240 }.Write(w), ServerEvent.TryRead),
        ["name"] = (w => new ServerEvent(ServerEventKind.Name) { Id = 4, Text = "Bolt", Person = false }.Write(w), ServerEvent.TryRead),
        ["closing"] = (w => new ServerEvent(ServerEventKind.Closing) { Text = "The server closed the match" }.Write(w), ServerEvent.TryRead),
        ["query"] = (w => new ServerQuery(NetProtocol.Version, 123456789L).Write(w), ServerQuery.TryRead),
        ["info"] = (w => new ServerInfo("Friday night", 3, 16, 27960, "0.9.0", NetProtocol.Version, 123456789L).Write(w), ServerInfo.TryRead),
    };

    /// <summary>
    /// Writes the sample afresh on each call and returns a new array of just the written length, so
    /// a caller may alter the result without touching another test's data.
    /// </summary>
    private static byte[] Bytes(string name)
    {
        var w = new NetDataWriter();
        Samples[name].Write(w);
        return w.CopyData();
    }

    /// <summary>
    /// A new reader starts at the first byte each time, so no read position carries over between
    /// calls.
    /// </summary>
    private static object? Read(string name, byte[] bytes) => Samples[name].Read(new NetDataReader(bytes));

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_reads_back_as_written_and_writes_the_same_bytes_again(string name)
    {
        byte[] bytes = Bytes(name);
        object? read = Read(name, bytes);
        Assert.NotNull(read);
        var again = new NetDataWriter();
        // Samples hands back a plain object, so the concrete type must be matched before Write can
        // be called. A sample of a new type needs its own case here, or the default branch fails
        // the test.
        switch (read)
        {
            case PersonHello m: m.Write(again); break;
            case ServerRefusal m: m.Write(again); break;
            case ServerWelcome m: m.Write(again); break;
            case PersonInput m: m.Write(again); break;
            case ServerSnapshot m: m.Write(again); break;
            case ServerEvent m: m.Write(again); break;
            case ServerQuery m: m.Write(again); break;
            case ServerInfo m: m.Write(again); break;
            default: Assert.Fail("unexpected " + read.GetType()); break;
        }

        // Comparing bytes covers the whole message: a field that was dropped or altered in reading
        // would be encoded differently the second time.
        Assert.Equal(bytes, again.CopyData());
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_cut_short_at_any_byte_or_one_byte_long_is_malformed(string name)
    {
        byte[] bytes = Bytes(name);
        // The prefixes run from the empty array up to one byte short of the full message; a 3-byte
        // message is tried at 0, 1 and 2 bytes.
        for (int n = 0; n < bytes.Length; n++) Assert.Null(Read(name, bytes[..n]));
        // One extra zero must also give null, so a reader has to check that it used up its input,
        // not only that it found enough.
        Assert.Null(Read(name, [.. bytes, 0]));
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Another_messages_bytes_are_malformed(string name)
    {
        foreach (string other in Samples.Keys)
        {
            // Full, own-tank and delta snapshots share one reader, as do the event samples, and
            // their bytes are valid for each other. Such pairs are skipped; only bytes meant for a
            // different reader must be refused.
            bool sameReader = Samples[other].Read == Samples[name].Read;
            if (!sameReader) Assert.Null(Read(name, Bytes(other)));
        }
    }

    [Fact]
    public void Random_bytes_never_throw()
    {
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var rng = new Random(23);
        foreach (string name in Samples.Keys)
        {
            byte[] good = Bytes(name);
            for (int i = 0; i < 3000; i++)
            {
                // Even rounds use pure noise of 0 to 79 bytes, which tends to fail early. Odd
                // rounds overwrite one byte of a valid message, which gets deeper into the reader;
                // the clone keeps damage from piling up over the rounds.
                byte[] b = i % 2 == 0 ? new byte[rng.Next(0, 80)] : (byte[])good.Clone();
                if (i % 2 == 0) rng.NextBytes(b);
                else b[rng.Next(b.Length)] = (byte)rng.Next(256);
                // The result is ignored because a changed byte may still form a valid message.
                // Only an exception fails the test.
                _ = Read(name, b);
            }
        }
    }

    /// <summary>Well-framed messages with one value no sender writes.</summary>
    public static TheoryData<string, byte[]> Impossible()
    {
        var data = new TheoryData<string, byte[]>();
        // The first word of the name chooses the reader in the theory below, so a new case must
        // begin with a word that its switch knows.
        void Add(string name, Action<NetDataWriter> write)
        {
            var w = new NetDataWriter();
            write(w);
            data.Add(name, w.CopyData());
        }

        // Snapshot layout used by these cases: message byte, three ints (the second is the base),
        // a ushort entity count, the entities, a second ushort count, and a byte telling whether
        // the own-tank block follows. An entity is a ushort id, a byte with the kind in its upper
        // four bits and the group bits below, then the groups' values.
        Add("snapshot with a NaN position", w =>
        {
            w.Put((byte)WireMessage.Snapshot); w.Put(10); w.Put(-1); w.Put(9); w.Put((ushort)1);
            w.Put((ushort)5); w.Put((byte)(((byte)WireEntityKind.Pickup << 4) | WireEntity.PositionBit)); w.Put(float.NaN); w.Put(0f);
            w.Put((ushort)0); w.Put((byte)0);
        });
        // Kind 9 gives the byte 0x90 plus the position bit. The two floats that bit calls for are
        // present, so only the kind can be the reason for refusal.
        Add("snapshot with an entity of no kind", w =>
        {
            w.Put((byte)WireMessage.Snapshot); w.Put(10); w.Put(-1); w.Put(9); w.Put((ushort)1);
            w.Put((ushort)5); w.Put((byte)((9 << 4) | WireEntity.PositionBit)); w.Put(1f); w.Put(1f);
            w.Put((ushort)0); w.Put((byte)0);
        });
        // Two floats follow the motion bit, so the lengths add up and the reader has to know which
        // groups a pickup may carry.
        Add("snapshot with a group its kind lacks", w =>
        {
            w.Put((byte)WireMessage.Snapshot); w.Put(10); w.Put(-1); w.Put(9); w.Put((ushort)1);
            w.Put((ushort)5); w.Put((byte)(((byte)WireEntityKind.Pickup << 4) | WireEntity.MotionBit)); w.Put(1f); w.Put(1f);
            w.Put((ushort)0); w.Put((byte)0);
        });
        Add("snapshot with net id 0", w =>
        {
            w.Put((byte)WireMessage.Snapshot); w.Put(10); w.Put(-1); w.Put(9); w.Put((ushort)1);
            w.Put((ushort)0); w.Put((byte)(((byte)WireEntityKind.Pickup << 4) | WireEntity.PositionBit)); w.Put(1f); w.Put(1f);
            w.Put((ushort)0); w.Put((byte)0);
        });
        // The count of 2 matches the two records, each valid alone; the repeated id 5 is what must
        // be caught.
        Add("snapshot with one id twice", w =>
        {
            w.Put((byte)WireMessage.Snapshot); w.Put(10); w.Put(-1); w.Put(9); w.Put((ushort)2);
            for (int i = 0; i < 2; i++)
            {
                w.Put((ushort)5); w.Put((byte)(((byte)WireEntityKind.Pickup << 4) | WireEntity.PositionBit)); w.Put(1f); w.Put(1f);
            }

            w.Put((ushort)0); w.Put((byte)0);
        });
        // The bytes end right after the count, so the reader must return null when the promised
        // entities are missing.
        Add("snapshot claiming 60000 entities", w =>
        {
            w.Put((byte)WireMessage.Snapshot); w.Put(10); w.Put(-1); w.Put(9); w.Put((ushort)60000);
        });
        // A base has to be lower than the snapshot's own number. Here both are 10, while the delta
        // sample, 44 on base 40, is accepted.
        Add("snapshot whose base is not older", w =>
        {
            w.Put((byte)WireMessage.Snapshot); w.Put(10); w.Put(10); w.Put(9); w.Put((ushort)0); w.Put((ushort)0); w.Put((byte)0);
        });
        // Both ushorts of the block are supplied, so a reader that took any non-zero byte as
        // "present" would find a complete message. Only 0 and 1 may pass.
        Add("snapshot whose own-tank block is neither there nor not", w =>
        {
            w.Put((byte)WireMessage.Snapshot); w.Put(10); w.Put(-1); w.Put(9); w.Put((ushort)0); w.Put((ushort)0);
            w.Put((byte)2); w.Put((ushort)50); w.Put((ushort)10);
        });
        Add("top list row at a NaN position", w =>
        {
            w.Put((byte)WireMessage.Event); w.Put((byte)ServerEventKind.TopList); w.Put((byte)1);
            WireWriter.Text(w, "Ana"); w.Put(10); w.Put((byte)1); w.Put((ushort)7); w.Put(float.NaN); w.Put(0f);
        });
        Add("input with no frame", w =>
        {
            w.Put((byte)WireMessage.Input); w.Put(-1); w.Put(50); w.Put((byte)0);
        });
        // A frame takes five bytes, so 45 zeros make nine complete frames and the count itself
        // must be refused. The four-frame sample is accepted.
        Add("input with nine frames", w =>
        {
            w.Put((byte)WireMessage.Input); w.Put(-1); w.Put(50); w.Put((byte)9);
            for (int i = 0; i < 9 * 5; i++) w.Put((byte)0);
        });
        Add("input with a negative tick", w =>
        {
            w.Put((byte)WireMessage.Input); w.Put(-1); w.Put(-3); w.Put((byte)1); w.Put(0); w.Put((byte)0);
        });
        Add("event of an unknown kind", w => { w.Put((byte)WireMessage.Event); w.Put((byte)200); WireWriter.Text(w, "x"); });
        // All 5000 announced bytes are really there, so the refusal has to come from the length
        // limit and not from running out of data.
        Add("event with a text past its limit", w =>
        {
            w.Put((byte)WireMessage.Event); w.Put((byte)ServerEventKind.Banner); w.Put((ushort)5000); w.Put(new byte[5000]);
        });
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 lies outside the 0x80 to 0xBF range that
        // must follow it.
        Add("event with bytes that are not UTF-8", w =>
        {
            w.Put((byte)WireMessage.Event); w.Put((byte)ServerEventKind.Banner); w.Put((ushort)2); w.Put((byte)0xC3); w.Put((byte)0x28);
        });
        Add("top list with a person flag of 7", w =>
        {
            w.Put((byte)WireMessage.Event); w.Put((byte)ServerEventKind.TopList); w.Put((byte)1); WireWriter.Text(w, "A"); w.Put(5); w.Put((byte)7);
        });
        // A hello starts with the magic number instead of a message byte. Everything after it is
        // well formed here.
        Add("hello with the wrong magic", w =>
        {
            w.Put(0xDEADBEEFu); w.Put(NetProtocol.Version); WireWriter.Text(w, "0.9.0"); WireWriter.Text(w, "A"); w.Put((byte)0); w.Put((byte)0);
        });
        Add("welcome with a tick rate of 0", w =>
        {
            w.Put((byte)WireMessage.Welcome); w.Put(1); w.Put((ushort)1); w.Put(0); w.Put((ushort)0); w.Put(10f); w.Put(10f); w.Put(0f);
            WireWriter.Text(w, "s");
        });
        return data;
    }

    [Theory]
    [MemberData(nameof(Impossible))]
    public void A_well_framed_message_with_an_impossible_value_is_malformed(string what, byte[] bytes)
    {
        // An unknown first word throws, so a misnamed case fails loudly instead of passing without
        // being read.
        object? read = what.Split(' ')[0] switch
        {
            "snapshot" => ServerSnapshot.TryRead(new NetDataReader(bytes)),
            "input" => PersonInput.TryRead(new NetDataReader(bytes)),
            "event" or "top" => ServerEvent.TryRead(new NetDataReader(bytes)),
            "hello" => PersonHello.TryRead(new NetDataReader(bytes)),
            "welcome" => ServerWelcome.TryRead(new NetDataReader(bytes)),
            _ => throw new ArgumentException(what),
        };
        Assert.Null(read);
    }

    [Fact]
    public void A_hello_of_another_protocol_keeps_its_versions_for_the_refusal()
    {
        var w = new NetDataWriter();
        w.Put(NetProtocol.Magic);
        w.Put(NetProtocol.Version + 1);
        WireWriter.Text(w, "1.4.0", 32);
        // These bytes must not cause a refusal, unlike the trailing byte in the truncation test:
        // once the version differs, the reader may rely only on the magic, the version and the
        // game version text.
        w.Put(new byte[] { 1, 2, 3, 4, 5, 6, 7 }); // whatever the newer protocol sends next
        PersonHello? hello = PersonHello.TryRead(new NetDataReader(w.CopyData()));
        Assert.NotNull(hello);
        Assert.Equal(NetProtocol.Version + 1, hello.ProtocolVersion);
        Assert.Equal("1.4.0", hello.GameVersion);
    }

    [Fact]
    public void A_text_longer_than_its_limit_is_cut_on_a_whole_code_point()
    {
        var w = new NetDataWriter();
        WireWriter.Text(w, new string('a', 63) + "é", 64); // 'é' is two bytes: the 65th byte would split it
        var r = new WireReader(new NetDataReader(w.CopyData()));
        Assert.Equal(new string('a', 63), r.Text(64));
        // Nothing may be left over, so the written length must be that of the cut text, 63 bytes,
        // and not the 65 asked for or the limit of 64.
        Assert.True(r.Done);
    }

    [Fact]
    public void Input_frames_carry_their_ticks_and_the_quantized_axes()
    {
        // The message holds a single tick, that of the first frame, and each later frame counts
        // one lower: 7, then 6. Frames must therefore be given newest first without gaps, which is
        // why 7 followed by 5 throws on writing below.
        var sent = new PersonInput(-1, [new PersonInputFrame(7, 0.5f, -0.5f, 2f, float.NaN, true), new PersonInputFrame(6, 0f, 0f, 0f, 0f, false)]);
        var w = new NetDataWriter();
        sent.Write(w);
        PersonInput? got = PersonInput.TryRead(new NetDataReader(w.CopyData()));
        Assert.NotNull(got);
        Assert.Equal([7, 6], got.Frames.Select(f => f.Tick));
        // The axes lose precision on the wire, so the received frame is compared with the
        // quantized form of the sent one.
        Assert.Equal(sent.Frames[0].Quantized(), got.Frames[0]);
        Assert.Equal(1f, got.Frames[0].AimX); // beyond the stick's range: kept at the edge
        Assert.Equal(0f, got.Frames[0].AimY); // not a number: centred
        Assert.Throws<ArgumentException>(() => new PersonInput(-1, [new PersonInputFrame(7, 0, 0, 0, 0, false), new PersonInputFrame(5, 0, 0, 0, 0, false)]).Write(new NetDataWriter()));
    }

    /// <summary>
    /// A vector longer than one is divided by its length: (3, 4) has length 5 and becomes (0.6,
    /// 0.8). One of exactly length 1 stays as it is, and an infinite axis centres the whole stick.
    /// </summary>
    [Theory]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 0f)]
    public void A_frame_is_clamped_to_a_stick_no_longer_than_one(float x, float y, float ex, float ey)
    {
        // The same pair goes into the drive and the aim axes, so both sticks are held to the same
        // rule.
        PersonInputFrame f = new PersonInputFrame(1, x, y, x, y, false).Clamped();
        Assert.Equal(ex, f.DriveX, 5);
        Assert.Equal(ey, f.DriveY, 5);
        Assert.Equal(ex, f.AimX, 5);
        Assert.Equal(ey, f.AimY, 5);
    }
}
