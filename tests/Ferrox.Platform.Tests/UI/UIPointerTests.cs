/*
 * Drives the UI's buttons, joysticks, text fields and key input through a headless host, one tick
 * at a time. Each test builds widgets on a canvas, sets the host's input, steps the host and then
 * looks at the widgets. Hold, Release and Type each set input and step once; tests that need
 * several changes between two ticks write to _host.Input themselves and step afterwards. Buttons
 * made by AddButton log to _events, so presses, releases and clicks can be compared as one ordered
 * list.
 */
using System.Numerics;
using System.Text;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Platform.UI;

public sealed class UIPointerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Holds lines such as "down fire", "up fire" and "click fire" in the order the callbacks ran.
    /// </summary>
    private readonly List<string> _events = [];

    public void Dispose()
    {
        // The canvas size is set through the type, not through the host, so it is put back to the
        // reference size here; Hold and Release turn y over by it.
        UILayout.ScreenCanvasSize = UILayout.ReferenceSize;
        _host.Dispose();
    }

    private static GameObject Canvas(int order = 0) => UITestCanvas.Make(order);

    /// <summary>A widget with its bottom-left corner at (x, y) canvas pixels (y up).</summary>
    private static GameObject Widget(GameObject parent, float x, float y, float w, float h, string name = "widget")
    {
        var obj = new GameObject(name);
        obj.SetParent(parent, worldPositionStays: false);
        // With anchor and pivot both at zero, localPosition is the distance between the two
        // bottom-left corners: a 300 by 300 widget at (100, 100) covers 100 to 400 on both axes.
        obj.AddComponent(new UIRect { anchor = Vector2.Zero, pivot = Vector2.Zero, size = new Vector2(w, h) });
        obj.transform.localPosition = new Vector3(x, y, 0f);
        return obj;
    }

    private Button AddButton(GameObject obj)
    {
        Button b = obj.AddComponent(new Button());
        b.onClick.AddListener(() => _events.Add("click " + obj.name));
        b.onPressChanged = down => _events.Add((down ? "down " : "up ") + obj.name);
        return b;
    }

    /// <summary>Holds the pointer at canvas pixels (x, y up) for one tick; the host reports it from the top-left.</summary>
    private void Hold(float x, float y)
    {
        // Tests give y from the bottom and the host wants it from the top: on a canvas 1080 high,
        // y = 200 is sent as 880.
        _host.Input.PointerPosition = new Vector2(x, UILayout.ScreenCanvasSize.Y - y);
        _host.Input.PointerHeld = true;
        _host.Step();
    }

    /// <summary>
    /// Moves the pointer and lets it go in the same tick, so the position given here is the one
    /// that decides whether the release is a click.
    /// </summary>
    private void Release(float x, float y)
    {
        _host.Input.PointerPosition = new Vector2(x, UILayout.ScreenCanvasSize.Y - y);
        _host.Input.PointerHeld = false;
        _host.Step();
    }

    /// <summary>
    /// Feeds text by code point, so an emoji made of two UTF-16 units arrives as one entry. The
    /// keys go down before the step and come up after it, so the tick sees them held and their
    /// release belongs to the next tick.
    /// </summary>
    private void Type(string text, params Key[] keys)
    {
        foreach (Rune r in text.EnumerateRunes()) _host.Input.TypedCharacters.Add(r.Value);
        foreach (Key k in keys) _host.Input.Press(k);
        _host.Step();
        foreach (Key k in keys) _host.Input.Release(k);
    }

    [Fact]
    public void A_press_and_release_over_a_button_presses_it_then_clicks_once_and_a_release_elsewhere_does_not_click()
    {
        Button fire = AddButton(Widget(Canvas(), 1600f, 100f, 200f, 200f, "fire"));

        Hold(1700f, 200f);
        Assert.True(fire.IsPressed);
        // A drift of 10 pixels stays inside the button (1600 to 1800 by 100 to 300), so the
        // release still clicks.
        Hold(1710f, 190f);
        Release(1710f, 190f);
        Assert.False(fire.IsPressed);
        Assert.Equal(["down fire", "up fire", "click fire"], _events);

        _events.Clear();
        Hold(1700f, 200f);
        // Sliding off the button keeps it pressed; only the release outside decides that "up"
        // comes without "click".
        Hold(900f, 500f);
        Assert.True(fire.IsPressed);
        Release(900f, 500f);
        Assert.Equal(["down fire", "up fire"], _events);
    }

    [Fact]
    public void The_pointer_position_is_read_from_the_top_left()
    {
        Button b = AddButton(Widget(Canvas(), 0f, 0f, 100f, 100f, "corner"));
        // 1080 - 1030 = 50, inside the 100 pixel corner widget. Taken as measured from the bottom,
        // 1030 would miss it.
        _host.Input.PointerPosition = new Vector2(50f, 1030f);
        _host.Input.PointerHeld = true;
        _host.Step();
        Assert.True(b.IsPressed);
    }

    /// <summary>
    /// What shares the pressed point with the button "under", which sits on a canvas of order 1.
    /// </summary>
    public enum Cover
    {
        None,
        LaterSibling,
        HigherCanvasImage,
        HigherCanvasImageNotRaycast,
        HigherCanvasShutGroup,
        LowerCanvasImage,
        HigherCanvasDisabledButton,
    }

    /// <summary>
    /// The press at (250, 250) lies inside "under" (100 to 400), "over" (200 to 500) and the
    /// full-size covers alike, so only drawing order and the cover's own settings decide the
    /// outcome. An empty name means that no button is clicked.
    /// </summary>
    [Theory]
    [InlineData(Cover.None, "under")]
    [InlineData(Cover.LaterSibling, "over")]
    [InlineData(Cover.HigherCanvasImage, "")]
    [InlineData(Cover.HigherCanvasImageNotRaycast, "under")]
    [InlineData(Cover.HigherCanvasShutGroup, "under")]
    [InlineData(Cover.LowerCanvasImage, "under")]
    [InlineData(Cover.HigherCanvasDisabledButton, "")]
    public void The_topmost_widget_takes_the_pointer_and_what_covers_a_button_decides_whether_it_is_clicked(Cover cover, string clicked)
    {
        GameObject main = Canvas(order: 1);
        AddButton(Widget(main, 100f, 100f, 300f, 300f, "under"));
        switch (cover)
        {
            case Cover.LaterSibling:
                AddButton(Widget(main, 200f, 200f, 300f, 300f, "over"));
                break;
            case Cover.HigherCanvasImage:
                // An image that is a raycast target takes the press although it has nothing to
                // click, so the button below gets none.
                Widget(Canvas(order: 2), 0f, 0f, 1920f, 1080f).AddComponent(new Image { raycastTarget = true });
                break;
            case Cover.HigherCanvasImageNotRaycast:
                // The same image with raycastTarget left at its default lets the pointer through.
                Widget(Canvas(order: 2), 0f, 0f, 1920f, 1080f).AddComponent(new Image());
                break;
            case Cover.HigherCanvasShutGroup:
                GameObject page = Canvas(order: 2);
                // The group is shut while the button inside it stays interactable, so it is the
                // group alone that lets the pointer pass to the canvas below.
                page.AddComponent(new CanvasGroup { alpha = 0f, interactable = false });
                AddButton(Widget(page, 0f, 0f, 1920f, 1080f, "hidden page")).interactable = true;
                break;
            case Cover.LowerCanvasImage:
                Widget(Canvas(order: 0), 0f, 0f, 1920f, 1080f).AddComponent(new Image { raycastTarget = true });
                break;
            case Cover.HigherCanvasDisabledButton:
                // Unlike a button in a shut group, a button that is itself disabled still blocks
                // what lies under it: nothing is clicked.
                AddButton(Widget(Canvas(order: 2), 0f, 0f, 1920f, 1080f, "disabled")).interactable = false;
                break;
        }

        Hold(250f, 250f);
        Release(250f, 250f);
        // AddButton logs "down" and "up" lines too, so the list is cut to the clicks before
        // comparing.
        Assert.Equal(clicked == "" ? [] : new[] { "click " + clicked }, _events.Where(e => e.StartsWith("click")));
    }

    [Fact]
    public void A_button_hidden_while_held_is_let_go_without_a_click()
    {
        GameObject obj = Widget(Canvas(), 0f, 0f, 200f, 200f, "fire");
        Button fire = AddButton(obj);
        Hold(50f, 50f);
        obj.SetActive(false);
        Hold(50f, 50f);
        Assert.False(fire.IsPressed);
        // The button is back under the pointer before the release. A press that was only suspended
        // would click now; the expected list shows it ended with the "up" sent while hidden.
        obj.SetActive(true);
        Release(50f, 50f);
        Assert.Equal(["down fire", "up fire"], _events);
    }

    [Fact]
    public void A_button_destroyed_while_held_is_forgotten_without_calling_it()
    {
        GameObject obj = Widget(Canvas(), 0f, 0f, 200f, 200f, "fire");
        AddButton(obj);
        Hold(50f, 50f);
        GameObject.DestroyImmediate(obj);
        Hold(50f, 50f);
        Release(50f, 50f);
        // Hiding a held button sends it "up", but destroying it sends nothing: the pointer just
        // drops its reference, and the log stops at "down fire".
        Assert.Null(UIPointer.PressedButton);
        Assert.Equal(["down fire"], _events);
    }

    [Fact]
    public void Dragging_in_the_joystick_zone_pushes_it_by_the_offset_over_the_radius_and_release_returns_to_the_keys()
    {
        GameObject zone = Widget(Canvas(), 100f, 100f, 300f, 300f, "stick");   // centre (250, 250)
        Joystick stick = zone.AddComponent(new Joystick { radius = 100f });
        // The keys push up throughout. The drag overrides them, and (0, 1) shows again once the
        // stick is released.
        _host.Input.Drive = new Vector2(0f, 1f);

        Hold(300f, 250f);
        Assert.True(stick.IsDragging);
        // The touch is 50 right of the centre: 50 / 100 = 0.5.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), stick.Direction);
        Hold(250f, 100f);
        // 150 below the centre would give -1.5 for a radius of 100, so the length is capped at 1.
        Assert.Equal(new Vector3(0f, -1f, 0f), stick.Direction);
        Hold(850f, 250f);                                                      // far outside: still dragging, length capped at 1
        Assert.Equal(new Vector3(1f, 0f, 0f), stick.Direction);
        Release(850f, 250f);
        Assert.False(stick.IsDragging);
        Assert.Equal(new Vector3(0f, 1f, 0f), stick.Direction);
    }

    [Fact]
    public void A_joystick_that_follows_the_touch_puts_its_base_where_the_touch_began()
    {
        GameObject zone = Widget(Canvas(), 0f, 0f, 800f, 800f, "stick");     // centre (400, 400)
        Joystick stick = zone.AddComponent(new Joystick { radius = 100f, followTouch = true });

        Hold(150f, 200f);
        // The base moves by the touch minus the centre: (150 - 400, 200 - 400). The touch is then
        // exactly on the base, so the direction starts at zero.
        Assert.Equal(new Vector2(-250f, -200f), stick.BaseOffset);
        Assert.Equal(Vector3.Zero, stick.Direction);
        Hold(150f, 280f);
        // Measured from the moved base, not from the zone's centre: (280 - 200) / 100 = 0.8.
        Assert.Equal(0.8f, stick.Direction.Y, 5);
        Release(150f, 280f);
        Assert.Equal(Vector2.Zero, stick.BaseOffset);
    }

    [Fact]
    public void A_press_outside_every_zone_and_widget_touches_nothing()
    {
        Joystick stick = Widget(Canvas(), 0f, 0f, 300f, 300f).AddComponent(new Joystick());
        // HitsWidget answers for a point directly, with no tick needed. The zone ends at 300 on
        // both axes, so this point is well outside.
        Assert.False(UIPointer.HitsWidget(new Vector2(1000f, 500f)));
        Hold(1000f, 500f);
        Assert.False(stick.IsDragging);
        Assert.Null(UIPointer.PressedButton);
    }

    [Fact]
    public void A_clicked_field_takes_typed_text_within_its_limit_backspace_and_enter_and_ignores_control_characters()
    {
        GameObject obj = Widget(Canvas(), 500f, 500f, 400f, 80f, "nickname");
        var label = new GameObject("text");
        label.SetParent(obj);
        Label text = label.AddComponent(new Label());
        var changes = new List<string>();
        string? ended = null;
        InputField field = obj.AddComponent(new InputField
        {
            characterLimit = 5,
            textLabel = text,
            onValueChanged = changes.Add,
            onEndEdit = s => ended = s,
        });

        // The field has no focus yet, so these characters are dropped and not kept for later.
        Type("ignored");
        Assert.Equal("", field.text);

        Hold(600f, 540f);
        Release(600f, 540f);
        Assert.True(field.isFocused);

        // The tab and the control character are skipped and do not count. Z, o, ë, the emoji and x
        // fill the limit of 5 code points, so y and z are lost.
        Type("Zoë\t\u0001🙂xyz");
        Assert.Equal("Zoë🙂x", field.text);
        Assert.Equal("Zoë🙂x", text.text);
        // Backspace is accepted both as a key and as a typed '\b'. The key removes x, then the
        // character removes the emoji whole, not half of its surrogate pair.
        Type("", Key.Backspace);
        Type("\b");
        Assert.Equal("Zoë", field.text);
        // The listener is called once for a tick's text, not once per character: the first call
        // already carries all five.
        Assert.Equal(["Zoë🙂x", "Zoë🙂", "Zoë"], changes);
        Type("", Key.Enter);
        Assert.False(field.isFocused);
        Assert.Equal("Zoë", ended);
        Type("more");
        Assert.Equal("Zoë", field.text);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_and_a_field_focused_by_the_game_takes_text_too()
    {
        InputField field = Widget(Canvas(), 500f, 500f, 400f, 80f, "nickname").AddComponent(new InputField());
        string? ended = null;
        field.onEndEdit = s => ended = s;

        // Focus given by code needs no press on the field, and the text goes in on the next tick.
        field.ActivateInputField();
        Type("Ace");
        Assert.Equal("Ace", field.text);
        // The point is outside the field (500 to 900 by 500 to 580). The press alone ends the
        // edit; no release is needed.
        Hold(100f, 100f);
        Assert.False(field.isFocused);
        Assert.Equal("Ace", ended);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_tick_goes_on()
    {
        Button b = Widget(Canvas(), 0f, 0f, 100f, 100f).AddComponent(new Button());
        // The throwing listener is added first, so "second" in the log proves that the listeners
        // after it still run.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => _events.Add("second"));
        Hold(50f, 50f);
        Release(50f, 50f);
        Assert.Equal(["second"], _events);
        Assert.Contains(_host.Log!.ErrorLines, l => l.Contains("boom"));
    }
    /// <summary>
    /// What the host saw between ticks, one tick per '|': 'd' the pointer went down, 'u' it came up, over the button.
    /// </summary>
    [Theory]
    [InlineData("du|", "down up click", false)]                   // pressed and let go between two frames: one click
    [InlineData("d|u|", "down up click", false)]                  // released in the next tick: still one click
    [InlineData("d|||u|", "down up click", false)]
    [InlineData("d|ud|", "down up click down", true)]             // let go and pressed again: the second is held
    [InlineData("du|du|", "down up click down up click", false)]  // a double click on two ticks: two clicks
    [InlineData("du||", "down up click", false)]                  // nothing comes of it on the tick after
    public void Every_press_and_release_the_host_saw_is_one_click_even_between_two_ticks(string script, string events, bool pressedAtEnd)
    {
        // In the script, 'd' and 'u' only change the host's state and '|' runs a tick. For "d|ud|"
        // the first tick gives "down"; the second finds the pointer held as before, yet must
        // report "up click down" and leave the button pressed.
        Button b = AddButton(Widget(Canvas(), 1600f, 100f, 200f, 200f, "fire"));
        _host.Input.PointerPosition = new Vector2(1700f, UILayout.ScreenCanvasSize.Y - 200f);
        foreach (char c in script)
        {
            if (c == 'd') _host.Input.PointerHeld = true;
            else if (c == 'u') _host.Input.PointerHeld = false;
            else _host.Step();
        }

        // The button's name is cut from each line, so "down fire" is compared as "down".
        Assert.Equal(events, string.Join(" ", _events.Select(e => e.Replace(" fire", ""))));
        Assert.Equal(pressedAtEnd, b.IsPressed);
    }

    [Fact]
    public void A_key_tapped_between_two_ticks_is_down_and_held_for_the_next_tick_only()
    {
        // By the time the tick runs the key is already up again, so reading only its present state
        // would lose the tap.
        _host.Input.Press(Key.Space);
        _host.Input.Release(Key.Space);
        _host.Step();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        _host.Step();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
    }

    [Fact]
    public void A_fire_hold_that_began_and_ended_between_two_ticks_holds_for_one_tick()
    {
        // Setting FireHeld to true has to leave a mark that outlasts the false after it, or the
        // step would see no hold at all.
        _host.Input.FireHeld = true;
        _host.Input.FireHeld = false;
        _host.Step();
        Assert.True(Input.FireHeld);
        _host.Step();
        Assert.False(Input.FireHeld);
    }

    [Fact]
    public void Presses_forgotten_while_paused_do_not_burst_out_but_what_is_still_held_stays()
    {
        Button b = AddButton(Widget(Canvas(), 0f, 0f, 200f, 200f, "pause"));
        _host.Input.PointerPosition = new Vector2(100f, UILayout.ScreenCanvasSize.Y - 100f);
        _host.Input.PointerHeld = true;
        _host.Input.PointerHeld = false;
        _host.Input.Press(Key.Enter);
        _host.Input.Press(Key.Escape);
        _host.Input.Release(Key.Escape);
        _host.Input.TypedCharacters.Add('x');
        // Drops what waits for the next tick: the pointer tap, the Escape tap, the typed 'x' and
        // the fact that Enter has just gone down. Enter was not released, so GetKey still reports
        // it while GetKeyDown does not.
        _host.Input.ForgetPresses();
        _host.Step();
        Assert.Empty(_events);
        Assert.False(Input.GetKeyDown(Key.Enter));
        Assert.True(Input.GetKey(Key.Enter));
        Assert.False(Input.GetKey(Key.Escape));
        Assert.Empty(Input.TypedCharacters);
        Assert.False(b.IsPressed);
    }

    [Theory]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]   // at most 16
    [InlineData("🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂", "🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂🙂")]   // code points, not UTF-16 units
    [InlineData("Ж名ع한ñ", "Ж名ع한ñ")]                                  // any script
    [InlineData("a\u0000b\tc\u001Bd\u007Fe\u0085f", "abcdef")]       // C0, DEL and C1 controls
    [InlineData("a\u2028b\u2029c", "abc")]                            // line and paragraph separators
    [InlineData("a\uFFFFb\uFDD0c", "abc")]                            // noncharacters
    [InlineData("e\u0301\u200D", "e\u0301\u200D")]                    // combining marks and joiners stay
    [InlineData("ab\bc\b\bd", "d")]                                   // the repeat of a held Backspace
    public void The_nickname_field_keeps_at_most_16_printable_code_points(string typed, string kept)
    {
        // No characterLimit is set, so the 16 seen here is the field's default.
        InputField field = Widget(Canvas(), 500f, 500f, 400f, 80f, "nickname").AddComponent(new InputField());
        field.ActivateInputField();
        // The whole string arrives in one tick and is handled in order. "ab\bc\b\bd" goes ab, a,
        // ac, a, empty, d.
        Type(typed);
        Assert.Equal(kept, field.text);
    }

    [Fact]
    public void Seventeen_quick_backspace_taps_between_two_ticks_delete_seventeen_characters()
    {
        InputField field = Widget(Canvas(), 500f, 500f, 400f, 80f, "nickname").AddComponent(new InputField());
        field.ActivateInputField();
        // Text set by code is not cut to the 16 that typing allows: all 20 characters stay, and
        // the counts below rely on that.
        field.text = "abcdefghijklmnopqrst";
        for (int i = 0; i < 17; i++)
        {
            _host.Input.Press(Key.Backspace);
            _host.Input.Release(Key.Backspace);
        }

        // One deletion a tick, each press on a tick of its own.
        _host.Step(10);
        Assert.Equal("abcdefghij", field.text);
        // Seven presses are still waiting, so seven of these ten ticks delete and the other three
        // change nothing: 10 - 7 = 3 characters left.
        _host.Step(10);
        Assert.Equal("abc", field.text);
    }
}
