using System.Numerics;

namespace Ferrox.Platform;

/// <summary>
/// What the host has seen of the devices since the last tick. The host (desktop window or a test) writes it;
/// the engine copies it into <see cref="Input"/> at step 1 of every tick.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressed = [];

    /// <summary>Marks a key as going down (and held until <see cref="Release"/>).</summary>
    public void Press(Key key)
    {
        if (_held.Add(key)) _pressed.Add(key);
    }

    public void Release(Key key) => _held.Remove(key);

    /// <summary>Pointer position in screen-canvas pixels (<see cref="UILayout.ScreenCanvasSize"/>, 1920×1080 at 16:9), origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>True while the primary button or a touch is held.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>True while the primary button is held after going down outside every widget (the desktop's fire gesture).</summary>
    public bool FireHeld { get; set; }

    /// <summary>Text typed since the last tick (Unicode code points), for a focused input field.</summary>
    public List<int> TypedCharacters { get; } = [];

    internal bool IsHeld(Key key) => _held.Contains(key);

    internal void TakePressed(HashSet<Key> into)
    {
        into.Clear();
        into.UnionWith(_pressed);
        _pressed.Clear();
    }

    internal void TakeTyped(List<int> into)
    {
        into.Clear();
        into.AddRange(TypedCharacters);
        TypedCharacters.Clear();
    }
}
