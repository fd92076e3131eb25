using Ferrox.Platform.Logging;

namespace Ferrox.Tests.Frontend;

[Collection(ProcessAlone.Name)]
public class FrontEndSoakTests
{
    private const int Cycles = 200;
    private const int Baseline = 20;
    private const long HeapBudgetBytes = 256 * 1024;

    // Two hundred rounds of main page → match → game over → Retry → reload: nothing throws, every scene left behind is
    // collected (its page controller and arena are gone once the collector has run; every cycle's scene is watched, as
    // one dead scene kept by something the engine holds across loads is all it takes), and the managed heap after a
    // full collection at the last cycle is within 256 KB of cycle 20.
    [Trait(TestCategory.Key, TestCategory.Soak)]
    [Fact]
    public void Two_hundred_retries_log_no_exception_and_leave_the_heap_where_it_was()
    {
        // Only this sink: the test host keeps everything written to stderr, which would count as heap growth.
        var exceptions = new ExceptionLines();
        Log.SetSinks(exceptions);
        try
        {
            using var host = FreshGame.NewHost(1.0 / 60.0, seed: 909, captureLog: false);
            var cycle = new RetryCycle(host);
            cycle.Begin();
            long baseline = 0;
            var scenes = new List<WeakReference>();
            for (int i = 1; i <= Cycles; i++)
            {
                Remember(scenes);
                cycle.RunOnce();
                if (i == Baseline)
                {
                    // The test host's own threads make a one-off allocation of about 280 KB a second or so into a long
                    // test, whatever the test does (seen with a sleep before the baseline); let it pass first.
                    Thread.Sleep(3000);
                    baseline = SettledHeap();
                }
            }

            long growth = SettledHeap() - baseline;
            // The last scene left is still reachable through the class-wide player tank reference until the next match
            // registers its own tank; every older one must be gone.
            int kept = scenes.SkipLast(2).Chunk(2).Count(pair => pair.Any(w => w.IsAlive));
            Assert.True(exceptions.Lines.Count == 0, "logged exceptions:\n" + string.Join("\n", exceptions.Lines.Take(3)));
            Assert.Equal(Cycles, cycle.Cycles);
            Assert.True(kept == 0, kept + " of " + (Cycles - 1) + " scenes left behind are still alive");
            Assert.True(growth <= HeapBudgetBytes, "the heap grew by " + growth / 1024 + " KB from cycle 20 to cycle 200");
            Assert.Equal(Cycles, GameManager.playsCount);
        }
        finally
        {
            Log.SetSinks(new StderrLogSink());
        }
    }

    // The current scene's page controller and its arena (the object its match is played under).
    private static void Remember(List<WeakReference> scenes)
    {
        scenes.Add(new WeakReference(UIHandler.Instance));
        scenes.Add(new WeakReference(UIHandler.Instance!.maingameObject));
    }

    // The live managed heap: a blocking, compacting full collection (large objects too), then what the collector holds.
    private static long SettledHeap()
    {
        for (int i = 0; i < 2; i++)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        return GC.GetTotalMemory(forceFullCollection: false);
    }

    private sealed class ExceptionLines : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(LogChannel channel, string line)
        {
            if (channel == LogChannel.Error && line.StartsWith("Exception", StringComparison.Ordinal)) lock (Lines) Lines.Add(line);
        }
    }
}
