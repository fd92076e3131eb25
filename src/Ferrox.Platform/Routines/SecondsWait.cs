namespace Ferrox.Platform;

internal sealed class SecondsWait(float seconds) : Wait
{
    // Tick times are whole multiples of the tick length; the tolerance keeps 18 ticks of 1/60 s at or past 0.3 s.
    private const double Tolerance = 1e-6;
    private double _until;

    internal override void Begin(double now) => _until = now + seconds;

    internal override bool IsOver(double now) => now >= _until - Tolerance;
}
