/*
 * Builds two canvas screens in headless hosts and times a single Tick of each with
 * BenchmarkDotNet. Setup creates and warms up both hosts before anything is measured, the
 * benchmark methods then advance them one frame per call, and Cleanup disposes them. Scene state
 * carries on from call to call: the coroutines in Pulse and RowBlink keep changing alpha, tint and
 * labels, so the measured ticks include the work those changes cause.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using AulaVial.Engine;

namespace AulaVial.Bench;

/// <summary>
/// Headless cost of one frame (Tick at 60 fps) in steady state: a simple sign-in-like screen,
/// and a screen of 300 widgets (100 rows of text, picture and button in a scroll list) with a
/// sequence running on every row. Goal: at most 1 ms a frame and no allocation.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _simple = null!;
    private HeadlessHost _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _simple = Make("Simple", SimpleScreen);
        _busy = Make("Busy", BusyScreen);
    }

    private static HeadlessHost Make(string name, Action<Scene> build)
    {
        var host = new HeadlessHost(new HostOptions
        {
            LogToConsole = false,
            RandomSeed = 1,
            HttpTransport = new FakeHttpTransport(),
            PingTransport = new FakePingTransport(),
        });
        // The builder has to be registered before LoadFirstScene asks for it by the same name.
        host.Scenes.Register(name, build);
        host.LoadFirstScene(name);
        // Two seconds span about four of the half-second label swaps and a whole Pulse cycle of
        // about 1.1 s.
        host.RunFor(2f); // warm up: starts, layouts, first waits
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _simple.Dispose();
        _busy.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void SimpleScreenFrame()
    {
        // Two hosts live in this process, so each benchmark makes its own current before ticking
        // it.
        _simple.MakeCurrent();
        _simple.Tick();
    }

    [Benchmark]
    public void Screen300WidgetsWithSequencesFrame()
    {
        _busy.MakeCurrent();
        _busy.Tick();
    }

    private static void SimpleScreen(Scene s)
    {
        s.CreateObject("Main Camera").AddComponent<Camera>();
        var root = Widgets.NewCanvas(s).GameObject;
        var panel = Widgets.NewPanel(root, "Panel");
        panel.RectTransform.Place(Anchor.Center, 0, 0, 640, 420);
        var title = Widgets.NewText(panel.GameObject, "Title", "Código de acceso", 44, bold: true);
        title.RectTransform.StretchWidth(24, 60);
        var field = Widgets.NewInputField(panel.GameObject, "Code", "1234");
        field.RectTransform.Place(Anchor.Top, 0, 120, 480, 72);
        var ok = Widgets.NewButton(panel.GameObject, "BtnOk", "ENTRAR");
        ok.RectTransform.Place(Anchor.Top, 0, 240, 280, 72);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // Group is assigned only after AddComponent returns, and must be in place before Pulse's
        // coroutine first runs.
        panel.GameObject.AddComponent<Pulse>().Group = group;
    }

    private static void BusyScreen(Scene s)
    {
        s.CreateObject("Main Camera").AddComponent<Camera>();
        var root = Widgets.NewCanvas(s).GameObject;
        var list = Widgets.NewScrollList(root, "List", background: Color.FromHex("#3A3F47"));
        list.RectTransform.Place(Anchor.Center, 0, 0, 900, 640);
        // Each row carries three widgets on its own background image and starts two coroutines,
        // which makes 300 widgets and 200 running sequences.
        for (int i = 0; i < 100; i++)
        {
            var row = Widgets.NewImage(list.Content!.GameObject, $"Row{i}", Color.FromHex("#474D57"));
            row.RectTransform.SetSize(900, 72);
            var avatar = Widgets.NewImage(row.GameObject, "Avatar", Color.White, null);
            avatar.RectTransform.Place(Anchor.Left, 12, 0, 56, 56);
            var name = Widgets.NewText(row.GameObject, "Name", $"Jugador {i}", 28, TextAnchor.MiddleLeft);
            name.RectTransform.Stretch(84, 0, 300, 0);
            var b = Widgets.NewButton(row.GameObject, "Btn", "VER");
            b.RectTransform.Place(Anchor.Right, -12, 0, 200, 56);
            var blink = row.GameObject.AddComponent<RowBlink>();
            blink.Picture = avatar;
            blink.Label = name;
        }
        // Set once the rows exist: 100 rows of height 72 far exceed the view's 640, so half way
        // leaves rows hidden both above and below.
        list.VerticalNormalizedPosition = 0.5f;
    }

    /// <summary>Fades a group in and out with a reused wait, as screen controllers do.</summary>
    private sealed class Pulse : Component
    {
        public CanvasGroup Group = null!;
        /// <summary>
        /// The same instance is yielded at each step, so the loop creates no wait object per turn.
        /// </summary>
        private readonly WaitForSeconds _wait = new(0.1f);

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            float a = 0;
            while (true)
            {
                // A sawtooth: alpha climbs 0.1, 0.2 and so on to about 1, then falls to 0 in one
                // step.
                a = a >= 1 ? 0 : a + 0.1f;
                Group.Alpha = a;
                yield return _wait;
            }
        }
    }

    /// <summary>A per-row sequence: tints its picture every frame and swaps its label every half second.</summary>
    private sealed class RowBlink : Component
    {
        /// <summary>
        /// Shared by the rows, so a swap only changes a reference and builds no string.
        /// </summary>
        private static readonly string[] Labels = { "● ENTRÓ", "◐ JUGANDO" };
        public Image Picture = null!;
        public Text Label = null!;
        private readonly WaitForSeconds _half = new(0.5f);

        protected override void Start()
        {
            StartCoroutine(Tint());
            StartCoroutine(Swap());
        }

        private IEnumerator Tint()
        {
            float t = 0;
            while (true)
            {
                t += Time.DeltaTime;
                // Green swings between 0 and 1 around 0.5 with a period of 2π/3, about 2.1 s.
                // Summing DeltaTime keeps that pace independent of the frame rate.
                Picture.Color = new Color(1, 0.5f + 0.5f * MathF.Sin(t * 3), 0.2f, 1);
                yield return null;
            }
        }

        private IEnumerator Swap()
        {
            int k = 0;
            while (true)
            {
                // The lowest bit of k gives 0, 1, 0, 1, and remains a valid index even if k wraps
                // to a negative number.
                Label.Value = Labels[k++ & 1];
                yield return _half;
            }
        }
    }
}
