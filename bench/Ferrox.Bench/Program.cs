using Ferrox.Bench;

// dotnet run -c Release --project bench/Ferrox.Bench -- [scenario…] [--ticks N] [--warmup N] [--move velocity|settransform] [--verbose]
// Prints one line per scenario on stdout:
// scenario=NAME ticks=N median_ms=X p99_ms=Y alloc_bytes_per_tick=Z raw_step_median_ms=W
return BenchCommand.Run(args);
