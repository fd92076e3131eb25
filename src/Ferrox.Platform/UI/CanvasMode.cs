namespace Ferrox.Platform.UI;

/// <summary>Where a canvas lays out its widgets.</summary>
public enum CanvasMode
{
    /// <summary>On the screen, in reference pixels of a 1920×1080 layout scaled to the window.</summary>
    Screen,

    /// <summary>In the world, following its object (name labels and health bars above tanks).</summary>
    World,
}
