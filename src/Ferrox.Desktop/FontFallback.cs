using System.Globalization;

namespace Ferrox.Desktop;

/// <summary>
/// Which font draws each character: the first font (face 0, the system's sans-serif or raylib's built-in font) when
/// it holds the character, else a fallback font that fontconfig names for it (faces 1 and up), else none, and the
/// character is drawn as a placeholder box. A character first met is asked about (<see cref="TakeQuestions"/>, answered
/// by a worker through <see cref="Ask"/>); until the answer comes (<see cref="Answer"/>) it is pending, and drawn as the
/// box too. Joiners, variation selectors and other invisible format characters draw nothing. Main thread only.
/// </summary>
internal sealed class FontFallback
{
    /// <summary>Choices other than a face index.</summary>
    public const int Invisible = -3;
    public const int Pending = -2;
    public const int None = -1;

    /// <summary>Fonts loaded at most (the first included); characters of further fonts are drawn as boxes.</summary>
    public const int MaxFaces = 8;

    /// <summary>Characters asked about at most in a run (each may start a fontconfig process).</summary>
    public const int MaxQuestions = 512;

    /// <summary>What raylib's built-in font holds: printable ASCII and the Latin-1 letters and signs.</summary>
    public static readonly CodepointRanges BuiltInCoverage = CodepointRanges.Of((0x20, 0x7E), (0xA0, 0xFF));

    /// <summary>What a font is taken to hold when fontconfig did not say (a stand-in's answer): Latin and the game's signs.</summary>
    public static readonly CodepointRanges AssumedCoverage = CodepointRanges.Of((0x20, 0x7E), (0xA0, 0x24F), (0x2000, 0x206F),
        (0x20AC, 0x20AC), (0x2190, 0x21FF), (0x25A0, 0x25FF), (0x2713, 0x2713));

    private readonly List<Face> _faces = [];
    private readonly Dictionary<int, int> _choice = [];
    private readonly List<int> _questions = [];
    private bool _canAsk;
    private int _asked;

    /// <param name="first">The first font's file and characters (null: raylib's built-in font).</param>
    /// <param name="canAsk">False when fontconfig cannot be used (missing or hung at start): nothing is asked.</param>
    public FontFallback(FontAnswer? first, bool canAsk)
    {
        _faces.Add(first is null ? new Face(null, BuiltInCoverage) : new Face(first.File, first.Charset ?? AssumedCoverage));
        _canAsk = canAsk;
    }

    /// <summary>The font files by face index (null for raylib's built-in font); grows as fallbacks are found.</summary>
    public IReadOnlyList<string?> Files => _faces.ConvertAll(f => f.File);

    /// <summary>Raised when an answer or a refusal changed a choice already made (drawn text must be laid out again).</summary>
    public int Version { get; private set; }

    /// <summary>True while questions wait to be taken.</summary>
    public bool HasQuestions => _questions.Count > 0;

    /// <summary>True when nothing more is asked in this run (fontconfig stuck or missing, or the question budget spent).</summary>
    public bool Closed => !_canAsk;

    /// <summary>True for characters that draw nothing and take no room: controls, joiners, variation selectors, tags.</summary>
    public static bool IsInvisible(int cp)
    {
        if (cp < 0x20 || cp is >= 0x7F and < 0xA0) return true;
        if (cp is >= 0xFE00 and <= 0xFE0F || cp is >= 0xE0100 and <= 0xE01EF) return true;
        if (cp > 0x10FFFF || cp is >= 0xD800 and <= 0xDFFF) return false;
        return CharUnicodeInfo.GetUnicodeCategory(cp) == UnicodeCategory.Format;
    }

    /// <summary>True when face <paramref name="face"/>'s file holds <paramref name="cp"/> by its charset.</summary>
    public bool Holds(int face, int cp) => face >= 0 && face < _faces.Count && _faces[face].Charset.Contains(cp);

    /// <summary>The face that draws <paramref name="cp"/>, or <see cref="Invisible"/>, <see cref="Pending"/> or <see cref="None"/>.</summary>
    public int Resolve(int cp)
    {
        if (_choice.TryGetValue(cp, out int known)) return known;
        int choice = Choose(cp);
        _choice[cp] = choice;
        return choice;
    }

    /// <summary>The characters met since the last call that no known font holds; they stay pending until answered.</summary>
    public List<int> TakeQuestions()
    {
        List<int> taken = [.. _questions];
        _questions.Clear();
        return taken;
    }

    /// <summary>
    /// Fontconfig's answer for <paramref name="cp"/>: the named file holds it (by its charset) and becomes its face (a
    /// file already loaded keeps its face; pending characters it also holds are given to it); otherwise the character
    /// has no font. A stuck query closes the asking for the run, and every pending character has no font.
    /// Returns the character's choice.
    /// </summary>
    public int Answer(int cp, FontQueryResult result)
    {
        if (result.Stuck) Close();
        if (!_choice.TryGetValue(cp, out int now) || now != Pending) return now;
        int face = None;
        if (result.Answer is { Charset: { } charset } a && charset.Contains(cp)) face = FaceOf(a.File, charset);
        Set(cp, face);
        if (face > 0)
        {
            foreach (int other in _choice.Where(kv => kv.Value == Pending && _faces[face].Charset.Contains(kv.Key)).Select(kv => kv.Key).ToList())
            {
                Set(other, face);
            }
        }

        return face;
    }

    /// <summary>The face's font could not draw <paramref name="cp"/> after all (a glyph without ink): it gets the box.</summary>
    public void Refuse(int cp)
    {
        if (_choice.TryGetValue(cp, out int now) && now >= 0) Set(cp, None);
    }

    /// <summary>
    /// A worker's batch: asks <paramref name="ask"/> (fontconfig) for each character, except those a file already named in
    /// this batch holds; stops asking once a query is stuck (the rest get that result). Pure apart from <paramref name="ask"/>.
    /// </summary>
    public static List<(int Codepoint, FontQueryResult Result)> Ask(IReadOnlyList<int> codepoints, Func<int, FontQueryResult> ask)
    {
        var results = new List<(int, FontQueryResult)>();
        var named = new List<FontQueryResult>();
        FontQueryResult? stuck = null;
        foreach (int cp in codepoints)
        {
            if (stuck is not null)
            {
                results.Add((cp, stuck));
                continue;
            }

            FontQueryResult? known = named.Find(r => r.Answer!.Charset!.Contains(cp));
            FontQueryResult r = known ?? ask(cp);
            if (r.Stuck) stuck = r;
            else if (known is null && r.Answer?.Charset is not null) named.Add(r);
            results.Add((cp, r));
        }

        return results;
    }

    private int Choose(int cp)
    {
        if (IsInvisible(cp)) return Invisible;
        for (int i = 0; i < _faces.Count; i++)
        {
            if (_faces[i].Charset.Contains(cp)) return i;
        }

        if (!_canAsk) return None;
        if (_asked >= MaxQuestions)
        {
            _canAsk = false;
            return None;
        }

        _asked++;
        _questions.Add(cp);
        return Pending;
    }

    private int FaceOf(string file, CodepointRanges charset)
    {
        int i = _faces.FindIndex(f => f.File == file);
        if (i >= 0) return i;
        if (_faces.Count >= MaxFaces) return None;
        _faces.Add(new Face(file, charset));
        return _faces.Count - 1;
    }

    private void Close()
    {
        _canAsk = false;
        _questions.Clear();
        foreach (int cp in _choice.Where(kv => kv.Value == Pending).Select(kv => kv.Key).ToList()) Set(cp, None);
    }

    private void Set(int cp, int choice)
    {
        _choice[cp] = choice;
        Version++;
    }

    private sealed record Face(string? File, CodepointRanges Charset);
}
