namespace Ferrox.Content;

/// <summary>
/// One clip the game makes: the source and index it is played at, its file name without extension (used by the
/// export), whether it loops, and the range its length is made within, in seconds.
/// </summary>
public sealed record SoundSlot(SoundSlotSource Source, int Index, string Name, bool Looped, double MinSeconds, double MaxSeconds);
