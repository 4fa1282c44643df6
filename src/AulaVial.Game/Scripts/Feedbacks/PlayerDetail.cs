/*
 * Rebuilds a list of rows from the lines a report hands it, then shows the panel. FeedbackWindow
 * and FeedbackWindowBrake call Show with lines that ReportFigures has already sorted, and the
 * order is kept as given. Show writes the heading and count, replaces the old rows, lays the list
 * out and activates the object last. Hide just deactivates it, so the rows and Shown stay until
 * the next Show.
 */
using AulaVial.Engine;
using AulaVial.Core;

namespace AulaVial.Trainer;

/// <summary>
/// Over a report: one question, picture or brake test with each player's own answer or run, those
/// who missed it first, each line marked ✔ or ✘ as well as coloured.
/// </summary>
public class PlayerDetail : Component
{
    public Text title = null!;
    public Text summary = null!;
    public ScrollList list = null!;
    public Button close = null!;

    public const float LineHeight = 52;

    private readonly List<ReportFigures.PlayerLine> shown = [];

    /// <summary>
    /// The live list, not a copy: a reference held by a caller changes with the next Show.
    /// </summary>
    public IReadOnlyList<ReportFigures.PlayerLine> Shown => shown;

    public bool IsOpen => GameObject.ActiveSelf;

    public void Show(string heading, IReadOnlyList<ReportFigures.PlayerLine> lines, string missedWord)
    {
        title.Value = heading;
        // Both numbers come from the lines given, so a player without a stored answer is in
        // neither: 3 wrong among 8 lines reads "Fallaron: 3 de 8".
        var missed = lines.Count(l => !l.Right);
        summary.Value = lines.Count == 0
            ? "Nadie lo ha jugado todavía."
            : missedWord + ": " + Dec(missed) + " de " + Dec(lines.Count);
        var content = list.Content!;
        // ToList takes a snapshot, so the loop does not depend on what Destroy does to Children.
        foreach (var child in content.GameObject.Children.ToList())
        {
            Destroy(child);
        }
        shown.Clear();
        shown.AddRange(lines);
        foreach (var (line, i) in lines.Select((l, i) => (l, i)))
        {
            var row = Widgets.NewImage(content.GameObject, "DetailLine" + Dec(i), line.Right ? Theme.Card : Color.Lerp(Theme.Card, Theme.Stop, 0.28f));
            row.CornerRadius = Theme.RowRadius;
            row.RectTransform.SizeDelta = new System.Numerics.Vector2(1000, LineHeight);
            var mark = Widgets.NewText(row.GameObject, "Mark", line.Right ? "✔" : "✘", 30, TextAnchor.MiddleCenter, line.Right ? Theme.Go : Theme.Text, bold: true);
            // The columns share the row's width of 1000: mark 8 to 52, name 60 to 360, answer 372
            // to 992. Widening one means moving the next.
            mark.RectTransform.Place(Anchor.Left, 8, 0, 44, LineHeight);
            var name = Widgets.NewText(row.GameObject, "Apodo", line.Apodo, 26, TextAnchor.MiddleLeft, Theme.Text, bold: true);
            name.BestFit = true;
            name.MinSize = Theme.SmallSize;
            name.MaxSize = 26;
            name.Ellipsis = true;
            name.RectTransform.Place(Anchor.Left, 60, 0, 300, LineHeight);
            var what = Widgets.NewText(row.GameObject, "What", line.What, 24, TextAnchor.MiddleLeft, Theme.Text);
            what.BestFit = true;
            what.MinSize = Theme.SmallSize;
            what.MaxSize = 24;
            what.Ellipsis = true;
            what.RectTransform.Place(Anchor.Left, 372, 0, 620, LineHeight);
        }
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    private static string Dec(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
