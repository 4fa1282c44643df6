using System.Globalization;
using AulaVial.Engine;
using AulaVial.Car.Brake;
using static AulaVial.Data.Serialized;

namespace AulaVial.Trainer;

/// <summary>
/// The brake-test report: the group's simulator results averaged over every player of the course,
/// in eight fixed rows, one per test (the circuit's distraction test last). A row's lights show the
/// group's average number of failed attempts f as one run with f failures before its success (three
/// failures: a failed run), and f itself is written beside them.
/// </summary>
public class FeedbackWindowBrake : FeedbackWindowBase
{
    public const int ROWS = 8;
    public const string DistractionTitle = "Distracciones al volante";

    private static readonly int[] ReactionDistance = [17, 30, 37, 17, 17, 17, 22, 17];
    private static readonly int[] TheoricalDistance = [60, 150, 60, 90, 175, 60, 95, 60];

    public StatsItem[] tStartsItem = [];
    /// <summary>The average failures of each row as text ("0,4 fallos de media"), in row order.</summary>
    public Text[] txtFallosMedia = [];

    /// <summary>Per test, the group's average braked distance beside the theoretical one, shown instead of the rows on demand.</summary>
    public BarChart? chart;
    public Button? chartToggle;
    public GameObject[] tablePart = [];
    public PlayerDetail? detail;

    public bool ChartShown { get; private set; }

    /// <summary>The tests as the chart and the detail read them, from the last report's players.</summary>
    public List<ReportFigures.BrakeTest> Tests { get; private set; } = [];

    // Spanish decimals with a comma, whatever the machine's culture data.
    private static readonly NumberFormatInfo Spanish = new() { NumberDecimalSeparator = "," };

    public void CalculosFeedbackSimulador(List<Participante> participantes)
    {
        Tests = ReportFigures.BrakeTests(participantes);
        chart?.Show(Tests.Where(t => t.Players.Count > 0)
                .Select(t => new BarChart.Bar(t.Title, t.Measured ?? 0, t.Theoretical)).ToList(),
            "Frenada media del grupo y teórica");
        ShowChart(ChartShown);
        if (participantes.Count == 0)
        {
            return;
        }
        var feedback = new DatosFeedback[ROWS];
        for (var i = 0; i < ROWS; i++)
        {
            feedback[i] = new DatosFeedback { id = i, dato = "", noAcertados = 0 };
        }
        var tDistFrenado = new float[ROWS];
        var tSCores = new int[ROWS];
        var records = new int[ROWS];

        foreach (var p in participantes)
        {
            foreach (var record in p.datos?.datosSimulador ?? [])
            {
                var row = record.id == -1 ? ROWS - 1 : record.id - 1;
                if (row < 0 || row >= ROWS)
                {
                    Log.Error("Error en el cálculo de los datos del simulador: la prueba " + record.id + " no tiene fila en el informe.");
                    continue;
                }
                if (string.IsNullOrEmpty(feedback[row].dato))
                {
                    feedback[row].dato = record.id == -1 ? DistractionTitle : record.title;
                }
                tDistFrenado[row] += record.brakeMeters == -1 ? record.theoricalBrakeDistance : record.brakeMeters;
                tSCores[row] += record.score;
                records[row]++;
                feedback[row].noAcertados += record.score <= 0 ? 3 : record.attempt - 1;
            }
        }

        var n = participantes.Count;
        for (var i = 0; i < ROWS && i < tStartsItem.Length; i++)
        {
            var failures = (double)feedback[i].noAcertados / n;
            tStartsItem[i].FillInfo(
                feedback[i].dato ?? "",
                AttemptNumberFor(failures),
                ReactionDistance[i],
                (int)Math.Round(tDistFrenado[i] / n, MidpointRounding.ToEven),
                TheoricalDistance[i],
                tSCores[i] / n);
            // Nobody played this test: no lights to show rather than a made-up success.
            if (records[i] == 0)
            {
                tStartsItem[i].ClearAttemptLights();
            }
            if (i < txtFallosMedia.Length)
            {
                txtFallosMedia[i].Value = records[i] == 0 ? "" : FallosMediaText(failures);
            }
        }
    }

    public void ShowChart(bool shown)
    {
        ChartShown = shown && chart is not null;
        chart?.GameObject.SetActive(ChartShown);
        foreach (var part in tablePart)
        {
            part.SetActive(!ChartShown);
        }
        if (chartToggle?.Label is { } label)
        {
            label.Value = ChartShown ? LabelTable : LabelChart;
        }
    }

    public void ToggleChart() => ShowChart(!ChartShown);

    /// <summary>Each player's run of one test (a row of the report), those who did not pass it first.</summary>
    public void ShowDetail(int row)
    {
        if (detail is null || row < 0 || row >= Tests.Count)
        {
            return;
        }
        var test = Tests[row];
        var title = test.Title.Length > 0 ? test.Title : tStartsItem.Length > row ? tStartsItem[row].txtTitle.Value : "";
        detail.Show("Prueba " + (row + 1).ToString(CultureInfo.InvariantCulture) + " · " + title, test.Players, "No la superaron");
    }

    /// <summary>The run lights of an average of f failed attempts: f rounded, then that many failures before a success.</summary>
    public static int AttemptNumberFor(double failures)
    {
        var f = (int)Math.Clamp(Math.Round(failures, MidpointRounding.AwayFromZero), 0, 3);
        return f == 3 ? 0 : f + 1;
    }

    public static string FallosMediaText(double failures) => failures.ToString("0.0", Spanish) + " fallos de media";
}
