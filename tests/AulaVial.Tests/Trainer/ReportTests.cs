/*
 * Checks the two reports a trainer sees after a round: the question report for the quizzes and the
 * carousel, and the brake-test table. Screen loads the trainer scene for a zero-based round and
 * Stored makes players from decoded JSON; the tests pass these to ShowFeedbackWindow, which picks
 * the report, or to a calculation method directly, and then read the row widgets. Lights and
 * AssertChosenTab turn widget state into something easy to compare. Many expected values pin a
 * rounding or a divisor, so the numbers in the test data matter.
 */
using AulaVial.Engine;
using AulaVial.Car.Brake;
using AulaVial.Data;
using AulaVial.Screens;
using AulaVial.Trainer;
using AulaVial.Core;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Trainer;

/// <summary>The question report and the brake-test report, computed from stored answers.</summary>
public class ReportTests
{
    /// <summary>
    /// rondaMax is set on the shared GameDataProfesor before the scene loads, and it selects the
    /// report that ShowFeedbackWindow opens: 0 and 3 are the quizzes, 1 the carousel, 2 the brake
    /// test. The caller disposes the host.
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
    private static Participante Stored(Action<DatosPartida> fill)
    {
        var datos = new DatosPartida();
        fill(datos);
        var p = new Participante { id = 1, datosStringJson = GameJson.Write(datos) };
        // The figures come from the decoded copy, so a field that GameJson dropped would show up
        // as a wrong report.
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
            // The first player's wrong answer in datosQuiz2 must not reach the first quiz's
            // report, and the third player has no data. Misses are therefore 2, 0 and 2 for ids 0,
            // 1 and 2.
            var players = new List<Participante>
            {
                Stored(d => { d.datosQuiz1.AddRange([Wrong(0), Right(1), Wrong(2)]); d.datosQuiz2.Add(Wrong(1)); }),
                Stored(d => d.datosQuiz1.AddRange([Wrong(0), Right(1), Wrong(2)])),
                new() { id = 3 },
            };

            ui.ShowFeedbackWindow(players, contenidos);
            var rows = ui.feedbackWindow.Rows.ToList();
            Assert.Equal("Resultados - Ronda 1", ui.feedbackWindow.titulo.Value);
            // Ids 0 and 2 tie on two misses and keep their list order, and id 1 with none comes
            // last. The labels are id + 1.
            Assert.Equal(["1", "3", "2"], rows.Select(r => r.idPregunta.Value));
            Assert.Equal(["2", "2", "0"], rows.Select(r => r.errorsText.Value));
            Assert.Equal(["P1", "P3", "P2"], rows.Select(r => r.questionText.Value));
            Assert.All(rows, r => Assert.Equal(FeedbackItem.ClosedHeight, r.myTransform.SizeDelta.Y));

            var first = rows[0];
            Assert.All(first.goAnswer, a => Assert.False(a.ActiveSelf));
            first.show();
            // An open row grows from 100 to 425 to make room for its answers, and hide has to
            // restore the closed height.
            Assert.Equal(425f, first.myTransform.SizeDelta.Y);
            Assert.All(first.goAnswer, a => Assert.True(a.ActiveSelf));
            Assert.Equal(["<color=red>A) a1</color>", "<color=green>B) b1</color>", "<color=red>C) c1</color>"],
                first.goAnswer.Select(a => a.GetComponentInChildren<Text>()!.Value));
            Assert.Equal(["✘", "✔", "✘"], first.answerMarks.Select(m => m.Value));
            var answer = first.goAnswer[1].GetComponentInChildren<Text>()!;
            // Value keeps the colour tags, while VisibleText is what the trainer reads.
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
            // The miss in datosQuiz1 must be ignored in round index 3. The two equal records in
            // datosQuiz2 belong to one player and still count as 2, because this calculation
            // counts records and not players.
            var players = new List<Participante> { Stored(d => { d.datosQuiz1.Add(Wrong(0)); d.datosQuiz2.AddRange([Wrong(4), Wrong(4)]); }) };
            var rows = ui.feedbackWindow.CalculosFeedback(players, 3, contenidos);
            // CalculosFeedback returns rows in the order of the question list, so rows[4] is the
            // question with id 4. Sorting by difficulty shows only in the window's rows.
            Assert.Equal(contenidos.listaPreguntasQuiz2.Select(q => q.question), rows.Select(r => r.dato));
            Assert.Equal(2, rows[4].noAcertados);
            Assert.Equal(2, rows.Sum(r => r.noAcertados));
            // A round index with no question list gives an empty result and no exception.
            Assert.Empty(ui.feedbackWindow.CalculosFeedback(players, 5, contenidos));
        }
    }

    [Fact]
    public void CarouselRowsAreLabelledAndOpenToWhatThePlayersSaid()
    {
        var (t, ui, contenidos) = Screen(1);
        using (t)
        {
            // Each texture is 4 by 4 pixels at four bytes a pixel, hence 64 bytes. Every picture
            // gets its own pair, so the thumbnail check can tell which version was shown.
            var pictures = Enumerable.Range(0, 5).Select(i => (ok: new Texture("ok" + i, 4, 4, new byte[64]), bad: new Texture("bad" + i, 4, 4, new byte[64]))).ToArray();
            contenidos.listaCarrusel = Enumerable.Range(0, 5).Select(i => new Caroussel
            {
                id = i,
                hasQuestion = i == 1,
                answerArray = ["Le falta el retrovisor", "Tiene la rueda pinchada"],
                correctQuestionIndex = 1,
                imageCorrect = pictures[i].ok,
                imageInCorrect = pictures[i].bad,
            }).ToList();
            // The records as the carousel writes them (CarouselPicture): right follow-up, wrong one,
            // "no defect" on the defect, time-out; on picture 5 a right OK and a wrong STOP.
            DatosCaroussel Record(int id, bool saysDefect, bool hasQuestion, int answerId, bool right) =>
                new() { id = id, userAnswerOK = !saysDefect, isImageOK = !hasQuestion, answerId = answerId, answerIdOK = right };
            // Picture id 1 collects one right answer and three different misses, and id 4 one of
            // each. On id 1 the last two players both store answerId -1: the one with userAnswerOK
            // true counts under «ESTÁ BIEN», the other as out of time.
            var players = new List<Participante>
            {
                Stored(d => d.datosCaroussel.AddRange([Record(4, true, false, -1, false), Record(1, false, true, 1, true)])),
                Stored(d => d.datosCaroussel.AddRange([Record(4, false, false, -1, true), Record(1, false, true, 0, false)])),
                Stored(d => d.datosCaroussel.Add(Record(1, false, true, -1, false))),
                Stored(d => d.datosCaroussel.Add(Record(1, true, false, -1, false))),
            };

            ui.ShowFeedbackWindow(players, contenidos);
            var rows = ui.feedbackWindow.Rows.ToList();
            // Three misses, then one, then the pictures without misses in list order. A picture
            // with a defect is titled with its right answer, the others with "ESTÁ BIEN".
            Assert.Equal(["Imagen 2 · Tiene la rueda pinchada", "Imagen 5 · ESTÁ BIEN", "Imagen 1 · ESTÁ BIEN", "Imagen 3 · ESTÁ BIEN", "Imagen 4 · ESTÁ BIEN"],
                rows.Select(r => r.questionText.Value));
            Assert.Equal(["3", "1", "0", "0", "0"], rows.Select(r => r.errorsText.Value));
            Assert.All(rows, r => Assert.True(r.btnShow.Interactable));
            Assert.Equal(("IMAGEN", FeedbackWindow.HintPictures), (ui.feedbackWindow.questionHeader!.Value, ui.feedbackWindow.hint!.Value));
            // Each picture as the players saw it: the version with the defect where it has one.
            Assert.Equal([pictures[1].bad, pictures[4].ok, pictures[0].ok, pictures[2].ok, pictures[3].ok], rows.Select(r => r.thumbnail!.Texture));
            Assert.All(rows, r => Assert.True(r.thumbnail!.GameObject.ActiveInHierarchy && !r.idPregunta.GameObject.ActiveInHierarchy));
            // A tick runs first so that the layout has positions to compare.
            t.Host.Tick();
            Assert.All(rows, r => Assert.True(r.thumbnail!.RectTransform!.WorldRect.Right <= r.questionText.RectTransform!.WorldRect.X, "the picture covers the row's text"));
            // The summary names the answers as the players read them: no letters they never saw.
            Assert.Equal("Le falta el retrovi… 1 · Tiene la rueda pinc… 1 · «ESTÁ BIEN» 1 · sin tiempo 1", rows[0].tallyText!.Value);

            // Long answers are cut in the summary to 19 characters and an ellipsis, while the
            // opened row below shows them whole.
            var defect = rows[0];
            defect.show();
            // The third line is not one of the two follow-up answers: it holds the players who saw
            // no defect, which is wrong for this picture.
            Assert.Equal([true, true, true], defect.goAnswer.Select(a => a.ActiveSelf));
            Assert.True(defect.timedOutLine!.ActiveSelf);
            Assert.Equal(["Le falta el retrovisor", "Tiene la rueda pinchada", QuestionTally.SaidNoDefect],
                defect.goAnswer.Select(a => a.GetComponentInChildren<Text>()!.VisibleText));
            Assert.Equal(["✘", "✔", "✘"], defect.answerMarks.Select(m => m.Value));
            Assert.Equal(["1 persona", "1 persona", "1 persona"], defect.answerCounts.Select(c => c.Value));
            Assert.Equal("1 persona", defect.timedOutCount!.Value);

            // Without a defect, a wrong STOP and a time-out are stored alike: counted together.
            var clean = rows[1];
            clean.show();
            // A picture without a defect has no follow-up answers, so only two lines are used and
            // the third has to be hidden.
            Assert.Equal([true, true, false], clean.goAnswer.Select(a => a.ActiveSelf));
            Assert.False(clean.timedOutLine!.ActiveSelf);
            Assert.Equal([QuestionTally.SaidOk, QuestionTally.SaidDefectOrTimedOut], clean.goAnswer.Take(2).Select(a => a.GetComponentInChildren<Text>()!.VisibleText));
            // Pins the literal wording as well, since the comparison above would still pass if the
            // constants changed.
            Assert.Equal(["«ESTÁ BIEN»", "«STOP: TIENE DEFECTO» o sin tiempo"], clean.goAnswer.Take(2).Select(a => a.GetComponentInChildren<Text>()!.VisibleText));
            Assert.Equal("«ESTÁ BIEN» 1 · «STOP» o sin tiempo 1", clean.tallyText!.Value);
        }
    }

    [Fact]
    public void AQuizQuestionSaysHowManyChoseEachAnswerAndHowManyRanOutOfTime()
    {
        var (t, ui, contenidos) = Screen(0);
        using (t)
        {
            contenidos.listaPreguntasQuiz1 = [new Quiz { id = 0, question = "P1", answerArray = ["a", "b", "c"], correctQuestionIndex = 1 }];
            DatosQuiz Chose(int k) => new() { id = 0, userAnswer = k, answerOK = k == 1 };
            // Seven players, one answer each, with -1 for running out of time. Three chose the
            // right B, so the misses are 7 - 3 = 4, time-outs included.
            var players = new[] { 1, 1, 1, 0, 2, -1, -1 }.Select(k => Stored(d => d.datosQuiz1.Add(Chose(k)))).ToList();

            ui.ShowFeedbackWindow(players, contenidos);
            var row = ui.feedbackWindow.Rows.Single();
            Assert.Equal("4", row.errorsText.Value);
            Assert.Equal("A 1 · B 3 · C 1 · sin tiempo 2", row.tallyText!.Value);
            row.show();
            // One player is "1 persona" and any other count here takes the plural.
            Assert.Equal(["1 persona", "3 personas", "1 persona"], row.answerCounts.Select(c => c.Value));
            Assert.True(row.timedOutLine!.ActiveSelf);
            Assert.Equal("2 personas", row.timedOutCount!.Value);
            row.hide();
            // Closing the row has to hide the time-out line too, as it is separate from the answer
            // lines.
            Assert.False(row.timedOutLine.ActiveSelf);
        }
    }

    [Fact]
    public void TheReportsOfEarlierRoundsOpenFromTheRoundChoices()
    {
        var (t, ui, contenidos) = Screen(3);
        using (t)
        {
            // Both lists use id 0, so only the choice of list and of stored answers can tell round
            // 1 from round 4.
            contenidos.listaPreguntasQuiz1 = [new Quiz { id = 0, question = "Primera", answerArray = ["a", "b", "c"] }];
            contenidos.listaPreguntasQuiz2 = [new Quiz { id = 0, question = "Segunda", answerArray = ["a", "b", "c"] }];
            var players = new List<Participante>
            {
                Stored(d =>
                {
                    d.datosQuiz1.Add(new DatosQuiz { id = 0, userAnswer = 2 });
                    d.datosSimulador.Add(new DatosSimulador { id = 1, title = "Frenada normal", score = 300, attempt = 1, brakeMeters = 55, theoricalBrakeDistance = 60 });
                }),
            };

            ui.ShowFeedbackWindow(players, contenidos);
            t.Host.RunFor(0.2f);
            Assert.Equal(3, ui.ReportRound);
            Assert.Equal("Resultados - Ronda 4", ui.feedbackWindow.titulo.Value);
            Assert.Equal("Segunda", ui.feedbackWindow.Rows.Single().questionText.Value);
            // The round on show cannot be pressed again, while every other round reached can.
            Assert.Equal([true, true, true, false], ui.reportRoundButtons.Select(b => b.Interactable));
            AssertChosenTab(ui.reportRoundButtons, 3);

            // Button names count rounds from 1 but ReportRound counts from 0, so button "1" opens
            // round 0.
            t.Host.Input.Click(AdminMainSceneReports.QuestionRoundPrefix + "1");
            t.Host.RunFor(0.2f);
            Assert.Equal("Resultados - Ronda 1", ui.feedbackWindow.titulo.Value);
            Assert.Equal("Primera", ui.feedbackWindow.Rows.Single().questionText.Value);
            // The stored answer is 2, which is C. The other letters are still listed, with a count
            // of 0.
            Assert.Equal("A 0 · B 0 · C 1 · sin tiempo 0", ui.feedbackWindow.Rows.Single().tallyText!.Value);
            Assert.Equal([false, true, true, true], ui.reportRoundButtons.Select(b => b.Interactable));
            AssertChosenTab(ui.reportRoundButtons, 0);

            // The brake test's round opens its own report, and from there the others again.
            t.Host.Input.Click(AdminMainSceneReports.QuestionRoundPrefix + "3");
            t.Host.RunFor(1.2f);
            Assert.True(ui.feedbackWindowBrake.GameObject.ActiveSelf);
            Assert.False(ui.feedbackWindow.GameObject.ActiveSelf);
            Assert.Equal("Frenada normal", ui.feedbackWindowBrake.tStartsItem[0].txtTitle.Value);
            t.Host.Input.Click(AdminMainSceneReports.BrakeRoundPrefix + "2");
            t.Host.RunFor(0.2f);
            Assert.True(ui.feedbackWindow.GameObject.ActiveSelf);
            Assert.False(ui.feedbackWindowBrake.GameObject.ActiveSelf);
            // Button "2" on the brake report leads to round index 1, the carousel, so the two
            // windows have to swap.
            Assert.Equal(1, ui.ReportRound);
        }
    }

    [Fact]
    public void ARoundNotReachedYetCannotBeChosen()
    {
        var (t, ui, contenidos) = Screen(1);
        using (t)
        {
            // The empty player list shows that the choices follow the rounds reached and not the
            // data. With rondaMax 1 only the first is pressable: the second is on show and the
            // last two are still to come.
            ui.ShowFeedbackWindow([], contenidos);
            Assert.Equal([true, false, false, false], ui.reportRoundButtons.Select(b => b.Interactable));
            AssertChosenTab(ui.reportRoundButtons, 1);
            // Not reached: dimmed, unlike the chosen one.
            Assert.All(ui.reportRoundButtons.Skip(2), b => Assert.True(b.CurrentTint.a < 0.5f));
            ui.ShowReportRound(3);
            // ShowReportRound refuses a round beyond rondaMax even when called directly, so the
            // limit does not rest on the buttons alone.
            Assert.Equal(1, ui.ReportRound);
        }
    }

    /// <summary>The round shown is lit in the accent colour at full strength, unlike every other choice.</summary>
    private static void AssertChosenTab(Button[] tabs, int chosen)
    {
        for (var r = 0; r < tabs.Length; r++)
        {
            // The colour on screen is the background times the state's tint. The chosen tab is not
            // pressable, so the tint usual for a disabled button would dim it; comparing the
            // product catches that.
            var lit = tabs[r].BackgroundColor * tabs[r].CurrentTint;
            if (r == chosen)
            {
                Assert.Equal(Theme.Accent, lit);
                Assert.StartsWith("▶ ", tabs[r].Label!.Value);
            }
            else
            {
                Assert.NotEqual(Theme.Accent, lit);
                Assert.DoesNotContain("▶", tabs[r].Label!.Value);
            }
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
            // Ids have to equal positions because the report labels a question id + 1, and a gap
            // would give it a wrong number.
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
            // A failed run, score 0, adds 3. A success adds its attempt less one, so attempt 2
            // adds 1. Row ids are the test ids less one.
            Assert.Equal([(0, "Normal", 3), (1, "Lluvia", 1)], rows.Select(r => (r.id, r.dato, r.noAcertados)));
            Assert.Empty(ui.feedbackWindow.CalculosFeedbackSimulador([]));
        }
    }

    /// <summary>
    /// A failed run is written here with score 0, attempt 0 and metres -1.
    /// </summary>
    private static DatosSimulador Run(int id, string title, int score, int attempt, int meters, int theory = 60) =>
        new() { id = id, title = title, score = score, attempt = attempt, brakeMeters = meters, theoricalBrakeDistance = theory };

    /// <summary>
    /// Pins what each column does with missing, failed and odd values. Sums are divided by the
    /// number of players, two here, even where only one of them has a run.
    /// </summary>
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

            // Rows 0 to 6 take test ids 1 to 7, and row 7 takes both -1 and 8. Ids 0 and 9 have no
            // row: each is logged as an error and left out, so their 999 points appear nowhere.
            ui.ShowFeedbackWindow(players, contenidos);
            Assert.True(ui.feedbackWindowBrake.GameObject.ActiveSelf);
            Assert.False(ui.feedbackWindow.GameObject.ActiveSelf);
            var rows = ui.feedbackWindowBrake.tStartsItem;

            // Row 0: attempts (1 + 3) / 2, braking (40 + 60) / 2, score 500 / 2; the first title stays.
            Assert.Equal(("Frenada normal", "17m", "50m", "60m", "250"),
                (rows[0].txtTitle.Value, rows[0].txtReactionDistance.Value, rows[0].txtBrakeDistance.Value, rows[0].txtTheoricalDistance.Value, rows[0].txtScore.Value));
            // Two failures on average: a run with two failures before its success.
            Assert.Equal("RRG", Lights(rows[0]));
            // The failed run counts as three failures and the success on attempt 2 as one, so (3 +
            // 1) / 2 = 2.
            Assert.Equal("2,0 fallos de media", ui.feedbackWindowBrake.txtFallosMedia[0].Value);
            // (62 + 63) / 2 = 62.5 shows as 62, and (63 + 64) / 2 = 63.5 on the next row as 64:
            // halves go to the even number.
            Assert.Equal("62m", rows[1].txtBrakeDistance.Value);
            Assert.Equal("64m", rows[2].txtBrakeDistance.Value);
            // The score is cut towards zero and not rounded: -7 / 2 = -3.5 becomes -3.
            Assert.Equal("-3", rows[3].txtScore.Value);
            // Two runs of the same player share this row, (300 + 200) / 2 = 250. The run with id
            // -1 comes first and sets a fixed title in place of its own "Circuito", and the later
            // id 8 does not replace it.
            Assert.Equal(("Distracciones al volante", "250"), (rows[7].txtTitle.Value, rows[7].txtScore.Value));
            Assert.Equal(2, t.Host.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.StartsWith("Error en el cálculo de los datos del simulador: ")));

            // Rows nobody reached: empty title, zero averages, no lights lit and no failure figure.
            Assert.Equal(("", "---", "0"), (rows[4].txtTitle.Value, rows[4].txtBrakeDistance.Value, rows[4].txtScore.Value));
            Assert.Equal("WWW", Lights(rows[4]));
            Assert.Equal("", ui.feedbackWindowBrake.txtFallosMedia[4].Value);
            // The outline tells the rows apart by score: yellow where it is 0, green for row 0
            // with 250. ToHtmlStringRGBA returns no leading "#", so it is added.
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
            // Only the second player has runs, but the player without data and the one with empty
            // data still count in the divisor.
            var players = new List<Participante>
            {
                new() { id = 1 },
                Stored(d => d.datosSimulador.AddRange([Run(1, "Normal", 900, 3, 45), Run(8, "Distracción con móvil", 300, 1, 30), Run(-1, "Circuito", 0, 0, -1)])),
                Stored(_ => { }),
            };
            ui.feedbackWindowBrake.CalculosFeedbackSimulador(players);
            var rows = ui.feedbackWindowBrake.tStartsItem;
            // 900 / 3 = 300 points and 45 / 3 = 15 metres.
            Assert.Equal(("300", "15m"), (rows[0].txtScore.Value, rows[0].txtBrakeDistance.Value));
            // Id 8 comes before -1 here, so its own title stays. The failed circuit run counts
            // with its theoretical 60 metres, giving (30 + 60) / 3 = 30.
            Assert.Equal(("Distracción con móvil", "100", "30m"), (rows[7].txtTitle.Value, rows[7].txtScore.Value, rows[7].txtBrakeDistance.Value));
            // (0 + 3) / 3 failed attempts on row 7: one failure before the success.
            Assert.Equal("RGW", Lights(rows[7]));
            Assert.Equal("1,0 fallos de media", ui.feedbackWindowBrake.txtFallosMedia[7].Value);
        }
    }

    /// <summary>
    /// Reads the three lights as letters, left to right: R red, G green, W white, and "?" for a
    /// slot with nothing lit. Red is tested first, then green, so a coloured light wins if white is
    /// active too.
    /// </summary>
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
            // A digit becomes the attempt of a successful run through r - '0', so '3' means two
            // failures before the success. "3FF" therefore averages (2 + 3 + 3) / 3 = 2.67,
            // written "2,7".
            var players = runs.Select(r => Stored(d => d.datosSimulador.Add(r == 'F'
                ? Run(1, "Frenada a 80 km/h", 0, 0, -1)
                : Run(1, "Frenada a 80 km/h", 500, r - '0', 50)))).ToList();
            ui.feedbackWindowBrake.CalculosFeedbackSimulador(players);
            // The lights use the average rounded to a whole number, with halves going up: 0.4
            // gives 0 and a green first light, 0.5 gives 1 and 1.5 gives 2. From 2.5 upwards all
            // three are red.
            Assert.Equal(lights, Lights(ui.feedbackWindowBrake.tStartsItem[0]));
            Assert.Equal(text, ui.feedbackWindowBrake.txtFallosMedia[0].Value);
            // The average must become an attempt number the row knows; the warning would mean it
            // fell back to all white.
            Assert.DoesNotContain(t.Warnings, w => w.StartsWith("FromStatsItem.LightAttemptNumber"));
        }
    }

    /// <summary>
    /// Here FillInfo gets the attempt itself and not an average: 0 is a failed run with three reds,
    /// 1 to 3 put green on that light with red before it, and 4 is out of range.
    /// </summary>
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
            // A reaction distance that is not known shows as "¿?" while the braking distance still
            // appears.
            Assert.Equal(("¿?", "46m"), (row.txtReactionDistance.Value, row.txtBrakeDistance.Value));
            // Only the number out of range may warn; for 0 to 3 both sides must be false.
            Assert.Equal(attempt == 4, t.Warnings.Contains("FromStatsItem.LightAttemptNumber-> Numero de intento no reconocido: 4. Se dejan todos en blanco por defecto."));
        }
    }
}
