using Ferrox.Bench;

// dotnet run -c Release --project bench/Ferrox.Bench -- [scenario…] [--ticks N] [--warmup N] [--tanks N] [--move velocity|settransform] [--verbose] [--sections]
// Prints one line per scenario on stdout:
// scenario=NAME ticks=N median_ms=X p99_ms=Y alloc_bytes_per_tick=Z raw_step_median_ms=W [fields of the scenario, e.g. tanks=N bullets=N]
//   gc0=N gc1=N gc2=N gc_max_pause_ms=X tick_max_ms=Y (collections and the longest pause during the measured ticks)
return BenchCommand.Run(args);
