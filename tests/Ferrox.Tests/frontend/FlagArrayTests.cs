/*
 * Pins how StoreManager packs a bool array into one preference string, and what it makes of
 * strings that are damaged or do not match their count. A stored value is Base64 of a type byte (2
 * for flags), a four-byte count and the flags as bits, lowest bit first. Packed builds such values
 * by hand, and Flags builds the arrays to compare with. Each test works through the active Prefs
 * store of a fresh host, whose error lines tell a quiet result from a reported one.
 */
using Ferrox.Platform;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Frontend;

/// <summary>The packed flag arrays that hold which tank types and skins are owned: their stored form and damaged values.</summary>
public sealed class FlagArrayTests : IDisposable
{
    private readonly HeadlessHost host;

    public FlagArrayTests()
    {
        host = FreshGame.NewHost();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Saving and loading share these rows. Count 15 with step 15 sets only flag 0; count 90 with
    /// step 6 sets flags 0, 6, 12 and so on up to 84; the last row is an array with no flags at
    /// all.
    /// </summary>
    public static TheoryData<string, int, int> Vectors => new()
    {
        // stored form, flag count, every how many flags one is set (0: none)
        { "Ag8AAAABAA==", 15, 15 },
        { "AloAAABBEARBEARBEARBEAA=", 90, 6 },
        { "AgAAAAA=", 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Flags_are_stored_in_the_packed_form(string stored, int count, int every)
    {
        bool[] flags = Flags(count, every);

        Assert.True(StoreManager.SaveFlagArray("vehicleBought", flags));
        Assert.Equal(stored, Prefs.GetString("vehicleBought"));
    }

    [Theory]
    [MemberData(nameof(Vectors))]
    public void The_packed_form_reads_back_as_the_flags(string stored, int count, int every)
    {
        Prefs.SetString("skinsBought", stored);

        Assert.Equal(Flags(count, every), StoreManager.LoadFlagArray("skinsBought"));
        // The default and size must be ignored here because the key exists: even the stored array
        // of no flags reads back empty, not as three true flags.
        Assert.Equal(Flags(count, every), StoreManager.LoadFlagArray("skinsBought", true, 3));
        Assert.Empty(host.Log!.ErrorLines);
    }

    [Fact]
    public void Flags_of_every_bit_position_round_trip()
    {
        // A step of three against eight bits to a byte gives each bit position both set and clear
        // flags. 77 flags fill nine bytes and five bits of a tenth, so a partly used last byte is
        // covered too.
        bool[] flags = Enumerable.Range(0, 77).Select(i => i % 3 == 1 || i == 76).ToArray();
        Assert.True(StoreManager.SaveFlagArray("skinsBought", flags));
        Assert.Equal(flags, StoreManager.LoadFlagArray("skinsBought"));
    }

    [Fact]
    public void An_absent_key_reads_empty_or_as_the_default()
    {
        Assert.Empty(StoreManager.LoadFlagArray("vehicleBought"));
        Assert.Equal(Enumerable.Repeat(true, 15), StoreManager.LoadFlagArray("vehicleBought", true, 15));
        Assert.Equal(new bool[90], StoreManager.LoadFlagArray("skinsBought", false, 90));
        // Size 0 gives an empty array even with a default of true. A missing key is an ordinary
        // state, so none of these reads may log an error.
        Assert.Empty(StoreManager.LoadFlagArray("skinsBought", true, 0));
        Assert.Empty(host.Log!.ErrorLines);
    }

    /// <summary>
    /// The first message goes with values that yield no header with a count from 0 to 65536; the
    /// second goes with a readable header whose type byte is not 2.
    /// </summary>
    public static TheoryData<string, object, string> Damaged => new()
    {
        // label, stored value (a string, or an integer under the key), line on the error channel
        { "a negative count", Packed(2, -1), "Corrupt preference file for vehicleBought" },
        { "the smallest count", Packed(2, int.MinValue), "Corrupt preference file for vehicleBought" },
        { "a count above 65536", Packed(2, 65537), "Corrupt preference file for vehicleBought" },
        { "the largest count", Packed(2, int.MaxValue, 0xFF), "Corrupt preference file for vehicleBought" },
        { "not Base64", "Ag8AAAABAA=!", "Corrupt preference file for vehicleBought" },
        { "cut-off Base64", "Ag8AAAABA", "Corrupt preference file for vehicleBought" },
        { "an integer under the key", 7, "Corrupt preference file for vehicleBought" },
        { "an empty string", "", "Corrupt preference file for vehicleBought" },
        { "fewer than 5 bytes", Convert.ToBase64String([2, 15, 0, 0]), "Corrupt preference file for vehicleBought" },
        { "another array type", Packed(3, 15, 0x01, 0x00), "vehicleBought is not a boolean array" },
        { "type byte 0", "AA8AAAABAA==", "vehicleBought is not a boolean array" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_value_reads_empty_with_a_line_on_the_error_channel(string label, object stored, string line)
    {
        // The integer has to go in through SetInt, so that the key holds a value of the wrong kind
        // and not its text.
        if (stored is int i) Prefs.SetInt("vehicleBought", i);
        else Prefs.SetString("vehicleBought", (string)stored);

        Assert.True(StoreManager.LoadFlagArray("vehicleBought").Length == 0, label);

        // The key exists, so the default does not stand in for the damaged value.
        Assert.True(StoreManager.LoadFlagArray("vehicleBought", true, 15).Length == 0, label);
        // Two loads give two equal lines: each read of a damaged value reports it once.
        Assert.Equal([line, line], host.Log!.ErrorLines);
    }

    /// <summary>
    /// In the first row one byte covers flags 0 to 7 and the other twelve read false. In the last,
    /// nine flags need only two bytes, so 0xAA and 0xBB are left over and must not add flags.
    /// </summary>
    public static TheoryData<int, byte[], int[]> ShortOrLong => new()
    {
        // stored count, flag bytes stored, the flags that read true
        { 20, [0xFF], [0, 1, 2, 3, 4, 5, 6, 7] },
        { 65536, [], [] },
        { 9, [0x00, 0x01, 0xAA, 0xBB], [8] },
    };

    [Theory]
    [MemberData(nameof(ShortOrLong))]
    public void The_stored_count_decides_the_length_and_flags_beyond_the_stored_bytes_read_false(int count, byte[] flagBytes, int[] set)
    {
        Prefs.SetString("skinsBought", Packed(2, count, flagBytes));

        bool[] flags = StoreManager.LoadFlagArray("skinsBought");

        Assert.Equal(count, flags.Length);
        Assert.Equal(set, Enumerable.Range(0, count).Where(i => flags[i]));
        Assert.Empty(host.Log!.ErrorLines);
    }

    [Fact]
    public void A_write_the_store_refuses_returns_false()
    {
        var store = new FailingPreferenceStore { FailWrites = true };
        FreshGame.UseStore(store);

        Assert.False(StoreManager.SaveFlagArray("vehicleBought", new bool[15]));
        // Asks the inner store directly, to show that the write which threw left nothing behind.
        Assert.False(store.Values.HasKey("vehicleBought"));
        Assert.Contains(host.Log!.ErrorLines, l => l.StartsWith("Flag array vehicleBought not stored: disk full", StringComparison.Ordinal));
    }

    [Fact]
    public void More_flags_than_a_stored_array_may_hold_are_refused_not_stored_unreadable()
    {
        Assert.True(StoreManager.SaveFlagArray("skinsBought", new bool[StoreManager.MaxFlags]));
        Assert.Equal(StoreManager.MaxFlags, StoreManager.LoadFlagArray("skinsBought").Length);

        // One flag over the limit is refused without touching the key: the read after it still
        // gives the array stored above.
        Assert.False(StoreManager.SaveFlagArray("skinsBought", new bool[StoreManager.MaxFlags + 1]));
        Assert.Equal(StoreManager.MaxFlags, StoreManager.LoadFlagArray("skinsBought").Length);
    }

    /// <summary>
    /// Testing the step before the remainder lets a step of 0 mean that no flag is set, with no
    /// division by zero.
    /// </summary>
    private static bool[] Flags(int count, int every) =>
        Enumerable.Range(0, count).Select(i => every > 0 && i % every == 0).ToArray();

    /// <summary>
    /// The count is not checked against the flag bytes, which lets a test store a mismatch.
    /// Packed(2, 9, 0x00, 0x01) gives the bytes 02 09 00 00 00 00 01, in which only flag 8 is set.
    /// </summary>
    private static string Packed(byte type, int count, params byte[] flagBytes)
    {
        byte[] bytes = new byte[5 + flagBytes.Length];
        bytes[0] = type;
        BitConverter.TryWriteBytes(bytes.AsSpan(1, 4), count);
        // TryWriteBytes follows the machine's byte order, while the stored count is little-endian.
        if (!BitConverter.IsLittleEndian) bytes.AsSpan(1, 4).Reverse();
        flagBytes.CopyTo(bytes, 5);
        return Convert.ToBase64String(bytes);
    }
}
