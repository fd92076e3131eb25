/*
 * Ends a routine's wait once the condition, polled through Routine.Due, holds.
 */
namespace Ferrox.Platform.Routines;

internal sealed class ConditionWait(Func<bool> condition) : Wait
{
    internal override bool IsOver(double now) => condition();
}
