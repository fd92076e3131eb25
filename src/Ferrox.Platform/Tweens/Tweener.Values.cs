/*
 * Reads a tween's start values from its subject and writes the eased value back at each step, with
 * one case per kind. Step and Finish call Begin once, before the first Apply, because every Lerp
 * works from the start values it stores. Apply turns a loop number and the time within that loop
 * into eased progress, then writes the result. If a write or a value callback throws inside Apply,
 * its caller logs the exception and stops the tween.
 */
using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Rendering;
using Ferrox.Platform.UI;

namespace Ferrox.Platform.Tweens;

/// <summary>What each kind of tween reads from its target when it starts and writes to it at every step.</summary>
public sealed partial class Tweener
{
    /// <summary>
    /// Kinds without a case need no reading: Reveal counts up from zero, while Value and BlendColor
    /// get their start from the factory-side setup.
    /// </summary>
    private void Begin()
    {
        _started = true;
        // FixStart and the JoinBlend methods have already stored the start; reading the subject
        // here would overwrite it.
        if (_startFixed) return;
        switch (_kind)
        {
            case TweenKind.Move:
                _v0 = ((Transform)_subject!).position;
                break;
            case TweenKind.MoveLocal:
                _v0 = ((Transform)_subject!).localPosition;
                break;
            case TweenKind.MoveLocalX:
                _f0 = ((Transform)_subject!).localPosition.X;
                break;
            case TweenKind.MoveLocalY:
                _f0 = ((Transform)_subject!).localPosition.Y;
                break;
            case TweenKind.Scale:
            // For a punch this is the resting scale to swing around, and _v1 holds the punch
            // vector instead of an end scale.
            case TweenKind.PunchScale:
                _v0 = ((Transform)_subject!).localScale;
                break;
            case TweenKind.FadeImage:
                _f0 = ((Image)_subject!).color.a;
                break;
            case TweenKind.FadeLabel:
                _f0 = ((Label)_subject!).color.a;
                break;
            case TweenKind.FadeGroup:
                _f0 = ((CanvasGroup)_subject!).alpha;
                break;
            case TweenKind.FadeSprite:
                _f0 = ((SpriteRenderer)_subject!).color.a;
                break;
            case TweenKind.MaterialColor:
                _c0 = ((Material)_subject!).color;
                break;
        }
    }

    /// <summary>Writes the value for time <paramref name="raw"/> (0..1) into loop number <paramref name="loop"/>.</summary>
    private void Apply(int loop, float raw)
    {
        // Odd yo-yo loops mirror the time before easing, so the way back retraces the same curve:
        // loop 1 at raw 0.25 evaluates at 0.75. Finish passes raw 1, so a tween of two loops ends
        // at 0, on its start.
        bool backwards = LoopKind == LoopType.Yoyo && (loop & 1) == 1;
        float p = backwards ? 1f - raw : raw;
        int step = LoopKind == LoopType.Incremental ? loop : 0;
        float e = EaseCurves.Evaluate(Easing, p);
        switch (_kind)
        {
            case TweenKind.Move:
                ((Transform)_subject!).position = Lerp(_v0, _v1, step, e);
                break;
            case TweenKind.MoveLocal:
                ((Transform)_subject!).localPosition = Lerp(_v0, _v1, step, e);
                break;
            case TweenKind.MoveLocalX:
            {
                var tr = (Transform)_subject!;
                // Read afresh at each step, so that y and z written meanwhile by another tween
                // survive.
                Vector3 at = tr.localPosition;
                tr.localPosition = new Vector3(Lerp(_f0, _f1, step, e), at.Y, at.Z);
                break;
            }

            case TweenKind.MoveLocalY:
            {
                var tr = (Transform)_subject!;
                Vector3 at = tr.localPosition;
                tr.localPosition = new Vector3(at.X, Lerp(_f0, _f1, step, e), at.Z);
                break;
            }

            case TweenKind.Scale:
                ((Transform)_subject!).localScale = Lerp(_v0, _v1, step, e);
                break;
            case TweenKind.PunchScale:
            {
                // The loop shift is not used here, so incremental loops of a punch swing around
                // the same scale and do not grow.
                float s = PunchCurve.Evaluate(e, _vibrato, _elasticity);
                ((Transform)_subject!).localScale = s == 0f ? _v0 : _v0 + _v1 * s;
                break;
            }

            case TweenKind.FadeImage:
            {
                var image = (Image)_subject!;
                image.color = image.color.WithAlpha(Lerp(_f0, _f1, step, e));
                break;
            }

            case TweenKind.FadeLabel:
            {
                var label = (Label)_subject!;
                label.color = label.color.WithAlpha(Lerp(_f0, _f1, step, e));
                break;
            }

            case TweenKind.FadeGroup:
                ((CanvasGroup)_subject!).alpha = Lerp(_f0, _f1, step, e);
                break;
            case TweenKind.FadeSprite:
            {
                var sprite = (SpriteRenderer)_subject!;
                sprite.color = sprite.color.WithAlpha(Lerp(_f0, _f1, step, e));
                break;
            }

            case TweenKind.MaterialColor:
                ((Material)_subject!).color = Lerp(_c0, _c1, step, e);
                break;
            case TweenKind.BlendColor:
            {
                Color alone = Lerp(_c0, _c1, step, e);
                _blendAlone = alone;
                // Write takes no arguments, so this step's change has to be stored first. With a
                // reference red of 0.2 and 0.5 reached alone, the offset is 0.3. Stop later hands
                // both stored colours to Fold.
                BlendOffset = alone - _blendRef;
                _blend!.Write();
                break;
            }

            case TweenKind.Reveal:
            {
                var label = (Label)_subject!;
                string text = label.text;
                // The cast rounds down: 10 glyphs at 0.55 give 5. An ease that dips below 0 counts
                // as none, and one that overshoots 1 writes -1 before the end.
                label.visibleCharacters = e >= 1f
                    ? -1
                    : TextReveal.CharactersFor(text, (int)(TextReveal.GlyphCount(text) * Math.Max(0f, e)));
                break;
            }

            case TweenKind.Value:
                _onValue!(Lerp(_f0, _f1, step, e));
                break;
        }
    }

    // Start and end of loop `step` are start + step·change and end + step·change; 0 and 1 give them unrounded.
    private static Vector3 Lerp(Vector3 a, Vector3 b, int step, float e)
    {
        if (step != 0)
        {
            Vector3 d = (b - a) * step;
            a += d;
            b += d;
        }

        return e == 0f ? a : e == 1f ? b : a + (b - a) * e;
    }

    private static float Lerp(float a, float b, int step, float e)
    {
        if (step != 0)
        {
            // Taken from the unshifted ends, before either moves: from 0 to 10 with step 2, d is
            // 20 and the loop runs from 20 to 30.
            float d = (b - a) * step;
            a += d;
            b += d;
        }

        // The general formula can miss the end in float arithmetic: from 100000000 to 1 it yields
        // 0 at e = 1. Other values of e are not clamped, so overshooting eases pass the ends.
        return e == 0f ? a : e == 1f ? b : a + (b - a) * e;
    }

    private static Color Lerp(Color a, Color b, int step, float e)
    {
        if (step != 0)
        {
            Color d = (b - a) * step;
            a += d;
            b += d;
        }

        // The unclamped form lets colours overshoot as the other overloads do.
        return e == 0f ? a : e == 1f ? b : Color.LerpUnclamped(a, b, e);
    }
}
