using System.Numerics;

namespace Ferrox.Net;

/// <summary>
/// The client's own tank ahead of the server: every client tick its controls move the predicted tank at once
/// (<see cref="PredictionSteering"/>) and are kept until the server says it applied them. A snapshot's state of the
/// tank, with the last input tick the server applied, puts the prediction back on the server's state and replays the
/// inputs the server has not applied yet. Where that lands away from where the tank was drawn, the difference is kept
/// as an offset the drawn tank carries and shrinks by <see cref="BlendPerTick"/> each tick (about ten ticks to
/// vanish), so a correction never shows as a jump; a difference past <see cref="SnapDistance"/> (a respawn, a long
/// stall) is taken at once.
/// </summary>
public sealed class Prediction
{
    /// <summary>Inputs kept for replay: two seconds at 60 ticks a second; older ones the server has surely passed.</summary>
    public const int MaxPending = 120;

    /// <summary>Share of the drawing offset that remains after each tick.</summary>
    public const float BlendPerTick = 0.75f;

    /// <summary>World units of difference taken at once instead of blended away.</summary>
    public const float SnapDistance = 4f;

    private readonly List<PredictionInput> _pending = [];

    // The facing the prediction had before each pending input: the server does not send it, and the hull keeps turning
    // toward it while nothing is pushed.
    private readonly List<Vector3> _facingBefore = [];
    private Vector3 _offset;
    private float _turnOffset;

    /// <param name="tickLength">Seconds per tick.</param>
    /// <param name="speed">World units per tick of the tank's travel.</param>
    public Prediction(float tickLength, float speed)
    {
        TickLength = tickLength;
        Speed = speed;
    }

    public float TickLength { get; }

    /// <summary>World units per tick of the tank's travel (the server's tank's speed).</summary>
    public float Speed { get; set; }

    /// <summary>The arena rectangle the tank stays in, or null for none.</summary>
    public float[]? Bounds { get; set; }

    /// <summary>True once the server's state of the tank has been taken at least once.</summary>
    public bool HasState { get; private set; }

    /// <summary>The predicted tank: the server's last state with the inputs it has not applied replayed on it.</summary>
    public PredictionState State { get; private set; }

    /// <summary>Inputs sent and not yet applied by the server, oldest first.</summary>
    public IReadOnlyList<PredictionInput> Pending => _pending;

    /// <summary>Where the tank is drawn: the prediction plus what remains of the last corrections.</summary>
    public Vector2 DrawnPosition => new(State.Position.X + _offset.X, State.Position.Y + _offset.Y);

    /// <summary>The heading the tank is drawn with, degrees about z.</summary>
    public float DrawnDegrees => PuppetPose.Wrap(State.Degrees + _turnOffset);

    /// <summary>World units between the drawn tank and the prediction.</summary>
    public float DrawnOffset => new Vector2(_offset.X, _offset.Y).Length();

    /// <summary>Puts the tank where the server placed it, with no offset and no pending input (the welcome, a respawn).</summary>
    public void Reset(PredictionState state)
    {
        State = state;
        HasState = true;
        _pending.Clear();
        _facingBefore.Clear();
        _offset = Vector3.Zero;
        _turnOffset = 0f;
    }

    /// <summary>
    /// One client tick: moves the prediction by <paramref name="input"/> and keeps it for replay; what remains of the
    /// drawing offset shrinks. Before the server's first state nothing moves.
    /// </summary>
    public void Apply(in PredictionInput input)
    {
        _offset *= BlendPerTick;
        _turnOffset *= BlendPerTick;
        if (_offset.LengthSquared() < 1e-8f) _offset = Vector3.Zero;
        if (!HasState) return;
        if (_pending.Count == MaxPending)
        {
            _pending.RemoveAt(0);
            _facingBefore.RemoveAt(0);
        }

        _pending.Add(input);
        _facingBefore.Add(State.Facing);
        State = PredictionSteering.Step(State, input, TickLength, Speed, Bounds);
    }

    /// <summary>
    /// The server's state of the tank after it applied input tick <paramref name="lastApplied"/>: inputs up to it are
    /// dropped, the rest replayed on <paramref name="server"/>. The facing the controls asked for is kept from the
    /// prediction (the server does not send it).
    /// </summary>
    public void Correct(PredictionState server, long lastApplied)
    {
        if (!HasState)
        {
            Reset(server);
            return;
        }

        int applied = 0;
        while (applied < _pending.Count && _pending[applied].Tick <= lastApplied) applied++;
        _pending.RemoveRange(0, applied);
        _facingBefore.RemoveRange(0, applied);

        Vector2 drawnBefore = DrawnPosition;
        float degreesBefore = DrawnDegrees;
        PredictionState replayed = server;
        replayed.Facing = _pending.Count > 0 ? _facingBefore[0] : State.Facing;
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++) replayed = PredictionSteering.Step(replayed, _pending[i], TickLength, Speed, Bounds);
        }

        State = replayed;
        var diff = new Vector3(drawnBefore - new Vector2(replayed.Position.X, replayed.Position.Y), 0f);
        if (diff.Length() > SnapDistance)
        {
            _offset = Vector3.Zero;
            _turnOffset = 0f;
            return;
        }

        _offset = diff;
        _turnOffset = PuppetPose.Wrap(degreesBefore - replayed.Degrees);
    }
}
