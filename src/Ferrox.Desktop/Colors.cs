using PColor = Ferrox.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Ferrox.Desktop;

/// <summary>Converts the game's colours (0..1 floats, straight alpha) into raylib's bytes.</summary>
internal static class Colors
{
    public static RColor ToRaylib(PColor c, float alpha = 1f)
    {
        PColor k = c.Clamped();
        return new RColor(Byte(k.r), Byte(k.g), Byte(k.b), Byte(k.a * Math.Clamp(alpha, 0f, 1f)));
    }

    private static byte Byte(float v) => (byte)MathF.Round(v * 255f);
}
