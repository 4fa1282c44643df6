/*
 * Builds the results panel of a car scene in code: title, column headers, a table of runs, a
 * distance chart with its legend, and an empty footer. Build works out one row height from the
 * expected number of runs and hands it to both the row template and the chart. It leaves a
 * StatsManager on the panel's root, wired to the table, the template and the chart, and the table
 * stays empty until that manager is given its records. Headers and row cells read the same
 * Columns, so moving a column there moves both.
 */
using AulaVial.Engine;
using AulaVial.Core;

namespace AulaVial.Car.Brake;

/// <summary>
/// The statistics panel of a car scene, ready to place: the run table on the left (a
/// <see cref="StatsManager"/> with its row template) and the distance chart on the right. The panel
/// leaves its lower left corner (<see cref="FooterName"/>) free for the screen's own controls.
/// </summary>
public static class StatsPanel
{
    public const string PanelName = "StatsPanel";
    public const string RowsName = "StatsRows";
    public const string FooterName = "StatsFooter";
    public const float Width = 1240;
    public const float Height = 680;

    /// <summary>
    /// The last column ends at 742 + 94 = 836, so a row has to stay at least that wide.
    /// </summary>
    private const float RowWidth = 840;
    private const float RowSpacing = 8;
    private const float TableTop = 118;

    /// <summary>The table's height: seven rows of 56, and any other count shares it at full letter size.</summary>
    private const float TableHeight = 7 * (56 + RowSpacing);
    /// <summary>
    /// The table's margin of 24, its width of 840 and a gap of 24 make 888. The chart then ends at
    /// 888 + 328 = 1216, which leaves 24 at the right of the 1240 wide panel.
    /// </summary>
    private const float ChartLeft = 888;
    private const float ChartWidth = 328;

    // Column starts and widths inside a row; the header uses the same ones.
    private static readonly (string Header, float X, float W)[] Columns =
    [
        ("PRUEBA", 14, 250), ("INTENTOS", 266, 118), ("REACCIÓN", 386, 110), ("TU COCHE", 498, 116), ("AUTOESCUELA", 616, 124), ("PUNTOS", 742, 94),
    ];

    private static readonly Color White = Color.FromHex("#E8E8E8");

    /// <summary>What the two distance columns are, in the trainee's words.</summary>
    public const string DistancesNote = "AUTOESCUELA: la distancia de la regla que se enseña en la autoescuela. TU COCHE: lo que frenó tu coche.";

    /// <summary>The height of one row when <paramref name="rows"/> share the table.</summary>
    public static float RowHeightFor(int rows) => MathF.Floor(TableHeight / Math.Max(rows, 1)) - RowSpacing;

    /// <summary>Builds the panel under <paramref name="parent"/>, centred, for <paramref name="rows"/> rows; returns its manager (on the panel's root).</summary>
    public static StatsManager Build(GameObject parent, int rows = 7)
    {
        // Seven rows give floor(448 / 7) - 8 = 56, ten give floor(44.8) - 8 = 36, and zero counts
        // as one. The lights are 30 high, so eleven rows (32 each) still hold them and twelve (29
        // each) do not. The height is settled here: handing the manager more records later does
        // not shrink its rows.
        var rowHeight = RowHeightFor(rows);
        var card = Widgets.NewPanel(parent, PanelName, Theme.Panel, 16);
        card.RectTransform.Place(Anchor.Center, 0, 0, Width, Height);
        var root = card.GameObject;
        Label(root, "StatsTitle", "RESULTADOS DE LA FRENADA", 44, 24, 14, 800, 52, TextAnchor.MiddleLeft, Theme.Accent, true);
        var note = Label(root, "StatsNote", DistancesNote, 18, 24, 62, Width - 48, 24, TextAnchor.MiddleLeft, Theme.TextSecondary);
        note.Wrap = false;
        foreach (var (header, x, w) in Columns)
        {
            // The headers hang from the panel, not from the table, so the table's left margin of
            // 24 is added to each column start.
            var label = Label(root, "H" + header, header, 18, 24 + x, 88, w, 26, header == "PRUEBA" ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter,
                Theme.TextSecondary, true);
            // One line each: a header broken in two reads as two words.
            label.Wrap = false;
            // With wrapping off, the letter size gives way instead: a header too long for its
            // column may shrink from 18 down to 13.
            label.BestFit = true;
            label.MinSize = 13;
            label.MaxSize = 18;
        }

        var table = Widgets.NewRect(root, RowsName);
        table.Place(Anchor.TopLeft, 24, TableTop, RowWidth, TableHeight);
        // Stacks the rows in child order; the manager makes each new row the last sibling, so they
        // follow the order of the records.
        table.GameObject.AddComponent<VerticalLayoutGroup>().Spacing = RowSpacing;

        // The manager's clearing step returns early while spawnPoint is null, so the component can
        // be added before its fields are set.
        var manager = root.AddComponent<StatsManager>();
        manager.spawnPoint = table.GameObject;
        manager.statsItemTemplate = RowTemplate(rowHeight);
        manager.chart = Chart(root, rowHeight);

        // The table ends at 118 + 448 = 566 of the panel's 680, which leaves 114 for this strip of
        // 80; a taller table would run into it.
        var footer = Widgets.NewRect(root, FooterName);
        footer.Place(Anchor.BottomLeft, 24, -20, RowWidth, 80);
        return manager;
    }

    private static StatsChart Chart(GameObject root, float rowHeight)
    {
        Label(root, "HChart", "DISTANCIA DE FRENADA", 18, ChartLeft, 88, ChartWidth, 26, TextAnchor.MiddleLeft, Theme.TextSecondary, true);
        var area = Widgets.NewRect(root, "ChartBars");
        // Takes the table's top and height, and below its row height and spacing, so that bars and
        // rows can line up. A change to the table's measures has to reach the chart too.
        area.Place(Anchor.TopLeft, ChartLeft, TableTop, ChartWidth, TableHeight);
        var chart = area.GameObject.AddComponent<StatsChart>();
        chart.barsArea = area.GameObject;
        chart.rowHeight = rowHeight;
        chart.rowSpacing = RowSpacing;
        // The longest bar and the room for its figure share the chart's width: 238 + 90 = 328.
        chart.maxBarWidth = 238;
        chart.valueWidth = 90;

        // The legend says in words what the colours say.
        var top = TableTop + TableHeight + 6;
        // Each swatch is centred on its 32 high text: 11 + 10 / 2 = 16 here, and 40 + 18 / 2 = 33
        // + 16 = 49 on the next line. Lines are 33 apart, and the last ends at 572 + 66 + 32 =
        // 670, inside the panel's 680.
        Swatch(root, "LegendTheory", Theme.TextSecondary, ChartLeft, top + 11, 10);
        Label(root, "LegendTheoryText", "Regla de la autoescuela", 20, ChartLeft + 34, top, ChartWidth - 34, 32, TextAnchor.MiddleLeft, Theme.TextSecondary);
        Swatch(root, "LegendShort", Theme.Go, ChartLeft, top + 40, 18);
        Label(root, "LegendShortText", "Tu coche: igual o más corta", 20, ChartLeft + 34, top + 33, ChartWidth - 34, 32, TextAnchor.MiddleLeft);
        Swatch(root, "LegendLong", Theme.Caution, ChartLeft, top + 73, 18);
        Label(root, "LegendLongText", "Tu coche: más larga", 20, ChartLeft + 34, top + 66, ChartWidth - 34, 32, TextAnchor.MiddleLeft);
        return chart;
    }

    private static void Swatch(GameObject parent, string name, Color color, float x, float y, float h)
    {
        var swatch = Widgets.NewImage(parent, name, color);
        swatch.CornerRadius = 4;
        swatch.RectTransform.Place(Anchor.TopLeft, x, y, 24, h);
    }

    /// <summary>
    /// The manager looks for StatsItem on the root of each row and skips a row without it. Cells
    /// pick their column by index (0 title and stop, 1 lights, 2 to 5 the figures), so reordering
    /// Columns means changing these indices as well.
    /// </summary>
    private static Prefab RowTemplate(float rowHeight) => new(parent =>
    {
        var row = Widgets.NewPanel(parent!, "StatsItem", Theme.Card, 10, shadow: false);
        row.RectTransform.Place(Anchor.TopLeft, 0, 0, RowWidth, rowHeight);
        var go = row.GameObject;
        // The title over the line that says where the car stopped; alone, it stands in the middle.
        var title = Label(go, "Title", "", 22, Columns[0].X, 3, Columns[0].W, rowHeight - 6, TextAnchor.MiddleLeft, Theme.Text, true);
        title.BestFit = true;
        title.MinSize = 16;
        title.MaxSize = 22;
        // Shares the title's box but sits at its bottom. It starts inactive; StatsItem.ShowStop
        // turns it on for a braked run and moves the title to the top to make room.
        var stop = Label(go, "Stop", "", 18, Columns[0].X, 3, Columns[0].W, rowHeight - 6, TextAnchor.LowerLeft, Theme.Caution, true);
        stop.BestFit = true;
        stop.MinSize = 14;
        stop.MaxSize = 18;
        stop.GameObject.SetActive(false);
        // Slots start at 272, 310 and 348: a light of 30 and a gap of 8 each. The last ends at
        // 378, inside the column's end at 384.
        float[] xs = [Columns[1].X + 6, Columns[1].X + 44, Columns[1].X + 82];
        // White, red and green lights lie on the same three spots; once a row is filled, StatsItem
        // keeps one of them active in each slot.
        var white = xs.Select((x, i) => Light(go, "WhiteLight" + (i + 1), White, "", x, Theme.AccentText)).ToArray();
        var red = xs.Select((x, i) => Light(go, "RedLight" + (i + 1), Theme.Stop, "✘", x, Theme.Text)).ToArray();
        var green = xs.Select((x, i) => Light(go, "GreenLight" + (i + 1), Theme.Go, "✔", x, Theme.AccentText)).ToArray();
        var reaction = Label(go, "Reaction", "", 24, Columns[2].X, 0, Columns[2].W, rowHeight, TextAnchor.MiddleCenter, Theme.Text, false);
        var brake = Label(go, "Brake", "", 26, Columns[3].X, 0, Columns[3].W, rowHeight, TextAnchor.MiddleCenter, Theme.Text, true);
        var theorical = Label(go, "Theorical", "", 24, Columns[4].X, 0, Columns[4].W, rowHeight, TextAnchor.MiddleCenter, Theme.TextSecondary, false);
        var score = Label(go, "Score", "", 28, Columns[5].X, 0, Columns[5].W, rowHeight, TextAnchor.MiddleCenter, Theme.Text, true);
        // Comes last because the required fields need the finished texts and lights. scoreOutline
        // is not set here, as StatsItem falls back to txtScore.
        go.AddComponent(new StatsItem
        {
            txtTitle = title,
            txtStop = stop,
            whiteLightFirst = white[0],
            whiteLightSecond = white[1],
            whiteLightThird = white[2],
            redLightFirst = red[0],
            redLightSecond = red[1],
            redLightThird = red[2],
            greenLightFirst = green[0],
            greenLightSecond = green[1],
            greenLightThird = green[2],
            txtReactionDistance = reaction,
            txtBrakeDistance = brake,
            txtTheoricalDistance = theorical,
            txtScore = score,
        });
        return go;
    }, "StatsItem");

    /// <summary>
    /// A radius of 15 is half the side of 30, which makes a disc. The mark is a child of the light,
    /// so switching the light off hides it too.
    /// </summary>
    private static Image Light(GameObject row, string name, Color color, string mark, float x, Color markColor)
    {
        var light = Widgets.NewImage(row, name, color);
        light.CornerRadius = 15;
        light.RectTransform.Place(Anchor.Left, x, 0, 30, 30);
        Label(light.GameObject, "Mark", mark, 20, 0, 0, 30, 30, TextAnchor.MiddleCenter, markColor, true);
        return light;
    }

    private static Text Label(GameObject parent, string name, string value, int size, float x, float y, float w, float h,
        TextAnchor align, Color? color = null, bool bold = false)
    {
        var text = Widgets.NewText(parent, name, value, size, align, color ?? Theme.Text, bold);
        text.RectTransform.Place(Anchor.TopLeft, x, y, w, h);
        return text;
    }
}
