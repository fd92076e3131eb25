using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;

namespace Ferrox.Platform.Tweens;

/// <summary>
/// Runs the engine's tweens in step 5 of each tick, after routines and timed calls, in the order they were made.
/// Tweens made while it runs (in a completion callback, say) get their first step in the next tick. Stepping allocates
/// nothing: ended tweens are dropped from the list in place.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<Tweener> _tweens = [];
    private readonly List<ColorBlend> _blends = [];
    private bool _anyStopped;

    internal TweenRunner(Engine engine) => _engine = engine;

    /// <summary>Tweens still running (including those waiting out a delay).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (Tweener t in _tweens)
            {
                if (t.IsActive) n++;
            }

            return n;
        }
    }

    internal Tweener Create(TweenKind kind, object? subject, float duration)
    {
        var tween = new Tweener(this, kind, subject, duration, _engine.Now, _engine.CurrentTickId);
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>The blend of every blendable colour tween on the material (made when the first one starts).</summary>
    internal ColorBlend BlendOf(Material material)
    {
        foreach (ColorBlend b in _blends)
        {
            if (b.Material == material && b.Members.Count > 0) return b;
        }

        var blend = new ColorBlend(material);
        _blends.Add(blend);
        return blend;
    }

    internal void NoteStopped() => _anyStopped = true;

    internal void Step(double now)
    {
        if (_tweens.Count == 0) return;
        long tick = _engine.CurrentTickId;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++) _tweens[i].Step(now, tick);
        if (!_anyStopped) return;
        _anyStopped = false;
        _tweens.RemoveAll(static t => !t.IsActive);
        _blends.RemoveAll(static b => b.Members.Count == 0);
    }

    /// <summary>Stops every tween of the target (see <see cref="Tween.Kill"/>); returns how many were stopped.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        int count = _tweens.Count; // tweens made by completion callbacks below are not this call's business
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            Tweener t = _tweens[i];
            if (!t.IsActive || !t.Concerns(target)) continue;
            t.Kill(complete);
            killed++;
        }

        return killed;
    }

    public bool IsTweening(object target)
    {
        foreach (Tweener t in _tweens)
        {
            if (t.IsActive && t.Concerns(target)) return true;
        }

        return false;
    }

    /// <summary>Stops every tween, leaving targets as they are (or at their ends with <paramref name="complete"/>).</summary>
    public void KillAll(bool complete = false)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++) _tweens[i].Kill(complete);
    }

    /// <summary>
    /// Stops the tweens that belong to no object (plain value tweens). Called when a scene loads: their callbacks
    /// reach into the scene that has just been destroyed. Tweens of kept objects run on; those of destroyed objects
    /// stop by themselves.
    /// </summary>
    internal void KillUntargeted()
    {
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            if (_tweens[i].Target is null && _tweens[i].IsActive) _tweens[i].Kill();
        }
    }
}
