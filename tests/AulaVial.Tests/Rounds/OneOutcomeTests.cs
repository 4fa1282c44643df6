using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.PlayerHub;
using AulaVial.Questions;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Rounds;

/// <summary>
/// A round is entered once and every question or picture yields one outcome, whatever the taps and
/// timers do around it. Against the real server, on the manual clock.
/// </summary>
public sealed class OneOutcomeTests : IAsyncLifetime
{
    private PlayerTestServer server = null!;

    public async Task InitializeAsync()
    {
        server = await PlayerTestServer.StartAsync();
        server.OpenNextRound();
        server.OpenNextRound();
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    private static Participante Me => GameDataParticipante.getInstance().Participante!;

    private static Button Access(GameTestHost t, int ronda) => t.Find<PlayerMainUiController>().roundController._listaRondas[ronda].btnAccess;

    private static void Tap(GameTestHost t, Button button)
    {
        var centre = button.RectTransform.WorldRect.Center;
        t.Host.Input.ClickAt(centre.X, centre.Y);
        t.Host.Tick(RoundSteps.Dt);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TwoQuickTapsOnJugarEnterTheRoundOnce(int ronda)
    {
        using var t = server.Device();
        t.SignIn(server.Code, "Rápida", 2);
        t.Host.Tick();
        t.Until(() => !t.Find<Animator>().IsPlaying(), "the hub settles");
        // Rounds are played in order: the earlier ones are done.
        for (var i = 0; i < ronda; i++)
        {
            Me.iniciarRonda(i);
            Me.terminarRonda();
        }
        t.Find<PlayerMainUiController>().actualizarDatosParticipante();
        var entry = Access(t, ronda);
        Tap(t, entry);
        t.Host.RunFor(0.2f);
        Tap(t, entry);

        var quiz = t.Quiz();
        var carousel = t.Carousel();
        Func<bool> answerable = ronda == 0 ? () => quiz.btnAnswer1.Interactable : () => carousel.btnOk.Interactable;
        var started = t.UntilAnswerable(answerable);
        Assert.Equal(1, t.Count("animationPonerjuego"));
        Assert.Equal(1, t.Count("RespuestaIsRondaOpen :: True"));
        Assert.Equal(1, t.Count("updateUser"));

        // One countdown: after 30 s of a question the bar is worth what 30 s are worth.
        t.RunUntilTime(started, 30f);
        var timeBar = ronda == 0 ? quiz.timeBar : carousel.timeBar;
        Assert.Equal(ronda == 0 ? -166 : 0, timeBar.GetActualValue());

        // The time runs out once: one record, and the heading stays on the first question until the next is drawn.
        t.Until(() => !answerable(), "the time runs out", 40f);
        t.Host.RunFor(3f);
        var records = ronda == 0 ? Me.datos.datosQuiz1.Count : Me.datos.datosCaroussel.Count;
        Assert.Equal(1, records);
        Assert.Equal(ronda == 0 ? "Pregunta 1" : "Imagen 1", ronda == 0 ? quiz.roundText.Value : carousel.roundText.Value);
        t.Host.RunFor(6f);
        Assert.Equal(1, ronda == 0 ? quiz.numPregunta : carousel.numeroPregunta);
    }

    [Fact]
    public void AStopInThePicturesLastSecondYieldsOneRecordAndTheNextPictureOnce()
    {
        using var t = server.Device();
        t.SignIn(server.Code, "Tardía", 3);
        t.Enter(1);
        var carousel = t.Carousel();
        var started = t.UntilAnswerable(() => carousel.btnOk.Interactable);
        Assert.True(carousel.actualQuestion!.hasQuestion, "the first picture has a defect");

        // STOP with half a second left: the follow-up starts to appear as the time runs out.
        t.RunUntilTime(started, CarousselController.answerTime - 0.5f);
        t.Host.Input.Click(GamePanels.StopButton);
        var usableAfterTheTime = false;
        var since = Time.TimeSinceStart;
        while (Time.TimeSinceStart - since < 3f)
        {
            t.Host.Tick(RoundSteps.Dt);
            usableAfterTheTime |= carousel.btnAnswer1.Interactable || carousel.btnAnswer2.Interactable;
            // A finger on the right answer all along: nothing may take it once the time is up.
            t.Host.Input.TryClick(GamePanels.CarouselAnswerButtons[carousel.actualQuestion.correctQuestionIndex]);
        }

        Assert.False(usableAfterTheTime);
        var outcome = Assert.Single(Me.datos.datosCaroussel);
        Assert.Equal((-500, false, -1), (outcome.points, outcome.answerIdOK, outcome.answerId));
        t.Until(() => carousel.roundText.Value == "Imagen 2", "the second picture", 15f);
        t.Host.RunFor(3f);
        Assert.Equal(1, carousel.numeroPregunta);
        Assert.Equal("Imagen 2", carousel.roundText.Value);
        Assert.Single(Me.datos.datosCaroussel);
    }

    [Fact]
    public void AnAnswerIsTakenOnlyWhileTheCountdownRunsAndOnlyOnce()
    {
        using var t = server.Device();
        t.SignIn(server.Code, "Doble", 4);
        t.Enter(0);
        var quiz = t.Quiz();
        t.Until(() => quiz.roundText.Value == "Pregunta 1" && quiz.roundText.GameObject.ActiveInHierarchy, "the first question");

        // The operation the answer buttons call, before the countdown and then twice in one frame.
        quiz.QuestionAnswered(0);
        t.Host.RunFor(0.5f);
        Assert.Empty(Me.datos.datosQuiz1);
        t.UntilAnswerable(() => quiz.btnAnswer1.Interactable);
        quiz.QuestionAnswered(quiz.actualQuiz!.correctQuestionIndex);
        quiz.QuestionAnswered((quiz.actualQuiz.correctQuestionIndex + 1) % 3);
        t.Host.RunFor(3f);

        var answer = Assert.Single(Me.datos.datosQuiz1);
        Assert.True(answer.answerOK);
        Assert.Equal(15000, Me.puntos);
    }
}
