/*
 * Plays the defect-finding round on a simulated device against a running server and checks what is
 * shown, what is recorded and what the server stores. Each test signs a player in, enters round 1
 * and advances the clock itself, so nothing happens between ticks. PlayPicture turns a Play into
 * waits and clicks for the picture on show; the tests wait for the right picture first, then read
 * the controller, the log or the player saved on the server. The last two tests start a second
 * host on the first one's data directory to check where a returning player lands.
 */
using AulaVial.Engine;
using AulaVial.Data;
using AulaVial.Network;
using AulaVial.Questions;
using AulaVial.Screens;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Rounds;

/// <summary>The whole defect-finding round against the real server, on the manual clock.</summary>
public sealed class CarouselFlowTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and awaits InitializeAsync before it,
    /// so the field is set when a test body runs and no two tests share a server.
    /// </summary>
    private PlayerTestServer server = null!;

    public async Task InitializeAsync()
    {
        server = await PlayerTestServer.StartAsync();
        // Rounds are numbered from 0 and open one per call. The carousel is round 1, so it takes
        // two calls before t.Enter(1) can work.
        server.OpenNextRound();
        server.OpenNextRound();
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>What the player does with one picture: judge (OK, STOP or nothing) at a time, then maybe a follow-up answer at a time.</summary>
    private sealed record Play(bool? stop, float judgeAt, bool? rightFollowUp = null, float answerAt = 0f);

    /// <summary>
    /// Both times in a Play count from the moment OK became pressable, on one countdown, so
    /// answerAt must be later than judgeAt. A null stop lets the picture time out; a null
    /// rightFollowUp returns straight after the judgement, leaving any follow-up question open for
    /// the caller.
    /// </summary>
    private static void PlayPicture(GameTestHost t, Play play)
    {
        var carousel = t.Carousel();
        var started = t.UntilAnswerable(() => carousel.btnOk.Interactable);
        if (play.stop is not { } stop)
        {
            // The 70 s limit has to outlast the picture's whole countdown, as nothing is pressed
            // to end it sooner.
            t.Until(() => !carousel.btnStop.Interactable && carousel.isRasPlas, "the time runs out", 70f);
            return;
        }
        t.RunUntilTime(started, play.judgeAt);
        t.Host.Input.Click(stop ? GamePanels.StopButton : GamePanels.OkButton);
        // One frame lets the game handle the click before the next condition or the caller's
        // assertions look at the result.
        t.Host.Tick(RoundSteps.Dt);
        if (play.rightFollowUp is not { } right)
        {
            return;
        }
        t.Until(() => carousel.btnAnswer1.Interactable, "the follow-up question");
        // Zero is the default of answerAt and stands for "never answers": the follow-up is left to
        // time out, and whether rightFollowUp is true or false then makes no difference. Picture 5
        // of the full plan takes this path.
        if (play.answerAt == 0f)
        {
            t.Until(() => !carousel.btnAnswer1.Interactable && carousel.isRasPlas, "the time runs out in the follow-up", 70f);
            return;
        }
        t.RunUntilTime(started, play.answerAt);
        var correct = carousel.actualQuestion!.correctQuestionIndex;
        // The follow-up has two answers, so 1 - correct is the other one: 0 gives 1 and 1 gives 0.
        t.Host.Input.Click(GamePanels.CarouselAnswerButtons[right ? correct : 1 - correct]);
        t.Host.Tick(RoundSteps.Dt);
    }

    /// <summary>
    /// Eight pictures cover every row from A to E, and the same plan then supplies the expected
    /// points, counts and stored flags. A changed entry therefore shifts the totals by itself, but
    /// the checks by fixed index further down must be adapted by hand.
    /// </summary>
    [Fact]
    public void EveryOutcomeOfThePicturesIsRecordedAndSent()
    {
        using var t = server.Device();
        t.SignIn(server.Code, "Nuria", 5);
        t.Enter(1);

        // Pictures 0, 2, 3, 5 and 7 have a defect; 1, 4 and 6 are fine.
        (Play play, string row, int points)[] plan =
        [
            (new Play(true, 20f, true, 40f), "C", -166),
            (new Play(false, 10f), "A", 0),
            (new Play(false, 5f), "B", -500),
            (new Play(true, 3f, false, 6f), "D", -500),
            (new Play(null, 0f), "E", -500),
            (new Play(true, 2f, true, 0f), "E", -500),
            (new Play(true, 4f), "B", -500),
            (new Play(true, 1f, true, 2f), "C", 0),
        ];
        // Time costs points even when all is right: the follow-up answered at 40 s on picture 0
        // loses 166, the one at 2 s on picture 7 loses none. Any wrong or missing answer loses
        // 500.
        var carousel = t.Carousel();
        var revealSeen = new List<bool>();
        for (var i = 0; i < plan.Length; i++)
        {
            // The index counts from 0 and the heading from 1, so i = 2 waits for "Imagen 3".
            // Waiting for both makes sure the new picture is drawn and not merely selected.
            t.Until(() => carousel.numeroPregunta == i && carousel.roundText.Value == "Imagen " + (i + 1), "picture " + (i + 1), 30f);
            PlayPicture(t, plan[i].play);
            if (i == 2)
            {
                // A missed defect: the follow-up shows as a lesson, nothing pressable, the right answer green.
                Assert.True(carousel.answerLayout.ActiveInHierarchy);
                Assert.False(carousel.btnAnswer1.Interactable || carousel.btnAnswer2.Interactable);
                Assert.Equal(CarousselController.correctColor, carousel.ColorOfAnswer(carousel.actualQuestion!.correctQuestionIndex));
                // The reveal: the other version at once, then every second.
                for (var s = 0; s < 4; s++)
                {
                    // Four samples one second apart, the first in the frame where the judgement
                    // was handled, must alternate: shown, hidden, shown, hidden. A reveal that
                    // starts late or keeps another pace breaks the sequence.
                    revealSeen.Add(carousel.inactiveImage.GameObject.ActiveSelf);
                    t.Host.RunFor(1f);
                }
            }
        }
        Assert.Equal([true, false, true, false], revealSeen);

        // The search has to include inactive objects, since the summary may still be hidden when
        // it is looked up.
        var summary = t.Scene.FindObjectOfType<ResumenPuntosController>(includeInactive: true)!;
        // With this plan: 15000 - 166 - 5 × 500 = 12334.
        var total = 15000 + plan.Sum(p => p.points);
        t.Until(() => summary.btnClose.ActiveInHierarchy, "the summary shows its close button", 60f);
        // The close is there at once; the count ends on the new total.
        t.Until(() => summary.puntuacionTotal.GameObject.ActiveInHierarchy && summary.puntuacionTotal.Value == total.ToString(), "the summary counts to the new total", 60f);
        Assert.Equal(total.ToString(), summary.puntuacionTotal.Value);
        // Only rows A and C count as right, here pictures 0, 1 and 7, so the summary must read 3
        // and 5.
        var rights = plan.Count(p => p.row is "A" or "C");
        Assert.Equal((rights.ToString(), (8 - rights).ToString()), (summary.aciertos.Value, summary.noAciertos.Value));
        t.Host.Input.Click(GamePanels.SummaryClose);
        // The click only sets the save going; the server's copy is polled until it reports the
        // round finished, or the checks below could read an older state.
        t.Until(() => server.Players(withDatos: true).Single().EstadoRonda == (int)RoundStatus.FINISHED, "the closed round is saved");

        var stored = server.Players(withDatos: true).Single();
        Assert.Equal((1, total), (stored.Ronda, stored.Puntos));
        var outcomes = GameJson.Read<DatosPartida>(stored.Datos)!.datosCaroussel;
        // The ids must run 0 to 7 in playing order, which rules out a missing, repeated or swapped
        // record at once.
        Assert.Equal(Enumerable.Range(0, 8), outcomes.Select(o => o.id));
        Assert.Equal(plan.Select(p => p.points), outcomes.Select(o => o.points));
        Assert.Equal(plan.Select(p => p.row is "A" or "C"), outcomes.Select(o => o.answerIdOK));
        // Read from the running game because the expected answerId depends on where the right
        // answer sits: row C stores that index, row D the other one, and rows without a follow-up
        // answer store -1.
        var correct = carousel.questionList.Select(q => q.correctQuestionIndex).ToArray();
        // Rows A to E as stored: userAnswerOK = not "reported a defect", isImageOK = not "has a question".
        Assert.Equal((true, true, -1), (outcomes[1].userAnswerOK, outcomes[1].isImageOK, outcomes[1].answerId));
        Assert.Equal((true, false, -1), (outcomes[2].userAnswerOK, outcomes[2].isImageOK, outcomes[2].answerId));
        Assert.Equal((false, true, -1), (outcomes[6].userAnswerOK, outcomes[6].isImageOK, outcomes[6].answerId));
        Assert.Equal((true, false, correct[0]), (outcomes[0].userAnswerOK, outcomes[0].isImageOK, outcomes[0].answerId));
        Assert.Equal((true, false, 1 - correct[3]), (outcomes[3].userAnswerOK, outcomes[3].isImageOK, outcomes[3].answerId));
        // A time-out before judging (picture 4) and one in the follow-up (picture 5) are stored
        // alike, so these three fields cannot tell them apart.
        Assert.All([outcomes[4], outcomes[5]], o => Assert.Equal((false, true, -1), (o.userAnswerOK, o.isImageOK, o.answerId)));
        Assert.Equal(1, t.Count("From CarousselController.PutQuestionOnLayout-> Última pregunta ya contestada."));
        // One update on entering, one per picture, one on leaving the summary.
        Assert.Equal(10, t.Count("updateUser"));
    }

    /// <summary>What the player sees in one frame: the heading, the verdict, the picture on show (none under the ready card) and its badge.</summary>
    private sealed record Seen(string Heading, bool Verdict, Texture? Picture, string? Badge);

    /// <summary>
    /// Takes one frame's snapshot from the scene objects. The ready card counts as covering both
    /// images, and when both images are active inactiveImage is the one reported; the picture is
    /// null if neither is.
    /// </summary>
    private static Seen Look(CarousselController c)
    {
        Texture? picture = null;
        if (!c.readyCard!.ActiveInHierarchy)
        {
            picture = c.inactiveImage.GameObject.ActiveInHierarchy ? c.inactiveImage.Texture
                : c.activeImage.GameObject.ActiveInHierarchy ? c.activeImage.Texture : null;
        }
        return new Seen(c.roundText.Value, c.verdictCard!.GameObject.ActiveInHierarchy, picture,
            c.versionBadge!.GameObject.ActiveInHierarchy ? c.versionText!.Value : null);
    }

    /// <summary>
    /// Records every frame from the answer until picture 2 can be judged and checks the list
    /// afterwards, so even a picture that flashes up for a single frame is caught.
    /// </summary>
    [Fact]
    public void TheVerdictShowsOnlyThisPictureNamedAndTheNextOneComesAfterIt()
    {
        using var t = server.Device();
        t.SignIn(server.Code, "Rocío", 3);
        t.Enter(1);
        var carousel = t.Carousel();
        t.Until(() => carousel.numeroPregunta == 0, "picture 1", 30f);
        // Picture 1 has a flat tyre: STOP, then the right answer.
        PlayPicture(t, new Play(true, 2f, true, 4f));
        var first = carousel.questionList[0];
        var second = carousel.questionList[1];

        var frames = new List<Seen>();
        while (!(carousel.numeroPregunta == 1 && carousel.btnOk.Interactable))
        {
            t.Tick(RoundSteps.Dt);
            frames.Add(Look(carousel));
            // Without this cap of 1800 frames a round that got stuck would keep the loop running
            // for ever.
            Assert.True(frames.Count < 60 * 30, "the second picture never became playable");
        }

        var verdictFrames = frames.Where(f => f.Verdict).ToList();
        // Assert.All passes on an empty list, so a verdict that never appeared would otherwise go
        // unnoticed.
        Assert.NotEmpty(verdictFrames);
        // Under the verdict only picture 1, each version named for what it is.
        Assert.All(verdictFrames, f =>
        {
            Assert.Equal("Imagen 1", f.Heading);
            Assert.True(f.Picture == first.imageInCorrect || f.Picture == first.imageCorrect, "another picture under the verdict");
            Assert.Equal(f.Picture == first.imageInCorrect ? "Imagen 1 · TIENE DEFECTO" : "Imagen 1 · ASÍ, SIN EL DEFECTO", f.Badge);
        });
        // Both versions have to turn up under the verdict; the check above would also accept one
        // of them shown all the time.
        Assert.Contains(verdictFrames, f => f.Picture == first.imageCorrect);
        Assert.Contains(verdictFrames, f => f.Picture == first.imageInCorrect);

        // Picture 2 shows only once the verdict has gone, under its own heading, with no badge.
        var lastVerdict = frames.FindLastIndex(f => f.Verdict);
        var firstOfNext = frames.FindIndex(f => f.Picture == second.imageCorrect || f.Picture == second.imageInCorrect);
        // FindIndex gives -1 when picture 2 was never seen, and this comparison then fails too,
        // because lastVerdict is at least 0 here.
        Assert.True(firstOfNext > lastVerdict, "picture 2 appeared while the verdict of picture 1 was up");
        Assert.All(frames.Skip(lastVerdict + 1), f =>
        {
            Assert.False(f.Picture == first.imageCorrect || f.Picture == first.imageInCorrect, "picture 1 came back after its verdict");
            Assert.Null(f.Badge);
        });
        Assert.All(frames.Skip(firstOfNext), f => Assert.Equal("Imagen 2", f.Heading));
    }

    /// <summary>
    /// Follows the marks on OK and STOP through three pictures: kept after the judgement, cleared
    /// for the next picture, and absent when the time runs out.
    /// </summary>
    [Fact]
    public void TheJudgementGivenStaysMarkedUntilTheNextPicture()
    {
        using var t = server.Device();
        t.SignIn(server.Code, "Telmo", 2);
        t.Enter(1);
        var carousel = t.Carousel();
        (Button Button, string Label) Ok() => (carousel.btnOk, carousel.btnOk.Label!.Value);
        (Button Button, string Label) Stop() => (carousel.btnStop, carousel.btnStop.Label!.Value);

        // Picture 1 (a defect): STOP, marked through the follow-up question and its answer.
        t.Until(() => carousel.numeroPregunta == 0, "picture 1", 30f);
        // With no rightFollowUp the call returns right after STOP, which leaves the follow-up open
        // so the marks can be checked before and after its answer.
        PlayPicture(t, new Play(true, 2f));
        t.Until(() => carousel.btnAnswer1.Interactable, "the follow-up question");
        AssertMarked(chosen: Stop(), other: Ok());
        t.Host.Input.Click(GamePanels.CarouselAnswerButtons[carousel.actualQuestion!.correctQuestionIndex]);
        t.RunFor(3f);
        AssertMarked(chosen: Stop(), other: Ok());

        // Picture 2 (no defect): the marks are gone while it is judged; OK is marked once given.
        t.Until(() => carousel.numeroPregunta == 1 && carousel.btnOk.Interactable, "picture 2 playable", 30f);
        Assert.Equal((GamePanels.OkLabel, GamePanels.StopLabel), (Ok().Label, Stop().Label));
        // Equal tints mean that neither button is faded, whatever the normal tint is.
        Assert.Equal(carousel.btnOk.CurrentTint, carousel.btnStop.CurrentTint);
        PlayPicture(t, new Play(false, 1f));
        AssertMarked(chosen: Ok(), other: Stop());

        // Picture 3: nothing given before the time-out, nothing marked.
        t.Until(() => carousel.numeroPregunta == 2, "picture 3", 30f);
        PlayPicture(t, new Play(null, 0f));
        Assert.Equal((GamePanels.OkLabel, GamePanels.StopLabel), (Ok().Label, Stop().Label));
        Assert.Equal(carousel.btnOk.CurrentTint, carousel.btnStop.CurrentTint);
    }

    /// <summary>
    /// The labels are copies made when Ok() or Stop() was called, while the tint and Interactable
    /// are read from the live buttons. Call both functions anew for each check, or an old label is
    /// tested.
    /// </summary>
    private static void AssertMarked((Button Button, string Label) chosen, (Button Button, string Label) other)
    {
        Assert.False(chosen.Button.Interactable || other.Button.Interactable);
        Assert.Equal(Color.White, chosen.Button.CurrentTint);
        Assert.True(other.Button.CurrentTint.a < 0.5f, "the judgement not given is not faded");
        Assert.StartsWith("▶ ", chosen.Label);
        Assert.DoesNotContain("▶", other.Label);
    }

    /// <summary>
    /// Plays three pictures correctly on one device, then signs the same player in on a second
    /// host, which must go on at index 3, headed "Imagen 4".
    /// </summary>
    [Fact]
    public void AHalfPlayedCarouselResumesAtTheNextPicture()
    {
        var first = server.Device();
        first.SignIn(server.Code, "Iker", 4);
        first.Enter(1);
        for (var i = 0; i < 3; i++)
        {
            var n = i;
            first.Until(() => first.Carousel().numeroPregunta == n, "picture " + (n + 1), 30f);
            var defect = first.Carousel().questionList[n].hasQuestion;
            PlayPicture(first, defect ? new Play(true, 1f, true, 2f) : new Play(false, 1f));
        }
        // The second host must not sign in before the server holds all three outcomes, or it could
        // resume at an earlier picture.
        first.Until(() => GameJson.Read<DatosPartida>(server.Players(withDatos: true).Single().Datos)!.datosCaroussel.Count == 3, "three outcomes saved", 30f);

        // No first scene is given, so the ping reply can be set before the login scene is loaded
        // by hand.
        using var again = new GameTestHost(firstScene: null, dataDir: first.DataDir,
            settings: ClientSettings.Create(server.Server.BaseUrl, server.Server.SealSecret, "127.0.0.1"), realNetwork: true);
        again.Ping.AutoReplyMs = 1;
        again.Host.LoadFirstScene(GameScenes.PlayerLogIn);
        again.SignIn(server.Code, "Iker", 4);
        again.Until(() => again.Carousel().roundText.Value == "Imagen 4", "the fourth picture", 20f);
        Assert.Same(again.Carousel().questionList[3], again.Carousel().actualQuestion);
        // Disposed only at the end, as the second host has been working in this one's data
        // directory.
        first.Dispose();
    }

    /// <summary>
    /// Fills in the eight outcomes through the player object instead of playing them, sends them
    /// with updateUser, and signs in again on a second host. Only the number of records matters
    /// here, not their points.
    /// </summary>
    [Fact]
    public void APlayerWhoAnsweredEverythingGoesStraightToTheSummary()
    {
        var first = server.Device();
        first.SignIn(server.Code, "Olga", 6);
        var hub = first.Hub();
        var player = GameDataParticipante.getInstance().Participante!;
        // The round is started on the player before any answer is added, as it would be in play.
        player.iniciarRonda(1);
        foreach (var picture in ContentLibrary.LoadCarousel())
        {
            player.addCarrouselAnswer(picture.id, false, picture.hasQuestion, -1, 0, true);
        }
        hub.updateUser();
        first.Until(() => GameJson.Read<DatosPartida>(server.Players(withDatos: true).Single().Datos)!.datosCaroussel.Count == 8, "the answers are saved");

        using var again = new GameTestHost(firstScene: null, dataDir: first.DataDir,
            settings: ClientSettings.Create(server.Server.BaseUrl, server.Server.SealSecret, "127.0.0.1"), realNetwork: true);
        again.Ping.AutoReplyMs = 1;
        again.Host.LoadFirstScene(GameScenes.PlayerLogIn);
        again.SignIn(server.Code, "Olga", 6);
        var summary = again.Scene.FindObjectOfType<ResumenPuntosController>(includeInactive: true)!;
        again.Until(() => summary.GameObject.ActiveInHierarchy, "the summary", 20f);

        // The second host reports once that the last question is already answered and never logs a
        // right answer, so the old records are not scored again. The current question ends on the
        // last picture, index 7.
        Assert.Equal(1, again.Count("From CarousselController.PutQuestionOnLayout-> Última pregunta ya contestada."));
        Assert.Equal(0, again.Count("From CarousselController.HasQuestions-> Respuesta correcta."));
        Assert.Same(again.Carousel().questionList[7], again.Carousel().actualQuestion);
        first.Dispose();
    }
}
