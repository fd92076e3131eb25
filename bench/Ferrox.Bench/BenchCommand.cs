/*
 * Turns the arguments, in one left-to-right pass, into a list of scenario names and one
 * BenchOptions, then hands each name to ScenarioRunner in turn. All names are checked against
 * ScenarioRegistry before the first run starts. Result lines go to stdout and complaints to
 * stderr, so the figures can be read by a script. The exit code is 0 when every run was healthy, 1
 * when a scenario failed, and 2 for an unknown option or scenario or a bad tank count.
 */
namespace Ferrox.Bench;

/// <summary>Reads the command line, runs the scenarios asked for (all when none is named) and prints their lines.</summary>
internal static class BenchCommand
{
    public static int Run(string[] args)
    {
        var names = new List<string>();
        var options = new BenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                // The value is consumed by the extra i++: in "--ticks 500 engine" the loop goes on
                // at "engine". Zero is refused because the runner divides by the tick count and
                // takes percentiles of the ticks.
                case "--ticks" when i + 1 < args.Length && int.TryParse(args[i + 1], out int ticks) && ticks > 0:
                    options.Ticks = ticks;
                    i++;
                    break;
                // Zero is allowed here, unlike for --ticks: it only leaves the warm-up loop
                // without a pass.
                case "--warmup" when i + 1 < args.Length && int.TryParse(args[i + 1], out int warmup) && warmup >= 0:
                    options.Warmup = warmup;
                    i++;
                    break;
                case "--tanks" when i + 1 < args.Length && int.TryParse(args[i + 1], out int tanks) && tanks >= Scenarios.StressScenario.FewestTanks:
                    options.Tanks = tanks;
                    i++;
                    break;
                // Reached when the guarded case above did not match: the value is missing, not a
                // whole number or too small.
                case "--tanks":
                    Console.Error.WriteLine("--tanks takes a whole number of at least " + Scenarios.StressScenario.FewestTanks);
                    return 2;
                case "--move" when i + 1 < args.Length:
                    options.MoveBySetTransform = args[++i] switch
                    {
                        "settransform" => true,
                        "velocity" => false,
                        _ => throw new ArgumentException("--move takes velocity or settransform"),
                    };
                    break;
                case "--verbose":
                    options.Verbose = true;
                    break;
                case "--sections":
                    options.Sections = true;
                    break;
                case "--frame-classes":
                    // The runner creates its TickSections only when Sections is set, so the class
                    // timing needs both.
                    options.Sections = true;
                    options.FrameClasses = true;
                    break;
                case "--no-jit-settle":
                    options.NoJitSettle = true;
                    break;
                case "-h" or "--help":
                    Console.WriteLine("usage: Ferrox.Bench [scenario…] [--ticks N] [--warmup N] [--tanks N] [--move velocity|settransform] [--verbose] [--sections] [--frame-classes] [--no-jit-settle]");
                    Console.WriteLine("scenarios: " + string.Join(" ", ScenarioRegistry.Names));
                    return 0;
                default:
                    // A word with a single dash, such as "-x", counts as a scenario name and is
                    // refused by the check below.
                    if (a.StartsWith("--", StringComparison.Ordinal))
                    {
                        Console.Error.WriteLine("unknown option " + a);
                        return 2;
                    }

                    names.Add(a);
                    break;
            }
        }

        if (names.Count == 0) names.AddRange(ScenarioRegistry.Names);
        // A mistyped last name stops the command here, before the earlier scenarios have spent
        // their time.
        foreach (string name in names)
        {
            if (!ScenarioRegistry.Contains(name))
            {
                Console.Error.WriteLine("unknown scenario " + name + "; known: " + string.Join(" ", ScenarioRegistry.Names));
                return 2;
            }
        }

        int failures = 0;
        foreach (string name in names)
        {
            ScenarioResult result = ScenarioRunner.Run(name, options);
            Console.WriteLine(result.ToLine());
            // A failed scenario has its line printed too, and the ones after it still run.
            if (result.Healthy) continue;
            Console.Error.WriteLine("scenario " + name + " FAILED: " + result.Problem);
            failures++;
        }

        return failures == 0 ? 0 : 1;
    }
}
