// The game's tests run in parallel, as the engine's do: every test's engine has its own game state (the class-wide
// values), preference store, log capture and network answer, and every test that writes files has a folder of its own.
// Tests that share something the process has only one of are grouped in collections (see TestCollections).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
