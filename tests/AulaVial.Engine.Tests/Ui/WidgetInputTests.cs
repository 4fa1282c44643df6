/*
 * Drives the UI widgets as a player would, in a headless host, and checks what they report back.
 * Each test builds its scene in the callback given to TestHost.With, runs a frame with Tick so the
 * widgets are laid out, queues input through host.Input, then ticks again so that the input is
 * delivered before asserting. The first class mostly shares the screen built by LoginScreen. The
 * later ones build small scenes for touch, slider, list and grid arithmetic, and for the draw
 * order of canvases. Coordinates are canvas units with y growing downwards, on a 1280x720 canvas
 * unless a test changes the screen size.
 */
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Ui;

public class WidgetInputTests
{
    /// <summary>A login-like screen: two fields, a button, a hidden button, a disabled one, an overlay panel.</summary>
    private static HeadlessHost LoginScreen(out Button ok, out InputField user, out InputField pass)
    {
        // The scene callback is a lambda, and a lambda cannot capture out parameters, so the
        // widgets are held in locals and copied out after the host is built.
        Button b = null!;
        InputField u = null!, p = null!;
        var host = TestHost.With(s =>
        {
            var canvas = Widgets.NewCanvas(s);
            var root = canvas.GameObject;
            // Creation order is stacking order among siblings: the background comes first and so
            // lies beneath every widget added after it.
            Widgets.NewPanel(root, "Background", Color.FromHex("#2B2F36"), 0, shadow: false);
            u = Widgets.NewInputField(root, "User", "Usuario");
            // The rows start 100 apart and are 72 high, so none of them overlaps its neighbour and
            // a click on one is not covered by another.
            u.RectTransform.Place(Anchor.Top, 0, 100, 480, 72);
            p = Widgets.NewInputField(root, "Pass", "Contraseña");
            p.ContentType = ContentType.Password;
            p.RectTransform.Place(Anchor.Top, 0, 200, 480, 72);
            b = Widgets.NewButton(root, "BtnOk", "ENTRAR");
            b.RectTransform.Place(Anchor.Top, 0, 300, 280, 72);
            var hidden = Widgets.NewButton(root, "BtnHidden", "OCULTO");
            hidden.RectTransform.Place(Anchor.Top, 0, 400, 280, 72);
            hidden.GameObject.SetActive(false);
            var off = Widgets.NewButton(root, "BtnOff", "NO");
            off.RectTransform.Place(Anchor.Top, 0, 500, 280, 72);
            off.Interactable = false;
            var under = Widgets.NewButton(root, "BtnUnder", "DEBAJO");
            under.RectTransform.Place(Anchor.BottomLeft, 0, 0, 200, 72);
            // Added after BtnUnder at the same corner, and larger (300x100 over 200x72), so it
            // hides the whole button from the pointer.
            var cover = Widgets.NewPanel(root, "Cover");
            cover.RectTransform.Place(Anchor.BottomLeft, 0, 0, 300, 100);
        });
        // One frame runs before the tests get the host, so they start from a screen that is
        // already laid out.
        host.Tick();
        ok = b;
        user = u;
        pass = p;
        return host;
    }

    [Fact]
    public void ScriptedClickReachesTheButton()
    {
        using var host = LoginScreen(out var ok, out _, out _);
        int clicks = 0;
        ok.OnClick.AddListener(() => clicks++);
        // The target is looked up and checked during this call, which is why the tests below can
        // expect an exception from it; only the press itself waits for the next frame.
        host.Input.Click("BtnOk");
        Assert.Equal(0, clicks);   // delivered on the next frame
        host.Tick();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// One row for each way a click by name can be refused. The last row names a panel that exists
    /// and is visible but carries no Button.
    /// </summary>
    [Theory]
    [InlineData("BtnHidden", "hidden")]
    [InlineData("BtnOff", "not interactable")]
    [InlineData("Missing", "no object of that name")]
    [InlineData("BtnUnder", "covered by 'Canvas/Cover'")]
    [InlineData("Background", "no enabled Button")]
    public void UnclickableWidgetsFailWithTheReason(string name, string reason)
    {
        using var host = LoginScreen(out _, out _, out _);
        var e = Assert.Throws<InvalidOperationException>(() => host.Input.Click(name));
        Assert.Contains(reason, e.Message);
        // TryClick meets the same obstacle but answers false instead of throwing.
        Assert.False(host.Input.TryClick(name));
    }

    [Fact]
    public void ClickOnAPictureAboveAButtonDoesNotReachIt()
    {
        using var host = LoginScreen(out _, out _, out _);
        var under = host.Scenes.ActiveScene!.Get<Button>("BtnUnder");
        int clicks = 0;
        under.OnClick.AddListener(() => clicks++);
        // The point lies inside both widgets: BtnUnder spans y 648 to 720 and Cover y 620 to 720.
        // Clicking by position names no target, so nothing throws, and the panel on top simply
        // takes the press.
        host.Input.ClickAt(50, 690);
        host.Tick();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void TypingFiresChangeEventsAndEndEditOnEnter()
    {
        using var host = LoginScreen(out _, out var user, out _);
        var changes = new List<string>();
        string? ended = null;
        user.OnValueChanged.AddListener(changes.Add);
        user.OnEndEdit.AddListener(v => ended = v);
        // Typing into a named field also gives it the focus, so no click is needed first.
        host.Input.Type("User", "Ñoño");
        host.Tick();
        Assert.True(user.IsFocused);
        // The whole word arrives in one frame, yet each character raises its own change event
        // carrying the text so far.
        Assert.Equal(new[] { "Ñ", "Ño", "Ñoñ", "Ñoño" }, changes);
        Assert.Equal("Ñoño", user.TextComponent!.Value);
        // The placeholder gives way as soon as the field holds text.
        Assert.False(user.PlaceholderComponent!.Enabled);
        // Keys carry no target name: Backspace goes to the field that still has the focus and
        // removes its last character.
        host.Input.PressKey(Key.Backspace);
        host.Tick();
        Assert.Equal("Ñoñ", user.Text);
        // Enter drops the focus and hands the listener the final text, after the Backspace.
        host.Input.PressKey(Key.Enter);
        host.Tick();
        Assert.False(user.IsFocused);
        Assert.Equal("Ñoñ", ended);
    }

    [Fact]
    public void PasswordFieldShowsBulletsButKeepsTheText()
    {
        using var host = LoginScreen(out _, out _, out var pass);
        host.Input.Type("Pass", "s3cr3t");
        host.Tick();
        // Text keeps what was typed, while the drawn component gets one bullet per character, six
        // for six here.
        Assert.Equal("s3cr3t", pass.Text);
        Assert.Equal("••••••", pass.TextComponent!.Value);
    }

    /// <summary>
    /// A limit of 0 means no limit. A minus sign survives only at the front of an integer, so
    /// "-12a3-4" becomes "-1234". The limit counts accepted characters, not typed ones: "3589 3666"
    /// is nine characters, but its space is dropped first and all eight digits fit.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3-4", "-1234")]
    [InlineData(ContentType.IntegerNumber, 3, "98765", "987")]
    [InlineData(ContentType.Pin, 0, "12-ab34", "1234")]
    [InlineData(ContentType.Alphanumeric, 0, "a b_ñ1", "abñ1")]
    [InlineData(ContentType.Standard, 4, "¡Hola!", "¡Hol")]
    [InlineData(ContentType.Digits, 8, "3589 3666", "35893666")]
    [InlineData(ContentType.Digits, 8, " 12a-34.5678 90", "12345678")]
    public void ContentTypeAndLimitFilterTyping(ContentType type, int limit, string typed, string expected)
    {
        using var host = LoginScreen(out _, out var user, out _);
        user.ContentType = type;
        user.CharacterLimit = limit;
        host.Input.Type("User", typed);
        host.Tick();
        Assert.Equal(expected, user.Text);
    }

    [Fact]
    public void ADigitsFieldKeepsOnlyDigitsOfAPastedText()
    {
        using var host = LoginScreen(out _, out var user, out _);
        user.ContentType = ContentType.Digits;
        user.CharacterLimit = 8;
        // Assigning Text passes through the same filter and limit as typing: the spaces go, ten
        // digits remain, and the first eight are kept.
        user.Text = "3589 3666 12";
        Assert.Equal("35893666", user.Text);
    }

    [Fact]
    public void TheCharacterFilterRefusesAndSaysWhichCharacter()
    {
        using var host = LoginScreen(out _, out var user, out _);
        // The filter is asked about one char at a time, and each char it turns down is reported
        // through OnCharacterRefused.
        user.CharacterFilter = FontCoverage.Covers;
        user.CharacterLimit = 5;
        var refused = new List<char>();
        user.OnCharacterRefused.AddListener(refused.Add);
        // The emoji is a surrogate pair in UTF-16, so it reaches the filter as two chars and
        // counts as two refusals. The ß after it is still accepted.
        host.Input.Type("User", "Ñu\U0001F600ß");
        host.Tick();
        Assert.Equal("Ñuß", user.Text);
        Assert.Equal(['\uD83D', '\uDE00'], refused);
        // The limit is not a refusal.
        host.Input.Type("User", "xyz");
        host.Tick();
        Assert.Equal("Ñußxy", user.Text);
        Assert.Equal(2, refused.Count);
    }

    [Theory]
    [InlineData(TextAnchor.MiddleLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    public void ALongTextStaysInsideItsFieldWithItsEndInView(TextAnchor alignment)
    {
        using var host = LoginScreen(out _, out var user, out _);
        var text = user.TextComponent!;
        text.Alignment = alignment;
        host.Input.Type("User", "Maria");
        host.Tick();
        var box = text.RectTransform.LocalRect.Width;
        var shortLine = text.Layout.Segments.Single();
        // Segment positions are relative to the text's own box, so a line that fits runs from 0 or
        // more to at most the box width, whatever the alignment.
        Assert.True(shortLine.X >= 0 && shortLine.X + shortLine.Width <= box);

        // Appended to "Maria", this makes a line far wider than the 480 unit field.
        host.Input.Type("User", new string('W', 60));
        host.Tick();
        var line = text.Layout.Segments.Single();
        // Once the line overflows, its right end is pinned to the right edge of the box under both
        // alignments, which pushes its start to a negative X.
        Assert.Equal(box, line.X + line.Width, 0.01f);
        Assert.True(line.X < 0);
        // Whatever runs past the start is cut just inside the field's edges, for drawing and for presses.
        var field = user.RectTransform.WorldRect;
        // The clip rectangle is the field's own rectangle narrowed by ClipInset on the left and on
        // the right, with its height unchanged. It applies to the text only; the field itself
        // stays unclipped.
        Assert.Equal(field with { X = field.X + user.ClipInset, Width = field.Width - 2 * user.ClipInset }, text.RectTransform.ClipRect);
        Assert.Equal(Rect.Infinite, user.RectTransform.ClipRect);
    }

    [Fact]
    public void ClickingElsewhereEndsTheEdit()
    {
        using var host = LoginScreen(out var ok, out var user, out _);
        int ended = 0;
        user.OnEndEdit.AddListener(_ => ended++);
        host.Input.Type("User", "ana");
        host.Tick();
        // The press on another widget takes the focus from the field, and this must raise the end
        // of the edit once, not once for the press and again for the release.
        host.Input.Click("BtnOk");
        host.Tick();
        Assert.False(user.IsFocused);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void CanvasGroupAlphaMultipliesAndItsFlagsGateClicks()
    {
        using var host = LoginScreen(out var ok, out _, out _);
        // One group sits on the canvas root and one on the button, so the button inherits from
        // both: 0.5 x 0.5 = 0.25. Its label, a child without a group, gets the same product.
        var group = host.Scenes.ActiveScene!.Get("Canvas").AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inner = ok.GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        host.Tick();
        Assert.Equal(0.25f, ok.RectTransform.GroupAlpha, 4);
        Assert.Equal(0.25f, ok.Label!.RectTransform.GroupAlpha, 4);

        // The flag of a group far above the button counts at once; no frame runs between setting
        // it and asking.
        group.Interactable = false;
        Assert.False(ok.IsInteractable());
        Assert.Contains("not interactable", Assert.Throws<InvalidOperationException>(() => host.Input.Click("BtnOk")).Message);

        group.Interactable = true;
        inner.BlocksRaycasts = false;   // the press passes through to what lies beneath
        host.Tick();
        Assert.Contains("covered by 'Canvas/Background'", Assert.Throws<InvalidOperationException>(() => host.Input.Click("BtnOk")).Message);
    }

    [Fact]
    public void ToggleFlipsAndAGroupKeepsOneOn()
    {
        // Assigned inside the scene callback, which has run by the time the host is returned.
        Toggle a = null!, b = null!;
        using var host = TestHost.With(s =>
        {
            var root = Widgets.NewCanvas(s).GameObject;
            var g = root.AddComponent<ToggleGroup>();
            a = Widgets.NewToggle(root, "A", "Uno", isOn: true);
            a.RectTransform.Place(Anchor.TopLeft, 0, 0, 300, 56);
            b = Widgets.NewToggle(root, "B", "Dos");
            b.RectTransform.Place(Anchor.TopLeft, 0, 100, 300, 56);
            // Toggle a is already on when it joins the group, so it is the one that must go off
            // when b is clicked.
            a.Group = g;
            b.Group = g;
        });
        host.Tick();
        // The listeners are attached after the scene is set up, so the list holds only what the
        // clicks cause.
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add($"A={v}"));
        b.OnValueChanged.AddListener(v => changes.Add($"B={v}"));
        host.Input.Click("B");
        host.Tick();
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.False(a.CheckMark!.Enabled);
        // The order matters to listeners: the toggle being left reports off before the chosen one
        // reports on.
        Assert.Equal(new[] { "A=False", "B=True" }, changes);
        host.Input.Click("B");  // the only one on stays on
        host.Tick();
        Assert.True(b.IsOn);
    }

    [Fact]
    public void BarClampsAndReportsItsFill()
    {
        Bar bar = null!;
        // The range runs downwards, from 0 to -500. No frame is needed in this test, since
        // clamping and fill follow from the properties alone.
        using var host = TestHost.With(s => bar = Widgets.NewBar(Widgets.NewCanvas(s).GameObject, "Bar", 0, -500, 0));
        bar.Value = -125;
        Assert.Equal(0.25f, bar.NormalizedValue, 4);   // min 0 ... max -500, value a quarter of the way
        // Lies beyond the -500 end, so it stops there; clamping has to work even though the
        // minimum is the larger number.
        bar.Value = -900;
        Assert.Equal(-500, bar.Value);
        // Turns the range the usual way round. Between these two assignments both ends are -500,
        // so the value to be checked is set only after them.
        bar.MinValue = -500;
        bar.MaxValue = 0;
        bar.Value = -333.3f;
        Assert.Equal(-333.3f, bar.Value, 3);           // any float between, not whole numbers
        Assert.False(bar.Interactable);
    }

    [Fact]
    public void ScrollListLaysOutContentScrollsAndClipsHits()
    {
        ScrollList list = null!;
        var buttons = new List<Button>();
        using var host = TestHost.With(s =>
        {
            var root = Widgets.NewCanvas(s).GameObject;
            list = Widgets.NewScrollList(root, "List", background: Color.FromHex("#3A3F47"));
            list.RectTransform.Place(Anchor.TopLeft, 0, 0, 400, 300);
            for (int i = 0; i < 10; i++)
            {
                var b = Widgets.NewButton(list.Content!.GameObject, $"Item{i}", $"Fila {i}");
                b.RectTransform.SetSize(400, 88);
                buttons.Add(b);
            }
        });
        host.Tick();
        // Ten rows of 88 with nine gaps of 12 make 988; no gap follows the last row. The second
        // row therefore starts at 88 + 12 = 100.
        Assert.Equal(new Vector2(400, 10 * 88 + 9 * 12), list.ContentSize);
        Assert.Equal(100, buttons[1].RectTransform.WorldRect.Y, 3);
        // Item5 starts at 5 x 100 = 500, below the 300 high list, so it is clipped away and cannot
        // be hit although it exists and is enabled.
        Assert.Contains("nothing takes pointer hits", Assert.Throws<InvalidOperationException>(() => host.Input.Click("Item5")).Message);

        list.ScrollTo(buttons[5].RectTransform);
        host.Tick();
        var r = buttons[5].RectTransform.WorldRect;
        // The half unit of slack absorbs rounding at the lower edge.
        Assert.True(r.Y >= 0 && r.Bottom <= 300.5f, $"item 5 at {r}");
        int clicked = 0;
        buttons[5].OnClick.AddListener(() => clicked++);
        host.Input.Click("Item5");
        host.Tick();
        Assert.Equal(1, clicked);

        // Back to the top, so that the offset measured below comes from the wheel alone. The
        // pointer is placed over the middle of the list, because the wheel acts on what lies under
        // it.
        list.VerticalNormalizedPosition = 0;
        host.Input.Scroll(200, 150, -2);    // two notches down
        host.Tick();
        host.Tick();
        Assert.Equal(2 * list.ScrollSensitivity, list.Offset.Y, 3);
    }

    [Fact]
    public void AFourThreeScreenMapsPointerToCanvas()
    {
        using var host = LoginScreen(out var ok, out _, out _);
        // 1280 x 0.8 = 1024 and 960 x 0.8 = 768, so the canvas fills the screen and the offset is
        // zero.
        host.SetScreenSize(1024, 768);    // 4:3: scale 0.8, the canvas grown to 1280x960, no bars
        var m = host.Ui.Mapping;
        Assert.Equal(0.8f, m.Scale, 4);
        Assert.Equal((Vector2.Zero, new Vector2(1280, 960)), (m.Offset, m.Size));
        int clicks = 0;
        ok.OnClick.AddListener(() => clicks++);
        // The button's canvas position has to be turned into screen pixels and back for this click
        // to land, so a mistake in the scale would miss it.
        host.Input.Click("BtnOk");
        host.Tick();
        Assert.Equal(1, clicks);
    }
}

public class WidgetLayoutTests
{
    [Fact]
    public void TouchOnAButtonClicksWhenTheFingerLifts()
    {
        Button b = null!;
        using var host = TestHost.With(s =>
        {
            b = Widgets.NewButton(Widgets.NewCanvas(s).GameObject, "Btn", "OK");
            b.RectTransform.Place(Anchor.Center, 0, 0, 200, 80);
        });
        host.Tick();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // The centre of the canvas, where the button was placed. The finger goes down in the next
        // frame and lifts in the one after, hence the two ticks before the click is counted.
        host.Input.Touch(640, 360);
        host.Tick();
        Assert.Equal(1, Input.TouchCount);
        Assert.True(Input.GetMouseButtonDown(0));   // touches also drive the mouse button
        Assert.Equal(0, clicks);
        host.Tick();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SliderTakesTheValueUnderThePointer()
    {
        Slider sl = null!;
        using var host = TestHost.With(s =>
        {
            sl = Widgets.NewSlider(Widgets.NewCanvas(s).GameObject, "Vol", 0, 10, 0);
            sl.RectTransform.Place(Anchor.TopLeft, 100, 100, 400, 32);
        });
        host.Tick();
        var values = new List<float>();
        sl.OnValueChanged.AddListener(values.Add);
        // The track runs from x 100 to 500, so 400 is (400 - 100) / 400 = 0.75 of the way, which
        // is 7.5 on a range of 0 to 10. The y of 116 is the middle of its height.
        host.Input.ClickAt(400, 116);   // three quarters along
        host.Tick();
        Assert.Equal(7.5f, sl.Value, 3);
        sl.WholeNumbers = true;
        // A drag is spread over several frames, so six are run to let it finish. It ends at (300 -
        // 100) / 400 = 0.5, giving 5, and the last event must carry that same value.
        host.Input.Drag(new(200, 116), new(300, 116));
        host.RunFrames(6);
        Assert.Equal(5, sl.Value);
        Assert.Equal(5, values[^1]);
    }

    [Fact]
    public void HorizontalListPagesByNormalizedPosition()
    {
        ScrollList list = null!;
        var items = new List<RectTransform>();
        using var host = TestHost.With(s =>
        {
            list = Widgets.NewScrollList(Widgets.NewCanvas(s).GameObject, "Avatars", vertical: false, spacing: 0);
            list.RectTransform.Place(Anchor.TopLeft, 0, 0, 500, 120);
            for (int i = 0; i < 10; i++)
            {
                var img = Widgets.NewImage(list.Content!.GameObject, $"Avatar{i}", Color.White);
                img.RectTransform.SetSize(100, 100);
                items.Add(img.RectTransform);
            }
        });
        host.Tick();
        // Ten items of 100 without spacing give the width; the height is the list's own 120, not
        // the items' 100.
        Assert.Equal(new System.Numerics.Vector2(1000, 120), list.ContentSize);
        Assert.Equal(0, items[0].WorldRect.X, 3);
        // Position 1 is the far end: the content moves by 1000 - 500 = 500, which brings item 5 to
        // the left edge.
        list.HorizontalNormalizedPosition = 1;    // second group
        host.Tick();
        Assert.Equal(0, items[5].WorldRect.X, 3);
        Assert.Equal(-500, items[0].WorldRect.X, 3);
    }

    [Theory]
    [InlineData(2, 3, 110, 110)]   // two columns: item 3 is row 1, column 1
    [InlineData(2, 4, 0, 220)]     // ... item 4 is row 2, column 0
    [InlineData(0, 4, 440, 0)]     // as many as fit: five 100-wide cells with 10 apart fit in 550
    [InlineData(0, 5, 0, 110)]     // ... so item 5 starts the second row
    public void GridPlacesCellsRowByRow(int columns, int index, float x, float y)
    {
        var cells = new List<RectTransform>();
        using var host = TestHost.With(s =>
        {
            var root = Widgets.NewCanvas(s).GameObject;
            var rt = Widgets.NewRect(root, "Grid");
            // With a fixed column count the grid is 1000 wide, room for nine cells, so the break
            // after two comes from Columns and not from the width. With 0 columns the width
            // decides: five cells need 5 x 100 + 4 x 10 = 540 of the 550.
            rt.Place(Anchor.TopLeft, 0, 0, columns == 0 ? 550 : 1000, 600);
            var grid = rt.GameObject.AddComponent<GridLayoutGroup>();
            grid.CellSize = new(100, 100);
            grid.CellSpacing = new(10, 10);
            grid.Columns = columns;
            for (int i = 0; i < 6; i++)
            {
                var c = Widgets.NewRect(rt.GameObject, $"C{i}");
                cells.Add(c);
            }
        });
        host.Tick();
        Assert.Equal(new Rect(x, y, 100, 100), cells[index].WorldRect);
    }
}

public class OverlayTests
{
    [Fact]
    public void OverlayCanvasCreatedAtRunTimeUnderTheCameraCoversEverything()
    {
        Button b = null!;
        Camera cam = null!;
        using var host = TestHost.With(s =>
        {
            cam = s.CreateObject("Main Camera").AddComponent<Camera>();
            var high = Widgets.NewCanvas(s, "Screen", sortOrder: 50);
            b = Widgets.NewButton(high.GameObject, "Btn", "OK");
            b.RectTransform.Place(Anchor.Center, 0, 0, 200, 80);
        });
        host.Tick();
        Assert.Same(cam, Camera.Main);

        // As a screen fade does: a full-screen white picture on an overlay canvas, sort order 100.
        var fade = new GameObject("FadeCanvas", cam.GameObject);
        var canvas = fade.AddComponent<Canvas>();
        canvas.SortOrder = 100;
        var pic = Widgets.NewImage(fade, "Picture", Color.White.WithAlpha(0.5f), Resources.Load<Texture>("white"));
        pic.RectTransform.Stretch();
        host.Tick();

        // Lowest sort order first: the canvas drawn last is on top and gets the pointer first.
        Assert.Equal(new[] { "Screen", "FadeCanvas" }, host.Ui.DrawOrder.Select(d => d.Canvas.Name));
        Assert.Contains("covered by 'Main Camera/FadeCanvas/Picture'",
            Assert.Throws<InvalidOperationException>(() => host.Input.Click("Btn")).Message);
        // An inactive picture no longer blocks, with no frame needed in between. The click that
        // follows is itself the check, since it throws while the button is covered.
        pic.GameObject.SetActive(false);
        host.Input.Click("Btn");
    }
}
