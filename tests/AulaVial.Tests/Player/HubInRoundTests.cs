/*
 * Checks what the hub keeps current while a round is being played. Both tests sign in through the
 * real screens and enter round 0, which InitializeAsync has opened beforehand, as a closed round
 * would be refused. One follows the score in the header through two quiz verdicts; the other
 * changes a classmate on the server and opens the side menu to fetch the ranking again.
 */
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;

namespace AulaVial.Tests.Player;

/// <summary>During a round the hub's header keeps up with the points, and its ranking with the class.</summary>
public sealed class HubInRoundTests : IAsyncLifetime
{
    private PlayerTestServer server = null!;

    public async Task InitializeAsync()
    {
        server = await PlayerTestServer.StartAsync();
        server.OpenNextRound();
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void TheHeaderFollowsEachScoredAnswerAndMatchesTheSummary()
    {
        using var t = server.Device();
        t.SignIn(server.Code, "Cabecera", 6);
        t.Enter(0);
        var ui = t.Find<PlayerMainUiController>();
        var quiz = t.Quiz();
        var verdicts = new List<Verdict>();
        // Subscribed before the first answer, so that the list holds both verdicts in order.
        quiz.VerdictShown += verdicts.Add;

        // A wrong answer, then a time-out: each verdict moves the header, 2 s after the answer.
        t.UntilAnswerable(() => quiz.btnAnswer1.Interactable);
        // The next of the three answers, wrapping round: if index 2 is right, index 0 is clicked.
        var wrong = (quiz.actualQuiz!.correctQuestionIndex + 1) % 3;
        t.Host.Input.Click(GamePanels.QuizAnswerButtons[wrong]);
        // One second after the click the verdict is still pending and the score must not move; 1.2
        // s later the 2 s mark has passed and 500 points are gone.
        t.Host.RunFor(1f);
        Assert.Equal("15000", ui.podiumScore.Value);
        t.Host.RunFor(1.2f);
        Assert.Equal("14500", ui.podiumScore.Value);
        t.UntilAnswerable(() => quiz.btnAnswer1.Interactable);
        // Nothing is clicked for the second question, so the wait must outlast its whole answer
        // time.
        t.Until(() => verdicts.Count == 2, "the time-out's verdict", 50f);
        Assert.Equal("14000", ui.podiumScore.Value);

        var right = quiz.quizList[1].correctQuestionIndex;
        // A time-out costs the same 500 as a wrong answer, and its verdict carries -1 as the
        // chosen index.
        Assert.Equal([new Verdict(false, -500, wrong, quiz.quizList[0].correctQuestionIndex), new Verdict(false, -500, -1, right)], verdicts);
        Assert.Equal(GameDataParticipante.getInstance().Participante!.puntos.ToString(), ui.podiumScore.Value);
    }

    [Fact]
    public void TheRankingOpenedDuringARoundIsReloaded()
    {
        var bea = server.CreatePlayer("Bea");
        using var t = server.Device();
        t.SignIn(server.Code, "Lista", 2);
        t.Enter(0);
        t.UntilAnswerable(() => t.Quiz().btnAnswer1.Interactable);

        // Bea plays on another device meanwhile.
        bea.ronda = 0;
        bea.estadoRonda = (int)RoundStatus.DOING;
        bea.puntos = 14500;
        server.Save(bea);

        t.Host.Input.Click(PlayerMainScene.SideButton);
        t.Until(() => t.Count("RespuestaGetUsers :: True") == 1, "the ranking reloads");
        var ranking = t.Find<PlayerMainUiController>().avatarRankingController;
        Assert.Equal("14500", ranking.RightEntries.Single(e => e.txtName.Value == "Bea").txtScore.Value);
    }
}
