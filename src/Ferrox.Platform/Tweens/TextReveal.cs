namespace Ferrox.Platform.Tweens;

/// <summary>
/// Counts for revealing a label's text from left to right. Markup tags (<c>&lt;b&gt;</c>, <c>&lt;color=…&gt;</c>) show no
/// glyph, so they are not counted and never cut in half: a tag is revealed together with the glyph before it (or at
/// once when it leads the text). Works on the string in place; nothing is allocated.
/// </summary>
internal static class TextReveal
{
    /// <summary>Number of glyphs the text shows (characters outside tags).</summary>
    public static int GlyphCount(string text)
    {
        if (text.IndexOf('<') < 0) return text.Length;
        int glyphs = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int tagEnd = TagEnd(text, i);
            if (tagEnd > i) i = tagEnd - 1;
            else glyphs++;
        }

        return glyphs;
    }

    /// <summary>The number of characters of the text to show so that exactly <paramref name="glyphs"/> glyphs appear.</summary>
    public static int CharactersFor(string text, int glyphs)
    {
        if (text.IndexOf('<') < 0) return Math.Clamp(glyphs, 0, text.Length);
        int shown = 0;
        int i = 0;
        while (i < text.Length)
        {
            int tagEnd = TagEnd(text, i);
            if (tagEnd > i)
            {
                i = tagEnd;
                continue;
            }

            if (shown == glyphs) break;
            shown++;
            i++;
        }

        return i;
    }

    /// <summary>Index just past a tag starting at <paramref name="start"/>, or <paramref name="start"/> when none starts there.</summary>
    private static int TagEnd(string text, int start)
    {
        if (text[start] != '<') return start;
        int close = text.IndexOf('>', start + 1);
        return close < 0 ? start : close + 1;
    }
}
