// The engine, the log sinks and the game's class-wide values are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
