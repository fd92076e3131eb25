using System.Runtime.CompilerServices;
namespace Ferrox.Content;

/// <summary>
/// A two-pole state-variable filter (the trapezoidal form, stable at any cutoff): one input gives its low-pass,
/// band-pass and high-pass outputs at once. The cutoff may change every sample, which sweeps make use of.
/// </summary>
internal struct StateVariableFilter
{
    private double _ic1;
    private double _ic2;
    private double _g;
    private double _k;
    private double _a1;
    private double _a2;
    private double _a3;

    public StateVariableFilter(double cutoffHz, double resonance)
    {
        _ic1 = _ic2 = 0.0;
        _g = _k = _a1 = _a2 = _a3 = 0.0;
        Tune(cutoffHz, resonance);
    }

    public double Low { get; private set; }

    public double Band { get; private set; }

    public double High { get; private set; }

    /// <summary>Sets the cutoff (held below the Nyquist rate) and the resonance (Q, 0.5 soft .. 10 ringing).</summary>
    public void Tune(double cutoffHz, double resonance)
    {
        double fc = Math.Clamp(cutoffHz, 10.0, Synth.SampleRate * 0.45);
        _g = Math.Tan(Math.PI * fc / Synth.SampleRate);
        _k = 1.0 / Math.Max(resonance, 0.1);
        _a1 = 1.0 / (1.0 + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    /// <summary>Filters one sample and returns the low-pass output (the others are in the properties).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public double Process(double x)
    {
        double v3 = x - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2.0 * v1 - _ic1;
        _ic2 = 2.0 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - _k * v1 - v2;
        return v2;
    }
}
