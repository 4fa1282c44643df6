/*
 * Compares the cost of drawing the trainer's board through the engine with direct Raylib calls for
 * the same visible items, in one window. Run loads and fills the screen, then gives control to
 * host.Run, and a FrameTimer component does the measuring from LateUpdate. After the warm-up it
 * captures the visible shapes and texts once, then alternates a bare block with an engine block
 * until the rounds are full and closes the window. Only then does Run go on to print from the
 * timer's lists and counters.
 */
using System.Diagnostics;
using System.Numerics;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using AulaVial.Core;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Screens;
using AulaVial.Trainer;
using RColor = Raylib_cs.Color;
using RRect = Raylib_cs.Rectangle;
using static AulaVial.Bench.Stats;

namespace AulaVial.Bench;

/// <summary>
/// A drawn frame of the trainer's board with 300 players (the real screen, frame loop, layout and
/// RaylibRenderer) beside a bare Raylib-cs loop drawing what is visible of it: every rectangle and
/// text the window shows, taken from the screen once, as plain Raylib calls with the same font and
/// scissor. Blocks of each in turn, in one window and run. Needs a display (xvfb-run).
/// Arguments: [frames a block] (default 300) [players] (default 300); or "outlines" [frames a block]
/// for <see cref="OutlineDrawBenchmark"/>.
/// </summary>
internal static class BoardDrawBenchmark
{
    /// <summary>
    /// LateUpdate calls before the capture: the counter starts at -120 and is raised before it is
    /// tested, so it reaches 0 on the 120th call.
    /// </summary>
    private const int Warmup = 120;
    private const int Rounds = 5;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "outlines" && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return OutlineDrawBenchmark.Run(args[1..], Path.Combine(AppContext.BaseDirectory, "Content", "Fonts"));
        var frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 300;
        var players = args.Length > 1 && int.TryParse(args[1], out var p) ? p : 300;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The board drawing benchmark needs a display: run it under xvfb-run.");
            return 2;
        }
        var fonts = Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");
        using var host = new RaylibHost(new HostOptions
        {
            Quality = BrakeSceneBenchmark.Quality, // held: a window left to choose steps down on a loaded machine
            Title = "AulaVial board draw benchmark", Width = 1280, Height = 720, TargetFps = 0, LogToConsole = false,
            FontPath = Path.Combine(fonts, "DejaVuSans.ttf"), BoldFontPath = Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
            HttpTransport = new FakeHttpTransport(), PingTransport = new FakePingTransport(), NameResolver = new FakeNameResolver(),
            PreferencesPath = Path.Combine(Path.GetTempPath(), "aulavial-bench-prefs.json"),
        });
        // A frame cap would make EndDrawing wait, and the wait would be measured as work. The bare
        // loop draws in the same window, so this lifts it for both sides.
        Raylib_cs.Raylib.SetTargetFPS(0);
        host.MakeCurrent();
        AppServices.Settings = ClientSettings.Create("http://127.0.0.1:9/admin/", "secreto-de-pruebas-0001", "127.0.0.1");
        GameScenes.Register();
        // With no course the screen's own reloads ask for nothing, so the rows stay as filled
        // below and the single capture keeps matching what the engine draws.
        GameDataProfesor.GetInstance().Curso = null;
        var scene = host.LoadFirstScene(GameScenes.AdminMain);
        // A long list is applied over several frames. The warm-up has to outlast them, since
        // Capture takes whatever stands on the screen when it ends.
        scene.FindObjectOfType<AdminMainUiController>()!.InstantiateRankingElements(BoardClass.Players(players, scored: false));
        var timer = scene.CreateObject("BoardDrawTimer").AddComponent<FrameTimer>();
        timer.Frames = frames;
        timer.Window = host;
        // Baked once at 96 and scaled to each label's size when drawn. Loading needs the window's
        // graphics context, so it comes after the host is made.
        timer.Font = Raylib_cs.Raylib.LoadFontEx(Path.Combine(fonts, "DejaVuSans.ttf"), 96, null, 0);
        host.Run();

        // Pairs each bare block with the engine block that ran right after it, so a slow spell of
        // the machine tends to weigh on both: 0.50 ms bare and 0.60 ms engine give 1.20.
        var ratios = timer.Engine.Zip(timer.Bare, (e, b) => e / b).Order().ToList();
        Console.WriteLine($"Trainer's board, {players} players, 1280x720, {Rounds} rounds of {frames} frames, bare and engine in turn:");
        Console.WriteLine($"  drawn: {timer.Shapes} rectangles and {timer.Texts} texts visible, of {timer.Widgets} widgets on the screen");
        Console.WriteLine($"  bare Raylib-cs, the visible shapes and texts:  {timer.Bare.Min(),7:0.000} ms/frame best, {Median(timer.Bare),7:0.000} median");
        Console.WriteLine($"  engine (screen, frame loop, RaylibRenderer):   {timer.Engine.Min(),7:0.000} ms/frame best, {Median(timer.Engine),7:0.000} median");
        Console.WriteLine($"  ratio engine / bare, median round:             {Median(ratios),7:0.00}x (goal <= 1.2x)");
        Console.WriteLine($"  engine frame split, same frames: drawing {timer.RenderShareMs:0.000} ms (of which the widget calls issued {timer.WidgetShareMs:0.000} ms; " +
            $"the rest clear, swap and the GPU), input, update, sequences and layout {Median(timer.Engine) - timer.RenderShareMs:0.000} ms; a layout pass after a change {timer.LayoutMs:0.000} ms");
        Console.WriteLine($"  engine draw calls: {timer.EngineStats}");
        Console.WriteLine($"  engine layout: {timer.LayoutPasses}");
        Console.WriteLine($"  bare draw calls: {timer.Shapes} shapes + {timer.BareGlyphs} glyphs = {timer.Shapes + timer.BareGlyphs}, {timer.BareScissors} scissor calls");
        return 0;
    }


    private readonly record struct Shape(RRect Rect, float Radius, RColor Color, RRect Clip);

    private readonly record struct Label(string Text, Vector2 At, float Size, RColor Color, RRect Clip);

    private sealed class FrameTimer : Component
    {
        public int Frames;
        public RaylibHost Window = null!;
        public Raylib_cs.Font Font;
        /// <summary>
        /// Milliseconds a frame, one entry a round. The bare entry of a round is added first, then
        /// its engine entry, so the two lists pair by index.
        /// </summary>
        public readonly List<double> Engine = new(), Bare = new();
        public int Shapes, Texts, Widgets, BareGlyphs, BareScissors;
        public double LayoutMs;
        public string EngineStats = "", LayoutPasses = "";
        private readonly List<Shape> _shapes = new();
        private readonly List<Label> _labels = new();
        private int _count = -Warmup;
        private readonly Stopwatch _watch = new();
        private long _renderTicks, _widgetTicks;
        private int _measured;

        /// <summary>
        /// Stopwatch ticks turned into milliseconds and averaged over the sampled frames; Max
        /// avoids dividing by zero when none was sampled.
        /// </summary>
        public double RenderShareMs => _renderTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, _measured);
        public double WidgetShareMs => _widgetTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, _measured);

        protected override void LateUpdate()
        {
            _count++;
            if (_count < 0) return;
            // Leaves out the first engine frame drawn after each bare block. With 300 frames a
            // block, counts 2 to 300 are sampled, then 302 to 600: 299 a round, 1,495 over five
            // rounds.
            if (_count > 0 && _count % Frames != 1)
            {
                // The engine's last frame, drawn before this one's update: its drawing and the widget pass's CPU.
                var stats = Window.RaylibRenderer.Stats;
                _renderTicks += stats.RenderTicks;
                _widgetTicks += stats.Ticks;
                _measured++;
            }
            // Must run only once: a second call would append the same items again and inflate the
            // counts.
            if (_count == 0) Capture();
            if (_count % Frames != 0) return;
            if (_count > 0) Engine.Add(_watch.Elapsed.TotalMilliseconds / Frames);
            // Met at count 1,500 with 300 frames a block. Testing before the next bare block
            // leaves no bare entry without its engine pair.
            if (Engine.Count == Rounds)
            {
                Split();
                Window.RequestClose();
                return;
            }
            // The whole bare block runs inside this one update. The watch restarts only after it,
            // so the engine's block holds none of its time.
            Bare.Add(BareLoop());
            _watch.Restart();
        }

        /// <summary>The engine frame's parts, each timed on its own over a block of frames.</summary>
        private void Split()
        {
            var host = GameHost.Current!;
            var renderer = Window.RaylibRenderer;
            EngineStats = renderer.Stats.ToString();
            // Read before the loop below, whose forced passes would add to these counters.
            LayoutPasses = $"{host.Ui.Passes} layout passes run, {host.Ui.SkippedPasses} frames with nothing to lay out";
            var watch = Stopwatch.StartNew();
            // The pass itself, made to run as after a change: a frame of the board with nothing changed skips it,
            // so its code is warmed up here first.
            for (var round = 0; round < 2; round++)
            {
                watch.Restart();
                for (var i = 0; i < Frames; i++)
                {
                    host.LayoutChanges.Mark();
                    host.Ui.Layout(host.Scenes.ActiveScene!, cull: true);
                }
                LayoutMs = watch.Elapsed.TotalMilliseconds / Frames;
            }
        }

        /// <summary>What the window draws now: the same items the renderer keeps after its clip test.</summary>
        private void Capture()
        {
            var host = GameHost.Current!;
            var m = host.Ui.Mapping;
            foreach (var batch in host.Ui.DrawOrder)
            {
                if (!batch.Canvas.IsActiveAndEnabled) continue;
                foreach (var rt in batch.Items)
                {
                    Widgets++;
                    if (!rt.GameObject.ActiveInHierarchy || rt.GroupAlpha <= 0.001f || RaylibRenderer.OutsideClip(rt.WorldRect, rt.ClipRect)) continue;
                    var r = Screen(rt.WorldRect, m);
                    // An unclipped item gets the whole window as its clip, so these numbers must
                    // match the Width and Height set in Run.
                    var clip = rt.ClipRect == Rect.Infinite ? new RRect(0, 0, 1280, 720) : Screen(rt.ClipRect, m);
                    switch (rt.Graphic)
                    {
                        case Image img when img.Enabled && img.Color.a > 0.001f:
                            // Shapes and texts go to separate lists, so the bare loop draws all
                            // the shapes before the first text; draw order holds within each list.
                            _shapes.Add(new Shape(r, img.CornerRadius * m.Scale, ToR(img.Color), clip));
                            break;
                        case Text text when text.Enabled && !string.IsNullOrEmpty(text.Value):
                            // A chosen size above 0 wins over the set one. The text starts at the
                            // box's left edge, centred in height: size 20 in a 40-pixel box at Y
                            // 100 lands at 110.
                            var size = (text.ChosenFontSize > 0 ? text.ChosenFontSize : text.FontSize) * m.Scale;
                            _labels.Add(new Label(text.Value, new Vector2(r.X, r.Y + (r.Height - size) / 2), size, ToR(text.Color), clip));
                            break;
                    }
                }
            }
            Shapes = _shapes.Count;
            Texts = _labels.Count;
            BareGlyphs = _labels.Sum(l => l.Text.Count(c => !char.IsWhiteSpace(c)));
            BareScissors = _shapes.Count + _labels.Count;
        }

        /// <summary>The reference: per frame clear, then each visible shape and text in order, under its clip.</summary>
        private double BareLoop()
        {
            var watch = new Stopwatch();
            // These first frames are drawn but neither timed nor counted in the divisor.
            const int settle = 20;
            for (var f = 0; f < settle + Frames; f++)
            {
                if (f == settle) watch.Start();
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new RColor(43, 47, 54, 255));
                foreach (var s in _shapes)
                {
                    Scissor(s.Clip);
                    // Raylib takes roundness from 0 to 1 as a share of half the shorter side, not
                    // a radius: 8 pixels on a 100 by 32 box gives 16 / 32 = 0.5. The inner Max
                    // guards against a zero side.
                    if (s.Radius > 0) Raylib_cs.Raylib.DrawRectangleRounded(s.Rect, Math.Min(1, 2 * s.Radius / Math.Max(1, Math.Min(s.Rect.Width, s.Rect.Height))), 8, s.Color);
                    else Raylib_cs.Raylib.DrawRectangleRec(s.Rect, s.Color);
                }
                foreach (var l in _labels)
                {
                    Scissor(l.Clip);
                    Raylib_cs.Raylib.DrawTextEx(Font, l.Text, l.At, l.Size, 0, l.Color);
                }
                // The last item's clip would otherwise stay on and confine the next frame's clear
                // to its rectangle.
                Raylib_cs.Raylib.EndScissorMode();
                Raylib_cs.Raylib.EndDrawing();
            }
            return watch.Elapsed.TotalMilliseconds / Frames;
        }

        /// <summary>
        /// Scissors take whole pixels: the corner is truncated and the size rounded up, so a width
        /// of 20.2 becomes 21.
        /// </summary>
        private static void Scissor(RRect c) =>
            Raylib_cs.Raylib.BeginScissorMode((int)c.X, (int)c.Y, (int)Math.Ceiling(c.Width), (int)Math.Ceiling(c.Height));

        private static RRect Screen(Rect r, CanvasMapping m)
        {
            var p = m.ToScreen(r.Position);
            return new RRect(p.X, p.Y, r.Width * m.Scale, r.Height * m.Scale);
        }

        private static RColor ToR(Engine.Color c)
        {
            var (r, g, b, a) = c.ToBytes();
            return new RColor(r, g, b, a);
        }
    }
}
