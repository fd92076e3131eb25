namespace Ferrox.Platform;

/// <summary>Keyboard keys the game and the desktop host read.</summary>
public enum Key
{
    None,
    Space,
    Escape,
    Enter,
    Backspace,
    Tab,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    Alpha0,
    Alpha1,
    Alpha2,
    Alpha3,
    Alpha4,
    Alpha5,
    Alpha6,
    Alpha7,
    Alpha8,
    Alpha9,
    F1,
    F11,
    P,
    M,
    N,

    // Modifiers: Shift+Tab moves the keyboard focus backwards.
    LeftShift,
    RightShift,
}
