namespace Ferrox.Bench;

/// <summary>Command-line choices shared by every scenario. Null counts mean "the scenario's own".</summary>
internal sealed class BenchOptions
{
    public int? Ticks { get; set; }

    public int? Warmup { get; set; }

    /// <summary>Tanks of the stress scenario (the player's among them); null for its default.</summary>
    public int? Tanks { get; set; }

    /// <summary>Place moving bodies by transform instead of by velocity (the engine's default), to compare the two.</summary>
    public bool MoveBySetTransform { get; set; }

    /// <summary>Details on stderr (event counts, the raw world's allocations); stdout keeps its one line per scenario.</summary>
    public bool Verbose { get; set; }

    /// <summary>Time and bytes per step of the tick over the measured ticks, on stderr (the steps are timed one by one).</summary>
    public bool Sections { get; set; }

    /// <summary>With the sections, each frame step timed by its component's class too (which adds its own cost to the frame section).</summary>
    public bool FrameClasses { get; set; }

    /// <summary>Skip the throwaway run that lets the JIT settle before a tick-timed scenario (to see the cold figures).</summary>
    public bool NoJitSettle { get; set; }
}
