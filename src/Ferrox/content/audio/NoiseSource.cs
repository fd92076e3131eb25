using System.Runtime.CompilerServices;
namespace Ferrox.Content;

/// <summary>
/// White noise from a seeded xorshift generator: the same seed gives the same samples on every machine and run, and
/// the game's match randomness is never touched.
/// </summary>
internal struct NoiseSource
{
    private uint _state;

    public NoiseSource(int seed)
    {
        // Spread the seed (a zero state would stay zero) and run a few rounds so near seeds part at once.
        _state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_state == 0) _state = 1;
        for (int i = 0; i < 8; i++) NextBits();
    }

    /// <summary>A sample evenly spread over −1..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Next() => NextBits() / 2147483648.0 - 1.0;

    /// <summary>A value evenly spread over 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Unit() => NextBits() / 4294967296.0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint NextBits()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }
}
