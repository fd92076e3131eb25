using System.Runtime.CompilerServices;
namespace Ferrox.Content;

/// <summary>
/// The one-shot effects, each made from a seed (its noise) into a buffer at full scale; the sound set gives each its
/// level. Every effect starts and ends at silence.
/// </summary>
internal static class EffectSounds
{
    /// <summary>The main page opening: a quick rising chime over C major, about 0.9 s.</summary>
    public static SampleBuffer MenuOpen(int seed)
    {
        _ = seed;
        var b = new SampleBuffer(Synth.Samples(0.95), looped: false);
        int[] notes = [72, 76, 79, 84];
        for (int k = 0; k < notes.Length; k++)
        {
            Instruments.Bell(b, Synth.Samples(0.055 * k), notes[k], 0.16, k == notes.Length - 1 ? 1.0 : 0.7);
        }

        Finish(b);
        return b;
    }

    /// <summary>Ramming an opponent: a heavy low thud, a scrape of noise and a short metallic clang, about 0.4 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SampleBuffer Ram(int seed)
    {
        var noise = new NoiseSource(seed);
        const double length = 0.42;
        var b = new SampleBuffer(Synth.Samples(length), looped: false);
        var lp = new StateVariableFilter(900.0, 0.7);
        double[] partials = [287.0, 431.0, 693.0, 1013.0];
        double phase = 0.0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double f = 44.0 + 80.0 * Math.Exp(-t / 0.04);
            phase += f / Synth.SampleRate;
            double v = Synth.Sine(phase) * Envelope.Strike(t, 0.002, 0.09, length);
            v += 0.6 * lp.Process(noise.Next()) * Envelope.Strike(t, 0.001, 0.045, length);
            for (int p = 0; p < partials.Length; p++)
            {
                v += 0.12 * Synth.Sine(partials[p] * t) * Envelope.Strike(t, 0.001, 0.07 + 0.02 * p, length);
            }

            b.Data[i] = v;
        }

        Finish(b);
        return b;
    }

    /// <summary>Taking feed or health: a bright two-note blip, 0.13 s, soft-edged so a quick run of pickups stays pleasant.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SampleBuffer Pickup(int seed)
    {
        _ = seed;
        const double length = 0.13;
        var b = new SampleBuffer(Synth.Samples(length), looped: false);
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double first = t < 0.045 ? 1.0 : 0.0;
            double f = first > 0 ? Synth.Hz(83) : Synth.Hz(88);
            double tn = first > 0 ? t : t - 0.045;
            double env = first > 0 ? Envelope.Strike(tn, 0.002, 0.03, 0.045) : Envelope.Strike(tn, 0.002, 0.035, length - 0.045);
            b.Data[i] = (0.7 * Synth.Sine(f * tn) + 0.3 * Synth.Triangle(f * tn)) * env;
        }

        Finish(b);
        return b;
    }

    /// <summary>An elimination banner: a low hit under a falling two-bell call (A5 to D5), about 0.9 s.</summary>
    public static SampleBuffer Elimination(int seed)
    {
        _ = seed;
        var b = new SampleBuffer(Synth.Samples(0.9), looped: false);
        Instruments.Kick(b, 0, 0.8);
        Instruments.Bell(b, 0, 81, 0.12, 0.55);
        Instruments.Bell(b, 0, 69, 0.12, 0.25);
        Instruments.Bell(b, Synth.Samples(0.14), 74, 0.16, 0.6);
        Instruments.Bell(b, Synth.Samples(0.14), 62, 0.16, 0.3);
        Finish(b);
        return b;
    }

    /// <summary>An arrival banner: a soft rising whoosh into a two-note call upward (E5 to A5), about 0.7 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SampleBuffer Arrival(int seed)
    {
        var noise = new NoiseSource(seed);
        const double length = 0.7;
        var b = new SampleBuffer(Synth.Samples(length), looped: false);
        var bp = new StateVariableFilter(500.0, 1.2);
        for (int i = 0; i < Synth.Samples(0.3); i++)
        {
            double t = (double)i / Synth.SampleRate;
            if ((i & 15) == 0) bp.Tune(500.0 + 2500.0 * t / 0.3, 1.2);
            bp.Process(noise.Next());
            b.Data[i] += 0.25 * bp.Band * Math.Sin(Math.PI * t / 0.3);
        }

        Instruments.Bell(b, Synth.Samples(0.05), 76, 0.1, 0.5);
        Instruments.Bell(b, Synth.Samples(0.17), 81, 0.14, 0.6);
        Finish(b);
        return b;
    }

    /// <summary>
    /// The player's volley: a short dull punch, a falling body with a darkening puff of noise, 0.12 s, so five a second
    /// each end before the next and nothing hisses.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SampleBuffer Shot(int seed)
    {
        var noise = new NoiseSource(seed);
        const double length = 0.12;
        var b = new SampleBuffer(Synth.Samples(length), looped: false);
        var lp = new StateVariableFilter(4000.0, 0.7);
        double phase = 0.0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Synth.SampleRate;
            double f = 70.0 + 170.0 * Math.Exp(-t / 0.012);
            phase += f / Synth.SampleRate;
            if ((i & 15) == 0) lp.Tune(700.0 + 3300.0 * Math.Exp(-t / 0.015), 0.7);
            double body = Synth.Sine(phase) * Envelope.Strike(t, 0.001, 0.03, length);
            double puff = lp.Process(noise.Next()) * Envelope.Strike(t, 0.0008, 0.018, length);
            b.Data[i] = body + 0.8 * puff;
        }

        Finish(b);
        return b;
    }

    /// <summary>The player's tank destroyed: a crackling blast whose roar darkens and a long low rumble, about 1.6 s.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SampleBuffer Death(int seed)
    {
        var noise = new NoiseSource(seed);
        const double length = 1.6;
        var b = new SampleBuffer(Synth.Samples(length), looped: false);
        var lp = new StateVariableFilter(3000.0, 0.8);
        var crackle = new StateVariableFilter(2500.0, 1.5);
        double phase = 0.0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / Synth.SampleRate;
            if ((i & 15) == 0) lp.Tune(180.0 + 2800.0 * Math.Exp(-t / 0.18), 0.8);
            double roar = lp.Process(noise.Next()) * Envelope.Strike(t, 0.003, 0.38, length);
            double f = 30.0 + 40.0 * Math.Exp(-t / 0.25);
            phase += f / Synth.SampleRate;
            double rumble = Synth.Sine(phase) * Envelope.Strike(t, 0.01, 0.5, length);
            double spark = noise.Unit() < 0.0025 * Math.Exp(-t / 0.3) ? noise.Next() * 4.0 : 0.0;
            crackle.Process(spark);
            b.Data[i] = roar + 0.7 * rumble + 0.5 * crackle.Band;
        }

        Finish(b);
        return b;
    }

    /// <summary>The cannon levelling up: a rising major arpeggio in a bright pulse voice with a bell on top, about 0.8 s.</summary>
    public static SampleBuffer LevelUp(int seed)
    {
        _ = seed;
        var b = new SampleBuffer(Synth.Samples(0.8), looped: false);
        int[] notes = [67, 72, 76, 79];
        for (int k = 0; k < notes.Length; k++)
        {
            Instruments.Lead(b, Synth.Samples(0.06 * k), 0.05, notes[k], 0.6);
        }

        Instruments.Lead(b, Synth.Samples(0.24), 0.22, 84, 0.6);
        Instruments.Bell(b, Synth.Samples(0.24), 96, 0.09, 0.25);
        Finish(b);
        return b;
    }

    // No offset, and a few milliseconds of fade at both ends so the first and last samples are silence.
    private static void Finish(SampleBuffer b)
    {
        b.BlockDrift();
        b.FadeEdges(0.002, 0.01);
        b.RemoveOffsetInside();
    }
}
