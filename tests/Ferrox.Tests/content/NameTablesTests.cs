/*
 * Pins the contents and format of the two name tables that NameTables loads, and the rules of its
 * parser. Most tests take a table key, and Table loads the matching array, so one test body serves
 * both tables. The expected counts, first and last entries and lengths are exact, so editing a
 * stored table means updating them here. Further tests read the stored bytes directly, feed small
 * texts to Parse, and check that loaded arrays are independent.
 */
using System.Text.RegularExpressions;
using Ferrox.Content;

namespace Ferrox.Tests.Content;

public class NameTablesTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the rows pass these keys and Table maps them to
    /// the loaders.
    /// </summary>
    private const string Ai = "aiNames";
    private const string Multiplayer = "multiplayerNames";

    private static string[] Table(string table) => table switch
    {
        Ai => NameTables.LoadAiNames(),
        Multiplayer => NameTables.LoadMultiplayerNames(),
        _ => throw new ArgumentException(table),
    };

    public static TheoryData<string> BothTables => new() { Ai, Multiplayer };

    [Theory]
    [InlineData(Ai, 1759)]
    [InlineData(Multiplayer, 394)]
    public void Table_holds_its_number_of_names(string table, int entries)
    {
        Assert.Equal(entries, Table(table).Length);
    }

    public static TheoryData<string, string[]> LeadingEntries => new()
    {
        { Ai, ["YourName", "Aaden", "234Abraham", "Addilyn", "Adelynn", "Ahmad", "Alana", "Aldo", "Alexa", "Alfredo"] },
        { Multiplayer, ["YourName", "Elyse", "Emmy", "Evan201", "Finley", "Gabrielle", "Giovani", "Guillermo", "Henry87", "Isabela"] },
    };

    [Theory]
    [MemberData(nameof(LeadingEntries))]
    public void Table_begins_with_its_fixed_entries_in_order(string table, string[] leading)
    {
        // A table shorter than the expected list fails too, as Take then returns fewer names.
        Assert.Equal(leading, Table(table).Take(leading.Length));
    }

    [Theory]
    [InlineData(Ai, "Ethan18")]
    [InlineData(Multiplayer, "22Wanderer")]
    public void Table_ends_with_its_fixed_entry(string table, string last)
    {
        Assert.Equal(last, Table(table)[^1]);
    }

    [Theory]
    [InlineData(Ai, 2, 14)]
    [InlineData(Multiplayer, 3, 14)]
    public void Every_name_length_lies_in_range(string table, int shortest, int longest)
    {
        // Both bounds are inclusive.
        Assert.All(Table(table), name => Assert.InRange(name.Length, shortest, longest));
    }

    // aiNames: ASCII letters and digits only. multiplayerNames: ASCII letters and digits, with a
    // hyphen or full stop in a few handles ("Catch-22").
    [Theory]
    [InlineData(Ai, "^[A-Za-z0-9]+$")]
    [InlineData(Multiplayer, "^[A-Za-z0-9.-]+$")]
    public void Every_name_uses_only_its_table_characters(string table, string pattern)
    {
        var allowed = new Regex(pattern, RegexOptions.CultureInvariant);
        Assert.All(Table(table), name => Assert.Matches(allowed, name));
    }

    // Digits stand in front of or behind the name ("234Abraham", "Ethan18", "Catch-22"), never
    // inside it, and a name is never digits alone.
    [Theory]
    [MemberData(nameof(BothTables))]
    public void Digits_stand_only_in_front_or_behind(string table)
    {
        Assert.All(Table(table), name =>
        {
            // "234Abraham" leaves "Abraham" and "Catch-22" leaves "Catch-". A digit between
            // letters survives the trimming and fails the first check; a name of digits alone
            // leaves nothing and fails the second.
            string core = name.TrimStart("0123456789".ToCharArray()).TrimEnd("0123456789".ToCharArray());
            Assert.DoesNotContain(core, char.IsAsciiDigit);
            Assert.Contains(core, char.IsAsciiLetter);
        });
    }

    [Theory]
    [InlineData(Ai, 188)]
    [InlineData(Multiplayer, 24)]
    public void Names_shorter_than_five_are_counted_exactly(string table, int shortNames)
    {
        Assert.Equal(shortNames, Table(table).Count(name => name.Length < 5));
    }

    [Fact]
    public void Ai_names_with_digits_are_counted_exactly()
    {
        Assert.Equal(450, NameTables.LoadAiNames().Count(name => name.Any(char.IsAsciiDigit)));
    }

    // Exact strings first; names that differ only in case would look like repeats on a label.
    [Theory]
    [MemberData(nameof(BothTables))]
    public void No_name_repeats(string table)
    {
        string[] names = Table(table);
        // Selects the repeated names themselves, so a failure shows which ones to remove.
        Assert.Empty(names.GroupBy(n => n, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key));
        Assert.Empty(names.GroupBy(n => n, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).Select(g => g.Key));
    }

    [Fact]
    public void Both_tables_share_131_names()
    {
        string[] ai = NameTables.LoadAiNames();
        string[] multiplayer = NameTables.LoadMultiplayerNames();

        // Intersect yields each shared name once, whatever its position in either table.
        Assert.Equal(131, ai.Intersect(multiplayer, StringComparer.Ordinal).Count());
        // No further pair that differs only in case, so the shared count is the same either way.
        Assert.Equal(131, ai.Intersect(multiplayer, StringComparer.OrdinalIgnoreCase).Count());
    }

    [Theory]
    [InlineData("NightTerror")]
    [InlineData("Catch-22")]
    [InlineData("Bullet-Proof8")]
    public void Multiplayer_names_include_the_handle(string handle)
    {
        Assert.Contains(handle, NameTables.LoadMultiplayerNames());
    }

    [Fact]
    public void Only_a_few_multiplayer_names_carry_a_hyphen_or_full_stop()
    {
        string[] names = NameTables.LoadMultiplayerNames();
        string[] marked = names.Where(n => n.Contains('-') || n.Contains('.')).ToArray();

        Assert.Contains(marked, n => n.Contains('-'));
        Assert.Contains(marked, n => n.Contains('.'));
        // At most one name in twenty: with 394 names, 19 marked ones pass (380) and 20 do not
        // (400).
        Assert.True(marked.Length * 20 <= names.Length, marked.Length + " marked names is more than a few");
    }

    /// <summary>
    /// Reads the raw resource bytes, because Parse accepts both kinds of line end and the loaded
    /// names would not show which one is stored.
    /// </summary>
    [Theory]
    [InlineData(NameTables.AiNamesResource)]
    [InlineData(NameTables.MultiplayerNamesResource)]
    public void Stored_table_is_plain_utf8_with_newline_line_ends(string resource)
    {
        using Stream stream = typeof(NameTables).Assembly.GetManifestResourceStream(resource)!;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        byte[] data = bytes.ToArray();

        Assert.False(data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF, "byte order mark");
        Assert.DoesNotContain((byte)'\r', data);
        Assert.DoesNotContain("\n\n", System.Text.Encoding.UTF8.GetString(data));
        // An empty first name shows as a single leading newline, which the search for two in a row
        // does not find.
        Assert.NotEqual((byte)'\n', data[0]);
    }

    /// <summary>
    /// All four forms must give the same two names: the carriage return does not stay on a name,
    /// and a final line end adds no empty third entry.
    /// </summary>
    [Theory]
    [InlineData("Aldo\nEthan18")]
    [InlineData("Aldo\nEthan18\n")]
    [InlineData("Aldo\r\nEthan18\r\n")]
    [InlineData("Aldo\r\nEthan18")]
    public void Parse_accepts_either_line_end_and_an_optional_final_one(string text)
    {
        Assert.Equal(["Aldo", "Ethan18"], NameTables.Parse(text, "fixture"));
    }

    /// <summary>
    /// One final line end is allowed, so in "Aldo\n\n" it is the second that makes an empty name.
    /// The empty text holds no name at all and is refused as well.
    /// </summary>
    [Theory]
    [InlineData("Aldo\n\nEthan18\n")]
    [InlineData("Aldo\r\n\r\nEthan18")]
    [InlineData("Aldo\n\n")]
    [InlineData("")]
    public void Parse_rejects_empty_names_and_empty_tables(string text)
    {
        Assert.Throws<InvalidDataException>(() => NameTables.Parse(text, "fixture"));
    }

    [Fact]
    public void Each_load_hands_out_an_array_of_its_own()
    {
        string[] first = NameTables.LoadMultiplayerNames();
        // Writes into both loaded arrays before loading again; if the loaders shared one array,
        // the changed first entry would show up in the next load.
        first[0] = "Changed";
        string[] firstAi = NameTables.LoadAiNames();
        firstAi[0] = "Changed";

        Assert.Equal("YourName", NameTables.LoadMultiplayerNames()[0]);
        Assert.Equal("YourName", NameTables.LoadAiNames()[0]);
    }
}
