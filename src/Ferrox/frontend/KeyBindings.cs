using Ferrox.Platform.Core;

namespace Ferrox.Frontend;

/// <summary>
/// Which keyboard key each <see cref="BoundAction"/> is bound to. Every action has exactly one key and no key serves two
/// actions: binding a key that another action holds gives that action the old key of the one rebound (a swap). Some
/// keys cannot be bound because the game keeps them for itself (<see cref="IsBindable"/>). The gamepad is not bound
/// here: its buttons keep their fixed roles.
/// </summary>
public sealed class KeyBindings
{
    /// <summary>Every action, in the settings page's order.</summary>
    public static readonly BoundAction[] Actions = Enum.GetValues<BoundAction>();

    private readonly Key[] _keys = new Key[Actions.Length];

    /// <summary>Bindings with every action on its default key.</summary>
    public KeyBindings() => ResetToDefaults();

    /// <summary>Raised after a key changed (once per swap, after both actions have their new keys).</summary>
    public event Action? Changed;

    /// <summary>The key an action starts with: WASD to drive, Space to fire, P to pause.</summary>
    public static Key DefaultKey(BoundAction action) => action switch
    {
        BoundAction.DriveUp => Key.W,
        BoundAction.DriveDown => Key.S,
        BoundAction.DriveLeft => Key.A,
        BoundAction.DriveRight => Key.D,
        BoundAction.Fire => Key.Space,
        BoundAction.Pause => Key.P,
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    /// <summary>
    /// True for a key a control may take. Escape (back, and it cancels a rebinding), Enter and Tab (the menus' keys),
    /// F1, F3, F11 and F12 (the window's keys), and M and N (the music and effects switches) stay the game's own.
    /// </summary>
    public static bool IsBindable(Key key) => key switch
    {
        Key.None or Key.Escape or Key.Enter or Key.Tab or Key.Backspace => false,
        Key.F1 or Key.F3 or Key.F11 or Key.F12 or Key.M or Key.N => false,
        _ => Enum.IsDefined(key),
    };

    /// <summary>The key bound to <paramref name="action"/>.</summary>
    public Key KeyFor(BoundAction action) => _keys[(int)action];

    /// <summary>The action <paramref name="key"/> is bound to, or null.</summary>
    public BoundAction? ActionOf(Key key)
    {
        int i = Array.IndexOf(_keys, key);
        return i < 0 ? null : (BoundAction)i;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; an action that held the key takes the action's old
    /// key. Returns the action that was swapped, or null. A key that cannot be bound changes nothing.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="key"/> is not bindable.</exception>
    public BoundAction? Bind(BoundAction action, Key key)
    {
        if (!IsBindable(key)) throw new ArgumentException("the key " + key + " cannot be bound", nameof(key));
        Key old = _keys[(int)action];
        if (old == key) return null;
        BoundAction? other = ActionOf(key);
        if (other is BoundAction o) _keys[(int)o] = old;
        _keys[(int)action] = key;
        Changed?.Invoke();
        return other;
    }

    /// <summary>Every action back on its default key.</summary>
    public void ResetToDefaults()
    {
        foreach (BoundAction a in Actions) _keys[(int)a] = DefaultKey(a);
        Changed?.Invoke();
    }

    /// <summary>Sets every key at once without checks beyond a whole set of distinct bindable keys; false changes nothing.</summary>
    internal bool TrySetAll(IReadOnlyList<Key> keys)
    {
        if (keys.Count != _keys.Length || keys.Distinct().Count() != keys.Count || !keys.All(IsBindable)) return false;
        for (int i = 0; i < _keys.Length; i++) _keys[i] = keys[i];
        return true;
    }

    /// <summary>The name a player reads for a key on the settings page ("W", "Space", "Up arrow", "Left Shift").</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>The name of a control on the settings page.</summary>
    public static string ActionName(BoundAction action) => action switch
    {
        BoundAction.DriveUp => "Drive up",
        BoundAction.DriveDown => "Drive down",
        BoundAction.DriveLeft => "Drive left",
        BoundAction.DriveRight => "Drive right",
        BoundAction.Fire => "Fire",
        BoundAction.Pause => "Pause",
        _ => action.ToString(),
    };
}
