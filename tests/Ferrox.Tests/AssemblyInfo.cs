// The game's class-wide values (GameManager.instance, the wallet's cache and listeners, the sound switches, the process's
// preference store and log sinks) are process-wide by design: the game's tests run one at a time. The engine's own
// tests, which share nothing, run in parallel in Ferrox.Platform.Tests.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
