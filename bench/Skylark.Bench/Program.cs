// Benchmarks: `dotnet run -c Release --project bench/Skylark.Bench -- <frames|flight|window|island>`.
return Skylark.Bench.BenchProgram.Run(args);
