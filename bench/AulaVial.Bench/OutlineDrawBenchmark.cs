/*
 * Times 60 outlined texts in one window under two engine settings and a plain drawing loop, so
 * that the three costs can be compared on the same machine state. Run builds the scene, hands its
 * settings to a Timer component and lets the host's frame loop drive it. Timer cuts the frames
 * into blocks, switches the renderer's outline mode at each block's end and runs the bare loop
 * between pairs of blocks. When it has enough rounds it asks the window to close, host.Run
 * returns, and Run prints what the Timer's lists hold.
 */
using System.Diagnostics;
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using RColor = Raylib_cs.Color;

using static AulaVial.Bench.Stats;

namespace AulaVial.Bench;

/// <summary>
/// A screen of 60 outlined texts (a score board's worth: size 28, outline 2) drawn by the engine with
/// baked outlines and with the eight offset copies they replace, beside a bare Raylib-cs loop drawing
/// the same texts without outlines (the floor: the fill alone). Blocks of each in turn, in one window.
/// Run through the board benchmark: board-draw outlines [frames a block].
/// </summary>
internal static class OutlineDrawBenchmark
{
    /// <summary>
    /// Engine frames passed before the first block, so that start-up work stays out of the times.
    /// </summary>
    private const int Warmup = 60;
    private const int Rounds = 5;
    private const int Texts = 60;

    /// <summary>
    /// Takes the frames a block from the first argument, or 300 when it is absent or not a number;
    /// fonts is the folder holding the two DejaVu files.
    /// </summary>
    public static int Run(string[] args, string fonts)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
        using var host = new RaylibHost(new HostOptions
        {
            Quality = BrakeSceneBenchmark.Quality, // held: a window left to choose steps down on a loaded machine
            Title = "AulaVial outline draw benchmark", Width = 1280, Height = 720, TargetFps = 0, LogToConsole = false,
            FontPath = Path.Combine(fonts, "DejaVuSans.ttf"), BoldFontPath = Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
            HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(), NameResolver = new FakeNameResolver(),
        });
        // With a frame cap, the wait for the next frame would be counted as drawing time.
        Raylib_cs.Raylib.SetTargetFPS(0);
        host.Scenes.Register("Outlines", scene =>
        {
            var canvas = Widgets.NewCanvas(scene).GameObject;
            Widgets.NewPanel(canvas, "Back", new Engine.Color(0.17f, 0.18f, 0.21f, 1), 0, shadow: false);
            for (int i = 0; i < Texts; i++)
            {
                var t = Widgets.NewText(canvas, "Score" + i, $"Puntos {12345 + i * 7}", 28, TextAnchor.UpperLeft, Engine.Color.White);
                t.OutlineColor = new Engine.Color(0, 0.77f, 0.42f, 1);
                t.OutlineWidth = 2;
                // Six columns by ten rows: text 59 falls in column 5, row 9, at (1070, 632), and
                // its 200x40 box still ends inside the 1280x720 window.
                t.RectTransform.Place(Anchor.TopLeft, 20 + i % 6 * 210, 20 + i / 6 * 68, 200, 40);
            }
            scene.CreateObject("Timer").AddComponent<Timer>();
        });
        host.LoadFirstScene("Outlines");
        var timer = host.Scenes.ActiveScene!.Get<Timer>("Timer");
        // LateUpdate divides by Frames and reads Window, so both are set before Run starts the
        // frames.
        timer.Frames = frames;
        timer.Window = host;
        // Loading a font uploads its glyph texture, which needs the graphics context of the window
        // the host has opened.
        timer.Font = Raylib_cs.Raylib.LoadFontEx(Path.Combine(fonts, "DejaVuSans.ttf"), 96, null, 0);
        host.Run();

        Console.WriteLine($"{Texts} outlined texts (size 28, outline 2), 1280x720, {Rounds} rounds of {frames} frames, each way in turn:");
        Console.WriteLine($"  bare Raylib-cs, the texts without outlines:   {timer.Bare.Min(),7:0.000} ms/frame best, {Median(timer.Bare),7:0.000} median");
        Console.WriteLine($"  engine, baked outlines ({timer.BakedCalls} draw calls):     {timer.Baked.Min(),7:0.000} ms/frame best, {Median(timer.Baked),7:0.000} median");
        Console.WriteLine($"  engine, eight copies a glyph ({timer.CopyCalls} calls): {timer.Copies.Min(),7:0.000} ms/frame best, {Median(timer.Copies),7:0.000} median");
        // Each round is divided by its own bare time before the median is taken, so a slow spell
        // of the machine weighs on both sides of a ratio. This relies on the lists pairing up
        // index by index.
        Console.WriteLine($"  ratios to bare, median round: baked {Median(timer.Baked.Zip(timer.Bare, (e, b) => e / b)),5:0.00}x, " +
            $"copies {Median(timer.Copies.Zip(timer.Bare, (e, b) => e / b)),5:0.00}x");
        return 0;
    }

    /// <summary>
    /// Measures from inside the frame loop. With 5 rounds, blocks 1, 3, 5, 7 and 9 are baked,
    /// blocks 2 to 10 by twos are copies, and the bare loop runs at the ends of blocks 0, 2, 4, 6
    /// and 8, so each list ends with five values.
    /// </summary>
    private sealed class Timer : Component
    {
        public int Frames;
        public RaylibHost Window = null!;
        public Raylib_cs.Font Font;
        public readonly List<double> Baked = new(), Copies = new(), Bare = new();
        public int BakedCalls, CopyCalls;
        /// <summary>
        /// Text and position of what the engine shows, collected once at frame 0 so that the bare
        /// loop draws the same strings in the same places.
        /// </summary>
        private readonly List<(string Text, Vector2 At)> _texts = new();
        /// <summary>
        /// Starts below zero: the 60th LateUpdate brings it to 0, which opens the first block.
        /// </summary>
        private int _count = -Warmup;
        private readonly Stopwatch _watch = new();

        protected override void LateUpdate()
        {
            _count++;
            if (_count < 0) return;
            var renderer = Window.RaylibRenderer;
            if (_count == 0)
            {
                foreach (var rt in GameHost.Current!.Ui.DrawOrder.SelectMany(b => b.Items))
                    if (rt.Graphic is Text t) _texts.Add((t.Value, rt.WorldRect.Position));
            }
            // Only block boundaries do any work; with 300 frames these are counts 0, 300, 600 and
            // so on.
            if (_count % Frames != 0) return;
            int block = _count / Frames; // the block that just ended: odd baked, even copies
            if (block > 0)
            {
                // The watch was restarted at the previous boundary, after the bare loop, so it
                // spans exactly Frames engine frames and none of the bare ones.
                var ms = _watch.Elapsed.TotalMilliseconds / Frames;
                // BakedOutlines still holds the mode of the block that has just ended, as it is
                // changed further down.
                if (renderer.BakedOutlines) { Baked.Add(ms); BakedCalls = renderer.Stats.DrawCalls; }
                else { Copies.Add(ms); CopyCalls = renderer.Stats.DrawCalls; }
            }
            // Leaving before another bare run keeps the three lists the same length.
            if (Copies.Count == Rounds)
            {
                Window.RequestClose();
                return;
            }
            // Runs once a round, before its baked block: at the very start and after each copies
            // block.
            if (!renderer.BakedOutlines || block == 0) Bare.Add(BareLoop());
            renderer.BakedOutlines = block % 2 == 0;
            _watch.Restart();
        }

        /// <summary>
        /// Draws its own frames to the same window while the engine's frame waits, and returns the
        /// mean milliseconds a frame.
        /// </summary>
        private double BareLoop()
        {
            var watch = new Stopwatch();
            const int settle = 20;
            for (var f = 0; f < settle + Frames; f++)
            {
                // The first 20 frames go untimed, letting the switch from engine drawing settle;
                // 300 frames a block means 320 drawn and 300 timed.
                if (f == settle) watch.Start();
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new RColor(43, 47, 54, 255));
                foreach (var (text, at) in _texts) Raylib_cs.Raylib.DrawTextEx(Font, text, at, 28, 0, RColor.White);
                Raylib_cs.Raylib.EndDrawing();
            }
            return watch.Elapsed.TotalMilliseconds / Frames;
        }
    }
}
