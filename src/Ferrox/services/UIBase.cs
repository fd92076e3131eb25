using System.Numerics;
using Ferrox.Platform.Core;
using Ferrox.Platform.Tweens;
using Ferrox.Platform.UI;

/// <summary>
/// Animates a menu panel's elements into place each time the panel is enabled, and out again on request. Element
/// positions are local to their parents, in canvas pixels. The entrance waits <see cref="Delay"/> seconds plus
/// <see cref="elementsDelay"/> per position in a list, then moves each element over <see cref="time"/> seconds from
/// <see cref="distance"/> away (top elements from above, bottom from below, left from the left, right from the
/// right), fading its images and labels in; fade-only elements just fade, scale elements grow from nothing.
/// <para>While an element is on its way, the pointer also finds it at its place (<see cref="UIRestingPlace"/>) and
/// nothing is made non-interactable, so a panel's buttons take clicks from the tick it shows, whatever its delay.</para>
/// <para>Each element's place is remembered while one of this panel's entrances or exits has it away: an entrance
/// started while another is still under way (or after an exit) begins from where the element is, as always, but
/// ends at its place instead of wherever the earlier animation had taken it, so a panel shown twice in quick
/// succession never leaves its buttons off their places. The earlier entrance's or exit's tweens stop first.</para>
/// Disabling the panel does not stop its tweens.
/// </summary>
public class UIBase : CommonUIActions
{
    /// <summary>Elements that enter from above (only while <see cref="needBtnOpenSound"/> is set).</summary>
    public List<GameObject> topElements = [];

    /// <summary>Elements that enter from below.</summary>
    public List<GameObject> bottomElements = [];

    /// <summary>Elements that enter from the left.</summary>
    public List<GameObject> leftElements = [];

    /// <summary>Elements that enter from the right.</summary>
    public List<GameObject> rightElements = [];

    /// <summary>Elements that fade in and out without moving.</summary>
    public List<GameObject> onlyFadeElements = [];

    /// <summary>Targets of the looping pulse (<see cref="ScaleLoopObjects"/>).</summary>
    public List<GameObject> AnimElements = [];

    /// <summary>Elements that grow from nothing on entrance.</summary>
    public List<GameObject> scaleElements = [];

    /// <summary>How far, in local units, moving elements start from their place.</summary>
    public float distance = 150f;

    /// <summary>Seconds of every move, fade and scale tween.</summary>
    public float time = 0.4f;

    /// <summary>Seconds before the entrance begins.</summary>
    public float Delay = 2f;

    /// <summary>Seconds added per position in a list.</summary>
    public float elementsDelay = 0.1f;

    /// <summary>Seconds before the fade-only list begins to fade in.</summary>
    public float onlyFadeDelay;

    /// <summary>Ease of every entrance tween.</summary>
    public Ease momentEaseIn = Ease.OutBack;

    /// <summary>When cleared, the top list takes no part in the entrance.</summary>
    public bool needBtnOpenSound = true;

    /// <summary>When cleared, entering elements keep their opacity (they still move and scale).</summary>
    public bool needFade = true;

    /// <summary>Enables the looping pulse of <see cref="AnimElements"/>.</summary>
    public bool IsScaleAnim;

    private static readonly Vector3 Up = Vector3.UnitY;
    private static readonly Vector3 Right = Vector3.UnitX;
    private static readonly Vector3 PunchSize = new(0.1f, 0.1f, 0.1f);

    private readonly Dictionary<Transform, Vector3> _places = [];
    private readonly HashSet<Transform> _away = [];
    private readonly List<Tweener> _motion = [];
    private readonly List<Tweener> _growth = [];

    /// <summary>Ease of every exit tween (always out-bounce).</summary>
    public Ease momentEaseOut => Ease.OutBounce;

    /// <summary>Seconds before the exit moves and the completion call (always 0.1).</summary>
    public float outDelay => 0.1f;

    protected override void OnEnable() => TweenInAllElements();

    /// <summary>The entrance (run by itself each time the panel is enabled).</summary>
    public void TweenInAllElements()
    {
        StopMotion();
        Stop(_growth);
        if (needBtnOpenSound)
        {
            for (int i = 0; i < topElements.Count; i++) Enter(topElements[i], i, Up, elementsDelay * i);
        }

        for (int i = 0; i < bottomElements.Count; i++) Enter(bottomElements[i], i, -Up, 0f);
        for (int i = 0; i < leftElements.Count; i++) Enter(leftElements[i], i, -Right, 0f);
        for (int i = 0; i < rightElements.Count; i++) Enter(rightElements[i], i, Right, 0f);
        for (int i = 0; i < onlyFadeElements.Count; i++)
        {
            if (onlyFadeElements[i] is GameObject e) FadeIn(e, onlyFadeDelay + elementsDelay * i);
        }

        ScaleAllElements();
    }

    /// <summary>The exit: every group moves on in the direction it came from and fades; <see cref="OnCompleteTween"/> follows after <see cref="outDelay"/>.</summary>
    public void TweenOutAllElements()
    {
        StopMotion();
        Leave(topElements, -Up);
        Leave(bottomElements, Up);
        Leave(leftElements, Right);
        Leave(rightElements, -Right);
        foreach (GameObject e in onlyFadeElements)
        {
            if (e is not null) FadeOut(e, 0f);
        }

        Invoke(OnCompleteTween, outDelay);
    }

    /// <summary>Grows every scale element from nothing over <see cref="time"/> after <see cref="Delay"/> (no stagger).</summary>
    public void ScaleAllElements()
    {
        foreach (GameObject e in scaleElements)
        {
            if (e is null || e.IsDestroyed) continue;
            Transform t = e.transform;
            UIRestingPlace place = PlaceOf(e);
            place.localPosition = t.localPosition;
            place.localScale = Vector3.One;
            place.holding = true;
            t.localScale = Vector3.Zero;
            _growth.Add(Tween.Scale(t, Vector3.One, time).SetDelay(Delay).SetEase(momentEaseIn).OnComplete(() => place.holding = false));
        }
    }

    /// <summary>Fades every image, then every label, of <paramref name="gob"/> and under it to nothing, at once (the delay is not used).</summary>
    public void FadeOut(GameObject gob, float delay)
    {
        ArgumentNullException.ThrowIfNull(gob);
        foreach (Image img in gob.GetComponentsInChildren<Image>()) Track(Tween.Fade(img, 0f, time).SetEase(momentEaseOut));
        foreach (Label label in gob.GetComponentsInChildren<Label>()) Track(Tween.Fade(label, 0f, time).SetEase(momentEaseOut));
    }

    /// <summary>Starts the endless pulse of every <see cref="AnimElements"/> element (only with <see cref="IsScaleAnim"/>).</summary>
    public void ScaleLoopObjects()
    {
        if (!IsScaleAnim) return;
        foreach (GameObject e in AnimElements)
        {
            if (e is null || e.IsDestroyed) continue;
            Tween.PunchScale(e.transform, PunchSize, 1f, 1, 1f).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>Stops every tween of every <see cref="AnimElements"/> element, leaving it where it is.</summary>
    public void StopScaleLoopObjects()
    {
        foreach (GameObject e in AnimElements)
        {
            if (e is not null) Tween.Kill(e);
        }
    }

    /// <summary>Called <see cref="outDelay"/> seconds after the exit starts; a derived panel acts here once it is out.</summary>
    public virtual void OnCompleteTween()
    {
    }

    private void Enter(GameObject? e, int i, Vector3 direction, float fadeDelay)
    {
        if (e is null || e.IsDestroyed) return;
        FadeIn(e, fadeDelay);
        Transform t = e.transform;
        Vector3 p = t.localPosition;
        Vector3 place = _away.Contains(t) && _places.TryGetValue(t, out Vector3 kept) ? kept : p;
        _places[t] = place;
        _away.Add(t);

        UIRestingPlace rest = PlaceOf(e);
        rest.localPosition = place;
        rest.localScale = t.localScale;
        rest.holding = true;
        t.localPosition = p + direction * distance;
        Track(Tween.MoveLocal(t, place, time).SetDelay(Delay + elementsDelay * i).SetEase(momentEaseIn).OnComplete(() =>
        {
            _away.Remove(t);
            rest.holding = false;
        }));
    }

    private void Leave(List<GameObject> list, Vector3 direction)
    {
        foreach (GameObject e in list)
        {
            if (e is null || e.IsDestroyed) continue;
            FadeOut(e, 0f);
            Transform t = e.transform;
            if (!_away.Contains(t)) _places[t] = t.localPosition;
            _away.Add(t);
            if (e.GetComponent<UIRestingPlace>() is UIRestingPlace rest) rest.holding = false;
            Track(Tween.MoveLocal(t, t.localPosition + direction * distance, time).SetDelay(outDelay).SetEase(momentEaseOut));
        }
    }

    private void FadeIn(GameObject gob, float delay)
    {
        if (!needFade) return;
        foreach (Image img in gob.GetComponentsInChildren<Image>())
        {
            img.color = img.color.WithAlpha(0f);
            Track(Tween.Fade(img, 1f, time).SetDelay(Delay + delay).SetEase(momentEaseIn));
        }

        foreach (Label label in gob.GetComponentsInChildren<Label>())
        {
            label.color = label.color.WithAlpha(0f);
            Track(Tween.Fade(label, 1f, time).SetDelay(Delay + delay).SetEase(momentEaseIn));
        }
    }

    private static UIRestingPlace PlaceOf(GameObject e) => e.GetComponent<UIRestingPlace>() ?? e.AddComponent<UIRestingPlace>();

    private void Track(Tweener tween) => _motion.Add(tween);

    // The moves and fades of the last entrance or exit stop where they are before the next one starts (an exit leaves
    // the scale elements growing: it does not move them).
    private void StopMotion() => Stop(_motion);

    private static void Stop(List<Tweener> tweens)
    {
        foreach (Tweener tween in tweens) tween.Kill();
        tweens.Clear();
    }
}
