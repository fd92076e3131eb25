using Ferrox.Platform.Logging;

namespace Ferrox.Platform.Core;

/// <summary>
/// A guest engine: another simulation the host shows in place of this one for a while (a replay of the match just
/// played), while this one waits exactly as it stood. The host asks <see cref="Showing"/> which engine to tick, feed
/// and draw before every frame; the guest leaves by asking to quit (<see cref="RequestQuit"/> on the guest).
/// </summary>
public sealed partial class Engine
{
    private Func<Engine?>? _openGuest;
    private Action? _guestEnded;

    /// <summary>The engine shown in place of this one, or null while this one is shown.</summary>
    public Engine? Guest { get; private set; }

    /// <summary>True from <see cref="ShowGuest"/> until the guest has left (or failed to open).</summary>
    public bool HasGuest => Guest is not null || _openGuest is not null;

    /// <summary>
    /// How many ticks the host runs for each tick of real time: 1 normally, 2 for double speed (a replay's 2×). Hosts
    /// that step by hand (tests, headless runs) ignore it.
    /// </summary>
    public int TicksPerStep
    {
        get => _ticksPerStep;
        set => _ticksPerStep = Math.Clamp(value, 1, 4);
    }

    private int _ticksPerStep = 1;

    /// <summary>
    /// Asks the host to show another engine in place of this one, from the next frame. <paramref name="open"/> runs
    /// between two ticks (never inside one, so no step of this engine sees the guest's objects) and makes the guest,
    /// or returns null when it cannot (then <paramref name="ended"/> runs at once). <paramref name="ended"/> runs once the
    /// guest has asked to quit, with this engine current again and before its next tick. Refused (false) while a guest
    /// is already on its way or shown.
    /// </summary>
    public bool ShowGuest(Func<Engine?> open, Action ended)
    {
        ArgumentNullException.ThrowIfNull(open);
        ArgumentNullException.ThrowIfNull(ended);
        if (HasGuest) return false;
        _openGuest = open;
        _guestEnded = ended;
        return true;
    }

    /// <summary>
    /// The host's question before each frame: the engine to tick, feed and draw now. Opens a guest that was asked for,
    /// and drops one that asked to quit (running its end action, with this engine current). Call between ticks.
    /// </summary>
    public Engine Showing()
    {
        if (_inTick) return this;
        if (_openGuest is Func<Engine?> open)
        {
            _openGuest = null;
            Engine? guest = null;
            try
            {
                guest = open();
            }
            catch (Exception e)
            {
                Log.Exception(e, "opening a guest engine");
            }

            MakeCurrent();
            if (guest is null || ReferenceEquals(guest, this)) EndGuest();
            else Guest = guest;
        }

        if (Guest is { QuitRequested: true }) EndGuest();
        return Guest ?? this;
    }

    private void EndGuest()
    {
        Guest = null;
        MakeCurrent();
        Action? ended = _guestEnded;
        _guestEnded = null;
        try
        {
            ended?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "the end of a guest engine");
        }
    }
}
