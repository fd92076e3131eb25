namespace Ferrox.Platform;

/// <summary>The arithmetic both stores share for <see cref="IPreferenceStore.AddInt(string,int,int,int,int)"/>.</summary>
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
}
