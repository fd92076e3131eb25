// The engine owns its state per flow of execution (input, main-thread queue, scene registry, pointer routing, random
// streams, a host's log capture), so test classes run in parallel, one collection each. The few that change what stays
// process-wide (the process's log sinks and preference store, the network and URL-opener stand-ins, the damaged-file
// clock) share the serial collection ProcessWide, which runs on its own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
