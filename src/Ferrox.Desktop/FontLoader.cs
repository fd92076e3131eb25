using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// Loads a TTF or OTF file's glyphs for given characters into a raylib font, as <c>LoadFontEx</c> does but with a glyph
/// atlas that is checked: raylib sizes the atlas for glyphs about as wide as Latin letters, and packs them in rows, so a
/// few wide glyphs (3, 6, 7, 14 or 29 CJK ones, measured) leave one out of it, with a rectangle of whatever the memory
/// held; drawn, it shows nothing. Here the atlas is packed by skyline (a tighter packing), and every glyph's rectangle
/// must have the glyph's size, lie inside the atlas and overlap no other one; otherwise the load is refused and the
/// caller tries again with more glyphs, which gives a larger atlas.
/// </summary>
internal static unsafe class FontLoader
{
    /// <summary>Pixels around each glyph in the atlas (raylib's default), so bilinear filtering does not bleed.</summary>
    public const int Padding = 4;

    /// <summary>Why a load failed, for the log.</summary>
    public enum Failure
    {
        None,
        Unreadable,
        NotAFont,
        AtlasLeftOut,
    }

    /// <summary>
    /// The font of <paramref name="path"/> at <paramref name="size"/> pixels holding <paramref name="codepoints"/>, or
    /// null with the reason. The font is the caller's to unload with <c>UnloadFont</c>. Needs the window (the atlas
    /// becomes a texture).
    /// </summary>
    public static Font? Load(string path, int size, int[] codepoints, out Failure failure)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = Failure.Unreadable;
            return null;
        }

        int n = codepoints.Length;
        if (data.Length == 0 || n == 0)
        {
            failure = Failure.NotAFont;
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, n, FontType.Default);
        }

        if (glyphs is null)
        {
            failure = Failure.NotAFont;
            return null;
        }

        Rectangle* recs = null;
        Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, n, size, Padding, 1);
        if (atlas.Data is null || recs is null || !Packed(glyphs, recs, n, atlas.Width, atlas.Height))
        {
            Raylib.UnloadFontData(glyphs, n);
            if (recs is not null) Raylib.MemFree(recs);
            if (atlas.Data is not null) Raylib.UnloadImage(atlas);
            failure = Failure.AtlasLeftOut;
            return null;
        }

        var font = new Font
        {
            BaseSize = size,
            GlyphCount = n,
            GlyphPadding = Padding,
            Glyphs = glyphs,
            Recs = recs,
            Texture = Raylib.LoadTextureFromImage(atlas),
        };
        Raylib.UnloadImage(atlas);
        failure = Failure.None;
        return font;
    }

    /// <summary>
    /// True when every glyph's rectangle has the glyph's size, lies inside the atlas of <paramref name="width"/> by
    /// <paramref name="height"/>, and overlaps no other glyph's (empty glyphs, such as a blank, take no room).
    /// </summary>
    public static bool Packed(GlyphInfo* glyphs, Rectangle* recs, int n, int width, int height)
    {
        for (int i = 0; i < n; i++)
        {
            Rectangle r = recs[i];
            if (!(r.X >= 0f && r.Y >= 0f && r.X + r.Width <= width && r.Y + r.Height <= height)) return false;
            if (r.Width != glyphs[i].Image.Width || r.Height != glyphs[i].Image.Height) return false;
        }

        for (int i = 0; i < n; i++)
        {
            Rectangle a = recs[i];
            if (a.Width <= 0f || a.Height <= 0f) continue;
            for (int j = i + 1; j < n; j++)
            {
                Rectangle b = recs[j];
                if (b.Width <= 0f || b.Height <= 0f) continue;
                if (a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height) return false;
            }
        }

        return true;
    }
}
