namespace Ferrox.Platform.Routines;

/// <summary>
/// What a routine yields to pause. <c>yield return null</c> waits one tick; <see cref="Seconds"/> waits game time;
/// other waits (a web request, another routine) are added as factories on this class.
/// </summary>
public abstract partial class Wait
{
    /// <summary>Called once when the routine yields this wait, with the current game time.</summary>
    internal virtual void Begin(double now)
    {
    }

    /// <summary>True once the routine may resume; asked in step 5 of each tick.</summary>
    internal abstract bool IsOver(double now);

    /// <summary>Waits this many seconds of game time; resumes on the first tick at or past that time.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Waits until the condition holds (checked once per tick).</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition);
}
