using System.Collections.Concurrent;
using System.Numerics;
using Ferrox.Platform.Logging;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ferrox.Desktop;

/// <summary>
/// Draws text with a system TTF (fontconfig's choice for "sans"), else raylib's built-in font, and any character that
/// font lacks with a fallback font that fontconfig names for it (a nickname in Japanese: Droid Sans Fallback or Noto
/// Sans CJK, when installed). Glyphs are rasterised at <see cref="BaseSize"/> pixels and scaled when drawn: printable
/// ASCII, Latin-1 and the game's signs from the start; any other character met is looked up by a worker (fontconfig
/// never holds up a frame) and its glyph loaded at the start of a later frame. Meanwhile, and for good when no font
/// holds it, the character is drawn as a box, never as nothing. Each run of a line is drawn with the font that holds it.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private const int BaseSize = 64;
    private const int MaxGlyphs = 1024;

    /// <summary>Room a placeholder box takes, in glyph heights.</summary>
    private const float BoxAdvance = 0.72f;

    private const string Command = "fc-match";

    /// <summary>Reloads of a font whose atlas left a glyph out, each with more glyphs.</summary>
    private const int MaxRetries = 4;

    private readonly FontFallback _fallback;
    private readonly List<Face> _faces = [];
    private readonly ConcurrentQueue<(int, FontQueryResult)> _answers = new();
    private readonly Dictionary<string, Run[]> _layouts = [];
    private readonly List<Run> _runs = [];
    private readonly HashSet<int> _toldNone = [];
    private int _layoutVersion = -1;
    private readonly CancellationTokenSource _closing = new();
    private Task? _lookup;

    public TextRenderer()
    {
        FontQueryResult first = SystemFont.FindSans(Command, SystemFont.Timeout);
        var face = new Face(first.Answer?.File);
        foreach (int c in FirstGlyphs()) face.Wanted.Add(c);
        _faces.Add(face);
        Load(face, cp => first.Answer?.Charset?.Contains(cp) ?? false);
        if (!face.Own && face.Path is not null)
        {
            Log.Error("Font " + face.Path + " could not be loaded (" + Why(face.Failure) + "); drawing with raylib's built-in font");
        }

        _fallback = new FontFallback(face.Own ? first.Answer : null, canAsk: !first.Stuck);
    }

    /// <summary>The font file the text is drawn with, or null for raylib's built-in font (a file that failed to load included).</summary>
    public string? FontPath => _faces[0].Own ? _faces[0].Path : null;

    /// <summary>
    /// Once per frame, outside drawing (it replaces font textures): takes the worker's answers, starts the next lookup,
    /// and loads the glyphs met in the last frame into the font that holds them. A font holds at most
    /// <see cref="MaxGlyphs"/> glyphs; characters past that are drawn as boxes.
    /// </summary>
    public void AddMissingGlyphs()
    {
        while (_answers.TryDequeue(out (int Codepoint, FontQueryResult Result) a)) TakeAnswer(a.Codepoint, a.Result);
        if (_lookup is null or { IsCompleted: true } && _fallback.HasQuestions)
        {
            List<int> batch = _fallback.TakeQuestions();
            _lookup = Task.Run(() => Lookup(batch));
        }

        for (int i = 0; i < _faces.Count; i++)
        {
            Face face = _faces[i];
            if (face.Wanted.Count == 0) continue;
            bool first = face.Loaded.Count == 0 && i > 0;
            if (face.Own) Raylib.UnloadFont(face.Font);
            int index = i;
            Load(face, cp => _fallback.Holds(index, cp));
            if (i == 0) continue;
            if (!face.Own)
            {
                face.Broken = true;
                Log.Error("Font " + face.Path + " could not be loaded (" + Why(face.Failure) + "); its characters are drawn as boxes");
                foreach (int cp in face.Loaded) _fallback.Refuse(cp);
            }
            else if (first)
            {
                Log.Info("Text: characters the first font lacks are drawn with " + face.Path);
            }

            foreach (int cp in face.Loaded)
            {
                if (!face.Own || face.Inked(cp)) continue;
                _fallback.Refuse(cp);
                TellNone(cp, face.Path + " draws no glyph for it");
            }
        }
    }

    /// <summary>Width and height of one line at a glyph height in pixels (of its first <see cref="TextCap.MaxChars"/> characters).</summary>
    public Vector2 Measure(string line, float size)
    {
        if (line.Length == 0) return new Vector2(0f, size);
        line = TextCap.Clip(line);
        if (IsPlain(line)) return Raylib.MeasureTextEx(_faces[0].Font, line, size, Spacing(_faces[0], size));
        float width = 0f;
        Run[] runs = Layout(line);
        for (int i = 0; i < runs.Length; i++) width += Advance(runs[i], size, last: i == runs.Length - 1);
        return new Vector2(width, size);
    }

    /// <summary>
    /// Draws one line with its top-left corner at the position (raylib coordinates, y down); at most its first
    /// <see cref="TextCap.MaxChars"/> characters.
    /// </summary>
    public void Draw(string line, Vector2 topLeft, float size, RColor color)
    {
        if (line.Length == 0 || color.A == 0) return;
        line = TextCap.Clip(line);
        if (IsPlain(line))
        {
            Raylib.DrawTextEx(_faces[0].Font, line, topLeft, size, Spacing(_faces[0], size), color);
            return;
        }

        Vector2 at = topLeft;
        Run[] runs = Layout(line);
        for (int i = 0; i < runs.Length; i++)
        {
            Run run = runs[i];
            if (run.Face >= 0) Raylib.DrawTextEx(_faces[run.Face].Font, run.Text, at, size, Spacing(_faces[run.Face], size), color);
            else if (run.Face != FontFallback.Invisible) DrawBoxes(run.Boxes, at, size, color);
            at.X += Advance(run, size, last: i == runs.Length - 1);
        }
    }

    public void Dispose()
    {
        // A lookup under way is stopped with its fontconfig process, so none outlives the game.
        _closing.Cancel();
        _lookup?.Wait(TimeSpan.FromSeconds(2));
        _closing.Dispose();
        foreach (Face f in _faces)
        {
            if (f.Own) Raylib.UnloadFont(f.Font);
            f.Own = false;
        }
    }

    // Printable ASCII, Latin-1 and the signs the game's own texts use.
    private static IEnumerable<int> FirstGlyphs()
    {
        for (int c = 0x20; c < 0x7F; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        foreach (char c in "€–—‘’“”•…×✓▲▼◀▶←→↑↓") yield return c;
    }

    // Plain: every character is drawn by the first font from glyphs it has loaded (nearly every label of the game).
    private bool IsPlain(string line)
    {
        Face first = _faces[0];
        foreach (char ch in line)
        {
            if (char.IsSurrogate(ch) || !first.Loaded.Contains(ch)) return false;
            if (ch >= 0x100 && _fallback.Resolve(ch) != 0) return false;
        }

        return true;
    }

    // The line cut into runs of one font each (or of boxes), kept while no choice of font changes.
    private Run[] Layout(string line)
    {
        if (_layoutVersion != _fallback.Version)
        {
            _layouts.Clear();
            _layoutVersion = _fallback.Version;
        }

        if (_layouts.TryGetValue(line, out Run[]? known)) return known;
        _runs.Clear();
        int start = 0;
        int face = int.MinValue;
        int boxes = 0;
        int i = 0;
        while (i < line.Length)
        {
            int width = char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]) ? 2 : 1;
            int cp = width == 2 ? char.ConvertToUtf32(line[i], line[i + 1]) : line[i];
            int choice = ChoiceFor(cp);
            if (choice < 0 && choice != FontFallback.Invisible) choice = FontFallback.None;
            if (choice != face)
            {
                if (i > start) _runs.Add(new Run(face, line[start..i], boxes));
                start = i;
                face = choice;
                boxes = 0;
            }

            boxes++;
            i += width;
        }

        if (i > start) _runs.Add(new Run(face, line[start..i], boxes));
        Run[] runs = [.. _runs];
        if (_layouts.Count >= 256) _layouts.Clear();
        // Pending characters are laid out again once answered (the version moves); until then the layout is not kept.
        _layouts[line] = runs;
        return runs;
    }

    // The face that draws the character now: one whose glyph is loaded, else the box (and the glyph is asked for).
    private int ChoiceFor(int cp)
    {
        int choice = _fallback.Resolve(cp);
        if (choice < 0) return choice;
        Face face = _faces.Count > choice ? _faces[choice] : AddFaces(choice);
        if (face.Broken) return FontFallback.None;
        if (face.Loaded.Contains(cp)) return face.Own || choice == 0 ? choice : FontFallback.None;
        // A full font draws no more new characters: boxes, and the layout is kept.
        if (face.Loaded.Count + face.Wanted.Count >= MaxGlyphs) return FontFallback.None;
        face.Wanted.Add(cp);
        _layoutVersion = -1;
        return FontFallback.Pending;
    }

    private Face AddFaces(int upTo)
    {
        IReadOnlyList<string?> files = _fallback.Files;
        while (_faces.Count <= upTo) _faces.Add(new Face(files[_faces.Count]));
        return _faces[upTo];
    }

    private float Advance(Run run, float size, bool last)
    {
        if (run.Face == FontFallback.Invisible) return 0f;
        if (run.Face < 0) return run.Boxes * BoxAdvance * size;
        Face f = _faces[run.Face];
        float spacing = Spacing(f, size);
        return Raylib.MeasureTextEx(f.Font, run.Text, size, spacing).X + (last ? 0f : spacing);
    }

    // A hollow box per character no font draws: visible in any colour, and plainly not a letter.
    private static void DrawBoxes(int count, Vector2 at, float size, RColor color)
    {
        float thick = MathF.Max(1f, size * 0.07f);
        for (int k = 0; k < count; k++)
        {
            var box = new Rectangle(at.X + size * (BoxAdvance * k + 0.08f), at.Y + size * 0.16f, size * 0.56f, size * 0.72f);
            Raylib.DrawRectangleLinesEx(box, thick, color);
        }
    }

    private static string Why(FontLoader.Failure failure) => failure switch
    {
        FontLoader.Failure.Unreadable => "it cannot be read",
        FontLoader.Failure.AtlasLeftOut => "its glyphs did not fit the atlas",
        _ => "damaged, or not a font",
    };

    private static float Spacing(Face face, float size) => face.Own ? 0f : size / 10f;

    private void TakeAnswer(int cp, FontQueryResult result)
    {
        if (result.Stuck && !_fallback.Closed) Log.Error("Font lookup stopped for this run: " + result.Problem);
        if (_fallback.Answer(cp, result) < 0) TellNone(cp, "no font holds it");
    }

    // One line per character drawn as a box (the first few dozen of a run).
    private void TellNone(int cp, string why)
    {
        if (_toldNone.Count >= 32 || !_toldNone.Add(cp)) return;
        Log.Info("Text: U+" + cp.ToString("X4", System.Globalization.CultureInfo.InvariantCulture) + " is drawn as a box: " + why);
    }

    // On a worker: fontconfig for each character of the batch (a file already named that holds one is not asked again).
    private void Lookup(List<int> batch)
    {
        try
        {
            foreach ((int cp, FontQueryResult r) in FontFallback.Ask(batch, c => SystemFont.Query(Command, SystemFont.PatternFor(c), SystemFont.Timeout, _closing.Token)))
            {
                _answers.Enqueue((cp, r));
            }
        }
        catch (Exception e)
        {
            foreach (int cp in batch) _answers.Enqueue((cp, new FontQueryResult(null, "font lookup failed: " + e.Message, Stuck: true)));
        }
    }

    // Loads the face's glyphs, those wanted included. A glyph atlas that left one out is made again with a few more
    // glyphs of the same file (those next to the ones loaded, which <paramref name="holds"/> says the file has).
    private static void Load(Face face, Func<int, bool> holds)
    {
        face.Loaded.UnionWith(face.Wanted);
        face.Wanted.Clear();
        face.Failure = FontLoader.Failure.None;
        if (face.Path is not null)
        {
            for (int attempt = 0; attempt <= MaxRetries; attempt++)
            {
                int[] cps = face.Loaded.Order().ToArray();
                Font? font = FontLoader.Load(face.Path, BaseSize, cps, out FontLoader.Failure failure);
                face.Failure = failure;
                if (font is Font f && Usable(f))
                {
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                    face.Font = f;
                    face.Own = true;
                    return;
                }

                if (font is Font unusable) Raylib.UnloadFont(unusable);
                if (failure != FontLoader.Failure.AtlasLeftOut) break;
                face.Loaded.UnionWith(Fillers(face, holds, attempt + 1));
            }
        }

        face.Font = Raylib.GetFontDefault();
        face.Own = false;
    }

    // Characters of the face's file not loaded yet, next to those loaded.
    private static List<int> Fillers(Face face, Func<int, bool> holds, int count)
    {
        var fillers = new List<int>();
        int from = face.Loaded.Count == 0 ? 0x20 : face.Loaded.Max();
        for (int cp = from + 1; cp <= from + 4096 && fillers.Count < count; cp++)
        {
            if (!face.Loaded.Contains(cp) && holds(cp) && !FontFallback.IsInvisible(cp)) fillers.Add(cp);
        }

        return fillers;
    }

    // A font of the file's own: not raylib's built-in stand-in for a file it could not read, and with ink in its glyphs.
    private static unsafe bool Usable(Font font)
    {
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id || font.GlyphCount <= 0) return false;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            if (font.Recs[i].Width > 0 && font.Recs[i].Height > 0) return true;
        }

        return false;
    }

    /// <summary>One run of a laid-out line: drawn with face <see cref="Face"/>, or <see cref="Boxes"/> boxes, or nothing.</summary>
    private readonly record struct Run(int Face, string Text, int Boxes);

    private sealed class Face(string? path)
    {
        public string? Path { get; } = path;

        public Font Font;

        public bool Own;

        public FontLoader.Failure Failure;

        /// <summary>A fallback file that could not be loaded: its characters are boxes, and it is not tried again.</summary>
        public bool Broken;

        /// <summary>Characters loaded into <see cref="Font"/>, and those to load at the next frame's start.</summary>
        public HashSet<int> Loaded { get; } = [];

        public HashSet<int> Wanted { get; } = [];

        /// <summary>True when the font drew a glyph with ink for the character (white space always counts).</summary>
        public unsafe bool Inked(int cp)
        {
            if (cp <= 0xFFFF && char.IsWhiteSpace((char)cp)) return true;
            int i = Raylib.GetGlyphIndex(Font, cp);
            if (i < 0 || i >= Font.GlyphCount || Font.Glyphs[i].Value != cp) return false;
            Rectangle r = Font.Recs[i];
            // A glyph left out of the atlas keeps whatever its rectangle held: no size, or not a number, or off the texture.
            return r.Width is > 0f and < 4096f && r.Height is > 0f and < 4096f && r.X >= 0f && r.Y >= 0f
                && (Font.Texture.Width == 0 || (r.X + r.Width <= Font.Texture.Width && r.Y + r.Height <= Font.Texture.Height));
        }
    }
}
