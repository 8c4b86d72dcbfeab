// Benchmarks: `dotnet run -c Release --project bench/Skylark.Bench -- <scenes|frames|flight|feel|window|island|menus|missions|gameplay|monkey>`.
return Skylark.Bench.BenchProgram.Run(args);
