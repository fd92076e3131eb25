namespace Ferrox.Net;

/// <summary>What a server tape entry records.</summary>
public enum ServerTapeEntryKind : byte
{
    /// <summary>A person on the server when the tape began (no tick: they were there before it).</summary>
    Present = 1,

    /// <summary>A person accepted at this tick.</summary>
    Join = 2,

    /// <summary>A person gone at this tick (left, timed out or dropped).</summary>
    Leave = 3,

    /// <summary>The input frame applied to the person's tank from this tick on (kept only when it changes).</summary>
    Frame = 4,

    /// <summary>A person whose tank died was given a new one at this tick (they asked to play again).</summary>
    PlayAgain = 5,
}
