using System.Globalization;
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Questions;
using static AulaVial.Data.Serialized;

namespace AulaVial.Trainer;

/// <summary>
/// The question report of a round (the current one or an earlier one): one row per question (or
/// carousel picture) with the wrong answers of the whole group, hardest first; each row opens to how
/// many chose each answer and how many ran out of time.
/// </summary>
public class FeedbackWindow : FeedbackWindowBase
{
    public ScrollList scrollView = null!;
    public RectTransform content = null!;
    public Prefab itemTemplate = null!;
    public Text titulo = null!;

    /// <summary>The column headers and the hint over the rows: they speak of questions, or of pictures in the carousel.</summary>
    public Text? numberHeader;
    public Text? questionHeader;
    public Text? hint;

    public const string HintQuestions = "Más fallos primero. VER: cuántos eligieron cada respuesta; QUIÉN: cada participante.";
    public const string HintPictures = "Más fallos primero. VER: qué pulsaron y eligieron; QUIÉN: cada participante.";

    /// <summary>The chart of how many players missed each question, shown instead of the rows on demand.</summary>
    public BarChart? chart;
    public Button? chartToggle;

    /// <summary>What the chart hides: the rows and their headers.</summary>
    public GameObject[] tablePart = [];

    /// <summary>Who answered what, opened from a row.</summary>
    public PlayerDetail? detail;

    public bool ChartShown { get; private set; }

    private List<Participante> players = [];
    private Contenidos? shownContent;

    /// <summary>The rows currently listed, in order.</summary>
    public IEnumerable<FeedbackItem> Rows =>
        content.GameObject.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<FeedbackItem>()).OfType<FeedbackItem>();

    /// <summary>The round the report shows now.</summary>
    public int Round { get; private set; } = -1;

    /// <summary>The report of the course's current round.</summary>
    public void InstantiateInformation(List<Participante> participantes, Contenidos contenidos) =>
        InstantiateInformation(participantes, contenidos, GameDataProfesor.GetInstance().Curso?.rondaMax ?? -1);

    /// <summary>The report of any round (0 to 3) the course has reached: an earlier one as well as the current one.</summary>
    public void InstantiateInformation(List<Participante> participantes, Contenidos contenidos, int round)
    {
        Round = round;
        players = participantes;
        shownContent = contenidos;
        titulo.Value = "Resultados - Ronda " + Dec(round + 1);
        var pictures = round == 1;
        if (numberHeader is not null)
        {
            numberHeader.Value = pictures ? "" : "Nº";
        }
        if (questionHeader is not null)
        {
            questionHeader.Value = pictures ? "IMAGEN" : "PREGUNTA";
        }
        if (hint is not null)
        {
            hint.Value = pictures ? HintPictures : HintQuestions;
        }
        ClearRankingList();
        // OrderByDescending is stable: equal counts keep the question list's order.
        var rows = CalculosFeedback(participantes, round, contenidos).OrderByDescending(r => r.noAcertados).ToList();
        var quiz = QuizOf(round, contenidos);
        foreach (var row in rows)
        {
            var go = itemTemplate.Instantiate(content.GameObject);
            var item = go.GetComponent<FeedbackItem>();
            if (item is null)
            {
                Log.Warning("From FeedbackWindow.InstantiateInformation-> La plantilla no tiene FeedbackItem.");
                continue;
            }
            var question = quiz is not null ? quiz.FirstOrDefault(q => q.id == row.id) : null;
            item.FillWithInfo(row, question, this);
            if (round == 1 && contenidos.listaCarrusel.FirstOrDefault(c => c.id == row.id) is { } picture)
            {
                // The picture as the players saw it.
                item.ShowThumbnail(picture.hasQuestion ? picture.imageInCorrect : picture.imageCorrect);
            }
            item.ShowTally(TallyOf(row.id, round, participantes, question, contenidos));
        }
        RecalculateContentSize();
        chart?.Show(ReportFigures.MissedPerQuestion(participantes, round, contenidos)
                .Select(m => new BarChart.Bar(m.Label, m.Players.Count)).ToList(),
            pictures ? "Participantes que fallaron cada imagen" : "Participantes que fallaron cada pregunta");
        ShowChart(ChartShown);
    }

    /// <summary>The chart in the place of the rows, or the rows again.</summary>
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

    /// <summary>Each player's answer to one question or picture of the round shown, those who missed it first.</summary>
    public void ShowDetail(int id, string label)
    {
        if (detail is null || shownContent is null)
        {
            return;
        }
        var heading = (Round == 1 ? "Imagen " : "Pregunta ") + Dec(id + 1) + " · " + label;
        detail.Show(heading, ReportFigures.AnswersTo(players, Round, id, shownContent), "Fallaron");
    }

    /// <summary>The quiz of a round: the first for round 0, the second for round 3.</summary>
    public static List<Quiz>? QuizOf(int round, Contenidos contenidos) => round switch
    {
        0 => contenidos.listaPreguntasQuiz1,
        3 => contenidos.listaPreguntasQuiz2,
        _ => null,
    };

    /// <summary>How the group answered one row's question or picture.</summary>
    public static QuestionTally? TallyOf(int id, int round, List<Participante> participantes, Quiz? question, Contenidos contenidos)
    {
        if (question is not null)
        {
            var answers = participantes.SelectMany(p => (round == 3 ? p.datos?.datosQuiz2 : p.datos?.datosQuiz1) ?? []);
            return QuestionTally.ForQuiz(question, answers);
        }
        if (round == 1 && contenidos.listaCarrusel.FirstOrDefault(c => c.id == id) is { } picture)
        {
            return QuestionTally.ForCarousel(picture, participantes.SelectMany(p => p.datos?.datosCaroussel ?? []));
        }
        return null;
    }

    public List<DatosFeedback> CalculosFeedback(List<Participante> participantes, int ronda, Contenidos contenidos) => ronda switch
    {
        0 or 3 => CalculosFeedbackQuiz(participantes, ronda, QuizOf(ronda, contenidos)),
        1 => CalculosFeedbackCarrusel(participantes, contenidos.listaCarrusel),
        2 => CalculosFeedbackSimulador(participantes),
        _ => [],
    };

    public List<DatosFeedback> CalculosFeedbackQuiz(List<Participante> participantes, int ronda, List<Quiz>? listaPreguntas)
    {
        var rows = (listaPreguntas ?? []).Select(q => new DatosFeedback { id = q.id, dato = q.question, noAcertados = 0 }).ToList();
        foreach (var p in participantes)
        {
            var answers = ronda switch
            {
                3 => p.datos?.datosQuiz2,
                0 => p.datos?.datosQuiz1,
                _ => null,
            };
            foreach (var answer in answers ?? [])
            {
                if (!answer.answerOK && rows.FirstOrDefault(r => r.id == answer.id) is { } row)
                {
                    row.noAcertados++;
                }
            }
        }
        return rows;
    }

    public List<DatosFeedback> CalculosFeedbackCarrusel(List<Participante> participantes, List<Caroussel> listaPreguntas)
    {
        var rows = listaPreguntas.Select(c => new DatosFeedback
        {
            id = c.id,
            // Named as the players met it: its number, then its defect or that it was fine.
            dato = "Imagen " + Dec(c.id + 1) + " · " + (c.hasQuestion && c.correctQuestionIndex >= 0 && c.correctQuestionIndex < c.answerArray.Length
                ? c.answerArray[c.correctQuestionIndex]
                : CarousselController.VersionOk),
            noAcertados = 0,
        }).ToList();
        foreach (var p in participantes)
        {
            foreach (var answer in p.datos?.datosCaroussel ?? [])
            {
                if (answer.answerIdOK)
                {
                    continue;
                }
                if (answer.id >= 0 && answer.id < rows.Count)
                {
                    rows[answer.id].noAcertados++;
                }
                else
                {
                    Log.Warning("From FeedbackWindow.CalculosFeedbackCarrusel-> Imagen fuera de la lista: " + Dec(answer.id));
                }
            }
        }
        return rows;
    }

    public List<DatosFeedback> CalculosFeedbackSimulador(List<Participante> participantes)
    {
        if (participantes.Count == 0)
        {
            return [];
        }
        var rows = (participantes[0].datos?.datosSimulador ?? [])
            .Select(s => new DatosFeedback { id = s.id - 1, dato = s.title, noAcertados = 0 }).ToList();
        foreach (var p in participantes)
        {
            foreach (var record in p.datos?.datosSimulador ?? [])
            {
                var index = record.id - 1;
                if (index < 0 || index >= rows.Count)
                {
                    Log.Warning("From FeedbackWindow.CalculosFeedbackSimulador-> Prueba fuera de la lista: " + Dec(record.id));
                    continue;
                }
                rows[index].noAcertados += record.score <= 0 ? 3 : record.attempt - 1;
            }
        }
        return rows;
    }

    public void ClearRankingList()
    {
        foreach (var child in content.GameObject.Children.ToList())
        {
            GameObject.Destroy(child);
        }
    }

    /// <summary>Lays the list out again now, so the scroll area follows a row that opened or closed.</summary>
    public void RecalculateContentSize() => LayoutRebuilder.ForceRebuildLayoutImmediate(content);

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
