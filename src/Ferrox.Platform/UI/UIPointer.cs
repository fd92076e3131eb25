using System.Numerics;
using System.Text;
using Ferrox.Platform.Core;
using Ferrox.Platform.Logging;

namespace Ferrox.Platform.UI;

/// <summary>
/// Routes the pointer and typed text to the screen canvases' widgets. Called by the engine at step 1 of every tick,
/// right after the input snapshot, so widget callbacks run before any frame step of that tick.
/// A pointer going down over a widget goes to the topmost one that takes the pointer: canvases from the highest
/// <see cref="Canvas.sortingOrder"/> down, inside a canvas the last in hierarchy order first. A joystick's zone (its
/// rectangle) starts a drag; an interactable button is pressed (and clicked when the pointer is released over it);
/// an input field takes the focus; an image with <see cref="Image.raycastTarget"/>, or a button or field that is not
/// interactable, blocks what lies below. Widgets under a <see cref="CanvasGroup"/> that is not interactable neither
/// take nor block the pointer. A widget on its way into view (see <see cref="UIRestingPlace"/>) is found both where it
/// shows and where it will stop. The focused field takes typed characters, Backspace, and Enter to end the edit.
/// Between the pointer and the typed text, <see cref="UIFocus"/> takes the keys that move the keyboard focus.
/// </summary>
public static class UIPointer
{
    /// <summary>The current engine's routing state (each engine keeps its own: see <see cref="Engine.Pointer"/>).</summary>
    private static PointerRouting R => Engine.Current.Pointer;

    /// <summary>The button the pointer went down on and still holds in the current engine, if any.</summary>
    public static Button? PressedButton => Engine.CurrentOrNull?.Pointer.Pressed;

    /// <summary>The joystick being dragged in the current engine, if any.</summary>
    public static Joystick? DraggedJoystick => Engine.CurrentOrNull?.Pointer.Dragging;

    /// <summary>
    /// The topmost widget that takes or blocks the pointer at a pointer position (canvas pixels from the top-left, as
    /// <see cref="Input.PointerPosition"/>); null over the bare arena. The host uses it to tell a press on the arena from
    /// one on a widget.
    /// </summary>
    public static GameObject? WidgetAt(Vector2 pointer)
    {
        if (!Engine.HasCurrent) return null;
        return FindTarget(Engine.Current.Scene, UILayout.PointerToCanvas(pointer)).Object;
    }

    /// <summary>True when a widget takes or blocks the pointer there.</summary>
    public static bool HitsWidget(Vector2 pointer) => WidgetAt(pointer) is not null;

    /// <summary>Shows a field's text in its text label (the desktop host calls it before drawing).</summary>
    public static void ShowFieldText(InputField field)
    {
        if (field.textLabel is Label label && label.text != field.text) label.text = field.text;
    }

    internal static void Dispatch(Engine engine)
    {
        try
        {
            DispatchUnguarded(engine);
        }
        catch (Exception e)
        {
            Log.Exception(e, "pointer dispatch");
        }
    }

    private static void DispatchUnguarded(Engine engine)
    {
        DropVanished();
        Vector2 p = UILayout.PointerToCanvas(Input.PointerPosition);
        // Both edges in one tick: a quick click between ticks goes down first; a release and a new press goes up first.
        bool upFirst = Input.PointerDown && Input.PointerUp && Input.PointerHeld;
        if (upFirst) PointerWentUp(engine.Scene, p);
        if (Input.PointerDown) PointerWentDown(engine.Scene, p);
        if (R.Dragging is not null && Input.PointerHeld) Drag(R.Dragging, p);
        if (Input.PointerUp && !upFirst) PointerWentUp(engine.Scene, p);
        bool enterTaken = UIFocus.Step(engine);
        Type(engine.Scene, enterTaken);
    }

    /// <summary>
    /// A pressed button or dragged stick whose object went away is let go (without a click). A hidden button still hears
    /// that it is up (a hold-to-fire control stops); a destroyed one is simply forgotten.
    /// </summary>
    private static void DropVanished()
    {
        if (R.Pressed is not null && (R.Pressed.IsDestroyed || R.Pressed.gameObject.IsDestroyed))
        {
            R.Pressed.IsPressed = false;
            R.Pressed = null;
        }

        if (R.Pressed is not null && !R.Pressed.isActiveAndEnabled) Unpress(R.Pressed);
        if (R.Dragging is not null && !R.Dragging.isActiveAndEnabled)
        {
            R.Dragging.ReleaseDrag();
            R.Dragging = null;
        }

        if (R.Focused is not null && (!R.Focused.isActiveAndEnabled || !R.Focused.isFocused)) R.Focused = null;
    }

    private static void PointerWentDown(Scene scene, Vector2 p)
    {
        Target target = FindTarget(scene, p);
        InputField? focused = FocusedField(scene);
        if (focused is not null && !ReferenceEquals(target.Field, focused)) EndEdit(focused);

        if (target.Joystick is Joystick stick)
        {
            R.Dragging = stick;
            Vector2 rest = UILayout.RectOf(stick).center;
            stick.BaseOffset = stick.followTouch ? p - rest : Vector2.Zero;
            Drag(stick, p);
        }
        else if (target.Button is Button button)
        {
            if (R.Pressed is not null) Unpress(R.Pressed);
            R.Pressed = button;
            button.IsPressed = true;
            Notify(button, true);
        }
        else if (target.Field is InputField field)
        {
            R.Focused = field;
            field.isFocused = true;
        }
    }

    private static void PointerWentUp(Scene scene, Vector2 p)
    {
        if (R.Dragging is not null)
        {
            R.Dragging.ReleaseDrag();
            R.Dragging = null;
        }

        if (R.Pressed is Button button)
        {
            Unpress(button);
            // A click needs the release over the same button, with nothing on top of it there.
            if (button.interactable && ReferenceEquals(FindTarget(scene, p).Button, button)) button.onClick.Invoke();
        }
    }

    private static void Drag(Joystick stick, Vector2 p)
    {
        Vector2 centre = UILayout.RectOf(stick).center + stick.BaseOffset;
        float radius = stick.radius * MathF.Abs(UILayout.ScaleOf(stick.gameObject).X);
        if (!(radius > 0f)) radius = 1f;
        stick.SetDrag((p - centre) / radius);
    }

    private static void Unpress(Button button)
    {
        if (ReferenceEquals(R.Pressed, button)) R.Pressed = null;
        if (!button.IsPressed) return;
        button.IsPressed = false;
        Notify(button, false);
    }

    private static void Notify(Button button, bool pressed)
    {
        try
        {
            button.onPressChanged?.Invoke(pressed);
        }
        catch (Exception e)
        {
            Log.Exception(e, "button press listener on " + button.name);
        }
    }

    // ---- text entry ----

    private static InputField? FocusedField(Scene scene)
    {
        if (R.Focused is not null && R.Focused.isFocused && R.Focused.isActiveAndEnabled) return R.Focused;
        // The game may focus a field itself (ActivateInputField): find it among the screen canvases.
        PointerRouting r = R;
        UILayout.CollectCanvases(scene, r.ScreenCanvases, r.WorldCanvases);
        foreach (Canvas canvas in r.ScreenCanvases)
        {
            UILayout.CollectWidgets(canvas, r.Widgets);
            foreach (GameObject obj in r.Widgets)
            {
                InputField? f = obj.GetComponent<InputField>();
                if (f is not null && f.isFocused && f.isActiveAndEnabled) return R.Focused = f;
            }
        }

        return null;
    }

    /// <summary>Gives the focused field this tick's typed text; Enter ends the edit unless the keyboard focus took it.</summary>
    private static void Type(Scene scene, bool enterTaken)
    {
        IReadOnlyList<int> typed = Input.TypedCharacters;
        bool backspace = Input.GetKeyDown(Key.Backspace);
        bool enter = Input.GetKeyDown(Key.Enter) && !enterTaken;
        if (typed.Count == 0 && !backspace && !enter) return;
        InputField? field = FocusedField(scene);
        if (field is null || !field.interactable) return;

        var text = new StringBuilder(field.text);
        if (backspace) RemoveLast(text);
        foreach (int cp in typed)
        {
            if (cp == '\b') RemoveLast(text);
            else if (cp == '\r' || cp == '\n') enter = true;
            else if (IsPrintable(cp) && (field.characterLimit <= 0 || CodePoints(text) < field.characterLimit)) text.Append(char.ConvertFromUtf32(cp));
        }

        string now = text.ToString();
        if (now != field.text)
        {
            field.text = now;
            ShowFieldText(field);
            try
            {
                field.onValueChanged?.Invoke(now);
            }
            catch (Exception e)
            {
                Log.Exception(e, "input field listener on " + field.name);
            }
        }

        if (enter) EndEdit(field);
    }

    /// <summary>The keyboard focus lands on a field: it takes typed text from the next tick on (a caret shows).</summary>
    internal static void BeginEdit(InputField field)
    {
        field.isFocused = true;
        field.gameObject.Engine.Pointer.Focused = field;
    }

    /// <summary>Ends a field's edit and tells the game (its end-edit listener hears the text).</summary>
    internal static void EndEdit(InputField field)
    {
        field.isFocused = false;
        PointerRouting routing = field.gameObject.Engine.Pointer;
        if (ReferenceEquals(routing.Focused, field)) routing.Focused = null;
        try
        {
            field.onEndEdit?.Invoke(field.text);
        }
        catch (Exception e)
        {
            Log.Exception(e, "input field listener on " + field.name);
        }
    }

    /// <summary>
    /// Printable Unicode scalar values: no control characters (C0, DEL, C1), no lone surrogates, no line or paragraph
    /// separators (a nickname is one line) and no noncharacters. Letters of every script, marks, joiners and emoji pass.
    /// </summary>
    internal static bool IsPrintable(int cp) =>
        cp >= 0x20 && cp != 0x7F && !(cp >= 0x80 && cp < 0xA0) && !(cp >= 0xD800 && cp <= 0xDFFF) && cp <= 0x10FFFF
        && cp != 0x2028 && cp != 0x2029 && !(cp >= 0xFDD0 && cp <= 0xFDEF) && (cp & 0xFFFE) != 0xFFFE;

    private static void RemoveLast(StringBuilder text)
    {
        if (text.Length == 0) return;
        int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
        text.Length -= cut;
    }

    private static int CodePoints(StringBuilder text)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (!(char.IsLowSurrogate(text[i]) && i > 0 && char.IsHighSurrogate(text[i - 1]))) n++;
        }

        return n;
    }

    // ---- hit testing ----

    private readonly record struct Target(GameObject? Object, Button? Button, Joystick? Joystick, InputField? Field);

    private static Target FindTarget(Scene scene, Vector2 p)
    {
        PointerRouting r = R;
        UILayout.CollectCanvases(scene, r.ScreenCanvases, r.WorldCanvases);
        for (int c = r.ScreenCanvases.Count - 1; c >= 0; c--)
        {
            UILayout.CollectWidgets(r.ScreenCanvases[c], r.Widgets);
            for (int i = r.Widgets.Count - 1; i >= 0; i--)
            {
                GameObject obj = r.Widgets[i];
                if (!TakesPointer(obj, out Button? button, out Joystick? stick, out InputField? field, out bool blocks)) continue;
                if (!UILayout.InteractableInHierarchy(obj)) continue;
                if (!UILayout.RectOf(obj).Contains(p) && !UILayout.RestingRectOf(obj).Contains(p)) continue;
                if (stick is not null) return new Target(obj, null, stick, null);
                if (button is not null) return new Target(obj, button.interactable ? button : null, null, null);
                if (field is not null) return new Target(obj, null, null, field.interactable ? field : null);
                if (blocks) return new Target(obj, null, null, null);
            }
        }

        return default;
    }

    private static bool TakesPointer(GameObject obj, out Button? button, out Joystick? stick, out InputField? field, out bool blocks)
    {
        button = null;
        stick = null;
        field = null;
        blocks = false;
        foreach (Component c in obj.ComponentList)
        {
            if (!c.enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case Joystick j: stick = j; break;
                case Button b: button = b; break;
                case InputField f: field = f; break;
                case Image img when img.raycastTarget: blocks = true; break;
            }
        }

        return stick is not null || button is not null || field is not null || blocks;
    }
}
