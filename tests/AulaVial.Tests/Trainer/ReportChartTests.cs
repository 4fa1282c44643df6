/*
 * Checks the figures behind the trainer's charts and detail lists by recomputing them with LINQ
 * from the same players. Screen opens the trainer scene for a given round, Stored builds a player
 * whose data has been through JSON, and each test passes such players to ShowFeedbackWindow or
 * ShowClassEnded before reading bars, lines or detail entries. Answers come from small modulo
 * formulas, so the outcomes are varied but repeatable. The last test needs no scene and calls
 * ReportFigures directly.
 */
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Trainer;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>
/// The report charts, the end-of-class chart and the per-player detail: their figures against a
/// computation over the stored records made here.
/// </summary>
public class ReportChartTests
{
    /// <summary>
    /// The course goes into the shared GameDataProfesor before the scene loads, so it is in place
    /// when the scene starts. rondaMax counts from 0: 0 is the first quiz, 1 the carousel, 2 the
    /// brake test and 3 the second quiz. It decides which report opens when a test passes no round.
    /// The caller disposes the returned host.
    /// </summary>
    private static (GameTestHost, AdminMainUiController, Contenidos) Screen(int rondaMax)
    {
        var t = new GameTestHost(firstScene: null);
        GameDataProfesor.GetInstance().Curso = new Serialized.CourseItem { codigo = 12345678, rondaMax = rondaMax };
        t.Host.LoadFirstScene(GameScenes.AdminMain);
        t.Host.Tick();
        return (t, t.Find<AdminMainUiController>(), t.Find<Contenidos>());
    }

    /// <summary>A player as the report gets it: the stored text decoded again.</summary>
    private static Participante Stored(int id, string apodo, Action<DatosPartida> fill)
    {
        var datos = new DatosPartida();
        fill(datos);
        var p = new Participante { id = id, apodo = apodo, datosStringJson = GameJson.Write(datos) };
        // Reading the text back means the figures rest only on what survives GameJson, not on the
        // objects that fill built.
        p.datos = GameJson.Read<DatosPartida>(p.datosStringJson)!;
        return p;
    }

    // Twelve players with a spread of answers to the first quiz: right ones, wrong ones, time-outs,
    // and one player whose device sent a question twice (a resumed round), wrong both times.
    private static List<Participante> QuizClass(Contenidos contenidos)
    {
        var quiz = contenidos.listaPreguntasQuiz1;
        var players = Enumerable.Range(0, 12).Select(i => Stored(i + 1, "Jugador " + (i + 1), d =>
        {
            foreach (var q in quiz)
            {
                // For question id 0 this reads 7i % 5 > 0, so players i = 0, 5 and 10 miss it. For
                // id 3 it reads (7i + 9) % 5 > 3, which only those same three satisfy, leaving
                // nine misses.
                var ok = (i * 7 + q.id * 3) % 5 > q.id % 4;
                // An answer of -1 is a time-out. Any other miss takes the option after the right
                // one, wrapped by % 3, so it can never land on the right index. Player 0 on
                // question 0 gives (0 + 0) % 4 == 0, a time-out.
                var chosen = ok ? q.correctQuestionIndex : (i + q.id) % 4 == 0 ? -1 : (q.correctQuestionIndex + 1) % 3;
                d.datosQuiz1.Add(new DatosQuiz { id = q.id, answerOK = ok, userAnswer = chosen });
            }
        })).ToList();
        // Player 0 suits this because their first record for question id 0 is already wrong, so
        // both records are misses.
        players[0].datos.datosQuiz1.Add(new DatosQuiz { id = quiz[0].id, answerOK = false, userAnswer = -1 });
        // Has no answers, so this player must add no miss to a chart and no entry to a detail
        // list.
        players.Add(new Participante { id = 99, apodo = "Sin jugar" });
        return players;
    }

    [Fact]
    public void TheQuestionChartCountsThePlayersWhoMissedEachQuestion()
    {
        var (t, ui, contenidos) = Screen(0);
        using (t)
        {
            var players = QuizClass(contenidos);
            ui.ShowFeedbackWindow(players, contenidos);
            var window = ui.feedbackWindow;
            Assert.False(window.ChartShown);
            t.Host.Input.Click(AdminMainSceneCharts.ChartToggleButton);
            t.Host.RunFor(0.1f);
            Assert.True(window.ChartShown);
            // The toggle swaps list and chart: the scrolling list is inactive while the chart
            // shows, and a second press brings it back.
            Assert.False(window.scrollView.GameObject.ActiveInHierarchy);

            // Any counts a player once, however many wrong records they hold. Question id 0 gives
            // 3, for players 0, 5 and 10, where counting records would give 4.
            var expected = contenidos.listaPreguntasQuiz1.Select(q =>
                (double)players.Count(p => p.datos.datosQuiz1.Any(a => a.id == q.id && !a.answerOK))).ToList();
            Assert.Equal(expected, window.chart!.Bars.Select(b => b.Value));
            // Jugador 1 sent the first question twice, wrong both times: one player, one miss.
            Assert.Equal(2, players[0].datos.datosQuiz1.Count(a => a.id == contenidos.listaPreguntasQuiz1[0].id && !a.answerOK));
            var drawn = window.chart.Lines;
            Assert.Equal(expected.Select(v => ((int)v).ToString()), drawn.Select(l => l.MainValue.Value));
            // One scale: the bars keep the figures' proportions.
            var widest = drawn.Max(l => l.Main.RectTransform.SizeDelta.X);
            for (var i = 0; i < expected.Count; i++)
            {
                // A question nobody missed has no proportion worth comparing. For the others, half
                // the highest figure must mean half the widest bar, to three decimals.
                if (expected[i] > 0)
                {
                    Assert.Equal(expected[i] / expected.Max(), drawn[i].Main.RectTransform.SizeDelta.X / widest, 3);
                }
            }

            t.Host.Input.Click(AdminMainSceneCharts.ChartToggleButton);
            t.Host.RunFor(0.1f);
            Assert.False(window.ChartShown);
            Assert.True(window.scrollView.GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void TheCarouselChartCountsWrongPicturesPerPlayer()
    {
        var (t, ui, contenidos) = Screen(1);
        using (t)
        {
            var pictures = contenidos.listaCarrusel;
            var players = Enumerable.Range(0, 9).Select(i => Stored(i + 1, "P" + i, d =>
            {
                foreach (var c in pictures)
                {
                    // A picture is missed when (i + c.id) % 3 is 0. Nine consecutive values of i
                    // contain three such cases whatever the id, so every expected bar is 3.
                    d.datosCaroussel.Add(new DatosCaroussel { id = c.id, answerIdOK = (i + c.id) % 3 != 0, answerId = -1, isImageOK = !c.hasQuestion });
                }
            })).ToList();
            // The bars are read without pressing the toggle, so they have to be filled when the
            // report opens and not when the chart is first shown.
            ui.ShowFeedbackWindow(players, contenidos, 1);
            var expected = pictures.Select(c => (double)players.Count(p => p.datos.datosCaroussel.Any(a => a.id == c.id && !a.answerIdOK)));
            Assert.Equal(expected, ui.feedbackWindow.chart!.Bars.Select(b => b.Value));
            // Ids count from 0 and labels from 1, so id 0 is "Imagen 1".
            Assert.Equal(pictures.Select(c => "Imagen " + (c.id + 1)), ui.feedbackWindow.chart.Bars.Select(b => b.Label));
        }
    }

    [Fact]
    public void TheBrakeChartSetsTheGroupsMeasuredAverageBesideTheTheoreticalOne()
    {
        var (t, ui, contenidos) = Screen(2);
        using (t)
        {
            int[] theory = [60, 150, 60, 90, 175, 60, 95];
            var players = Enumerable.Range(0, 10).Select(i => Stored(i + 1, "P" + i, d =>
            {
                for (var k = 0; k < theory.Length; k++)
                {
                    // Gives each test two or three failures among the ten players. A failed run
                    // stores brakeMeters -1, a marker that must not enter an average as a
                    // distance.
                    var failed = (i + k) % 4 == 0;
                    d.datosSimulador.Add(new DatosSimulador
                    {
                        id = k + 1,
                        title = "Prueba " + (k + 1),
                        score = failed ? 0 : 300,
                        attempt = failed ? 0 : 1 + i % 3,
                        brakeMeters = failed ? -1 : theory[k] - 5 + i * 3 + k,
                        theoricalBrakeDistance = theory[k],
                    });
                }
                // Id -1 belongs on the eighth row, after tests 1 to 7. Nobody fails it here, so
                // its measured average is 40 + 4.5 = 44.5.
                d.datosSimulador.Add(new DatosSimulador { id = -1, title = "Circuito", score = 100, attempt = 1, brakeMeters = 40 + i, theoricalBrakeDistance = 60 });
            })).ToList();
            // A resumed round: player 0 ran test 1 again, and that last run is the one that counts.
            players[0].datos.datosSimulador.Add(new DatosSimulador { id = 1, title = "Prueba 1", score = 200, attempt = 2, brakeMeters = 200, theoricalBrakeDistance = 60 });

            ui.ShowFeedbackWindow(players, contenidos);
            var window = ui.feedbackWindowBrake;
            window.ShowChart(true);
            t.Host.RunFor(0.1f);

            // The measured average leaves out failed runs, while the theoretical one includes
            // them. On row 0 the later run of 200 replaces player 0's failure, players 4 and 8
            // failed, and the other seven add up to 484, so the bar is (484 + 200) / 8 = 85.5.
            var expected = Enumerable.Range(0, 8).Select(row =>
            {
                var id = row == 7 ? -1 : row + 1;
                // LastOrDefault keeps each player's latest run of the test, and OfType drops the
                // nulls of players who have none.
                var last = players.Select(p => p.datos.datosSimulador.LastOrDefault(r => r.id == id)).OfType<DatosSimulador>().ToList();
                return (Measured: last.Where(r => r.brakeMeters >= 0).Average(r => (double)r.brakeMeters), Theory: last.Average(r => (double)r.theoricalBrakeDistance));
            }).ToList();
            var bars = window.chart!.Bars;
            Assert.Equal(8, bars.Count);
            Assert.Equal(expected.Select(e => e.Measured), bars.Select(b => b.Value));
            Assert.Equal(expected.Select(e => (double?)e.Theory), bars.Select(b => b.Reference));
            Assert.Equal(FeedbackWindowBrake.DistractionTitle, bars[7].Label);
            Assert.All(window.chart.Lines, l => Assert.NotNull(l.Reference));
            // The table makes way for the chart part by part, so each part has to be inactive.
            Assert.All(window.tablePart, part => Assert.False(part.ActiveInHierarchy));
        }
    }

    [Fact]
    public void TheEndOfClassChartShowsThePointsOfTheFirstTenWhoEarnedAPlace()
    {
        var (t, ui, _) = Screen(3);
        using (t)
        {
            var players = Enumerable.Range(0, 14).Select(i =>
            {
                // Two players have finished no round: no place for them, whatever their points.
                var none = i is 2 or 9;
                // Points fall by 137 per index, so the list is already in ranking order and P2 and
                // P9 would rank if points alone decided.
                var p = new Participante { id = i + 1, apodo = "P" + i, puntos = 20000 - i * 137, ronda = none ? 0 : 3, estadoRonda = none ? 2 : 3 };
                p.datos.rondas.Add(new Round(0, "Quiz") { isFinished = !none });
                return p;
            }).ToList();
            ui.ShowClassEnded(players);
            t.Host.RunFor(0.5f);
            t.Host.Input.Click(AdminMainSceneCharts.TopTenButton);
            t.Host.RunFor(0.2f);
            Assert.True(ui.topTenChart!.GameObject.ActiveInHierarchy);
            // Take(10) gives the top ten only because the list is sorted already. Without P2 and
            // P9 it holds P0, P1, P3 to P8, P10 and P11, the last with 20000 - 11 * 137 = 18493
            // points.
            var expected = players.Where(p => p.datos.rondas.Any(r => r.isFinished)).Take(10).ToList();
            Assert.Equal(expected.Select(p => p.apodo), ui.topTenChart.Bars.Select(b => b.Label));
            Assert.Equal(expected.Select(p => (double)p.puntos), ui.topTenChart.Bars.Select(b => b.Value));
            Assert.Equal(expected.Select(p => p.puntos.ToString()), ui.topTenChart.Lines.Select(l => l.MainValue.Value));
            // Drawn inside its area once shown, every line.
            var area = ui.topTenChart.area.WorldRect;
            Assert.All(ui.topTenChart.Lines, l => Assert.True(l.Main.RectTransform.WorldRect.Bottom <= area.Bottom + 0.5f, "a line below the chart's area"));
        }
    }

    [Fact]
    public void AQuestionsDetailNamesWhoMissedItAndWhatEachPlayerAnswered()
    {
        var (t, ui, contenidos) = Screen(0);
        using (t)
        {
            var players = QuizClass(contenidos);
            ui.ShowFeedbackWindow(players, contenidos);
            var question = contenidos.listaPreguntasQuiz1[3];
            var row = ui.feedbackWindow.Rows.Single(r => r.Id == question.id);
            row.btnDetail!.Press();
            t.Host.Tick();
            var detail = ui.playerDetail!;
            Assert.True(detail.IsOpen);

            var missed = players.Where(p => p.datos.datosQuiz1.Any(a => a.id == question.id && !a.answerOK)).Select(p => p.apodo).ToList();
            Assert.Equal(missed, detail.Shown.Where(l => !l.Right).Select(l => l.Apodo));
            Assert.Equal(players.Count(p => p.datos.datosQuiz1.Any(a => a.id == question.id)), detail.Shown.Count);
            // The total counts those who answered, not the whole class: for question id 3 that is
            // nine misses out of twelve, with "Sin jugar" left out.
            Assert.Equal("Fallaron: " + missed.Count + " de " + detail.Shown.Count, detail.summary.Value);
            // Those who missed it come first.
            Assert.All(detail.Shown.Take(missed.Count), l => Assert.False(l.Right));
            foreach (var p in players.Where(p => p.datos.datosQuiz1.Any(a => a.id == question.id)))
            {
                var answer = p.datos.datosQuiz1.Last(a => a.id == question.id).userAnswer;
                // The sign is tested first because -1 cannot index answerArray. Otherwise the
                // index becomes a letter, so 0 reads "A) " followed by the first answer.
                var said = answer < 0 ? ReportFigures.TimedOut : (char)('A' + answer) + ") " + question.answerArray[answer];
                Assert.Equal(said, detail.Shown.Single(l => l.Apodo == p.apodo).What);
            }
            Assert.DoesNotContain(detail.Shown, l => l.Apodo == "Sin jugar");

            t.Host.Input.Click(AdminMainSceneCharts.CloseDetailButton);
            t.Host.RunFor(0.1f);
            Assert.False(detail.IsOpen);
            // Closing the detail must return to the report beneath it and not close that as well.
            Assert.True(ui.feedbackWindow.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void ABrakeTestsDetailListsEachPlayersRunFailuresFirst()
    {
        var (t, ui, contenidos) = Screen(2);
        using (t)
        {
            // Two players ran test 2 and Eva ran only test 1, so the detail of test 2 must leave
            // her out of both the list and the total.
            var players = new List<Participante>
            {
                Stored(1, "Ana", d => d.datosSimulador.Add(new DatosSimulador { id = 2, title = "Alcohol: nivel 1", score = 400, attempt = 2, brakeMeters = 143, theoricalBrakeDistance = 150 })),
                Stored(2, "Luis", d => d.datosSimulador.Add(new DatosSimulador { id = 2, title = "Alcohol: nivel 1", score = 0, attempt = 0, brakeMeters = -1, theoricalBrakeDistance = 150 })),
                Stored(3, "Eva", d => d.datosSimulador.Add(new DatosSimulador { id = 1, title = "Frenada normal", score = 300, attempt = 1, brakeMeters = 58, theoricalBrakeDistance = 60 })),
            };
            ui.ShowFeedbackWindow(players, contenidos);
            t.Host.RunFor(0.1f);
            // The test's row is the control: pressing it opens the detail.
            t.Host.Input.Click("StatsItem1");
            t.Host.RunFor(0.1f);
            var detail = ui.playerDetail!;
            Assert.True(detail.IsOpen);
            // StatsItem names count rows from 0, so StatsItem1 is the row of the test stored with
            // id 2, which the title calls "Prueba 2".
            Assert.Equal("Prueba 2 · Alcohol: nivel 1", detail.title.Value);
            // Ana precedes Luis in the class, so this order can only come from putting failures
            // first.
            Assert.Equal(["Luis", "Ana"], detail.Shown.Select(l => l.Apodo));
            Assert.Equal([false, true], detail.Shown.Select(l => l.Right));
            // A brakeMeters of -1 is put into words, "sin frenar", and never printed as a
            // distance.
            Assert.Equal("no superada · sin frenar (teórica 150 m)", detail.Shown[0].What);
            Assert.Equal("superada en el intento 2 · 143 m (teórica 150 m)", detail.Shown[1].What);
            Assert.Equal("No la superaron: 1 de 2", detail.summary.Value);
        }
    }

    [Fact]
    public void APicturesDetailNamesEachAnswerInTheWordsOfItsButtons()
    {
        var defect = new Caroussel { id = 0, hasQuestion = true, answerArray = ["Le falta el retrovisor", "Tiene la rueda pinchada"], correctQuestionIndex = 1 };
        var fine = new Caroussel { id = 1, hasQuestion = false, answerArray = ["x", "y"], correctQuestionIndex = -1 };
        var contenidos = new Contenidos { listaCarrusel = [defect, fine] };
        // answerId is the follow-up button pressed, or -1 for none. With -1, userAnswerOK tells
        // whether the player called the picture fine.
        DatosCaroussel Said(int id, bool ok, bool imageOk, int answerId, bool right) =>
            new() { id = id, userAnswerOK = ok, isImageOK = imageOk, answerId = answerId, answerIdOK = right };
        var players = new List<Participante>
        {
            Stored(1, "Ana", d => d.datosCaroussel.AddRange([Said(0, false, false, 1, true), Said(1, true, true, -1, true)])),
            Stored(2, "Luis", d => d.datosCaroussel.AddRange([Said(0, false, false, 0, false), Said(1, false, true, -1, false)])),
            Stored(3, "Eva", d => d.datosCaroussel.Add(Said(0, true, false, -1, false))),
        };
        // Arguments are the players, round 1 (the carousel), the picture id and the contents. Luis
        // and Ana are quoted from answerArray by answerId, while Eva's -1 with userAnswerOK true
        // reads as SaidOk. Wrong answers lead in class order, then the right ones.
        var onDefect = ReportFigures.AnswersTo(players, 1, 0, contenidos);
        Assert.Equal([("Luis", "Le falta el retrovisor", false), ("Eva", QuestionTally.SaidOk, false), ("Ana", "Tiene la rueda pinchada", true)],
            onDefect.Select(l => (l.Apodo, l.What, l.Right)));
        // Luis's record, -1 with userAnswerOK false, fits both a wrong STOP and a time-out, so one
        // wording covers the two. Eva has no record of this picture and is not listed.
        var onFine = ReportFigures.AnswersTo(players, 1, 1, contenidos);
        Assert.Equal([("Luis", QuestionTally.SaidDefectOrTimedOut, false), ("Ana", QuestionTally.SaidOk, true)],
            onFine.Select(l => (l.Apodo, l.What, l.Right)));
    }
}
