// Run: dotnet run -c Release --project bench/AulaVial.Bench (add --filter '*' to skip the menu)
// Brake scene (physics step, drawn frame): xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/AulaVial.Bench -- brake
// Brake test per condition: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/AulaVial.Bench -- conditions
// Drawing: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/AulaVial.Bench -- draw
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "draw") return AulaVial.Bench.DrawBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "conditions") return AulaVial.Bench.BrakeConditionBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "brake") return AulaVial.Bench.BrakeSceneBenchmark.Run(args[1..]);

BenchmarkSwitcher.FromAssembly(typeof(AulaVial.Bench.FrameBenchmarks).Assembly).Run(args);
return 0;
