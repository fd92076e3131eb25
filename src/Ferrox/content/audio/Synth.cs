using System.Runtime.CompilerServices;
namespace Ferrox.Content;

/// <summary>
/// The synthesizer's basics: the rate every clip is made at, pitch and level conversions, and band-limited
/// oscillators. Oscillators take a phase in cycles (0..1) and, where they have edges, the phase step per sample, so
/// their corners are smoothed (polyBLEP) and high notes do not alias into a whistle.
/// </summary>
internal static class Synth
{
    /// <summary>Samples per second of every clip the game makes (mono).</summary>
    public const int SampleRate = 44100;

    /// <summary>Whole samples in <paramref name="seconds"/>, rounded.</summary>
    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>Linear gain of a level in decibels (−6 dB ≈ 0.5).</summary>
    public static double Gain(double db) => Math.Pow(10.0, db / 20.0);

    /// <summary>Level in decibels of a linear gain (full scale = 0 dB).</summary>
    public static double Db(double gain) => 20.0 * Math.Log10(Math.Max(gain, 1e-12));

    // One cycle of a sine with a guard entry, read with linear interpolation: the error (below −100 dB) is far under
    // a 16-bit step, and it is several times quicker than Math.Sin, which the music calls millions of times.
    private const int SineSize = 8192;
    private static readonly double[] SineTable = MakeSineTable();

    /// <summary>A sine of a phase in cycles (any real number; whole cycles are taken off).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Sine(double phase)
    {
        double p = (phase - Math.Floor(phase)) * SineSize;
        int i = (int)p;
        double frac = p - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * frac;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Triangle(double phase)
    {
        double p = phase - Math.Floor(phase);
        return p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p;
    }

    /// <summary>A rising saw, −1..1, with its drop smoothed; <paramref name="step"/> is frequency / sample rate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Saw(double phase, double step)
    {
        double p = phase - Math.Floor(phase);
        return 2.0 * p - 1.0 - PolyBlep(p, step);
    }

    /// <summary>A pulse of duty <paramref name="width"/> (0.5 = square), −1..1, with both edges smoothed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Pulse(double phase, double step, double width)
    {
        double p = phase - Math.Floor(phase);
        double v = p < width ? 1.0 : -1.0;
        v += PolyBlep(p, step);
        double q = p - width;
        q -= Math.Floor(q);
        v -= PolyBlep(q, step);
        // A duty other than a half carries a constant of 2·width − 1: take it off so notes add no offset.
        return v - (2.0 * width - 1.0);
    }

    private static double[] MakeSineTable()
    {
        var table = new double[SineSize + 1];
        for (int i = 0; i <= SineSize; i++) table[i] = Math.Sin(2.0 * Math.PI * i / SineSize);
        return table;
    }

    // The band-limited step correction at a discontinuity at phase 0, for a phase t in 0..1.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double PolyBlep(double t, double step)
    {
        if (step <= 0.0) return 0.0;
        if (t < step)
        {
            t /= step;
            return t + t - t * t - 1.0;
        }

        if (t > 1.0 - step)
        {
            t = (t - 1.0) / step;
            return t * t + t + t + 1.0;
        }

        return 0.0;
    }
}
