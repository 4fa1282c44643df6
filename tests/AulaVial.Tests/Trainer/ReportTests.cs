using AulaVial.Engine;
using static AulaVial.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>The question report and the brake-test report, computed from stored answers.</summary>
public class ReportTests
{
    private static (GameTestHost, AdminMainUiController, Contenidos) Screen(int rondaMax)
    {
        var t = new GameTestHost(firstScene: null);
        GameDataProfesor.GetInstance().Curso = new Serialized.CourseItem { codigo = 12345678, rondaMax = rondaMax };
        t.Host.LoadFirstScene(GameScenes.AdminMain);
        t.Host.Tick();
        return (t, t.Find<AdminMainUiController>(), t.Find<Contenidos>());
    }

    /// <summary>A player as the report gets it: the stored text decoded again.</summary>
    private static Participante Stored(Action<DatosPartida> fill)
    {
        var datos = new DatosPartida();
        fill(datos);
        var p = new Participante { id = 1, datosStringJson = GameJson.Write(datos) };
        p.datos = GameJson.Read<DatosPartida>(p.datosStringJson)!;
        return p;
    }

    private static DatosQuiz Wrong(int id) => new() { id = id, answerOK = false, userAnswer = 0 };

    private static DatosQuiz Right(int id) => new() { id = id, answerOK = true, userAnswer = 1 };

    [Fact]
    public void QuizRowsListHardestFirstWithTiesInListOrderAndOpenToColouredAnswers()
    {
        var (t, ui, contenidos) = Screen(0);
        using (t)
        {
            contenidos.listaPreguntasQuiz1 =
            [
                new Quiz { id = 0, question = "P1", answerArray = ["a1", "b1", "c1"], correctQuestionIndex = 1 },
                new Quiz { id = 1, question = "P2", answerArray = ["a2", "b2", "c2"], correctQuestionIndex = 0 },
                new Quiz { id = 2, question = "P3", answerArray = ["a3", "b3", "c3"], correctQuestionIndex = 2 },
            ];
            var players = new List<Participante>
            {
                Stored(d => { d.datosQuiz1.AddRange([Wrong(0), Right(1), Wrong(2)]); d.datosQuiz2.Add(Wrong(1)); }),
                Stored(d => d.datosQuiz1.AddRange([Wrong(0), Right(1), Wrong(2)])),
                new() { id = 3 },
            };

            ui.ShowFeedbackWindow(players, contenidos);
            var rows = ui.feedbackWindow.Rows.ToList();
            Assert.Equal("Resultados - Ronda 1", ui.feedbackWindow.titulo.Value);
            Assert.Equal(["1", "3", "2"], rows.Select(r => r.idPregunta.Value));
            Assert.Equal(["2", "2", "0"], rows.Select(r => r.errorsText.Value));
            Assert.Equal(["P1", "P3", "P2"], rows.Select(r => r.questionText.Value));
            Assert.All(rows, r => Assert.Equal(FeedbackItem.ClosedHeight, r.myTransform.SizeDelta.Y));

            var first = rows[0];
            Assert.All(first.goAnswer, a => Assert.False(a.ActiveSelf));
            first.show();
            Assert.Equal(425f, first.myTransform.SizeDelta.Y);
            Assert.All(first.goAnswer, a => Assert.True(a.ActiveSelf));
            Assert.Equal(["<color=red>A) a1</color>", "<color=green>B) b1</color>", "<color=red>C) c1</color>"],
                first.goAnswer.Select(a => a.GetComponentInChildren<Text>()!.Value));
            Assert.Equal(["✘", "✔", "✘"], first.answerMarks.Select(m => m.Value));
            var answer = first.goAnswer[1].GetComponentInChildren<Text>()!;
            Assert.Equal("B) b1", answer.VisibleText);
            first.hide();
            Assert.Equal(100f, first.myTransform.SizeDelta.Y);
            Assert.True(first.btnShow.Interactable);
        }
    }

    [Fact]
    public void TheFourthRoundCountsTheSecondQuizOnly()
    {
        var (t, ui, contenidos) = Screen(3);
        using (t)
        {
            var players = new List<Participante> { Stored(d => { d.datosQuiz1.Add(Wrong(0)); d.datosQuiz2.AddRange([Wrong(4), Wrong(4)]); }) };
            var rows = ui.feedbackWindow.CalculosFeedback(players, 3, contenidos);
            Assert.Equal(contenidos.listaPreguntasQuiz2.Select(q => q.question), rows.Select(r => r.dato));
            Assert.Equal(2, rows[4].noAcertados);
            Assert.Equal(2, rows.Sum(r => r.noAcertados));
            Assert.Empty(ui.feedbackWindow.CalculosFeedback(players, 5, contenidos));
        }
    }

    [Fact]
    public void CarouselRowsAreLabelledAndCannotOpen()
    {
        var (t, ui, contenidos) = Screen(1);
        using (t)
        {
            contenidos.listaCarrusel = Enumerable.Range(0, 5).Select(i => new Caroussel
            {
                id = i,
                hasQuestion = i == 1,
                answerArray = ["Le falta el retrovisor", "Tiene la rueda pinchada"],
                correctQuestionIndex = 1,
            }).ToList();
            var players = new List<Participante>
            {
                Stored(d => d.datosCaroussel.AddRange([new DatosCaroussel { id = 4, answerIdOK = false }, new DatosCaroussel { id = 1, answerIdOK = true }])),
            };

            ui.ShowFeedbackWindow(players, contenidos);
            var rows = ui.feedbackWindow.Rows.ToList();
            Assert.Equal("Imagen 5 Correcta", rows[0].questionText.Value);
            Assert.Equal("1", rows[0].errorsText.Value);
            Assert.Equal(["Imagen 1 Correcta", "Tiene la rueda pinchada", "Imagen 3 Correcta", "Imagen 4 Correcta"], rows.Skip(1).Select(r => r.questionText.Value));
            Assert.All(rows, r => Assert.False(r.btnShow.Interactable));
            Assert.All(rows.SelectMany(r => r.goAnswer), a => Assert.False(a.ActiveSelf));
        }
    }

    [Fact]
    public void TheQuestionListsShippedWithTheGameAreLoaded()
    {
        var (t, _, contenidos) = Screen(0);
        using (t)
        {
            Assert.Equal(NUM_QUIZ_QUENSTIONS, contenidos.listaPreguntasQuiz1.Count);
            Assert.Equal(NUM_QUIZ_QUENSTIONS, contenidos.listaPreguntasQuiz2.Count);
            Assert.Equal(8, contenidos.listaCarrusel.Count);
            Assert.All(contenidos.listaPreguntasQuiz1.Select((q, i) => (q, i)), x => Assert.Equal(x.i, x.q.id));
        }
    }

    [Fact]
    public void TheSimulatorComputationOfTheQuestionReportAddsThreeForAFailure()
    {
        var (t, ui, _) = Screen(2);
        using (t)
        {
            var players = new List<Participante>
            {
                Stored(d => d.datosSimulador.AddRange([new DatosSimulador { id = 1, title = "Normal", score = 0 }, new DatosSimulador { id = 2, title = "Lluvia", score = 500, attempt = 2 }])),
            };
            var rows = ui.feedbackWindow.CalculosFeedbackSimulador(players);
            Assert.Equal([(0, "Normal", 3), (1, "Lluvia", 1)], rows.Select(r => (r.id, r.dato, r.noAcertados)));
            Assert.Empty(ui.feedbackWindow.CalculosFeedbackSimulador([]));
        }
    }

    private static DatosSimulador Run(int id, string title, int score, int attempt, int meters, int theory = 60) =>
        new() { id = id, title = title, score = score, attempt = attempt, brakeMeters = meters, theoricalBrakeDistance = theory };

    [Fact]
    public void TheBrakeReportAveragesOverEveryPlayerWithItsRounding()
    {
        var (t, ui, contenidos) = Screen(2);
        using (t)
        {
            var players = new List<Participante>
            {
                Stored(d => d.datosSimulador.AddRange([
                    Run(1, "Frenada normal", 500, 2, 40),
                    Run(2, "Alcohol 1", 100, 1, 62),
                    Run(3, "Alcohol 2", 100, 1, 63),
                    Run(4, "Alcohol 3", -7, 1, 10),
                    Run(-1, "Circuito", 300, 1, 55),
                    Run(8, "Su propio título", 200, 1, 20),
                    Run(0, "Fuera", 999, 1, 1),
                    Run(9, "Fuera", 999, 1, 1),
                ])),
                Stored(d => d.datosSimulador.AddRange([
                    Run(1, "Otro título", 0, 0, -1),
                    Run(2, "Alcohol 1", 100, 1, 63),
                    Run(3, "Alcohol 2", 100, 1, 64),
                ])),
            };

            ui.ShowFeedbackWindow(players, contenidos);
            Assert.True(ui.feedbackWindowBrake.GameObject.ActiveSelf);
            Assert.False(ui.feedbackWindow.GameObject.ActiveSelf);
            var rows = ui.feedbackWindowBrake.tStartsItem;

            // Row 0: attempts (1 + 3) / 2, braking (40 + 60) / 2, score 500 / 2; the first title stays.
            Assert.Equal(("Frenada normal", "17m", "50m", "60m", "250"),
                (rows[0].txtTitle.Value, rows[0].txtReactionDistance.Value, rows[0].txtBrakeDistance.Value, rows[0].txtTheoricalDistance.Value, rows[0].txtScore.Value));
            // Two failures on average: a run with two failures before its success.
            Assert.Equal("RRG", Lights(rows[0]));
            Assert.Equal("2,0 fallos de media", ui.feedbackWindowBrake.txtFallosMedia[0].Value);
            Assert.Equal("62m", rows[1].txtBrakeDistance.Value);
            Assert.Equal("64m", rows[2].txtBrakeDistance.Value);
            Assert.Equal("-3", rows[3].txtScore.Value);
            Assert.Equal(("Distracciones al volante", "250"), (rows[7].txtTitle.Value, rows[7].txtScore.Value));
            Assert.Equal(2, t.Host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith("Error en el cálculo de los datos del simulador: ")));

            // Rows nobody reached: empty title, zero averages, no lights lit and no failure figure.
            Assert.Equal(("", "---", "0"), (rows[4].txtTitle.Value, rows[4].txtBrakeDistance.Value, rows[4].txtScore.Value));
            Assert.Equal("WWW", Lights(rows[4]));
            Assert.Equal("", ui.feedbackWindowBrake.txtFallosMedia[4].Value);
            Assert.Equal(StatsItem.yellowCode, "#" + ColorUtility.ToHtmlStringRGBA(rows[4].scoreOutline!.OutlineColor));
            Assert.Equal(StatsItem.greenCode, "#" + ColorUtility.ToHtmlStringRGBA(rows[0].scoreOutline!.OutlineColor));

            // An empty list computes nothing: the rows keep what they showed.
            ui.feedbackWindowBrake.CalculosFeedbackSimulador([]);
            Assert.Equal("250", rows[0].txtScore.Value);
        }
    }

    [Fact]
    public void ThreePlayersWhereOnePlayedDivideByThreeAndAnEightKeepsItsTitle()
    {
        var (t, ui, _) = Screen(2);
        using (t)
        {
            var players = new List<Participante>
            {
                new() { id = 1 },
                Stored(d => d.datosSimulador.AddRange([Run(1, "Normal", 900, 3, 45), Run(8, "Distracción con móvil", 300, 1, 30), Run(-1, "Circuito", 0, 0, -1)])),
                Stored(_ => { }),
            };
            ui.feedbackWindowBrake.CalculosFeedbackSimulador(players);
            var rows = ui.feedbackWindowBrake.tStartsItem;
            Assert.Equal(("300", "15m"), (rows[0].txtScore.Value, rows[0].txtBrakeDistance.Value));
            Assert.Equal(("Distracción con móvil", "100", "30m"), (rows[7].txtTitle.Value, rows[7].txtScore.Value, rows[7].txtBrakeDistance.Value));
            // (0 + 3) / 3 failed attempts on row 7: one failure before the success.
            Assert.Equal("RGW", Lights(rows[7]));
            Assert.Equal("1,0 fallos de media", ui.feedbackWindowBrake.txtFallosMedia[7].Value);
        }
    }

    private static string Lights(StatsItem row)
    {
        static string Slot(Image red, Image white, Image green) =>
            red.GameObject.ActiveSelf ? "R" : green.GameObject.ActiveSelf ? "G" : white.GameObject.ActiveSelf ? "W" : "?";
        return Slot(row.redLightFirst, row.whiteLightFirst, row.greenLightFirst) + Slot(row.redLightSecond, row.whiteLightSecond, row.greenLightSecond)
            + Slot(row.redLightThird, row.whiteLightThird, row.greenLightThird);
    }

    /// <summary>
    /// The group's average failures f light the row as one run with f failures before its success, and
    /// are written out: a group that never failed is green first, not three reds like a failed run.
    /// Each letter is one player's run of test 1: its attempt number, or F for a failed run.
    /// </summary>
    [Theory]
    [InlineData("11111", "GWW", "0,0 fallos de media")]
    [InlineData("11113", "GWW", "0,4 fallos de media")]
    [InlineData("12", "RGW", "0,5 fallos de media")]
    [InlineData("22", "RGW", "1,0 fallos de media")]
    [InlineData("23", "RRG", "1,5 fallos de media")]
    [InlineData("33", "RRG", "2,0 fallos de media")]
    [InlineData("3FF", "RRR", "2,7 fallos de media")]
    [InlineData("FF", "RRR", "3,0 fallos de media")]
    public void TheBrakeReportLightsTheAverageFailuresAsOneRun(string runs, string lights, string text)
    {
        var (t, ui, _) = Screen(2);
        using (t)
        {
            var players = runs.Select(r => Stored(d => d.datosSimulador.Add(r == 'F'
                ? Run(1, "Frenada a 80 km/h", 0, 0, -1)
                : Run(1, "Frenada a 80 km/h", 500, r - '0', 50)))).ToList();
            ui.feedbackWindowBrake.CalculosFeedbackSimulador(players);
            Assert.Equal(lights, Lights(ui.feedbackWindowBrake.tStartsItem[0]));
            Assert.Equal(text, ui.feedbackWindowBrake.txtFallosMedia[0].Value);
            Assert.DoesNotContain(t.Warnings, w => w.StartsWith("FromStatsItem.LightAttemptNumber"));
        }
    }

    [Theory]
    [InlineData(0, "RRR")]
    [InlineData(1, "GWW")]
    [InlineData(2, "RGW")]
    [InlineData(3, "RRG")]
    [InlineData(4, "WWW")]
    public void StatsRowLightsFollowTheAttemptNumber(int attempt, string expected)
    {
        var (t, ui, _) = Screen(2);
        using (t)
        {
            var row = ui.feedbackWindowBrake.tStartsItem[0];
            row.FillInfo("1.-Normal", attempt, 0, 46, 60, 0);
            string Slot(Image red, Image white, Image green) =>
                red.GameObject.ActiveSelf ? "R" : green.GameObject.ActiveSelf ? "G" : white.GameObject.ActiveSelf ? "W" : "?";
            var shown = Slot(row.redLightFirst, row.whiteLightFirst, row.greenLightFirst) + Slot(row.redLightSecond, row.whiteLightSecond, row.greenLightSecond)
                + Slot(row.redLightThird, row.whiteLightThird, row.greenLightThird);
            Assert.Equal(expected, shown);
            Assert.Equal(("¿?", "46m"), (row.txtReactionDistance.Value, row.txtBrakeDistance.Value));
            Assert.Equal(attempt == 4, t.Warnings.Contains("FromStatsItem.LightAttemptNumber-> Numero de intento no reconocido: 4. Se dejan todos en blanco por defecto."));
        }
    }
}
