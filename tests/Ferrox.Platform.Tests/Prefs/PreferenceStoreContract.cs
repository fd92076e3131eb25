/*
 * Holds the tests that any preference store has to pass, whatever keeps its values. A derived
 * class supplies the store through one property and inherits the tests, which xUnit runs on a new
 * instance per case. Together they fix the rules: values carry a kind, reading the wrong kind acts
 * like an absent key, keys match exactly, and the add and maximum operations clamp or compare
 * before they write.
 */
using Ferrox.Platform;

namespace Ferrox.Tests.Platform.Prefs;

/// <summary>What every preference store must do; run once per store by the derived classes.</summary>
public abstract class PreferenceStoreContract
{
    /// <summary>
    /// Must be empty when a test begins, since several tests expect keys to be absent, and must
    /// return the same store on each access within a test.
    /// </summary>
    protected abstract IPreferenceStore Store { get; }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Integers_round_trip(int value)
    {
        Store.SetInt("bestScore", value);
        // The default differs from every tested value, so a lost write cannot pass for a good
        // read.
        Assert.Equal(value, Store.GetInt("bestScore", 12345));
    }

    /// <summary>
    /// The text has to come back unchanged: a store that cut at the NUL, or pasted quotes into a
    /// statement, would fail here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Player")]
    [InlineData("Ag8AAAABAA==")]
    [InlineData("Ωmega-Ñandú ナマエ 坦克")]
    [InlineData("🙂🚀 tank 👩‍👩‍👧")]
    [InlineData("quote ' and \" and ; DROP TABLE prefs; --")]
    [InlineData("line\nbreak\ttab")]
    [InlineData("nul\0inside")]
    public void Strings_round_trip(string value)
    {
        Store.SetString("_ProfileName", value);
        Assert.Equal(value, Store.GetString("_ProfileName", "Name"));
    }

    [Fact]
    public void Absent_keys_read_as_the_callers_default()
    {
        Assert.Equal(50, Store.GetInt("coinsEarned", 50));
        Assert.Equal(0, Store.GetInt("coinsEarned"));
        Assert.Equal("Name", Store.GetString("_ProfileName", "Name"));
        Assert.Equal("", Store.GetString("_ProfileName"));
        Assert.False(Store.HasKey("coinsEarned"));
    }

    [Fact]
    public void A_value_of_the_other_kind_reads_as_the_default()
    {
        Store.SetString("totalCoins", "500");
        Store.SetInt("IsRated", 1);

        // The text "500" is not parsed into a number; the kind alone decides, while HasKey below
        // ignores the kind.
        Assert.Equal(7, Store.GetInt("totalCoins", 7));
        Assert.Equal("false", Store.GetString("IsRated", "false"));
        Assert.True(Store.HasKey("totalCoins"));
        Assert.True(Store.HasKey("IsRated"));

        // Writing the other kind replaces the value and its kind.
        Store.SetInt("totalCoins", 40);
        Assert.Equal(40, Store.GetInt("totalCoins", 7));
        Assert.Equal("none", Store.GetString("totalCoins", "none"));
    }

    [Fact]
    public void Keys_are_exact()
    {
        Store.SetInt("totalCoins", 5);
        Store.SetInt("a'; DELETE FROM prefs; --", 6);

        // Letter case and trailing spaces are part of the key.
        Assert.False(Store.HasKey("TotalCoins"));
        Assert.False(Store.HasKey("totalCoins "));
        Assert.Equal(5, Store.GetInt("totalCoins"));
        Assert.Equal(6, Store.GetInt("a'; DELETE FROM prefs; --"));
    }

    [Fact]
    public void Deleting_removes_one_key_or_all()
    {
        Store.SetInt("bestScore", 10);
        Store.SetString("IsRated", "true");
        Store.SetInt("challangesDone", 3);

        Store.DeleteKey("bestScore");
        // Deleting a key that was never written must pass without an exception.
        Store.DeleteKey("neverWritten");
        Assert.False(Store.HasKey("bestScore"));
        Assert.Equal(-1, Store.GetInt("bestScore", -1));
        Assert.Equal("true", Store.GetString("IsRated"));

        Store.DeleteAll();
        Assert.False(Store.HasKey("IsRated"));
        Assert.False(Store.HasKey("challangesDone"));

        // The store has to stay usable after everything was deleted.
        Store.SetInt("bestScore", 11);
        Assert.Equal(11, Store.GetInt("bestScore"));
    }

    /// <summary>
    /// The sum is clamped to the range, not wrapped: int.MaxValue − 1 plus 5 stays at int.MaxValue,
    /// and 300 − 500 = −200 with a minimum of 0 becomes 0. An absent key counts as the default, so
    /// 5 + 3 stores 8.
    /// </summary>
    public static TheoryData<string, int?, int, int, int, int, int> AddCases => new()
    {
        // label, stored before (null: absent), delta, default, min, max, expected
        { "absent key starts from the default", null, 200, 0, int.MinValue, int.MaxValue, 200 },
        { "absent key with a non-zero default", null, 3, 5, int.MinValue, int.MaxValue, 8 },
        { "adds to the stored value", 300, 1000, 0, int.MinValue, int.MaxValue, 1300 },
        { "negative delta", 300, -100, 0, int.MinValue, int.MaxValue, 200 },
        { "saturates at the top instead of wrapping", int.MaxValue - 1, 5, 0, int.MinValue, int.MaxValue, int.MaxValue },
        { "saturates at the bottom instead of wrapping", int.MinValue + 1, -5, 0, int.MinValue, int.MaxValue, int.MinValue },
        { "a debit past zero leaves zero", 300, -500, 0, 0, int.MaxValue, 0 },
        { "a credit past the top leaves the top", 2147483000, 1000, 0, 0, int.MaxValue, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(AddCases))]
    public void AddInt_stores_and_returns_the_sum(string label, int? before, int delta, int defaultValue, int min, int max, int expected)
    {
        if (before is int b) Store.SetInt("totalCoins", b);

        // Rows with the full integer range go through the overload without bounds, which holds it
        // to the same saturation; the others pass their bounds explicitly.
        int returned = min == int.MinValue && max == int.MaxValue
            ? Store.AddInt("totalCoins", delta, defaultValue)
            : Store.AddInt("totalCoins", delta, defaultValue, min, max);

        Assert.True(expected == returned, label);
        // No row expects −1, so this default exposes a sum that was returned but not stored.
        Assert.Equal(expected, Store.GetInt("totalCoins", -1));
    }

    [Fact]
    public void AddInt_on_a_string_value_starts_from_the_default_and_stores_an_integer()
    {
        Store.SetString("totalCoins", "900");
        // The string counts as absent, so the result is 10 + 5 = 15, not 905.
        Assert.Equal(15, Store.AddInt("totalCoins", 5, 10));
        Assert.Equal(15, Store.GetInt("totalCoins"));
        Assert.Equal("x", Store.GetString("totalCoins", "x"));
    }

    /// <summary>
    /// The value is compared with the stored record, or with the default if there is none, and is
    /// written only when strictly greater. With 30 stored, 40 wins although the default is 50; with
    /// nothing stored, 50 against a default of 50 returns 50 and leaves the key absent.
    /// </summary>
    public static TheoryData<string, int?, int, int, int, int?> MaxCases => new()
    {
        // label, stored before (null: absent), value, default, expected return, expected stored (null: still absent)
        { "a higher value replaces the record", 20, 25, 0, 25, 25 },
        { "a lower value leaves the record", 25, 15, 0, 25, 25 },
        { "an equal value leaves the record", 25, 25, 0, 25, 25 },
        { "absent key: a value above the default is stored", null, 55, 50, 55, 55 },
        { "absent key: a value at the default stores nothing", null, 50, 50, 50, null },
        { "absent key: a value below the default stores nothing", null, 10, 50, 50, null },
        { "the default does not lower a stored record", 30, 40, 50, 40, 40 },
        { "negative records", -10, -5, 0, -5, -5 },
        { "the top of the range", int.MaxValue - 1, int.MaxValue, 0, int.MaxValue, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(MaxCases))]
    public void SetIntMax_keeps_the_larger_value(string label, int? before, int value, int defaultValue, int returned, int? stored)
    {
        if (before is int b) Store.SetInt("bestScore", b);

        Assert.True(returned == Store.SetIntMax("bestScore", value, defaultValue), label);
        // The pattern test binds tighter than ==, so this reads as (stored is not null) == HasKey:
        // the key must exist exactly when the row expects a stored value.
        Assert.True(stored is not null == Store.HasKey("bestScore"), label);
        if (stored is int s) Assert.True(s == Store.GetInt("bestScore", -1), label);
    }

    [Fact]
    public void SetIntMax_on_a_string_value_compares_with_the_default()
    {
        Store.SetString("coinsEarned", "900");
        // 40 does not beat the default of 50, so 50 is returned and nothing is written; the string
        // survives.
        Assert.Equal(50, Store.SetIntMax("coinsEarned", 40, 50));
        Assert.Equal("900", Store.GetString("coinsEarned"));
        // 60 beats the default, so the integer replaces the string and its kind.
        Assert.Equal(60, Store.SetIntMax("coinsEarned", 60, 50));
        Assert.Equal(60, Store.GetInt("coinsEarned"));
    }
}
