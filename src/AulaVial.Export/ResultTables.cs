/*
 * Turns a course's stored players into three tables: one row per player, one per question or
 * picture, and one per brake test. Build parses every player's stored JSON once, then hands the
 * same parsed list to the three table builders, which only read it. The player and brake tables
 * both go through LastRuns, so they agree on which run of a test counts. Cells are matched to
 * column heads by position alone, so a head and its cell must be added, moved or removed together.
 */
namespace AulaVial.Export;

/// <summary>One exported table: Spanish column heads and rows of numbers (int, double), texts or empty cells (null).</summary>
public sealed record ResultTable(string Name, IReadOnlyList<string> Columns, IReadOnlyList<object?[]> Rows);

/// <summary>The three tables of a course's results, computed from the stored players only.</summary>
public static class ResultTables
{
    public const string Resultados = "Resultados";
    public const string Preguntas = "Preguntas";
    public const string Frenada = "Frenada";

    /// <summary>The simulator's tests; a run stored with id -1 is filed under the last, as the brake report does.</summary>
    public const int BrakeTests = 8;

    const string DistractionsTitle = "Distracciones al volante";

    /// <summary>
    /// One head per entry of RoundScores; a different number of scores would shift all later cells
    /// of the player's row.
    /// </summary>
    static readonly string[] RoundHeads = ["Ronda 1", "Ronda 2", "Ronda 3", "Ronda 4"];

    /// <summary>Resultados, Preguntas and Frenada, in that order. Players keep the order they are given in.</summary>
    public static IReadOnlyList<ResultTable> Build(IReadOnlyList<ExportPlayer> players, ExportContent content)
    {
        // Keeps the order of the players, since Results pairs players[i] with data[i]; the list
        // also avoids parsing again on each pass.
        var data = players.Select(p => StoredGameData.Parse(p.Datos)).ToList();
        return [Results(players, data), Questions(data, content), Braking(data)];
    }

    static ResultTable Results(IReadOnlyList<ExportPlayer> players, List<StoredGameData> data)
    {
        var columns = new List<string> { "Apodo", "Puntos", "Avatar" };
        columns.AddRange(RoundHeads.Select(r => "Puntos " + r));
        columns.AddRange(["Quiz 1 aciertos", "Quiz 1 fallos", "Imágenes acertadas", "Imágenes falladas", "Quiz 2 aciertos", "Quiz 2 fallos"]);
        // Three heads per test, 24 in all, in the order in which the run loop below fills them.
        for (var t = 1; t <= BrakeTests; t++)
            columns.AddRange([$"Prueba {t} puntos", $"Prueba {t} intento", $"Prueba {t} metros de frenada"]);

        var rows = new List<object?[]>();
        for (var i = 0; i < players.Count; i++)
        {
            var p = players[i];
            var d = data[i];
            var row = new List<object?> { p.Apodo, p.Puntos, p.Avatar };
            row.AddRange(d.RoundScores.Select(s => (object?)s));
            row.AddRange([
                d.Quiz1.Count(a => a.AnswerOK), d.Quiz1.Count(a => !a.AnswerOK),
                d.Carousel.Count(a => a.AnswerIdOK), d.Carousel.Count(a => !a.AnswerIdOK),
                d.Quiz2.Count(a => a.AnswerOK), d.Quiz2.Count(a => !a.AnswerOK),
            ]);
            // LastRuns yields a slot for each test, played or not, so every player's row gets the
            // same number of test cells.
            foreach (var run in LastRuns(d))
            {
                // A failed run (score 0 or less) shows its score but no attempt, and a negative
                // distance leaves the metres blank.
                if (run is { } r) row.AddRange([r.Score, r.Score > 0 ? r.Attempt : null, r.BrakeMeters >= 0 ? r.BrakeMeters : null]);
                else row.AddRange([null, null, null]);
            }
            rows.Add(row.ToArray());
        }
        return new ResultTable(Resultados, columns, rows);
    }

    static ResultTable Questions(List<StoredGameData> data, ExportContent content)
    {
        string[] columns = ["Ronda", "Número", "Pregunta", "Respuesta correcta", "Respuestas", "Fallos", "Porcentaje de fallos",
            "Respuesta A", "Respuesta B", "Respuesta C", "Sin respuesta"];
        var rows = new List<object?[]>();

        void Quiz(int round, IReadOnlyList<ExportQuestion> list, Func<StoredGameData, List<StoredGameData.QuizAnswer>> answers)
        {
            foreach (var q in list)
            {
                // Pools all players' answers and matches them by question id; an answer whose id
                // is not in the content is counted nowhere.
                var given = data.SelectMany(answers).Where(a => a.Id == q.Id).ToList();
                var missed = given.Count(a => !a.AnswerOK);
                // An answer outside 0 to 2 counts as "Sin respuesta", and also as a miss when its
                // AnswerOK is false.
                rows.Add([round, q.Id + 1, q.Question, Answer(q, q.CorrectIndex), given.Count, missed, Share(missed, given.Count),
                    given.Count(a => a.UserAnswer == 0), given.Count(a => a.UserAnswer == 1), given.Count(a => a.UserAnswer == 2),
                    given.Count(a => a.UserAnswer is < 0 or > 2)]);
            }
        }

        Quiz(1, content.Quiz1, d => d.Quiz1);
        foreach (var picture in content.Carousel)
        {
            var given = data.SelectMany(d => d.Carousel).Where(a => a.Id == picture.Id).ToList();
            var missed = given.Count(a => !a.AnswerIdOK);
            // The labels the question report gives a picture: its defect's right answer, or "Imagen N Correcta".
            var label = picture.HasQuestion ? picture.Question : $"Imagen {picture.Id + 1} Correcta";
            var right = picture.HasQuestion ? Answer(picture, picture.CorrectIndex) : "Sin defecto";
            // Pictures are counted over two choices, 0 and 1, so the "Respuesta C" cell stays
            // empty and any other value is "Sin respuesta".
            rows.Add([2, picture.Id + 1, label, right, given.Count, missed, Share(missed, given.Count),
                given.Count(a => a.AnswerId == 0), given.Count(a => a.AnswerId == 1), null,
                given.Count(a => a.AnswerId is < 0 or > 1)]);
        }
        Quiz(4, content.Quiz2, d => d.Quiz2);
        return new ResultTable(Preguntas, columns, rows);
    }

    static ResultTable Braking(List<StoredGameData> data)
    {
        string[] columns = ["Prueba", "Título", "Jugadores", "Distancia media medida (m)", "Distancia teórica (m)", "Superadas",
            "Fallos medios antes de superarla"];
        var rows = new List<object?[]>();
        var lastRuns = data.Select(LastRuns).ToList();
        for (var t = 0; t < BrakeTests; t++)
        {
            var runs = lastRuns.Where(r => r[t] is not null).Select(r => r[t]!.Value).ToList();
            var measured = runs.Where(r => r.BrakeMeters >= 0).ToList();
            var passed = runs.Where(r => r.Score > 0).ToList();
            // The first player with a run of this test supplies the title, unless that run has id
            // -1.
            var title = runs.Count == 0 ? "" : runs[0].Id == -1 ? DistractionsTitle : runs[0].Title;
            rows.Add([t + 1, title, runs.Count,
                measured.Count == 0 ? null : Round1(measured.Average(r => r.BrakeMeters)),
                runs.Count == 0 ? null : Round1(runs.Average(r => r.TheoricalBrakeDistance)),
                passed.Count,
                passed.Count == 0 ? null : Round1(passed.Average(r => Math.Max(0, r.Attempt - 1)))]);
        }
        return new ResultTable(Frenada, columns, rows);
    }

    /// <summary>A player's run of each test; a test played twice (a resumed round) keeps its last run, the one that counted.</summary>
    static StoredGameData.BrakeRun?[] LastRuns(StoredGameData d)
    {
        var runs = new StoredGameData.BrakeRun?[BrakeTests];
        // Later runs overwrite earlier ones in stored order; tests never played stay null.
        foreach (var run in d.Simulator)
            if (TestRow(run) is { } t) runs[t] = run;
        return runs;
    }

    /// <summary>
    /// Zero-based row of a run: id 1 gives 0, id 8 and id -1 both give 7, and ids such as 0 or 9
    /// give null, so the run is dropped.
    /// </summary>
    static int? TestRow(StoredGameData.BrakeRun run) =>
        run.Id == -1 ? BrakeTests - 1 : run.Id is >= 1 and <= BrakeTests ? run.Id - 1 : null;

    static string Answer(ExportQuestion q, int index) =>
        index >= 0 && index < q.Answers.Count ? q.Answers[index] : "";

    /// <summary>
    /// 100.0 keeps the division out of whole numbers: 1 miss in 3 gives 33.3. With no answers the
    /// cell is empty rather than 0.
    /// </summary>
    static object? Share(int missed, int given) => given == 0 ? null : Round1(100.0 * missed / given);

    /// <summary>
    /// Halves round away from zero, so 6.25 becomes 6.3; the default rounding to even would give
    /// 6.2.
    /// </summary>
    static double Round1(double value) => Math.Round(value, 1, MidpointRounding.AwayFromZero);
}
