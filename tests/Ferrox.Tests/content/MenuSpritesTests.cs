/*
 * Checks the menu art that MenuSprites hands out: its sizes, transparency, colours, sharing and
 * repeatability, and the sizes and styles it refuses. The table-driven tests describe a sprite by
 * a text name plus its expected size, and Get turns that name back into the sprite, so a new kind
 * of row in Every needs a matching case in Get. Names reuses the same rows for the sharing check.
 * The other tests ask for their sprites directly and compare pixels, four bytes each with alpha
 * last.
 */
using Ferrox.Content;
using Ferrox.Platform.Rendering;

namespace Ferrox.Tests.Content;

public class MenuSpritesTests
{
    // Every menu sprite as the pages read it: its name, how to get it, the size it must have, and whether it is a shape
    // on a clear ground (transparent corners) or a full-screen picture (opaque everywhere).
    public static TheoryData<string, int, int, bool> Every()
    {
        var data = new TheoryData<string, int, int, bool>
        {
            { "Title", 1024, 256, true },
            { "Panel 900x600", 900, 600, true },
            { "Panel 300x160", 300, 160, true },
            { "Backdrop", 480, 270, false },
        };
        // The rows follow the enum, so a newly added style is tested at three sizes without a
        // change here, and fails until MenuSprites can draw it.
        foreach (ButtonStyle style in Enum.GetValues<ButtonStyle>())
        {
            data.Add("Button " + style + " 560x120", 560, 120, true);
            data.Add("Button " + style + " 420x110", 420, 110, true);
            data.Add("Button " + style + " 140x140", 140, 140, true);
        }

        foreach (string icon in Icons.Keys) data.Add(icon, 128, 128, true);
        // Slide names carry the array index ("Slide 0", "Slide 1"), which Get parses back, so the
        // rows grow with the number of slides.
        for (int i = 0; i < MenuSprites.LoadingSlides.Length; i++) data.Add("Slide " + i, 640, 360, false);
        return data;
    }

    /// <summary>
    /// Holds functions rather than sprites, so listing the keys fetches no icon, and each Get reads
    /// the property again. That second read is what gives the sharing test its meaning for icons.
    /// </summary>
    private static readonly Dictionary<string, Func<Sprite>> Icons = new()
    {
        ["SoundOn"] = () => MenuSprites.SoundOn,
        ["SoundOff"] = () => MenuSprites.SoundOff,
        ["Video"] = () => MenuSprites.Video,
        ["Ladder"] = () => MenuSprites.Ladder,
        ["Shop"] = () => MenuSprites.Shop,
        ["Crowd"] = () => MenuSprites.Crowd,
        ["Classic"] = () => MenuSprites.Classic,
        ["Boost"] = () => MenuSprites.Boost,
        ["Pause"] = () => MenuSprites.Pause,
        ["Quit"] = () => MenuSprites.Quit,
    };

    /// <summary>
    /// Icon keys are looked up first; other names are split at spaces. "Panel 900x600" has its size
    /// in parts[1], while "Button Primary 560x120" has the style in parts[1] and the size in
    /// parts[2].
    /// </summary>
    private static Sprite Get(string name)
    {
        if (Icons.TryGetValue(name, out Func<Sprite>? icon)) return icon();
        string[] parts = name.Split(' ');
        switch (parts[0])
        {
            case "Title":
                return MenuSprites.Title;
            case "Backdrop":
                return MenuSprites.Backdrop;
            case "Slide":
                return MenuSprites.LoadingSlides[int.Parse(parts[1])];
            case "Panel":
            {
                (int w, int h) = Size(parts[1]);
                return MenuSprites.Panel(w, h);
            }

            case "Button":
            {
                (int w, int h) = Size(parts[2]);
                return MenuSprites.Button(Enum.Parse<ButtonStyle>(parts[1]), w, h);
            }

            default:
                // A name nobody handles stops the test instead of letting it check some other
                // sprite.
                throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// Splits at the lower-case x, so "560x120" gives (560, 120).
    /// </summary>
    private static (int W, int H) Size(string text)
    {
        string[] wh = text.Split('x');
        return (int.Parse(wh[0]), int.Parse(wh[1]));
    }

    /// <summary>
    /// Pixels lie row after row: in an image 300 wide, the alpha of x = 2, y = 1 is byte (1 * 300 +
    /// 2) * 4 + 3 = 1211.
    /// </summary>
    private static byte Alpha(PixelImage img, int x, int y) => img.Pixels[(y * img.Width + x) * 4 + 3];

    [Theory]
    [MemberData(nameof(Every))]
    public void Sprite_has_its_size_and_a_drawn_picture(string name, int width, int height, bool clearCorners)
    {
        Sprite sprite = Get(name);
        PixelImage img = sprite.Image;

        Assert.Equal((width, height), (img.Width, img.Height));
        Assert.Equal(MenuSprites.PixelsPerUnit, sprite.pixelsPerUnit);
        var solid = new HashSet<uint>();
        int shown = 0;
        for (int i = 0; i < img.Pixels.Length; i += 4)
        {
            if (img.Pixels[i + 3] == 0) continue;
            shown++;
            // On a little-endian machine the fourth byte, alpha, lands in the top eight bits, and
            // the mask drops it. Pixels below half opacity are not counted as colours, so faint
            // edges cannot pass for a second one.
            if (img.Pixels[i + 3] >= 128) solid.Add(BitConverter.ToUInt32(img.Pixels, i) & 0xFFFFFFu);
        }

        // Something is drawn, and it is more than one flat colour: an outline round a fill at least (colours compared
        // without their alpha, as a flat shape's smoothed edge keeps its colour).
        Assert.True(shown > img.Width * img.Height / 20, name + " is almost empty");
        Assert.True(solid.Count >= 2, name + " is one flat colour");
        (int X, int Y)[] corners = [(0, 0), (width - 1, 0), (0, height - 1), (width - 1, height - 1)];
        foreach ((int x, int y) in corners)
        {
            // Rounded shapes leave their corners clear; a full-screen picture leaves no hole for the page to show through.
            Assert.Equal(clearCorners ? 0 : 255, Alpha(img, x, y));
        }

        // The corners alone would not reveal a hole in the middle, so a full-screen picture has
        // every alpha byte checked.
        if (!clearCorners)
        {
            for (int i = 3; i < img.Pixels.Length; i += 4) Assert.Equal(255, img.Pixels[i]);
        }
    }

    public static TheoryData<string> Names() => new(Every().Select(row => (string)row[0]));

    /// <summary>
    /// Two separate lookups must give the same object; a sprite painted afresh on each request
    /// would have equal pixels and still fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Names))]
    public void Sprite_is_made_once_and_shared(string name)
    {
        Assert.Same(Get(name), Get(name));
    }

    [Theory]
    [InlineData(ButtonStyle.Primary)]
    [InlineData(ButtonStyle.Danger)]
    public void Button_sizes_of_one_style_are_sprites_of_their_own(ButtonStyle style)
    {
        Sprite wide = MenuSprites.Button(style, 560, 120);
        Sprite square = MenuSprites.Button(style, 140, 140);
        // One pixel wider than the first, so a lookup that ignored or rounded the width would hand
        // back the wrong sprite.
        Sprite wider = MenuSprites.Button(style, 561, 120);

        Assert.NotSame(wide, square);
        Assert.NotSame(wide, wider);
        Assert.Equal(561, wider.Image.Width);
    }

    [Fact]
    public void Button_styles_have_faces_of_their_own_colour()
    {
        // The middle of the face, where a Label's text sits: one colour per style.
        var faces = Enum.GetValues<ButtonStyle>()
            .Select(s => MenuSprites.Button(s, 420, 110).Image.GetPixel(210, 55))
            .ToList();

        Assert.Equal(faces.Count, faces.Distinct().Count());
        // With every face fully opaque, the colours counted above can differ only in red, green or
        // blue, not merely in alpha.
        Assert.All(faces, c => Assert.Equal(1f, c.a));
    }

    [Fact]
    public void Panels_of_two_sizes_are_two_sprites()
    {
        // The same two sides swapped: both areas are 48,000 pixels, so only a lookup that keeps
        // width and height apart tells them from each other.
        Assert.NotSame(MenuSprites.Panel(300, 160), MenuSprites.Panel(160, 300));
    }

    [Fact]
    public void Panel_lets_the_page_show_through()
    {
        Color middle = MenuSprites.Panel(300, 160).Image.GetPixel(150, 80);

        // Samples the centre of the panel. The upper bound keeps it translucent, the lower one
        // keeps it solid enough to stand out from the page.
        Assert.InRange(middle.a, 0.6f, 0.95f);
        Assert.True(middle.r + middle.g + middle.b < 0.5f, "a panel is dark");
    }

    [Fact]
    public void Loading_slides_are_different_pictures()
    {
        Sprite[] slides = MenuSprites.LoadingSlides;

        Assert.True(slides.Length >= 3);
        for (int a = 0; a < slides.Length; a++)
        {
            // Starting after a compares each pair once and never a slide with itself.
            for (int b = a + 1; b < slides.Length; b++)
            {
                byte[] pa = slides[a].Image.Pixels, pb = slides[b].Image.Pixels;
                int differing = 0;
                for (int i = 0; i < pa.Length; i += 4)
                {
                    if (pa[i] != pb[i] || pa[i + 1] != pb[i + 1] || pa[i + 2] != pb[i + 2]) differing++;
                }

                // The length is in bytes, four per pixel, so an eighth of it is half the pixels:
                // at 640 by 360 more than 115,200 of 230,400 must differ.
                Assert.True(differing > pa.Length / 8, "slides " + a + " and " + b + " are nearly the same picture");
            }
        }
    }

    [Fact]
    public void Changing_the_slide_array_read_leaves_the_next_read_whole()
    {
        Sprite[] first = MenuSprites.LoadingSlides;
        Sprite kept = first[0];
        // Overwrites a slot of the array just read. The next read must still give the kept sprite,
        // so callers may alter their array without changing the slides for others.
        first[0] = MenuSprites.Backdrop;

        Assert.Same(kept, MenuSprites.LoadingSlides[0]);
    }

    [Fact]
    public void Pictures_come_out_the_same_when_drawn_again()
    {
        // Drawn afresh past the caches: no random source or clock feeds the art.
        Assert.Equal(MenuSprites.Title.Image.Pixels, TitleLogo.Make().Image.Pixels);
        Assert.Equal(MenuSprites.Backdrop.Image.Pixels, MenuScenes.Backdrop().Image.Pixels);
        Assert.Equal(MenuSprites.LoadingSlides[1].Image.Pixels, MenuScenes.LoadingSlides()[1].Image.Pixels);
        Assert.Equal(MenuSprites.Button(ButtonStyle.Accent, 420, 110).Image.Pixels, MenuFrames.Button(ButtonStyle.Accent, 420, 110).Image.Pixels);
    }

    /// <summary>
    /// The last row uses the longest side allowed; one pixel more is refused in the out-of-range
    /// test, and the two together pin the limit.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 300)]
    [InlineData(300, 3)]
    [InlineData(MenuSprites.MaxSide, 8)]
    public void Frames_at_extreme_sizes_are_drawn_at_that_size(int width, int height)
    {
        foreach (Sprite s in new[] { MenuSprites.Button(ButtonStyle.Neutral, width, height), MenuSprites.Panel(width, height) })
        {
            Assert.Equal((width, height), (s.Image.Width, s.Image.Height));
        }
    }

    /// <summary>
    /// Each row breaks the range with one side only: zero, negative, one past the limit, or so
    /// large that width times height would overflow an int. Both frame kinds must refuse it with
    /// exactly this exception type.
    /// </summary>
    [Theory]
    [InlineData(0, 120)]
    [InlineData(560, 0)]
    [InlineData(-5, 120)]
    [InlineData(MenuSprites.MaxSide + 1, 120)]
    [InlineData(560, int.MaxValue)]
    public void Frames_refuse_a_size_out_of_range(int width, int height)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => MenuSprites.Button(ButtonStyle.Primary, width, height));
        Assert.Throws<ArgumentOutOfRangeException>(() => MenuSprites.Panel(width, height));
    }

    [Fact]
    public void Button_refuses_a_style_without_a_colour()
    {
        // C# allows a cast from any int to an enum, so an undefined style can reach the method.
        // The size is a valid one, which leaves the style as the cause.
        Assert.Throws<ArgumentOutOfRangeException>(() => MenuSprites.Button((ButtonStyle)99, 140, 140));
    }
}
