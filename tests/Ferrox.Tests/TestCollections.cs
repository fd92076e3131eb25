namespace Ferrox.Tests;

/// <summary>
/// Tests that measure or replace what the process has only one of (the managed heap, the process's log sinks): they run
/// after the others, alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessAlone
{
    public const string Name = "Alone in the process";
}

/// <summary>
/// Tests that start the game's window under a virtual X server of their own: xvfb-run's choice of a free display number
/// is not safe against another xvfb-run at the same moment, so they take turns (with each other only).
/// </summary>
[CollectionDefinition(Name)]
public sealed class VirtualDisplay
{
    public const string Name = "Virtual display";
}

/// <summary>
/// The trait of the long tests: the soaks (many matches played through by the scripted player) and the whole-match
/// replays. <c>dotnet test</c> runs them; <c>dotnet test --filter "Category!=Soak"</c> leaves them out.
/// </summary>
public static class TestCategory
{
    public const string Key = "Category";
    public const string Soak = "Soak";
}
