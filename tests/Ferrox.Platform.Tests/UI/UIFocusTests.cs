/*
 * Drives a headless host through keyboard, pointer and text input and checks where the UI focus
 * lands and which buttons get clicked. Each test builds its canvases with the small helpers,
 * queues input on the host, and only sees the effect once a step runs a tick. Results are read
 * from the static UIFocus state, from the fields themselves and from the list of clicked names.
 * Hierarchy order decides the order of focus, so the order in which a test adds its widgets
 * matters as much as their positions.
 */
using System.Numerics;
using System.Text;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;

namespace Ferrox.Tests.Platform.UI;

/// <summary>Tab, the arrow keys and Enter on the screen canvases' buttons and fields.</summary>
public sealed class UIFocusTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// host and an empty click list.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _clicks = [];

    public void Dispose()
    {
        // The canvas size is static and outlives the host, so it goes back to the reference before
        // another test lays anything out.
        UILayout.ScreenCanvasSize = UILayout.ReferenceSize;
        _host.Dispose();
    }

    private static GameObject Canvas(int order = 0) => UITestCanvas.Make(order);

    /// <summary>
    /// Anchor and pivot are both zero, so the local position is the lower-left corner in canvas
    /// units, with y growing upwards. The default widget covers x 800 to 1100 and y 500 to 600,
    /// which the pointer tests rely on when they aim at or past it.
    /// </summary>
    private static GameObject Widget(GameObject parent, string name, float y = 500f)
    {
        var obj = new GameObject(name);
        obj.SetParent(parent, worldPositionStays: false);
        obj.AddComponent(new UIRect { anchor = Vector2.Zero, pivot = Vector2.Zero, size = new Vector2(300f, 100f) });
        obj.transform.localPosition = new Vector3(800f, y, 0f);
        return obj;
    }

    /// <summary>
    /// The listener captures the name, so _clicks records which buttons were clicked, in order,
    /// with a repeat for each further click.
    /// </summary>
    private Button AddButton(GameObject parent, string name, float y = 500f)
    {
        Button b = Widget(parent, name, y).AddComponent(new Button());
        b.onClick.AddListener(() => _clicks.Add(name));
        return b;
    }

    /// <summary>A main page: Play, Shop, Sound on one canvas, top to bottom.</summary>
    private (GameObject Page, Button Play, Button Shop, Button Sound) Page()
    {
        GameObject page = Canvas();
        return (page, AddButton(page, "Play", 700f), AddButton(page, "Shop", 500f), AddButton(page, "Sound", 300f));
    }

    /// <summary>Presses the keys for one tick, then lets them go.</summary>
    private void Keys(params Key[] keys)
    {
        // All keys go down before the tick so that a combination such as Shift+Tab is seen
        // together. They are let go after it, so a following call with the same key counts as a
        // new press.
        foreach (Key k in keys) _host.Input.Press(k);
        _host.Step();
        foreach (Key k in keys) _host.Input.Release(k);
    }

    /// <summary>Presses a space-separated key sequence, one key (or Shift+Tab as "ShiftTab") per tick.</summary>
    private void Sequence(string keys)
    {
        foreach (string k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // "ShiftTab" has to be caught first, as it stands for two keys at once; any other word
            // must match a Key name exactly or Enum.Parse throws.
            if (k == "ShiftTab") Keys(Key.LeftShift, Key.Tab);
            else Keys(Enum.Parse<Key>(k));
        }
    }

    /// <summary>
    /// Gives null when nothing is focused, so a lost focus shows up as a failed comparison and not
    /// as an exception.
    /// </summary>
    private static string? FocusedName => UIFocus.Focused?.name;

    /// <summary>
    /// Down and Right step forwards, Up and Left backwards, along the same order as Tab. "Down
    /// Right Down" goes Play, Shop, Sound, while "Down Up" goes to Play and then wraps back to
    /// Sound.
    /// </summary>
    [Theory]
    [InlineData("Tab", "Play")]
    [InlineData("Tab Tab", "Shop")]
    [InlineData("Tab Tab Tab Tab", "Play")]          // past the last one wraps to the first
    [InlineData("ShiftTab", "Sound")]                // backwards from nothing starts at the last
    [InlineData("Tab ShiftTab", "Sound")]            // backwards from the first wraps to the last
    [InlineData("Down", "Play")]
    [InlineData("Down Right Down", "Sound")]
    [InlineData("Down Up", "Sound")]
    [InlineData("Down Down Left", "Play")]
    [InlineData("Tab Tab Up", "Play")]
    public void The_keys_move_the_focus_over_a_page_in_hierarchy_order_and_wrap(string keys, string focused)
    {
        Page();
        Sequence(keys);
        Assert.Equal(focused, FocusedName);
    }

    [Fact]
    public void Nothing_is_focused_until_a_moving_key_and_Enter_then_clicks_once_per_press()
    {
        (_, Button play, _, _) = Page();
        // Idle ticks come first to show that a page appearing does not take the focus by itself;
        // Enter then has nothing to act on.
        _host.Step(3);
        Keys(Key.Enter);
        Assert.Null(UIFocus.Focused);
        Assert.Empty(_clicks);

        Keys(Key.Tab);
        Assert.Same(play, UIFocus.FocusedWidget);
        _host.Input.Press(Key.Enter);
        _host.Step(5);                       // held: one click, not one a tick
        _host.Input.Release(Key.Enter);
        _host.Step();
        Assert.Equal(["Play"], _clicks);

        _host.Input.Press(Key.Enter);        // pressed and let go before the tick: still one press
        _host.Input.Release(Key.Enter);
        _host.Step();
        Assert.Equal(["Play", "Play"], _clicks);
    }

    /// <summary>
    /// The first four values each take Shop out of the focus order by a different route. The last
    /// is the counter-case: a half-transparent group leaves it reachable.
    /// </summary>
    public enum Unfit { NotInteractable, Disabled, Inactive, ShutGroup, FadedGroupStillCounts }

    [Theory]
    [InlineData(Unfit.NotInteractable, "Play Sound Play")]
    [InlineData(Unfit.Disabled, "Play Sound Play")]
    [InlineData(Unfit.Inactive, "Play Sound Play")]
    [InlineData(Unfit.ShutGroup, "Play Sound Play")]
    [InlineData(Unfit.FadedGroupStillCounts, "Play Shop Sound")]
    public void A_button_that_cannot_be_used_is_skipped(Unfit how, string order)
    {
        (_, _, Button shop, _) = Page();
        switch (how)
        {
            case Unfit.NotInteractable: shop.interactable = false; break;
            case Unfit.Disabled: shop.enabled = false; break;
            case Unfit.Inactive: shop.gameObject.SetActive(false); break;
            // The group sits on the button's own object, so this also shows that a group shuts the
            // object it is on and not just the children below.
            case Unfit.ShutGroup: shop.gameObject.AddComponent(new CanvasGroup { interactable = false }); break;
            case Unfit.FadedGroupStillCounts: shop.gameObject.AddComponent(new CanvasGroup { alpha = 0.5f }); break;
        }

        // Three Tabs tell the cases apart: with Shop skipped the third one wraps to Play, with
        // Shop in place it reaches Sound.
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            Keys(Key.Tab);
            seen.Add(FocusedName);
        }

        Assert.Equal(order.Split(' '), seen);
    }

    [Fact]
    public void An_overlay_on_a_higher_canvas_takes_the_focus_and_gives_it_back_when_hidden()
    {
        (_, _, Button shop, _) = Page();
        Sequence("Tab Tab");
        Assert.Same(shop, UIFocus.FocusedWidget);

        GameObject overlay = Canvas(5);
        AddButton(overlay, "Yes", 600f);
        AddButton(overlay, "No", 400f);
        // No key is pressed here. Since a button below already held the focus, the tick alone
        // moves it to the first button of the higher canvas.
        _host.Step();
        Assert.Equal("Yes", FocusedName);
        // From Yes the three Tabs go No, Yes, No, wrapping inside the overlay.
        Sequence("Tab Tab Tab");             // the page below is out of reach while the overlay shows
        Assert.Equal("No", FocusedName);
        Keys(Key.Enter);
        Assert.Equal(["No"], _clicks);

        // The focus returns to Shop, the button that had it before, and not to the first button of
        // the page.
        overlay.SetActive(false);
        _host.Step();
        Assert.Same(shop, UIFocus.FocusedWidget);
    }

    [Fact]
    public void A_hidden_page_hands_the_focus_to_the_first_button_of_the_page_that_replaces_it()
    {
        (GameObject page, _, _, _) = Page();
        GameObject gameOver = Canvas();
        AddButton(gameOver, "Retry", 600f);
        AddButton(gameOver, "Home", 400f);
        // Both canvases share the same sorting order, so the second is hidden to keep its buttons
        // out of the way while the Tabs reach Shop.
        gameOver.SetActive(false);
        Sequence("Tab Tab");

        // Both changes happen before the tick, so the focus update meets the finished swap and
        // never a moment with no page at all.
        page.SetActive(false);
        gameOver.SetActive(true);
        _host.Step();
        Assert.Equal("Retry", FocusedName);
    }

    [Fact]
    public void A_card_with_nothing_to_focus_that_covers_the_screen_keeps_the_focus_off_the_page_below()
    {
        Page();
        GameObject loading = Canvas(3);
        GameObject card = Widget(loading, "card");
        // A stretched widget fills its parent less its size, so a zero size at a zero position
        // covers the whole canvas.
        card.GetComponent<UIRect>()!.stretch = true;
        card.GetComponent<UIRect>()!.size = Vector2.Zero;
        card.transform.localPosition = Vector3.Zero;
        card.AddComponent(new Image { raycastTarget = true });

        Sequence("Tab Enter");
        Assert.Null(UIFocus.Focused);
        Assert.Empty(_clicks);

        loading.SetActive(false);
        Sequence("Tab Enter");
        Assert.Equal(["Play"], _clicks);
    }

    /// <summary>
    /// The joystick is the first child, yet Tab goes to Fire, so it takes no focus itself. Fire
    /// comes before Pause although it sits lower on the screen, which shows that hierarchy and not
    /// height sets the order. The Down after the first Tab leaves Fire focused.
    /// </summary>
    [Fact]
    public void The_arrow_keys_drive_instead_while_a_joystick_is_active_but_Tab_still_moves()
    {
        GameObject hud = Canvas();
        Widget(hud, "stick", 100f).AddComponent(new Joystick());
        AddButton(hud, "Fire", 100f);
        AddButton(hud, "Pause", 900f);

        Sequence("Down Right Up");
        Assert.Null(UIFocus.Focused);
        Sequence("Tab Down");
        Assert.Equal("Fire", FocusedName);
        Keys(Key.Tab);
        Assert.Equal("Pause", FocusedName);
    }

    [Fact]
    public void A_pointer_press_takes_the_ring_away_and_a_vanished_focus_then_stays_dropped()
    {
        (GameObject page, Button play, _, _) = Page();
        Keys(Key.Tab);
        Assert.Same(play, UIFocus.FocusedWidget);

        // This point lies left of the buttons, so the press hits none of them and still clears the
        // focus.
        _host.Input.PointerPosition = new Vector2(100f, 100f);
        _host.Input.PointerHeld = true;
        _host.Step();
        _host.Input.PointerHeld = false;
        _host.Step();
        Assert.Null(UIFocus.Focused);

        // Focus set by the game, then its page goes: with the mouse in use nothing else is focused for it.
        UIFocus.Focus(play);
        // Enter works on a focus set from code, but it does not bring keyboard moving back: once
        // the page is hidden, Back stays unfocused.
        Keys(Key.Enter);
        Assert.Equal(["Play"], _clicks);
        page.SetActive(false);
        GameObject other = Canvas();
        AddButton(other, "Back");
        _host.Step();
        Assert.Null(UIFocus.Focused);
    }

    [Fact]
    public void A_field_reached_with_the_keys_takes_typed_text_Enter_ends_and_restarts_the_edit_and_Tab_moves_on()
    {
        GameObject page = Canvas();
        InputField field = Widget(page, "nickname", 800f).AddComponent(new InputField());
        var ended = new List<string>();
        // Collects the text at the end of each edit, so the list shows both how often an edit
        // ended and with what value.
        field.onEndEdit = ended.Add;
        AddButton(page, "Play", 500f);

        Keys(Key.Tab);
        Assert.Same(field, UIFocus.FocusedWidget);
        Assert.True(field.isFocused);
        Type("Ace");
        Assert.Equal("Ace", field.text);

        Keys(Key.Enter);                     // ends the edit; the focus stays on the field
        Assert.False(field.isFocused);
        Assert.Equal(["Ace"], ended);
        Assert.Same(field, UIFocus.FocusedWidget);
        Keys(Key.Enter);                     // starts it again, and that same Enter does not end it
        Assert.True(field.isFocused);
        Type("!");
        Assert.Equal("Ace!", field.text);

        Keys(Key.Tab);
        Assert.Equal("Play", FocusedName);
        Assert.False(field.isFocused);
        Assert.Equal(["Ace", "Ace!"], ended);
        // The button holds the focus now, so typed text must neither reach the field nor click
        // Play.
        Type("x");
        Assert.Equal("Ace!", field.text);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Tab_goes_on_from_a_field_the_pointer_is_editing()
    {
        GameObject page = Canvas();
        InputField field = Widget(page, "nickname", 800f).AddComponent(new InputField());
        AddButton(page, "Play", 500f);
        AddButton(page, "Shop", 300f);

        // Pointer y runs down from the top while layout y runs up, hence the flip. At a canvas
        // height of 1080 this gives 230, the middle of a field spanning y 800 to 900.
        _host.Input.PointerPosition = new Vector2(900f, UILayout.ScreenCanvasSize.Y - 850f);
        // Held goes on and off before the tick, and the press must still count as a whole click.
        _host.Input.PointerHeld = true;
        _host.Input.PointerHeld = false;
        _host.Step();
        Assert.True(field.isFocused);
        // Editing by pointer sets the field's own isFocused but leaves UIFocus empty; the next Tab
        // still continues after this field instead of starting at it.
        Assert.Null(UIFocus.Focused);

        Keys(Key.Tab);
        Assert.Equal("Play", FocusedName);
        Assert.False(field.isFocused);
    }

    [Fact]
    public void Clear_drops_the_focus_and_ends_an_edit()
    {
        GameObject page = Canvas();
        InputField field = Widget(page, "nickname").AddComponent(new InputField());
        UIFocus.Focus(field);
        Assert.True(field.isFocused);
        UIFocus.Clear();
        Assert.Null(UIFocus.Focused);
        Assert.False(field.isFocused);
        // With the focus cleared, Enter must not restart the edit as it does on a field that kept
        // the focus.
        Keys(Key.Enter);
        Assert.False(field.isFocused);
    }

    private void Type(string text)
    {
        // Goes by runes and not chars, so a character outside the basic plane is queued as one
        // code point and not as two surrogate halves. The whole text arrives in a single tick.
        foreach (Rune r in text.EnumerateRunes()) _host.Input.TypedCharacters.Add(r.Value);
        _host.Step();
    }
}
