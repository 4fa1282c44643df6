/*
 * Checks how Text turns its value into what is shown: the chosen font size, wrapping, rich text
 * runs, colour codes, characters the font lacks, and the ellipsis. Tests that depend on the frame
 * use TextIn, which places one text in a box and ticks once. The others call the parsers, or
 * UpdateLayout with ApproxFontMetrics, with no host at all. Sizes can be worked out by hand
 * because the headless metrics give each kind of character a fixed width.
 */
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Ui;

public class TextTests
{
    /// <summary>
    /// The setup runs before the first tick, so its settings already count in the first layout. The
    /// caller has to dispose the returned host.
    /// </summary>
    private static (HeadlessHost, Text) TextIn(float w, float h, string value, Action<Text>? setup = null)
    {
        Text t = null!;
        var host = TestHost.With(s =>
        {
            var c = Widgets.NewCanvas(s);
            t = Widgets.NewText(c.GameObject, "T", value);
            t.RectTransform.Place(Anchor.TopLeft, 0, 0, w, h);
            setup?.Invoke(t);
        });
        host.Tick();
        return (host, t);
    }

    [Theory]
    // box, text, min, max -> chosen size (headless metrics: 0.5 em a letter, 0.3 em a space, 1.2 em a line)
    [InlineData(400, 60, "Hola", 10, 40, 40)]          // fits at max
    [InlineData(60, 200, "Hola", 10, 40, 30)]          // width-bound: 4 letters × 0.5 × 30 = 60
    [InlineData(200, 30, "Hola", 10, 40, 25)]          // height-bound: 1.2 × 25 = 30
    [InlineData(10, 10, "Palabra larga", 12, 40, 12)]  // nothing fits: the minimum
    public void BestFitChoosesTheLargestSizeThatFits(float w, float h, string value, int min, int max, int expected)
    {
        var (host, t) = TextIn(w, h, value, x =>
        {
            x.BestFit = true;
            x.MinSize = min;
            x.MaxSize = max;
            // Kept to one line, so that the width limits the size instead of causing a second
            // line.
            x.Wrap = false;
        });
        // The host came out of a tuple, so a discard-like local takes it over to dispose it when
        // the test ends.
        using var _ = host;
        Assert.Equal(expected, t.ChosenFontSize);
        Assert.InRange(t.ChosenFontSize, min, max);
    }

    [Fact]
    public void WithoutBestFitTheSizeIsTheFontSizeAndLongTextWraps()
    {
        var (host, t) = TextIn(200, 300, "uno dos tres cuatro cinco", x => x.FontSize = 20);
        using var _ = host;
        Assert.Equal(20, t.ChosenFontSize);
        // At size 20 the 21 letters take 210 and the 4 spaces 24, which is 234 in a box 200 wide.
        Assert.True(t.Layout.LineCount > 1);
        // The half unit leaves room for float rounding.
        Assert.All(t.Layout.Segments, s => Assert.True(s.X + s.Width <= 200.5f));
    }

    [Fact]
    public void BestFitIsResolvedBeforeEndOfFrameWaitsResume()
    {
        var (host, reference) = TextIn(100, 60, "Hola", x =>
        {
            x.BestFit = true;
            x.MaxSize = 40;
        });
        using var _ = host;
        reference.Value = "Hola mundo";
        // Remains 0 if the coroutine never resumes; a size left over from "Hola" would be 40.
        int seen = 0;
        IEnumerator<object?> Seq()
        {
            yield return WaitForEndOfFrame.Instance;
            seen = reference.ChosenFontSize;
        }
        reference.StartCoroutine(Seq());
        host.Tick();
        // "Hola" fitted at 40; "Hola mundo" needs two lines: 2 × 1.2 × 25 = 60.
        Assert.Equal(25, seen);
    }

    /// <summary>
    /// Source, visible text and expected runs. Known tags vanish, with i and size leaving no style
    /// behind, while unknown tags, a stray closing tag and a colour that cannot be parsed stay as
    /// plain text. Colours come back as eight digits, so #FF0000 is expected as #FF0000FF. The cast
    /// on null gives the tuple array its type where no other element does.
    /// </summary>
    public static TheoryData<string, string, (string Text, string? Color, bool Bold)[]> RichCases => new()
    {
        { "plain", "plain", new[] { ("plain", (string?)null, false) } },
        { "<color=#FF0000>Hola</color> <b>mundo</b>", "Hola mundo",
            new[] { ("Hola", "#FF0000FF", false), (" ", null, false), ("mundo", null, true) } },
        { "<b>a<color=#00FF2CC5>b</color></b>", "ab", new[] { ("a", null, true), ("b", "#00FF2CC5", true) } },
        { "1 < 2 <x> </b>", "1 < 2 <x> </b>", new[] { ("1 < 2 <x> </b>", (string?)null, false) } },
        { "<color=nope>x</color>", "<color=nope>x</color>", new[] { ("<color=nope>x</color>", (string?)null, false) } },
        { "<i>ñandú</i> <size=40>¿sí?</size>", "ñandú ¿sí?", new[] { ("ñandú ¿sí?", (string?)null, false) } },
    };

    [Theory]
    [MemberData(nameof(RichCases))]
    public void RichTextTagsBecomeStyledRuns(string source, string visible, (string Text, string? Color, bool Bold)[] runs)
    {
        var list = new List<TextRun>();
        var shown = RichText.Parse(source, list);
        Assert.Equal(visible, shown);
        var actual = list.Select(r => (shown.Substring(r.Start, r.Length), r.Color?.ToHex(), r.Bold)).ToArray();
        // Adjacent runs of the same style are one run; compare by merged text per style.
        Assert.Equal(runs.Select(r => r.Text).Aggregate("", (a, b) => a + b), string.Concat(actual.Select(a => a.Item1)));
        // Only coloured or bold runs are compared one by one, so it does not matter how plain text
        // is divided.
        Assert.Equal(runs.Where(r => r.Color != null || r.Bold).Select(r => (r.Text, r.Color, r.Bold)),
            actual.Where(a => a.Item2 != null || a.Bold).Select(a => (a.Item1, a.Item2, a.Bold)));
    }

    /// <summary>
    /// Three or four digits are doubled, so the 8 in #0008 becomes 0x88, and #FF00 is yellow with
    /// alpha 0. A missing alpha means 1. On failure the colour is white, as for a missing #, a
    /// digit that is not hex, or seven digits.
    /// </summary>
    public static TheoryData<string, bool, float, float, float, float> HtmlCases => new()
    {
        { "#FF0000", true, 1, 0, 0, 1 },
        { "#00ff2c", true, 0, 1, 44 / 255f, 1 },
        { "#FF0000C5", true, 1, 0, 0, 0xC5 / 255f },
        { "#00FF2CC5", true, 0, 1, 44 / 255f, 0xC5 / 255f },
        { "#FFF", true, 1, 1, 1, 1 },
        { "#0008", true, 0, 0, 0, 0x88 / 255f },
        { "red", true, 1, 0, 0, 1 },
        { "#FF00", true, 1, 1, 0, 0 },
        { "FF0000", false, 1, 1, 1, 1 },
        { "#GG0000", false, 1, 1, 1, 1 },
        { "#FF00000", false, 1, 1, 1, 1 },
        { "", false, 1, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(HtmlCases))]
    public void HtmlColourCodes(string html, bool ok, float r, float g, float b, float a)
    {
        Assert.Equal(ok, ColorUtility.TryParseHtmlString(html, out var c));
        Assert.Equal(r, c.r, 3);
        Assert.Equal(g, c.g, 3);
        Assert.Equal(b, c.b, 3);
        Assert.Equal(a, c.a, 3);
    }

    [Theory]
    [InlineData("Ana", "Ana")]
    [InlineData("Łukasz Ñandú", "Łukasz Ñandú")]
    [InlineData("Ana\U0001F600\U0001F44D\uFE0F", "Ana")]
    [InlineData("<b>Rosa</b>\u200B 猫", "Rosa ")]
    [InlineData("✔ −500 pts", "✔ −500 pts")]
    public void WhatTheFontCannotDrawIsLeftOut(string value, string visible)
    {
        var text = new Text { Value = value };
        Assert.Equal(visible, text.VisibleText);
        Assert.Equal(value, text.Value);
        // The comparison holds for the row with tags as well, because that value also contains
        // characters the font cannot draw.
        Assert.Equal(visible == value, FontCoverage.CoversAll(value));
    }

    /// <summary>
    /// At size 20, "Wolfgang…" takes 8 × 10 + 10 = 90 of 100. The space would still fit at 96 but
    /// is not kept before the ellipsis, and the M would make 106. In bold a letter takes 11, so
    /// four and the ellipsis fit in 60 and five do not.
    /// </summary>
    [Theory]
    [InlineData("Ana", 200, "Ana")]
    [InlineData("Wolfgang Maximiliano", 100, "Wolfgang…")]
    [InlineData("<b>Wolfgang</b>", 60, "Wolf…")]
    public void AOneLineTextTooLongForItsBoxEndsInAnEllipsis(string value, float width, string shown)
    {
        // Headless metrics: 0.5 × size a character (0.55 bold), 0.3 × size a space; size 20 here.
        var text = new Text { Value = value, FontSize = 20, Wrap = false, Ellipsis = true };
        text.UpdateLayout(width, 30, ApproxFontMetrics.Instance);
        Assert.Equal(shown, text.VisibleText);
        Assert.True(text.Layout.Width <= width);

        // Room again: the whole text comes back.
        text.UpdateLayout(1000, 30, ApproxFontMetrics.Instance);
        // The expected text is the value without its tags and without what the font cannot draw,
        // which shows that shortening did not alter the source.
        Assert.Equal(FontCoverage.Drawable(AulaVial.Engine.RichText.Parse(value, [], false)), text.VisibleText);
    }
}
