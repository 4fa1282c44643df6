using System.Runtime.InteropServices;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;
using AulaVial.Engine.Tests.Support;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>
/// Real key and pointer events sent to a real window while a frame is busy: a press and release
/// both before the next frame still reach the game, in order. The events go through the X server's
/// test extension from this process (starting a helper process from inside a GL process upsets
/// Mesa's next window). Skipped without a display or the extension's library unless AULAVIAL_REQUIRE_ALL=1.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowInputTests
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    private const nuint SpaceKeysym = 0x20;

    private static bool HasTestExtension() =>
        NativeLibrary.TryLoad(Xtst, out var lib) && NativeLibrary.TryLoad(X11, out var x11) && lib != 0 && x11 != 0;

    /// <summary>In one slow frame, taps Space and clicks the button, then watches the frames after.</summary>
    private sealed class QuickPresses : Component
    {
        public readonly List<string> Seen = new();
        public int SpaceDowns, Frames;
        public string Failure = "";

        protected override void Update()
        {
            Frames++;
            var state = Host.InputState;
            SpaceDowns += state.KeyDownCount(Key.Space);
            foreach (var e in state.Events)
                Seen.Add(e.Kind is InputEventKind.KeyDown or InputEventKind.KeyUp ? $"{e.Kind} {e.Key}" : e.Kind.ToString());
            if (Frames == 10) SendBetweenFrames();
            if (Frames == 40) ((RaylibHost)Host).RequestClose();
        }

        // Press and release the key, then the button, before this frame ends: the window reads
        // them all in its one poll at the frame's end, none of them held by then.
        private void SendBetweenFrames()
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                Failure = "cannot open the display";
                return;
            }
            try
            {
                var at = Raylib_cs.Raylib.GetWindowPosition();
                XTestFakeMotionEvent(display, -1, (int)at.X + 640, (int)at.Y + 360, 0);
                uint space = XKeysymToKeycode(display, SpaceKeysym);
                XTestFakeKeyEvent(display, space, 1, 0);
                XTestFakeKeyEvent(display, space, 0, 0);
                XTestFakeButtonEvent(display, 1, 1, 0);
                XTestFakeButtonEvent(display, 1, 0, 0);
                XSync(display, 0);
            }
            finally
            {
                XCloseDisplay(display);
            }
        }
    }

    [SkippableFact]
    public void AKeyTapAndAClickBetweenTwoFramesReachTheGameInOrder()
    {
        WindowCollection.SkipWithoutDisplay();
        bool xtest = HasTestExtension();
        if (!xtest && Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1")
            Assert.Fail("AULAVIAL_REQUIRE_ALL=1 but libXtst is not installed.");
        Skip.IfNot(xtest, "no libXtst");

        // A display of its own: with the whole suite's windows on one display, another test's window
        // opened on top would take these events.
        using var display = PrivateDisplay.Start();
        using var useDisplay = display.Use();
        QuickPresses probe = null!;
        int clicks = 0;
        using var host = new RaylibHost(new HostOptions
        {
            Title = "AulaVial input test",
            LogToConsole = false,
            HttpTransport = new FakeHttpTransport(),
            PingTransport = new FakePingTransport(),
        });
        host.Scenes.Register("Input", s =>
        {
            var canvas = Widgets.NewCanvas(s);
            var button = Widgets.NewButton(canvas.GameObject, "Btn", "PULSA");
            button.RectTransform.Place(Anchor.Center, 0, 0, 400, 200);
            button.OnClick.AddListener(() => clicks++);
            probe = canvas.GameObject.AddComponent<QuickPresses>();
        });
        host.Run("Input");
        host.Dispose();

        Assert.Equal("", probe.Failure);
        Assert.DoesNotContain(host.Log.Entries, e => e.Text.Contains("Window input read once a frame"));
        Assert.Equal(1, probe.SpaceDowns);
        Assert.Equal(1, clicks);
        Assert.Equal(["KeyDown Space", "Char", "KeyUp Space", "ButtonDown", "ButtonUp"], probe.Seen);
    }
}
