using System.Runtime.CompilerServices;
namespace Ferrox.Content;

/// <summary>
/// The voices the music and the effects are played with. Each writes one note into a buffer from sample
/// <c>at</c>, including its release tail, scaled by <c>gain</c>; pitches are MIDI note numbers.
/// </summary>
internal static class Instruments
{
    /// <summary>A warm held chord tone: two saws a few cents apart and a triangle an octave down, softened by a low-pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(SampleBuffer b, int at, double seconds, double midi, double gain)
    {
        const double release = 0.45;
        double f = Synth.Hz(midi);
        double detune = Math.Pow(2.0, 7.0 / 1200.0);
        var lp = new StateVariableFilter(1400.0, 0.7);
        int n = Synth.Samples(seconds + release);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double env = Envelope.Adsr(t, 0.09, 0.5, 0.75, release, seconds);
            double step = f / Synth.SampleRate;
            double v = 0.5 * Synth.Saw(f * detune * t, step) + 0.5 * Synth.Saw(f / detune * t + 0.37, step)
                + 0.6 * Synth.Triangle(0.5 * f * t);
            b.Add(at + i, lp.Process(v) * env * gain);
        }
    }

    /// <summary>A round plucked bass: a triangle with some square for body, its low-pass closing as the note fades.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(SampleBuffer b, int at, double seconds, double midi, double gain)
    {
        const double release = 0.07;
        double f = Synth.Hz(midi);
        var lp = new StateVariableFilter(900.0, 0.9);
        int n = Synth.Samples(seconds + release);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            if ((i & 31) == 0) lp.Tune(350.0 + 900.0 * Math.Exp(-t / 0.08), 0.9);
            double env = Envelope.Adsr(t, 0.004, 0.18, 0.55, release, seconds);
            double v = Synth.Triangle(f * t) + 0.45 * Synth.Pulse(f * t, f / Synth.SampleRate, 0.5);
            b.Add(at + i, lp.Process(v) * env * gain);
        }
    }

    /// <summary>The melody voice: a narrow pulse blended with a sine, a gentle vibrato that sets in as a note is held.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Lead(SampleBuffer b, int at, double seconds, double midi, double gain)
    {
        const double release = 0.12;
        double f = Synth.Hz(midi);
        var lp = new StateVariableFilter(2600.0, 0.8);
        int n = Synth.Samples(seconds + release);
        double phase = 0.0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            // Up to an eighth of a semitone either way (2^(x/12) ≈ 1 + x·ln2/12 for so small an x).
            double depth = 0.12 * Envelope.Smooth((t - 0.18) / 0.3);
            double fi = f * (1.0 + depth * Synth.Sine(5.2 * t) * (Math.Log(2.0) / 12.0));
            double step = fi / Synth.SampleRate;
            phase += step;
            double env = Envelope.Adsr(t, 0.012, 0.12, 0.7, release, seconds);
            double v = 0.55 * Synth.Pulse(phase, step, 0.3) + 0.7 * Synth.Sine(phase);
            b.Add(at + i, lp.Process(v) * env * gain);
        }
    }

    /// <summary>A bell or chime: a sine with a few partials (one slightly stretched, which makes it shimmer) that die away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bell(SampleBuffer b, int at, double midi, double tau, double gain)
    {
        double f = Synth.Hz(midi);
        double length = tau * 5.0;
        int n = Synth.Samples(length);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double v = Synth.Sine(f * t) * Envelope.Strike(t, 0.003, tau, length)
                + 0.35 * Synth.Sine(2.0 * f * t) * Envelope.Strike(t, 0.002, tau * 0.5, length)
                + 0.15 * Synth.Sine(3.01 * f * t) * Envelope.Strike(t, 0.002, tau * 0.3, length);
            b.Add(at + i, v * gain);
        }
    }

    /// <summary>A kick drum: a sine whose pitch falls fast from a knock to a low thump.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(SampleBuffer b, int at, double gain)
    {
        const double length = 0.32;
        int n = Synth.Samples(length);
        double phase = 0.0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double f = 46.0 + 110.0 * Math.Exp(-t / 0.035);
            phase += f / Synth.SampleRate;
            b.Add(at + i, Synth.Sine(phase) * Envelope.Strike(t, 0.002, 0.11, length) * gain);
        }
    }

    /// <summary>A soft snare: band-passed noise over a short tone.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Snare(SampleBuffer b, int at, double gain, ref NoiseSource noise)
    {
        const double length = 0.22;
        var bp = new StateVariableFilter(1900.0, 0.7);
        int n = Synth.Samples(length);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            bp.Process(noise.Next());
            double v = 1.6 * bp.Band * Envelope.Strike(t, 0.001, 0.055, length)
                + 0.5 * Synth.Sine(190.0 * t) * Envelope.Strike(t, 0.001, 0.035, length);
            b.Add(at + i, v * gain);
        }
    }

    /// <summary>A closed hi-hat: high-passed noise, a few hundredths of a second long.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Hat(SampleBuffer b, int at, double gain, ref NoiseSource noise)
    {
        const double length = 0.07;
        var hp = new StateVariableFilter(7500.0, 0.7);
        int n = Synth.Samples(length);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Synth.SampleRate;
            hp.Process(noise.Next());
            b.Add(at + i, hp.High * Envelope.Strike(t, 0.0005, 0.016, length) * gain);
        }
    }
}
