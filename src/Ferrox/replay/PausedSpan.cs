namespace Ferrox.Replay;

/// <summary>
/// A run of ticks a recorded match spent paused (the pause overlay, or anything else that paused its engine):
/// <paramref name="Start"/> is the first paused tick's index in the recording (0 the request tick), <paramref name="Ticks"/>
/// how many followed one another. A replay plays these ticks at once and shows how long the pause was.
/// </summary>
public readonly record struct PausedSpan(long Start, long Ticks)
{
    /// <summary>The index of the first tick after the pause.</summary>
    public long End => Start + Ticks;

    /// <summary>True when tick <paramref name="index"/> of the recording is one of this pause's.</summary>
    public bool Holds(long index) => index >= Start && index < End;
}
