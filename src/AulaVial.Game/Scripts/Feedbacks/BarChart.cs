using System.Globalization;
using AulaVial.Engine;
using AulaVial.Core;

namespace AulaVial.Trainer;

/// <summary>
/// A horizontal bar chart drawn with plain widgets, large enough to read on a projector: one line per
/// bar, its label on the left, the bar on one scale for the whole chart and its figure at the bar's end.
/// A bar may carry a second, thinner one under it (a reference figure, such as the theoretical distance).
/// </summary>
public class BarChart : Component
{
    /// <summary>One bar: its label, its figure, and optionally a reference figure drawn beside it.</summary>
    public sealed record Bar(string Label, double Value, double? Reference = null);

    /// <summary>A drawn line: the bars as images (the reference may be missing) and the figures' texts.</summary>
    public sealed record Line(Text Label, Image Main, Text MainValue, Image? Reference, Text? ReferenceValue);

    /// <summary>Where the lines are drawn; the chart fills it.</summary>
    public RectTransform area = null!;
    public Text? caption;
    public Text? legend;

    public float labelWidth = 330;
    public float valueWidth = 120;
    public float maxLineHeight = 64;
    public int fontSize = 26;
    public Color mainColor = Theme.Accent;
    public Color referenceColor = Theme.TextSecondary;

    /// <summary>How a figure reads at a bar's end ("3", "42 m").</summary>
    public Func<double, string> format = v => v.ToString("0.#", Spanish);

    private readonly List<Line> lines = [];
    private readonly List<Bar> bars = [];

    public IReadOnlyList<Line> Lines => lines;
    public IReadOnlyList<Bar> Bars => bars;

    /// <summary>The figure that reaches the full bar width.</summary>
    public double Scale { get; private set; }

    private static readonly NumberFormatInfo Spanish = new() { NumberDecimalSeparator = "," };

    public void Show(IReadOnlyList<Bar> values, string? captionText = null)
    {
        foreach (var child in area.GameObject.Children.ToList())
        {
            Destroy(child);
        }
        lines.Clear();
        bars.Clear();
        bars.AddRange(values);
        if (caption is not null && captionText is not null)
        {
            caption.Value = captionText;
        }
        Scale = Math.Max(1, values.Count == 0 ? 1 : values.Max(b => Math.Max(b.Value, b.Reference ?? 0)));
        Draw();
    }

    private System.Numerics.Vector2 drawnFor;

    // A chart filled while hidden has no size yet: it is drawn again once its area has one.
    protected override void Update()
    {
        if (area.Size.Y > 0 && area.Size != drawnFor)
        {
            Draw();
        }
    }

    private void Draw()
    {
        foreach (var child in area.GameObject.Children.ToList())
        {
            Destroy(child);
        }
        lines.Clear();
        var values = bars;
        drawnFor = area.Size;
        var height = area.Size.Y > 0 ? area.Size.Y : 480;
        var width = area.Size.X > 0 ? area.Size.X : 1000;
        var lineHeight = values.Count == 0 ? maxLineHeight : Math.Min(maxLineHeight, height / values.Count);
        var barRoom = Math.Max(40, width - labelWidth - valueWidth - 24);
        for (var i = 0; i < values.Count; i++)
        {
            lines.Add(DrawLine(values[i], i, lineHeight, barRoom, width));
        }
    }

    private Line DrawLine(Bar bar, int index, float lineHeight, float barRoom, float width)
    {
        var line = Widgets.NewRect(area.GameObject, "ChartLine" + Dec(index));
        line.Place(Anchor.TopLeft, 0, index * lineHeight, width, lineHeight);
        var size = (int)Math.Clamp(Math.Min(fontSize, lineHeight * 0.62f), Theme.SmallSize, fontSize);
        var label = Widgets.NewText(line.GameObject, "Label", bar.Label, size, TextAnchor.MiddleRight, Theme.Text, bold: true);
        label.BestFit = true;
        label.MinSize = Theme.SmallSize;
        label.MaxSize = size;
        label.Ellipsis = true;
        label.RectTransform.Place(Anchor.Left, 0, 0, labelWidth, lineHeight);

        var x = labelWidth + 16;
        var thick = bar.Reference is null ? lineHeight * 0.7f : lineHeight * 0.46f;
        var mainY = bar.Reference is null ? 0 : -lineHeight * 0.2f;
        var main = BarImage(line.GameObject, "Main", mainColor, x, mainY, Width(bar.Value, barRoom), thick);
        var mainValue = Figure(line.GameObject, "MainValue", bar.Value, x + Width(bar.Value, barRoom) + 10, mainY, size, Theme.Text, thick);
        Image? reference = null;
        Text? referenceValue = null;
        if (bar.Reference is { } r)
        {
            var refThick = lineHeight * 0.3f;
            var refY = lineHeight * 0.22f;
            reference = BarImage(line.GameObject, "Reference", referenceColor, x, refY, Width(r, barRoom), refThick);
            referenceValue = Figure(line.GameObject, "ReferenceValue", r, x + Width(r, barRoom) + 10, refY,
                Theme.SmallSize, Theme.TextSecondary, Math.Max(refThick, 24));
        }
        return new Line(label, main, mainValue, reference, referenceValue);
    }

    private static Image BarImage(GameObject parent, string name, Color color, float x, float y, float w, float h)
    {
        var image = Widgets.NewImage(parent, name, color);
        image.CornerRadius = Math.Min(6, h / 2);
        image.RectTransform.Place(Anchor.Left, x, y, w, h);
        return image;
    }

    private Text Figure(GameObject parent, string name, double value, float x, float y, int size, Color color, float h)
    {
        var text = Widgets.NewText(parent, name, format(value), size, TextAnchor.MiddleLeft, color, bold: true);
        text.RectTransform.Place(Anchor.Left, x, y, valueWidth, h);
        return text;
    }

    /// <summary>A bar's width: a sliver even at zero, so a line with nothing still shows where its bar would start.</summary>
    private float Width(double value, float room) => (float)Math.Max(4, room * value / Scale);

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
