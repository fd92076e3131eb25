using System.Numerics;
using Ferrox.Platform.Rendering;
using Raylib_cs;
using PColor = Ferrox.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Ferrox.Desktop;

/// <summary>
/// Uploads each sprite's pixels once (keyed by <see cref="Sprite.Id"/>) and packs them into 2048×2048 atlas pages in
/// shelves, so most of a frame draws from one texture and raylib batches it into few draw calls (on software GL a
/// texture change per quad cost two thirds of the frame rate). Sprites over 512 pixels on a side, and textures drawn
/// tiled (the floor), get a texture of their own. Pages carry mipmaps, rebuilt once per frame after new uploads, so
/// sprites drawn smaller than their pixels do not shimmer. Making mipmaps is slow on software GL (about 0.2 s for a
/// page), so they wait until no sprite has arrived for <see cref="QuietFramesForMipmaps"/> frames, then one texture a
/// frame gets them; until then a texture with new sprites is drawn without mipmaps (bilinear), which shows every sprite
/// at once and only shimmers a little when drawn much smaller. The start's bursts of new sprites (the loading popup,
/// the pages) so cost one pass per texture, after the main page is up, instead of one per frame. A white block of the first page serves raylib's shapes
/// (rectangles, the caret) so they join the same batch.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    private const int PageSize = 2048;
    private const int Padding = 4;
    private const int MaxPacked = 512;

    private readonly List<Page> _pages = [];
    private readonly Dictionary<int, TextureRegion> _regions = [];
    private readonly Dictionary<int, Texture2D> _repeating = [];
    private readonly List<Texture2D> _own = [];

    // Textures whose mipmaps are out of date (atlas pages by index, own textures by id), and frames since a sprite arrived.
    private readonly List<MipmapDue> _mipmapsDue = [];
    private int _quietFrames;
    private bool _uploadedThisFrame;
    private long _bytes;
    private readonly HashSet<uint> _mipmapped = [];

    /// <summary>Frames without a new sprite before mipmaps are made (about a third of a second at 60 fps).</summary>
    internal const int QuietFramesForMipmaps = 20;

    public TextureAtlas()
    {
        var white = new PixelImage(16, 16);
        white.Fill(PColor.white);
        TextureRegion w = Pack(white);
        WhiteTexel = w with { Source = new Rectangle(w.Source.X + 6, w.Source.Y + 6, 4, 4) };
        Raylib.SetShapesTexture(WhiteTexel.Texture, WhiteTexel.Source);
        Dot = Pack(Discs.Dot(64));
        Ring = Pack(Discs.Ring(128, 0.06f));
        // No mipmaps yet: the first frame's FinishUploads makes them with that frame's sprites (one pass over a page
        // costs about 0.2 s on software GL, so each pass saved shortens the start).
    }

    /// <summary>A few white texels: flat-colour quads drawn with it stay in the atlas's batch.</summary>
    public TextureRegion WhiteTexel { get; }

    /// <summary>A round dot with a soft edge (particles without a sprite, the joystick's handle and base).</summary>
    public TextureRegion Dot { get; }

    /// <summary>A thin circle outline (the joystick's base).</summary>
    public TextureRegion Ring { get; }

    /// <summary>Bytes of every texture uploaded so far (four a pixel, a third more once mipmapped), for the memory report.</summary>
    public long TextureBytes => _bytes;

    /// <summary>Atlas pages made so far.</summary>
    public int PageCount => _pages.Count;

    /// <summary>Rows of atlas pages in use, as a share of all their rows (0..1).</summary>
    public double PageRowsUsed => _pages.Count == 0 ? 0 : _pages.Sum(p => p.RowsUsed) / (double)(_pages.Count * PageSize);

    /// <summary>Textures of their own (large sprites, tiled ones).</summary>
    public int OwnTextureCount => _own.Count;

    /// <summary>True when the sprite's pixels are on the GPU already.</summary>
    public bool Holds(Sprite sprite) => _regions.ContainsKey(sprite.Id) || _repeating.ContainsKey(sprite.Id);

    public TextureRegion Get(Sprite sprite)
    {
        if (_regions.TryGetValue(sprite.Id, out TextureRegion region)) return region;
        region = Pack(sprite.Image);
        _regions[sprite.Id] = region;
        // The GPU holds them now; a painted sprite can make them again should anything read them.
        sprite.ReleasePixels();
        return region;
    }

    /// <summary>A texture of its own that repeats beyond its edges, for quads drawn with tiling.</summary>
    public Texture2D GetRepeating(Sprite sprite)
    {
        if (_repeating.TryGetValue(sprite.Id, out Texture2D texture)) return texture;
        texture = Upload(sprite.Image);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        _repeating[sprite.Id] = texture;
        sprite.ReleasePixels();
        return texture;
    }

    /// <summary>
    /// Called once per frame before it is shown: textures that took new sprites are drawn bilinear for now, and once no
    /// sprite has arrived for a while one out-of-date texture per frame gets its mipmaps back.
    /// </summary>
    public void FinishUploads()
    {
        foreach (Page page in _pages)
        {
            if (!page.Dirty) continue;
            page.Dirty = false;
            Raylib.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
            if (!_mipmapsDue.Exists(d => d.Page == page)) _mipmapsDue.Add(new MipmapDue(page, default));
        }

        if (_uploadedThisFrame)
        {
            _uploadedThisFrame = false;
            _quietFrames = 0;
            return;
        }

        if (_mipmapsDue.Count == 0 || ++_quietFrames < QuietFramesForMipmaps) return;
        MipmapDue due = _mipmapsDue[0];
        _mipmapsDue.RemoveAt(0);
        if (due.Page is Page p)
        {
            Texture2D t = p.Texture;
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            p.Texture = t;
            _bytes += MipmapBytes(t);
        }
        else
        {
            Texture2D t = due.Own;
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
            _bytes += MipmapBytes(t);
        }
    }

    private TextureRegion Pack(PixelImage image)
    {
        if (image.Width > MaxPacked || image.Height > MaxPacked)
        {
            Texture2D own = Upload(image);
            return new TextureRegion(own, new Rectangle(0, 0, image.Width, image.Height));
        }

        int w = image.Width + Padding * 2;
        int h = image.Height + Padding * 2;
        Page? page = null;
        (int X, int Y) at = default;
        foreach (Page p in _pages)
        {
            if (p.TryPlace(w, h, out at))
            {
                page = p;
                break;
            }
        }

        if (page is null)
        {
            page = new Page(NewPageTexture());
            _bytes += (long)PageSize * PageSize * 4;
            _pages.Add(page);
            if (!page.TryPlace(w, h, out at)) throw new InvalidOperationException("sprite larger than an atlas page");
        }

        var source = new Rectangle(at.X + Padding, at.Y + Padding, image.Width, image.Height);
        Raylib.UpdateTextureRec(page.Texture, source, image.Pixels);
        page.Dirty = true;
        _uploadedThisFrame = true;
        return new TextureRegion(page.Texture, source);
    }

    private static Texture2D NewPageTexture()
    {
        Raylib_cs.Image blank = Raylib.GenImageColor(PageSize, PageSize, new RColor(0, 0, 0, 0));
        Texture2D texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    // The smaller levels of a mipmapped texture: about a third of its base level.
    private long MipmapBytes(Texture2D t) => _mipmapped.Add(t.Id) ? (long)t.Width * t.Height * 4 / 3 : 0;

    private unsafe Texture2D Upload(PixelImage image)
    {
        Texture2D texture;
        fixed (byte* pixels = image.Pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(img);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _own.Add(texture);
        _bytes += (long)image.Width * image.Height * 4;
        _mipmapsDue.Add(new MipmapDue(null, texture));
        _uploadedThisFrame = true;
        return texture;
    }

    public void Dispose()
    {
        foreach (Page p in _pages) Raylib.UnloadTexture(p.Texture);
        foreach (Texture2D t in _own) Raylib.UnloadTexture(t);
        _pages.Clear();
        _own.Clear();
        _mipmapsDue.Clear();
        _regions.Clear();
        _repeating.Clear();
    }

    /// <summary>A texture waiting for its mipmaps: an atlas page, or else a texture of its own.</summary>
    private readonly record struct MipmapDue(Page? Page, Texture2D Own);

    /// <summary>One atlas page, filled shelf by shelf from the top-left.</summary>
    private sealed class Page(Texture2D texture)
    {
        private int _shelfX;
        private int _shelfY;
        private int _shelfHeight;

        public Texture2D Texture { get; set; } = texture;

        public bool Dirty { get; set; }

        /// <summary>Rows from the top down to the bottom of the lowest shelf.</summary>
        public int RowsUsed => _shelfY + _shelfHeight;

        public bool TryPlace(int w, int h, out (int X, int Y) at)
        {
            at = default;
            if (w > PageSize || h > PageSize) return false;
            if (_shelfX + w > PageSize)
            {
                _shelfY += _shelfHeight;
                _shelfX = 0;
                _shelfHeight = 0;
            }

            if (_shelfY + h > PageSize) return false;
            at = (_shelfX, _shelfY);
            _shelfX += w;
            _shelfHeight = Math.Max(_shelfHeight, h);
            return true;
        }
    }
}
