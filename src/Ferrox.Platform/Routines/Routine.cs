using System.Collections;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Routines;

/// <summary>
/// A running routine: a C# iterator owned by a component. It yields <c>null</c> (resume next tick), a <see cref="Wait"/>,
/// another iterator (run it to its end first) or a <see cref="Routine"/> (wait for it to finish).
/// It never resumes in the tick in which it yielded.
/// </summary>
public sealed class Routine : Wait
{
    // The iterator running now, and the ones it was started from (made on the first nesting: most routines never nest).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    private Wait? _wait;
    private long _yieldTick;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    public Component Owner { get; }

    /// <summary>False once the routine ended, was stopped, or its owner's object was destroyed or deactivated.</summary>
    public bool IsRunning { get; private set; } = true;

    public void Stop()
    {
        IsRunning = false;
        _top = null;
        _outer?.Clear();
        _wait = null;
    }

    internal override bool IsOver(double now) => !IsRunning;

    internal bool Due(double now, long tick)
    {
        if (!IsRunning || tick <= _yieldTick) return false;
        return _wait is null || _wait.IsOver(now);
    }

    /// <summary>Runs the iterator up to its next wait (or its end).</summary>
    internal void Advance(double now, long tick)
    {
        _wait = null;
        while (IsRunning && _top is IEnumerator top)
        {
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner + " routine");
                Stop();
                return;
            }

            if (!IsRunning) return;
            if (!moved)
            {
                _top = _outer is { Count: > 0 } ? _outer.Pop() : null;
                continue;
            }

            switch (top.Current)
            {
                case null:
                    _yieldTick = tick;
                    return;
                case Wait w:
                    w.Begin(now);
                    _wait = w;
                    _yieldTick = tick;
                    return;
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                default:
                    // Any other value waits one tick, like null.
                    _yieldTick = tick;
                    return;
            }
        }

        IsRunning = false;
    }
}
