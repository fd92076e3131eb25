using System.Text;

namespace Ferrox.Net;

/// <summary>A name a person sent, made safe to show and to log: control and format characters dropped, spaces trimmed,
/// cut to <see cref="NetProtocol.MaxNameCodePoints"/> code points, and a default when nothing is left.</summary>
public static class PersonName
{
    /// <summary>The name of a person who sent none worth showing.</summary>
    public const string Default = "Player";

    public static string Clean(string? raw)
    {
        if (string.IsNullOrEmpty(raw)) return Default;
        var sb = new StringBuilder(raw.Length);
        int kept = 0;
        foreach (Rune r in raw.EnumerateRunes())
        {
            if (kept >= NetProtocol.MaxNameCodePoints) break;
            var cat = Rune.GetUnicodeCategory(r);
            if (cat is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator
                or System.Globalization.UnicodeCategory.ParagraphSeparator
                or System.Globalization.UnicodeCategory.Surrogate
                or System.Globalization.UnicodeCategory.PrivateUse
                or System.Globalization.UnicodeCategory.OtherNotAssigned) continue;
            if (r == Rune.ReplacementChar) continue;
            if (Rune.IsWhiteSpace(r))
            {
                if (sb.Length == 0 || sb[^1] == ' ') continue;
                sb.Append(' ');
            }
            else
            {
                sb.Append(r.ToString());
            }

            kept++;
        }

        string s = sb.ToString().Trim();
        return s.Length == 0 ? Default : s;
    }
}
