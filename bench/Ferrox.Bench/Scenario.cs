using Ferrox.Platform.Core;

namespace Ferrox.Bench;

/// <summary>
/// One benchmark. The runner gives it a fresh <see cref="HeadlessHost"/>, calls <see cref="Build"/>, runs
/// <see cref="WarmupTicks"/> ticks, then times <see cref="MeasuredTicks"/> ticks one by one. After every tick, outside
/// the timed window, <see cref="AfterTick"/> lets a scenario step a comparison (the raw physics world) and time it.
/// </summary>
internal abstract class Scenario
{
    public abstract string Name { get; }

    public virtual int WarmupTicks => 600;

    public virtual int MeasuredTicks => 3000;

    /// <summary>
    /// Whether the runner first plays a throwaway copy until the JIT has settled (<see cref="JitSettle"/>). False for
    /// scenarios that measure memory or a process's first steps, where the copy would be in the figure.
    /// </summary>
    public virtual bool SettlesJitFirst => true;

    /// <summary>Builds the scene inside the host's engine (the current one).</summary>
    public abstract void Build(HeadlessHost host, BenchOptions options);

    /// <summary>Runs after each tick, untimed by the runner; returns milliseconds of a comparison step, or null for none.</summary>
    public virtual double? AfterTick() => null;

    /// <summary>Extra lines for --verbose (on stderr): what the scenario saw happen.</summary>
    public virtual IEnumerable<string> Describe() => [];

    /// <summary>
    /// A scenario whose unit is not a tick measures itself here (after <see cref="Build"/>) and returns its result;
    /// null (the default) lets the runner time ticks.
    /// </summary>
    public virtual ScenarioResult? Measure(HeadlessHost host, BenchOptions options) => null;

    /// <summary>True while the runner times ticks (false during the build and the warm-up).</summary>
    public bool Measuring { get; set; }

    /// <summary>
    /// Called once the warm-up is over, just before the first timed tick: null when the scene holds what the scenario
    /// says it measures, else why not (the run then stops there and fails).
    /// </summary>
    public virtual string? BeforeMeasuring(HeadlessHost host) => null;

    /// <summary>True in the runner's throwaway copy (see <see cref="JitSettle"/>), set before <see cref="Build"/>.</summary>
    public bool Throwaway { get; set; }

    /// <summary>
    /// Called on the measured copy, before its build, with the throwaway copy that played the same ticks: a scenario may
    /// take figures measured there (a comparison that would disturb the measured ticks).
    /// </summary>
    public virtual void AfterThrowaway(Scenario throwaway)
    {
    }

    /// <summary>The measured ticks' median in milliseconds, set by the runner once they are over (before <see cref="LineFields"/>).</summary>
    public double MedianMs { get; set; }

    /// <summary>Fields the scenario adds to its line ("name=value", space-separated), or null for none.</summary>
    public virtual string? LineFields => null;

    /// <summary>Empty when the run was sound (the scene did what it should); else why not.</summary>
    public virtual string? Problem(HeadlessHost host) => null;
}
