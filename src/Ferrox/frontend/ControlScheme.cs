namespace Ferrox.Frontend;

/// <summary>How the player's tank is steered.</summary>
public enum ControlScheme
{
    /// <summary>The drive keys or the left stick move the tank in screen directions; it faces the mouse cursor or the right stick.</summary>
    TwinStick,

    /// <summary>The tank turns toward the stick and drives while it is pushed; its cannons fire where it faces.</summary>
    Classic,
}
