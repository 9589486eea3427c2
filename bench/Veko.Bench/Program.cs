using BenchmarkDotNet.Running;

// Run all benchmarks: dotnet run -c Release --project bench/Veko.Bench -- --filter '*'
// The park's measuring programs: dotnet run -c Release --project bench/Veko.Bench -- park-trip | park-memory
// Another player's wait while callers ask for password digests: ... -- server-stall [SECONDS]
// The server's memory under many players' logins, its kept answers bounded: ... -- kept-answers-memory [PLAYERS] [LOGINS]
if (Veko.Bench.Park.ParkTripProgram.TryRun(args)) return;
if (Veko.Bench.Server.ServerStallProgram.TryRun(args)) return;
if (Veko.Bench.Server.KeptAnswersMemoryProgram.TryRun(args)) return;
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
