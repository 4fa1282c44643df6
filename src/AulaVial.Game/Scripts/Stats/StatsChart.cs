using System.Globalization;
using AulaVial.Engine;
using AulaVial.Core;
using static AulaVial.Data.Serialized;

namespace AulaVial.Car.Brake;

/// <summary>
/// Beside the statistics table: per run, the measured braking distance as a bar over a thin bar of
/// the theoretical one, on one scale, one line per table row, so a stop short or long shows at a glance.
/// </summary>
public class StatsChart : Component
{
    /// <summary>One line of the chart.</summary>
    public sealed record Line(Image Theory, Image? Measured, Text Value);

    /// <summary>Where the lines go; its width is the longest bar plus the value column.</summary>
    public GameObject barsArea = null!;
    public float rowHeight = 56;
    public float rowSpacing = 8;
    public float maxBarWidth = 250;
    public float valueWidth = 90;

    private readonly List<Line> lines = [];

    public IReadOnlyList<Line> Lines => lines;

    /// <summary>Metres of the longest bar in the last drawing.</summary>
    public int ScaleMeters { get; private set; }

    /// <summary>Theoretical distance: a stop at or under it is as good as the car allows.</summary>
    public static bool StoppedShort(DatosSimulador x) => StopPlace.ShownBrakeMeters(x) is > 0 and var m && m <= x.theoricalBrakeDistance;

    public void Show(List<DatosSimulador> records)
    {
        foreach (var child in barsArea.Children)
        {
            Destroy(child);
        }
        lines.Clear();
        ScaleMeters = Math.Max(1, records.Count == 0 ? 1 : records.Max(x => Math.Max(x.theoricalBrakeDistance, StopPlace.ShownBrakeMeters(x))));
        for (var i = 0; i < records.Count; i++)
        {
            lines.Add(DrawLine(records[i], i));
        }
    }

    private Line DrawLine(DatosSimulador x, int index)
    {
        var line = Widgets.NewRect(barsArea, "ChartLine" + index);
        line.Place(Anchor.TopLeft, 0, index * (rowHeight + rowSpacing), maxBarWidth + valueWidth, rowHeight);

        var theory = Widgets.NewImage(line.GameObject, "Theory", Theme.TextSecondary);
        theory.CornerRadius = 4;
        theory.RectTransform.Place(Anchor.Left, 0, 12, Width(x.theoricalBrakeDistance), 10);

        // A lost run that was braked still has a distance worth seeing beside the rule's.
        var meters = StopPlace.ShownBrakeMeters(x);
        Image? measured = null;
        if (meters > 0)
        {
            measured = Widgets.NewImage(line.GameObject, "Measured", StoppedShort(x) ? Theme.Go : Theme.Caution);
            measured.CornerRadius = 6;
            measured.RectTransform.Place(Anchor.Left, 0, -6, Width(meters), 22);
        }

        var text = meters > 0 ? Dec(meters) + "m" : "---";
        var value = Widgets.NewText(line.GameObject, "Value", text, 22, TextAnchor.MiddleRight,
            meters > 0 ? Theme.Text : Theme.TextSecondary, bold: true);
        value.RectTransform.Place(Anchor.Right, 0, 0, valueWidth, rowHeight);
        return new Line(theory, measured, value);
    }

    private float Width(int meters) => Math.Max(4f, maxBarWidth * meters / ScaleMeters);

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
