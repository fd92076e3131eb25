using Ferrox.Platform.Rendering;
using static Ferrox.Content.SpritePainter;

namespace Ferrox.Content;

/// <summary>
/// The spawn shield's bubble: a pale blue ring 2.8 units across with a faint glass fill, drawn over the tank so the
/// hull shows through it. It is larger than the player's white ring and a different colour, so the two never read as
/// one mark. Generated once on first use.
/// </summary>
public static class ShieldSprites
{
    /// <summary>Sorting order of the bubble: over the tank's top plate, under explosions and level-up sparks.</summary>
    public const int Order = DrawLayers.TankTop + 1;

    /// <summary>Outer radius of the bubble's rim in world units.</summary>
    public const float Radius = 1.4f;

    private static readonly Color Rim = Color.FromHex(0x8FE6FF);
    private static readonly Color RimEdge = Color.FromHex(0x1C5C8A);
    private static readonly Color Glass = Color.FromHex(0x8FE6FF, 0.16f);

    private static readonly Lazy<Sprite> BubbleSprite = new(MakeBubble);

    /// <summary>The bubble around a protected tank.</summary>
    public static Sprite Bubble => BubbleSprite.Value;

    private static Sprite MakeBubble()
    {
        var p = new SpritePainter(192, 64f);
        float reach = Radius + 0.05f;
        p.Fill((x, y) => Circle(x, y, 0f, 0f, Radius - 0.12f), 0f, 0f, reach, reach, Glass);
        p.Draw((x, y) => MathF.Abs(Circle(x, y, 0f, 0f, Radius - 0.08f)) - 0.08f, 0f, 0f, reach, reach, Rim, RimEdge, 0.035f);
        return p.ToSprite("spawn shield");
    }
}
