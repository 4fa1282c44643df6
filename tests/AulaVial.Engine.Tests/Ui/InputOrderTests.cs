/*
 * Plays several input edges within one tick and checks that the UI handles them one at a time, in
 * the order they were queued. Most tests build a canvas with two buttons and a text field, put a
 * lambda in the source's Next, and tick the host, which polls the source. They then read the
 * journal filled by the widgets' listeners, or the host's input state. A lambda must be set before
 * its tick and serves one poll only. The last test uses the host's scripted input in place of a
 * source.
 */
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Ui;

/// <summary>
/// Everything that happened between two frames, delivered in one frame the way the window's source
/// delivers it: each edge at its own place and in its own turn.
/// </summary>
public class InputOrderTests
{
    /// <summary>Plays one list of input actions in the next frame.</summary>
    private sealed class OneFrame : IInputSource
    {
        /// <summary>
        /// Null means a frame without input. Build's own tick and any tick a test runs without
        /// setting it rely on that.
        /// </summary>
        public Action<InputState>? Next;

        public void Poll(InputState state)
        {
            Next?.Invoke(state);
            // Dropped after one poll, so a further tick does not replay the same edges.
            Next = null;
        }
    }

    private sealed class Screen
    {
        public HeadlessHost Host = null!;
        public OneFrame Source = new();
        public InputField Field = null!;
        public readonly List<string> Journal = new();

        // Canvas points; the window is the reference size, so pixels are canvas units.
        public static readonly Vector2 A = new(340, 600), B = new(940, 600), FieldAt = new(640, 200);
    }

    /// <summary>
    /// Gives a screen that has already had one frame with no input, so its widgets are laid out
    /// before a test aims clicks at them.
    /// </summary>
    private static Screen Build()
    {
        var sc = new Screen();
        sc.Host = TestHost.With(s =>
        {
            var root = Widgets.NewCanvas(s).GameObject;
            foreach (var (name, at) in new[] { ("A", Screen.A), ("B", Screen.B) })
            {
                var b = Widgets.NewButton(root, name, name);
                // The point is the button's centre, so half the size is taken off: A covers x 190
                // to 490 and B 790 to 1090, both y 550 to 650. The field ends at y 236, so no
                // point falls on two widgets.
                b.RectTransform.Place(Anchor.TopLeft, at.X - 150, at.Y - 50, 300, 100);
                b.OnClick.AddListener(() => sc.Journal.Add("click " + name));
            }
            sc.Field = Widgets.NewInputField(root, "Field", "");
            sc.Field.RectTransform.Place(Anchor.TopLeft, Screen.FieldAt.X - 200, Screen.FieldAt.Y - 36, 400, 72);
            sc.Field.OnEndEdit.AddListener(t => sc.Journal.Add("end " + t));
        });
        sc.Host.InputSource = sc.Source;
        sc.Host.Tick();
        return sc;
    }

    /// <summary>
    /// Both edges land in the same frame, so the button is already up when the frame ends. A reader
    /// of the held state alone would miss the click.
    /// </summary>
    private static void Click(InputState s, Vector2 at)
    {
        s.SetMouseButton(0, true, at);
        s.SetMouseButton(0, false, at);
    }

    [Fact]
    public void TwoClicksOnTwoButtonsBetweenFramesClickBothInTheirOrder()
    {
        var sc = Build();
        using var host = sc.Host;
        sc.Source.Next = s =>
        {
            // B goes first although A was created first, so the journal can only match if clicks
            // follow the edges and not the hierarchy.
            Click(s, Screen.B);
            Click(s, Screen.A);
        };
        host.Tick();
        Assert.Equal(["click B", "click A"], sc.Journal);
    }

    [Fact]
    public void ReleasedOnOneButtonAndPressedOnTheOtherInOneFrameClicksOnlyTheFirst()
    {
        var sc = Build();
        using var host = sc.Host;
        sc.Source.Next = s => s.SetMouseButton(0, true, Screen.A);
        host.Tick();
        // The release completes the click begun on A in the frame before, and the press on B then
        // stays held. B's click is only journalled after the release in the third frame.
        sc.Source.Next = s =>
        {
            s.SetMouseButton(0, false, Screen.A);
            s.SetMouseButton(0, true, Screen.B);
        };
        host.Tick();
        Assert.Equal(["click A"], sc.Journal);
        Assert.True(host.InputState.GetMouseButton(0));
        sc.Source.Next = s => s.SetMouseButton(0, false, Screen.B);
        host.Tick();
        Assert.Equal(["click A", "click B"], sc.Journal);
    }

    [Fact]
    public void TypingAfterEnterDoesNotGoToTheFieldEnterClosed()
    {
        var sc = Build();
        using var host = sc.Host;
        // Traced in order: the click focuses the field, "hoy" loses its last letter to Backspace,
        // and 'z' makes "hoz". Enter ends the edit, so 'x' finds no focused field.
        sc.Source.Next = s =>
        {
            Click(s, Screen.FieldAt);
            foreach (var c in "hoy") s.AddTypedChar(c);
            s.SetKey(Key.Backspace, true);
            s.SetKey(Key.Backspace, false);
            s.AddTypedChar('z');
            s.SetKey(Key.Enter, true);
            s.SetKey(Key.Enter, false);
            s.AddTypedChar('x');
        };
        host.Tick();
        Assert.Equal("hoz", sc.Field.Text);
        Assert.False(sc.Field.IsFocused);
        // The single entry shows that the edit ended once, with the text as it stood at Enter.
        Assert.Equal(["end hoz"], sc.Journal);
    }

    [Fact]
    public void KeyTapsBetweenFramesAreDownInTheFrameThoughNotHeldAndEachCounts()
    {
        var sc = Build();
        using var host = sc.Host;
        sc.Source.Next = s =>
        {
            s.SetKey(Key.Space, true);
            s.SetKey(Key.Space, false);
            s.SetKey(Key.Space, true);
            s.SetKey(Key.Space, false);
            s.SetKey(Key.A, true);
        };
        host.Tick();
        var st = host.InputState;
        // Two full taps give down and up in the same frame with a count of 2, while the held state
        // follows the last edge and is false.
        Assert.Equal((true, false, true, 2), (st.GetKeyDown(Key.Space), st.GetKey(Key.Space), st.GetKeyUp(Key.Space), st.KeyDownCount(Key.Space)));
        Assert.Equal((true, true), (st.GetKeyDown(Key.A), st.GetKey(Key.A)));
        Assert.Equal(
            [InputEventKind.KeyDown, InputEventKind.KeyUp, InputEventKind.KeyDown, InputEventKind.KeyUp, InputEventKind.KeyDown],
            st.Events.Select(e => e.Kind));
        // The next frame starts empty: a tap is one frame's press, a held key is still held.
        host.Tick();
        // The same state object is read again after a tick without input, so this also relies on
        // the host keeping one InputState from frame to frame.
        Assert.Equal((false, 0, true, false), (st.GetKeyDown(Key.Space), st.Events.Count, st.GetKey(Key.A), st.GetKeyDown(Key.A)));
    }

    [Fact]
    public void ScriptedTapsAndClicksKeepTheOrderTheyWereAskedFor()
    {
        using var host = TestHost.With(s => Widgets.NewCanvas(s));
        host.Tick();
        host.Input.TapKey(Key.Space);
        host.Input.TapKey(Key.Enter);
        host.Input.ClickAt(100, 100);
        host.Tick();
        var st = host.InputState;
        // Button events are written by kind alone because a key means nothing for them. The list
        // proves that three separate calls share one frame without being merged or reordered.
        Assert.Equal(["KeyDown Space", "KeyUp Space", "KeyDown Enter", "KeyUp Enter", "ButtonDown", "ButtonUp"],
            st.Events.Select(e => e.Kind is InputEventKind.ButtonDown or InputEventKind.ButtonUp ? e.Kind.ToString() : $"{e.Kind} {e.Key}"));
        Assert.True(st.GetKeyDown(Key.Space) && !st.GetKey(Key.Space));
    }
}
