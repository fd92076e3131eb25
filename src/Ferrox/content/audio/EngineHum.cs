using System.Runtime.CompilerServices;
namespace Ferrox.Content;

/// <summary>
/// The tank's movement sound: a 2 s loop of a low engine hum with a throb and a rumble of noise. Every periodic part
/// makes a whole number of cycles in the loop, and the filters run two laps of the ring (the second is kept, when
/// their state already repeats), so the end joins the start without a click.
/// </summary>
internal static class EngineHum
{
    /// <summary>Length of the loop in seconds.</summary>
    public const double Seconds = 2.0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SampleBuffer Make(int seed)
    {
        int n = Synth.Samples(Seconds);
        var b = new SampleBuffer(n, looped: true);
        var noise = new NoiseSource(seed);
        var grain = new double[n];
        for (int i = 0; i < n; i++) grain[i] = noise.Next();

        // Frequencies in cycles per loop: 50 Hz firing, a 25 Hz half-order, a 12.5 Hz throb.
        const double fire = 50.0;
        const double half = 25.0;
        const double throb = 12.5;
        var body = new StateVariableFilter(420.0, 0.9);
        var rumble = new StateVariableFilter(160.0, 0.7);
        for (int lap = 0; lap < 2; lap++)
        {
            for (int i = 0; i < n; i++)
            {
                double t = (double)i / Synth.SampleRate;
                double v = Synth.Saw(fire * t, fire / Synth.SampleRate) + 0.6 * Synth.Pulse(half * t, half / Synth.SampleRate, 0.5);
                double am = 0.78 + 0.22 * Synth.Sine(throb * t);
                double x = body.Process(v) * am + 0.9 * rumble.Process(grain[i]);
                if (lap == 1) b.Data[i] = x;
            }
        }

        b.RemoveOffset();
        return b;
    }
}
