/*
 * Compares the layout that skips unchanged hidden rows with one that lays out everything. Build
 * makes a scrolling list of 200 places with a row in each, Settle ticks until no work is deferred,
 * and Change applies one named edit. Rects and Shown then take snapshots, which are held against
 * those from Reference, a frame run with the skip turned off. Since Reference advances the host,
 * the snapshot under test has to be taken before it.
 */
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Ui;

/// <summary>
/// A long list's rows outside its viewport are not laid out again while nothing in or above them
/// changes, and a list moved at once is laid out over a few frames. Whatever the change, the frame
/// shows and hits exactly what a full pass would, and once settled every rectangle is a full pass's.
/// </summary>
public class HiddenRowsLayoutTests
{
    private const int Places = 200;

    /// <summary>
    /// Handles to the parts that tests alter. Place and Row share an index only as built: moving a
    /// row to another place does not reorder the arrays.
    /// </summary>
    private sealed class Board
    {
        public HeadlessHost Host = null!;
        public ScrollList List = null!;
        public GameObject[] Place = [];
        public GameObject[] Row = [];
        public CanvasGroup Group = null!;
    }

    // Places in a scrolling column, a row of four widgets in each, as the trainer's board holds them.
    private static Board Build(int hiddenNodesPerPass = 3000)
    {
        var b = new Board();
        b.Host = TestHost.With(s =>
        {
            var root = Widgets.NewCanvas(s).GameObject;
            var frame = Widgets.NewRect(root, "Frame");
            frame.Place(Anchor.TopLeft, 40, 40, 600, 300);
            b.Group = frame.GameObject.AddComponent<CanvasGroup>();
            b.List = Widgets.NewScrollList(frame.GameObject, "List", spacing: 5);
            b.Place = new GameObject[Places];
            b.Row = new GameObject[Places];
            for (int i = 0; i < Places; i++)
            {
                b.Place[i] = NewPlace(b.List, "Place" + i);
                b.Row[i] = MakeRow(b.Place[i], i);
            }
        });
        // Caps how much hidden layout one pass may do. A small value spreads a large change over
        // several frames, which is what the tests with 100 need.
        b.Host.Ui.HiddenNodesPerPass = hiddenNodesPerPass;
        return b;
    }

    private static GameObject NewPlace(ScrollList list, string name)
    {
        var place = Widgets.NewRect(list.Content!.GameObject, name);
        // Both anchors at one point make the size come from SetSize and not from the parent. With
        // 50 high places and a spacing of 5, places start 55 apart, so the 300 high frame shows
        // only a handful.
        place.AnchorMin = place.AnchorMax = Vector2.Zero;
        place.SetSize(600, 50);
        return place.GameObject;
    }

    private static GameObject MakeRow(GameObject place, int i)
    {
        var row = Widgets.NewImage(place, "Row" + i, Color.White);
        // The row fills its place, so a move to another place changes its rectangle and those of
        // its children.
        row.RectTransform.Stretch();
        Widgets.NewText(row.GameObject, "Name", "Jugador " + i, 22).RectTransform.Place(Anchor.Left, 10, 0, 300, 40);
        var lamp = Widgets.NewPanel(row.GameObject, "Lamp", Color.Black, 8, shadow: false);
        lamp.RectTransform.Place(Anchor.Left, 320, 0, 100, 30);
        Widgets.NewImage(lamp.GameObject, "Light", Color.White).RectTransform.Place(Anchor.Left, 8, 0, 22, 22);
        // Off from the start, so never laid out until shown.
        var badge = Widgets.NewImage(row.GameObject, "Badge", Color.Black);
        badge.RectTransform.Place(Anchor.Right, -10, 0, 40, 40);
        badge.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>
    /// A record struct compares by value, so two snapshots are equal only if each of these layout
    /// results is.
    /// </summary>
    private readonly record struct Laid(Rect World, Rect Local, Rect Clip, float Alpha, bool Interactable, Canvas? Canvas);

    /// <summary>
    /// Covers hidden rows too, but not inactive or destroyed objects. Keys are the transforms
    /// themselves, so entries match up between snapshots even after rows have moved.
    /// </summary>
    private static Dictionary<RectTransform, Laid> Rects(HeadlessHost host) =>
        host.Scenes.ActiveScene!.RootList
            .SelectMany(r => r.GetComponentsInChildren<RectTransform>(includeInactive: false))
            .Where(rt => !rt.GameObject.IsPendingDestroy && !rt.IsDestroyed)
            .ToDictionary(rt => rt, rt => new Laid(rt.WorldRect, rt.LocalRect, rt.ClipRect, rt.GroupAlpha, rt.GroupInteractable, rt.Canvas));

    // What the frame draws and hits, in order, with the texts' lines.
    private static List<(RectTransform Rt, Laid At, string Lines)> Shown(HeadlessHost host) =>
        host.Ui.DrawOrder.SelectMany(batch => batch.Items).Select(rt => (rt,
            new Laid(rt.WorldRect, rt.LocalRect, rt.ClipRect, rt.GroupAlpha, rt.GroupInteractable, rt.Canvas),
            rt.GameObject.GetComponent<Text>() is { } t ? string.Join("|", t.Layout.Segments.Select(s => $"{s.Start},{s.Length},{s.X},{s.Y}")) : "")).ToList();

    // The same frame with every hidden row laid out again: what the skip must match.
    private static (Dictionary<RectTransform, Laid> Rects, List<(RectTransform, Laid, string)> Shown) Reference(HeadlessHost host)
    {
        // The switch is global to the host's UI, so it is turned back on before returning. The
        // tick in between does the full pass.
        host.Ui.SkipHiddenUnchanged = false;
        host.Tick();
        var reference = (Rects(host), Shown(host));
        host.Ui.SkipHiddenUnchanged = true;
        return reference;
    }

    private static void Settle(HeadlessHost host)
    {
        for (int i = 0; i < 3; i++) host.Tick();
        long deferred;
        int frames = 0;
        do
        {
            // DeferredSubtrees is a running total, so work is finished when a tick leaves it
            // unchanged. The limit of 200 ticks turns endless deferral into a failed assertion and
            // not a hang.
            deferred = host.Ui.DeferredSubtrees;
            host.Tick();
        } while (host.Ui.DeferredSubtrees != deferred && ++frames < 200);
        Assert.True(frames < 200, "the deferred rows never settled");
        host.Tick();
    }

    [Fact]
    public void AnIdleListLeavesItsHiddenRowsAloneAndShowsTheSame()
    {
        var b = Build();
        using var host = b.Host;
        Settle(host);
        var before = (Rects(host), Shown(host));
        // Also a running total; the difference over one tick is that frame's skips.
        long skipped = host.Ui.SkippedSubtrees;
        host.Tick();
        // Some 195 places lie outside the viewport; each is left whole.
        Assert.True(host.Ui.SkippedSubtrees - skipped >= Places - 10, $"skipped {host.Ui.SkippedSubtrees - skipped}");
        Assert.Equal(before.Item1, Rects(host));
        Assert.Equal(before.Item2, Shown(host));
        var reference = Reference(host);
        Assert.Equal(reference.Rects, before.Item1);
        Assert.Equal(reference.Shown, before.Item2);
    }

    /// <summary>
    /// Names the edits for both theories. Each string must match a case in Change, which does
    /// nothing for a name it does not know.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "every row down a place",
        "hidden row to a shown place",
        "hidden row's text",
        "hidden row's text, then scrolled to it",
        "hidden row's light hidden",
        "hidden row's badge shown",
        "hidden row's lamp resized",
        "hidden row destroyed",
        "row added at the end",
        "list spacing",
        "scrolled to the middle",
        "group faded and not interactable",
        "hidden place hidden",
    };

    private static void Change(Board b, string change)
    {
        switch (change)
        {
            case "every row down a place":
                // Row i ends up in place i + 1, while b.Row keeps its old numbering. The last
                // place then holds rows 198 and 199, and place 0 gets a new row.
                for (int i = Places - 1; i >= 1; i--) b.Row[i - 1].SetParent(b.Place[i]);
                MakeRow(b.Place[0], Places);
                break;
            case "hidden row to a shown place":
                // Rows 1 and 150 trade places, so one enters the viewport as the other leaves it.
                b.Row[1].SetParent(b.Place[150]);
                b.Row[150].SetParent(b.Place[1]);
                break;
            case "hidden row's text":
                b.Row[120].GetComponentInChildren<Text>()!.Value = "Un apodo mucho más largo que antes";
                break;
            case "hidden row's text, then scrolled to it":
                b.Row[120].GetComponentInChildren<Text>()!.Value = "Un apodo mucho más largo que antes";
                // Lets a frame pass while the row is still out of view, so its new text must not
                // be lost before the scroll shows it.
                b.Host.Tick();
                // 1 is the top of the list and 0 its end, so row 120 of 0 to 199 lies at 1 -
                // 120/199, about 0.40.
                b.List.VerticalNormalizedPosition = 1 - 120f / (Places - 1);
                break;
            case "hidden row's light hidden":
                b.Row[100].Below("Lamp/Light").SetActive(false);
                break;
            case "hidden row's badge shown":
                // The badge has been inactive since it was built, so this is its first layout, and
                // it happens outside the viewport.
                b.Row[100].Below("Badge").SetActive(true);
                break;
            case "hidden row's lamp resized":
                b.Row[100].Below("Lamp").RectTransform!.SetSize(140, 30);
                break;
            case "hidden row destroyed":
                GameObject.Destroy(b.Place[60]);
                break;
            case "row added at the end":
                MakeRow(NewPlace(b.List, "PlaceExtra"), Places + 1);
                break;
            case "list spacing":
                // Shifts each place but the first: place 150 goes from 150 x 55 = 8250 to 150 x 59
                // = 8850 below the top.
                b.List.Content!.GameObject.GetComponent<VerticalLayoutGroup>()!.Spacing = 9;
                break;
            case "scrolled to the middle":
                b.List.VerticalNormalizedPosition = 0.5f;
                break;
            case "group faded and not interactable":
                // The group sits on the frame above the list, so nothing in the rows changes, yet
                // their inherited alpha and interactable state do.
                b.Group.Alpha = 0.5f;
                b.Group.Interactable = false;
                break;
            case "hidden place hidden":
                b.Place[80].SetActive(false);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void InTheFrameOfAChangeWhatIsShownIsWhatAFullPassShows(string change)
    {
        // A small share per frame, so a large change is still being laid out when it is checked.
        var b = Build(hiddenNodesPerPass: 100);
        using var host = b.Host;
        Settle(host);
        Change(b, change);
        host.Tick();
        host.Tick(); // a destroyed row leaves at the end of its frame
        // Taken first, because Reference ticks the host with the skip off and would lay out what
        // is being checked.
        var shown = Shown(host);
        Assert.Equal(Reference(host).Shown, shown);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void OnceSettledEveryRectangleIsAFullPasss(string change)
    {
        var b = Build(hiddenNodesPerPass: 100);
        using var host = b.Host;
        Settle(host);
        Change(b, change);
        Settle(host);
        var settled = Rects(host);
        var reference = Reference(host);
        // The loop below visits only the reference's keys; equal counts rule out extra entries in
        // the settled snapshot.
        Assert.Equal(reference.Rects.Count, settled.Count);
        Assert.All(reference.Rects, kv => Assert.Equal(kv.Value, settled[kv.Key]));
        // And a full pass asked for by code lays out the same.
        LayoutRebuilder.ForceRebuildLayoutImmediate(b.List.RectTransform);
        Assert.All(Rects(host), kv => Assert.Equal(settled[kv.Key].World, kv.Value.World));
    }

    [Fact]
    public void AListMovedAtOnceIsLaidOutOverAFewFramesAndCodeCanAskForItAtOnce()
    {
        // The 200 places hold at least 1000 active rectangles, five in each, so with 100 a pass a
        // single tick cannot finish the move.
        var b = Build(hiddenNodesPerPass: 100);
        using var host = b.Host;
        Settle(host);
        Change(b, "every row down a place");
        host.Tick();
        Assert.True(host.Ui.DeferredSubtrees > 0);
        var deep = b.Row[150].Below("Lamp/Light").RectTransform!;
        // Asking for one deep element must also bring its ancestors up to date, or its position
        // would rest on the row's old place.
        LayoutRebuilder.ForceRebuildLayoutImmediate(deep);
        var exact = deep.WorldRect;
        // Row 150 now sits in place 151 and fills it, so their tops must agree.
        Assert.Equal(b.Place[151].RectTransform!.WorldRect.Y, b.Row[150].RectTransform!.WorldRect.Y);
        Settle(host);
        // The deferred passes must arrive at the same rectangle as the one laid out on request.
        Assert.Equal(exact, deep.WorldRect);
    }
}

internal static class ChildPaths
{
    /// <summary>The object at a path of child names below <paramref name="go"/>.</summary>
    public static GameObject Below(this GameObject go, string path)
    {
        foreach (var name in path.Split('/'))
        {
            go = go.Children.Single(c => c.Name == name);
        }
        return go;
    }
}
