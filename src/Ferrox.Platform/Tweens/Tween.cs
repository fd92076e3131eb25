using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Platform.Tweens;

/// <summary>
/// Makes tweens on the current engine: values that change smoothly over seconds of game time, stepped in step 5 of
/// each tick (see <see cref="Tweener"/> for timing, start values and loops). Every factory returns the running
/// <see cref="Tweener"/> to be set up fluently. The ease is Linear unless set.
/// </summary>
public static class Tween
{
    /// <summary>Moves the transform's world position to <paramref name="to"/>.</summary>
    public static Tweener Move(Transform t, Vector3 to, float duration)
    {
        Tweener tw = Make(TweenKind.Move, t, duration);
        tw.SetEnd(to);
        return tw;
    }

    /// <summary>Moves the transform's local position to <paramref name="to"/>.</summary>
    public static Tweener MoveLocal(Transform t, Vector3 to, float duration)
    {
        Tweener tw = Make(TweenKind.MoveLocal, t, duration);
        tw.SetEnd(to);
        return tw;
    }

    /// <summary>Moves only the local x position (y and z stay free for others to change).</summary>
    public static Tweener MoveLocalX(Transform t, float to, float duration)
    {
        Tweener tw = Make(TweenKind.MoveLocalX, t, duration);
        tw.SetEnd(to);
        return tw;
    }

    /// <summary>Moves only the local y position (x and z stay free for others to change).</summary>
    public static Tweener MoveLocalY(Transform t, float to, float duration)
    {
        Tweener tw = Make(TweenKind.MoveLocalY, t, duration);
        tw.SetEnd(to);
        return tw;
    }

    /// <summary>Puts the transform at world position <paramref name="from"/> now and moves it back to where it was.</summary>
    public static Tweener MoveFrom(Transform t, Vector3 from, float duration)
    {
        Tweener tw = Make(TweenKind.Move, t, duration);
        tw.FixStart(from, t.position);
        t.position = from;
        return tw;
    }

    /// <summary>Puts the transform at local position <paramref name="from"/> now and moves it back to where it was.</summary>
    public static Tweener MoveLocalFrom(Transform t, Vector3 from, float duration)
    {
        Tweener tw = Make(TweenKind.MoveLocal, t, duration);
        tw.FixStart(from, t.localPosition);
        t.localPosition = from;
        return tw;
    }

    /// <summary>Scales the transform's local scale to <paramref name="to"/>.</summary>
    public static Tweener Scale(Transform t, Vector3 to, float duration)
    {
        Tweener tw = Make(TweenKind.Scale, t, duration);
        tw.SetEnd(to);
        return tw;
    }

    /// <summary>
    /// Swings the local scale out by <paramref name="punch"/> and springs it back, <paramref name="vibrato"/> times over
    /// the duration, dying away; <paramref name="elasticity"/> (0..1) is how far it swings past the start on the way
    /// back. It ends exactly on the scale it started from.
    /// </summary>
    public static Tweener PunchScale(Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        Tweener tw = Make(TweenKind.PunchScale, t, duration);
        tw.SetPunch(punch, vibrato, elasticity);
        return tw;
    }

    /// <summary>Fades the image's colour alpha to <paramref name="toAlpha"/> (0..1), leaving its colour.</summary>
    public static Tweener Fade(Image image, float toAlpha, float duration) => Alpha(TweenKind.FadeImage, image, toAlpha, duration);

    /// <summary>Fades the label's colour alpha to <paramref name="toAlpha"/> (0..1), leaving its colour.</summary>
    public static Tweener Fade(Label label, float toAlpha, float duration) => Alpha(TweenKind.FadeLabel, label, toAlpha, duration);

    /// <summary>Fades the group's alpha (and with it everything under it) to <paramref name="toAlpha"/>.</summary>
    public static Tweener Fade(CanvasGroup group, float toAlpha, float duration) => Alpha(TweenKind.FadeGroup, group, toAlpha, duration);

    /// <summary>Fades the renderer's own colour alpha to <paramref name="toAlpha"/> (its material is left alone).</summary>
    public static Tweener Fade(SpriteRenderer renderer, float toAlpha, float duration) =>
        Alpha(TweenKind.FadeSprite, renderer, toAlpha, duration);

    /// <summary>Changes the material's colour to <paramref name="to"/>, overwriting it each step.</summary>
    public static Tweener Color(Material material, Color to, float duration)
    {
        Tweener tw = Make(TweenKind.MaterialColor, material, duration);
        tw.SetEnd(to);
        return tw;
    }

    /// <summary>
    /// Adds a change toward <paramref name="to"/> on top of whatever else colours the material: the change is measured
    /// from the material's colour without the blendable tweens running on it, so two blendable tweens running at once
    /// add up, and a colour written to the material meanwhile becomes the colour underneath. A yo-yo (<c>SetLoops(2, LoopType.Yoyo)</c>) gives its
    /// change back, exactly, at its end.
    /// </summary>
    public static Tweener BlendableColor(Material material, Color to, float duration)
    {
        Tweener tw = Make(TweenKind.BlendColor, material, duration);
        tw.JoinBlend(Engine.Current.Tweens.BlendOf(material), to);
        return tw;
    }

    /// <summary>
    /// A blendable colour played from <paramref name="from"/>: adds (from − the material's colour) at once, on top of
    /// the other blendable tweens (two at once add up), and gives it back over the duration, ending exactly on the
    /// colour underneath.
    /// </summary>
    public static Tweener ColorFrom(Material material, Color from, float duration)
    {
        Tweener tw = Make(TweenKind.BlendColor, material, duration);
        tw.JoinBlendFrom(Engine.Current.Tweens.BlendOf(material), from);
        return tw;
    }

    /// <summary>Hides the label's text now and reveals it from left to right; at the end every character shows (-1).</summary>
    public static Tweener RevealText(Label label, float duration)
    {
        Tweener tw = Make(TweenKind.Reveal, label, duration);
        label.visibleCharacters = 0;
        return tw;
    }

    /// <summary>Sets the label's text to <paramref name="text"/> and reveals it from left to right.</summary>
    public static Tweener Text(Label label, string text, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(label);
        label.text = text;
        return RevealText(label, duration);
    }

    /// <summary>Hands a number going from <paramref name="from"/> to <paramref name="to"/> to the callback each step.
    /// It has no target of its own; give it one with <see cref="Tweener.SetTarget"/> to find or kill it.</summary>
    public static Tweener Value(float from, float to, float duration, Action<float> onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        Tweener tw = Make(TweenKind.Value, null, duration);
        tw.FixStart(from, to, onUpdate);
        return tw;
    }

    /// <summary>
    /// Stops every tween of the target: the object a tween animates (transform, image, label, canvas group, sprite
    /// renderer, material) or the one given to <see cref="Tweener.SetTarget"/>; a <see cref="GameObject"/> also
    /// stops those of its transform and components. With <paramref name="complete"/> each ends on its end value and
    /// its completion callback runs; without, the target stays where it is. Returns how many were stopped.
    /// </summary>
    public static int Kill(object target, bool complete = false) => Engine.Current.Tweens.Kill(target, complete);

    /// <summary>True while a tween of the target (as for <see cref="Kill"/>) runs or waits out its delay.</summary>
    public static bool IsTweening(object target) => Engine.Current.Tweens.IsTweening(target);

    /// <summary>Stops every tween, leaving everything where it is.</summary>
    public static void KillAll() => Engine.Current.Tweens.KillAll();

    private static Tweener Alpha(TweenKind kind, Component target, float toAlpha, float duration)
    {
        Tweener tw = Make(kind, target, duration);
        tw.SetEnd(toAlpha);
        return tw;
    }

    private static Tweener Make(TweenKind kind, object? target, float duration)
    {
        if (kind != TweenKind.Value) ArgumentNullException.ThrowIfNull(target);
        return Engine.Current.Tweens.Create(kind, target, duration);
    }
}
