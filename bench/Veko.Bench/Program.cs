using BenchmarkDotNet.Running;

// Run all benchmarks: dotnet run -c Release --project bench/Veko.Bench -- --filter '*'
// The park's measuring programs: dotnet run -c Release --project bench/Veko.Bench -- park-trip | park-memory
if (Veko.Bench.Park.ParkTripProgram.TryRun(args)) return;
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
