using Ferrox.Platform.Rendering;

namespace Ferrox.Platform.Tweens;

/// <summary>
/// The blendable colour tweens running on one material. The material shows <see cref="Base"/> plus the sum of the
/// members' offsets (each member's own change so far). A member that ends folds its last offset into the base, so when
/// every member has played back to its start (a yo-yo flash) the material is back on its base colour exactly, with
/// no rounding left over. A colour written to the material from outside while tweens run becomes the new base: the
/// running tints show on top of it and, once they are given back, the material is on that colour exactly.
/// </summary>
internal sealed class ColorBlend(Material material)
{
    public Material Material { get; } = material;

    public Color Base { get; private set; } = material.color;

    public List<Tweener> Members { get; } = [];

    private Color _lastWritten = material.color;

    /// <summary>Takes a colour set on the material by someone else since this blend last wrote it as the new base.</summary>
    public void Absorb()
    {
        Color now = Material.color;
        if (now == _lastWritten) return;
        Base = now;
        _lastWritten = now;
    }

    /// <summary>A member stops: its effect stays in the colour. <paramref name="alone"/> is its colour as if no other member ran.</summary>
    public void Fold(Tweener member, Color offset, Color start, Color alone)
    {
        Absorb();
        // With one member and an untouched base, base + offset is exactly that member's own value: use it unrounded.
        Base = Members.Count == 1 && Members[0] == member && Base == start ? alone : Base + offset;
        Members.Remove(member);
        Write();
    }

    /// <summary>Shows base + the members' offsets on the material.</summary>
    public void Write()
    {
        Absorb();
        Color sum = default;
        for (int i = 0; i < Members.Count; i++) sum += Members[i].BlendOffset;
        Color value = Members.Count == 0 ? Base : Base + sum;
        Material.color = value;
        _lastWritten = value;
    }
}
