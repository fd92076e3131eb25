using System.Runtime.CompilerServices;
using Ferrox.Platform.Audio;

namespace Ferrox.Content;

/// <summary>
/// A clip being made: mono samples at <see cref="Synth.SampleRate"/>, full scale ±1. A looped buffer is a ring: what
/// is written past its end (a note's tail at the loop point) comes in again at its start, so the loop joins without
/// a seam. A one-shot buffer drops what falls outside it.
/// </summary>
internal sealed class SampleBuffer
{
    public SampleBuffer(int length, bool looped)
    {
        Data = new double[Math.Max(1, length)];
        Looped = looped;
    }

    public double[] Data { get; }

    public bool Looped { get; }

    public int Length => Data.Length;

    /// <summary>Adds <paramref name="value"/> at sample <paramref name="index"/> (wrapped on a ring).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(int index, double value)
    {
        if (Looped)
        {
            index %= Data.Length;
            if (index < 0) index += Data.Length;
            Data[index] += value;
        }
        else if ((uint)index < (uint)Data.Length)
        {
            Data[index] += value;
        }
    }

    /// <summary>Adds <paramref name="other"/> scaled by <paramref name="gain"/>, its first sample at <paramref name="at"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Mix(SampleBuffer other, int at, double gain)
    {
        double[] src = other.Data;
        int n = Data.Length;
        int from = 0;
        if (!Looped)
        {
            // Only the part that falls inside a one-shot.
            from = Math.Max(0, -at);
            int to = Math.Min(src.Length, n - at);
            for (int i = from; i < to; i++) Data[at + i] += src[i] * gain;
            return;
        }

        // On a ring, in runs that each end at the ring's end or the source's.
        int pos = ((at % n) + n) % n;
        while (from < src.Length)
        {
            int run = Math.Min(src.Length - from, n - pos);
            for (int i = 0; i < run; i++) Data[pos + i] += src[from + i] * gain;
            from += run;
            pos = 0;
        }
    }

    /// <summary>Takes the mean off, so the clip carries no constant offset (on a ring this keeps the seam).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RemoveOffset()
    {
        double mean = 0.0;
        foreach (double v in Data) mean += v;
        mean /= Data.Length;
        for (int i = 0; i < Data.Length; i++) Data[i] -= mean;
    }

    /// <summary>
    /// Runs a one-pole high-pass at about 30 Hz over a one-shot: what a sweep or a lopsided wave leaves as a slow
    /// drift away from 0 is taken off (the music and loops, being rings, take their mean off instead).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BlockDrift()
    {
        const double r = 0.9957; // 1 − 2π·30 / 44100
        double lastIn = 0.0;
        double lastOut = 0.0;
        for (int i = 0; i < Data.Length; i++)
        {
            double x = Data[i];
            lastOut = x - lastIn + r * lastOut;
            lastIn = x;
            Data[i] = lastOut;
        }
    }

    /// <summary>
    /// Takes a one-shot's mean off along a window that is 0 at both ends, so the clip has no offset and still starts
    /// and ends at silence (call after <see cref="FadeEdges"/>).
    /// </summary>
    public void RemoveOffsetInside()
    {
        int n = Data.Length;
        if (n < 3) return;
        double sum = 0.0;
        foreach (double v in Data) sum += v;
        // A raised-sine window over the clip sums to n / 2.
        double k = sum / (n * 0.5);
        for (int i = 0; i < n; i++)
        {
            double w = Synth.Sine(0.5 * i / (n - 1));
            Data[i] -= k * w * w;
        }
    }

    /// <summary>Fades a one-shot's first and last samples in and out, so it starts and ends at silence.</summary>
    public void FadeEdges(double inSeconds, double outSeconds)
    {
        int n = Data.Length;
        int fadeIn = Math.Min(n / 2, Synth.Samples(inSeconds));
        int fadeOut = Math.Min(n / 2, Synth.Samples(outSeconds));
        for (int i = 0; i < fadeIn; i++) Data[i] *= Envelope.Smooth((double)i / fadeIn);
        for (int i = 0; i < fadeOut; i++) Data[n - 1 - i] *= Envelope.Smooth((double)i / fadeOut);
    }

    /// <summary>The largest magnitude, full scale = 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Peak()
    {
        double peak = 0.0;
        foreach (double v in Data) peak = Math.Max(peak, Math.Abs(v));
        return peak;
    }

    /// <summary>
    /// The finished clip: scaled so its peak sits at <paramref name="peakDb"/> (below 0 dBFS, never clipping), and
    /// rounded to 16-bit samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public AudioClip ToClip(string name, double peakDb)
    {
        double peak = Peak();
        double scale = peak > 0.0 ? Synth.Gain(peakDb) / peak : 0.0;
        var samples = new short[Data.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)Math.Clamp(Math.Round(Data[i] * scale * short.MaxValue), -short.MaxValue, short.MaxValue);
        }

        return new AudioClip(name, samples, Synth.SampleRate);
    }
}
