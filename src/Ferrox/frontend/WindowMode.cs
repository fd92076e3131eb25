namespace Ferrox.Frontend;

/// <summary>How the desktop window shows: a window, exclusive fullscreen, or a borderless window covering the monitor.</summary>
public enum WindowMode
{
    Windowed,
    Fullscreen,
    Borderless,
}
