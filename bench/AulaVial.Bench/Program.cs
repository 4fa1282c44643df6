// Run: dotnet run -c Release --project bench/AulaVial.Bench (add --filter '*' to skip the menu)
// Brake scene (physics step, drawn frame): xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/AulaVial.Bench -- brake
// Car scenes (each brake condition, the circuit driving, the drunk passes alone) beside both bare references: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/AulaVial.Bench -- conditions
// Drawing: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/AulaVial.Bench -- draw
// Board reload frame (main-thread time, answer read on a worker): dotnet run -c Release --project bench/AulaVial.Bench -- board-reload
// Cold start beside a bare Raylib-cs program: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/AulaVial.Bench -- cold-start
// Game data check beside a bare JSON read: dotnet run -c Release --project bench/AulaVial.Bench -- --filter "*GameDataCheck*"
// Board drawn with 300 players beside a bare Raylib-cs loop: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/AulaVial.Bench -- board-draw
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "draw") return AulaVial.Bench.DrawBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "cold-start") return AulaVial.Bench.ColdStartBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "bare-window") return AulaVial.Bench.ColdStartBenchmark.BareWindow();
if (args.Length > 0 && args[0] == "board-draw") return AulaVial.Bench.BoardDrawBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "board-reload") return AulaVial.Bench.BoardReloadBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "conditions") return AulaVial.Bench.BrakeConditionBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "brake") return AulaVial.Bench.BrakeSceneBenchmark.Run(args[1..]);

return RunBenchmarks(args);

// Apart, so the bare window's start does not load BenchmarkDotNet.
static int RunBenchmarks(string[] args)
{
    BenchmarkSwitcher.FromAssembly(typeof(AulaVial.Bench.FrameBenchmarks).Assembly).Run(args);
    return 0;
}
