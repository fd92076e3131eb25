namespace Ferrox.Platform.Tweens;

/// <summary>How a looping tween repeats.</summary>
public enum LoopType
{
    /// <summary>Every repetition jumps back to the start value and plays forwards again.</summary>
    Restart,

    /// <summary>Repetitions alternate: forwards, then backwards (the ease played in reverse), and so on.</summary>
    Yoyo,

    /// <summary>Every repetition starts where the last one ended and adds the same change again.</summary>
    Incremental,
}
