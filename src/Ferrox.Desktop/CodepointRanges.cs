using System.Globalization;

namespace Ferrox.Desktop;

/// <summary>
/// The characters a font file holds, as fontconfig writes them (<c>%{charset}</c>): hexadecimal code points and ranges
/// separated by blanks, e.g. "20-7e a0-2e9 2ec". Parsed once per answer; <see cref="Contains"/> is a binary search.
/// Anything that is not a code point or a range is skipped, so a damaged answer covers less, never more.
/// </summary>
internal sealed class CodepointRanges
{
    private readonly int[] _starts;
    private readonly int[] _ends;

    private CodepointRanges(List<(int Start, int End)> ranges)
    {
        ranges.Sort((a, b) => a.Start.CompareTo(b.Start));
        _starts = new int[ranges.Count];
        _ends = new int[ranges.Count];
        for (int i = 0; i < ranges.Count; i++) (_starts[i], _ends[i]) = ranges[i];
    }

    /// <summary>Ranges in the answer (0 for an empty or unreadable one).</summary>
    public int Count => _starts.Length;

    /// <summary>Reads fontconfig's charset text.</summary>
    public static CodepointRanges Parse(string text)
    {
        var ranges = new List<(int, int)>();
        foreach (string part in text.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            int dash = part.IndexOf('-');
            string a = dash < 0 ? part : part[..dash];
            string b = dash < 0 ? part : part[(dash + 1)..];
            if (Hex(a) is int start && Hex(b) is int end && start <= end) ranges.Add((start, end));
        }

        return new CodepointRanges(ranges);
    }

    /// <summary>Ranges given directly (start and end included), for fonts whose coverage is known without asking.</summary>
    public static CodepointRanges Of(params (int Start, int End)[] ranges) => new([.. ranges]);

    public bool Contains(int codepoint)
    {
        int lo = 0;
        int hi = _starts.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (codepoint < _starts[mid]) hi = mid - 1;
            else if (codepoint > _ends[mid]) lo = mid + 1;
            else return true;
        }

        return false;
    }

    private static int? Hex(string s) =>
        s.Length is > 0 and <= 6 && int.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int v) && v <= 0x10FFFF
            ? v
            : null;
}
