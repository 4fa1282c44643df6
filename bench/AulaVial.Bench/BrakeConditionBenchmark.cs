/*
 * Measures seven driving conditions one after another and prints the bare time, the engine time
 * and their ratio for each. Run loads the brake scene, adds a ConditionTimer to it and waits in
 * host.Run. The timer works from LateUpdate: it starts a condition, alternates blocks of bare and
 * engine frames, and closes the window after the last condition. Results gains one entry per
 * started condition, so its index is also the index into Conditions. Scene options, game setup and
 * the bare loop come from BrakeSceneBenchmark.
 */
using System.Diagnostics;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;

namespace AulaVial.Bench;

/// <summary>
/// The brake test's drawn frame under each driving condition (rain, fog, night lights, the drunk
/// vision's post passes at levels 2 and 3), each beside the bare Raylib-cs loop of the same
/// meshes, lit shader and sky, in turns in one window and one run.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/AulaVial.Bench -- conditions [frames]
/// </summary>
internal static class BrakeConditionBenchmark
{
    private const int Rounds = 3;
    /// <summary>
    /// Untimed frames after a condition starts; the count begins again for each condition.
    /// </summary>
    private const int Warmup = 120;

    private static readonly (string Name, Mode Mode, int Speed, int Level)[] Conditions =
    [
        ("normal 80", Mode.NORMAL, 80, 0),
        ("drunk 2 (passes 0,1,4)", Mode.DRUNK, 80, 2),
        ("drunk 3 (passes 0,1,4,3)", Mode.DRUNK, 80, 3),
        ("wet (rain, wipers)", Mode.WET_ROAD, 80, 0),
        ("ice", Mode.ICE_ROAD, 80, 0),
        ("fog", Mode.FOG, 80, 0),
        ("night (headlights)", Mode.NIGHT, 100, 0),
    ];

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("No display: the drawn frames need xvfb-run.");
            return 0;
        }
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 150;
        using var host = new RaylibHost(BrakeSceneBenchmark.Options("AulaVial brake conditions benchmark"));
        Raylib_cs.Raylib.SetTargetFPS(0);
        BrakeSceneBenchmark.Game(host);
        var scene = host.LoadFirstScene(GameScenes.CarBrake);
        var timer = scene.CreateObject("ConditionTimer").AddComponent<ConditionTimer>();
        timer.Frames = frames;
        timer.Window = host;
        host.Run();

        Console.WriteLine($"Brake test drawn per condition, 1280x720, {Rounds} rounds of {frames} frames each, bare and engine in turn (ms/frame, median):");
        Console.WriteLine($"  {"condition",-26} {"bare",8} {"engine",8} {"ratio",7}");
        for (var i = 0; i < timer.Results.Count; i++)
        {
            var (bare, engine) = timer.Results[i];
            // Each round's engine time is divided by the bare time of the same round before the
            // median is taken, so this can differ from the ratio of the two printed medians.
            var ratio = Stats.Median(engine.Zip(bare, (e, b) => e / b));
            Console.WriteLine($"  {Conditions[i].Name,-26} {Stats.Median(bare),8:0.000} {Stats.Median(engine),8:0.000} {ratio,6:0.00}x");
        }
        Console.WriteLine("  goal: ratio <= 1.5x, engine <= 4 ms");
        return 0;
    }

    /// <summary>Per condition: start it, let the car get going, then rounds of bare frames and engine frames.</summary>
    private sealed class ConditionTimer : Component
    {
        public int Frames;
        public RaylibHost Window = null!;
        public readonly List<(List<double> Bare, List<double> Engine)> Results = [];
        private int condition = -1;
        private int count;
        private readonly Stopwatch watch = new();

        protected override void LateUpdate()
        {
            // The index test comes first because Results[-1] would throw. A condition ends on the
            // call after its last engine block was stored.
            if (condition < 0 || Results[condition].Engine.Count == Rounds)
            {
                if (++condition == Conditions.Length)
                {
                    Window.RequestClose();
                    return;
                }
                var (_, mode, speed, level) = Conditions[condition];
                Scene.FindObjectOfType<CarBrakeSceneController>()!.StartNewMode(mode, speed, level);
                Scene.Find(CarBrakeScenePanels.RoundInitPanel)?.SetActive(false);
                Results.Add(([], []));
                count = 0;
                return;
            }
            count++;
            // With 150 frames, blocks meet at counts 120, 270, 420 and 570: the first only starts
            // a pair, the middle two store an engine block and start another, the last only
            // stores.
            if (count < Warmup || (count - Warmup) % Frames != 0)
            {
                return;
            }
            if (count > Warmup)
            {
                Results[condition].Engine.Add(watch.Elapsed.TotalMilliseconds / Frames);
            }
            if (Results[condition].Engine.Count == Rounds)
            {
                return;
            }
            var frame = new RenderFrame();
            frame.Collect(Window);
            Results[condition].Bare.Add(BrakeSceneBenchmark.BareLoop(frame, Frames));
            // Restarted after the bare block, so that block's time stays out of the engine figure.
            watch.Restart();
        }
    }
}
