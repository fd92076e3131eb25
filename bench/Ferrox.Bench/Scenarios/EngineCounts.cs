namespace Ferrox.Bench.Scenarios;

/// <summary>What the engine scenario's components saw, to check the run did real work.</summary>
internal sealed class EngineCounts
{
    public long FrameSteps;
    public long Contacts;
    public long Senses;
}
