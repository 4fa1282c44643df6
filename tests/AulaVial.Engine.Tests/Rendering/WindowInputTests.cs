using System.Diagnostics;
using AulaVial.Engine;
using AulaVial.Engine.Raylib;

namespace AulaVial.Engine.Tests.Rendering;

/// <summary>
/// Real key and pointer events sent to a real window while a frame is busy: a press and release
/// both before the next frame still reach the game, in order. Skipped without a display or
/// xdotool unless AULAVIAL_REQUIRE_ALL=1.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowInputTests
{
    private const string Title = "AulaVial input test";

    private static string? Xdotool() => new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.FirstOrDefault(File.Exists);

    /// <summary>In one slow frame, sends a tap of Space and a click on the button, then watches the frames after.</summary>
    private sealed class QuickPresses : Component
    {
        public string Xdotool = "";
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
            if (Frames == 10)
            {
                var id = Run("search", "--sync", "--onlyvisible", "--name", "^" + Title + "$").Trim().Split('\n')[0];
                // Press and release the key, then the button, before this frame ends: the window
                // reads them all in one poll, none of them held by then.
                Run("mousemove", "--sync", "--window", id, "640", "360", "key", "space", "click", "1");
            }
            if (Frames == 40) ((RaylibHost)Host).RequestClose();
        }

        private string Run(params string[] args)
        {
            var info = new ProcessStartInfo(Xdotool) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(10_000) || p.ExitCode != 0) Failure += $"xdotool {string.Join(' ', args)} failed: {p.StandardError.ReadToEnd()}\n";
            return output;
        }
    }

    [SkippableFact]
    public void AKeyTapAndAClickBetweenTwoFramesReachTheGameInOrder()
    {
        WindowCollection.SkipWithoutDisplay();
        var xdotool = Xdotool();
        if (xdotool == null && Environment.GetEnvironmentVariable("AULAVIAL_REQUIRE_ALL") == "1")
            Assert.Fail("AULAVIAL_REQUIRE_ALL=1 but xdotool is not installed.");
        Skip.If(xdotool == null, "no xdotool");

        QuickPresses probe = null!;
        int clicks = 0;
        using var host = new RaylibHost(new HostOptions
        {
            Title = Title,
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
            probe.Xdotool = xdotool!;
        });
        host.Run("Input");

        Assert.Equal("", probe.Failure);
        Assert.Equal(1, probe.SpaceDowns);
        Assert.Equal(1, clicks);
        Assert.Equal(["KeyDown Space", "Char", "KeyUp Space", "ButtonDown", "ButtonUp"], probe.Seen);
    }
}
