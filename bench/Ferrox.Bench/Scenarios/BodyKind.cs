/*
 * Selects the components EngineScenario gives a body.
 */
namespace Ferrox.Bench.Scenarios;

internal enum BodyKind
{
    Tank,
    Bullet,
    Pickup,
}
