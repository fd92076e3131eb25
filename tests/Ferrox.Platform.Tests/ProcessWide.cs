namespace Ferrox.Tests.Platform;

/// <summary>
/// Tests that change a process-wide value of the engine's layer (the process's log sinks or preference store, the
/// reachability or URL-opener stand-ins, the damaged-file clock): they run one at a time, with no other test running.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide values";
}
