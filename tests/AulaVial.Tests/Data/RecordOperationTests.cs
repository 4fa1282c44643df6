/*
 * Covers the small operations on the course and content records: stepping a course through its
 * rounds, making test pictures, choosing a question list by number, and judging a carousel answer.
 * Each test builds its own records and needs no shipped content.
 */
using AulaVial.Data;
using static AulaVial.Data.Serialized;

namespace AulaVial.Tests.Data;

public class RecordOperationTests
{
    /// <summary>
    /// Rounds run from 0 to 3, with -1 before the first. Neither step is limited: at 3 isNextRound
    /// is false, yet nextRound gives 4 and aumentarRonda moves there, so callers must ask
    /// isNextRound first.
    /// </summary>
    [Theory]
    [InlineData(-1, true, 0)]
    [InlineData(0, true, 1)]
    [InlineData(1, true, 2)]
    [InlineData(2, true, 3)]
    [InlineData(3, false, 4)]
    public void CourseRoundSteps(int rondaMax, bool hasNext, int next)
    {
        var course = new CourseItem { rondaMax = rondaMax };

        Assert.Equal(hasNext, course.isNextRound());
        Assert.Equal(next, course.nextRound());
        course.aumentarRonda();
        Assert.Equal(rondaMax + 1, course.rondaMax);
    }

    /// <summary>
    /// A count of -1 gives the default four pictures, while 0 gives none. Even ids have a question,
    /// and each text ends in id + 1.
    /// </summary>
    [Fact]
    public void TestPicturesAlternateQuestions()
    {
        var pruebas = Caroussel.getPruebas(-1);

        Assert.Equal([0, 1, 2, 3], pruebas.Select(p => p.id));
        Assert.Equal([true, false, true, false], pruebas.Select(p => p.hasQuestion));
        Assert.Equal(["1", "2", "3", "4"], pruebas.Select(p => p.question![^1..]));
        Assert.All(pruebas, p =>
        {
            Assert.Equal(1, p.roundNumber);
            Assert.StartsWith("Pregunta Pregunta ", p.question);
            Assert.Equal("Respuesta 1 Respuesta 1 Respuesta 1 Respuesta 1 Respuesta 1 Respuesta 1", p.answerArray[0]);
            Assert.Equal("Respuesta 2 Respuesta 2 Respuesta 2 Respuesta 2 Respuesta 2 Respuesta 2", p.answerArray[1]);
            Assert.Null(p.imageCorrect);
        });
        Assert.Equal(string.Concat(Enumerable.Repeat("Pregunta ", 12)) + "1", pruebas[0].question);
        Assert.Empty(Caroussel.getPruebas(0));
        Assert.Equal(6, Caroussel.getPruebas(6).Count);
    }

    [Fact]
    public void NewContentRecordsHoldEmptyAnswerSlots()
    {
        Assert.Equal(["", "", ""], new Quiz().answerArray);
        Assert.Equal(["", ""], new Caroussel().answerArray);
    }

    /// <summary>
    /// Number 0 picks the first list and 2 the second, returned as the same object and not a copy.
    /// For 1 and 3 the result is null, not an empty list.
    /// </summary>
    [Fact]
    public void QuestionListsByRound()
    {
        var contenidos = new Contenidos
        {
            listaPreguntasQuiz1 = [new Quiz { id = 0 }],
            listaPreguntasQuiz2 = [new Quiz { id = 1 }],
        };

        Assert.Same(contenidos.listaPreguntasQuiz1, Quiz.getQuestions(0, contenidos));
        Assert.Same(contenidos.listaPreguntasQuiz2, Quiz.getQuestions(2, contenidos));
        Assert.Null(Quiz.getQuestions(1, contenidos));
        Assert.Null(Quiz.getQuestions(3, contenidos));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CarouselAnswerIsRightWhenMarkedSo(bool ok)
    {
        Assert.Equal(ok, new DatosCaroussel { answerIdOK = ok }.isBienRespondida());
    }
}
