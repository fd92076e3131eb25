using System.Numerics;
using Ferrox.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Ferrox.Desktop;

/// <summary>
/// Draws text with a system TTF (fontconfig's choice for "sans"), else raylib's built-in font. Glyphs are rasterised
/// at <see cref="BaseSize"/> pixels and scaled when drawn: printable ASCII and Latin-1 from the start, and any other
/// character the game shows (a nickname typed in another script) is added at the start of the next frame, so it
/// draws as "?" for one frame at most.
/// </summary>
internal sealed class TextRenderer : IDisposable
{
    private const int BaseSize = 64;
    private const int MaxGlyphs = 1024;

    private readonly string? _path;
    private readonly HashSet<int> _codepoints = [];
    private readonly HashSet<int> _missing = [];
    private Font _font;
    private bool _ownFont;

    public TextRenderer()
    {
        for (int c = 0x20; c < 0x7F; c++) _codepoints.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) _codepoints.Add(c);
        foreach (int c in "€–—‘’“”•…×✓▲▼◀▶←→↑↓") _codepoints.Add(c);
        _path = SystemFont.Find("fc-match", SystemFont.Timeout);
        Load();
    }

    /// <summary>The font file in use, or null for raylib's built-in font.</summary>
    public string? FontPath => _ownFont ? _path : null;

    /// <summary>
    /// Loads glyphs met in the last frame; call outside drawing (it replaces the font texture). Once the font holds
    /// <see cref="MaxGlyphs"/> glyphs, further characters stay "?" and the font is not reloaded for them.
    /// </summary>
    public void AddMissingGlyphs()
    {
        if (_missing.Count == 0 || !_ownFont) return;
        int before = _codepoints.Count;
        foreach (int c in _missing)
        {
            if (_codepoints.Count >= MaxGlyphs) break;
            _codepoints.Add(c);
        }

        _missing.Clear();
        if (_codepoints.Count == before) return;
        Raylib.UnloadFont(_font);
        Load();
    }

    /// <summary>Width and height of one line at a glyph height in pixels (of its first <see cref="TextCap.MaxChars"/> characters).</summary>
    public Vector2 Measure(string line, float size)
    {
        if (line.Length == 0) return new Vector2(0f, size);
        return Raylib.MeasureTextEx(_font, TextCap.Clip(line), size, Spacing(size));
    }

    /// <summary>
    /// Draws one line with its top-left corner at the position (raylib coordinates, y down); at most its first
    /// <see cref="TextCap.MaxChars"/> characters.
    /// </summary>
    public void Draw(string line, Vector2 topLeft, float size, RColor color)
    {
        if (line.Length == 0 || color.A == 0) return;
        line = TextCap.Clip(line);
        NoteGlyphs(line);
        Raylib.DrawTextEx(_font, line, topLeft, size, Spacing(size), color);
    }

    private float Spacing(float size) => _ownFont ? 0f : size / 10f;

    private void NoteGlyphs(string line)
    {
        if (!_ownFont || _codepoints.Count >= MaxGlyphs) return;
        foreach (char ch in line)
        {
            if (ch < 0x100 || char.IsSurrogate(ch)) continue;
            if (!_codepoints.Contains(ch)) _missing.Add(ch);
        }

        for (int i = 0; i < line.Length - 1; i++)
        {
            if (char.IsHighSurrogate(line[i]) && char.IsLowSurrogate(line[i + 1]))
            {
                int cp = char.ConvertToUtf32(line[i], line[i + 1]);
                if (!_codepoints.Contains(cp)) _missing.Add(cp);
            }
        }
    }

    private void Load()
    {
        if (_path is not null)
        {
            int[] cps = _codepoints.Order().ToArray();
            _font = Raylib.LoadFontEx(_path, BaseSize, cps, cps.Length);
            if (Raylib.IsFontValid(_font))
            {
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
                _ownFont = true;
                return;
            }

            Log.Error("Font " + _path + " could not be loaded; using the built-in font");
        }

        _font = Raylib.GetFontDefault();
        _ownFont = false;
    }

    public void Dispose()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
        _ownFont = false;
    }
}
