using System.Reflection;
using System.Text;

namespace Ferrox.Content;

/// <summary>
/// The two built-in nickname tables of the computer opponents, embedded in this assembly as
/// content/names/aiNames.txt (offline match, 1759 names) and content/names/multiplayerNames.txt
/// (online-styled match, 394 names). One name per line, UTF-8.
/// </summary>
/// <remarks>
/// Each table is read from its resource once per process, on first request, and every call hands
/// out its own copy, so a caller may keep or change the array without touching anyone else's.
/// The opponent director reads <see cref="LoadAiNames"/> once for the whole program and
/// <see cref="LoadMultiplayerNames"/> each time a director is constructed.
/// </remarks>
public static class NameTables
{
    internal const string AiNamesResource = "Ferrox.content.names.aiNames.txt";
    internal const string MultiplayerNamesResource = "Ferrox.content.names.multiplayerNames.txt";

    private static readonly Lazy<string[]> aiNames = new(() => LoadResource(AiNamesResource));
    private static readonly Lazy<string[]> multiplayerNames = new(() => LoadResource(MultiplayerNamesResource));

    /// <summary>The offline match's table of first names, in stored order, beginning with "YourName".</summary>
    public static string[] LoadAiNames() => (string[])aiNames.Value.Clone();

    /// <summary>The online-styled match's table of player-style nicknames, in stored order, beginning with "YourName".</summary>
    public static string[] LoadMultiplayerNames() => (string[])multiplayerNames.Value.Clone();

    /// <summary>Reads one embedded table. A missing resource or a malformed table is a build fault and throws.</summary>
    internal static string[] LoadResource(string resourceName)
    {
        using Stream stream = typeof(NameTables).Assembly.GetManifestResourceStream(resourceName)
            ?? throw new InvalidOperationException("Name table resource not found: " + resourceName);
        using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return Parse(reader.ReadToEnd(), resourceName);
    }

    /// <summary>
    /// Splits a table's text into names: one per line, "\n" or "\r\n" line ends, a final line end
    /// optional. Names are kept exactly as written (no trimming). An empty line anywhere but at
    /// the very end would become an empty nickname on a label, so it is rejected.
    /// </summary>
    internal static string[] Parse(string text, string source)
    {
        string[] lines = text.Split('\n');
        int count = lines.Length;
        if (count > 0 && lines[count - 1].Length == 0)
        {
            count--;
        }

        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            string line = lines[i];
            if (line.EndsWith('\r'))
            {
                line = line[..^1];
            }

            if (line.Length == 0)
            {
                throw new InvalidDataException(source + ": empty name on line " + (i + 1));
            }

            names[i] = line;
        }

        if (count == 0)
        {
            throw new InvalidDataException(source + ": the table holds no names");
        }

        return names;
    }
}
