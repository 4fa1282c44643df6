/*
 * Feeds fixed records to a statistics panel and checks the table rows and the chart lines made
 * from them. Panel builds a stage holding one panel; a test then calls InstantiateStatsItem and
 * ticks the host, because a visible panel writes its texts and drops its old rows when the frame
 * ends. A hidden panel is read without that tick. Lights and Outline turn a row's pictures and
 * outline colour into short strings that can be compared.
 */
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Core;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Brake;

/// <summary>The statistics panel: one row per record, filled when its frame ends, and the distance chart beside it.</summary>
public class StatsPanelTests
{
    /// <summary>
    /// Returns the stage along with the manager, because the caller has to tick it and dispose it.
    /// The row count is passed to the builder and decides how the table's height is shared.
    /// </summary>
    private static (BrakeStage, StatsManager) Panel(int rows = 7)
    {
        // Assigned inside the build callback, which has run by the time the method returns; hence
        // the null-forgiving return.
        StatsManager? manager = null;
        var stage = new BrakeStage((scene, _) =>
        {
            var canvas = Widgets.NewCanvas(scene);
            manager = StatsPanel.Build(canvas.GameObject, rows);
        });
        // One frame passes before records are given, so the tests start from a panel that is
        // already running.
        stage.Host.Tick();
        return (stage, manager!);
    }

    private static DatosSimulador Record(int id, string title, int score, int attempt, int meters, int reaction, int theory) =>
        new() { id = id, title = title, score = score, attempt = attempt, brakeMeters = meters, reactionMeters = reaction, theoricalBrakeDistance = theory };

    /// <summary>
    /// The records differ in what a row must handle: a failed run (attempt 0, brake metres -1), a
    /// win at the second attempt, a reaction of 0 metres, and an id of -1.
    /// </summary>
    private static readonly List<DatosSimulador> Played =
    [
        Record(1, "Frenada a 80 km/h", 0, 0, -1, 17, 60),
        Record(2, "Frenada a 120 km/h", 640, 2, 46, 30, 150),
        Record(3, "Alcohol al volante", 120, 3, 75, 0, 60),
        Record(-1, "Circuito GPS", 300, 1, 55, 17, 60),
    ];

    /// <summary>
    /// Gives one letter per light, first to third: a win at the second attempt reads "RGW", red,
    /// green, then white for the attempt not used.
    /// </summary>
    private static string Lights(StatsItem row)
    {
        // Looks at red, then green, then white, and takes the first active picture; "?" means that
        // none is shown. Two active pictures would therefore not be noticed here.
        static string Slot(Image red, Image white, Image green) =>
            red.GameObject.ActiveSelf ? "R" : green.GameObject.ActiveSelf ? "G" : white.GameObject.ActiveSelf ? "W" : "?";
        return Slot(row.redLightFirst, row.whiteLightFirst, row.greenLightFirst) + Slot(row.redLightSecond, row.whiteLightSecond, row.greenLightSecond)
            + Slot(row.redLightThird, row.whiteLightThird, row.greenLightThird);
    }

    private static string Outline(StatsItem row) => "#" + ColorUtility.ToHtmlStringRGBA(row.scoreOutline!.OutlineColor);

    [Fact]
    public void EachRecordBecomesARowFilledAtTheEndOfItsFrame()
    {
        var (stage, manager) = Panel();
        using (stage)
        {
            manager.InstantiateStatsItem(Played);
            var rows = manager.Rows;
            // The row objects exist at once and in record order, but their titles stay empty until
            // the tick below.
            Assert.Equal(rows.Select(r => r.GameObject), manager.spawnPoint.Children);
            Assert.All(rows, r => Assert.Equal("", r.txtTitle.Value));
            stage.Host.Tick();

            // A record without a run number (the circuit's, id -1) is numbered by its place.
            Assert.Equal(["1.-Frenada a 80 km/h", "2.-Frenada a 120 km/h", "3.-Alcohol al volante", "4.-Circuito GPS"], rows.Select(r => r.txtTitle.Value));
            // A failed run: three reds, no distance, a yellow outline round its 0.
            Assert.Equal(("RRR", "17m", "---", "60m", "0", StatsItem.yellowCode), (Lights(rows[0]), rows[0].txtReactionDistance.Value,
                rows[0].txtBrakeDistance.Value, rows[0].txtTheoricalDistance.Value, rows[0].txtScore.Value, Outline(rows[0])));
            // Won at the second attempt with 46 m.
            Assert.Equal(("RGW", "46m", "640", StatsItem.greenCode), (Lights(rows[1]), rows[1].txtBrakeDistance.Value, rows[1].txtScore.Value, Outline(rows[1])));
            // Won at the third attempt, so two reds come before the green. A reaction distance of
            // 0 is written as "¿?", not as "0m".
            Assert.Equal(("RRG", "¿?"), (Lights(rows[2]), rows[2].txtReactionDistance.Value));
            Assert.Contains("score->640", stage.Infos);
        }
    }

    [Fact]
    public void ARebuildReplacesTheRowsOnceTheFrameEnds()
    {
        var (stage, manager) = Panel();
        using (stage)
        {
            manager.InstantiateStatsItem(Played);
            stage.Host.Tick();
            // Copied into a list of its own, so the first rows can still be examined after the
            // rebuild.
            var old = manager.Rows.ToList();
            manager.InstantiateStatsItem(Played.Take(2).ToList());
            stage.Host.Tick();
            Assert.All(old, r => Assert.True(r.IsDestroyed));
            // The spawn point holds just the two new rows: the old ones have left it as well as
            // being destroyed.
            Assert.Equal(2, manager.spawnPoint.Children.Count);
            Assert.Equal(["1.-Frenada a 80 km/h", "2.-Frenada a 120 km/h"], manager.Rows.Select(r => r.txtTitle.Value));
            // The rows stand one under the other.
            Assert.True(manager.Rows[1].GameObject.RectTransform!.WorldRect.Y > manager.Rows[0].GameObject.RectTransform!.WorldRect.Y + 50);
        }
    }

    /// <summary>
    /// With the panel inactive the texts must be there right after the call, so no tick comes
    /// between filling and reading.
    /// </summary>
    [Fact]
    public void AHiddenPanelIsFilledAtOnce()
    {
        var (stage, manager) = Panel();
        using (stage)
        {
            manager.GameObject.SetActive(false);
            manager.InstantiateStatsItem(Played);
            Assert.Equal("2.-Frenada a 120 km/h", manager.Rows[1].txtTitle.Value);
        }
    }

    [Fact]
    public void TheChartDrawsMeasuredOverTheoreticalOnOneScale()
    {
        var (stage, manager) = Panel();
        using (stage)
        {
            manager.InstantiateStatsItem(Played);
            stage.Host.Tick();
            var chart = manager.chart!;
            var lines = chart.Lines;
            Assert.Equal(4, lines.Count);
            // The scale is the largest distance among the records: theory gives 60, 150, 60 and
            // 60, the measured values reach 75, so 150 wins.
            Assert.Equal(150, chart.ScaleMeters);
            float W(Image i) => i.RectTransform.SizeDelta.X;
            // The longest distance fills the bar; the others are in proportion.
            Assert.Equal(chart.maxBarWidth, W(lines[1].Theory));
            // 60 of 150 metres is 0.4 of the full width; the 46 measured metres below take about
            // 0.307 of it.
            Assert.Equal(chart.maxBarWidth * 60 / 150, W(lines[0].Theory), 3);
            Assert.Equal(chart.maxBarWidth * 46 / 150, W(lines[1].Measured!), 3);
            // A failed run has no measured bar; shorter than the theory is green, longer amber, and the value is written.
            Assert.Null(lines[0].Measured);
            // The failed run's -1 is written as dashes; the others show their measured metres, not
            // the theoretical ones.
            Assert.Equal(["---", "46m", "75m", "55m"], lines.Select(l => l.Value.Value));
            // 46 m measured against 150 m in theory is shorter, so green; the next record's 75 m
            // against 60 m is longer, so amber.
            Assert.Equal(Theme.Go, lines[1].Measured!.Color);
            Assert.Equal(Theme.Caution, lines[2].Measured!.Color);
            // Each chart line sits level with its table row.
            for (var i = 0; i < lines.Count; i++)
            {
                // The value text is a child of its chart line, so the parent's rectangle gives the
                // height of the whole line.
                var line = lines[i].Value.GameObject.Parent!.RectTransform!.WorldRect;
                var row = manager.Rows[i].GameObject.RectTransform!.WorldRect;
                Assert.Equal(row.Y, line.Y, 1);
            }
        }
    }

    [Fact]
    public void EightRowsShareTheTablesHeightInTheSameLettersAsSeven()
    {
        // Seven numbered runs plus the circuit, whose id is -1, make the eight rows. The seven-row
        // table gets the same first seven, so the pairs compared below hold equal content.
        var records = Enumerable.Range(1, 7).Select(i => Record(i, "Prueba " + i, 100, 1, 50, 17, 60)).Append(Record(-1, "Circuito GPS", 300, 1, 55, 17, 60)).ToList();
        var (seven, sevenRows) = Panel(7);
        var (eight, eightRows) = Panel(8);
        using (seven)
        using (eight)
        {
            sevenRows.InstantiateStatsItem(records.Take(7).ToList());
            eightRows.InstantiateStatsItem(records);
            seven.Host.Tick();
            eight.Host.Tick();
            var table = eightRows.spawnPoint.RectTransform!.WorldRect;
            var rows = eightRows.Rows;
            Assert.Equal(8, rows.Count);
            // Every row inside the table, the last one included, and the chart beside it.
            Assert.All(rows, r => Assert.InRange(r.GameObject.RectTransform!.WorldRect.Bottom, table.Y, table.Bottom + 0.5f));
            // If rows were squeezed in the table but not in the chart, the difference would add up
            // downwards, so the last pair shows it best.
            Assert.Equal(rows[^1].GameObject.RectTransform!.WorldRect.Y, eightRows.chart!.Lines[^1].Value.GameObject.Parent!.RectTransform!.WorldRect.Y, 1);
            // Drawn at the same scale and letter size as the seven-row table: no squeezed or stretched letters.
            foreach (var (a, b) in sevenRows.Rows.Zip(rows))
            {
                // Scale and font size are both compared, since either one alone could change the
                // size of the drawn letters.
                Assert.Equal(a.txtScore.RectTransform.WorldScale, b.txtScore.RectTransform.WorldScale);
                Assert.Equal(a.txtScore.FontSize, b.txtScore.FontSize);
                Assert.Equal(a.txtTitle.RectTransform.WorldScale, b.txtTitle.RectTransform.WorldScale);
            }
            // The circuit takes its number from its place, here the eighth.
            Assert.Equal("8.-Circuito GPS", rows[^1].txtTitle.Value);
        }
    }
}
