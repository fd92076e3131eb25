using System.Runtime.CompilerServices;
namespace Ferrox.Content;

/// <summary>Amplitude shapes over time in seconds, 0..1. Every shape starts and ends at 0, so notes never click.</summary>
internal static class Envelope
{
    /// <summary>
    /// Attack, decay to a sustain level while the note is held for <paramref name="gate"/> seconds, then release.
    /// The attack and release are smoothed (raised-cosine), which keeps soft pads free of corners.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Adsr(double t, double attack, double decay, double sustain, double release, double gate)
    {
        if (t < 0.0) return 0.0;
        double held = Held(Math.Min(t, gate), attack, decay, sustain);
        if (t <= gate) return held;
        double r = (t - gate) / Math.Max(release, 1e-6);
        return r >= 1.0 ? 0.0 : held * (1.0 - Smooth(r));
    }

    /// <summary>
    /// A struck sound: a short rise over <paramref name="attack"/>, then an exponential fall with time constant
    /// <paramref name="tau"/>, brought smoothly to 0 at <paramref name="length"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Strike(double t, double attack, double tau, double length)
    {
        if (t < 0.0 || t >= length) return 0.0;
        double rise = t < attack ? Smooth(t / attack) : 1.0;
        double fall = Math.Exp(-t / tau);
        // The last fifth of the length fades to exactly 0.
        double tail = length * 0.8;
        double end = t > tail ? 1.0 - Smooth((t - tail) / (length - tail)) : 1.0;
        return rise * fall * end;
    }

    /// <summary>0 → 1 along a raised cosine as <paramref name="x"/> goes 0 → 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double Smooth(double x) => x <= 0.0 ? 0.0 : x >= 1.0 ? 1.0 : 0.5 - 0.5 * Synth.Sine(0.5 * x + 0.25);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Held(double t, double attack, double decay, double sustain)
    {
        if (t < attack) return Smooth(t / Math.Max(attack, 1e-6));
        double d = (t - attack) / Math.Max(decay, 1e-6);
        return d >= 1.0 ? sustain : 1.0 - (1.0 - sustain) * Smooth(d);
    }
}
