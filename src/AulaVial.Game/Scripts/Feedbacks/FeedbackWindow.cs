using System.Globalization;
using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial;

/// <summary>
/// The question report of the course's current round: one row per question (or carousel picture)
/// with the wrong answers of the whole group, hardest first.
/// </summary>
public class FeedbackWindow : FeedbackWindowBase
{
    public ScrollList scrollView = null!;
    public RectTransform content = null!;
    public Prefab itemTemplate = null!;
    public Text titulo = null!;

    /// <summary>The rows currently listed, in order.</summary>
    public IEnumerable<FeedbackItem> Rows =>
        content.GameObject.Children.Where(c => !c.IsDestroyed).Select(c => c.GetComponent<FeedbackItem>()).OfType<FeedbackItem>();

    public void InstantiateInformation(List<Participante> participantes, Contenidos contenidos)
    {
        var rondaMax = GameDataProfesor.GetInstance().Curso?.rondaMax ?? -1;
        titulo.Value = "Resultados - Ronda " + Dec(rondaMax + 1);
        ClearRankingList();
        // OrderByDescending is stable: equal counts keep the question list's order.
        var rows = CalculosFeedback(participantes, rondaMax, contenidos).OrderByDescending(r => r.noAcertados).ToList();
        foreach (var row in rows)
        {
            var go = itemTemplate.Instantiate(content.GameObject);
            var item = go.GetComponent<FeedbackItem>();
            if (item is null)
            {
                Log.Warning("From FeedbackWindow.InstantiateInformation-> La plantilla no tiene FeedbackItem.");
                continue;
            }
            var lista = contenidos.getListaQuizRondaActual();
            var question = lista is not null && row.id >= 0 && row.id < lista.Count ? lista[row.id] : null;
            item.FillWithInfo(row, question, this);
        }
        RecalculateContentSize();
    }

    public List<DatosFeedback> CalculosFeedback(List<Participante> participantes, int ronda, Contenidos contenidos) => ronda switch
    {
        0 or 3 => CalculosFeedbackQuiz(participantes, ronda, contenidos.getListaQuizRondaActual()),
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
            dato = c.hasQuestion && c.correctQuestionIndex >= 0 && c.correctQuestionIndex < c.answerArray.Length
                ? c.answerArray[c.correctQuestionIndex]
                : "Imagen " + Dec(c.id + 1) + " Correcta",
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
