using System.Globalization;

namespace Ferrox.Bench;

/// <summary>The figures of one scenario run, printed as one machine-readable line.</summary>
internal sealed record ScenarioResult(string Name, int Ticks, double MedianMs, double P99Ms, double AllocBytesPerTick, double? RawStepMedianMs, string? Problem)
{
    /// <summary>Fields a scenario adds after the common ones, already in "name=value" form, space-separated.</summary>
    public string? Extra { get; init; }

    public bool Healthy => Problem is null;

    public string ToLine()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        string raw = RawStepMedianMs is double r ? r.ToString("0.000", inv) : "-";
        return "scenario=" + Name + " ticks=" + Ticks.ToString(inv) + " median_ms=" + MedianMs.ToString("0.000", inv) +
               " p99_ms=" + P99Ms.ToString("0.000", inv) + " alloc_bytes_per_tick=" + AllocBytesPerTick.ToString("0.###", inv) +
               " raw_step_median_ms=" + raw + (Extra is null ? "" : " " + Extra);
    }
}
