/*
 * Checks where widget trees written with the UiTree helpers end up, mostly as exact rectangles on
 * the 1280x720 canvas. The theory data pair a tree or a pin call with the rectangles expected; the
 * tests build it on a fresh canvas, tick once so that layout runs, and look the widgets up by
 * name. Other tests cover how the canvas scales with the window, which properties and bindings
 * reach the built widgets, and which combinations are refused with an exception.
 */
using System.Numerics;
using AulaVial.Engine;
using static AulaVial.Engine.UiTree;

namespace AulaVial.Engine.Tests.Ui;

public class LayoutTreeTests
{
    private static readonly TextStyle Plain = new(20, Color.White);

    /// <summary>Builds the tree on a canvas, lays it out, and returns the canvas rectangles of the named widgets.</summary>
    private static Rect[] Lay(UiNode tree, params string[] names)
    {
        using var host = TestHost.With(s => tree.Build(Widgets.NewCanvas(s).GameObject));
        host.Tick();
        var scene = host.Scenes.ActiveScene!;
        // ToArray reads the rectangles at once. A lazy sequence would be read by the caller after
        // the host had been disposed.
        return names.Select(n => scene.Get(n).RectTransform!.WorldRect).ToArray();
    }

    private static Rect R(float x, float y, float w, float h) => new(x, y, w, h);

    /// <summary>
    /// Two edges on an axis leave the size between them: 1280 - 10 - 30 = 1240 and 720 - 20 - 40 =
    /// 660. An edge with a size is measured from that edge, so right 40 and width 200 start at
    /// 1040. A size alone is centred: (1280 - 760) / 2 = 260. One edge alone stretches to the
    /// opposite side, and an axis with neither fills the parent.
    /// </summary>
    public static TheoryData<string, Func<RectTransform, RectTransform>, Rect> Pins => new()
    {
        { "all four edges", rt => rt.Pin(10, 20, 30, 40), R(10, 20, 1240, 660) },
        { "left edge, full height", rt => rt.Pin(left: 40, width: 480, top: 0, bottom: 0), R(40, 0, 480, 720) },
        { "top right corner", rt => rt.Pin(right: 40, width: 200, top: 36, height: 72), R(1040, 36, 200, 72) },
        { "bottom band", rt => rt.Pin(bottom: 0, height: 70), R(0, 650, 1280, 70) },
        { "centred by size alone", rt => rt.Pin(width: 760, height: 340), R(260, 190, 760, 340) },
        { "one edge stretches to the other side", rt => rt.Pin(left: 100), R(100, 0, 1180, 720) },
        { "nothing fills", rt => rt.Pin(), R(0, 0, 1280, 720) },
    };

    [Theory]
    [MemberData(nameof(Pins))]
    public void PinAnchorsToTheParentsEdges(string what, Func<RectTransform, RectTransform> pin, Rect expected)
    {
        using var host = TestHost.With(s => pin(Widgets.NewRect(Widgets.NewCanvas(s).GameObject, "Pinned")));
        host.Tick();
        var laid = host.Scenes.ActiveScene!.Get("Pinned").RectTransform!.WorldRect;
        // Compared without tolerance, which works as the cases come out in whole numbers. The
        // message names the case and shows both rectangles.
        Assert.True(expected == laid, $"{what}: {laid}, expected {expected}");
    }

    /// <summary>
    /// Two edges already settle the size of an axis, so a third value could contradict them. Pin
    /// itself throws, so no tick is needed, and each axis is tried separately.
    /// </summary>
    [Fact]
    public void PinRefusesBothEdgesAndASizeOnOneAxis()
    {
        using var host = TestHost.With(s => Widgets.NewCanvas(s));
        var rt = Widgets.NewRect(host.Scenes.ActiveScene!.Get("Canvas"), "Over");
        Assert.Throws<ArgumentException>(() => rt.Pin(left: 0, right: 0, width: 10));
        Assert.Throws<ArgumentException>(() => rt.Pin(top: 0, bottom: 0, height: 10));
    }

    /// <summary>
    /// Growing children split what is left after padding, gaps and fixed sizes: 1200 - 80 - 384 -
    /// 32 = 704 for the question text, and 400 over four shares gives 100 and 300. A hidden child
    /// gives up its height and its gap, putting C at 50 + 12 = 62; with KeepSlots it holds both,
    /// putting C at 124. Fitted content counts kept slots too, so Stop starts at 76 + 96 + 8 + 76 +
    /// 12 = 268.
    /// </summary>
    public static TheoryData<string, UiNode, string[], Rect[]> Trees => new()
    {
        {
            "row: fixed children a gap apart, aligned to the top left",
            Row(gap: 32, Box("A").Size(384, 216), Box("B").Size(100, 50)).Size(1120, 216).At(Anchor.TopLeft),
            ["A", "B"], [R(0, 0, 384, 216), R(416, 0, 100, 50)]
        },
        {
            "row with padding: a growing text takes the rest and the full height",
            Row(gap: 32, Picture("QuestionImage", 384, 216), Text("QuestionText", Plain).Grow()).Pad(40, 0).Size(1200, 216).At(Anchor.TopLeft),
            ["QuestionImage", "QuestionText"], [R(40, 0, 384, 216), R(456, 0, 704, 216)]
        },
        {
            "growing children share the rest by their shares",
            Row(gap: 0, Box("Fixed").Size(100, 10), Box("One").Grow(1), Box("Three").Grow(3)).Size(500, 40).At(Anchor.TopLeft),
            ["Fixed", "One", "Three"], [R(0, 0, 100, 10), R(100, 0, 100, 40), R(200, 0, 300, 40)]
        },
        {
            "column: a hidden child takes no room",
            Column(gap: 12, Box("A").Height(50), Box("B").Height(50).Hidden(), Box("C").Height(50)).Size(300, 400).At(Anchor.TopLeft),
            ["A", "C"], [R(0, 0, 300, 50), R(0, 62, 300, 50)]
        },
        {
            "column keeping slots: a hidden child keeps its place",
            Column(gap: 12, Box("A").Height(50), Box("B").Height(50).Hidden(), Box("C").Height(50)).KeepSlots().Size(300, 400).At(Anchor.TopLeft),
            ["A", "C"], [R(0, 0, 300, 50), R(0, 124, 300, 50)]
        },
        {
            "column centring its children across and along",
            Column(gap: 10, Box("A").Size(100, 40), Box("B").Size(200, 40)).Align(TextAnchor.MiddleCenter).Pad(10).Size(300, 200).At(Anchor.TopLeft, 100, 100),
            ["A", "B"], [R(200, 155, 100, 40), R(150, 205, 200, 40)]
        },
        {
            "nested: rows in a padded column in a placed panel",
            Panel("Card", new PanelStyle(Color.Gray, 16),
                Column(gap: 8,
                    Row(gap: 4, Box("A").Width(40), Box("B").Grow()).Height(30),
                    Row(gap: 4, Box("C").Grow(), Box("D").Width(60)).Height(50)).Pad(new Padding(20, 10, 20, 10)))
                .Size(400, 200).At(Anchor.Top, 0, 100),
            ["Card", "A", "B", "C", "D"],
            [R(440, 100, 400, 200), R(460, 110, 40, 30), R(504, 110, 316, 30), R(460, 148, 296, 50), R(760, 148, 60, 50)]
        },
        {
            "a column fitting its content is measured by it, hidden slots kept",
            Column(gap: 12,
                Column(gap: 8, Box("Question").Height(96), Box("Ok").Height(76).Hidden()).KeepSlots().FitContent(),
                Box("Stop").Height(76)).Size(448, 500).At(Anchor.TopLeft, 712, 76),
            ["Question", "Stop"], [R(712, 76, 448, 96), R(712, 268, 448, 76)]
        },
        {
            "a pinned column fitting its content holds to its top edge, even in a box too short for it",
            Stack(Column(gap: 12, Box("A").Height(88), Box("B").Height(88)).FitContent().Pin(left: 90, top: 108).Width(990)).Size(1096, 100).At(Anchor.TopLeft),
            ["A", "B"], [R(90, 108, 990, 88), R(90, 208, 990, 88)]
        },
        {
            "stack: children pinned inside its padding",
            Stack(
                Box("Fill"),
                Box("Corner").Size(100, 50).At(Anchor.BottomRight, -10, -10),
                Box("Middle").Size(200, 100),
                Box("Strip").Height(20).Pin(top: 0)).Pad(new Padding(40, 20, 40, 20)).Size(600, 400).At(Anchor.TopLeft),
            ["Fill", "Corner", "Middle", "Strip"],
            [R(40, 20, 520, 360), R(450, 320, 100, 50), R(200, 150, 200, 100), R(40, 20, 520, 20)]
        },
        {
            "a centred child is centred in the padded box",
            Stack(Box("Off").Size(100, 100)).Pad(new Padding(100, 0, 0, 50)).Size(400, 400).At(Anchor.TopLeft),
            ["Off"], [R(200, 125, 100, 100)]
        },
    };

    [Theory]
    [MemberData(nameof(Trees))]
    public void TreesLayOutByGapsPaddingSharesAndPins(string what, UiNode tree, string[] names, Rect[] expected)
    {
        var laid = Lay(tree, names);
        // The rectangles must be listed in the same order as the names, and a different number of
        // them fails as well.
        Assert.True(expected.SequenceEqual(laid), what + ": " + string.Join(" ", laid));
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas is the window
    /// divided by it. For 1024x768 that is the smaller of 0.8 and 1.07, so the canvas becomes 1280
    /// x 960 and the spare room goes to its height. For 2560x1080 the height decides, with 1.5, and
    /// the canvas grows wider.
    /// </summary>
    public static TheoryData<int, int, float, float, float> WindowShapes => new()
    {
        // window, scale, canvas size: the reference 1280x720 always fits, the canvas covers the window
        { 1280, 720, 1f, 1280, 720 },
        { 1024, 768, 0.8f, 1280, 960 },
        { 1280, 800, 1f, 1280, 800 },
        { 1920, 1200, 1.5f, 1280, 800 },
        { 2560, 1080, 1.5f, 2560 / 1.5f, 720 },
    };

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void EveryWindowShapeIsCoveredByTheCanvasAndPinnedLayoutsStretchToIt(int w, int h, float scale, float cw, float ch)
    {
        // Pinned to both sides and the bottom, so it stretches with the canvas, while the growing
        // Question and Bar take up the extra width and height.
        var tree = Column(gap: 12, Row(gap: 32, Box("Picture").Size(384, 216), Box("Question").Grow()).Height(216), Box("Bar").Grow())
            .Pad(40).Pin(left: 0, right: 0, top: 138, bottom: 0);
        using var host = TestHost.With(s => tree.Build(Widgets.NewCanvas(s).GameObject));
        // Set before the first tick, so the only layout these assertions see is the one for this
        // window.
        host.SetScreenSize(w, h);
        host.Tick();
        var scene = host.Scenes.ActiveScene!;
        var m = host.Ui.Mapping;
        // Compared to a number of decimals, because 2560 / 1.5 has no exact float value.
        Assert.Equal(scale, m.Scale, 4);
        Assert.Equal(cw, m.Size.X, 2);
        Assert.Equal(ch, m.Size.Y, 2);
        // The canvas's corners are the window's corners: nothing of the window is left as a strip.
        Assert.Equal(Vector2.Zero, m.ToScreen(Vector2.Zero));
        var far = m.ToScreen(m.Size);
        Assert.Equal(w, far.X, 1);
        Assert.Equal(h, far.Y, 1);
        var picture = scene.Get("Picture").RectTransform!.WorldRect;
        var question = scene.Get("Question").RectTransform!.WorldRect;
        var bar = scene.Get("Bar").RectTransform!.WorldRect;
        // The same for each window shape: it has a fixed size and hangs from the top left, at the
        // padding of 40 and at 138 + 40 = 178.
        Assert.Equal(new Rect(40, 178, 384, 216), picture);
        // The growing widgets must end exactly one padding short of the canvas's right and bottom
        // edges, however large the canvas is.
        Assert.Equal(cw - 40, question.Right, 2);
        Assert.Equal(ch - 40, bar.Bottom, 2);
    }

    [Fact]
    public void BuildingNamesStylesHidesAndHandsOverTheWidgets()
    {
        // Stays null until the tree is built. Bind's callback then receives the component, which
        // must be the very object that a lookup by name returns.
        Text? bound = null;
        var style = new TextStyle(34, Color.Yellow, Bold: true, TextAnchor.MiddleCenter).Fit(24, 36);
        var tree = Column(gap: 0,
            Text("Question", style, "¿Qué?").Height(100).Bind<Text>(t => bound = t),
            Button("BtnOk", "OK", new ButtonStyle(Color.Blue, Color.White, 26)).Height(64).Hidden()).Named("Body");
        using var host = TestHost.With(s => tree.Build(Widgets.NewCanvas(s).GameObject));
        var body = host.Scenes.ActiveScene!.Get("Body");
        var text = body.Get<Text>("Question");
        Assert.Same(text, bound);
        Assert.Equal(("¿Qué?", 34, true, TextAnchor.MiddleCenter, Color.Yellow), (text.Value, text.FontSize, text.Bold, text.Alignment, text.Color));
        // Fit turns best fit on and sets its limits, while the style's own size of 34 is kept as
        // the font size.
        Assert.Equal((true, 24, 36), (text.BestFit, text.MinSize, text.MaxSize));
        // The lookup has to find an inactive child, as the button was built hidden.
        var ok = body.GetChild("BtnOk");
        Assert.False(ok.ActiveSelf);
        Assert.Equal(Color.Blue, ok.GetComponent<Image>()!.Color);
        // A missing name and a widget without the requested component both throw, so callers of
        // Get need no null check.
        Assert.Throws<InvalidOperationException>(() => body.Get<Text>("Missing"));
        Assert.Throws<InvalidOperationException>(() => body.Get<Button>("Question"));
    }

    [Fact]
    public void AChildOfARowCannotBePinned()
    {
        // Composing the tree does not throw; the position given to a row's child is refused only
        // when Build runs.
        var tree = Row(gap: 0, Box("Loose").Size(10, 10).At(Anchor.Center));
        // The canvas is made first and the tree built separately, so the exception comes from the
        // call inside Assert.Throws and not from setting up the host.
        using var host = TestHost.With(s => Widgets.NewCanvas(s));
        var e = Assert.Throws<InvalidOperationException>(() => tree.Build(host.Scenes.ActiveScene!.Get("Canvas")));
        // The message must give the full path of the offending widget. The row was given no name,
        // so it appears in the path as Row.
        Assert.Contains("'Canvas/Row/Loose' is in a row", e.Message);
    }
}
