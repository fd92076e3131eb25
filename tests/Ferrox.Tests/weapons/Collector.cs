using System.Collections;
using Ferrox.Platform.Core;

namespace Ferrox.Tests.Weapons;

/// <summary>
/// Starts a pickup's pull-in from inside a tick, as a tank's contact step does, and notes the game time of the tick in
/// which it did. Put it on the collecting tank's stand-in.
/// </summary>
internal sealed class Collector : Component
{
    private Component? _pickup;
    private Func<IEnumerator>? _attract;

    /// <summary>Game time of the tick that started the pull-in; negative until then.</summary>
    public double CollectedAt { get; private set; } = -1;

    public void CollectNextTick(Component pickup, Func<IEnumerator> attract)
    {
        _pickup = pickup;
        _attract = attract;
    }

    protected internal override void Update()
    {
        if (_attract is null || _pickup is null) return;
        CollectedAt = Time.timeAsDouble;
        _pickup.StartRoutine(_attract());
        _attract = null;
    }
}
