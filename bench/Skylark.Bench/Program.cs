// Benchmarks: `dotnet run -c Release --project bench/Skylark.Bench -- <frames|window|micro>`.
return Skylark.Bench.BenchProgram.Run(args);
