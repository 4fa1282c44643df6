/*
 * Checks the life of a Participante: init, starting a round, recording answers, finishing the
 * round, and resetting. A round is opened with iniciarRonda, the add methods then append to the
 * list for that kind of answer and change puntos, and terminarRonda stores the round's score.
 * Answer points are mostly zero or negative and simulator scores positive, all applied to a
 * starting total of 15000. The tests also fix when puntosAnteriores is captured and when init
 * trusts the stored text.
 */
using System.Numerics;
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Data;

public class ParticipanteTests
{
    /// <summary>
    /// A ronda of -1 marks a player who has not started, so init gives this participant fresh game
    /// data with four rounds.
    /// </summary>
    private static Participante Fresh() => Participante.init(new Participante
    {
        id = 42, codigo = 12345678, apodo = "Ana", avatar = "avatar_03", ronda = -1, puntos = 15000, position = 4,
    });

    /// <summary>
    /// Recomputes the total from the recorded lists, independently of the running value in puntos.
    /// It holds only for a player who started at 15000.
    /// </summary>
    private static int Invariant(Participante p) =>
        15000 + p.datos.datosQuiz1.Sum(d => d.points) + p.datos.datosQuiz2.Sum(d => d.points)
        + p.datos.datosCaroussel.Sum(d => d.points) + p.datos.datosSimulador.Sum(d => d.score);

    /// <summary>
    /// Starting a round captures nothing; the first answer does, before its points are applied. So
    /// puntosAnteriores becomes 15000 while puntos goes to 15000 - 120 = 14880. The second answer
    /// gives 14880 - 500 = 14380 and must leave the captured value alone.
    /// </summary>
    [Fact]
    public void QuizScoringCapturesThePointsBeforeTheRound()
    {
        var p = Fresh();
        p.iniciarRonda(0);
        Assert.Equal((int)RoundStatus.PENDING, p.estadoRonda);
        Assert.Equal(-1, p.datos.puntosAnteriores);

        p.addQuizAnswer(3, 1, true, -120);
        Assert.Equal((int)RoundStatus.DOING, p.estadoRonda);
        Assert.Equal(15000, p.datos.puntosAnteriores);
        Assert.Equal(14880, p.puntos);

        p.addQuizAnswer(4, 2, false, -500);
        Assert.Equal(14380, p.puntos);
        Assert.Equal(15000, p.datos.puntosAnteriores);
        Assert.Equal(Invariant(p), p.puntos);
        Assert.Equal([3, 4], p.datos.datosQuiz1.Select(d => d.id));
        Assert.Equal(1, p.datos.datosQuiz1[0].userAnswer);
    }

    /// <summary>
    /// The capture happens again with the first record of the next round: 15000 - 500 = 14500 is
    /// captured, then the run's 800 gives 15300. Answers from round 0 stay in their list.
    /// </summary>
    [Fact]
    public void EnteringALaterRoundRecapturesAndKeepsEarlierAnswers()
    {
        var p = Fresh();
        p.iniciarRonda(0);
        p.addQuizAnswer(0, 0, false, -500);
        p.terminarRonda();
        p.iniciarRonda(2);
        p.AddSimulatorRound(new DatosSimulador { id = 1, score = 800 });

        Assert.Equal(14500, p.datos.puntosAnteriores);
        Assert.Equal(15300, p.puntos);
        Assert.Single(p.datos.datosQuiz1);
    }

    /// <summary>
    /// The list holds the caller's own object, so changing the run after adding it also changes the
    /// game data.
    /// </summary>
    [Fact]
    public void SimulatorRunIsSharedNotCopied()
    {
        var p = Fresh();
        p.iniciarRonda(2);
        var run = new DatosSimulador { id = 1, score = 100 };
        p.AddSimulatorRound(run);

        Assert.Same(run, p.datos.datosSimulador.Single());
    }

    /// <summary>
    /// Rounds 1, 2 and -1 have no quiz list, so the answer and its -100 are dropped and the state
    /// stays PENDING. The capture comes before that choice of list, which is why puntosAnteriores
    /// is 15000 all the same.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(-1)]
    public void QuizAnswersOutsideQuizRoundsAreDroppedButStillCapture(int ronda)
    {
        var p = Fresh();
        p.iniciarRonda(ronda);
        p.addQuizAnswer(1, 1, true, -100);

        Assert.Empty(p.datos.datosQuiz1);
        Assert.Empty(p.datos.datosQuiz2);
        Assert.Equal((int)RoundStatus.PENDING, p.estadoRonda);
        Assert.Equal(15000, p.datos.puntosAnteriores);
        Assert.Equal(15000, p.puntos);
    }

    /// <summary>
    /// Unlike quiz answers, carousel answers do not depend on the current round: round 0 is open
    /// here and the record is still kept and scored, 15000 - 80 = 14920. The first two flags are
    /// passed as true and stored as false, so they are inverted on the way in, while answerIDOK is
    /// stored unchanged.
    /// </summary>
    [Fact]
    public void CarouselAnswersLandInTheirListWhateverTheRound()
    {
        var p = Fresh();
        p.iniciarRonda(0);
        p.addCarrouselAnswer(5, userAnswerHasQuestions: true, hasQuestion: true, answerId: 1, points: -80, answerIDOK: true);

        var d = p.datos.datosCaroussel.Single();
        Assert.Equal(5, d.id);
        Assert.False(d.userAnswerOK);
        Assert.False(d.isImageOK);
        Assert.Equal(1, d.answerId);
        Assert.True(d.answerIdOK);
        Assert.Equal(14920, p.puntos);
        Assert.Equal((int)RoundStatus.DOING, p.estadoRonda);
    }

    /// <summary>
    /// DOING is set when a list receives its first record, not on each one. The state is put back
    /// to PENDING by hand so that a second write of DOING would be seen.
    /// </summary>
    [Fact]
    public void OnlyTheFirstRecordingOfAListSetsDoing()
    {
        var p = Fresh();
        p.iniciarRonda(3);
        p.addQuizAnswer(0, 0, true, 0);
        p.estadoRonda = (int)RoundStatus.PENDING;
        p.addQuizAnswer(1, 0, true, 0);

        Assert.Equal((int)RoundStatus.PENDING, p.estadoRonda);
        Assert.Equal(2, p.datos.datosQuiz2.Count);
    }

    /// <summary>
    /// The score is derived from the recorded answers, 0 + -500, so a second call gives the same
    /// -500 instead of adding to it. Finishing must not touch puntos either, since the answers
    /// already changed it.
    /// </summary>
    [Fact]
    public void FinishingTwiceKeepsTheRoundScore()
    {
        var p = Fresh();
        p.iniciarRonda(1);
        p.addCarrouselAnswer(0, false, false, -1, 0, true);
        p.addCarrouselAnswer(1, false, true, -1, -500, false);
        p.terminarRonda();
        p.terminarRonda();

        Assert.Equal((int)RoundStatus.FINISHED, p.estadoRonda);
        Assert.True(p.datos.rondas[1].isFinished);
        Assert.Equal(-500, p.datos.rondas[1].score);
        Assert.False(p.datos.rondas[0].isFinished);
        Assert.Equal(14500, p.puntos);
        Assert.Equal(15000, p.datos.puntosAnteriores);
    }

    /// <summary>
    /// The stored "{}" parses to a record with no rounds, so there is no entry 0 to mark as
    /// finished; the state must still change.
    /// </summary>
    [Fact]
    public void FinishingWithoutARoundListDoesNotFail()
    {
        var p = Participante.init(new Participante { ronda = 0, datosStringJson = "{}" });
        p.terminarRonda();

        Assert.Equal((int)RoundStatus.FINISHED, p.estadoRonda);
    }

    /// <summary>
    /// Round 0 gives 0 because its list is empty, while 4 and -1 give 0 because no list belongs to
    /// them. The simulator round sums score, the others points.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, -40)]
    [InlineData(2, 700)]
    [InlineData(3, -300)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    public void RoundPointsSumOnlyThatRound(int ronda, int expected)
    {
        var p = Fresh();
        p.datos.datosQuiz2.Add(new DatosQuiz { points = -300 });
        p.datos.datosCaroussel.Add(new DatosCaroussel { points = -40 });
        p.datos.datosSimulador.Add(new DatosSimulador { score = 700 });

        Assert.Equal(expected, p.calculateRoundPoints(ronda));
    }

    /// <summary>
    /// A round counts as half played when one has been entered and its state is below 3. With ronda
    /// at -1 the answer is false whatever the state.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]
    [InlineData(-1, 1, false)]
    [InlineData(-1, 3, false)]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(0, 3, false)]
    public void HalfPlayedRound(int ronda, int estado, bool expected)
    {
        Assert.Equal(expected, new Participante { ronda = ronda, estadoRonda = estado }.isRondaAMedias());
    }

    [Fact]
    public void SummaryNumbersFollowTheCurrentRound()
    {
        var p = Fresh();
        p.datos.datosQuiz1.AddRange([new DatosQuiz { answerOK = true, points = -100 }, new DatosQuiz { answerOK = true }, new DatosQuiz { points = -500 }]);
        p.datos.datosQuiz2.Add(new DatosQuiz { answerOK = false, points = -500 });
        p.datos.datosCaroussel.AddRange([new DatosCaroussel { answerIdOK = true, points = -100 }, new DatosCaroussel { answerIdOK = false, points = -500 }]);
        p.datos.datosSimulador.Add(new DatosSimulador { score = 900 });

        // X counts right answers, Y wrong ones and Z sums their points. Round 0 has two right and
        // one wrong, with -100 + 0 - 500 = -600. The simulator round gives zero even though a run
        // with 900 points is recorded.
        var expected = new Dictionary<int, Vector3>
        {
            [0] = new(2, 1, -600),
            [1] = new(1, 1, -600),
            [2] = Vector3.Zero,
            [3] = new(0, 1, -500),
            [-1] = Vector3.Zero,
        };
        foreach (var (ronda, numbers) in expected)
        {
            // Only ronda changes between the checks, so the numbers must be worked out from the
            // current round on each call and not kept from the last one.
            p.ronda = ronda;
            Assert.Equal(numbers, p.getActualInformacion());
        }
    }

    /// <summary>
    /// Reset clears progress, points and game data but keeps id, codigo, apodo, avatar and
    /// position. Comparing the whole JSON text covers the four rounds and all the answer lists at
    /// once.
    /// </summary>
    [Fact]
    public void ResetKeepsIdentity()
    {
        var p = Fresh();
        p.iniciarRonda(0);
        p.addQuizAnswer(0, 1, false, -500);
        p.Reset();

        Assert.Equal((42, 12345678, "Ana", "avatar_03", 4), (p.id, p.codigo, p.apodo, p.avatar, p.position));
        Assert.Equal((-1, 0, 15000), (p.ronda, p.estadoRonda, p.puntos));
        Assert.Equal(GameJson.Write(DatosPartida.Fresh()), p.getJsonDatos());
    }

    /// <summary>
    /// The stored text is valid here, so only ronda = -1 can be the reason it is not used; the 7
    /// and the empty round list would show if it were parsed. The raw text is cleared, and the
    /// other members come through.
    /// </summary>
    [Fact]
    public void InitOfANewPlayerIgnoresAnyStoredText()
    {
        var p = Participante.init(new Participante
        {
            id = 5, ronda = -1, puntos = 15000, datosStringJson = "{\"puntosAnteriores\":7,\"rondas\":[]}",
            actualizado = 3, created = "2026-12-01 10:00:00",
        });

        Assert.Equal(GameJson.Write(DatosPartida.Fresh()), p.getJsonDatos());
        Assert.Null(p.datosStringJson);
        Assert.Equal((5, 3, "2026-12-01 10:00:00"), (p.id, p.actualizado, p.created));
    }

    /// <summary>
    /// With ronda at 0 or above the text is parsed into datos and then cleared, so that datos is
    /// the one copy left. The stored answers would give 15000 - 60 = 14940, but puntos stays at the
    /// 99 that was passed in.
    /// </summary>
    [Fact]
    public void InitOfAReturningPlayerParsesTheStoredText()
    {
        var stored = DatosPartida.Fresh();
        stored.puntosAnteriores = 15000;
        stored.datosQuiz1.Add(new DatosQuiz { id = 0, userAnswer = 2, answerOK = true, points = -60 });
        var text = GameJson.Write(stored);

        var p = Participante.init(new Participante { id = 8, ronda = 0, estadoRonda = 2, puntos = 99, datosStringJson = text });

        Assert.Equal(text, p.getJsonDatos());
        Assert.Null(p.datosStringJson);
        // Points are taken as the backend sent them, not recomputed.
        Assert.Equal(99, p.puntos);
        Assert.Equal((0, 2), (p.ronda, p.estadoRonda));
    }

    /// <summary>
    /// Missing and unreadable texts end the same way: init does not throw but falls back to fresh
    /// data. Round, state and points are kept, so the player stays in round 1 with 14000 points but
    /// without earlier answers.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{roto")]
    [InlineData("[1,2]")]
    [InlineData("{\"rondas\":[{\"title\":\"\\ud800\"}]}")]
    public void InitOfAReturningPlayerWithUnusableTextGetsFreshData(string? text)
    {
        var p = Participante.init(new Participante { id = 8, ronda = 1, estadoRonda = 2, puntos = 14000, datosStringJson = text });

        Assert.Equal(GameJson.Write(DatosPartida.Fresh()), p.getJsonDatos());
        Assert.Equal((1, 2, 14000), (p.ronda, p.estadoRonda, p.puntos));
    }
}
