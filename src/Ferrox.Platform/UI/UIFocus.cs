using Ferrox.Platform.Core;

namespace Ferrox.Platform.UI;

/// <summary>
/// The keyboard (and gamepad) focus of the screen canvases' buttons and input fields. Stepped by
/// <see cref="UIPointer"/> at step 1 of every tick, after the pointer and before typed text.
/// <para>
/// The widgets the focus moves between are the active, enabled, interactable buttons and input fields of the topmost
/// screen canvas that has any (highest <see cref="Canvas.sortingOrder"/> first, so a modal overlay takes the focus),
/// in hierarchy order; widgets under a <see cref="CanvasGroup"/> that is not interactable do not count, and a canvas
/// with nothing to focus that a pointer-blocking image covers from edge to edge hides the canvases below it too (a
/// loading card over a page). Tab, Down and Right move to the next widget, Shift+Tab, Up and Left to the previous one,
/// wrapping at the ends; Left and Right do not while a <see cref="SideKeysClaim"/> is active on that canvas. The arrow keys drive the tank instead while an on-screen <see cref="Joystick"/> is active on a
/// screen canvas; Tab always moves. Enter clicks the focused button once per press, or starts editing the focused
/// field (whose own Enter then ends the edit). A field takes typed text while it has the focus.
/// </para>
/// <para>
/// Nothing is focused until the player first presses one of the moving keys, and a pointer press takes the focus away
/// again: a mouse player never sees a focus ring. While the keys are in use, a focused widget that goes away hands
/// the focus on: back to the widget a higher canvas took it from, else to the default button of what now shows (a
/// button marked with <see cref="DefaultFocus"/>), else to its first widget. The first moving key on a page also lands
/// on its default button. No key moves or clicks anything while a <see cref="FocusKeysClaim"/> is active on the canvas.
/// </para>
/// </summary>
public static class UIFocus
{
    /// <summary>The focused widget's object (the desktop draws a ring around it), or null.</summary>
    public static GameObject? Focused => FocusedWidget?.gameObject;

    /// <summary>The focused <see cref="Button"/> or <see cref="InputField"/>, or null.</summary>
    public static Component? FocusedWidget => Engine.HasCurrent ? Engine.Current.Focus.Widget : null;

    /// <summary>
    /// Focuses a button (game code: the default choice of a dialog). Enter then clicks it. The focus stays while the
    /// button can be focused; when it goes away the focus goes with it unless the player moves it with the keys.
    /// </summary>
    public static void Focus(Button button) => FocusWidget(button);

    /// <summary>Focuses an input field and starts its edit (it takes typed text from the next tick on).</summary>
    public static void Focus(InputField field) => FocusWidget(field);

    /// <summary>Takes the focus away (an edit in progress ends); the next moving key starts from the first widget again.</summary>
    public static void Clear()
    {
        if (!Engine.HasCurrent) return;
        FocusState s = Engine.Current.Focus;
        if (s.Widget is InputField { isFocused: true } field) UIPointer.EndEdit(field);
        s.Widget = null;
        s.Covered.Clear();
        s.KeyboardMode = false;
    }

    /// <summary>The widgets the focus moves between now, in order (see the class summary); cleared first.</summary>
    public static void CollectFocusable(Scene scene, List<Component> into)
    {
        var s = new FocusState();
        Collect(s, scene);
        into.Clear();
        into.AddRange(s.Candidates);
    }

    private static void FocusWidget(Component widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        FocusState s = Engine.Current.Focus;
        MoveTo(s, widget);
    }

    /// <summary>One tick of focus keys; true when Enter went to the focus (so it does not also end a field's edit).</summary>
    internal static bool Step(Engine engine)
    {
        FocusState s = engine.Focus;
        if (Input.PointerDown)
        {
            s.KeyboardMode = false;
            s.Widget = null;
            s.Covered.Clear();
        }

        bool tab = Input.GetKeyDown(Key.Tab);
        bool down = Input.GetKeyDown(Key.Down);
        bool up = Input.GetKeyDown(Key.Up);
        bool right = Input.GetKeyDown(Key.Right);
        bool left = Input.GetKeyDown(Key.Left);
        if (s.Widget is null && !s.KeyboardMode && !tab && !down && !up && !right && !left) return false;

        bool driving = Collect(s, engine.Scene, out bool sidesClaimed, out bool keysClaimed);
        if (keysClaimed) return false;
        bool next = down || (right && !sidesClaimed);
        bool previous = up || (left && !sidesClaimed);
        if (s.Widget is null && !s.KeyboardMode && !tab && !next && !previous) return false;
        bool placed = Reconcile(s, driving);

        int step = 0;
        if (tab) step = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1;
        else if (!driving && next) step = 1;
        else if (!driving && previous) step = -1;
        if (step != 0)
        {
            s.KeyboardMode = true;
            // A focus placed on a page this very tick is where the key lands; it moves on from there next time.
            if (!placed) MoveBy(s, step);
        }

        if (!Input.GetKeyDown(Key.Enter)) return false;
        switch (s.Widget)
        {
            case Button button:
                button.Click();
                return true;
            case InputField { isFocused: false } field:
                UIPointer.BeginEdit(field);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Fills the candidates from the topmost screen canvas that has any; true when an on-screen joystick is active on
    /// any screen canvas (the arrow keys then drive). <paramref name="sidesClaimed"/>: a <see cref="SideKeysClaim"/> is
    /// active on that canvas.
    /// </summary>
    private static bool Collect(FocusState s, Scene scene) => Collect(s, scene, out _, out _);

    private static bool Collect(FocusState s, Scene scene, out bool sidesClaimed, out bool keysClaimed)
    {
        sidesClaimed = false;
        keysClaimed = false;
        s.Candidates.Clear();
        UILayout.CollectCanvases(scene, s.Screen, s.World);
        bool driving = false;
        bool settled = false;
        for (int c = s.Screen.Count - 1; c >= 0; c--)
        {
            UILayout.CollectWidgets(s.Screen[c], s.Widgets);
            bool covers = false;
            int before = s.Candidates.Count;
            foreach (GameObject obj in s.Widgets)
            {
                foreach (Component comp in obj.ComponentList)
                {
                    if (comp is Joystick stick && stick.isActiveAndEnabled) driving = true;
                    if (settled) continue;
                    if (comp is SideKeysClaim { isActiveAndEnabled: true }) sidesClaimed = true;
                    if (comp is FocusKeysClaim { isActiveAndEnabled: true }) keysClaimed = true;
                    if (IsFocusable(comp)) s.Candidates.Add(comp);
                    else if (comp is Image { raycastTarget: true } img && img.isActiveAndEnabled && CoversScreen(obj)) covers = true;
                }
            }

            // Only the topmost canvas with something to focus counts; a covering card with nothing on it ends the search.
            if (s.Candidates.Count > before || covers) settled = true;
        }

        return driving;
    }

    private static bool IsFocusable(Component c)
    {
        bool interactable = c switch
        {
            Button b => b.interactable,
            InputField f => f.interactable,
            _ => false,
        };
        return interactable && c.isActiveAndEnabled && UILayout.InteractableInHierarchy(c.gameObject);
    }

    private static bool CoversScreen(GameObject obj)
    {
        if (!UILayout.InteractableInHierarchy(obj)) return false;
        CanvasRect r = UILayout.RectOf(obj);
        System.Numerics.Vector2 size = UILayout.ScreenCanvasSize;
        return r.x <= 0.5f && r.y <= 0.5f && r.xMax >= size.X - 0.5f && r.yMax >= size.Y - 0.5f;
    }

    /// <summary>
    /// A focused widget that is no longer among the candidates lets go; in keyboard use the focus moves on. True when
    /// it placed the focus on a widget.
    /// </summary>
    private static bool Reconcile(FocusState s, bool driving)
    {
        Component? w = s.Widget;
        if (w is not null && s.Candidates.Contains(w)) return false;
        if (w is not null)
        {
            s.Widget = null;
            if (w is InputField { isFocused: true } field) UIPointer.EndEdit(field);
            // Still there but under a higher canvas: it gets the focus back when that canvas goes.
            if (IsFocusable(w)) Remember(s, w);
        }

        if (!s.KeyboardMode || driving || s.Candidates.Count == 0) return false;
        for (int i = s.Covered.Count - 1; i >= 0; i--)
        {
            Component back = s.Covered[i];
            if (!s.Candidates.Contains(back)) continue;
            s.Covered.RemoveRange(i, s.Covered.Count - i);
            MoveTo(s, back);
            return true;
        }

        MoveTo(s, DefaultOf(s.Candidates) ?? s.Candidates[0]);
        return true;
    }

    /// <summary>The first candidate marked as its page's default button, or null.</summary>
    private static Component? DefaultOf(List<Component> candidates)
    {
        foreach (Component c in candidates)
        {
            if (c.gameObject.GetComponent<DefaultFocus>() is { isActiveAndEnabled: true }) return c;
        }

        return null;
    }

    private static void Remember(FocusState s, Component w)
    {
        s.Covered.Remove(w);
        s.Covered.RemoveAll(c => c.IsDestroyed || c.gameObject.IsDestroyed);
        if (s.Covered.Count >= FocusState.MaxCovered) s.Covered.RemoveAt(0);
        s.Covered.Add(w);
    }

    private static void MoveBy(FocusState s, int step)
    {
        int count = s.Candidates.Count;
        if (count == 0) return;
        int i = s.Widget is null ? -1 : s.Candidates.IndexOf(s.Widget);
        if (i < 0)
        {
            // A field the pointer is editing is where the keys go on from; otherwise the first (or last) widget.
            i = s.Candidates.FindIndex(c => c is InputField { isFocused: true });
            if (i < 0)
            {
                MoveTo(s, DefaultOf(s.Candidates) ?? s.Candidates[step > 0 ? 0 : count - 1]);
                return;
            }
        }

        MoveTo(s, s.Candidates[((i + step) % count + count) % count]);
    }

    /// <summary>Focuses a widget: a field being edited elsewhere ends its edit, a field that takes the focus starts one.</summary>
    private static void MoveTo(FocusState s, Component widget)
    {
        if (ReferenceEquals(s.Widget, widget)) return;
        foreach (Component c in s.Candidates)
        {
            if (!ReferenceEquals(c, widget) && c is InputField { isFocused: true } editing) UIPointer.EndEdit(editing);
        }

        if (s.Widget is InputField { isFocused: true } old && !ReferenceEquals(old, widget)) UIPointer.EndEdit(old);
        s.Widget = widget;
        if (widget is InputField { isFocused: false, interactable: true } field) UIPointer.BeginEdit(field);
    }
}
