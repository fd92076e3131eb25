using System.Numerics;

namespace Ferrox.Platform.Core;

/// <summary>
/// One bit per slot of the engine's update order: set while the slot's component sits on an object that is active in
/// the hierarchy. The frame steps walk only the set bits, so the many components of inactive objects (spare bullets
/// waiting at their cannons, cannon mounts a tank does not show, tanks back in the pool, vacated and destroyed slots)
/// cost a few word reads instead of a visit each. A set bit is a candidate, still checked in full before its frame
/// step runs; a clear bit is never a component that would run.
/// </summary>
internal sealed class LiveSlots
{
    private ulong[] _words = new ulong[16];

    /// <summary>Sets or clears slot <paramref name="slot"/> (growing as needed).</summary>
    public void Set(int slot, bool live)
    {
        int w = slot >> 6;
        if (w >= _words.Length)
        {
            if (!live) return;
            Array.Resize(ref _words, Math.Max(_words.Length * 2, w + 1));
        }

        ulong bit = 1UL << (slot & 63);
        if (live) _words[w] |= bit;
        else _words[w] &= ~bit;
    }

    /// <summary>Clears every slot.</summary>
    public void Clear() => Array.Clear(_words);

    /// <summary>
    /// The first set slot at or after <paramref name="from"/> and before <paramref name="end"/>, or −1. Reads the words
    /// as they are now, so a slot set by a frame step earlier in the same walk is found.
    /// </summary>
    public int Next(int from, int end)
    {
        if (from >= end) return -1;
        int w = from >> 6;
        int lastWord = Math.Min((end - 1) >> 6, _words.Length - 1);
        if (w > lastWord) return -1;
        ulong bits = _words[w] & (ulong.MaxValue << (from & 63));
        while (true)
        {
            if (bits != 0)
            {
                int slot = (w << 6) + BitOperations.TrailingZeroCount(bits);
                return slot < end ? slot : -1;
            }

            if (++w > lastWord) return -1;
            bits = _words[w];
        }
    }
}
