using Ferrox.Platform;

namespace Ferrox;

// Placeholder faces until the menu art lands: flat colours.
public static class MenuSprites
{
    private static Sprite Flat(string name, uint rgb, float a = 1f)
    {
        var img = new PixelImage(4, 4);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) img.SetPixel(x, y, Color.FromHex(rgb, a));
        return new Sprite(name, img);
    }

    public static Sprite Title { get; } = Flat("title", 0x888888);
    public static Sprite Backdrop { get; } = Flat("backdrop", 0x202830);
    public static Sprite[] LoadingSlides { get; } = [Flat("s0", 0x304030), Flat("s1", 0x303040), Flat("s2", 0x403030)];
    public static Sprite SoundOn { get; } = Flat("son", 0x44AA44);
    public static Sprite SoundOff { get; } = Flat("soff", 0xAA4444);
    public static Sprite Video { get; } = Flat("video", 0xFFAA00);
    public static Sprite Ladder { get; } = Flat("ladder", 0xFFFF00);
    public static Sprite Shop { get; } = Flat("shop", 0x00FFFF);
    public static Sprite Crowd { get; } = Flat("crowd", 0xFF00FF);
    public static Sprite Classic { get; } = Flat("classic", 0x00FF00);
    public static Sprite Boost { get; } = Flat("boost", 0xFF8800);
    public static Sprite Pause { get; } = Flat("pause", 0xFFFFFF);
    public static Sprite Quit { get; } = Flat("quit", 0xFF0000);

    public static Sprite Button(ButtonStyle style, int width, int height) => Flat("button", style switch
    {
        ButtonStyle.Primary => 0x3E8E41u,
        ButtonStyle.Secondary => 0x3B6EA5u,
        ButtonStyle.Accent => 0xE0922Fu,
        ButtonStyle.Danger => 0xB03A2Eu,
        _ => 0x6B6F76u,
    });

    public static Sprite Panel(int width, int height) => Flat("panel", 0x15171B, 0.85f);
}
