namespace Ferrox.Desktop;

/// <summary>
/// The most text one label draws: <see cref="MaxChars"/> UTF-16 characters over all its lines. No page of the game
/// shows more than a few dozen, so the cap only bites on text that is not meant to be read whole (a huge stored
/// string); drawing and measuring such a text glyph by glyph every frame would freeze the window.
/// </summary>
internal static class TextCap
{
    /// <summary>Characters drawn per label at most, line breaks not counted.</summary>
    public const int MaxChars = 512;

    /// <summary>The text itself when it fits in <paramref name="max"/> characters, else its start, never half a surrogate pair.</summary>
    public static string Clip(string text, int max = MaxChars)
    {
        if (text.Length <= max) return text;
        if (max <= 0) return "";
        int end = max;
        if (char.IsHighSurrogate(text[end - 1])) end--;
        return text[..end];
    }

    /// <summary>
    /// Fills <paramref name="shown"/> with the lines drawn of <paramref name="lines"/>: each clipped, until the
    /// label's <see cref="MaxChars"/> are used up (the line that uses them up is the last).
    /// </summary>
    public static void Lines(IReadOnlyList<string> lines, List<string> shown)
    {
        shown.Clear();
        int budget = MaxChars;
        // By index: a foreach over the list would make an enumerator object for every label drawn, every frame.
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            string clipped = Clip(line, budget);
            shown.Add(clipped);
            budget -= clipped.Length;
            if (budget <= 0 || clipped.Length < line.Length) break;
        }
    }
}
