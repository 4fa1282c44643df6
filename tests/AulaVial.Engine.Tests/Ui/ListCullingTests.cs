/*
 * Checks that a long scroll list draws and clicks only what its viewport can show, without
 * changing any rectangle. LongList builds the list and ticks once; the tests then scroll, tick
 * again and read the draw order through Drawn. A direct call to Ui.Layout gives the unculled
 * layout to compare with.
 */
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Ui;

/// <summary>The frame's layout leaves rows outside a list's viewport out of drawing and hits.</summary>
public class ListCullingTests
{
    /// <summary>
    /// Sixty rows of 88 make at least 5280 units of content for a viewport 300 high, so nearly all
    /// rows lie outside it.
    /// </summary>
    private const int Rows = 60;

    private static HeadlessHost LongList(out ScrollList list, out List<Button> buttons)
    {
        // A lambda cannot capture out parameters, so the setup fills locals that are copied out
        // afterwards.
        ScrollList l = null!;
        var bs = new List<Button>();
        var host = TestHost.With(s =>
        {
            var root = Widgets.NewCanvas(s).GameObject;
            l = Widgets.NewScrollList(root, "List");
            l.RectTransform.Place(Anchor.TopLeft, 100, 50, 400, 300);
            for (int i = 0; i < Rows; i++)
            {
                var b = Widgets.NewButton(l.Content!.GameObject, $"Item{i}", $"Fila {i}");
                b.RectTransform.SetSize(400, 88);
                bs.Add(b);
            }
        });
        host.Tick();
        list = l;
        buttons = bs;
        return host;
    }

    private static Dictionary<RectTransform, (Rect World, Rect Clip)> Rects(HeadlessHost host) =>
        host.Scenes.ActiveScene!.RootList
            .SelectMany(r => r.GetComponentsInChildren<RectTransform>())
            .ToDictionary(rt => rt, rt => (rt.WorldRect, rt.ClipRect));

    private static HashSet<RectTransform> Drawn(HeadlessHost host) =>
        host.Ui.DrawOrder.SelectMany(b => b.Items).ToHashSet();

    [Theory]
    [InlineData(0f)]
    [InlineData(0.37f)]
    [InlineData(1f)]
    public void RectanglesAreThoseOfAFullLayoutAndOnlyRowsThatCanShowAreDrawn(float position)
    {
        using var host = LongList(out var list, out _);
        list.VerticalNormalizedPosition = position;
        host.Tick();
        // Both results of the frame are copied before Ui.Layout runs, because that call replaces
        // the rectangles and the draw order.
        var culled = Rects(host);
        var drawn = Drawn(host);

        host.Ui.Layout(host.Scenes.ActiveScene!);
        var full = Rects(host);
        var all = Drawn(host);

        Assert.Equal(full, culled);
        var canShow = all.Where(rt => !UiSystem.OutsideClip(rt.WorldRect, rt.ClipRect)).ToHashSet();
        Assert.Equal(canShow, drawn);
        // Guards against a pass in which nothing was left out and the two sets were equal for that
        // reason.
        Assert.True(drawn.Count < all.Count / 3, $"{drawn.Count} of {all.Count} widgets drawn");
    }

    [Theory]
    [InlineData(Rows - 1)]
    [InlineData(Rows / 2)]
    public void ARowScrolledIntoViewIsDrawnAndTakesTheClick(int row)
    {
        using var host = LongList(out var list, out var buttons);
        var target = buttons[row].RectTransform;
        Assert.DoesNotContain(target, Drawn(host));

        list.ScrollTo(target);
        host.Tick();
        Assert.Contains(target, Drawn(host));
        var label = target.GameObject.GetComponentInChildren<Text>()!;
        Assert.Contains(label.RectTransform, Drawn(host));

        int clicks = 0;
        buttons[row].OnClick.AddListener(() => clicks++);
        // Aims at the middle of the part inside the clip, since the centre of a partly covered row
        // could lie outside it.
        var at = target.ClipRect.Intersect(target.WorldRect).Center;
        host.Input.ClickAt(at.X, at.Y);
        host.Tick();
        host.Tick();
        Assert.Equal(1, clicks);
    }
}
