using System.Collections.Concurrent;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Content;

/// <summary>
/// The menu pages' art, generated on first use and shared by every scene: the title logo, button faces and panels at
/// the pixel sizes the pages ask for, page icons, the loading page's slides and the menu backdrop. Sizes are pixels of
/// the 1920 × 1080 reference canvas; an Image stretches a sprite over its rectangle, so a button or panel asked at its
/// rectangle's size shows one pixel per canvas pixel. Buttons and panels are plain: their text is a Label on top.
/// Every picture is drawn from shapes and from the arena's own sprites, and comes out the same on every run.
/// </summary>
public static class MenuSprites
{
    /// <summary>Pixels per world unit of the menu sprites (they are sized by their rectangles, not by this).</summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>Largest side, in pixels, a button or panel may be asked at (twice the reference canvas's width).</summary>
    public const int MaxSide = 3840;

    /// <summary>Side of an icon, in pixels.</summary>
    public const int IconPixels = 128;

    private static readonly Lazy<Sprite> TitleSprite = new(() => Deferred("menu title", TitleLogo.Width, TitleLogo.Height, TitleLogo.Make));
    private static readonly Lazy<Sprite> SoundOnSprite = new(() => Icon("icon sound on", MenuIcons.SoundOn));
    private static readonly Lazy<Sprite> SoundOffSprite = new(() => Icon("icon sound off", MenuIcons.SoundOff));
    private static readonly Lazy<Sprite> VideoSprite = new(() => Icon("icon video", MenuIcons.Video));
    private static readonly Lazy<Sprite> LadderSprite = new(() => Icon("icon ladder", MenuIcons.Ladder));
    private static readonly Lazy<Sprite> ShopSprite = new(() => Icon("icon shop", MenuIcons.Shop));
    private static readonly Lazy<Sprite> CrowdSprite = new(() => Icon("icon crowd", MenuIcons.Crowd));
    private static readonly Lazy<Sprite> ClassicSprite = new(() => Icon("icon classic", MenuIcons.Classic));
    private static readonly Lazy<Sprite> BoostSprite = new(() => Icon("icon boost", MenuIcons.Boost));
    private static readonly Lazy<Sprite> PauseSprite = new(() => Icon("icon pause", MenuIcons.Pause));
    private static readonly Lazy<Sprite> ReplaySprite = new(() => Icon("icon replay", MenuIcons.Replay));
    private static readonly Lazy<Sprite> QuitSprite = new(() => Icon("icon quit", MenuIcons.Quit));
    private static readonly Lazy<Sprite[]> Slides = new(MenuScenes.LoadingSlides);
    private static readonly Lazy<Sprite> BackdropSprite =
        new(() => Deferred("menu backdrop", MenuScenes.BackdropWidth, MenuScenes.BackdropHeight, MenuScenes.Backdrop));

    // One entry per size asked, kept for the process (pages ask for a few fixed sizes, not one per frame); the Lazy
    // makes two pages asking at once share one sprite.
    private static readonly ConcurrentDictionary<(ButtonStyle, int, int), Lazy<Sprite>> Buttons = new();
    private static readonly ConcurrentDictionary<(int, int), Lazy<Sprite>> Panels = new();

    /// <summary>The game's name as a logo, 1024 × 256: "FERROX" in orange-gold stencilled armour-plate letters over a flying shell.</summary>
    public static Sprite Title => TitleSprite.Value;

    /// <summary>
    /// A button face of <paramref name="width"/> × <paramref name="height"/> pixels in the colour of
    /// <paramref name="style"/>: a rounded body with a dark outline, a lighter bevel along its top, a darker lip and a
    /// soft shadow below. The same sprite for the same style and size.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A side below 1 or above <see cref="MaxSide"/>, or a style without a colour.</exception>
    public static Sprite Button(ButtonStyle style, int width, int height)
    {
        if (!Enum.IsDefined(style)) throw new ArgumentOutOfRangeException(nameof(style), style, "no such button style");
        CheckSize(width, height);
        return Buttons.GetOrAdd((style, width, height), key => new Lazy<Sprite>(() =>
            Deferred("menu button " + key.Item1 + " " + key.Item2 + "x" + key.Item3, key.Item2, key.Item3, () => MenuFrames.Button(key.Item1, key.Item2, key.Item3)))).Value;
    }

    /// <summary>
    /// A page frame or dialog of <paramref name="width"/> × <paramref name="height"/> pixels: dark, translucent, rounded,
    /// with a thin light border and a rivet in each corner. The same sprite for the same size.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">A side below 1 or above <see cref="MaxSide"/>.</exception>
    public static Sprite Panel(int width, int height)
    {
        CheckSize(width, height);
        return Panels.GetOrAdd((width, height), key => new Lazy<Sprite>(() =>
            Deferred("menu panel " + key.Item1 + "x" + key.Item2, key.Item1, key.Item2, () => MenuFrames.Panel(key.Item1, key.Item2)))).Value;
    }

    /// <summary>Sound is on, 128 × 128: a white speaker with two sound waves.</summary>
    public static Sprite SoundOn => SoundOnSprite.Value;

    /// <summary>Sound is off, 128 × 128: the white speaker with a red cross.</summary>
    public static Sprite SoundOff => SoundOffSprite.Value;

    /// <summary>Watch a sponsor break, 128 × 128: a gold play triangle on a rounded white screen.</summary>
    public static Sprite Video => VideoSprite.Value;

    /// <summary>The challenges, 128 × 128: a gold trophy with a chevron on its cup.</summary>
    public static Sprite Ladder => LadderSprite.Value;

    /// <summary>The shop, 128 × 128: an orange price tag with a coin on it.</summary>
    public static Sprite Shop => ShopSprite.Value;

    /// <summary>The crowded arena, 128 × 128: a green tank among four red and grey ones.</summary>
    public static Sprite Crowd => CrowdSprite.Value;

    /// <summary>The classic arena, 128 × 128: one green tank inside a walled stone square.</summary>
    public static Sprite Classic => ClassicSprite.Value;

    /// <summary>The boosted start, 128 × 128: a white double up-chevron on an orange starburst.</summary>
    public static Sprite Boost => BoostSprite.Value;

    /// <summary>Pause, 128 × 128: two white bars.</summary>
    public static Sprite Pause => PauseSprite.Value;

    /// <summary>Watch replay, 128 × 128: a white ring turning back on itself round a play triangle.</summary>
    public static Sprite Replay => ReplaySprite.Value;

    /// <summary>Quit, 128 × 128: a white power symbol.</summary>
    public static Sprite Quit => QuitSprite.Value;

    /// <summary>
    /// The loading page's pictures, 640 × 360 each, shown stretched over the screen: tanks rolling out in formation,
    /// a tank firing a volley, a tank collecting feed and coins, a crowded arena. A new array on each read (the
    /// sprites in it are shared), so a caller cannot change what the next one gets.
    /// </summary>
    public static Sprite[] LoadingSlides => (Sprite[])Slides.Value.Clone();

    /// <summary>The menus' background, 480 × 270, shown stretched: a darkened arena floor crossed by tank tracks and silhouettes.</summary>
    public static Sprite Backdrop => BackdropSprite.Value;

    /// <summary>
    /// A sprite of the given size that <paramref name="paint"/> paints when its pixels are first asked for: the pages
    /// hold their art from the start, but only what is drawn is ever painted (a headless run paints none of it), and the
    /// host may drop the pixels once they are on the GPU.
    /// </summary>
    internal static Sprite Deferred(string name, int width, int height, Func<Sprite> paint) =>
        new(name, width, height, () => paint().Image, PixelsPerUnit);

    private static Sprite Icon(string name, Func<Sprite> paint) => Deferred(name, IconPixels, IconPixels, paint);

    private static void CheckSize(int width, int height)
    {
        if (width < 1 || width > MaxSide) throw new ArgumentOutOfRangeException(nameof(width), width, "a side is 1.." + MaxSide + " pixels");
        if (height < 1 || height > MaxSide) throw new ArgumentOutOfRangeException(nameof(height), height, "a side is 1.." + MaxSide + " pixels");
    }
}
