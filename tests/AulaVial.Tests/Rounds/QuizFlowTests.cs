/*
 * Plays quiz rounds on headless game devices against a test server that starts before each test
 * and is disposed after it. The tests drive the screens as a player would: wait until a question
 * takes answers, run the manual clock to a chosen second, click, then compare the panels with what
 * the server stored. Answer performs one question and is shared by both tests. The first test
 * follows a round of ten questions through to the saved result; the second leaves after four
 * answers and continues on a new device over the same data folder. Waits are conditions with time
 * limits, because screens and saves only advance while frames run.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Questions;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Rounds;

/// <summary>A whole quiz round against the real server, on the manual clock.</summary>
public sealed class QuizFlowTests : IAsyncLifetime
{
    /// <summary>
    /// Assigned in InitializeAsync, which xUnit awaits before the test method, so the tests can use
    /// it without a null check.
    /// </summary>
    private PlayerTestServer server = null!;

    public async Task InitializeAsync() => server = await PlayerTestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    private enum Move { Right, Wrong, None }

    /// <summary>
    /// Plays the current question and returns once the click has had one frame to act. The delay
    /// counts from the moment the answers became pressable, so it decides the points: 30 s into the
    /// countdown costs 166.
    /// </summary>
    private static void Answer(GameTestHost t, Move move, float after)
    {
        var quiz = t.Quiz();
        var started = t.UntilAnswerable(() => quiz.btnAnswer1.Interactable);
        if (move == Move.None)
        {
            // With no click the buttons lock only when the countdown ends; the 50 s limit leaves
            // room for the whole countdown.
            t.Until(() => !quiz.btnAnswer1.Interactable, "the time runs out", 50f);
            return;
        }
        t.RunUntilTime(started, after);
        var right = quiz.actualQuiz!.correctQuestionIndex;
        // Takes the next of the three answers, wrapping round, so it can't hit the right one:
        // right 2 gives 0, right 0 gives 1.
        var chosen = move == Move.Right ? right : (right + 1) % 3;
        t.Host.Input.Click(GamePanels.QuizAnswerButtons[chosen]);
        t.Host.Tick(RoundSteps.Dt);
    }

    [Fact]
    public void APlayerPlaysTheWholeQuizAndTheServerHoldsItsScore()
    {
        using var t = server.Device();
        t.SignIn(server.Code, "Marta", 3);
        server.OpenNextRound();
        t.Enter(0);
        // The panel shows before its first question; its answers are not pressable yet.
        t.Until(() => t.Quiz().GameObject.ActiveInHierarchy, "the quiz panel");
        Assert.All(GamePanels.QuizAnswerButtons, name => Assert.False(t.Host.Input.TryClick(name)));

        // Question by question: what the player does and when, and what it must be worth.
        (Move move, float after, int points)[] plan =
        [
            (Move.Right, 10f, 0), (Move.Right, 30f, -166), (Move.Wrong, 5f, -500), (Move.None, 0f, -500), (Move.Right, 40f, -388),
            (Move.Right, 1f, 0), (Move.Right, 2f, 0), (Move.Wrong, 1f, -500), (Move.Right, 1f, 0), (Move.Right, 3f, 0),
        ];
        var quiz = t.Quiz();
        var colours = new List<Color>();
        for (var i = 0; i < plan.Length; i++)
        {
            // Both conditions are needed: numPregunta counts from 0 and the label from 1, and the
            // next answer must not start while the panel still shows the previous question.
            t.Until(() => quiz.numPregunta == i && quiz.roundText.Value == "Pregunta " + (i + 1), "question " + (i + 1));
            if (i == 0)
            {
                // A touch while the question is being drawn does nothing.
                t.Host.RunFor(3f);
                Assert.False(t.Host.Input.TryClick(GamePanels.QuizAnswerButtons[0]));
            }
            Answer(t, plan[i].move, plan[i].after);
            if (i == 3)
            {
                // A time-out: the right answer turns green 2 s later, nothing turns red.
                t.Host.RunFor(2.1f);
                // Read now, before the next question is drawn; the list index is the answer
                // number, which the check on colours[timedOut] relies on.
                colours.AddRange(Enumerable.Range(0, 3).Select(quiz.ColorOfAnswer));
            }
        }
        // The panel may still be inactive here, so the search has to include inactive objects.
        var summary = t.Scene.FindObjectOfType<ResumenPuntosController>(includeInactive: true)!;
        // The points are zero or negative and add up to -2054, so 15000 becomes 12946.
        var total = 15000 + plan.Sum(p => p.points);
        t.Until(() => summary.btnClose.ActiveInHierarchy, "the summary shows its close button", 60f);
        // The close is there at once; the count ends on the new total.
        t.Until(() => summary.puntuacionTotal.GameObject.ActiveInHierarchy && summary.puntuacionTotal.Value == total.ToString(), "the summary counts to the new total", 60f);

        Assert.Equal(total.ToString(), summary.puntuacionTotal.Value);
        var rights = plan.Count(p => p.move == Move.Right);
        // A time-out counts as a mistake: the plan has 7 right answers, 2 wrong and 1 unanswered,
        // which shows as 7 and 3.
        Assert.Equal((rights.ToString(), (10 - rights).ToString(), plan.Sum(p => p.points).ToString()), (summary.aciertos.Value, summary.noAciertos.Value, summary.puntuacion.Value));
        var timedOut = t.Quiz().quizList[3].correctQuestionIndex;
        Assert.Equal(QuizController.correctColor, colours[timedOut]);
        Assert.DoesNotContain(QuizController.incorrectColor, colours);
        // Exactly one such line means that the end of the quiz was reached once.
        Assert.Equal(1, t.Count("From QuizController.PutQuestionOnLayout-> Última pregunta ya contestada."));

        t.Host.Input.Click(GamePanels.SummaryClose);
        // Closing the summary triggers the last save, so the stored player is read only after the
        // server reports the round as finished.
        t.Until(() => server.Players(withDatos: true).Single().EstadoRonda == (int)RoundStatus.FINISHED, "the closed round is saved");

        var stored = server.Players(withDatos: true).Single();
        Assert.Equal((0, total), (stored.Ronda, stored.Puntos));
        var datos = GameJson.Read<DatosPartida>(stored.Datos)!;
        // Compared as sequences, so a question saved twice, left out or in another order fails as
        // well as one with wrong points.
        Assert.Equal(plan.Select(p => p.points), datos.datosQuiz1.Select(d => d.points));
        Assert.Equal(quiz.quizList.Select(q => q.id), datos.datosQuiz1.Select(d => d.id));
        // Question index 3 ran out of time; -1 records that no answer was chosen.
        Assert.Equal(-1, datos.datosQuiz1[3].userAnswer);
        Assert.Equal(plan.Select(p => p.move == Move.Right), datos.datosQuiz1.Select(d => d.answerOK));
        // The total from before the round is kept beside the new one; the summary counts from it.
        Assert.Equal(15000, datos.puntosAnteriores);
        Assert.True(datos.rondas[0].isFinished);
        Assert.Equal(total - 15000, datos.rondas[0].score);
        // One update on entering, one per question, one on leaving the summary.
        Assert.Equal(12, t.Count("updateUser"));
    }

    [Fact]
    public void APlayerWhoLeftAfterFourAnswersContinuesWithTheFifth()
    {
        server.OpenNextRound();
        var first = server.Device();
        {
            first.SignIn(server.Code, "Pablo", 2);
            first.Enter(0);
            for (var i = 0; i < 4; i++)
            {
                var n = i;
                first.Until(() => first.Quiz().numPregunta == n, "question " + (n + 1));
                Answer(first, Move.Right, 1f);
            }
            // The first device must not be left before the server holds all four answers, or the
            // second would resume at an earlier question.
            first.Until(() => GameJson.Read<DatosPartida>(server.Players(withDatos: true).Single().Datos)!.datosQuiz1.Count == 4, "four answers saved");
        }

        // The same device later (its stored id): the hub re-enters the half-played round by itself.
        using var again = new GameTestHost(firstScene: null, dataDir: first.DataDir,
            settings: ClientSettings.Create(server.Server.BaseUrl, server.Server.SealSecret, "127.0.0.1"), realNetwork: true);
        // Set before the first scene loads, which is why the host was created without one.
        again.Ping.AutoReplyMs = 1;
        again.Host.LoadFirstScene(GameScenes.PlayerLogIn);
        again.SignIn(server.Code, "Pablo", 2);
        // Enter is not called here: reaching this text shows that the round was resumed from the
        // saved answers.
        again.Until(() => again.Quiz().roundText.Value == "Pregunta 5", "the fifth question", 20f);
        Assert.Equal(4, again.Quiz().numPregunta);
        // The question on screen must be the fifth of the quiz's own list, not just carry its
        // number.
        Assert.Equal(again.Quiz().quizList[4], again.Quiz().actualQuiz);
        // Dispose deletes the data folder that both devices share, so the first device is kept
        // until the second has finished with it. The second then finds no folder, and the
        // resulting IOException is swallowed.
        first.Dispose();
    }
}
