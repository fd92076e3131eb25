using Ferrox.Platform.Rendering;

namespace Ferrox.Content;

/// <summary>
/// The six colour schemes a tank type comes in. They differ in hue and in brightness and each has its own paint
/// pattern, so skins read apart at a glance: olive (plain), desert (spots), arctic (stripes), crimson (centre band),
/// navy (chevron) and violet (split).
/// </summary>
internal readonly record struct SkinPalette(string Name, Color Body, Color Pattern, Color Turret, Color Hatch, int PatternKind)
{
    public static readonly SkinPalette[] All =
    [
        new("olive", Color.FromHex(0x6E8B3D), Color.FromHex(0x556B2F), Color.FromHex(0x8FB050), Color.FromHex(0x4B5E29), 0),
        new("desert", Color.FromHex(0xD6B26E), Color.FromHex(0xA98242), Color.FromHex(0xE9CD92), Color.FromHex(0x9C7A3E), 1),
        new("arctic", Color.FromHex(0xE4ECF2), Color.FromHex(0x9FB2C4), Color.FromHex(0xBFD0DE), Color.FromHex(0x7C8FA3), 2),
        new("crimson", Color.FromHex(0xC0392B), Color.FromHex(0x2B2B2B), Color.FromHex(0x3A3A3A), Color.FromHex(0xC0392B), 3),
        new("navy", Color.FromHex(0x2E4C8C), Color.FromHex(0xF2C230), Color.FromHex(0xF2C230), Color.FromHex(0x2E4C8C), 4),
        new("violet", Color.FromHex(0x9C3FB0), Color.FromHex(0x5C2270), Color.FromHex(0xF39C33), Color.FromHex(0x9C3FB0), 5),
    ];
}
