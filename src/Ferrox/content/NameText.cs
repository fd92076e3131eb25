using System.Globalization;
using System.Text;

namespace Ferrox.Content;

/// <summary>
/// How a tank's name is shown: every label that shows a name (the tank's own label, the top list, the rank line, the
/// banners, the death recap) shows at most <see cref="MaxCodePoints"/> code points of it, the same limit as the name
/// field. The name itself is kept whole wherever it is stored.
/// </summary>
public static class NameText
{
    /// <summary>Code points a name label shows at most (the name field holds as many).</summary>
    public const int MaxCodePoints = 16;

    /// <summary>What the note under the name field says when a name was cut to the limit.</summary>
    public const string LimitNote = "Names are at most 16 characters";

    /// <summary>
    /// The name as a label shows it: the whole name when it has at most <paramref name="max"/> code points, else the
    /// longest start made of whole characters as the reader sees them (a letter with its combining marks, an emoji
    /// with its modifiers and joiners) within <paramref name="max"/> code points, so a cut never leaves a letter
    /// without its accent or half an emoji. A first character longer than the limit on its own (a pile of marks) is
    /// cut at the limit, never inside a surrogate pair. Null shows as "".
    /// </summary>
    public static string Cut(string? name, int max = MaxCodePoints)
    {
        if (string.IsNullOrEmpty(name) || max <= 0) return "";
        // Quick path: at most max UTF-16 units is at most max code points.
        if (name.Length <= max) return name;
        if (!IsLonger(name, max)) return name;

        int end = 0;
        int points = 0;
        while (end < name.Length)
        {
            int len = StringInfo.GetNextTextElementLength(name, end);
            int count = CodePoints(name.AsSpan(end, len));
            if (points + count > max) break;
            points += count;
            end += len;
        }

        if (end > 0) return name[..end];
        return ByCodePoints(name, max);
    }

    /// <summary>True when <paramref name="name"/> has more than <paramref name="max"/> code points (looks no further than needed).</summary>
    public static bool IsLonger(string? name, int max = MaxCodePoints)
    {
        if (name is null || name.Length <= max) return false;
        int points = 0;
        foreach (Rune _ in name.EnumerateRunes())
        {
            if (++points > max) return true;
        }

        return false;
    }

    /// <summary>Code points in <paramref name="text"/> (an unpaired surrogate counts as one).</summary>
    public static int CodePoints(ReadOnlySpan<char> text)
    {
        int points = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            points++;
        }

        return points;
    }

    private static string ByCodePoints(string name, int max)
    {
        int end = 0;
        for (int points = 0; points < max && end < name.Length; points++)
        {
            end += char.IsHighSurrogate(name[end]) && end + 1 < name.Length && char.IsLowSurrogate(name[end + 1]) ? 2 : 1;
        }

        return name[..end];
    }
}
