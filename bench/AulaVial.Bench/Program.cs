// Run: dotnet run -c Release --project bench/AulaVial.Bench (add --filter '*' to skip the menu)
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(AulaVial.Bench.FrameBenchmarks).Assembly).Run(args);
