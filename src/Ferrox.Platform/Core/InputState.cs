using System.Numerics;

namespace Ferrox.Platform.Core;

/// <summary>
/// What the host has seen of the devices since the last tick. The host (desktop window or a test) writes it;
/// the engine copies it into <see cref="Input"/> at step 1 of every tick. Presses are kept until that tick: a key
/// pressed and released, or the pointer pressed and released, between two ticks still reaches the next tick as a
/// press (and the pointer's as a click).
/// </summary>
public sealed class InputState
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private readonly HashSet<Key> _held = [];
    // Presses of each key not yet taken by a tick; a tick takes one of each.
    private readonly Dictionary<Key, int> _pressed = [];
    private bool _pointerHeld;
    private bool _pointerWentDown;
    private bool _pointerWentUp;
    private bool _fireHeld;
    private bool _fireSeen;

    /// <summary>The most presses of one key kept for the ticks to come (far beyond any hand's speed).</summary>
    public const int MaxPendingPresses = 64;

    /// <summary>Marks a key as going down (and held until <see cref="Release"/>); a key already held is not pressed again.</summary>
    public void Press(Key key)
    {
        if (!_held.Add(key)) return;
        _pressed[key] = Math.Min(PendingPresses(key) + 1, MaxPendingPresses);
    }

    /// <summary>Presses of <paramref name="key"/> that the coming ticks have still to take, one each.</summary>
    public int PendingPresses(Key key) => _pressed.GetValueOrDefault(key);

    public void Release(Key key) => _held.Remove(key);

    /// <summary>Pointer position in screen-canvas pixels (<see cref="UILayout.ScreenCanvasSize"/>, 1920×1080 at 16:9), origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>
    /// True while the primary button or a touch is held. Setting it true and back to false before a tick still gives
    /// that tick a press and a release (<see cref="Input.PointerDown"/> and <see cref="Input.PointerUp"/> together).
    /// </summary>
    public bool PointerHeld
    {
        get => _pointerHeld;
        set
        {
            if (value == _pointerHeld) return;
            if (value) _pointerWentDown = true;
            else _pointerWentUp = true;
            _pointerHeld = value;
        }
    }

    /// <summary>
    /// True while the primary button is held after going down outside every widget (the desktop's fire gesture).
    /// A hold that began and ended between two ticks is held for that one tick.
    /// </summary>
    public bool FireHeld
    {
        get => _fireHeld;
        set
        {
            if (value && !_fireHeld) _fireSeen = true;
            _fireHeld = value;
        }
    }

    /// <summary>
    /// The drive direction from the keys or a gamepad's stick (length 0..1), as the host reads it each frame. It reaches
    /// the game through the tick's input like every other device, so a recorded match holds it.
    /// </summary>
    public Vector2 Drive { get; set; }

    /// <summary>
    /// The aim direction in world axes (x right, y up), length 0..1, as the host reads it each frame: (0, 0) when
    /// nothing aims. Like <see cref="Drive"/> it reaches the game through the tick's input, so a recorded match holds it.
    /// </summary>
    public Vector2 Aim { get; set; }

    /// <summary>Text typed since the last tick (Unicode code points), for a focused input field.</summary>
    public List<int> TypedCharacters { get; } = [];

    /// <summary>
    /// Forgets the presses, clicks and typed text gathered since the last tick, keeping what is held now (a host
    /// that does not tick for a while, e.g. paused, so they do not burst out later).
    /// </summary>
    public void ForgetPresses()
    {
        _pressed.Clear();
        TypedCharacters.Clear();
        _fireSeen = false;
        _pointerWentDown = _pointerWentUp = false;
    }

    internal bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>
    /// Step 1 of a tick: what the host saw since the last tick becomes the tick's input, and the presses, clicks and
    /// typed text gathered are taken. <paramref name="pointerWasHeld"/> is the engine's memory of the last tick's
    /// pointer, so a pointer held across ticks goes down only once.
    /// </summary>
    internal void TakeInto(InputFrame frame, ref bool pointerWasHeld)
    {
        TakePressed(frame.Pressed);
        frame.Held.Clear();
        foreach (Key k in AllKeys)
        {
            // A key tapped between two ticks is held for the tick that sees it go down (a tap of Space fires once).
            if (IsHeld(k) || frame.Pressed.Contains(k)) frame.Held.Add(k);
        }

        TakeTyped(frame.Typed);
        frame.PointerPosition = PointerPosition;
        frame.FireHeld = TakeFireHeld();
        frame.PointerHeld = PointerHeld;
        frame.Drive = Drive;
        frame.Aim = Aim;
        (bool wentDown, bool wentUp) = TakePointerEdges();
        frame.PointerDown = wentDown || (frame.PointerHeld && !pointerWasHeld);
        frame.PointerUp = wentUp || (!frame.PointerHeld && pointerWasHeld);
        pointerWasHeld = frame.PointerHeld;
    }

    // One press of every key that has any; the rest wait for the next ticks.
    internal void TakePressed(HashSet<Key> into)
    {
        into.Clear();
        if (_pressed.Count == 0) return;
        // Added one by one: UnionWith takes the keys as an interface and would box their enumerator.
        foreach (Key key in _pressed.Keys) into.Add(key);
        foreach (Key key in into)
        {
            int n = _pressed[key];
            if (n <= 1) _pressed.Remove(key);
            else _pressed[key] = n - 1;
        }
    }

    internal void TakeTyped(List<int> into)
    {
        into.Clear();
        into.AddRange(TypedCharacters);
        TypedCharacters.Clear();
    }

    /// <summary>Whether the pointer went down and went up since the last tick; both are cleared.</summary>
    internal (bool Down, bool Up) TakePointerEdges()
    {
        (bool, bool) edges = (_pointerWentDown, _pointerWentUp);
        _pointerWentDown = _pointerWentUp = false;
        return edges;
    }

    /// <summary>Whether fire is held now or was taken up since the last tick; the latter is cleared.</summary>
    internal bool TakeFireHeld()
    {
        bool seen = _fireSeen || _fireHeld;
        _fireSeen = false;
        return seen;
    }
}
