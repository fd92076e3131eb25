using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;
using Ferrox.Platform.Rendering;

namespace Ferrox.Platform.Tweens;

/// <summary>
/// One running tween, made by the factories of <see cref="Tween"/> and set up fluently
/// (<c>Tween.Move(t, to, 1f).SetDelay(0.5f).SetEase(Ease.OutBack)</c>).
/// <para>Timing: durations and delays are seconds of game time, counted from the game time at which the tween was
/// made. It is stepped in step 5 of every tick after the one that made it (made between ticks, the next tick steps it
/// at 0 s). It ends on the first tick at or past delay + loops × duration, where its exact end value is written and
/// <see cref="OnComplete"/> called.</para>
/// <para>Start values are read when the tween first runs (after its delay), so a delay leaves the target as it is; the
/// "from" tweens, text reveals and blendable colours set or read theirs when made. A tween whose target object is
/// destroyed stops silently; one on an inactive object keeps running. A callback that throws is logged and stops its
/// tween.</para>
/// </summary>
public sealed partial class Tweener
{
    private readonly TweenRunner _runner;
    private readonly TweenKind _kind;
    private readonly object? _subject;
    private readonly long _createdTick;
    private readonly double _createdAt;
    private bool _started;
    private bool _startFixed;
    private Vector3 _v0;
    private Vector3 _v1;
    private float _f0;
    private float _f1;
    private Color _c0;
    private Color _c1;
    private int _vibrato;
    private float _elasticity;
    private int _loop;
    private Action<float>? _onValue;
    private Action? _onComplete;
    private Action? _onUpdate;
    private ColorBlend? _blend;
    private Color _blendAlone;
    private Color _blendRef;

    internal Tweener(TweenRunner runner, TweenKind kind, object? subject, float duration, double now, long tick)
    {
        _runner = runner;
        _kind = kind;
        _subject = subject;
        Target = subject;
        Duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _createdAt = now;
        _createdTick = tick;
    }

    /// <summary>What the tween animates (or what <see cref="SetTarget"/> named); <see cref="Tween.Kill"/> finds it by this.</summary>
    public object? Target { get; private set; }

    /// <summary>True until the tween ends, is killed, or its target is destroyed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once it reached its end (by running out or by being killed with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Easing { get; private set; } = Ease.Linear;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopKind { get; private set; } = LoopType.Restart;

    /// <summary>This tween's current change of a blendable colour (zero for other kinds).</summary>
    internal Color BlendOffset { get; private set; }

    /// <summary>Waits this many seconds of game time (from when the tween was made) before it starts.</summary>
    public Tweener SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        return this;
    }

    /// <summary>The ease curve (Linear unless set).</summary>
    public Tweener SetEase(Ease ease)
    {
        Easing = ease;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (any negative number: for ever; 0 counts as 1).</summary>
    public Tweener SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopKind = type;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (never for a tween killed without completion).</summary>
    public Tweener OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Called after every step that wrote a value.</summary>
    public Tweener OnUpdate(Action action)
    {
        _onUpdate = action;
        return this;
    }

    /// <summary>Files the tween under another target for <see cref="Tween.Kill"/> and <see cref="Tween.IsTweening"/>.
    /// A destroyed scene object, transform or component given here stops the tween like its own target would.</summary>
    public Tweener SetTarget(object target)
    {
        Target = target;
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> its end value is written first and <see cref="OnComplete"/>
    /// called (an endless tween ends its current loop; an endless yo-yo its current forth-and-back, i.e. on its start);
    /// without, the target keeps its current value.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !TargetGone()) Finish(endless: true);
        else Stop();
    }

    /// <summary>Same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    public override string ToString() => _kind + " tween of " + (Target?.ToString() ?? "nothing");

    // ---- set up by the factories ----

    internal void FixStart(Vector3 start, Vector3 end)
    {
        _v0 = start;
        _v1 = end;
        _startFixed = true;
    }

    internal void SetEnd(Vector3 end) => _v1 = end;

    internal void SetEnd(float end) => _f1 = end;

    internal void SetEnd(Color end) => _c1 = end;

    internal void FixStart(float start, float end, Action<float> onValue)
    {
        _f0 = start;
        _f1 = end;
        _onValue = onValue;
        _startFixed = true;
    }

    internal void SetPunch(Vector3 punch, int vibrato, float elasticity)
    {
        _v1 = punch;
        _vibrato = vibrato;
        _elasticity = elasticity;
    }

    /// <summary>Joins the material's blend, changing from its base colour (the colour under every running blendable
    /// tween) toward <paramref name="end"/>, so tweens started at different times add the same change.</summary>
    internal void JoinBlend(ColorBlend blend, Color end)
    {
        blend.Absorb();
        _blend = blend;
        _blendRef = blend.Base;
        _c0 = blend.Base;
        _c1 = end;
        _blendAlone = _c0;
        _startFixed = true;
        blend.Members.Add(this);
    }

    /// <summary>Joins the material's blend starting at once from <paramref name="from"/> (as a change on the base
    /// colour) and giving that change back over the tween.</summary>
    internal void JoinBlendFrom(ColorBlend blend, Color from)
    {
        blend.Absorb();
        _blend = blend;
        _blendRef = blend.Base;
        _c0 = from;
        _c1 = blend.Base;
        _blendAlone = from;
        BlendOffset = from - _blendRef;
        _startFixed = true;
        blend.Members.Add(this);
        blend.Write();
    }

    internal bool Concerns(object target)
    {
        if (ReferenceEquals(Target, target) || ReferenceEquals(_subject, target)) return true;
        if (target is not GameObject obj) return false;
        return Target switch
        {
            Transform t => t.gameObject == obj,
            Component c => c.gameObject == obj,
            _ => false,
        };
    }

    // ---- running ----

    internal void Step(double now, long tick)
    {
        if (!IsActive || tick == _createdTick) return;
        if (TargetGone())
        {
            Stop();
            return;
        }

        double t = now - _createdAt - Delay;
        if (t < -Engine.TimeTolerance) return;
        if (!_started) Begin();
        double total = Loops < 0 ? double.PositiveInfinity : Loops * (double)Duration;
        if (t >= total - Engine.TimeTolerance)
        {
            Finish(endless: false);
            return;
        }

        int loop = 0;
        float raw = 1f;
        if (Duration > 0f)
        {
            double loops = Math.Floor((t + Engine.TimeTolerance) / Duration);
            loop = loops >= int.MaxValue ? int.MaxValue - 1 : (int)loops;
            raw = (float)Math.Clamp((t - loop * (double)Duration) / Duration, 0.0, 1.0);
        }

        _loop = loop;
        try
        {
            Apply(loop, raw);
            _onUpdate?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, ToString());
            Stop();
        }
    }

    /// <summary>Writes the end value and ends. <paramref name="endless"/>: an endless tween may end (killed with completion).</summary>
    private void Finish(bool endless)
    {
        if (!_started) Begin();
        int last;
        if (Loops > 0) last = Loops - 1;
        else if (!endless) return;
        else last = LoopKind == LoopType.Yoyo ? _loop | 1 : _loop;

        IsComplete = true;
        try
        {
            Apply(last, 1f);
        }
        catch (Exception e)
        {
            Log.Exception(e, ToString());
            Stop();
            return;
        }

        Stop();
        try
        {
            _onUpdate?.Invoke();
            _onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, ToString());
        }
    }

    private void Stop()
    {
        if (!IsActive) return;
        IsActive = false;
        _blend?.Fold(this, BlendOffset, _blendRef, _blendAlone);
        _runner.NoteStopped();
    }

    private bool TargetGone() => Gone(_subject) || (!ReferenceEquals(Target, _subject) && Gone(Target));

    private static bool Gone(object? o) => o switch
    {
        Transform t => t.gameObject.IsDestroyed,
        GameObject g => g.IsDestroyed,
        Component c => c.IsDestroyed || c.gameObject is { IsDestroyed: true },
        _ => false,
    };
}
