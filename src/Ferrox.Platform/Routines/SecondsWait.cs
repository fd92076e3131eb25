/*
 * Ends a wait once game time, within the engine's tolerance, reaches Begin's time plus the
 * seconds.
 */
using Ferrox.Platform.Core;

namespace Ferrox.Platform.Routines;

internal sealed class SecondsWait(float seconds) : Wait
{
    private double _until;

    internal override void Begin(double now) => _until = now + seconds;

    internal override bool IsOver(double now) => now >= _until - Engine.TimeTolerance;
}
