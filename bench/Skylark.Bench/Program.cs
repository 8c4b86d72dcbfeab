// Benchmarks: `dotnet run -c Release --project bench/Skylark.Bench -- <frames|flight|feel|window|island|menus>`.
return Skylark.Bench.BenchProgram.Run(args);
