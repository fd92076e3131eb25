using System.Numerics;
using Ferrox.Platform.Core;

namespace Ferrox.Bench;

/// <summary>
/// For --verbose: the bytes one player bullet costs to make from its template and destroy at once, on the scenario's
/// own engine after the measured ticks (so the spare physics bodies and fixtures of the run are there to reuse).
/// </summary>
internal static class BulletCost
{
    private const int Samples = 200;

    // Far outside every arena, so the bullets touch nothing.
    private static readonly Vector3 FarAway = new(10_000f, 10_000f, 0f);

    public static string Measure()
    {
        long made = 0;
        long destroyed = 0;
        for (int i = 0; i < Samples + 1; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            GameObject bullet = GameObject.Instantiate(Ferrox.Tanks.BulletTemplates.Player, FarAway, Quaternion.Identity);
            long between = GC.GetAllocatedBytesForCurrentThread();
            GameObject.DestroyImmediate(bullet);
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (i == 0) continue;   // the first may grow the engine's lists
            made += between - before;
            destroyed += after - between;
        }

        return $"one bullet made and destroyed: {(made + destroyed) / Samples} bytes (made {made / Samples}, destroyed {destroyed / Samples})";
    }
}
