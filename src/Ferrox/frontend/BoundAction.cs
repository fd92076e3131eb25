namespace Ferrox.Frontend;

/// <summary>The controls the player can bind to a key of their own, in the order the settings page lists them.</summary>
public enum BoundAction
{
    DriveUp,
    DriveDown,
    DriveLeft,
    DriveRight,
    Fire,
    Pause,
}
