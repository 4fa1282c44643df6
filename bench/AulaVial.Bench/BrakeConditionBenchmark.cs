/*
 * Drives the engine's own frame loop from inside: a timing component is added to the loaded scene,
 * and its LateUpdate decides when to warm up, run the references, time engine frames and close the
 * window, which is what lets host.Run return. Run does this for the brake scene's conditions
 * first, then CircuitDrawBenchmark does it for the circuit in a second window. Each component
 * gathers its rounds in a public list that is read once its loop has ended. The conditions' lists
 * are matched to their names by index alone, so the order of Conditions must hold throughout.
 */
using System.Diagnostics;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using AulaVial.Car.Brake;
using AulaVial.Circuit;
using AulaVial.Data;
using AulaVial.Screens;

namespace AulaVial.Bench;

/// <summary>
/// The car scenes' drawn frames: the brake test under each driving condition (rain, fog, night
/// lights, the drunk vision at levels 2 and 3) and the circuit while driving, each beside two bare
/// Raylib-cs loops of the same meshes (one plain lit shader and no sky; the project's lit shader and
/// sky), in turns in one window; then the drunk vision's post passes alone beside as many bare passes.
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/AulaVial.Bench -- conditions [frames]
/// </summary>
internal static class BrakeConditionBenchmark
{
    private const int Rounds = 3;
    private const int Warmup = 120;

    /// <summary>
    /// Name is both the printed label and the text the filter searches; Mode, Speed and Level go
    /// straight to StartNewMode. Level is nonzero only for the drunk entries.
    /// </summary>
    private static readonly (string Name, Mode Mode, int Speed, int Level)[] AllConditions =
    [
        ("normal 80", Mode.NORMAL, 80, 0),
        ("drunk 2 (passes 0,1,4)", Mode.DRUNK, 80, 2),
        ("drunk 3 (passes 0,1,4,3)", Mode.DRUNK, 80, 3),
        ("wet (rain, wipers)", Mode.WET_ROAD, 80, 0),
        ("ice", Mode.ICE_ROAD, 80, 0),
        ("fog", Mode.FOG, 80, 0),
        ("night (headlights)", Mode.NIGHT, 100, 0),
    ];

    // AULAVIAL_BENCH_ONLY=word: only the scenes whose name holds it ("circuit" for the circuit), to look at one quickly.
    private static readonly string? Only = Environment.GetEnvironmentVariable("AULAVIAL_BENCH_ONLY") is { Length: > 0 } o ? o : null;

    /// <summary>
    /// Static initialisers run in textual order, so this must stay below AllConditions and Only.
    /// The match is case-sensitive: "drunk" keeps two entries, while "circuit" keeps none and the
    /// first window closes at the timer's first LateUpdate.
    /// </summary>
    private static readonly (string Name, Mode Mode, int Speed, int Level)[] Conditions =
        AllConditions.Where(c => Only == null || c.Name.Contains(Only, StringComparison.Ordinal)).ToArray();

    public static int Run(string[] args)
    {
        // A missing display counts as a skipped run, not a failure, hence exit code 0.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("No display: the drawn frames need xvfb-run.");
            return 0;
        }
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 60;
        // Declared outside the using block so the results can be read after the window is
        // disposed; this first instance only gives way to the one the scene creates.
        var timer = new ConditionTimer();
        using (var host = new RaylibHost(BrakeSceneBenchmark.Options("AulaVial brake conditions benchmark")))
        {
            // Zero lifts Raylib's frame cap; with a cap, the elapsed time would include waiting.
            Raylib_cs.Raylib.SetTargetFPS(0);
            BrakeSceneBenchmark.Game(host);
            var scene = host.LoadFirstScene(GameScenes.CarBrake);
            timer = scene.CreateObject("ConditionTimer").AddComponent<ConditionTimer>();
            timer.Frames = frames;
            timer.Window = host;
            host.Run();
        }
        // Measured only after the first host is disposed, since Raylib holds one window at a time.
        // Null means the filter left the circuit out, and its row is then not printed.
        var circuit = Only == null || "circuit, driving".Contains(Only, StringComparison.Ordinal) ? CircuitDrawBenchmark.Measure(frames) : null;

        Console.WriteLine($"Car scenes drawn, 1280x720, {Rounds} rounds of {frames} frames each: plain bare, current bare and engine in turn; " +
            $"drawing quality {RenderQuality.NameOf(BrakeSceneBenchmark.Quality)} (held).");
        Console.WriteLine("Plain bare: the same meshes (same triangle counts, same camera) with one plain lit shader (ambient and sun) and no sky.");
        Console.WriteLine("Current bare: the same meshes with the project's lit shader (its plainest program: no lamps, texture or fog) and its sky (clouds, sun) behind them.");
        Console.WriteLine("ms/frame and ratio engine / bare, median of the rounds (min–max):");
        Console.WriteLine(CarRounds.Header);
        for (var i = 0; i < timer.Results.Count; i++)
        {
            Console.WriteLine(CarRounds.Line(Conditions[i].Name, timer.Results[i]));
        }
        if (circuit != null) Console.WriteLine(CarRounds.Line("circuit, driving", circuit));
        Console.WriteLine();
        Console.WriteLine("Drunk post passes alone (the effect's steps as the renderer draws them, runs of steps a fusion joins as one pass,");
        Console.WriteLine($"with the project's pass shaders) beside as many bare passes that copy their source as the effect has steps,");
        Console.WriteLine($"and as many as the renderer draws, {Rounds} rounds of {frames} frames:");
        Console.WriteLine($"  {"",-26} {"steps",5} {"drawn",5} {"drunk passes",-22} {"bare, steps",-22} {"ratio",-18} {"bare, drawn",-22} {"ratio",-18}");
        // Ratios are taken within each round and then spread, not computed from the two medians,
        // so a slow spell of the machine tends to weigh on both sides of a ratio.
        foreach (var (name, steps, drawn, pairs) in timer.Passes)
        {
            Console.WriteLine($"  {name,-26} {steps,5} {drawn,5} {CarRounds.Spread(pairs.Select(p => p.Engine)),-22} " +
                $"{CarRounds.Spread(pairs.Select(p => p.Bare)),-22} {CarRounds.Spread(pairs.Select(p => p.Engine / p.Bare), "0.00", "x"),-18} " +
                $"{CarRounds.Spread(pairs.Select(p => p.BareDrawn)),-22} {CarRounds.Spread(pairs.Select(p => p.Engine / p.BareDrawn), "0.00", "x"),-18}");
        }
        // The goals are only printed: no result is compared with them, and the exit code stays 0.
        Console.WriteLine("  goals: car scenes <= 1.3x the plain bare scene, drunk passes <= 1.2x the bare passes");
        return 0;
    }

    /// <summary>Per condition: start it, let the car get going, then rounds of both references and engine frames.</summary>
    private sealed class ConditionTimer : Component
    {
        public int Frames;
        public RaylibHost Window = null!;
        public readonly List<List<CarRound>> Results = [];
        public readonly List<(string Name, int Steps, int Drawn, List<(double Engine, double Bare, double BareDrawn)> Pairs)> Passes = [];
        /// <summary>
        /// Reference times taken just before an engine block, kept until that block ends and both
        /// go into one CarRound.
        /// </summary>
        private (double Plain, double Current) pending;
        /// <summary>
        /// Index into Conditions and Results; -1 until the first LateUpdate starts condition 0.
        /// </summary>
        private int condition = -1;
        private int count;
        private long rendered;
        private readonly Stopwatch watch = new();

        protected override void LateUpdate()
        {
            // Reached one frame after a condition's last round. The pass measurement must come
            // before the increment, because it needs the drunk scene still showing and reads the
            // name through the current index.
            if (condition < 0 || Results[condition].Count == Rounds)
            {
                if (condition >= 0 && Conditions[condition].Mode == Mode.DRUNK)
                {
                    MeasurePasses();
                }
                if (++condition == Conditions.Length)
                {
                    Window.RequestClose();
                    return;
                }
                var (_, mode, speed, level) = Conditions[condition];
                Scene.FindObjectOfType<CarBrakeSceneController>()!.StartNewMode(mode, speed, level);
                Scene.Find(CarBrakeScenePanels.RoundInitPanel)?.SetActive(false);
                Results.Add([]);
                count = 0;
                return;
            }
            count++;
            // Adds one sample per frame of the block. With 60 frames, counts 121 to 180 give 60
            // samples; count 120 is left out because the block only starts there.
            if (count > Warmup && watch.IsRunning)
            {
                rendered += Window.RaylibRenderer.Stats.RenderTicks;
            }
            // With 60 frames this lets through counts 120, 180, 240 and 300: the first only takes
            // references and starts the clock, and each later one closes a round.
            if (count < Warmup || (count - Warmup) % Frames != 0)
            {
                return;
            }
            if (count > Warmup)
            {
                // Stopwatch ticks become milliseconds per frame: at a frequency of 1,000,000,000,
                // 120,000,000 ticks over 60 frames give 2 ms.
                Results[condition].Add(new CarRound(pending.Plain, pending.Current, watch.Elapsed.TotalMilliseconds / Frames,
                    rendered * 1000.0 / Stopwatch.Frequency / Frames));
            }
            rendered = 0;
            // After the last round no new references are run; the next LateUpdate moves on to the
            // next condition.
            if (Results[condition].Count == Rounds)
            {
                return;
            }
            // The references run to their end inside this call, so the clock is restarted after it
            // to keep their time out of the engine's block.
            pending = CarRounds.References(Window, Frames);
            watch.Restart();
        }

        private void MeasurePasses()
        {
            // One collected frame serves all the runs, so the effect and the bare passes work from
            // the same picture of the scene.
            var frame = new RenderFrame();
            frame.Collect(Window);
            var pairs = new List<(double, double, double)>();
            int steps = PassChain.PassCount(frame), drawn = PassChain.DrawnCount(frame);
            for (int r = 0; r < Rounds; r++)
            {
                // Each round runs the effect, then one copy pass per step, then one per pass
                // really drawn. If 4 steps were drawn as 3 passes, the bare runs would make 4 and
                // 3 copies.
                pairs.Add((PassChain.Run(frame, Frames, bare: false), PassChain.Run(frame, Frames, bare: true, barePasses: steps),
                    PassChain.Run(frame, Frames, bare: true, barePasses: drawn)));
            }
            Passes.Add((Conditions[condition].Name, steps, drawn, pairs));
        }
    }
}

/// <summary>
/// The circuit while the car drives through the town (past the introduction, the first junction
/// answered to the right), in rounds beside both bare references of what it draws.
/// </summary>
internal static class CircuitDrawBenchmark
{
    /// <summary>
    /// Separate from the constant of the same name in BrakeConditionBenchmark, whose value the
    /// printed heading uses for the circuit row too; keep the two equal.
    /// </summary>
    private const int Rounds = 3;

    public static List<CarRound> Measure(int frames)
    {
        using var host = new RaylibHost(BrakeSceneBenchmark.Options("AulaVial circuit benchmark"));
        Raylib_cs.Raylib.SetTargetFPS(0);
        BrakeSceneBenchmark.Game(host);
        var scene = host.LoadFirstScene(GameScenes.CarCircuit);
        var timer = scene.CreateObject("CircuitTimer").AddComponent<CircuitTimer>();
        timer.Frames = frames;
        timer.Window = host;
        host.Run();
        return timer.Results;
    }

    private sealed class CircuitTimer : Component
    {
        private const int Warmup = 120;
        public int Frames;
        public RaylibHost Window = null!;
        public readonly List<CarRound> Results = [];
        private (double Plain, double Current) pending;
        /// <summary>
        /// -1 while the introduction stands; from 0 on, the LateUpdate calls since the game was
        /// started, so the warm-up excludes the introduction.
        /// </summary>
        private int count = -1;
        private float since;
        private readonly Stopwatch watch = new();

        protected override void LateUpdate()
        {
            // Looked up each frame, inactive objects included; if none is found, the direction
            // check below is simply false.
            var auto = Scene.FindObjectOfType<CarAutoController>(includeInactive: true);
            var controller = Scene.FindObjectOfType<CarCircuitSceneController>()!;
            if (count < 0)
            {
                // The introduction stands for a moment before the trainee can start.
                since += Time.DeltaTime;
                if (since > 1.5f)
                {
                    controller.StartNewGame();
                    count = 0;
                }
                return;
            }
            // Answers right whenever a choice is open, during warm-up and timed rounds alike, so
            // the drive does not wait for a trainee.
            if (auto is { canChooseDirection: true })
            {
                controller.SelectRightDirection();
            }
            count++;
            if (count < Warmup || (count - Warmup) % Frames != 0)
            {
                return;
            }
            // At the first stop, count 120, there is no finished block to record yet; with 60
            // frames the rounds are added at 180, 240 and 300, and the last closes the window.
            if (count > Warmup)
            {
                Results.Add(new CarRound(pending.Plain, pending.Current, watch.Elapsed.TotalMilliseconds / Frames));
            }
            if (Results.Count == Rounds)
            {
                Window.RequestClose();
                return;
            }
            pending = CarRounds.References(Window, Frames);
            watch.Restart();
        }
    }
}
