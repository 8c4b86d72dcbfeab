// Benchmarks: `dotnet run -c Release --project bench/Skylark.Bench -- <frames|window|flight|menus>`.
return Skylark.Bench.BenchProgram.Run(args);
