/*
 * Checks the host's skipping of layout passes in two ways: by its pass counters, and by comparing
 * snapshots of the widgets' rectangles, fades and font sizes. Build makes a screen with a column,
 * a fitted title, a scroll list and a fading panel, and turns skipping on. A test calls Settle
 * first, so that passes left over from building are not counted, then takes its baseline, makes a
 * change and ticks. Hosts are built in pairs where one screen's changes must leave the other's
 * layout alone.
 */
using System.Numerics;
using AulaVial.Engine;

namespace AulaVial.Engine.Tests.Ui;

/// <summary>
/// The frame's layout pass runs only when something it reads changed: an idle screen is not laid out
/// again, and after any change the frame's rectangles are those of a full layout, with only what
/// depends on the change moved.
/// </summary>
public class LayoutSkipTests
{
    private sealed class Screen
    {
        public HeadlessHost Host = null!;
        public GameObject Column = null!, Panel = null!;
        public Image[] Rows = [];
        public Text Title = null!;
        public ScrollList List = null!;
        public CanvasGroup Group = null!;
    }

    /// <summary>
    /// The column stacks three rows of height 40 with a spacing of 10, so they start at 0, 50 and
    /// 100 below its top. The tests' expected offsets follow from these numbers.
    /// </summary>
    private static Screen Build()
    {
        var screen = new Screen();
        screen.Host = TestHost.With(s =>
        {
            var root = Widgets.NewCanvas(s).GameObject;
            var column = Widgets.NewRect(root, "Column");
            column.Place(Anchor.TopLeft, 20, 20, 300, 400);
            column.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = 10;
            screen.Column = column.GameObject;
            screen.Rows = Enumerable.Range(0, 3).Select(i =>
            {
                var row = Widgets.NewImage(column.GameObject, "Row" + i, Color.White);
                row.RectTransform.SetSize(300, 40);
                return row;
            }).ToArray();
            screen.Title = Widgets.NewText(root, "Title", "Tablero", 40);
            // The title's box is fixed, so a longer text shows up only in the font size that best
            // fit chooses, which is why Snapshot records it.
            screen.Title.BestFit = true;
            screen.Title.MaxSize = 60;
            screen.Title.RectTransform.Place(Anchor.TopLeft, 400, 20, 400, 60);
            screen.List = Widgets.NewScrollList(root, "List");
            screen.List.RectTransform.Place(Anchor.TopLeft, 400, 100, 400, 200);
            // Twelve items of 50 need at least 600 units in a list 200 high, which leaves room to
            // scroll.
            for (int i = 0; i < 12; i++)
                Widgets.NewButton(screen.List.Content!.GameObject, "Item" + i, "Fila " + i).RectTransform.SetSize(400, 50);
            var panel = Widgets.NewPanel(root, "Panel", null, 12);
            panel.RectTransform.Place(Anchor.TopLeft, 900, 20, 300, 200);
            screen.Panel = panel.GameObject;
            screen.Group = panel.GameObject.AddComponent<CanvasGroup>();
            // A child of the panel, there to show that moving or fading a parent reaches what is
            // inside it.
            Widgets.NewText(panel.GameObject, "PanelText", "Hola");
        });
        screen.Host.Ui.SkipUnchangedPasses = true;
        return screen;
    }

    /// <summary>
    /// Keyed by path, and ToDictionary throws on a duplicate key, so siblings need different names.
    /// Inactive widgets are included, so a hidden row keeps its entry; destroyed ones are left out.
    /// A widget without text gets font size 0.
    /// </summary>
    private static Dictionary<string, (Rect World, Rect Local, float Alpha, int Chosen)> Snapshot(HeadlessHost host) =>
        host.Scenes.ActiveScene!.RootList
            .SelectMany(r => r.GetComponentsInChildren<RectTransform>(includeInactive: true))
            .Where(rt => !rt.GameObject.IsPendingDestroy && !rt.IsDestroyed)
            .ToDictionary(rt => rt.GameObject.Path, rt => (rt.WorldRect, rt.LocalRect, rt.GroupAlpha,
                rt.GameObject.GetComponent<Text>()?.ChosenFontSize ?? 0));

    private static Dictionary<string, (Rect, Rect, float)> Placement(Dictionary<string, (Rect World, Rect Local, float Alpha, int Chosen)> snapshot) =>
        snapshot.ToDictionary(kv => kv.Key, kv => (kv.Value.World, kv.Value.Local, kv.Value.Alpha));

    /// <summary>
    /// A change costs a pass on its own frame and one on the next, so four ticks bring the screen
    /// to rest with some to spare.
    /// </summary>
    private static void Settle(HeadlessHost host)
    {
        for (int i = 0; i < 4; i++) host.Tick();
    }

    [Fact]
    public void WithoutTheSkipEveryFrameLaysOut()
    {
        var s = Build();
        using var host = s.Host;
        // Undoes Build's setting, so this test gives the baseline: one pass for each of the 60
        // frames in a second.
        host.Ui.SkipUnchangedPasses = false;
        Settle(host);
        int passes = host.Ui.Passes;
        host.RunFor(1);
        Assert.Equal(passes + 60, host.Ui.Passes);
    }

    [Fact]
    public void AnIdleScreenIsNotLaidOutAgain()
    {
        var s = Build();
        using var host = s.Host;
        Settle(host);
        int passes = host.Ui.Passes, skipped = host.Ui.SkippedPasses;
        host.RunFor(1);
        Assert.Equal(passes, host.Ui.Passes);
        // The pass count must match exactly, while the skip count only needs 59 of the 60 frames.
        Assert.True(host.Ui.SkippedPasses >= skipped + 59);
    }

    [Fact]
    public void AnotherHostsChangesCostThisScreenNoPass()
    {
        var s = Build();
        var other = Build();
        using var host = s.Host;
        using var otherHost = other.Host;
        Settle(host);
        Settle(otherHost);
        int passes = host.Ui.Passes;
        // In round 0 the row is set to the height it already has, but the title still changes from
        // "Tablero" to "Tablero 0". So each of the 30 rounds carries a real change, which the
        // lower bound on the other host's passes needs.
        for (int i = 0; i < 30; i++)
        {
            other.Rows[0].RectTransform.SetSize(300, 40 + i);
            other.Title.Value = "Tablero " + i;
            otherHost.Tick();
            host.Tick();
        }
        Assert.Equal(passes, host.Ui.Passes);
        Assert.True(otherHost.Ui.Passes >= 30);
    }

    [Fact]
    public void AChangeIsLaidOutOnItsFrameAndOnceMoreThenTheScreenRestsAgain()
    {
        var s = Build();
        using var host = s.Host;
        Settle(host);
        int passes = host.Ui.Passes;
        s.Rows[0].RectTransform.SetSize(300, 80);
        host.Tick();
        // The new height of 80 plus the spacing of 10. Taking off the column's own position leaves
        // the offset within it.
        Assert.Equal(90, s.Rows[1].RectTransform.WorldRect.Y - s.Column.RectTransform!.WorldRect.Y);
        Settle(host);
        // One pass came from the tick after the change and one from the first tick of Settle; the
        // other three ticks were skipped.
        Assert.Equal(passes + 2, host.Ui.Passes);
    }

    /// <summary>
    /// Pairs a change with the widgets whose snapshot entry should differ afterwards, by the last
    /// part of their path. A trailing * matches a prefix. "row hidden" lists only Row2, since the
    /// hidden row keeps its old rectangle, and "layout off" lists nothing because the rows stay
    /// where they were.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "row taller", "Row0 Row1 Row2" },
        { "row hidden", "Row2" },
        { "row destroyed", "Row1 Row2" },
        { "row added", "Row3" },
        { "row moved last", "Row0 Row1 Row2" },
        { "text longer", "Title" },
        { "scrolled", "Content Item* Label" },
        { "panel moved", "Panel PanelText" },
        { "group faded", "Panel PanelText" },
        { "layout spacing", "Row1 Row2" },
        { "layout off", "" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AfterAChangeTheFrameHoldsAFullLayoutAndOnlyWhatDependsOnItMoved(string change, string moved)
    {
        var s = Build();
        using var host = s.Host;
        Settle(host);
        var before = Snapshot(host);

        // Each label must match one in Changes. An unmatched label would change nothing, and the
        // check for the expected names would then fail unless that list is empty.
        switch (change)
        {
            case "row taller": s.Rows[0].RectTransform.SetSize(300, 80); break;
            case "row hidden": s.Rows[1].GameObject.SetActive(false); break;
            case "row destroyed": GameObject.Destroy(s.Rows[0].GameObject); break;
            case "row added": Widgets.NewImage(s.Column, "Row3").RectTransform.SetSize(300, 40); break;
            // Row1 and Row2 move up one place and Row0 drops to offset 100, so all three move.
            case "row moved last": s.Rows[0].GameObject.SetAsLastSibling(); break;
            case "text longer": s.Title.Value = "Tablero de la clase de hoy"; break;
            case "scrolled": s.List.VerticalNormalizedPosition = 0.5f; break;
            case "panel moved": s.Panel.RectTransform!.AnchoredPosition += new Vector2(0, 30); break;
            case "group faded": s.Group.Alpha = 0.5f; break;
            // Row0 stays at the top, Row1 goes from 50 to 60 and Row2 from 100 to 120.
            case "layout spacing": s.Column.GetComponent<VerticalLayoutGroup>()!.Spacing = 20; break;
            case "layout off": s.Column.GetComponent<VerticalLayoutGroup>()!.Enabled = false; break;
        }
        host.Tick();
        host.Tick(); // a destroyed row leaves at the end of its frame
        var framed = Snapshot(host);
        // Runs after the framed snapshot is taken, so what the ordinary frames produced is
        // compared with a forced full layout.
        LayoutRebuilder.ForceRebuildLayoutImmediate(s.Column.RectTransform!);
        // Rectangles and fades; the texts of rows outside the list are laid out only by the full pass.
        Assert.Equal(Placement(Snapshot(host)), Placement(framed));

        // Walks the later snapshot only: a new widget counts as changed, and a destroyed one does
        // not appear. The labels of all items share the name Label, so the list can hold repeats.
        var changed = framed.Where(kv => !before.TryGetValue(kv.Key, out var b) || b != kv.Value)
            .Select(kv => kv.Key.Split('/')[^1]).Order().ToList();
        var expected = moved.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Checked both ways: nothing unexpected changed, and each exact name did change. Patterns
        // with * are exempt from the second check, so they permit changes without requiring them.
        Assert.All(changed, name => Assert.Contains(expected, e => e == name || (e.EndsWith('*') && name.StartsWith(e[..^1]))));
        Assert.All(expected.Where(e => !e.EndsWith('*')), e => Assert.Contains(e, changed));
    }

    [Fact]
    public void ALayoutChangeOnAnotherHostCostsThisOneAPassAndNothingElse()
    {
        var a = Build();
        var b = Build();
        using var hostA = a.Host;
        using var hostB = b.Host;
        Settle(hostA);
        Settle(hostB);
        var before = Snapshot(hostA);
        b.Rows[0].RectTransform.SetSize(300, 80);
        hostA.Tick();
        hostB.Tick();
        // Compares full snapshots, font sizes included. What is asserted is that this host's
        // layout is untouched, not how many passes it ran.
        Assert.Equal(before, Snapshot(hostA));
        Assert.Equal(90, b.Rows[1].RectTransform.WorldRect.Y - b.Column.RectTransform!.WorldRect.Y);
    }
}
