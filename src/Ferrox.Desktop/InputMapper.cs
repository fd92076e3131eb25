using System.Numerics;
using Ferrox.Frontend;
using Ferrox.Platform.Core;
using Ferrox.Platform.UI;
using Raylib_cs;

namespace Ferrox.Desktop;

/// <summary>
/// Reads the devices once per drawn frame into the engine's <see cref="InputState"/>: the keys of <see cref="Key"/>,
/// typed text, the mouse (or a touch) in screen-canvas pixels from the top-left, the fire gesture (the left button
/// held after going down outside every widget), the twin-stick aim (<see cref="AimReader"/>: the mouse or a gamepad's
/// right stick), and the driving direction from WASD, the arrow keys, a gamepad's left stick or d-pad (the drive keys
/// are the player's bindings, the arrow keys besides). A gamepad's A acts as Enter and B as Escape; X and the right
/// shoulder and trigger fire like the fire key, Start presses the pause key; on menu pages the d-pad and the left stick
/// press the arrow keys; the left and right shoulders also press Left and Right (the shop pages its tanks with them).
/// Every key press and click counts, however short: keys and typed text through <see cref="KeyEventHook"/> (else
/// raylib's queues), clicks through <see cref="MouseClickHook"/>; two presses within one frame reach two ticks.
/// </summary>
internal sealed class InputMapper
{
    private const float StickDeadZone = 0.2f;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Alpha0, KeyboardKey.Zero), (Key.Alpha1, KeyboardKey.One), (Key.Alpha2, KeyboardKey.Two),
        (Key.Alpha3, KeyboardKey.Three), (Key.Alpha4, KeyboardKey.Four), (Key.Alpha5, KeyboardKey.Five),
        (Key.Alpha6, KeyboardKey.Six), (Key.Alpha7, KeyboardKey.Seven), (Key.Alpha8, KeyboardKey.Eight),
        (Key.Alpha9, KeyboardKey.Nine), (Key.F1, KeyboardKey.F1), (Key.F11, KeyboardKey.F11),
        (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt), (Key.F3, KeyboardKey.F3),
        .. OtherLetters(),
    ];

    private const float StickPress = 0.6f;
    private const float StickRelease = 0.35f;

    // Presses and repeats of each key (by raylib key code) in this frame, taken by BeginFrame.
    private readonly int[] _presses = new int[KeyEventHook.Length];
    private readonly int[] _repeats = new int[KeyEventHook.Length];
    private readonly List<int> _text = [];
    private KeyEventHook? _keys;
    private (int X, int Y) _stickKeys;
    private MouseClickHook? _clicks;
    private bool _fireFromArena;
    private readonly AimReader _aim = new();
    private bool _overWidget;
    private bool _pressOnWidget;

    /// <summary>The direction keys and the gamepad give this frame, length up to 1 (x right, y up).</summary>
    public Vector3 Direction { get; private set; }

    /// <summary>The player's keys for the drive directions, fire and pause (the defaults until the host sets them).</summary>
    public KeyBindings Bindings { get; set; } = new();

    /// <summary>The player's control scheme: only twin-stick aims (the host sets it each frame).</summary>
    public ControlScheme Scheme { get; set; } = ControlScheme.TwinStick;

    /// <summary>True while the mouse aims the tank (it has moved over the arena since anything else aimed).</summary>
    public bool MouseAims => _aim.MouseAims;

    /// <summary>Starts catching clicks and key presses that come and go within one frame; called once the window is open.</summary>
    public void Attach()
    {
        _clicks = MouseClickHook.Install();
        _keys = KeyEventHook.Install();
    }

    /// <summary>
    /// Takes the key presses and repeats the window reported since the last frame: from the key hook when it is in
    /// place, else from raylib's queue of pressed keys. Called once at the start of every drawn frame, before
    /// <see cref="Presses"/> and <see cref="Poll"/>.
    /// </summary>
    public void BeginFrame()
    {
        if (_keys is not null)
        {
            _keys.Take(_presses, _repeats, _text);
            while (Raylib.GetKeyPressed() != 0)
            {
            }

            return;
        }

        Array.Clear(_presses);
        Array.Clear(_repeats);
        _text.Clear();
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if (code > 0 && code < _presses.Length) _presses[code]++;
        }

        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _repeats[(int)KeyboardKey.Backspace] = 1;
    }

    /// <summary>How many times <paramref name="key"/> went down in this frame (however short each press).</summary>
    public int Presses(KeyboardKey key) => (int)key > 0 && (int)key < _presses.Length ? _presses[(int)key] : 0;

    /// <summary>
    /// Reads the devices. With <paramref name="swallowEnter"/> (Alt+Enter went to the window) Enter stays up. Without
    /// <paramref name="driving"/> (no on-screen stick: a menu page) the gamepad's d-pad and left stick press the arrow keys,
    /// which move the menu focus. <paramref name="tankOnScreen"/> is the player's tank in window pixels as it was last
    /// drawn (null when there is none), for the mouse aim.
    /// </summary>
    public void Poll(InputState state, int screenWidth, int screenHeight, bool swallowEnter, bool driving = true,
        Vector2? tankOnScreen = null)
    {
        bool pad = Raylib.IsGamepadAvailable(0);
        bool padFire = pad && (Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceLeft)
            || Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1) || Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2));
        bool padEnter = pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        bool padBack = pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight);
        bool padLeft = pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger1);
        bool padRight = pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger1);
        bool padPause = pad && Raylib.IsGamepadButtonDown(0, GamepadButton.MiddleRight);
        (int stickX, int stickY) = pad && !driving ? StickKeys() : (0, 0);
        bool menuPad = pad && !driving;
        Key fireKey = Bindings.KeyFor(BoundAction.Fire);
        Key pauseKey = Bindings.KeyFor(BoundAction.Pause);

        bool textInOrder = _keys is { TakesText: true };
        foreach ((Key key, KeyboardKey rk) in KeyMap)
        {
            bool down = Raylib.IsKeyDown(rk);
            int presses = Presses(rk);
            // The gamepad keeps its buttons whatever the keys are bound to: X and the right shoulder fire, Start pauses.
            if (key == fireKey) down |= padFire;
            if (key == pauseKey) down |= padPause;
            switch (key)
            {
                case Key.Escape:
                    down |= padBack;
                    break;
                case Key.Left:
                    down |= padLeft || (menuPad && (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) || stickX < 0));
                    break;
                case Key.Right:
                    down |= padRight || (menuPad && (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) || stickX > 0));
                    break;
                case Key.Up:
                    down |= menuPad && (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) || stickY > 0);
                    break;
                case Key.Down:
                    down |= menuPad && (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) || stickY < 0);
                    break;
                case Key.Enter:
                    down |= Raylib.IsKeyDown(KeyboardKey.KpEnter) || padEnter;
                    presses += Presses(KeyboardKey.KpEnter);
                    if (swallowEnter)
                    {
                        down = false;
                        presses = 0;
                    }

                    break;
            }

            // With the hook's ordered text, Backspace arrives as '\b' among the characters typed, not as a key.
            if (key == Key.Backspace && textInOrder) Feed(state, key, 0, false);
            else Feed(state, key, presses, down);
        }

        int cp;
        if (textInOrder)
        {
            // Every character and every Backspace press and repeat, in the order they came.
            state.TypedCharacters.AddRange(_text);
            while (Raylib.GetCharPressed() != 0)
            {
            }
        }
        else
        {
            while ((cp = Raylib.GetCharPressed()) != 0) state.TypedCharacters.Add(cp);
            // Held Backspace repeats like in any text box; the field takes '\b' as one more deletion, one per repeat.
            for (int i = 0; i < _repeats[(int)KeyboardKey.Backspace]; i++) state.TypedCharacters.Add('\b');
        }

        PollPointer(state, screenWidth, screenHeight);
        Direction = ReadDirection();
        state.Drive = new System.Numerics.Vector2(Direction.X, Direction.Y);
        Vector2 rightStick = pad
            ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY))
            : Vector2.Zero;
        state.Aim = _aim.Read(Scheme, driving, Raylib.GetMousePosition(), Raylib.IsCursorOnScreen(), _overWidget, _pressOnWidget,
            tankOnScreen, rightStick, state.Drive);
    }

    /// <summary>
    /// One key's frame into the state: every press of the frame, each after the release that came before it (the state
    /// keeps them all for the ticks to come, so a press and release within one frame, or two presses, are not lost),
    /// then the key as it is at the end of the frame.
    /// </summary>
    internal static void Feed(InputState state, Key key, int presses, bool down)
    {
        for (int i = 0; i < presses; i++)
        {
            state.Release(key);
            state.Press(key);
        }

        if (down) state.Press(key);
        else state.Release(key);
    }

    /// <summary>Forgets typed text, key presses and clicks gathered while the game does not tick (paused), so they do not burst out later.</summary>
    public void Discard(InputState state)
    {
        state.ForgetPresses();
        while (Raylib.GetCharPressed() != 0)
        {
        }

        while (Raylib.GetKeyPressed() != 0)
        {
        }

        _keys?.Take(_presses, _repeats, _text);
        Array.Clear(_presses);
        Array.Clear(_repeats);
        _text.Clear();
        _clicks?.TakePresses();
    }

    private void PollPointer(InputState state, int screenWidth, int screenHeight)
    {
        Vector2 screen;
        bool down;
        bool pressed;
        if (Raylib.GetTouchPointCount() > 0)
        {
            screen = Raylib.GetTouchPosition(0);
            down = true;
            pressed = !state.PointerHeld;
        }
        else
        {
            screen = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
            int caught = _clicks?.TakePresses() ?? 0;
            pressed = Raylib.IsMouseButtonPressed(MouseButton.Left) || caught > 0;
        }

        Vector2 canvas = UILayout.ScreenCanvasSize;
        Vector2 pointer = screenWidth > 0 && screenHeight > 0
            ? CanvasMapping.ForScreen(screenWidth, screenHeight, canvas).PointerAt(screen, canvas)
            : Vector2.Zero;
        state.PointerPosition = pointer;
        _overWidget = UIPointer.HitsWidget(pointer);
        _pressOnWidget = pressed && _overWidget;
        if (pressed)
        {
            _fireFromArena = !_overWidget;
            // A fresh press, even when the release before it fell within this frame too; the state keeps both edges
            // for the next tick, so a press already let go still clicks.
            state.PointerHeld = false;
            state.PointerHeld = true;
            if (_fireFromArena) state.FireHeld = true;
        }

        state.PointerHeld = down;
        state.FireHeld = down && _fireFromArena;
        if (!down) _fireFromArena = false;
    }

    /// <summary>
    /// The left stick as arrow keys on menu pages: pushed past <see cref="StickPress"/> it holds the key of its
    /// direction until it comes back under <see cref="StickRelease"/>, so a held stick moves the focus once.
    /// </summary>
    private (int X, int Y) StickKeys()
    {
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        float y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        _stickKeys = (Hysteresis(_stickKeys.X, x), Hysteresis(_stickKeys.Y, y));
        return _stickKeys;
    }

    private static int Hysteresis(int held, float axis)
    {
        if (held != 0 && MathF.Abs(axis) >= StickRelease && MathF.Sign(axis) == held) return held;
        return MathF.Abs(axis) >= StickPress ? MathF.Sign(axis) : 0;
    }

    private static IEnumerable<(Key, KeyboardKey)> OtherLetters()
    {
        foreach (Key k in new[] { Key.B, Key.C, Key.E, Key.F, Key.G, Key.H, Key.I, Key.J, Key.K, Key.L, Key.O, Key.Q, Key.R, Key.T, Key.U, Key.V, Key.X, Key.Y, Key.Z })
        {
            yield return (k, Enum.Parse<KeyboardKey>(k.ToString()));
        }
    }

    // The raylib key of a game key, or Null for one the window does not read.
    private static KeyboardKey RaylibKey(Key key)
    {
        foreach ((Key k, KeyboardKey rk) in KeyMap)
        {
            if (k == key) return rk;
        }

        return KeyboardKey.Null;
    }

    /// <summary>The drive direction from the bound keys; the arrow keys drive too while none of them is bound to another control.</summary>
    private Vector3 ReadDirection()
    {
        float x = Axis(BoundAction.DriveRight, Key.Right) - Axis(BoundAction.DriveLeft, Key.Left);
        float y = Axis(BoundAction.DriveUp, Key.Up) - Axis(BoundAction.DriveDown, Key.Down);
        var keys = new Vector2(x, y);
        if (keys != Vector2.Zero) return new Vector3(Vector2.Normalize(keys), 0f);

        if (!Raylib.IsGamepadAvailable(0)) return Vector3.Zero;
        var stick = new Vector2(
            Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        float len = stick.Length();
        if (len >= StickDeadZone) return new Vector3(len > 1f ? stick / len : stick, 0f);

        var pad = new Vector2(
            (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) ? 1f : 0f),
            (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) ? 1f : 0f));
        return pad == Vector2.Zero ? Vector3.Zero : new Vector3(Vector2.Normalize(pad), 0f);
    }

    private float Axis(BoundAction action, Key arrow)
    {
        KeyboardKey bound = RaylibKey(Bindings.KeyFor(action));
        bool arrowFree = Bindings.ActionOf(arrow) is null or BoundAction.DriveUp or BoundAction.DriveDown or BoundAction.DriveLeft or BoundAction.DriveRight;
        bool down = (bound != KeyboardKey.Null && Raylib.IsKeyDown(bound)) || (arrowFree && Raylib.IsKeyDown(RaylibKey(arrow)));
        return down ? 1f : 0f;
    }
}
