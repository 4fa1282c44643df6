using System.Globalization;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Trainer;

/// <summary>
/// What the report charts and the per-player detail show, computed from the players' stored game
/// data: who missed each question or picture, each player's own answer, and per brake test the
/// group's distances and each player's run.
/// </summary>
public static class ReportFigures
{
    /// <summary>One player's answer to a question or picture, or their run of a brake test.</summary>
    public sealed record PlayerLine(string Apodo, string What, bool Right);

    /// <summary>A question or picture of a round: its label and the players who missed it, by nickname.</summary>
    public sealed record Missed(int Id, string Label, IReadOnlyList<string> Players);

    /// <summary>A brake test: the group's average of the braked distances, the theoretical one, and each player's last run.</summary>
    public sealed record BrakeTest(int Row, string Title, double? Measured, double? Theoretical, IReadOnlyList<PlayerLine> Players);

    public const string TimedOut = "sin tiempo";

    /// <summary>Per question (quiz rounds) or picture (carousel), in the content's order, the players with a wrong answer to it.</summary>
    public static List<Missed> MissedPerQuestion(IReadOnlyList<Participante> players, int round, Contenidos contenidos)
    {
        if (round == 1)
        {
            return contenidos.listaCarrusel.Select(c => new Missed(c.id, "Imagen " + Dec(c.id + 1),
                players.Where(p => (p.datos?.datosCaroussel ?? []).Any(a => a.id == c.id && !a.answerIdOK)).Select(p => p.apodo ?? "").ToList())).ToList();
        }
        return (FeedbackWindow.QuizOf(round, contenidos) ?? []).Select(q => new Missed(q.id, "Pregunta " + Dec(q.id + 1),
            players.Where(p => QuizAnswers(p, round).Any(a => a.id == q.id && !a.answerOK)).Select(p => p.apodo ?? "").ToList())).ToList();
    }

    /// <summary>Each player who answered the question or picture, with what they answered; those who missed it first.</summary>
    public static List<PlayerLine> AnswersTo(IReadOnlyList<Participante> players, int round, int id, Contenidos contenidos)
    {
        var lines = new List<PlayerLine>();
        if (round == 1)
        {
            var picture = contenidos.listaCarrusel.FirstOrDefault(c => c.id == id);
            foreach (var p in players)
            {
                if ((p.datos?.datosCaroussel ?? []).LastOrDefault(a => a.id == id) is { } a)
                {
                    lines.Add(new PlayerLine(p.apodo ?? "", PictureAnswer(picture, a), a.answerIdOK));
                }
            }
        }
        else if (FeedbackWindow.QuizOf(round, contenidos)?.FirstOrDefault(q => q.id == id) is { } question)
        {
            foreach (var p in players)
            {
                if (QuizAnswers(p, round).LastOrDefault(a => a.id == id) is { } a)
                {
                    var what = a.userAnswer >= 0 && a.userAnswer < question.answerArray.Length
                        ? (char)('A' + a.userAnswer) + ") " + question.answerArray[a.userAnswer]
                        : TimedOut;
                    lines.Add(new PlayerLine(p.apodo ?? "", what, a.answerOK));
                }
            }
        }
        // Stable: within each group, the board's order.
        return lines.OrderBy(l => l.Right).ToList();
    }

    private static string PictureAnswer(Caroussel? picture, DatosCaroussel a)
    {
        if (picture is not null && a.answerId >= 0 && a.answerId < picture.answerArray.Length)
        {
            return picture.answerArray[a.answerId];
        }
        if (a.answerId < 0 && a.userAnswerOK)
        {
            return QuestionTally.SaidOk;
        }
        // Without a follow-up answer, a wrong STOP and a time-out are stored alike on a picture without a defect.
        return picture is { hasQuestion: false } ? QuestionTally.SaidDefectOrTimedOut : TimedOut;
    }

    /// <summary>
    /// The eight brake tests (the circuit's distraction test last). A test a player played twice (a
    /// resumed round) counts its last run; the measured average takes the runs that braked.
    /// </summary>
    public static List<BrakeTest> BrakeTests(IReadOnlyList<Participante> players)
    {
        var runs = new List<(Participante P, DatosSimulador Run)>[FeedbackWindowBrake.ROWS];
        for (var i = 0; i < runs.Length; i++)
        {
            runs[i] = [];
        }
        foreach (var p in players)
        {
            var last = new DatosSimulador?[FeedbackWindowBrake.ROWS];
            foreach (var run in p.datos?.datosSimulador ?? [])
            {
                var row = RowOf(run.id);
                if (row >= 0 && row < last.Length)
                {
                    last[row] = run;
                }
            }
            for (var i = 0; i < last.Length; i++)
            {
                if (last[i] is { } run)
                {
                    runs[i].Add((p, run));
                }
            }
        }
        return runs.Select((list, i) =>
        {
            var braked = list.Where(r => r.Run.brakeMeters >= 0).ToList();
            var title = list.Count == 0 ? "" : list[0].Run.id == -1 ? FeedbackWindowBrake.DistractionTitle : list[0].Run.title ?? "";
            return new BrakeTest(i, title,
                braked.Count == 0 ? null : braked.Average(r => (double)r.Run.brakeMeters),
                list.Count == 0 ? null : list.Average(r => (double)r.Run.theoricalBrakeDistance),
                list.Select(r => new PlayerLine(r.P.apodo ?? "", RunText(r.Run), r.Run.score > 0)).OrderBy(l => l.Right).ToList());
        }).ToList();
    }

    /// <summary>A run as the detail reads it: passed or not, at which attempt, and the metres braked.</summary>
    public static string RunText(DatosSimulador run)
    {
        var outcome = run.score > 0 ? "superada en el intento " + Dec(Math.Max(1, run.attempt)) : "no superada";
        var meters = run.brakeMeters >= 0 ? Dec(run.brakeMeters) + " m" : "sin frenar";
        return outcome + " · " + meters + " (teórica " + Dec(run.theoricalBrakeDistance) + " m)";
    }

    /// <summary>The report's row of a stored test: the distraction test (id −1) is the last.</summary>
    public static int RowOf(int id) => id == -1 ? FeedbackWindowBrake.ROWS - 1 : id - 1;

    /// <summary>The points of the first ten of the class, in the server's order, among those who have earned a place.</summary>
    public static List<(string Apodo, int Puntos)> TopTen(IReadOnlyList<Participante> players) =>
        players.Where(Podium.HasEarnedAPlace).Take(10).Select(p => (p.apodo ?? "", p.puntos)).ToList();

    private static List<DatosQuiz> QuizAnswers(Participante p, int round) =>
        (round == 3 ? p.datos?.datosQuiz2 : round == 0 ? p.datos?.datosQuiz1 : null) ?? [];

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
