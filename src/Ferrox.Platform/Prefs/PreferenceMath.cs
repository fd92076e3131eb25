using Ferrox.Platform.Core;

namespace Ferrox.Platform;

/// <summary>
/// The arithmetic and argument checks both stores share for <see cref="IPreferenceStore.AddInt(string,int,int,int,int)"/>
/// and <see cref="IPreferenceStore.TryDebitAndSet"/>.
/// </summary>
internal static class PreferenceMath
{
    /// <summary>current + delta without wrapping, held within min..max.</summary>
    public static int ClampedSum(int current, int delta, int min, int max)
    {
        if (min > max) throw new ArgumentException("min must not exceed max", nameof(min));
        long sum = (long)current + delta;
        if (sum < min) return min;
        if (sum > max) return max;
        return (int)sum;
    }

    /// <summary>The arguments of a debit with its strings: keys present, the amount not negative.</summary>
    public static void CheckDebit(string coinsKey, int amount, IReadOnlyList<(string Key, string Value)> strings)
    {
        ArgumentNullException.ThrowIfNull(coinsKey);
        ArgumentNullException.ThrowIfNull(strings);
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        foreach ((string key, _) in strings)
        {
            if (key is null) throw new ArgumentException("a key of the strings is null", nameof(strings));
        }
    }
}
