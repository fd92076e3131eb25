using System.Globalization;
using System.Text;
using Ferrox.Content;

namespace Ferrox.Net;

/// <summary>
/// Texts a server sent, made fit to show on the client: names, banners, refusal reasons, the server's name. Any machine
/// can run a server, so nothing it writes is shown as it came: control characters (new lines among them), format
/// characters (direction overrides, zero-width joiners out of place), line and paragraph separators, private-use and
/// unassigned code points and broken UTF-16 are dropped, runs of white space become one space, and the text is cut, on
/// whole characters, to what its field shows.
/// </summary>
public static class ClientText
{
    /// <summary>Code points of a tank's or a person's name, as a name label shows it.</summary>
    public const int NameCodePoints = NameText.MaxCodePoints;

    /// <summary>Code points of a banner: the alert's 660 canvas pixels at 44 pixels a glyph.</summary>
    public const int BannerCodePoints = 34;

    /// <summary>Code points of a server's name in the LAN list's row (500 canvas pixels at 34 pixels a glyph).</summary>
    public const int ServerNameCodePoints = 28;

    /// <summary>Code points of a game version shown beside a server that runs another one.</summary>
    public const int VersionCodePoints = 16;

    /// <summary>The notice of a refusal or a lost server: lines of at most this many code points (1020 canvas pixels at 46), and at most this many lines.</summary>
    public const int NoticeLineCodePoints = 40;
    public const int NoticeLines = 4;

    /// <summary>The whole of a notice's text, before it is broken into lines.</summary>
    public const int NoticeCodePoints = NoticeLineCodePoints * NoticeLines;

    /// <summary><paramref name="raw"/> as one clean line of at most <paramref name="max"/> code points ("" for null).</summary>
    public static string Line(string? raw, int max)
    {
        if (string.IsNullOrEmpty(raw) || max <= 0) return "";
        var kept = new StringBuilder(Math.Min(raw.Length, max * 2 + 8));
        foreach (Rune r in raw.EnumerateRunes())
        {
            // Unpaired surrogates come out of the enumeration as the replacement character.
            if (r == Rune.ReplacementChar) continue;
            if (Rune.IsWhiteSpace(r))
            {
                if (kept.Length > 0 && kept[^1] != ' ') kept.Append(' ');
                continue;
            }

            if (Rune.GetUnicodeCategory(r) is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned) continue;
            kept.Append(r.ToString());
            // Enough kept to cut from; the rest is never shown.
            if (kept.Length > max * 4 + 8) break;
        }

        return NameText.Cut(kept.ToString().Trim(), max).TrimEnd();
    }

    /// <summary>
    /// <paramref name="raw"/> cleaned as <see cref="Line"/> does and broken at spaces into at most <paramref name="lines"/>
    /// lines of at most <paramref name="perLine"/> code points each (a longer word is cut); what does not fit is left out.
    /// </summary>
    public static string Wrapped(string? raw, int perLine, int lines)
    {
        // Far more than the lines hold (a word too long for a line is cut, not the text before it), never unbounded.
        string text = Line(raw, perLine * lines * 4);
        if (text.Length == 0 || perLine <= 0 || lines <= 0) return "";
        var result = new List<string>();
        string current = "";
        foreach (string w in text.Split(' '))
        {
            string word = NameText.Cut(w, perLine);
            string joined = current.Length == 0 ? word : current + " " + word;
            if (NameText.CodePoints(joined) <= perLine)
            {
                current = joined;
                continue;
            }

            result.Add(current);
            if (result.Count == lines) return string.Join('\n', result);
            current = word;
        }

        if (current.Length > 0 && result.Count < lines) result.Add(current);
        return string.Join('\n', result);
    }

    /// <summary>The event with its texts cleaned for the fields they show in (names, a banner, the closing notice).</summary>
    public static ServerEvent Shown(ServerEvent e) => e.Kind switch
    {
        ServerEventKind.Banner => e with { Text = Line(e.Text, BannerCodePoints) },
        ServerEventKind.Join or ServerEventKind.Leave or ServerEventKind.MatchEnd or ServerEventKind.Name =>
            e with { Text = Line(e.Text, NameCodePoints) },
        ServerEventKind.Kill => e with { Text = Line(e.Text, NameCodePoints), Other = Line(e.Other, NameCodePoints) },
        ServerEventKind.Closing => e with { Text = Line(e.Text, NoticeCodePoints) },
        ServerEventKind.TopList => e with { Rows = Rows(e.Rows) },
        _ => e,
    };

    private static ServerTopRow[] Rows(IReadOnlyList<ServerTopRow> rows)
    {
        var clean = new ServerTopRow[rows.Count];
        for (int i = 0; i < rows.Count; i++) clean[i] = rows[i] with { Name = Line(rows[i].Name, NameCodePoints) };
        return clean;
    }
}
