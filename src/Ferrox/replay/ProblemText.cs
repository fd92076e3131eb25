using System.Text;

namespace Ferrox.Replay;

/// <summary>
/// The sentences a refused recording gives stay one short line, whatever the file is called or claims: a 1 MB version
/// text or a file name with a line break in it is cut and cleaned before it is shown.
/// </summary>
public static class ProblemText
{
    /// <summary>
    /// <paramref name="text"/> as one line of at most <paramref name="max"/> characters: control characters (a line
    /// break in a file name) become spaces, and a longer text keeps its start and ends with "…".
    /// </summary>
    public static string OneLine(string text, int max)
    {
        var b = new StringBuilder(Math.Min(text.Length, max));
        foreach (char c in text)
        {
            if (b.Length >= max) break;
            b.Append(char.IsControl(c) ? ' ' : c);
        }

        if (b.Length < text.Length && max > 0)
        {
            b.Length = max - 1;
            if (b.Length > 0 && char.IsHighSurrogate(b[^1])) b.Length--;
            b.Append('…');
        }

        return b.ToString();
    }

    /// <summary>
    /// A name or a version as a problem shows it, in at most <paramref name="max"/> characters: a long path by its end
    /// (the file's own name is there), anything else (<paramref name="keepEnd"/> false) by its start.
    /// </summary>
    public static string Shown(string text, int max, bool keepEnd = true)
    {
        if (text.Length <= max || !keepEnd) return OneLine(text, max);
        int from = text.Length - (max - 1);
        if (char.IsLowSurrogate(text[from])) from++;
        return "…" + OneLine(text[from..], max - 1);
    }
}
